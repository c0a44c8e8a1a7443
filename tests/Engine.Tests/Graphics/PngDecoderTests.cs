/*
 * Feeds PngDecoder pictures built here, damaged bytes and the PNG files of the content folder.
 * Encode filters the rows with help from Paeth, compresses them and wraps them with Chunk, so a
 * decoded picture can be compared with the samples that went in. Some tests then overwrite bytes
 * of a good file at fixed offsets, which hold only while Encode writes the signature, the header
 * and the data in this order. Bad input must end in InvalidDataException and no other exception
 * type.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

public class PngDecoderTests
{
    // A 5×3 RGBA picture with gradients and transparency, so every filter has neighbours to work with.
    static byte[] Sample()
    {
        var p = new byte[5 * 3 * 4];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
            {
                int o = (y * 5 + x) * 4;
                // The largest products are 240 and the smallest differences 55, so no channel
                // wraps around.
                p[o] = (byte)(x * 60); p[o + 1] = (byte)(y * 120); p[o + 2] = (byte)(255 - x * 50); p[o + 3] = (byte)(255 - y * 100);
            }
        return p;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_decodes_to_the_same_pixels(byte filter)
    {
        var pixels = Sample();
        // Colour type 6 is RGBA, hence 4 channels of one byte each.
        var (w, h, rgba) = PngDecoder.Decode(Encode(5, 3, 6, pixels, 4, filter));
        Assert.Equal((5, 3), (w, h));
        Assert.Equal(pixels, rgba);
    }

    [Fact]
    public void Palette_image_with_transparency_expands_to_rgba()
    {
        var indices = new byte[] { 0, 1, 1, 0 };
        // Colour type 3 stores palette indices. The palette holds red and blue, but tRNS has one
        // entry, so index 0 gets alpha 128 and index 1 falls back to 255.
        var png = Encode(2, 2, 3, indices, 1, 0,
            ("PLTE", new byte[] { 255, 0, 0, 0, 0, 255 }), ("tRNS", new byte[] { 128 }));
        var (_, _, rgba) = PngDecoder.Decode(png);
        Assert.Equal(new byte[] { 255, 0, 0, 128, 0, 0, 255, 255, 0, 0, 255, 255, 255, 0, 0, 128 }, rgba);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 9, 9 })]
    public void Damaged_files_are_refused_with_a_clear_error(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(bytes));

    [Theory]
    [InlineData(9000, 9000)]
    [InlineData(0, 4)]
    [InlineData(-1, 4)]
    public void A_header_out_of_range_is_refused_before_the_pixels_are_read(int width, int height)
    {
        var png = Encode(5, 3, 6, Sample(), 4, 0);
        // Width starts at 16, after 8 bytes of signature, 4 of length and 4 of type; height
        // follows at 20.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        var error = Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(png));
        // The message shows that the size check refused the file, not a later failure in the pixel
        // data.
        Assert.Contains("size out of range", error.Message);
    }

    [Fact]
    public void Broken_pixel_data_behind_a_good_header_is_refused_with_a_clear_error()
    {
        var png = Encode(5, 3, 6, Sample(), 4, 0);
        // The compressed pixels start after the signature, the header chunk and the data chunk's length and type.
        for (int i = 8 + 25 + 8; i < png.Length - 12; i++) png[i] = 0xFF;
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(png));
    }

    [Fact]
    public void Every_picture_of_the_content_folder_decodes_at_its_header_size()
    {
        var files = Directory.GetFiles(Engine.Resources.ContentFolder.Root, "*.png", SearchOption.AllDirectories);
        foreach (var file in files)
        {
            var (w, h, rgba) = PngDecoder.Decode(File.ReadAllBytes(file));
            // PngSize gives the expected size, so this also keeps the two readers of the header in
            // agreement.
            Assert.Equal(GraphicsAssets.PngSize(file), (w, h));
            Assert.Equal(w * h * 4, rgba.Length);
        }
    }

    /// <summary>
    /// Builds a PNG from h rows of w × channels bytes, using the same filter on each row. Extra
    /// chunks go between IHDR and IDAT, because a palette and its transparency must come before the
    /// pixels.
    /// </summary>
    static byte[] Encode(int w, int h, byte colorType, byte[] samples, int channels, byte filter, params (string, byte[])[] extra)
    {
        int stride = w * channels;
        var raw = new MemoryStream();
        // The row above the first one counts as zeros.
        var prev = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            var row = samples.AsSpan(y * stride, stride).ToArray();
            raw.WriteByte(filter);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours to the left, above and above left lie a whole pixel back, not one
                // byte. Left of the first pixel they are 0.
                int a = i >= channels ? row[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int predicted = filter switch { 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => Paeth(a, b, c), _ => 0 };
                // The cast wraps modulo 256, which the decoder's addition undoes: 10 - 60 is
                // stored as 206, and 206 + 60 wraps back to 10.
                raw.WriteByte((byte)(row[i] - predicted));
            }
            // Predictions use the unfiltered samples, since those are what the decoder has
            // restored by then.
            prev = row;
        }
        var z = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so z is complete only after
        // this statement.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; header[9] = colorType;
        Chunk(png, "IHDR", header);
        foreach (var (type, data) in extra) Chunk(png, type, data);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, without the type or the CRC.
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]); // the decoder does not check CRCs
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c, and must match the decoder. With a = 3, b = 0 and c = 1, p
        // is 2 and the distances are 1, 2 and 1, so a wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
