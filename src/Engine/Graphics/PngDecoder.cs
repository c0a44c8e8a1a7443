using System.Buffers.Binary;
using StbImageSharp;

namespace Engine.Graphics;

/// <summary>
/// Reads a PNG into RGBA pixels (8 bits a channel, rows top first) with stb_image. The header's size is checked
/// first, so a file that claims a huge picture is refused before any memory is given to its pixels.
/// </summary>
public static class PngDecoder
{
    /// <summary>The most pixels a picture may have (a 8192 × 8192 square).</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        var (width, height) = Size(file);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        }
        catch (InvalidOperationException ex)
        {
            throw new InvalidDataException("PNG could not be decoded: " + ex.Message, ex);
        }
        if (image.Width != width || image.Height != height || image.Data.Length != width * height * 4)
            throw new InvalidDataException("PNG pixels do not match its header");
        return (width, height, image.Data);
    }

    /// <summary>Width and height from the header chunk, which a PNG must open with; refuses sizes out of range.</summary>
    static (int Width, int Height) Size(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG");
        if (file.Length < 33 || !file.Slice(12, 4).SequenceEqual("IHDR"u8)) throw new InvalidDataException("PNG has no header");
        int width = BinaryPrimitives.ReadInt32BigEndian(file[16..]);
        int height = BinaryPrimitives.ReadInt32BigEndian(file[20..]);
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels) throw new InvalidDataException("PNG size out of range");
        return (width, height);
    }
}
