namespace Engine.Graphics;

/// <summary>
/// A picture: decoded from a file of the content folder or drawn in memory (RGBA, 8 bits a channel, rows top first).
/// The backend uploads it on first use and keeps its handle here; headless runs never upload.
/// </summary>
public sealed class Texture : IAsset
{
    public Texture(int width, int height, byte[]? pixels = null, string? sourcePath = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a size");
        if (pixels != null && pixels.Length != width * height * 4)
            throw new ArgumentException("pixel data must be width × height × 4 bytes", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        SourcePath = sourcePath;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA pixels when the picture was made in memory or decoded; null until then for file pictures.</summary>
    public byte[]? Pixels { get; internal set; }

    public string? SourcePath { get; }

    /// <summary>
    /// The pixels, reading the file on first request for pictures loaded by path; null when the file is unreadable.
    /// Drawing never needs this (the backend reads the file itself); colour sampling does.
    /// </summary>
    public byte[]? ReadPixels()
    {
        if (Pixels != null || SourcePath == null) return Pixels;
        try
        {
            var (w, h, rgba) = PngDecoder.Decode(File.ReadAllBytes(SourcePath));
            if (w == Width && h == Height) Pixels = rgba;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Diagnostics.Log.Error($"picture {SourcePath} could not be decoded: {ex.Message}");
        }
        return Pixels;
    }

    /// <summary>Smooth (bilinear) sampling; off for pixel-exact pictures.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>The backend's upload of this texture; opaque to the engine.</summary>
    public object? BackendHandle { get; set; }

    public string Name { get; init; } = "";

    public override string ToString() => $"Texture({Name} {Width}x{Height})";
}

/// <summary>Marks shared assets (textures, sprites, fonts, clips): copies of a node tree refer to them, never copy them.</summary>
public interface IAsset { }
