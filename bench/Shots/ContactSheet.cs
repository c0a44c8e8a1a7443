/*
 * Composes a grid of screenshots and labels in a byte array and saves it as a PNG with a JSON
 * manifest next to it. Write sizes a Canvas from the number of cells, then for each cell pastes
 * the picture, or a plain block when there is none, and has Glyphs draw the label under it. Canvas
 * owns the pixels and Glyphs owns native font data, so the font must stay undisposed until the
 * last label is drawn. The same list that goes into the manifest is returned, so a caller can
 * check it without reading the file back.
 */
using System.Text.Json;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Tiko.Bench;

/// <summary>
/// Lays screenshots out on one picture, each scaled down above its label, and writes the manifest of what it
/// drew beside it. Pictures and text are put together in memory; Raylib only reads and writes the PNG files and
/// rasterises the label glyphs, so no window is needed.
/// </summary>
static class ContactSheet
{
    /// <summary>
    /// Shot is the path of the PNG; the list of screens is looked up at that path with ".screens"
    /// added.
    /// </summary>
    public sealed record Cell(string Name, string Label, string Shot);

    /// <summary>One cell as drawn: its label's box on the sheet and how many glyphs of the label were put there.</summary>
    public sealed record Drawn(string name, string label, string shot, bool picture, string[] screens, int[] labelBox, int glyphs);

    /// <summary>
    /// PictureW by PictureH is 9:16, and Paste stretches to it without keeping proportions, so
    /// screenshots of another shape come out distorted.
    /// </summary>
    const int Columns = 6, PictureW = 270, PictureH = 480, LabelH = 44, Gap = 12, FontSize = 26;
    static readonly (byte R, byte G, byte B) Paper = (24, 22, 40), Ink = (240, 238, 255), Missing = (120, 30, 40);

    /// <summary>
    /// Cells are placed row by row in list order. A missing or unreadable screenshot doesn't stop
    /// the sheet, but a font that can't be read or a failed save throws.
    /// </summary>
    public static List<Drawn> Write(IReadOnlyList<Cell> cells, string path, string language)
    {
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        // Rounds up so a part-filled row still gets its space: 6 cells give 11 / 6 = 1 row, 7 give
        // 12 / 6 = 2.
        int rows = (cells.Count + Columns - 1) / Columns;
        // One gap leads and one follows each column and row, so the width is 12 + 6 * 282 = 1704,
        // and two rows make 12 + 2 * 536 = 1084 high.
        int width = Gap + Columns * (PictureW + Gap), height = Gap + rows * (PictureH + LabelH + Gap);
        var sheet = new Canvas(width, height);
        sheet.Fill(0, 0, width, height, Paper);
        using var font = new Glyphs(Path.Combine(Engine.Resources.ContentFolder.Root, "fonts", "Vazirmatn-Bold.ttf"), FontSize);
        var drawn = new List<Drawn>();
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            // Index 7 falls in column 1 of row 1, so x = 12 + 282 = 294 and y = 12 + 536 = 548.
            int x = Gap + i % Columns * (PictureW + Gap), y = Gap + i / Columns * (PictureH + LabelH + Gap);
            bool picture = File.Exists(cell.Shot) && sheet.Paste(cell.Shot, x, y, PictureW, PictureH);
            if (!picture) sheet.Fill(x, y, PictureW, PictureH, Missing);
            int glyphs = font.Draw(sheet, cell.Label, x + 8, y + PictureH + 6, PictureW - 16, Ink);
            string screensFile = cell.Shot + ".screens";
            var screens = File.Exists(screensFile) ? File.ReadAllLines(screensFile).Where(l => l.Length > 0).ToArray() : [];
            drawn.Add(new Drawn(cell.Name, cell.Label, cell.Shot, picture, screens, [x, y + PictureH, PictureW, LabelH], glyphs));
        }
        sheet.Save(path);
        // The property names of Drawn become the JSON keys as they are spelled, so renaming one
        // changes the manifest.
        File.WriteAllText(Path.ChangeExtension(path, ".json"), JsonSerializer.Serialize(new { language, sheet = Path.GetFileName(path), cells = drawn },
            new JsonSerializerOptions { WriteIndented = true }));
        return drawn;
    }

    /// <summary>An RGBA picture in memory.</summary>
    sealed class Canvas(int width, int height)
    {
        readonly byte[] rgba = new byte[width * height * 4];

        public void Fill(int x, int y, int w, int h, (byte R, byte G, byte B) c)
        {
            // Clips the rectangle to the canvas first, because Set does no checking of its own.
            for (int j = Math.Max(0, y); j < Math.Min(height, y + h); j++)
                for (int i = Math.Max(0, x); i < Math.Min(width, x + w); i++)
                    Set(i, j, c.R, c.G, c.B);
        }

        void Set(int x, int y, byte r, byte g, byte b)
        {
            // Four bytes a pixel, rows from the top; an x past the right edge would land in the
            // next row, so callers must keep x in range.
            int at = (y * width + x) * 4;
            rgba[at] = r; rgba[at + 1] = g; rgba[at + 2] = b; rgba[at + 3] = 255;
        }

        /// <summary>Blends a colour over a pixel by coverage 0..255.</summary>
        public void Blend(int x, int y, (byte R, byte G, byte B) c, int coverage)
        {
            if (x < 0 || y < 0 || x >= width || y >= height || coverage <= 0) return;
            int at = (y * width + x) * 4;
            // Weighted average of ink and what is there: 240 over 24 at coverage 128 gives (240 *
            // 128 + 24 * 127) / 255 = 132. Alpha is left alone, which works because Fill has
            // already made the sheet opaque.
            rgba[at] = (byte)((c.R * coverage + rgba[at] * (255 - coverage)) / 255);
            rgba[at + 1] = (byte)((c.G * coverage + rgba[at + 1] * (255 - coverage)) / 255);
            rgba[at + 2] = (byte)((c.B * coverage + rgba[at + 2] * (255 - coverage)) / 255);
        }

        /// <summary>
        /// Returns false if the file can't be decoded. The target rectangle must lie wholly inside
        /// the canvas, as the grid in Write ensures.
        /// </summary>
        public unsafe bool Paste(string file, int x, int y, int w, int h)
        {
            var image = R.LoadImage(file);
            if (image.Width == 0) return false;
            try
            {
                // The conversion to four bytes a pixel has to come before the pointer arithmetic
                // below, which assumes that layout.
                R.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                R.ImageResize(ref image, w, h);
                var pixels = (byte*)image.Data;
                for (int j = 0; j < h; j++)
                    for (int i = 0; i < w; i++)
                    {
                        byte* p = pixels + (j * w + i) * 4;
                        Set(x + i, y + j, p[0], p[1], p[2]);
                    }
                return true;
            }
            finally
            {
                R.UnloadImage(image);
            }
        }

        public unsafe void Save(string path)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Raylib gets a pointer straight into the managed array, so the array is pinned during
            // the export and the image must not be passed to UnloadImage.
            fixed (byte* data = rgba)
            {
                var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!R.ExportImage(image, path)) throw new IOException("the sheet could not be written to " + path);
            }
        }
    }

    /// <summary>The printable ASCII glyphs of a font, rasterised once, drawn left to right.</summary>
    sealed unsafe class Glyphs : IDisposable
    {
        readonly GlyphInfo* glyphs;
        readonly int count;

        public Glyphs(string font, int size)
        {
            var file = File.ReadAllBytes(font);
            // Codes 32 to 126 in order, so a character's glyph sits at its code minus 32.
            var codepoints = Enumerable.Range(32, 95).ToArray();
            fixed (byte* data = file)
            fixed (int* points = codepoints)
                glyphs = R.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
            count = codepoints.Length;
            if (glyphs == null) throw new IOException("the label font could not be read: " + font);
        }

        /// <summary>Draws the text up to the width; returns how many visible glyphs were put on the canvas.</summary>
        public int Draw(Canvas canvas, string text, int x, int y, int maxWidth, (byte R, byte G, byte B) ink)
        {
            int pen = x, drawn = 0;
            foreach (char c in text)
            {
                int index = c - 32;
                // Characters outside the range are drawn as '?', which is index 63 - 32 = 31.
                if (index < 0 || index >= count) index = '?' - 32;
                var g = glyphs[index];
                // Stops before the first glyph whose advance would pass the limit, so a long label
                // is cut at a whole character.
                if (pen + g.AdvanceX > x + maxWidth) break;
                var image = g.Image;
                var coverage = (byte*)image.Data;
                bool any = false;
                for (int j = 0; j < image.Height; j++)
                    for (int i = 0; i < image.Width; i++)
                    {
                        byte a = coverage[j * image.Width + i];
                        if (a == 0) continue;
                        any = true;
                        canvas.Blend(pen + g.OffsetX + i, y + g.OffsetY + j, ink, a);
                    }
                // A glyph without any coverage, such as a space, moves the pen but isn't counted.
                if (any) drawn++;
                pen += g.AdvanceX;
            }
            return drawn;
        }

        /// <summary>
        /// The native glyph array must be released with the count it was loaded with.
        /// </summary>
        public void Dispose() => R.UnloadFontData(glyphs, count);
    }
}
