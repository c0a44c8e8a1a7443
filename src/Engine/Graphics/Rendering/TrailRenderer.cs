using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// A fading ribbon behind a moving node: it remembers where the node was for <see cref="Time"/> game seconds
/// and narrows and fades toward the oldest point. A stretch flown straight at an even speed is kept as one
/// segment, since its width and colour run linearly along it anyway; the tail is cut exactly at the trail's age.
/// The points live in a ring (oldest at <c>first</c>), so dropping the expired tail each frame moves no memory.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    (Vector2 Position, float Born)[] ring = new (Vector2, float)[16];
    int first;
    int count;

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

    public int PointCount => count;

    /// <summary>Forgets every point (call it after teleporting the node).</summary>
    public void Clear() => first = count = 0;

    /// <summary>The i-th point from the oldest.</summary>
    ref (Vector2 Position, float Born) Point(int i) => ref ring[(first + i) & (ring.Length - 1)];

    void Add((Vector2, float) point)
    {
        if (count == ring.Length)
        {
            var grown = new (Vector2, float)[ring.Length * 2];
            for (int i = 0; i < count; i++) grown[i] = Point(i);
            ring = grown;
            first = 0;
        }
        count++;
        Point(count - 1) = point;
    }

    protected internal override void OnEnable() => Clear();

    protected internal override void LateUpdate()
    {
        float now = Runtime.Clock.Time;
        // The newest point past its age stays as the anchor that the tail is cut from.
        int expired = 0;
        while (expired + 1 < count && now - Point(expired + 1).Born >= Time) expired++;
        first = (first + expired) & (ring.Length - 1);
        count -= expired;
        if (!Emitting)
        {
            if (count > 0 && now - Point(count - 1).Born >= Time) Clear();
            return;
        }
        var here = Node.Position2D;
        if (count > 0 && Vector2.Distance(Point(count - 1).Position, here) < MinVertexDistance) return;
        if (count >= 2 && Continues(Point(count - 2), Point(count - 1), here, now)) Point(count - 1) = (here, now);
        else Add((here, now));
    }

    /// <summary>Whether the move from b to here goes on from a to b in the same direction at the same speed.</summary>
    static bool Continues((Vector2 Position, float Born) a, (Vector2 Position, float Born) b, Vector2 here, float now)
    {
        float t1 = b.Born - a.Born, t2 = now - b.Born;
        if (t1 <= 0 || t2 <= 0) return false;
        var d1 = b.Position - a.Position;
        var d2 = here - b.Position;
        float l1 = d1.Length(), l2 = d2.Length();
        if (l1 < 1e-6f || l2 < 1e-6f) return false;
        float cross = (d1.X * d2.Y - d1.Y * d2.X) / (l1 * l2);
        if (MathF.Abs(cross) > 1e-3f || Vector2.Dot(d1, d2) <= 0) return false;
        float v1 = l1 / t1, v2 = l2 / t2;
        return MathF.Abs(v1 - v2) <= 0.02f * MathF.Max(v1, v2);
    }

    public override void Draw(IGraphics graphics, Camera camera)
    {
        if (count == 0 || Time <= 0) return;
        float now = Runtime.Clock.Time;
        var map = camera.Mapping;
        float ppu = map.PixelsPerUnit;

        // Newest first: the head is the node itself while emitting.
        Vector2 prev = Emitting ? Node.Position2D : Point(count - 1).Position;
        float prevAge = Emitting ? 0 : (now - Point(count - 1).Born) / Time;
        Vector2 prevOnScreen = map.WorldToScreen(prev);
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = count - 1; i >= 0 && prevAge < 1; i--)
        {
            var (pos, born) = Point(i);
            float age = (now - born) / Time;
            if (age > 1)
            {
                // Cut the oldest segment where it reaches the trail's age.
                float t = (1 - prevAge) / (age - prevAge);
                pos = prev + (pos - prev) * t;
                age = 1;
            }
            var onScreen = map.WorldToScreen(pos);
            if (Vector2.DistanceSquared(pos, prev) > 1e-8f)
            {
                float w0 = Lerp(StartWidth, EndWidth, prevAge) * ppu / 2;
                float w1 = Lerp(StartWidth, EndWidth, age) * ppu / 2;
                var head = Color.Lerp(Color, EndColor, prevAge);
                var tail = Color.Lerp(Color, EndColor, age);
                if ((head.A > 0 || tail.A > 0) && (w0 > 0 || w1 > 0))
                {
                    Quad(quad, prevOnScreen, onScreen, w0, w1);
                    graphics.FillQuadGradient(quad, head, tail);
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
