using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// One contact between two colliders, seen from one of them (<see cref="Collider"/>).
/// <see cref="Normal"/> points from the other collider towards this one, the way this one is pushed;
/// <see cref="RelativeVelocity"/> is this side's velocity minus the other's at the moment of impact.
/// An exit carries neither points nor a normal, only the velocities as they were when the contact ended.
/// </summary>
public readonly struct Collision
{
    readonly Vector2 point0;
    readonly Vector2 point1;

    internal Collision(Collider collider, Collider other, int pointCount, Vector2 point0, Vector2 point1, Vector2 normal, Vector2 relativeVelocity)
    {
        Collider = collider;
        Other = other;
        PointCount = pointCount;
        this.point0 = point0;
        this.point1 = point1;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public Collider Other { get; }
    public Body? Body => Collider.AttachedBody;
    public Body? OtherBody => Other.AttachedBody;
    public Engine.Core.Node? OtherNode => Other.NodeOrNull;

    /// <summary>Number of contact points, 0 to 2.</summary>
    public int PointCount { get; }

    /// <summary>The first contact point, or null when there is none (an exit, or a contact seen only as an overlap).</summary>
    public Vector2? Point => PointCount > 0 ? point0 : null;

    public Vector2 GetPoint(int index) => index switch
    {
        0 when PointCount > 0 => point0,
        1 when PointCount > 1 => point1,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public Vector2 Normal { get; }
    public Vector2 RelativeVelocity { get; }

    public override string ToString() => $"{Collider} hit {Other} at {(PointCount > 0 ? point0 : "-")} normal {Normal}";
}
