using Engine.Graphics;

namespace Nimbra.Helpers;

public static class ImageEx
{
    /// <summary>Pixels at or below this alpha are left out of the average: the transparent margin around a shape.</summary>
    const float MinAlpha = 0.1f;

    /// <summary>
    /// The mean colour (alpha included) of the sprite's visible pixels: a ball's trail and an avatar's hair take it.
    /// White when there is nothing to read: no sprite, a texture without pixels in memory, or no pixel above the alpha limit.
    /// </summary>
    public static Color GetAverageColor(Sprite? sprite)
    {
        var pixels = sprite?.Texture.ReadPixels();
        if (sprite == null || pixels == null) return Color.White;
        var texture = sprite.Texture;
        var region = sprite.Region;
        int x0 = Math.Clamp(region.X.ToInt(), 0, texture.Width);
        int y0 = Math.Clamp(region.Y.ToInt(), 0, texture.Height);
        int x1 = Math.Clamp(x0 + region.Width.ToInt(), x0, texture.Width);
        int y1 = Math.Clamp(y0 + region.Height.ToInt(), y0, texture.Height);

        double r = 0, g = 0, b = 0, a = 0;
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * texture.Width + x) * 4;
                float alpha = pixels[i + 3] / 255f;
                if (alpha <= MinAlpha) continue;
                r += pixels[i];
                g += pixels[i + 1];
                b += pixels[i + 2];
                a += pixels[i + 3];
                count++;
            }
        // A fully transparent sprite has no mean; dividing by zero would give a NaN colour.
        if (count == 0) return Color.White;
        double k = 255.0 * count;
        return new Color((float)(r / k), (float)(g / k), (float)(b / k), (float)(a / k));
    }
}
