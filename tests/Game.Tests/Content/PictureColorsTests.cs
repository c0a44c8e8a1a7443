/*
 * Checks that PictureColors.Average reads a picture's mean colour from its file, and falls back to
 * white when the file cannot be decoded. FilePicture writes bytes into a temporary folder and
 * wraps the path in a sprite, while Png builds a small real PNG in memory for the good case. xUnit
 * makes a new instance for each test, so each has its own folder, which Dispose deletes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Graphics;
using Tiko.Gameplay;

namespace Tiko.Tests.Content;

/// <summary>The mean colour of a picture read from its file, as the shards of a block are tinted with it.</summary>
public sealed class PictureColorsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tiko-colours-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    Sprite FilePicture(string name, int width, int height, byte[] file)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, file);
        // The texture gets no pixel data, only a size and a path, so the colour has to come from
        // the file.
        return new Sprite(new Texture(width, height, null, path));
    }

    [Fact]
    public void A_picture_file_is_averaged_over_its_pixels()
    {
        // Opaque red beside opaque blue, filtered with "up" on the second row so decoding must undo it.
        var sprite = FilePicture("two.png", 2, 2, Png(2, 2, [255, 0, 0, 255, 0, 0, 255, 255, 255, 0, 0, 255, 0, 0, 255, 255]));
        var colour = PictureColors.Average(sprite);
        // Half the pixels have red 255 and half 0, so the mean is 0.5. Both rows are alike, so the
        // second is stored as all zeros; without undoing the filter it would read as transparent
        // black and pull alpha down to 0.5.
        Assert.Equal(0.5f, colour.R, 0.01f);
        Assert.Equal(0f, colour.G, 0.01f);
        Assert.Equal(0.5f, colour.B, 0.01f);
        Assert.Equal(1f, colour.A, 0.01f);
    }

    /// <summary>
    /// The second case starts with a valid PNG signature but ends inside the first chunk, so
    /// checking the signature alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })]
    public void A_file_that_is_no_picture_tints_white(byte[] file) =>
        Assert.Equal(Color.White, PictureColors.Average(FilePicture(Guid.NewGuid().ToString("N") + ".png", 2, 2, file)));

    static byte[] Png(int width, int height, byte[] rgba)
    {
        int stride = width * 4;
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Every scanline starts with its filter type: 0 stores bytes as they are, 2 stores the
            // difference from the byte above. The cast wraps modulo 256, as the format expects, so
            // 0 - 255 is stored as 1.
            raw.WriteByte((byte)(y == 0 ? 0 : 2));
            for (int i = 0; i < stride; i++)
                raw.WriteByte((byte)(rgba[y * stride + i] - (y == 0 ? 0 : rgba[(y - 1) * stride + i])));
        }
        var packed = new MemoryStream();
        // Disposing the stream writes the last compressed data and the checksum, so packed may be
        // read only after this line.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 6, RGBA, which matches the four bytes per pixel
        // in stride. The remaining header bytes stay zero.
        header[8] = 8;
        header[9] = 6;
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        foreach (var (type, data) in new[] { ("IHDR", header), ("IDAT", packed.ToArray()), ("IEND", Array.Empty<byte>()) })
        {
            var length = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
            png.Write(length);
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(data);
            png.Write(new byte[4]); // stb_image does not check the CRC
        }
        return png.ToArray();
    }
}
