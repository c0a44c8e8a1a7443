using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics;

/// <summary>
/// Exact sweeps of a circle against a circle or a convex polygon: the moving centre is a ray against the
/// shape grown by the circle's radius (for a polygon, its edges pushed out plus a round cap on every corner).
/// Aether's own time of impact stops a slop short of the surface, too loose for an aim line.
/// </summary>
internal static class ShapeCast
{
    /// <summary>
    /// Sweeps a circle of <paramref name="radius"/> from <paramref name="start"/> by <paramref name="delta"/>.
    /// On a hit gives the fraction of the sweep, the surface normal and the touching point on the shape.
    /// A circle that overlaps the shape at the start does not hit it; <paramref name="overlapping"/> tells that case.
    /// </summary>
    public static bool Sweep(Shape shape, ref ATransform xf, Vector2 start, Vector2 delta, float radius,
        out float fraction, out Vector2 normal, out Vector2 point) =>
        Sweep(shape, ref xf, start, delta, radius, out fraction, out normal, out point, out _);

    public static bool Sweep(Shape shape, ref ATransform xf, Vector2 start, Vector2 delta, float radius,
        out float fraction, out Vector2 normal, out Vector2 point, out bool overlapping)
    {
        fraction = 0;
        normal = point = default;
        overlapping = false;
        switch (shape)
        {
            case CircleShape circle:
            {
                var centre = ATransform.Multiply(circle.Position, ref xf).ToNumerics();
                float reach = circle.Radius + radius;
                overlapping = Vector2.DistanceSquared(start, centre) < reach * reach;
                if (overlapping) return false;
                if (!RayCircle(start, delta, centre, reach, out fraction)) return false;
                normal = Vector2.Normalize(start + delta * fraction - centre);
                point = centre + normal * circle.Radius;
                return true;
            }
            case PolygonShape polygon:
                return SweepPolygon(polygon, ref xf, start, delta, radius, out fraction, out normal, out point, out overlapping);
            default:
                overlapping = true; // a shape we cannot sweep: callers must not assume the way is clear
                return false;
        }
    }

    static bool SweepPolygon(PolygonShape polygon, ref ATransform xf, Vector2 start, Vector2 delta, float radius,
        out float fraction, out Vector2 normal, out Vector2 point, out bool overlapping)
    {
        fraction = float.MaxValue;
        normal = point = default;
        int n = polygon.Vertices.Count;
        Span<Vector2> v = stackalloc Vector2[n];
        for (int i = 0; i < n; i++) v[i] = ATransform.Multiply(polygon.Vertices[i], ref xf).ToNumerics();

        overlapping = DistanceTo(v, start) < radius;
        if (overlapping) return false;

        for (int i = 0; i < n; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % n];
            var edge = b - a;
            float length = edge.Length();
            if (length <= 0) continue;
            var outward = new Vector2(edge.Y, -edge.X) / length; // counter-clockwise corners: outward is to the right
            float approach = Vector2.Dot(delta, outward);
            if (approach < 0)
            {
                float t = (Vector2.Dot(outward, a) + radius - Vector2.Dot(outward, start)) / approach;
                if (t >= 0 && t <= 1 && t < fraction)
                {
                    var touch = start + delta * t - outward * radius;
                    float along = Vector2.Dot(touch - a, edge) / (length * length);
                    if (along >= 0 && along <= 1)
                    {
                        fraction = t;
                        normal = outward;
                        point = touch;
                    }
                }
            }
            if (RayCircle(start, delta, a, radius, out float tc) && tc < fraction)
            {
                fraction = tc;
                normal = Vector2.Normalize(start + delta * tc - a);
                point = a;
            }
        }
        return fraction <= 1;
    }

    /// <summary>
    /// Whether a circle of <paramref name="radius"/> moving from <paramref name="from"/> to <paramref name="to"/> may
    /// touch a box: its path against the box grown by the radius. The grown box is a little larger than the rounded
    /// one near its corners, which only errs towards yes.
    /// </summary>
    public static bool MayMeet(AVector2 from, AVector2 to, float radius, ref AABB box)
    {
        float t0 = 0, t1 = 1;
        return Clip(from.X, to.X - from.X, box.LowerBound.X - radius, box.UpperBound.X + radius, ref t0, ref t1)
            && Clip(from.Y, to.Y - from.Y, box.LowerBound.Y - radius, box.UpperBound.Y + radius, ref t0, ref t1);
    }

    // One slab of a segment-against-box clip: narrows [t0, t1] to where start + t·delta lies within [min, max].
    static bool Clip(float start, float delta, float min, float max, ref float t0, ref float t1)
    {
        if (delta == 0) return start >= min && start <= max;
        float a = (min - start) / delta, b = (max - start) / delta;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    /// <summary>Where a point moving from <paramref name="start"/> by <paramref name="delta"/> enters a circle, as a fraction in [0, 1].</summary>
    static bool RayCircle(Vector2 start, Vector2 delta, Vector2 centre, float radius, out float fraction)
    {
        fraction = 0;
        var s = start - centre;
        float a = Vector2.Dot(delta, delta);
        float b = Vector2.Dot(s, delta);
        float c = Vector2.Dot(s, s) - radius * radius;
        if (a <= 0 || c < 0) return false;
        float disc = b * b - a * c;
        if (disc < 0) return false;
        float t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0 || t > 1) return false;
        fraction = t;
        return true;
    }

    /// <summary>Distance from a point to a convex polygon; 0 inside.</summary>
    static float DistanceTo(ReadOnlySpan<Vector2> v, Vector2 p)
    {
        int n = v.Length;
        bool inside = true;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var a = v[i];
            var edge = v[(i + 1) % n] - a;
            if (edge.Y * (p.X - a.X) - edge.X * (p.Y - a.Y) > 0) inside = false;
            float t = Math.Clamp(Vector2.Dot(p - a, edge) / MathF.Max(edge.LengthSquared(), 1e-12f), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + edge * t));
        }
        return inside ? 0 : best;
    }
}
