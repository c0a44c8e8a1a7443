using Engine.Graphics;
using Raylib_cs;
using RFont = Raylib_cs.Font;

namespace Engine.Raylib;

/// <summary>
/// Rasterises a chosen set of code points at one size into a Raylib font with our own atlas: Raylib's own sizing
/// assumes glyphs no taller than the size and writes past its atlas when a few tall glyphs make it pick a small one.
/// The result is a plain Raylib font (UnloadFont frees it) without the per-glyph image copies drawing never reads.
/// </summary>
static class GlyphAtlas
{
    const int Padding = 4;

    public static unsafe RFont Build(byte[] ttf, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;

        int n = codepoints.Length;
        var boxes = new (int Width, int Height)[n];
        for (int i = 0; i < n; i++)
        {
            var image = glyphs[i].Image;
            boxes[i] = image.Format == PixelFormat.UncompressedGrayscale && image.Data != null ? (image.Width, image.Height) : (0, 0);
        }
        var (at, width, height) = ShelfPacker.Pack(boxes, Padding);

        // Grey-alpha as Raylib's own atlases: white everywhere, coverage in alpha, so the tint sets the colour.
        var pixels = new byte[width * height * 2];
        for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        var recs = (Rectangle*)Raylib_cs.Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        for (int i = 0; i < n; i++)
        {
            var (w, h) = boxes[i];
            recs[i] = new Rectangle(at[i].X, at[i].Y, w, h);
            byte* source = (byte*)glyphs[i].Image.Data;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    pixels[((at[i].Y + y) * width + at[i].X + x) * 2 + 1] = source[y * w + x];
            Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        Texture2D texture;
        fixed (byte* p = pixels)
            texture = Raylib_cs.Raylib.LoadTextureFromImage(new Image
            {
                Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha,
            });
        return new RFont { BaseSize = size, GlyphCount = n, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }
}
