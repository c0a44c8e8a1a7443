using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Engine.Physics;

/// <summary>
/// Brings a ball's first impact of the step forward to the start of the step, where Aether's ordinary solver
/// handles it, instead of its continuous collision. Aether resolves each impact found by time of impact on its
/// own: it scans every contact in the world for the earliest one, solves that pair, and scans again, so a step in
/// which hundreds of balls bounce costs impacts × contacts. Here each ball (a lone circle centred on a dynamic body
/// that nothing pushes or pulls) is swept along its velocity against the still shapes it collides with; if it would
/// hit one at a fraction t of the step, it is placed where it touches and its velocity is scaled by 1 − t for this
/// step, so the solver bounces it and carries it on for exactly the rest of the step; the speed is given back
/// afterwards. Impacts this cannot see (a second one in the same step, moving obstacles, an impact right at the
/// end of the step) are left to Aether's continuous collision as before.
/// A ball that already overlaps a shape, or whose sweep passes a moving body, is left alone.
/// </summary>
internal sealed class ImpactSweep
{
    // Impacts later than this in the step stay with Aether: scaling the velocity far down would cost precision.
    const float LatestFraction = 0.9f;
    const float EarliestFraction = 1e-3f;

    // Where the ball is placed: just off a polygon's surface, which is inside the skin Aether pads polygons with
    // (0.01), so the contact counts as touching; a hair into a circle, which has no skin.
    const float PolygonStandOff = 0.001f;
    const float CircleStandOff = -0.001f;

    readonly LayeredBroadPhase broadPhase;
    readonly CollisionMatrix matrix;
    readonly List<Anchor> swept = new();
    readonly BroadPhaseQueryCallback onCandidate;

    // The sweep in progress.
    nkast.Aether.Physics2D.Dynamics.Body? ball;
    Vector2 start, delta;
    float radius, best;
    Vector2 bestNormal;
    bool bestIsCircle;
    int bestId;
    bool blocked;
    bool anyNear;

    public ImpactSweep(LayeredBroadPhase broadPhase, CollisionMatrix matrix)
    {
        this.broadPhase = broadPhase;
        this.matrix = matrix;
        onCandidate = OnCandidate;
    }

    public int Count => swept.Count;

    /// <summary>Sweeps every eligible ball; returns one that was moved, if any.</summary>
    public Anchor? Run(List<Anchor> anchors, float dt, bool hasGravity)
    {
        swept.Clear();
        foreach (var anchor in anchors)
        {
            if (anchor.Component is not { HasMove: false } || anchor.HasForce) continue;
            var body = anchor.Aether;
            if (!body.Enabled || !body.Awake || body.BodyType != AetherBodyType.Dynamic || body.FixtureList.Count != 1) continue;
            if ((hasGravity && !body.IgnoreGravity) || body.LinearDamping != 0) continue;
            var fixture = body.FixtureList[0];
            if (fixture.IsSensor || fixture.Shape is not CircleShape circle || circle.Position.X != 0 || circle.Position.Y != 0) continue;
            if (fixture.Tag is not Collider collider) continue;

            var velocity = body.LinearVelocity.ToNumerics();
            ball = body;
            start = body.Position.ToNumerics();
            delta = velocity * dt;
            radius = circle.Radius;
            best = float.MaxValue;
            bestId = int.MaxValue;
            blocked = anyNear = false;
            // Looked for with the broad phase's margin, so "nothing near" means just what its pairing would find.
            broadPhase.QueryPath(onCandidate, start.ToAether(), (start + delta).ToAether(), radius + LayeredBroadPhase.Margin / 2,
                matrix.MaskOf(collider.FixtureLayer));
            ball = null;
            if (!anyNear)
            {
                // Nothing on its way: it flies straight through the step, and pairing it afterwards would find nothing.
                if (fixture.ProxyCount == 1) broadPhase.MarkClear(fixture.Proxies[0].ProxyId);
                continue;
            }
            if (blocked || best < EarliestFraction || best > LatestFraction) continue;
            // Aether does not bounce approaches under 1 unit/s; scaled down this far, the step would slide instead.
            if (-Vector2.Dot(velocity, bestNormal) * (1 - best) <= BounceKeeper.AetherThreshold) continue;

            var place = start + delta * best + bestNormal * (bestIsCircle ? CircleStandOff : PolygonStandOff);
            var aetherPlace = place.ToAether();
            body.SetTransformIgnoreContacts(ref aetherPlace, body.Rotation);
            anchor.SweepScale = 1 - best;
            body.LinearVelocity = (velocity * anchor.SweepScale).ToAether();
            body.AngularVelocity *= anchor.SweepScale; // the solver couples the two through friction
            swept.Add(anchor);
        }
        return swept.Count > 0 ? swept[^1] : null;
    }

    bool OnCandidate(int proxyId)
    {
        var fixture = broadPhase.GetProxy(proxyId).Fixture;
        var other = fixture.Body;
        if (other == ball) return true;
        anyNear = true;
        if (fixture.IsSensor) return true;
        if (other.BodyType == AetherBodyType.Dynamic
            || (other.BodyType == AetherBodyType.Kinematic && (other.LinearVelocity.X != 0 || other.LinearVelocity.Y != 0 || other.AngularVelocity != 0)))
        {
            blocked = true; // something that moves may be in the way: Aether will see to it
            return false;
        }
        var xf = other.GetTransform();
        if (ShapeCast.Sweep(fixture.Shape, ref xf, start, delta, radius, out float t, out var normal, out _, out bool overlapping))
        {
            // Two shapes met at the same moment (a seam between blocks): the one made first, whatever order the tree gives.
            int id = fixture.Tag is Collider c ? c.Id : int.MaxValue;
            if (t < best || (t == best && id < bestId))
            {
                best = t;
                bestId = id;
                bestNormal = normal;
                bestIsCircle = fixture.Shape is CircleShape;
            }
        }
        else if (overlapping)
        {
            blocked = true;
            return false;
        }
        return true;
    }

    /// <summary>After the step: gives the swept balls their full speed back.</summary>
    public void Restore()
    {
        foreach (var anchor in swept)
        {
            var body = anchor.Aether;
            if (body.World != null && body.BodyType == AetherBodyType.Dynamic)
            {
                body.LinearVelocity = (body.LinearVelocity.ToNumerics() / anchor.SweepScale).ToAether();
                body.AngularVelocity /= anchor.SweepScale;
            }
            anchor.SweepScale = 1;
        }
        swept.Clear();
        broadPhase.ForgetClear();
    }
}
