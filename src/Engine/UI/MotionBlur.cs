using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// Smears a picture along a direction, as a fast moving thing looks: copies spread over <see cref="Length"/>
/// local units, blended so that together they make their average.
/// </summary>
public sealed class MotionBlur : Material
{
    /// <summary>The smear's direction in local units (unit length is not needed).</summary>
    public Vector2 Direction { get; set; } = Vector2.UnitY;

    public float Length { get; set; } = 60;

    public int Samples { get; set; } = 8;

    public override void DrawTexture(Painter painter, Texture texture, RectF source, RectF rect, Color tint)
    {
        int n = Math.Max(1, Samples);
        var axis = Direction.LengthSquared() > 0 ? Vector2.Normalize(Direction) : Vector2.UnitY;
        for (int k = 1; k <= n; k++)
        {
            float t = n == 1 ? 0 : (k - 1) / (float)(n - 1) - 0.5f;
            var offset = axis * (t * Length);
            // The k-th copy over the k-1 before it with alpha 1/k leaves each of them an equal share.
            var copy = new RectF(rect.X + offset.X, rect.Y + offset.Y, rect.Width, rect.Height);
            painter.DrawTexture(texture, source, copy, tint with { A = tint.A / k });
        }
    }
}
