/*
 * Turns a sprite into one average colour, decoding the source file itself when the texture holds
 * no pixels. Average looks the path up in the cache and on a miss runs DecodePng, which gathers
 * the compressed chunks, inflates them and undoes the row filters with Paeth's help. The resulting
 * RGBA bytes are wrapped in a temporary sprite for ImageEx. Lookup, decoding and storing happen
 * under one lock, so concurrent callers decode a path once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Graphics;
using Nimbra;

namespace Tiko;

/// <summary>
/// The mean colour of a picture, for tinting what belongs to it (a block's shards, a ball block's ring).
/// Pictures read from files keep no pixels in memory, so their file is decoded once here and the colour kept.
/// </summary>
public static class PictureColors
{
    static readonly Dictionary<string, Color> Cache = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    public static Color Average(Sprite? sprite)
    {
        if (sprite == null) return Color.White;
        // Pixels in memory, or a texture without a path, bypass the cache: there is no file to
        // decode or no key to store under.
        if (sprite.Texture.Pixels != null || sprite.Texture.SourcePath is not { } path) return ImageEx.GetAverageColor(sprite);
        lock (Gate)
        {
            if (Cache.TryGetValue(path, out var known)) return known;
            var color = Color.White;
            try
            {
                if (DecodePng(File.ReadAllBytes(path)) is { } image)
                    color = ImageEx.GetAverageColor(new Sprite(new Texture(image.Width, image.Height, image.Pixels)));
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                // A picture that cannot be read keeps white: the colour only tints an effect.
            }
            // White from a failed or unsupported decode is stored too, so that file is not read
            // again on the next call.
            Cache[path] = color;
            return color;
        }
    }

    /// <summary>RGBA pixels of an 8-bit, non-interlaced RGB or RGBA PNG; null for any other kind.</summary>
    public static (int Width, int Height, byte[] Pixels)? DecodePng(byte[] file)
    {
        // 33 bytes are the 8-byte signature plus a whole IHDR chunk: length 4, type 4, data 13,
        // checksum 4.
        if (file.Length < 33 || file[1] != 'P' || file[2] != 'N' || file[3] != 'G') return null;
        int width = 0, height = 0, colorType = -1;
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string kind = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            // The 12 bytes around a chunk's data are its length, type and checksum; the checksum
            // is skipped, not verified.
            if (length < 0 || at + 12 + length > file.Length) return null;
            var data = file.AsSpan(at + 8, length);
            if (kind == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) return null;
                colorType = data[9];
            }
            else if (kind == "IDAT") idat.Write(data);
            else if (kind == "IEND") break;
            at += 12 + length;
        }
        int channels = colorType switch { 6 => 4, 2 => 3, _ => 0 };
        if (channels == 0 || width <= 0 || height <= 0) return null;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by one filter byte: a 2 × 2 RGB picture has stride 6 and inflates
        // to 14 bytes.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        // A single Read may return fewer bytes than asked for, so it repeats; a stream that ends
        // early gives null.
        while (read < raw.Length)
        {
            int n = z.Read(raw, read, raw.Length - read);
            if (n <= 0) return null;
            read += n;
        }
        var pixels = new byte[width * height * 4];
        // Holds the previous row after unfiltering, and zeros for the first row; the buffers swap
        // after each row.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper-left bytes of the same channel, hence the step of one
                // whole pixel; outside the picture they count as 0.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The sum wraps modulo 256, as PNG filtering requires: 250 + 10 gives 4.
                line[i] = (byte)(line[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = x * channels;
                pixels[o] = line[s];
                pixels[o + 1] = line[s + 1];
                pixels[o + 2] = line[s + 2];
                pixels[o + 3] = channels == 4 ? line[s + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return (width, height, pixels);
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b − c, ties going to a, then b. For 10, 20, 15 the
        // estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
