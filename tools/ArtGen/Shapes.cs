/*
 * Builds pictures out of functions: a shape returns a signed distance for a point, negative
 * inside, zero on the edge and positive outside, and a paint returns a colour for a point. The
 * methods in S do no drawing; they return closures that can be nested, so a combined shape
 * evaluates its parts anew for each point asked. P works the same way for colours, with its
 * gradients reducing a point to one number t and leaving the colour to At. Coordinates are in
 * pixels with y growing downwards.
 */
using System.Numerics;

namespace Tiko.Tools.ArtGen;

/// <summary>Signed distance fields of the shapes we draw with, and the ways to combine them.</summary>
static class S
{
    /// <summary>Everywhere: for filling a whole area with a paint.</summary>
    public static readonly Sdf All = (_, _) => -1;

    public static Sdf Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        // A cheap ellipse distance: exact on the axes, close enough for anti-aliasing elsewhere.
        float nx = (x - cx) / rx, ny = (y - cy) / ry;
        // k is 1 on the edge, and the smaller radius turns it into a length. With radii 20 and 10,
        // a point 30 to the right of the centre has k = 1.5 and gets 5.
        float k = MathF.Sqrt(nx * nx + ny * ny);
        return (k - 1) * MathF.Min(rx, ry);
    };

    public static Sdf RoundRect(float x0, float y0, float x1, float y1, float r) => (x, y) =>
    {
        // The half sizes are reduced by r first, and subtracting r at the end pushes the edge back
        // out with round corners. The radius should therefore not exceed half the shorter side.
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hx = (x1 - x0) / 2 - r, hy = (y1 - y0) / 2 - r;
        float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
        return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    /// <summary>
    /// The radius is that of the stroke's midline: radius 22 and width 8 cover 18 to 26.
    /// </summary>
    public static Sdf Ring(float cx, float cy, float r, float width) => (x, y) =>
        MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - width / 2;

    /// <summary>A stroke between two points with round ends.</summary>
    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        // h is the nearest position along the segment, clamped so that the ends come out round.
        // The tiny term avoids 0 / 0 when both points coincide, which then gives a circle.
        float h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay + 1e-6f), 0, 1);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    };

    /// <summary>A stroke whose radius goes from ra at a to rb at b.</summary>
    public static Sdf Taper(float ax, float ay, float bx, float by, float ra, float rb) => (x, y) =>
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        float h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay + 1e-6f), 0, 1);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - (ra + (rb - ra) * h);
    };

    /// <summary>A convex or concave polygon (even-odd inside test, exact edge distance).</summary>
    public static Sdf Polygon(params Vector2[] v) => (x, y) =>
    {
        var p = new Vector2(x, y);
        // Works with squared distances and takes a single root at the end. Needs at least one
        // point, and neighbouring points must differ, or the edge's projection divides 0 by 0.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            // The sign flips for every edge crossed at the point's height. Pairing >= with <
            // counts a corner shared by two edges only once.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int points, float rotation = -MathF.PI / 2)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            // Outer and inner points alternate, so five points give ten corners 36 degrees apart.
            // The default rotation of -90 degrees puts the first tip at the top.
            float a = rotation + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return v;
    }

    public static Sdf Star(float cx, float cy, float outer, float inner, int points, float rotation = -MathF.PI / 2) =>
        Polygon(StarPoints(cx, cy, outer, inner, points, rotation));

    /// <summary>A star with rounded tips: the star shrunk and grown again.</summary>
    public static Sdf RoundStar(float cx, float cy, float outer, float inner, int points, float round) =>
        Grow(Star(cx, cy, outer - round, inner - round * 0.6f, points), round);

    public static Sdf RegularPolygon(float cx, float cy, float r, int sides, float rotation = -MathF.PI / 2) =>
        Polygon(Enumerable.Range(0, sides).Select(i => new Vector2(cx + r * MathF.Cos(rotation + i * 2 * MathF.PI / sides), cy + r * MathF.Sin(rotation + i * 2 * MathF.PI / sides))).ToArray());

    public static Sdf Heart(float cx, float cy, float size) => (x, y) =>
    {
        // The classic heart distance, in a frame where the heart spans about one unit.
        float px = MathF.Abs(x - cx) / size, py = (cy - y) / size + 0.55f;
        float d;
        // Above the line px + py = 1 the nearest edge is the round lobe. Below it, the nearest is
        // the notch at (0, 1) or the slanted side, and the sign of px - py tells inside from
        // outside.
        if (py + px > 1.0f) d = Len(px - 0.25f, py - 0.75f) - MathF.Sqrt(2) / 4;
        else d = MathF.Sqrt(MathF.Min(Dot2(px, py - 1.0f), Dot2(px - 0.5f * MathF.Max(px + py, 0), py - 0.5f * MathF.Max(px + py, 0)))) * MathF.Sign(px - py);
        return d * size;
    };

    /// <summary>
    /// The smallest distance wins, so a point inside any part is inside the whole. At least one
    /// shape is required.
    /// </summary>
    public static Sdf Union(params Sdf[] s) => (x, y) => { float d = s[0](x, y); for (int i = 1; i < s.Length; i++) d = MathF.Min(d, s[i](x, y)); return d; };
    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    /// <summary>
    /// Negating b swaps its inside and outside, so what remains is the part of a that lies outside
    /// b.
    /// </summary>
    public static Sdf Subtract(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), -b(x, y));
    public static Sdf Grow(Sdf a, float r) => (x, y) => a(x, y) - r;
    /// <summary>
    /// The line is centred on the edge, so a width of 7 reaches 3.5 to each side.
    /// </summary>
    public static Sdf Outline(Sdf a, float width) => (x, y) => MathF.Abs(a(x, y)) - width / 2;

    /// <summary>
    /// Where the distances differ by k or more this is a plain minimum. Where they are equal it
    /// goes k / 4 lower, filling the crease: 2 pixels for k = 8. k must not be 0.
    /// </summary>
    public static Sdf SmoothUnion(Sdf a, Sdf b, float k) => (x, y) =>
    {
        float d1 = a(x, y), d2 = b(x, y);
        float h = Math.Clamp(0.5f + 0.5f * (d2 - d1) / k, 0, 1);
        return d2 + (d1 - d2) * h - k * h * (1 - h);
    };

    /// <summary>The same shape turned by an angle about a point.</summary>
    public static Sdf Rotate(Sdf a, float cx, float cy, float angle) => (x, y) =>
    {
        // Turns the sampled point backwards rather than the shape forwards, hence the negative
        // angle. As y grows downwards, a positive angle looks clockwise.
        float c = MathF.Cos(-angle), s = MathF.Sin(-angle), dx = x - cx, dy = y - cy;
        return a(cx + dx * c - dy * s, cy + dx * s + dy * c);
    };

    public static Sdf Move(Sdf a, float dx, float dy) => (x, y) => a(x - dx, y - dy);

    static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);
    static float Dot2(float x, float y) => x * x + y * y;
}

/// <summary>Paints: flat colours and gradients.</summary>
static class P
{
    public static Paint Solid(Col c) => (_, _) => c;

    public static Paint Linear(float x0, float y0, float x1, float y1, params (float T, Col C)[] stops) => (x, y) =>
    {
        float dx = x1 - x0, dy = y1 - y0;
        // Projects the point onto the axis: 0 at the first end, 1 at the second, beyond that range
        // outside them. The two ends must differ.
        float t = ((x - x0) * dx + (y - y0) * dy) / (dx * dx + dy * dy);
        return At(stops, t);
    };

    public static Paint Vertical(float y0, float y1, Col top, Col bottom) => Linear(0, y0, 0, y1, (0, top), (1, bottom));

    public static Paint Radial(float cx, float cy, float r, params (float T, Col C)[] stops) => (x, y) =>
        At(stops, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r);

    /// <summary>Colours around a centre, for rainbow and swirl skins.</summary>
    public static Paint Conic(float cx, float cy, float turn, params (float T, Col C)[] stops) => (x, y) =>
    {
        // Atan2 gives -0.5 to 0.5 of a turn, and adding 1 keeps the remainder positive. Straight
        // up is -0.25, so 0.75 with no turn. The first and last stops meet at the wrap, so equal
        // colours there hide the seam.
        float a = (MathF.Atan2(y - cy, x - cx) / (2 * MathF.PI) + 1 + turn) % 1f;
        return At(stops, a);
    };

    /// <summary>
    /// Stops must be in ascending order and not empty. Values of t outside them take the nearest
    /// end's colour.
    /// </summary>
    public static Col At((float T, Col C)[] stops, float t)
    {
        if (t <= stops[0].T) return stops[0].C;
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].T)
            {
                // The earlier stops have been ruled out, so t lies above stop i - 1 and the
                // divisor is positive. With stops at 0, 0.5 and 1, t = 0.75 gives k = 0.5 between
                // the last two.
                float k = (t - stops[i - 1].T) / (stops[i].T - stops[i - 1].T);
                return Col.Lerp(stops[i - 1].C, stops[i].C, k);
            }
        return stops[^1].C;
    }
}
