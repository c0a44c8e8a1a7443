using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Graphics;
using Raylib_cs;
using EFont = Engine.Graphics.Font;
using RFont = Raylib_cs.Font;

namespace Engine.Raylib;

/// <summary>
/// Raylib faces for the engine's fonts. A face is rasterised at a few pixel sizes (buckets) on demand and each text
/// is drawn from the smallest bucket at least as large, so glyphs are only ever shrunk a little and stay crisp.
/// Sizes are em sizes in pixels, as in CSS: a line measures <c>size</c> tall, lines are the font's own line spacing
/// apart, and the glyphs' full box (ascender to descender, taller than the em) is centred on the measured line.
/// Only code points the font maps are rasterised: Latin, Latin-1, Arabic, both Arabic presentation-form blocks,
/// general punctuation; format characters (ZWNJ, ZWJ, direction marks) are never drawn. A size holds only the
/// glyphs its texts have asked for so far and is rebuilt when a text brings new ones: the whole set at every
/// size the menu uses took a second of start-up and over a hundred megabytes of atlases.
/// </summary>
public sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    static readonly int[] Buckets = { 12, 14, 16, 18, 20, 23, 26, 30, 34, 38, 43, 48, 54, 61, 69, 78, 88, 100, 114, 130, 150, 176, 208, 256 };

    static readonly (int From, int To)[] Ranges =
    {
        (0x20, 0x7E), (0xA0, 0xFF), (0x2010, 0x2044), (0x20AC, 0x20AC), (0x2190, 0x2193), (0x2212, 0x2212),
        (0x0600, 0x06FF), (0xFB50, 0xFDFF), (0xFE70, 0xFEFF),
    };

    sealed class Face
    {
        public required string Path;
        public required TrueTypeInfo Info;
        public required int[] Codepoints;
        public required byte[] Data;
        public required HashSet<int> Mapped;
        public readonly Dictionary<int, SizedFace> Sizes = new();
        public float BoxPerEm => (Info.Ascender - Info.Descender) / (float)Info.UnitsPerEm;
        public float LinePerEm => (Info.Ascender - Info.Descender + Info.LineGap) / (float)Info.UnitsPerEm;
    }

    /// <summary>One rasterised size and the code points it holds.</summary>
    sealed class SizedFace
    {
        public RFont Font;
        public readonly HashSet<int> Codepoints = new() { '?' };
    }

    readonly Dictionary<string, Face?> faces = new(StringComparer.Ordinal);
    readonly Func<EFont?> fallback;
    int[] scratch = new int[256];

    /// <param name="fallback">The face used when a text names none (the regular UI face).</param>
    public RaylibFonts(Func<EFont?> fallback) => this.fallback = fallback;

    public float LineHeight(EFont? font, float size) => FaceOf(font) is { } f ? size * f.LinePerEm : size * 1.25f;

    public Vector2 Measure(EFont? font, string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return Vector2.Zero;
        var face = FaceOf(font);
        if (face == null) return new Vector2(text.Length * size * 0.5f, size);
        float box = size * face.BoxPerEm;
        int n = ToCodepoints(text);
        var (rf, bucket) = Sized(face, box, n);
        float width = 0;
        for (int i = 0; i < n; i++)
        {
            var glyph = Raylib_cs.Raylib.GetGlyphInfo(rf, scratch[i]);
            width += glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib_cs.Raylib.GetGlyphAtlasRec(rf, scratch[i]).Width + glyph.OffsetX;
        }
        return new Vector2(width * box / bucket, size);
    }

    /// <summary>Draws one line whose measured box (<paramref name="size"/> tall) starts at <paramref name="topLeft"/>.</summary>
    public unsafe void Draw(EFont? font, string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        var face = FaceOf(font);
        if (face == null) return;
        float box = size * face.BoxPerEm;
        int n = ToCodepoints(text);
        var (rf, _) = Sized(face, box, n);
        // The glyph box is taller than the em: centre it on the measured line. Whole pixels keep the glyphs sharp.
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y - (box - size) / 2));
        fixed (int* cps = scratch) Raylib_cs.Raylib.DrawTextCodepoints(rf, cps, n, at, box, 0, color);
    }

    /// <summary>Fills the scratch buffer with the code points to draw; format characters are dropped.</summary>
    int ToCodepoints(string text)
    {
        if (scratch.Length < text.Length) scratch = new int[text.Length * 2];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp < 0x10000 && CharUnicodeInfo.GetUnicodeCategory((char)cp) == UnicodeCategory.Format) continue;
            scratch[n++] = cp;
        }
        return n;
    }

    /// <summary>The size for pixels, holding at least the first n code points of the scratch buffer.</summary>
    (RFont Font, int Bucket) Sized(Face face, float pixels, int n)
    {
        int bucket = Buckets[^1];
        foreach (var b in Buckets)
            if (b >= pixels - 0.5f) { bucket = b; break; }
        if (!face.Sizes.TryGetValue(bucket, out var sized))
        {
            sized = new SizedFace();
            face.Sizes[bucket] = sized;
        }
        bool added = false;
        for (int i = 0; i < n; i++)
            if (face.Mapped.Contains(scratch[i]) && sized.Codepoints.Add(scratch[i])) added = true;
        if (added || sized.Font.GlyphCount == 0) Rasterise(face, bucket, sized);
        return (sized.Font, bucket);
    }

    static void Rasterise(Face face, int bucket, SizedFace sized)
    {
        if (sized.Font.GlyphCount > 0)
        {
            // Texts drawn earlier this frame still wait in Raylib's batch with the old atlas: draw them first.
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.UnloadFont(sized.Font);
        }
        int[] codepoints = face.Codepoints.Where(sized.Codepoints.Contains).ToArray();
        sized.Font = GlyphAtlas.Build(face.Data, bucket, codepoints);
        Raylib_cs.Raylib.SetTextureFilter(sized.Font.Texture, TextureFilter.Bilinear);
    }

    Face? FaceOf(EFont? font)
    {
        font ??= fallback();
        if (font?.FilePath is not { } path) return null;
        if (font.BackendHandle is Face cached) return cached;
        if (!faces.TryGetValue(path, out var face))
        {
            face = LoadFace(path);
            faces[path] = face;
        }
        font.BackendHandle = face;
        return face;
    }

    static Face? LoadFace(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            var info = TrueTypeInfo.Read(data);
            var wanted = new List<int>();
            foreach (var (from, to) in Ranges)
                for (int c = from; c <= to; c++)
                    if (info.Codepoints.Contains(c) && CharUnicodeInfo.GetUnicodeCategory((char)c) != UnicodeCategory.Format)
                        wanted.Add(c);
            if (!wanted.Contains('?')) wanted.Insert(0, '?');
            Log.Info($"font {System.IO.Path.GetFileName(path)}: {wanted.Count} glyphs");
            return new Face { Path = path, Info = info, Codepoints = wanted.ToArray(), Data = data, Mapped = wanted.ToHashSet() };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Error($"font {path} could not be read: {ex.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var face in faces.Values)
        {
            if (face == null) continue;
            foreach (var sized in face.Sizes.Values)
                if (sized.Font.GlyphCount > 0) Raylib_cs.Raylib.UnloadFont(sized.Font);
            face.Sizes.Clear();
        }
    }
}
