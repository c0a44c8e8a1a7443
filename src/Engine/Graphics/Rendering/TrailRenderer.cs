using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// A fading ribbon behind a moving node: it remembers where the node was for <see cref="Time"/> game seconds
/// and narrows and fades toward the oldest point.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    readonly List<(Vector2 Position, float Born)> points = new();

    /// <summary>Seconds a point stays on the trail.</summary>
    public float Time { get; set; } = 0.25f;

    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }

    /// <summary>Colour at the tail; the head uses <see cref="Renderer.Color"/>.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>The node must move this far (world units) before a new point is added.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>While false no new points are added; the trail left behind still fades.</summary>
    public bool Emitting { get; set; } = true;

    public int PointCount => points.Count;

    /// <summary>Forgets every point (call it after teleporting the node).</summary>
    public void Clear() => points.Clear();

    protected internal override void OnEnable() => Clear();

    protected internal override void LateUpdate()
    {
        float now = Runtime.Clock.Time;
        while (points.Count > 0 && now - points[0].Born >= Time) points.RemoveAt(0);
        if (!Emitting) return;
        var here = Node.Position2D;
        if (points.Count == 0 || Vector2.Distance(points[^1].Position, here) >= MinVertexDistance)
            points.Add((here, now));
    }

    public override void Draw(IGraphics graphics, Camera camera)
    {
        if (points.Count == 0 || Time <= 0) return;
        float now = Runtime.Clock.Time;
        float ppu = camera.PixelsPerUnit;

        // Newest first: the head is the node itself while emitting.
        Vector2 prev = Emitting ? Node.Position2D : points[^1].Position;
        float prevAge = Emitting ? 0 : Math.Clamp((now - points[^1].Born) / Time, 0, 1);
        for (int i = points.Count - 1; i >= 0; i--)
        {
            var (pos, born) = points[i];
            float age = Math.Clamp((now - born) / Time, 0, 1);
            if (Vector2.DistanceSquared(pos, prev) > 1e-8f)
            {
                float w0 = Lerp(StartWidth, EndWidth, prevAge) * ppu / 2;
                float w1 = Lerp(StartWidth, EndWidth, age) * ppu / 2;
                var color = Color.Lerp(Color, EndColor, (prevAge + age) / 2);
                if (color.A > 0 && (w0 > 0 || w1 > 0))
                    graphics.FillPolygon(Quad(camera.WorldToScreen(prev), camera.WorldToScreen(pos), w0, w1), color);
            }
            prev = pos;
            prevAge = age;
        }
    }

    static Vector2[] Quad(Vector2 a, Vector2 b, float halfA, float halfB)
    {
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(-d.Y, d.X);
        return new[] { a + n * halfA, b + n * halfB, b - n * halfB, a - n * halfA };
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
