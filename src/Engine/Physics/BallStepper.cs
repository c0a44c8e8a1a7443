using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Engine.Physics;

/// <summary>
/// Moves lone balls without Aether: a dynamic body whose one collider is a frictionless, fully elastic circle on its
/// centre, pushed and pulled by nothing, on a layer that meets only still shapes (static boxes and circles).
/// Such a ball needs no solver: it is swept along its velocity through the cells of <see cref="StillShapes"/>, and at
/// the earliest touch it is reflected about the surface normal (a face's, or the line from a corner or circle centre)
/// with its speed kept exactly, and carried on for the rest of the step, up to <see cref="MaxImpacts"/> times.
/// Ties between shapes touched at the same moment go to the one made first. The shapes are exact: no skin.
/// While a ball is stepped here its Aether body is disabled (no proxies, no contacts) but keeps its pose and
/// velocity, so the body's properties read as usual; queries do not see such balls.
/// Contacts: an enter on every impact, its exit at the start of the next step; triggers by overlap at the end of
/// the step. Balls are taken in the order their colliders were made, impacts in the order they happen, so the
/// contacts of a step come in the same order every run. Only basic float operations and square roots are used.
/// </summary>
internal sealed class BallStepper
{
    /// <summary>Impacts one ball may have in one step; a ball wedged beyond that waits where it is for the next step.</summary>
    public const int MaxImpacts = 8;

    readonly CollisionMatrix matrix;
    readonly ContactQueue contacts;
    readonly StillShapes still = new();
    readonly List<Anchor> balls = new();
    readonly List<Collider> overlapping = new();
    int[] found = new int[32];

    public BallStepper(CollisionMatrix matrix, ContactQueue contacts)
    {
        this.matrix = matrix;
        this.contacts = contacts;
    }

    /// <summary>Balls stepped here now.</summary>
    public int Count => balls.Count;

    /// <summary>Non-static bodies left to Aether in the last classification.</summary>
    public int OthersAwake { get; private set; }

    /// <summary>A still collider came, went, moved or changed: the cells are built anew before the next step.</summary>
    public void ShapesChanged() => still.Dirty = true;

    /// <summary>Hands each body to this stepper or to Aether, by what it is and what its layer meets.</summary>
    public void Classify(List<Anchor> anchors, bool hasGravity)
    {
        uint moving = 0, lone = 0;
        int others = 0;
        foreach (var a in anchors)
        {
            a.Candidate = false;
            if (a.Component == null || (!a.Fast && !a.Aether.Enabled) || a.Aether.BodyType == AetherBodyType.Static) continue;
            bool candidate = IsCandidate(a, hasGravity);
            a.Candidate = candidate;
            uint bits = 0;
            foreach (var c in a.Colliders)
                if (c.Fixture != null) bits |= 1u << c.FixtureLayer;
            if (candidate) lone |= bits;
            else moving |= bits;
        }
        foreach (var a in anchors)
        {
            if (a.Component == null) continue;
            bool fast = a.Candidate && (matrix.MaskOf(a.Colliders[0].FixtureLayer) & (moving | lone)) == 0;
            if (fast != a.Fast)
            {
                if (fast) Take(a);
                else Release(a, enableAether: true);
            }
            if (!fast && a.Aether.Enabled && a.Aether.Awake && a.Aether.BodyType != AetherBodyType.Static) others++;
        }
        OthersAwake = others;
    }

    static bool IsCandidate(Anchor a, bool hasGravity)
    {
        var body = a.Component!;
        if (body.HasMove || a.HasForce || !body.IsActiveAndEnabled) return false;
        var aether = a.Aether;
        if (aether.BodyType != AetherBodyType.Dynamic || aether.AngularVelocity != 0 || aether.LinearDamping != 0) return false;
        if (hasGravity && !aether.IgnoreGravity) return false;
        if (a.Colliders.Count != 1 || a.Colliders[0].Fixture is not { IsSensor: false } fixture) return false;
        // Mixed with any other collider, these give friction 0 and restitution 1: a plain reflection.
        if (fixture.Restitution != 1 || fixture.Friction != 0) return false;
        return fixture.Shape is CircleShape circle && circle.Position.X == 0 && circle.Position.Y == 0;
    }

    void Take(Anchor a)
    {
        a.Fast = true;
        a.Aether.Enabled = false; // Aether ends its contacts (their exits are queued) and drops its proxies
        // Kept in the order the colliders were made; a ball launched now is usually the newest.
        int id = a.Colliders[0].Id, lo = 0, hi = balls.Count;
        if (hi > 0 && balls[hi - 1].Colliders[0].Id < id) lo = hi;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (balls[mid].Colliders[0].Id < id) lo = mid + 1;
            else hi = mid;
        }
        balls.Insert(lo, a);
    }

    /// <summary>Gives a ball back to Aether (or to nobody, when its body is switched off): its contacts end.</summary>
    public void Release(Anchor a, bool enableAether)
    {
        if (!a.Fast) return;
        a.Fast = false;
        if (a.Colliders.Count > 0) EndContacts(a, a.Colliders[0]);
        balls.Remove(a);
        if (enableAether) a.Aether.Enabled = true;
    }

    void EndContacts(Anchor a, Collider c)
    {
        var velocity = a.Aether.LinearVelocity.ToNumerics();
        if (a.Touching is { Count: > 0 } touching)
        {
            foreach (var other in touching) contacts.AddCollision(enter: false, other, c, default, default, -velocity);
            touching.Clear();
        }
        if (a.Sensors is { Count: > 0 } sensors)
        {
            foreach (var other in sensors) contacts.AddTrigger(enter: false, other, c);
            sensors.Clear();
        }
    }

    public void Step(float dt, List<Anchor> anchors)
    {
        if (balls.Count == 0) return;
        if (still.Dirty) still.Rebuild(anchors);
        foreach (var a in balls) StepBall(a, dt);
    }

    void StepBall(Anchor a, float dt)
    {
        var collider = a.Colliders[0];
        var body = a.Aether;
        var v = body.LinearVelocity.ToNumerics();
        if (a.Touching is { Count: > 0 } touching)
        {
            foreach (var other in touching) contacts.AddCollision(enter: false, other, collider, default, default, -v);
            touching.Clear();
        }
        if (v.X == 0 && v.Y == 0) return;

        var p = body.Position.ToNumerics();
        float r = ((CircleShape)collider.Fixture!.Shape).Radius;
        uint mask = matrix.MaskOf(collider.FixtureLayer);
        float speed = v.Length();
        float left = 1;
        for (int impacts = 0; ; impacts++)
        {
            var delta = v * (dt * left);
            if (impacts == MaxImpacts) break;
            if (!Earliest(p, delta, r, mask, out float t, out var normal, out var point, out var other))
            {
                p += delta;
                break;
            }
            p += delta * t;
            contacts.AddCollision(enter: true, other!, collider, point, normal, -v);
            (a.Touching ??= new List<Collider>(2)).Add(other!);
            v -= 2 * Vector2.Dot(v, normal) * normal;
            float now = v.Length();
            if (now != speed && now > 0) v *= speed / now;
            left *= 1 - t;
        }
        var at = p.ToAether();
        body.SetTransformIgnoreContacts(ref at, body.Rotation);
        body.LinearVelocity = v.ToAether();
        if ((mask & still.SensorLayers) != 0 || a.Sensors is { Count: > 0 }) Overlaps(a, collider, p, r, mask & still.SensorLayers);
    }

    /// <summary>The first still solid the circle touches on its way, if any, with the normal at the touch and the point on the shape.</summary>
    bool Earliest(Vector2 p, Vector2 delta, float r, uint mask, out float best, out Vector2 bestNormal, out Vector2 bestPoint, out Collider? bestCollider)
    {
        best = float.MaxValue;
        bestNormal = bestPoint = default;
        bestCollider = null;
        int bestId = int.MaxValue;
        var reach = new Vector2(r);
        int n = still.Gather(Vector2.Min(p, p + delta) - reach, Vector2.Max(p, p + delta) + reach, mask, ref found);
        for (int k = 0; k < n; k++)
        {
            ref var s = ref still[found[k]];
            if (s.IsSensor) continue;
            bool hit = s.IsCircle
                ? SweepCircle(s.Centre, s.Radius, p, delta, r, out float t, out var normal, out var point)
                : SweepPolygon(still.Corners(s), still.Normals(s), p, delta, r, out t, out normal, out point);
            if (!hit || t > best || (t == best && s.Id >= bestId)) continue;
            best = t;
            bestId = s.Id;
            bestNormal = normal;
            bestPoint = point;
            bestCollider = s.Collider;
        }
        return bestCollider != null;
    }

    /// <summary>
    /// A circle of radius <paramref name="r"/> from <paramref name="p"/> by <paramref name="delta"/> against a circle.
    /// One already overlapping hits at once if it moves further in, and passes if it moves out.
    /// </summary>
    public static bool SweepCircle(Vector2 centre, float radius, Vector2 p, Vector2 delta, float r, out float t, out Vector2 normal, out Vector2 point)
    {
        t = 0;
        normal = point = default;
        float reach = radius + r;
        var s = p - centre;
        float c = Vector2.Dot(s, s) - reach * reach;
        if (c < 0)
        {
            float d = MathF.Sqrt(Vector2.Dot(s, s));
            normal = d > 0 ? s / d : new Vector2(0, 1);
            if (Vector2.Dot(delta, normal) >= 0) return false;
            point = centre + normal * radius;
            return true;
        }
        float a = Vector2.Dot(delta, delta);
        float b = Vector2.Dot(s, delta);
        if (a <= 0 || b >= 0) return false;
        float disc = b * b - a * c;
        if (disc < 0) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0) t = 0;
        if (t > 1) return false;
        normal = (s + delta * t) / reach;
        point = centre + normal * radius;
        return true;
    }

    /// <summary>
    /// The same against a convex polygon (corners counter-clockwise, outward normals of each edge from it to the next):
    /// the centre against the polygon grown by r, its faces pushed out and a round cap on every corner.
    /// </summary>
    public static bool SweepPolygon(ReadOnlySpan<Vector2> v, ReadOnlySpan<Vector2> normals, Vector2 p, Vector2 delta, float r,
        out float t, out Vector2 normal, out Vector2 point)
    {
        t = 0;
        normal = point = default;
        if (Closest(v, normals, p, out float distance, out var away, out var onShape) < r)
        {
            // Already touching deeper than it should (a shape that moved onto it, or rounding): in hits, out passes.
            if (Vector2.Dot(delta, away) >= 0) return false;
            normal = away;
            point = onShape;
            return true;
        }
        _ = distance;
        float best = float.MaxValue;
        int n = v.Length;
        for (int i = 0; i < n; i++)
        {
            var a = v[i];
            var outward = normals[i];
            float approach = Vector2.Dot(delta, outward);
            if (approach < 0)
            {
                float ti = (r - Vector2.Dot(outward, p - a)) / approach;
                if (ti >= 0 && ti <= 1 && ti < best)
                {
                    var touch = p + delta * ti - outward * r;
                    var edge = v[i + 1 == n ? 0 : i + 1] - a;
                    float along = Vector2.Dot(touch - a, edge);
                    if (along >= 0 && along <= Vector2.Dot(edge, edge))
                    {
                        best = ti;
                        normal = outward;
                        point = touch;
                    }
                }
            }
            if (RayCircle(p, delta, a, r, out float tc) && tc < best)
            {
                best = tc;
                normal = (p + delta * tc - a) / r;
                point = a;
            }
        }
        if (best > 1) return false;
        t = best;
        return true;
    }

    /// <summary>
    /// Distance from a point to a convex polygon (negative inside: minus the depth below the nearest face), the
    /// direction from the shape to the point, and the nearest point of the shape.
    /// </summary>
    public static float Closest(ReadOnlySpan<Vector2> v, ReadOnlySpan<Vector2> normals, Vector2 p, out float distance, out Vector2 away, out Vector2 onShape)
    {
        int n = v.Length;
        int face = 0;
        float separation = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            float s = Vector2.Dot(normals[i], p - v[i]);
            if (s > separation)
            {
                separation = s;
                face = i;
            }
        }
        var a = v[face];
        var b = v[face + 1 == n ? 0 : face + 1];
        if (separation <= 0)
        {
            away = normals[face];
            onShape = p - away * separation;
            return distance = separation;
        }
        var toA = p - a;
        var toB = p - b;
        var corner = Vector2.Dot(toA, b - a) <= 0 ? a : Vector2.Dot(toB, a - b) <= 0 ? b : (Vector2?)null;
        if (corner is { } c)
        {
            var d = p - c;
            distance = MathF.Sqrt(Vector2.Dot(d, d));
            away = distance > 0 ? d / distance : normals[face];
            onShape = c;
            return distance;
        }
        away = normals[face];
        onShape = p - away * separation;
        return distance = separation;
    }

    /// <summary>Where a point moving from <paramref name="p"/> by <paramref name="delta"/> enters a circle, as a fraction in [0, 1].</summary>
    static bool RayCircle(Vector2 p, Vector2 delta, Vector2 centre, float radius, out float t)
    {
        t = 0;
        var s = p - centre;
        float a = Vector2.Dot(delta, delta);
        float b = Vector2.Dot(s, delta);
        float c = Vector2.Dot(s, s) - radius * radius;
        if (a <= 0 || c < 0 || b >= 0) return false;
        float disc = b * b - a * c;
        if (disc < 0) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0 && t <= 1;
    }

    /// <summary>Triggers the ball overlaps where the step left it: new ones enter, those left behind exit.</summary>
    void Overlaps(Anchor a, Collider collider, Vector2 p, float r, uint sensorMask)
    {
        overlapping.Clear();
        if (sensorMask != 0)
        {
            var reach = new Vector2(r);
            int n = still.Gather(p - reach, p + reach, sensorMask, ref found);
            for (int k = 0; k < n; k++)
            {
                ref var s = ref still[found[k]];
                if (!s.IsSensor) continue;
                bool inside = s.IsCircle
                    ? Vector2.DistanceSquared(p, s.Centre) < (s.Radius + r) * (s.Radius + r)
                    : Closest(still.Corners(s), still.Normals(s), p, out _, out _, out _) < r;
                if (inside) overlapping.Add(s.Collider);
            }
            if (overlapping.Count > 1) overlapping.Sort(static (x, y) => x.Id.CompareTo(y.Id));
        }
        var before = a.Sensors ??= new List<Collider>(2);
        foreach (var other in before)
            if (!overlapping.Contains(other)) contacts.AddTrigger(enter: false, other, collider);
        foreach (var other in overlapping)
            if (!before.Contains(other)) contacts.AddTrigger(enter: true, other, collider);
        before.Clear();
        before.AddRange(overlapping);
    }
}
