using System.Numerics;

namespace Engine.Graphics;

/// <summary>A filled rounded rectangle centred on the node, with an optional outline; rotates with the node.</summary>
public sealed class RoundedRectRenderer : Renderer
{
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Corner radius in world units; 0 for sharp corners.</summary>
    public float Radius { get; set; } = 0.15f;

    /// <summary>Outline width in world units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.White;

    public override void Draw(IGraphics graphics, Camera camera)
    {
        var size = Size * Node.LossyScale;
        if (size.X <= 0 || size.Y <= 0) return;
        float ppu = camera.PixelsPerUnit;
        var center = camera.WorldToScreen(Node.Position2D);
        var px = size * ppu;
        float radius = MathF.Min(Radius * ppu * MathF.Min(Node.LossyScale.X, Node.LossyScale.Y), MathF.Min(px.X, px.Y) / 2);
        float rotation = ScreenRotation;

        if (MathF.Abs(rotation % 360f) < 0.01f)
        {
            var rect = new RectF(center.X - px.X / 2, center.Y - px.Y / 2, px.X, px.Y);
            if (Color.A > 0) graphics.FillRoundedRect(rect, radius, Color);
            if (OutlineWidth > 0 && OutlineColor.A > 0)
                graphics.StrokeRoundedRect(rect, radius, OutlineWidth * ppu, OutlineColor);
            return;
        }
        if (Color.A > 0) graphics.FillPolygon(Outline(center, px, radius, rotation), Color);
    }

    /// <summary>The rounded outline as a convex polygon, for rotated rectangles.</summary>
    internal static Vector2[] Outline(Vector2 center, Vector2 size, float radius, float rotation, int segmentsPerCorner = 6)
    {
        var points = new Vector2[segmentsPerCorner * 4 + 4];
        var half = size / 2 - new Vector2(radius);
        var corners = new[] { new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y), new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y) };
        int k = 0;
        for (int c = 0; c < 4; c++)
        {
            for (int i = 0; i <= segmentsPerCorner; i++)
            {
                float a = (c * 90 + 90f * i / segmentsPerCorner) * (MathF.PI / 180f);
                var p = corners[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                points[k++] = center + Rotate(p, rotation);
            }
        }
        return points;
    }
}

/// <summary>A filled circle at the node; the radius scales with the node's larger scale.</summary>
public sealed class CircleRenderer : Renderer
{
    public float Radius { get; set; } = 0.5f;

    public override void Draw(IGraphics graphics, Camera camera)
    {
        var scale = Node.LossyScale;
        float r = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * camera.PixelsPerUnit;
        if (r <= 0 || Color.A <= 0) return;
        graphics.FillCircle(camera.WorldToScreen(Node.Position2D), r, Color);
    }
}

public enum LineStyle { Solid, Dotted }

/// <summary>
/// A straight line between two points, solid (a thick line) or dotted (dots of the line's width at a fixed spacing,
/// as the aim line draws). The colour fades from <see cref="Renderer.Color"/> at the start to <see cref="EndColor"/>.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public Vector2 From { get; set; }
    public Vector2 To { get; set; }

    /// <summary>When false the points are in the node's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Width in world units (the dot diameter when dotted).</summary>
    public float Width { get; set; } = 0.05f;

    public LineStyle Style { get; set; } = LineStyle.Solid;

    /// <summary>World distance between dot centres.</summary>
    public float DotSpacing { get; set; } = 0.25f;

    /// <summary>Shifts the dots along the line, in world units; animate it to make them march.</summary>
    public float DotOffset { get; set; }

    /// <summary>Colour at the end point; null keeps the start colour all along.</summary>
    public Color? EndColor { get; set; }

    public Vector2 WorldStart => UseWorldSpace ? From : Node.TransformPoint(From);
    public Vector2 WorldEnd => UseWorldSpace ? To : Node.TransformPoint(To);

    public override void Draw(IGraphics graphics, Camera camera)
    {
        var a = WorldStart;
        var b = WorldEnd;
        float length = Vector2.Distance(a, b);
        if (length <= 0 || Width <= 0) return;
        float ppu = camera.PixelsPerUnit;
        var endColor = EndColor ?? Color;

        if (Style == LineStyle.Solid)
        {
            if (EndColor == null)
            {
                graphics.DrawLine(camera.WorldToScreen(a), camera.WorldToScreen(b), Width * ppu, Color);
                return;
            }
            // A fading line is drawn in short pieces, each with the colour of its middle.
            const int pieces = 12;
            for (int i = 0; i < pieces; i++)
            {
                var p0 = Vector2.Lerp(a, b, i / (float)pieces);
                var p1 = Vector2.Lerp(a, b, (i + 1) / (float)pieces);
                graphics.DrawLine(camera.WorldToScreen(p0), camera.WorldToScreen(p1), Width * ppu,
                    Color.Lerp(Color, endColor, (i + 0.5f) / pieces));
            }
            return;
        }

        if (DotSpacing <= 0) return;
        var dir = (b - a) / length;
        float first = AnimationCurve.Mod(DotOffset, DotSpacing);
        for (float d = first; d <= length + 1e-4f; d += DotSpacing)
        {
            var color = Color.Lerp(Color, endColor, d / length);
            if (color.A <= 0) continue;
            graphics.FillCircle(camera.WorldToScreen(a + dir * d), Width * ppu / 2, color);
        }
    }

    /// <summary>How many dots a dotted line draws (for layouts that size things by it).</summary>
    public int DotCount
    {
        get
        {
            float length = Vector2.Distance(WorldStart, WorldEnd);
            if (DotSpacing <= 0 || length <= 0) return 0;
            float first = AnimationCurve.Mod(DotOffset, DotSpacing);
            return first > length + 1e-4f ? 0 : (int)MathF.Floor((length + 1e-4f - first) / DotSpacing) + 1;
        }
    }
}

/// <summary>One line of already shaped text centred on the node, with its height given in world units.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";

    public Font? Font { get; set; }

    /// <summary>Font size in world units.</summary>
    public float Size { get; set; } = 0.4f;

    public override void Draw(IGraphics graphics, Camera camera)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0) return;
        float px = Size * MathF.Abs(Node.LossyScale.Y) * camera.PixelsPerUnit;
        if (px < 1) return;
        var measured = TextMeasure.Current.Measure(Font, Text, px);
        var center = camera.WorldToScreen(Node.Position2D);
        graphics.DrawText(Font, Text, new Vector2(center.X - measured.X / 2, center.Y - px / 2), px, Color);
    }
}
