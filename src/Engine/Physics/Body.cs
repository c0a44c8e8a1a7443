using System.Numerics;
using Engine.Core;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Engine.Physics;

/// <summary>
/// Puts its node under the simulation's control: the colliders on the node and beneath it move with it as one
/// rigid body. A dynamic body moves by velocity and contacts and writes its pose back to the node after each
/// physics step; a kinematic one moves by its velocity or <see cref="MovePosition"/> and pushes dynamic bodies
/// without being pushed. Moving the node by hand teleports the body. Angles are degrees, counter-clockwise.
/// </summary>
public sealed class Body : Component
{
    BodyType type = BodyType.Dynamic;
    Vector2 velocity;
    float angularVelocity;
    bool sleepingAllowed = true;
    bool isBullet;
    bool fixedRotation;
    bool useGravity = true;
    float linearDamping;
    float angularDamping;

    internal Anchor? Anchor;
    internal bool HasMove;
    internal Vector2 MoveTarget;
    internal Vector2 VelocityBeforeMove;

    AetherBody? Aether => Anchor?.Aether;

    public BodyType Type
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            if (Aether == null) return;
            Aether.BodyType = value.ToAether();
            Anchor!.World.BodyTypeChanged();
        }
    }

    public bool IsDynamic => type == BodyType.Dynamic;

    public bool IsKinematic => type == BodyType.Kinematic;

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => Aether?.LinearVelocity.ToNumerics() ?? velocity;
        set
        {
            velocity = value;
            if (Aether != null) Aether.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Aether != null ? Aether.AngularVelocity * AetherConvert.RadToDeg : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Aether != null) Aether.AngularVelocity = value * AetherConvert.DegToRad;
        }
    }

    /// <summary>Whether the body may fall asleep after resting a while.</summary>
    public bool SleepingAllowed
    {
        get => sleepingAllowed;
        set
        {
            sleepingAllowed = value;
            if (Aether != null) Aether.SleepingAllowed = value;
        }
    }

    /// <summary>Continuous collision against other dynamic bodies too, for fast bodies such as balls.</summary>
    public bool IsBullet
    {
        get => isBullet;
        set
        {
            isBullet = value;
            if (Aether != null) Aether.IsBullet = value;
        }
    }

    public bool FixedRotation
    {
        get => fixedRotation;
        set
        {
            fixedRotation = value;
            if (Aether != null) Aether.FixedRotation = value;
        }
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Aether != null) Aether.IgnoreGravity = !value;
        }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = value;
            if (Aether != null) Aether.LinearDamping = value;
        }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = value;
            if (Aether != null) Aether.AngularDamping = value;
        }
    }

    /// <summary>A sleeping body is not simulated until something wakes it.</summary>
    public bool IsAwake => Aether?.Awake ?? false;

    /// <summary>Puts the body to sleep at once; it stops (its velocities become zero).</summary>
    public void Sleep()
    {
        velocity = Vector2.Zero;
        angularVelocity = 0;
        if (Aether != null) Aether.Awake = false;
    }

    public void WakeUp()
    {
        if (Aether != null) Aether.Awake = true;
    }

    /// <summary>The body's world position as the simulation has it.</summary>
    public Vector2 Position => Aether?.Position.ToNumerics() ?? NodeOrNull?.Position2D ?? Vector2.Zero;

    /// <summary>The body's world rotation in degrees as the simulation has it.</summary>
    public float Rotation => Aether != null ? Aether.Rotation * AetherConvert.RadToDeg : NodeOrNull?.Rotation ?? 0;

    /// <summary>The mass given by the colliders' areas and densities (zero unless dynamic).</summary>
    public float Mass => Aether?.Mass ?? 0;

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next physics step, sweeping through the space
    /// between, so it pushes what it meets and reports contacts (unlike setting the node's position).
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        HasMove = true;
        MoveTarget = position;
    }

    /// <summary>Pushes during the next physics step only.</summary>
    public void AddForce(Vector2 force)
    {
        if (Anchor == null) return;
        Anchor.HasForce = true;
        Anchor.Aether.ApplyForce(force.ToAether());
    }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse) => Aether?.ApplyLinearImpulse(impulse.ToAether());

    protected internal override void Awake() => Runtime.Physics.CreateBody(this);

    protected internal override void OnEnable() => Anchor?.World.EnableBody(this, true);

    protected internal override void OnDisable() => Anchor?.World.EnableBody(this, false);

    protected internal override void OnDestroy() => Anchor?.World.DestroyBody(this);

    /// <summary>Copies the settings made before the body existed into its new Aether body.</summary>
    internal void Configure(AetherBody body)
    {
        body.BodyType = type.ToAether();
        body.SleepingAllowed = sleepingAllowed;
        body.IsBullet = isBullet;
        body.FixedRotation = fixedRotation;
        body.IgnoreGravity = !useGravity;
        body.LinearDamping = linearDamping;
        body.AngularDamping = angularDamping;
        body.LinearVelocity = velocity.ToAether();
        body.AngularVelocity = angularVelocity * AetherConvert.DegToRad;
    }
}
