using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Engine.Physics;

/// <summary>
/// Contacts noted while Aether steps (its callbacks must not run game code: the world is locked then)
/// and handed to the components after the step. Game code may destroy or disable anything while they are
/// handed out; a side whose collider has left the simulation by its turn gets nothing, and exits caused
/// during delivery are delivered in the same pass.
/// </summary>
internal sealed class ContactQueue
{
    enum Kind : byte { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    struct Entry
    {
        public Kind Kind;
        public Collider A, B;
        public int PointCount;
        public Vector2 Point0, Point1;
        public Vector2 Normal;            // from A towards B
        public Vector2 RelativeVelocity;  // A's velocity minus B's
    }

    const int MaxRounds = 8;

    List<Entry> pending = new();
    List<Entry> delivering = new();
    readonly List<Component> receivers = new();

    public int Count => pending.Count;

    public bool OnBegin(AetherContact contact)
    {
        Record(contact, enter: true);
        return true;
    }

    public void OnEnd(AetherContact contact) => Record(contact, enter: false);

    public void Clear() => pending.Clear();

    void Record(AetherContact contact, bool enter)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return;
        bool trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
        var entry = new Entry
        {
            Kind = trigger ? (enter ? Kind.TriggerEnter : Kind.TriggerExit) : (enter ? Kind.CollisionEnter : Kind.CollisionExit),
            A = a,
            B = b,
        };
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        if (!trigger)
        {
            var at = bodyA.WorldCenter;
            if (enter && contact.Manifold.PointCount > 0)
            {
                contact.GetWorldManifold(out var normal, out var points);
                entry.PointCount = contact.Manifold.PointCount;
                entry.Point0 = points[0].ToNumerics();
                entry.Point1 = entry.PointCount > 1 ? points[1].ToNumerics() : entry.Point0;
                entry.Normal = normal.ToNumerics();
                at = points[0];
            }
            entry.RelativeVelocity = (VelocityAt(bodyA, at) - VelocityAt(bodyB, at)).ToNumerics();
        }
        pending.Add(entry);
    }

    /// <summary>A contact seen outside Aether (a ball stepped by <see cref="BallStepper"/>): normal from A towards B, velocity A's minus B's.</summary>
    public void AddCollision(bool enter, Collider a, Collider b, Vector2 point, Vector2 normal, Vector2 relativeVelocity) =>
        pending.Add(new Entry
        {
            Kind = enter ? Kind.CollisionEnter : Kind.CollisionExit,
            A = a,
            B = b,
            PointCount = enter ? 1 : 0,
            Point0 = point,
            Point1 = point,
            Normal = normal,
            RelativeVelocity = relativeVelocity,
        });

    public void AddTrigger(bool enter, Collider a, Collider b) =>
        pending.Add(new Entry { Kind = enter ? Kind.TriggerEnter : Kind.TriggerExit, A = a, B = b });

    // A ball whose impact was brought forward flies at a scaled velocity for one step; report the real one.
    static nkast.Aether.Physics2D.Common.Vector2 VelocityAt(AetherBody body, nkast.Aether.Physics2D.Common.Vector2 point)
    {
        var v = body.GetLinearVelocityFromWorldPoint(ref point);
        return body.Tag is Anchor { SweepScale: not 1f } a ? v * (1f / a.SweepScale) : v;
    }

    public void Deliver()
    {
        for (int round = 0; round < MaxRounds && pending.Count > 0; round++)
        {
            (pending, delivering) = (delivering, pending);
            foreach (var e in delivering)
            {
                DeliverSide(e, sideA: true);
                DeliverSide(e, sideA: false);
            }
            delivering.Clear();
        }
        // Handlers that keep causing exits of exits would loop; what is left waits for the next step.
    }

    void Gather(Node node)
    {
        foreach (var c in node.components)
            if ((c.hooks & HookTable.Hooks.Contacts) != 0) receivers.Add(c);
    }

    void DeliverSide(in Entry e, bool sideA)
    {
        var self = sideA ? e.A : e.B;
        var other = sideA ? e.B : e.A;
        if (self.NodeOrNull is not { } node) return;

        // A snapshot: handlers may add or remove components while it is walked.
        receivers.Clear();
        Gather(node);
        var bodyNode = self.AttachedBody?.NodeOrNull;
        if (bodyNode != null && bodyNode != node) Gather(bodyNode);
        if (receivers.Count == 0 || !self.IsActiveAndEnabled) return;

        Collision collision = default;
        if (e.Kind is Kind.CollisionEnter or Kind.CollisionExit)
            collision = new Collision(self, other, e.PointCount, e.Point0, e.Point1,
                sideA ? -e.Normal : e.Normal, sideA ? e.RelativeVelocity : -e.RelativeVelocity);

        foreach (var c in receivers)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (e.Kind)
                {
                    case Kind.CollisionEnter when c is ICollisionEnter r: r.OnCollisionEnter(collision); break;
                    case Kind.CollisionExit when c is ICollisionExit r: r.OnCollisionExit(collision); break;
                    case Kind.TriggerEnter when c is ITriggerEnter r: r.OnTriggerEnter(other); break;
                    case Kind.TriggerExit when c is ITriggerExit r: r.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name} on {c.NodeOrNull?.Name}: {ex}");
            }
        }
    }
}
