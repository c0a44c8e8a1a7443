using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// Draws on behalf of one UI element: takes shapes in the element's local space (canvas units, y up) and
/// hands them to the graphics surface in window pixels. Axis-aligned elements map to rectangles; rotated
/// ones fall back to rotated textures and polygons.
/// </summary>
public sealed class Painter
{
    readonly IGraphics graphics;
    readonly List<Vector2> scratch = new();
    Matrix3x2 toScreen;

    internal Painter(IGraphics graphics) => this.graphics = graphics;

    public IGraphics Graphics => graphics;

    /// <summary>The element's rectangle in its local space.</summary>
    public RectF Rect { get; private set; }

    /// <summary>The opacity the element inherits from its canvas groups.</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>Pixels per local unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Local space to window pixels.</summary>
    public Matrix3x2 ToScreen => toScreen;

    /// <summary>True when the element is neither rotated nor mirrored, so rectangles stay rectangles.</summary>
    public bool AxisAligned { get; private set; } = true;

    /// <summary>Screen rotation in degrees, clockwise, for rotated elements.</summary>
    float Rotation { get; set; }

    Vector2 axisScale = Vector2.One;

    internal void Begin(Matrix3x2 localToScreen, RectF rect, float alpha)
    {
        toScreen = localToScreen;
        Rect = rect;
        Alpha = alpha;
        var x = new Vector2(localToScreen.M11, localToScreen.M12);
        var y = new Vector2(localToScreen.M21, localToScreen.M22);
        Scale = MathF.Sqrt(MathF.Abs(x.X * y.Y - x.Y * y.X));
        const float eps = 1e-4f;
        AxisAligned = MathF.Abs(x.Y) < eps * x.Length() && MathF.Abs(y.X) < eps * y.Length() && x.X > 0 && y.Y < 0;
        axisScale = new Vector2(x.Length(), y.Length());
        // Measured in y-down pixels, this angle is already clockwise on screen.
        Rotation = MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
    }

    public Vector2 ToScreenPoint(Vector2 local) => Vector2.Transform(local, toScreen);

    /// <summary>The bounds on screen of a local rectangle.</summary>
    public RectF ToScreenRect(RectF local)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = ToScreenPoint(new Vector2(local.X, local.Y));
        c[1] = ToScreenPoint(new Vector2(local.X, local.YMax));
        c[2] = ToScreenPoint(new Vector2(local.XMax, local.YMax));
        c[3] = ToScreenPoint(new Vector2(local.XMax, local.Y));
        return CanvasSpace.Bounds(c);
    }

    /// <summary>Applies the inherited opacity to a colour.</summary>
    public Color Fade(Color c) => c with { A = c.A * Alpha };

    public void FillRect(RectF local, Color color)
    {
        if (color.A <= 0) return;
        if (AxisAligned) { graphics.FillRect(ToScreenRect(local), color); return; }
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = ToScreenPoint(new Vector2(local.X, local.Y));
        c[1] = ToScreenPoint(new Vector2(local.X, local.YMax));
        c[2] = ToScreenPoint(new Vector2(local.XMax, local.YMax));
        c[3] = ToScreenPoint(new Vector2(local.XMax, local.Y));
        graphics.FillPolygon(c, color);
    }

    public void FillRoundedRect(RectF local, float radius, Color color)
    {
        if (color.A <= 0) return;
        radius = MathF.Min(radius, MathF.Min(MathF.Abs(local.Width), MathF.Abs(local.Height)) / 2);
        if (radius <= 0) { FillRect(local, color); return; }
        if (AxisAligned) { graphics.FillRoundedRect(ToScreenRect(local), radius * Scale, color); return; }
        // A rounded rectangle is convex: its outline, corner arcs included, makes one polygon.
        scratch.Clear();
        const int arcSteps = 6;
        Span<Vector2> centres = stackalloc Vector2[4];
        centres[0] = new Vector2(local.XMax - radius, local.YMax - radius);
        centres[1] = new Vector2(local.X + radius, local.YMax - radius);
        centres[2] = new Vector2(local.X + radius, local.Y + radius);
        centres[3] = new Vector2(local.XMax - radius, local.Y + radius);
        for (int corner = 0; corner < 4; corner++)
            for (int i = 0; i <= arcSteps; i++)
            {
                float a = (corner + i / (float)arcSteps) * MathF.PI / 2;
                scratch.Add(ToScreenPoint(centres[corner] + radius * new Vector2(MathF.Cos(a), MathF.Sin(a))));
            }
        graphics.FillPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratch), color);
    }

    /// <summary>A polygon given in local space (convex, or a fan around its first point).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> local, Color color)
    {
        if (color.A <= 0 || local.Length < 3) return;
        scratch.Clear();
        foreach (var p in local) scratch.Add(ToScreenPoint(p));
        graphics.FillPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratch), color);
    }

    /// <summary>Draws a region of a texture (pixels, origin top-left) into a local rectangle.</summary>
    public void DrawTexture(Texture texture, RectF source, RectF local, Color tint)
    {
        if (tint.A <= 0 || local.Width <= 0 || local.Height <= 0) return;
        if (AxisAligned) { graphics.DrawTexture(texture, source, ToScreenRect(local), tint); return; }
        var centre = ToScreenPoint(local.Center);
        graphics.DrawTexture(texture, source, centre, local.Size * axisScale, Rotation, tint);
    }

    /// <summary>One line of text; its top-left corner and size are in local units.</summary>
    public void DrawText(Font? font, string text, Vector2 localTopLeft, float size, Color color)
    {
        if (color.A <= 0 || text.Length == 0) return;
        graphics.DrawText(font, text, ToScreenPoint(localTopLeft), size * Scale, color);
    }

    public void PushClip(RectF local) => graphics.PushClip(ToScreenRect(local));

    public void PopClip() => graphics.PopClip();
}
