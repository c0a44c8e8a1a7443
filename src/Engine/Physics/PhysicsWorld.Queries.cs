using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

// Casts and point queries. They see colliders where the last physics step (or SyncTransforms) left them.
// A cast reports the surfaces it enters: a shape that already holds the ray's start, or already overlaps the
// circle at its start, is not hit. Masks select layers by bit; triggers are hit unless ignoreTriggers is set.
public sealed partial class PhysicsWorld
{
    /// <summary>How far an unbounded cast reaches; the playfield is a few tens of units at most.</summary>
    public const float MaxCastDistance = 10_000f;

    readonly List<RaycastHit> hitList = new();
    BroadPhaseRayCastCallback? rayCallback;
    BroadPhaseQueryCallback? pointCallback;
    BroadPhaseQueryCallback? circleCallback;
    uint queryMask;
    bool queryIgnoresTriggers;
    bool queryFirstOnly;
    Vector2 castStart, castDelta;
    float castLength, castRadius;
    Collider? pointHit;
    Vector2 queryPoint;

    /// <summary>The first collider along the ray from <paramref name="origin"/>.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit hit, int layerMask = AllLayers, bool ignoreTriggers = false)
    {
        if (!Ray(origin, direction, distance, out var end)) { hit = default; return false; }
        return Linecast(origin, end, out hit, layerMask, ignoreTriggers);
    }

    /// <summary>Every collider along the ray, nearest first, as many as <paramref name="results"/> holds; returns the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, Span<RaycastHit> results, int layerMask = AllLayers, bool ignoreTriggers = false)
    {
        if (!Ray(origin, direction, distance, out var end)) return 0;
        return LinecastAll(origin, end, results, layerMask, ignoreTriggers);
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector2 start, Vector2 end, out RaycastHit hit, int layerMask = AllLayers, bool ignoreTriggers = false)
    {
        CastSegment(start, end, layerMask, ignoreTriggers, firstOnly: true);
        return TakeFirst(out hit);
    }

    public int LinecastAll(Vector2 start, Vector2 end, Span<RaycastHit> results, int layerMask = AllLayers, bool ignoreTriggers = false)
    {
        CastSegment(start, end, layerMask, ignoreTriggers, firstOnly: false);
        return TakeAll(results);
    }

    /// <summary>The first collider met by a circle of <paramref name="radius"/> moving from <paramref name="origin"/>.</summary>
    public bool CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, out RaycastHit hit, int layerMask = AllLayers, bool ignoreTriggers = false)
    {
        hit = default;
        if (!Ray(origin, direction, distance, out var end)) return false;
        CastCircle(origin, end, radius, layerMask, ignoreTriggers);
        return TakeFirst(out hit);
    }

    /// <summary>Every collider met by the moving circle, nearest first, as many as <paramref name="results"/> holds; returns the count.</summary>
    public int CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, Span<RaycastHit> results, int layerMask = AllLayers, bool ignoreTriggers = false)
    {
        if (!Ray(origin, direction, distance, out var end)) return 0;
        CastCircle(origin, end, radius, layerMask, ignoreTriggers);
        return TakeAll(results);
    }

    /// <summary>A collider whose shape holds the point (the earliest made, if several), or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = AllLayers, bool ignoreTriggers = false)
    {
        queryMask = (uint)layerMask;
        queryIgnoresTriggers = ignoreTriggers;
        queryPoint = point;
        pointHit = null;
        var box = new AABB(new AVector2(point.X, point.Y), 0, 0);
        broadPhase.Query(pointCallback ??= OnPointProxy, ref box, queryMask);
        return pointHit;
    }

    static bool Ray(Vector2 origin, Vector2 direction, float distance, out Vector2 end)
    {
        end = origin;
        float length = direction.Length();
        if (!(length > 0) || !(distance > 0)) return false;
        end = origin + direction / length * MathF.Min(distance, MaxCastDistance);
        return true;
    }

    void CastSegment(Vector2 start, Vector2 end, int layerMask, bool ignoreTriggers, bool firstOnly)
    {
        hitList.Clear();
        if (start == end) return;
        queryMask = (uint)layerMask;
        queryIgnoresTriggers = ignoreTriggers;
        queryFirstOnly = firstOnly;
        castStart = start;
        castDelta = end - start;
        castLength = castDelta.Length();
        var input = new RayCastInput { Point1 = start.ToAether(), Point2 = end.ToAether(), MaxFraction = 1 };
        broadPhase.RayCast(rayCallback ??= OnRayProxy, ref input, queryMask);
    }

    float OnRayProxy(ref RayCastInput input, int proxyId)
    {
        var proxy = broadPhase.GetProxy(proxyId);
        var fixture = proxy.Fixture;
        if (queryIgnoresTriggers && fixture.IsSensor) return -1;
        if (fixture.Tag is not Collider collider) return -1;
        if (!fixture.RayCast(out var output, ref input, proxy.ChildIndex)) return -1;
        float f = output.Fraction;
        var point = castStart + castDelta * f;
        hitList.Add(new RaycastHit(collider, point, output.Normal.ToNumerics(), f * castLength, f, point));
        // Clipping the ray to this hit makes the tree skip everything farther.
        return queryFirstOnly ? f : input.MaxFraction;
    }

    void CastCircle(Vector2 start, Vector2 end, float radius, int layerMask, bool ignoreTriggers)
    {
        hitList.Clear();
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius), "a radius is positive");
        queryMask = (uint)layerMask;
        queryIgnoresTriggers = ignoreTriggers;
        castStart = start;
        castDelta = end - start;
        castLength = castDelta.Length();
        castRadius = radius;
        var min = Vector2.Min(start, end) - new Vector2(radius);
        var max = Vector2.Max(start, end) + new Vector2(radius);
        var box = new AABB(min.ToAether(), max.ToAether());
        broadPhase.Query(circleCallback ??= OnCircleProxy, ref box, queryMask);
    }

    bool OnPointProxy(int proxyId)
    {
        var fixture = broadPhase.GetProxy(proxyId).Fixture;
        if (queryIgnoresTriggers && fixture.IsSensor) return true;
        if (fixture.Tag is not Collider collider) return true;
        var p = queryPoint.ToAether();
        if (!fixture.TestPoint(ref p)) return true;
        if (pointHit == null || collider.Id < pointHit.Id) pointHit = collider;
        return true;
    }

    bool OnCircleProxy(int proxyId)
    {
        var fixture = broadPhase.GetProxy(proxyId).Fixture;
        if (queryIgnoresTriggers && fixture.IsSensor) return true;
        if (fixture.Tag is not Collider collider) return true;
        var xf = fixture.Body.GetTransform();
        if (ShapeCast.Sweep(fixture.Shape, ref xf, castStart, castDelta, castRadius, out float t, out var normal, out var point))
            hitList.Add(new RaycastHit(collider, point, normal, t * castLength, t, castStart + castDelta * t));
        return true;
    }

    bool TakeFirst(out RaycastHit hit)
    {
        hit = default;
        if (hitList.Count == 0) return false;
        hit = hitList[0];
        for (int i = 1; i < hitList.Count; i++)
            if (Before(hitList[i], hit)) hit = hitList[i];
        return true;
    }

    int TakeAll(Span<RaycastHit> results)
    {
        hitList.Sort(static (a, b) => Before(a, b) ? -1 : Before(b, a) ? 1 : 0);
        int n = Math.Min(results.Length, hitList.Count);
        for (int i = 0; i < n; i++) results[i] = hitList[i];
        return n;
    }

    // Nearest first; equal distances in the order the colliders were made, so results never depend on the tree's shape.
    static bool Before(in RaycastHit a, in RaycastHit b) =>
        a.Fraction < b.Fraction || (a.Fraction == b.Fraction && a.Collider.Id < b.Collider.Id);
}
