using System.Numerics;
using Engine.Core;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Engine.Physics;

/// <summary>
/// The tie between a node and its Aether body: the node of a <see cref="Physics.Body"/> component, or a node
/// whose colliders have no body above them (then the world keeps a static Aether body for it).
/// It remembers the local pose it last read or wrote, so a node moved by game code is noticed cheaply
/// and one moved by the simulation is not mistaken for a teleport.
/// </summary>
internal sealed class Anchor
{
    public readonly PhysicsWorld World;
    public readonly Node Node;
    public readonly AetherBody Aether;
    public readonly Body? Component;
    public readonly List<Collider> Colliders = new();
    public int Index = -1;
    public int ChildColliders;
    public bool WasAwake;
    public bool HasForce;          // a force waits for the next step: the body will not fly straight
    public float SweepScale = 1;   // set by ImpactSweep for one step: the velocity Aether sees, over the real one

    // Kept by BallStepper: whether it steps this body instead of Aether, and what the ball touched in its last step.
    public bool Fast;
    public bool Candidate;
    public List<Collider>? Touching;
    public List<Collider>? Sensors;

    // Kept by BounceKeeper during a step: whether this body's contacts were all elastic, and its speed before.
    public int KeepStamp;
    public float SpeedBefore;
    public bool AllElastic;

    Vector3 lastLocalPosition;
    float lastLocalRotation;
    Vector2 lastLocalScale;
    Node? lastParent;
    ParentPose lastParentPose;
    float lastAngle;
    bool synced;

    public Anchor(PhysicsWorld world, Node node, AetherBody aether, Body? component)
    {
        World = world;
        Node = node;
        Aether = aether;
        Component = component;
        aether.Tag = this;
    }

    public bool IsStatic => Component == null;

    /// <summary>The world scale last seen, which the shapes of colliders on this node are built with.</summary>
    public Vector2 WorldScale { get; private set; } = Vector2.One;

    /// <summary>
    /// Compares the node with what was last synced. Returns whether it moved; sets <paramref name="rescaled"/>
    /// when its world scale changed (its colliders then need new shapes).
    /// </summary>
    public bool Sync(in ParentPose parent, out bool rescaled)
    {
        var node = Node;
        rescaled = false;
        if (synced && node.LocalPosition == lastLocalPosition && node.LocalRotation == lastLocalRotation
            && node.LocalScale == lastLocalScale && node.Parent == lastParent && parent.Equals(lastParentPose))
            return false;

        var scale = node.LocalScale * parent.Scale;
        rescaled = synced && scale != WorldScale;
        WorldScale = scale;
        var p = node.LocalPosition;
        var world = parent.IsIdentity ? new Vector2(p.X, p.Y) : Vector2.Transform(new Vector2(p.X, p.Y), parent.Matrix);
        float angle = (node.LocalRotation + parent.Rotation) * AetherConvert.DegToRad;
        var aetherPos = world.ToAether();
        Aether.SetTransformIgnoreContacts(ref aetherPos, angle);
        Remember(parent);
        return true;
    }

    /// <summary>Writes the simulated pose back to the node, in its parent's space.</summary>
    public void WriteBack(in ParentPose parent)
    {
        var node = Node;
        var world = Aether.Position.ToNumerics();
        var local = parent.IsIdentity ? world : Vector2.Transform(world, parent.Inverse);
        node.LocalPosition = new Vector3(local, node.LocalPosition.Z);
        // Round trips through radians would nudge a rotation the simulation never touched.
        if (Aether.Rotation != lastAngle)
            node.LocalRotation = Aether.Rotation * AetherConvert.RadToDeg - parent.Rotation;
        Remember(parent);
    }

    /// <summary>Forgets the last sync so the node's pose is pushed into Aether at the next step.</summary>
    public void Invalidate() => synced = false;

    void Remember(in ParentPose parent)
    {
        lastLocalPosition = Node.LocalPosition;
        lastLocalRotation = Node.LocalRotation;
        lastLocalScale = Node.LocalScale;
        lastParent = Node.Parent;
        lastParentPose = parent;
        lastAngle = Aether.Rotation;
        synced = true;
    }
}

/// <summary>A parent's world transform, worked out once per step for all the children that share it.</summary>
internal readonly struct ParentPose : IEquatable<ParentPose>
{
    public readonly Matrix3x2 Matrix;
    public readonly Matrix3x2 Inverse;
    public readonly float Rotation;
    public readonly Vector2 Scale;
    public readonly bool IsIdentity;

    public static readonly ParentPose Root = new(Matrix3x2.Identity, 0, Vector2.One, true);

    ParentPose(Matrix3x2 matrix, float rotation, Vector2 scale, bool identity)
    {
        Matrix = matrix;
        Matrix3x2.Invert(matrix, out Inverse);
        Rotation = rotation;
        Scale = scale;
        IsIdentity = identity;
    }

    public static ParentPose Of(Node? parent) =>
        parent == null ? Root : new ParentPose(parent.LocalToWorld, parent.Rotation, parent.LossyScale, false);

    public bool Equals(ParentPose other) =>
        Matrix == other.Matrix && Rotation == other.Rotation && Scale == other.Scale && IsIdentity == other.IsIdentity;

    public override bool Equals(object? obj) => obj is ParentPose p && Equals(p);

    public override int GetHashCode() => HashCode.Combine(Matrix, Rotation, Scale);
}
