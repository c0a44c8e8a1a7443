/*
 * Computes the icon pixel by pixel: RoundedDistance and the ball's circle formula give a signed
 * distance to a shape's edge, negative inside, and Coverage turns it into a blend weight. Make
 * layers gradient, blocks and ball in that order, and its proportions scale with the size.
 */
using Engine.Graphics;

namespace Engine.Raylib;

/// <summary>The window's icon, drawn in code: a ball over three blocks on a deep rounded tile.</summary>
public static class WindowIcon
{
    public static Texture Make(int size = 64)
    {
        var top = Color.FromHex("#3b2f8f");
        var bottom = Color.FromHex("#14173a");
        var blocks = new[] { Color.FromHex("#ff6b6b"), Color.FromHex("#ffd166"), Color.FromHex("#4ecdc4") };
        float s = size;
        return ProceduralTexture.Generate(size, size, (x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f;
            float tile = Coverage(RoundedDistance(px, py, 0, 0, s, s, s * 0.22f));
            if (tile <= 0) return Color.Clear;
            var c = Color.Lerp(top, bottom, py / s);
            for (int i = 0; i < 3; i++)
            {
                // Left edges fall at 0.12, 0.39 and 0.66 of the size; the last block ends at 0.88,
                // leaving equal side margins.
                float bx = s * (0.12f + i * 0.27f), by = s * 0.16f;
                float a = Coverage(RoundedDistance(px, py, bx, by, s * 0.22f, s * 0.2f, s * 0.05f));
                c = Color.Lerp(c, blocks[i], a);
            }
            float ball = Coverage(MathF.Sqrt((px - s * 0.5f) * (px - s * 0.5f) + (py - s * 0.68f) * (py - s * 0.68f)) - s * 0.13f);
            c = Color.Lerp(c, Color.White, ball);
            return c.WithAlpha(tile);
        }, "icon");
    }

    /// <summary>
    /// Fades an edge over one pixel: distance -0.5 gives 1, 0 gives 0.5, and 0.5 gives 0.
    /// </summary>
    static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0, 1);

    static float RoundedDistance(float px, float py, float x, float y, float w, float h, float r)
    {
        // Clamping finds the nearest point of the rectangle shrunk by r, so subtracting r rounds
        // the corners.
        float cx = Math.Clamp(px, x + r, x + w - r), cy = Math.Clamp(py, y + r, y + h - r);
        return MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r;
    }
}
