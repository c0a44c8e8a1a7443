using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tiko.Tools.ArtGen;

/// <summary>
/// Our PNG writer (8-bit RGBA, no interlacing) and a reader. The writer stays hand-made because the committed pictures
/// are checked byte for byte against what it writes; stb_image_write makes the same pixels in other bytes.
/// </summary>
static class Png
{
    static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        int stride = width * 4;
        var raw = new MemoryStream(height * (stride + 1));
        var prev = new byte[stride];
        var line = new byte[stride];
        var best = new byte[stride];
        var trial = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            Array.Copy(rgba, y * stride, line, 0, stride);
            // Per row, the filter with the smallest sum of magnitudes: the usual heuristic, and it keeps gradients small.
            int bestFilter = 0;
            long bestScore = long.MaxValue;
            for (int f = 0; f < 5; f++)
            {
                Filter(f, line, prev, trial);
                long score = 0;
                foreach (var b in trial) score += b < 128 ? b : 256 - b;
                if (score < bestScore) { bestScore = score; bestFilter = f; Array.Copy(trial, best, stride); }
            }
            raw.WriteByte((byte)bestFilter);
            raw.Write(best, 0, stride);
            (prev, line) = (line, prev);
        }
        var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(raw.GetBuffer(), 0, (int)raw.Length);

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; header[9] = 6; // 8 bits, RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Filter(int f, byte[] line, byte[] prev, byte[] output)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= 4 ? line[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
            output[i] = (byte)(line[i] - f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => Paeth(a, b, c) });
        }
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>Reads a PNG (ours or any other) into 8-bit RGBA with stb_image.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        var image = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return (image.Width, image.Height, image.Data);
    }
}
