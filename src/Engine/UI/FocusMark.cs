using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// The ring around the control that has the keyboard's focus, drawn above every canvas while the player uses the
/// keyboard or a gamepad. It breathes a little so it reads as the place where Enter lands.
/// </summary>
public sealed class FocusMark : Engine.Core.Component, IScreenLayer
{
    public static readonly Color Ring = new(1f, 0.85f, 0.25f, 1f);

    public int SortingOrder => int.MaxValue;

    public void DrawLayer(IGraphics graphics)
    {
        if (UiRegistry.Of(Runtime).EventSystem is not { IsDestroyed: false } es || !es.ShowsFocus) return;
        if (es.Focused?.NodeOrNull?.GetComponent<LayoutRect>() is not { } rect) return;
        var r = rect.ScreenRect;
        float scale = Canvas.RootOf(rect.Node)?.ScaleFactor ?? 1f;
        float pad = 6 * scale;
        float pulse = 0.75f + 0.25f * MathF.Sin(Runtime.Clock.UnscaledTime * 5f);
        var ring = new RectF(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        // A control as large as the window (a lesson's "tap anywhere") is ringed just inside the window's edge.
        var size = graphics.ScreenSize;
        float edge = 4 * scale;
        ring = RectF.FromMinMax(System.Numerics.Vector2.Max(ring.Min, new(edge)), System.Numerics.Vector2.Min(ring.Max, size - new System.Numerics.Vector2(edge)));
        float radius = MathF.Min(ring.Width, ring.Height) * 0.25f;
        graphics.StrokeRoundedRect(ring, radius, 6 * scale, new Color(0, 0, 0, 0.35f * pulse));
        graphics.StrokeRoundedRect(ring, radius, 3.5f * scale, Ring.WithAlpha(pulse));
    }
}
