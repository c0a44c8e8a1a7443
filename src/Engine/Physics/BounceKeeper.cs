using System.Numerics;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Engine.Physics;

/// <summary>
/// Keeps perfectly elastic bounces elastic. Aether's solver gets them wrong two ways, and a ball that must keep
/// its speed for hundreds of bounces notices both:
/// it makes contacts that close slower than a fixed 1 unit per second perfectly inelastic (a ball at speed 17
/// grazing a face at under 3.4° loses the normal part of its velocity and slides along it), and where a ball
/// meets two blocks in one step (a corner, a seam) each contact restores its own closing speed from before the
/// other acted, which adds speed, a few percent at a time.
/// Before the solver runs this notes, per dynamic body, its speed and whether every contact it has is elastic
/// (restitution 1 or more, no friction, against something that does not move) and any slow approach.
/// After the step it gives slow approaches the normal speed the restitution asks for, then brings the speed of a
/// body whose contacts were all elastic back to what it was. Bodies under gravity or damping are not rescaled.
/// </summary>
internal sealed class BounceKeeper
{
    /// <summary>Aether's own threshold (Settings.VelocityThreshold, a constant).</summary>
    public const float AetherThreshold = 1f;

    struct Approach
    {
        public AetherBody Body;
        public AetherBody Other;
        public Vector2 Normal;   // from the other body towards this one
        public float Speed;      // the separating speed wanted afterwards
    }

    readonly List<Approach> approaches = new();
    readonly List<Anchor> touched = new();
    int stamp;

    /// <summary>Approaches slower than this stick instead of bouncing, as in Aether; 0 bounces them all.</summary>
    public float Threshold { get; set; }

    /// <summary>Whether the world has gravity this step; bodies it pulls do not keep their speed.</summary>
    public bool HasGravity { get; set; }

    public void Begin() => stamp++;

    public void OnPreSolve(AetherContact contact)
    {
        if (contact.Manifold.PointCount == 0 || !contact.Enabled) return;
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        bool dynamicA = bodyA.BodyType == AetherBodyType.Dynamic;
        bool dynamicB = bodyB.BodyType == AetherBodyType.Dynamic;
        bool elastic = contact.Restitution >= 1f && contact.Friction == 0f && dynamicA != dynamicB
                       && IsStill(dynamicA ? bodyB : bodyA);
        if (dynamicA) Note(bodyA, elastic);
        if (dynamicB) Note(bodyB, elastic);

        float restitution = contact.Restitution;
        if (restitution <= 0 || dynamicA == dynamicB) return; // two dynamic bodies share the bounce; leave that to the solver
        contact.GetWorldManifold(out var aetherNormal, out var points);
        var point = points[0];
        var relative = (bodyB.GetLinearVelocityFromWorldPoint(ref point) - bodyA.GetLinearVelocityFromWorldPoint(ref point)).ToNumerics();
        var normal = aetherNormal.ToNumerics();
        float closing = -Vector2.Dot(relative, normal);
        if (closing <= Threshold || closing > AetherThreshold) return;

        approaches.Add(dynamicA
            ? new Approach { Body = bodyA, Other = bodyB, Normal = -normal, Speed = closing * restitution }
            : new Approach { Body = bodyB, Other = bodyA, Normal = normal, Speed = closing * restitution });
    }

    void Note(AetherBody body, bool elastic)
    {
        if (body.Tag is not Anchor anchor) return;
        if (anchor.KeepStamp != stamp)
        {
            anchor.KeepStamp = stamp;
            anchor.SpeedBefore = body.LinearVelocity.ToNumerics().Length();
            anchor.AllElastic = true;
            touched.Add(anchor);
        }
        if (!elastic) anchor.AllElastic = false;
    }

    static bool IsStill(AetherBody body) =>
        body.BodyType == AetherBodyType.Static || (body.LinearVelocity.X == 0 && body.LinearVelocity.Y == 0 && body.AngularVelocity == 0);

    /// <summary>Restores the separating speed of slow approaches, then the speed of bodies that bounced only elastically.</summary>
    public void Apply()
    {
        foreach (var a in approaches)
        {
            if (a.Body.World == null || !a.Body.Enabled || a.Body.BodyType != AetherBodyType.Dynamic) continue;
            var velocity = a.Body.LinearVelocity.ToNumerics();
            float separating = Vector2.Dot(velocity - a.Other.LinearVelocity.ToNumerics(), a.Normal);
            if (separating < a.Speed) a.Body.LinearVelocity = (velocity + (a.Speed - separating) * a.Normal).ToAether();
        }
        foreach (var anchor in touched)
        {
            var body = anchor.Aether;
            if (!anchor.AllElastic || !body.Enabled || body.BodyType != AetherBodyType.Dynamic || body.LinearDamping != 0
                || (HasGravity && !body.IgnoreGravity)) continue;
            var velocity = body.LinearVelocity.ToNumerics();
            float speed = velocity.Length();
            if (speed > 0 && speed != anchor.SpeedBefore) body.LinearVelocity = (velocity * (anchor.SpeedBefore / speed)).ToAether();
        }
        Clear();
    }

    public void Clear()
    {
        approaches.Clear();
        touched.Clear();
    }
}
