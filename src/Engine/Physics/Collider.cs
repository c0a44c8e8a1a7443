using System.Numerics;
using Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>
/// A shape on a node that takes part in collisions. It belongs to the nearest <see cref="Body"/> on its node
/// or above; without one it is static where its node stands. Its node's <see cref="Node.Layer"/> decides what it
/// collides with (see <see cref="PhysicsWorld.SetLayerCollision"/>). A trigger reports overlaps but does not push.
/// The shape follows the node's world scale.
/// </summary>
public abstract class Collider : Component
{
    Vector2 offset;
    bool isTrigger;
    float friction = 0.4f;
    float restitution;
    float density = 1f;

    internal Fixture? Fixture;
    internal Anchor? Anchor;
    internal int FixtureLayer;
    internal int Id;
    internal Matrix3x2 Frame;

    /// <summary>The centre of the shape in the node's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (offset != value) { offset = value; Rebuild(); } }
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            if (Fixture != null) Fixture.IsSensor = value;
        }
    }

    /// <summary>Friction, mixed with the other collider's as the square root of the product (0 with a frictionless ball).</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = value;
            if (Fixture == null) return;
            Fixture.Friction = value;
            ForEachContact(static c => c.ResetFriction());
        }
    }

    /// <summary>Bounciness, mixed with the other collider's as the larger of the two; 1 keeps the speed.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            restitution = value;
            if (Fixture == null) return;
            Fixture.Restitution = value;
            ForEachContact(static c => c.ResetRestitution());
        }
    }

    /// <summary>Mass per unit area; a dynamic body's mass is the sum over its colliders.</summary>
    public float Density
    {
        get => density;
        set { if (density != value) { density = value; Rebuild(); } }
    }

    /// <summary>The body the collider moves with, or null for a static collider.</summary>
    public Body? AttachedBody => Anchor?.Component;

    /// <summary>True while the collider is in the simulation.</summary>
    public bool IsAttached => Fixture != null;

    /// <summary>Whether the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (Fixture == null) return false;
        var p = point.ToAether();
        return Fixture.TestPoint(ref p);
    }

    protected internal override void OnEnable() => Runtime.Physics.Attach(this);

    protected internal override void OnDisable() => Anchor?.World.Detach(this);

    protected internal override void OnDestroy() => Anchor?.World.Detach(this);

    /// <summary>
    /// Builds the Aether shape. <paramref name="toBody"/> maps the collider node's unscaled local space to the
    /// body's space; <paramref name="radiusScale"/> is the largest absolute world scale of the collider's node.
    /// </summary>
    internal abstract Shape BuildShape(Matrix3x2 toBody, float radiusScale);

    /// <summary>Builds the shape anew after a change of size, offset or scale.</summary>
    protected void Rebuild()
    {
        Anchor?.World.Rebuild(this);
    }

    void ForEachContact(Action<nkast.Aether.Physics2D.Dynamics.Contacts.Contact> action)
    {
        for (var edge = Fixture?.Body?.ContactList; edge != null; edge = edge.Next)
            if (edge.Contact.FixtureA == Fixture || edge.Contact.FixtureB == Fixture) action(edge.Contact);
    }
}
