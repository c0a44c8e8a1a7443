/*
 * Holds a circle's local radius and builds its Aether shape from it; changing the radius has the
 * world rebuild an attached collider.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A circle; its radius grows with the larger of the node's world scales.</summary>
public sealed class CircleCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            // NaN needs its own test, since NaN <= 0 is false.
            if (value <= 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "a radius is positive");
            if (radius == value) return;
            radius = value;
            Rebuild();
        }
    }

    /// <summary>
    /// Only the centre goes through toBody; a circle cannot stretch, so radius 0.5 at scale (2, -3)
    /// becomes 1.5.
    /// </summary>
    internal override Shape BuildShape(Matrix3x2 toBody, float radiusScale) =>
        new CircleShape(radius * radiusScale, Density) { Position = Vector2.Transform(Offset, toBody).ToAether() };
}
