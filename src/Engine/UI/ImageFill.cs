using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>The geometry of partly filled images, in the image's local space.</summary>
internal static class ImageFill
{
    /// <summary>The filled part of a bar and its texture span (0..1 from the lower-left corner).</summary>
    public static (RectF Part, Vector2 Uv0, Vector2 Uv1) Linear(RectF rect, bool vertical, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        bool fromFar = origin == 1; // right, or top
        if (!vertical)
        {
            float w = rect.Width * amount;
            float x = fromFar ? rect.XMax - w : rect.X;
            return (new RectF(x, rect.Y, w, rect.Height),
                new Vector2(fromFar ? 1 - amount : 0, 0), new Vector2(fromFar ? 1 : amount, 1));
        }
        float h = rect.Height * amount;
        float y = fromFar ? rect.YMax - h : rect.Y;
        return (new RectF(rect.X, y, rect.Width, h),
            new Vector2(0, fromFar ? 1 - amount : 0), new Vector2(1, fromFar ? 1 : amount));
    }

    /// <summary>The filled sector as a counter-clockwise interval of angles [Low, Low + Sweep] in degrees.</summary>
    public static (float Low, float Sweep) Sector(int origin, bool clockwise, float amount)
    {
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = Math.Clamp(amount, 0f, 1f) * 360f;
        return (clockwise ? start - sweep : start, sweep);
    }

    /// <summary>The sector of a radial fill cut to the rectangle: a fan around the centre, which comes first.</summary>
    public static Vector2[] RadialPolygon(RectF rect, int origin, bool clockwise, float amount)
    {
        var (low, sweep) = Sector(origin, clockwise, amount);
        if (sweep <= 0) return Array.Empty<Vector2>();
        var centre = rect.Center;
        var angles = new List<float> { low };
        Span<Vector2> corners = stackalloc Vector2[]
        {
            new(rect.XMax, rect.YMax), new(rect.X, rect.YMax), new(rect.X, rect.Y), new(rect.XMax, rect.Y),
        };
        foreach (var c in corners)
        {
            float a = Degrees(c - centre);
            for (int k = -2; k <= 2; k++)
            {
                float ak = a + 360f * k;
                if (ak > low && ak < low + sweep) angles.Add(ak);
            }
        }
        angles.Sort();
        angles.Add(low + sweep);
        var points = new Vector2[angles.Count + 1];
        points[0] = centre;
        for (int i = 0; i < angles.Count; i++) points[i + 1] = OnBoundary(rect, angles[i]);
        return points;
    }

    /// <summary>
    /// The sector cut into vertical strips: for each strip, the parts of its centre line that lie in the sector.
    /// The line x = c meets every ray from the centre at most once, so its angle changes monotonically along it.
    /// </summary>
    public static IEnumerable<RectF> RadialColumns(RectF rect, int origin, bool clockwise, float amount, int columns)
    {
        var (low, sweep) = Sector(origin, clockwise, amount);
        if (sweep <= 0 || columns <= 0) yield break;
        if (sweep >= 360f)
        {
            yield return rect;
            yield break;
        }
        var centre = rect.Center;
        float step = rect.Width / columns;
        for (int i = 0; i < columns; i++)
        {
            float x0 = rect.X + i * step, x1 = x0 + step;
            float dx = (x0 + x1) / 2 - centre.X;
            if (MathF.Abs(dx) < 1e-4f) dx = 1e-4f;
            // Angles along the line, from its bottom end to its top end.
            float a0 = Degrees(new Vector2(dx, rect.Y - centre.Y));
            float a1 = Degrees(new Vector2(dx, rect.YMax - centre.Y));
            if (dx < 0)
            {
                // Left of the centre the angle runs from about 270 down to 90; keep it continuous.
                if (a0 < 0) a0 += 360f;
                if (a1 < 0) a1 += 360f;
            }
            float lo = MathF.Min(a0, a1), hi = MathF.Max(a0, a1);
            for (int k = -2; k <= 2; k++)
            {
                float s0 = MathF.Max(lo, low + 360f * k);
                float s1 = MathF.Min(hi, low + sweep + 360f * k);
                if (s1 <= s0) continue;
                float y0 = centre.Y + dx * MathF.Tan(s0 * MathF.PI / 180f);
                float y1 = centre.Y + dx * MathF.Tan(s1 * MathF.PI / 180f);
                float ya = Math.Clamp(MathF.Min(y0, y1), rect.Y, rect.YMax);
                float yb = Math.Clamp(MathF.Max(y0, y1), rect.Y, rect.YMax);
                if (yb > ya) yield return new RectF(x0, ya, x1 - x0, yb - ya);
            }
        }
    }

    static float Degrees(Vector2 v) => MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);

    static Vector2 OnBoundary(RectF rect, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float hx = rect.Width / 2, hy = rect.Height / 2;
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(d.Y);
        return rect.Center + d * MathF.Min(tx, ty);
    }
}
