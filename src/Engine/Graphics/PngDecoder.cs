/*
 * Decodes a PNG held in memory in two passes. The first walks the chunks, taking the size and
 * colour type from the header and gathering the palette, its alpha and the compressed data. The
 * second inflates that data, undoes each row's filter with the help of the row above, and expands
 * the samples to four bytes a pixel. Input it cannot handle ends in an exception, not a partial
 * picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Graphics;

/// <summary>
/// Reads a PNG into RGBA pixels (8 bits a channel, rows top first). Covers what picture tools write:
/// grey, grey+alpha, RGB, RGBA and palette images at 8 bits, non-interlaced; anything else is refused clearly.
/// </summary>
public static class PngDecoder
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        int pos = 8;
        // A chunk is 4 bytes of length, 4 of type, the data and a 4-byte CRC, hence 12 bytes
        // besides the data.
        while (pos + 12 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException("PNG chunk runs past the end");
            var type = System.Text.Encoding.ASCII.GetString(file.Slice(pos + 4, 4));
            var data = file.Slice(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    int depth = data[8];
                    colorType = data[9];
                    if (depth != 8 || data[12] != 0)
                        throw new InvalidDataException($"PNG with bit depth {depth} or interlacing is not supported");
                    // The product is taken as a long so that it cannot overflow; the limit of
                    // 67,108,864 pixels also keeps the int buffer sizes below in range.
                    if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
                        throw new InvalidDataException("PNG size out of range");
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                // The IDAT chunks are pieces of one zlib stream, cut at arbitrary points, so they
                // are joined before inflating.
                case "IDAT": idat.Write(data); break;
                // Moving to the end stops the loop, and continue skips the usual advance; bytes
                // after IEND are ignored.
                case "IEND": pos = file.Length; continue;
            }
            pos += 12 + length;
        }
        if (colorType < 0) throw new InvalidDataException("PNG has no header");

        // Samples per pixel, which at 8 bits is also bytes per pixel; a palette pixel is a single
        // index.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colorType}") };
        int stride = width * channels;
        // Each row carries one filter byte ahead of its samples: a 10-pixel RGB row takes 31
        // bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.ReadExactly(raw);

        var pixels = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect above the first row. The two row
        // buffers then swap after each row, so no row is copied.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            Unfilter(raw[start], raw.AsSpan(start + 1, stride), row, previous, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                switch (colorType)
                {
                    case 0: pixels[o] = pixels[o + 1] = pixels[o + 2] = row[x]; pixels[o + 3] = 255; break;
                    case 4: pixels[o] = pixels[o + 1] = pixels[o + 2] = row[x * 2]; pixels[o + 3] = row[x * 2 + 1]; break;
                    case 2: row.AsSpan(x * 3, 3).CopyTo(pixels.AsSpan(o)); pixels[o + 3] = 255; break;
                    case 6: row.AsSpan(x * 4, 4).CopyTo(pixels.AsSpan(o)); break;
                    case 3:
                        int i = row[x];
                        // Palette entries are 3 bytes, so the entry's last byte must exist: index
                        // 2 needs at least 9 bytes.
                        if (palette == null || i * 3 + 2 >= palette.Length) throw new InvalidDataException("PNG palette index out of range");
                        pixels[o] = palette[i * 3]; pixels[o + 1] = palette[i * 3 + 1]; pixels[o + 2] = palette[i * 3 + 2];
                        // The alpha table may be shorter than the palette; entries beyond it are
                        // opaque.
                        pixels[o + 3] = paletteAlpha != null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                        break;
                }
            }
            (previous, row) = (row, previous);
        }
        return (width, height, pixels);
    }

    static void Unfilter(byte filter, ReadOnlySpan<byte> line, byte[] row, byte[] previous, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            // Reads the already restored byte one pixel back, so the row must be rebuilt from left
            // to right; the first pixel has no left neighbour and uses 0.
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = previous[i];
            int upLeft = i >= bpp ? previous[i - bpp] : 0;
            // The byte casts wrap modulo 256 as the format requires: 250 plus 10 gives 4.
            row[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + left),
                2 => (byte)(line[i] + up),
                3 => (byte)(line[i] + ((left + up) >> 1)),
                4 => (byte)(line[i] + Paeth(left, up, upLeft)),
                _ => throw new InvalidDataException($"PNG row filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks whichever neighbour lies closest to a + b - c, ties going to a, then b. With 50, 60
    /// and 55 the estimate is 55, so c is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
