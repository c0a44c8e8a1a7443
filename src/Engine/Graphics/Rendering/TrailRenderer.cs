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
        int expired = 0;
        while (expired < points.Count && now - points[expired].Born >= Time) expired++;
        if (expired > 0) points.RemoveRange(0, expired);
        if (!Emitting) return;
        var here = Node.Position2D;
        if (points.Count == 0 || Vector2.Distance(points[^1].Position, here) >= MinVertexDistance)
            points.Add((here, now));
    }

    public override void Draw(IGraphics graphics, Camera camera)
    {
        if (points.Count == 0 || Time <= 0) return;
        float now = Runtime.Clock.Time;
        var map = camera.Mapping;
        float ppu = map.PixelsPerUnit;

        // Newest first: the head is the node itself while emitting.
        Vector2 prev = Emitting ? Node.Position2D : points[^1].Position;
        Vector2 prevOnScreen = map.WorldToScreen(prev);
        float prevAge = Emitting ? 0 : Math.Clamp((now - points[^1].Born) / Time, 0, 1);
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = points.Count - 1; i >= 0; i--)
        {
            var (pos, born) = points[i];
            var onScreen = map.WorldToScreen(pos);
            float age = Math.Clamp((now - born) / Time, 0, 1);
            if (Vector2.DistanceSquared(pos, prev) > 1e-8f)
            {
                float w0 = Lerp(StartWidth, EndWidth, prevAge) * ppu / 2;
                float w1 = Lerp(StartWidth, EndWidth, age) * ppu / 2;
                var color = Color.Lerp(Color, EndColor, (prevAge + age) / 2);
                if (color.A > 0 && (w0 > 0 || w1 > 0))
                {
                    Quad(quad, prevOnScreen, onScreen, w0, w1);
                    graphics.FillPolygon(quad, color);
                }
            }
            prev = pos;
            prevOnScreen = onScreen;
            prevAge = age;
        }
    }

    static void Quad(Span<Vector2> quad, Vector2 a, Vector2 b, float halfA, float halfB)
    {
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(-d.Y, d.X);
        quad[0] = a + n * halfA;
        quad[1] = b + n * halfB;
        quad[2] = b - n * halfB;
        quad[3] = a - n * halfA;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
