using Engine.Graphics;
using Nimbra.Helpers;

namespace Tiko.Gameplay;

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
        if (sprite.Texture.Pixels != null || sprite.Texture.SourcePath is not { } path) return ImageEx.GetAverageColor(sprite);
        lock (Gate)
        {
            if (Cache.TryGetValue(path, out var known)) return known;
            var color = Color.White;
            try
            {
                var (width, height, pixels) = PngDecoder.Decode(File.ReadAllBytes(path));
                color = ImageEx.GetAverageColor(new Sprite(new Texture(width, height, pixels)));
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                // A picture that cannot be read keeps white: the colour only tints an effect.
            }
            Cache[path] = color;
            return color;
        }
    }
}
