/*
 * Decodes a screenshot with the engine's own PNG decoder, so tests can check its size, single
 * pixels and number of colours.
 */
using System.Buffers.Binary;

namespace EndToEnd;

/// <summary>A screenshot read back as RGBA pixels.</summary>
sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    byte[] Rgba { get; init; } = Array.Empty<byte>();

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Pixels lie row by row, four bytes each: at width 540, (10, 2) starts at (2 * 540 +
            // 10) * 4 = 4360.
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    /// <summary>
    /// Reads each pixel's four bytes as one number, so colours that differ only in alpha count
    /// separately.
    /// </summary>
    public int DistinctColours() =>
        Enumerable.Range(0, Width * Height).Select(i => BinaryPrimitives.ReadUInt32LittleEndian(Rgba.AsSpan(i * 4))).Distinct().Count();

    public static Png Read(string path)
    {
        var (width, height, rgba) = Engine.Graphics.PngDecoder.Decode(File.ReadAllBytes(path));
        return new Png { Width = width, Height = height, Rgba = rgba };
    }
}
