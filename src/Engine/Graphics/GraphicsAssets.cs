using System.Buffers.Binary;
using Engine.Resources;

namespace Engine.Graphics;

/// <summary>
/// Loaders for the picture and font files of the content folder: "fonts/Vazirmatn-Regular" is
/// content/fonts/Vazirmatn-Regular.ttf, "Balls/3" is content/Balls/3.png. Files are only located and sized
/// here; the backend reads them when it first draws with them.
/// </summary>
public static class GraphicsAssets
{
    public static void RegisterLoaders()
    {
        Assets.RegisterLoader<Font>(LoadFont);
        Assets.RegisterLoader<Texture>(LoadTexture);
        Assets.RegisterLoader<Sprite>(path => LoadTexture(path) is { } t ? new Sprite(t) { Name = t.Name } : null);
    }

    static Font? LoadFont(string path)
    {
        var file = ContentFolder.Find(path, ".ttf", ".otf");
        if (file == null) return null;
        string name = Path.GetFileNameWithoutExtension(file);
        return new Font(name, file, bold: name.Contains("Bold", StringComparison.OrdinalIgnoreCase) || name.Contains("Black", StringComparison.OrdinalIgnoreCase));
    }

    static Texture? LoadTexture(string path)
    {
        var file = ContentFolder.Find(path, ".png");
        if (file == null) return null;
        var (w, h) = PngSize(file);
        return new Texture(w, h, null, file) { Name = Path.GetFileNameWithoutExtension(file) };
    }

    /// <summary>Width and height from a PNG's header chunk.</summary>
    public static (int Width, int Height) PngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using (var stream = File.OpenRead(file))
            if (stream.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) throw new InvalidDataException($"{file} is not a PNG");
        if (head[0] != 0x89 || head[1] != (byte)'P' || head[12] != (byte)'I' || head[13] != (byte)'H')
            throw new InvalidDataException($"{file} is not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }
}

/// <summary>The game's two faces, loaded once through the resources.</summary>
public static class Fonts
{
    public const string RegularPath = "fonts/Vazirmatn-Regular";
    public const string BoldPath = "fonts/Vazirmatn-Bold";

    public static Font? Regular => Assets.Load<Font>(RegularPath);
    public static Font? Bold => Assets.Load<Font>(BoldPath);
}
