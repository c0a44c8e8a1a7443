using StbImageSharp;
using StbImageWriteSharp;

namespace Tiko.Tools.ArtGen;

/// <summary>PNG in and out through stb: 8-bit RGBA, rows top first. The writer is deterministic, so `check` can compare bytes.</summary>
static class Png
{
    // stb's default search depth makes files two thirds larger than zlib's best; a deeper one closes most of that.
    static Png() => StbImageWrite.stbi_write_png_compression_level = 256;

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    /// <summary>Reads a PNG (ours or any other) into 8-bit RGBA.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        var image = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return (image.Width, image.Height, image.Data);
    }
}
