/*
 * Walks the table directory of a font file held in memory and gathers the mapped characters and
 * line metrics. Read dispatches on each table's tag; for cmap, ReadCmap selects the Unicode
 * subtables and passes each to the reader for its format, all adding to one shared set. Numbers
 * are big-endian, and offsets count from the start of the file, table or subtable, so each reader
 * gets a slice that begins there.
 */
using System.Buffers.Binary;

namespace Engine.Raylib;

/// <summary>
/// The few facts about a TrueType file the text code needs: which code points it maps to glyphs (cmap formats 4
/// and 12) and its vertical metrics (head and hhea), in font units.
/// </summary>
internal sealed class TrueTypeInfo
{
    public HashSet<int> Codepoints { get; } = new();
    /// <summary>
    /// These defaults stand when the file has no head or hhea table. The descender is negative
    /// because it lies below the baseline.
    /// </summary>
    public int UnitsPerEm { get; private set; } = 1000;
    public int Ascender { get; private set; } = 800;
    public int Descender { get; private set; } = -200;
    public int LineGap { get; private set; }

    public static TrueTypeInfo Read(byte[] file)
    {
        var info = new TrueTypeInfo();
        var data = file.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        for (int i = 0; i < tables; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so record 2 starts at byte 44; its tag
            // is at 0 and its table's file offset at 8.
            var rec = data.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var table = data[offset..];
            switch (tag)
            {
                case "head":
                    info.UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(table[18..]);
                    break;
                case "hhea":
                    info.Ascender = BinaryPrimitives.ReadInt16BigEndian(table[4..]);
                    info.Descender = BinaryPrimitives.ReadInt16BigEndian(table[6..]);
                    info.LineGap = BinaryPrimitives.ReadInt16BigEndian(table[8..]);
                    break;
                case "cmap":
                    ReadCmap(table, info.Codepoints);
                    break;
            }
        }
        return info;
    }

    static void ReadCmap(ReadOnlySpan<byte> cmap, HashSet<int> into)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        for (int i = 0; i < count; i++)
        {
            var rec = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            // Platform 0 is Unicode, and platform 3 with encoding 1 or 10 is Windows Unicode.
            // Other subtables may use different character codes, which would put wrong values in
            // the set.
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            var sub = cmap[(int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..])..];
            int format = BinaryPrimitives.ReadUInt16BigEndian(sub);
            if (format == 4) ReadFormat4(sub, into);
            else if (format == 12) ReadFormat12(sub, into);
        }
    }

    static void ReadFormat4(ReadOnlySpan<byte> sub, HashSet<int> into)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]);
        // Four parallel arrays of segX2 bytes each, with two padding bytes after the first. Three
        // segments give segX2 = 6 and starts at 14, 22, 28 and 34.
        int ends = 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltas + s * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub[(ranges + s * 2)..]);
            // Both ends are inclusive; 0xFFFF is skipped because it only marks the closing
            // segment.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own slot. With ranges at 34, segment
                    // 1, offset 4 and the third character, this is 36 + 4 + 4 = 44. A position
                    // beyond the subtable counts as glyph 0, meaning unmapped.
                    int at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = at + 1 < sub.Length ? BinaryPrimitives.ReadUInt16BigEndian(sub[at..]) : 0;
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into.Add(c);
            }
        }
    }

    static void ReadFormat12(ReadOnlySpan<byte> sub, HashSet<int> into)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
        for (int g = 0; g < groups; g++)
        {
            var rec = sub.Slice(16 + g * 12, 12);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(rec), end = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            // The cap ends the loop at the last Unicode code point, 0x10FFFF, however large the
            // group's end is.
            for (uint c = start; c <= end && c < 0x110000; c++) into.Add((int)c);
        }
    }
}
