using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Engine.Physics;

/// <summary>A rectangle centred on the offset, scaled and turned with its node.</summary>
public sealed class BoxCollider : Collider
{
    System.Numerics.Vector2 size = System.Numerics.Vector2.One;

    public System.Numerics.Vector2 Size
    {
        get => size;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(value), "a box has a positive width and height");
            if (size == value) return;
            size = value;
            Rebuild();
        }
    }

    internal override Shape BuildShape(Matrix3x2 toBody, float radiusScale)
    {
        var half = size / 2;
        var vertices = new Vertices(4);
        foreach (var corner in stackalloc[] { new System.Numerics.Vector2(-1, -1), new(1, -1), new(1, 1), new(-1, 1) })
            vertices.Add(System.Numerics.Vector2.Transform(Offset + corner * half, toBody).ToAether());
        // Aether takes the convex hull of the corners, which also puts a mirrored node's corners back in order.
        return new PolygonShape(vertices, Density);
    }
}
