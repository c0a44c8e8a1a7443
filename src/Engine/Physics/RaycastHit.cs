using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// What a cast met: the collider, the point on its surface, the surface normal there, and how far along the cast
/// it was (<see cref="Distance"/> in world units, <see cref="Fraction"/> of the cast's length). For a circle cast
/// <see cref="Centroid"/> is where the circle's centre was at the hit.
/// </summary>
public readonly record struct RaycastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction, Vector2 Centroid)
{
    public Node Node => Collider.Node;
    public Body? Body => Collider.AttachedBody;
}
