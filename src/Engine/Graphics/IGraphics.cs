using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// The drawing surface a backend provides. Every coordinate is in window pixels, origin top-left, y down;
/// cameras and canvases convert their own spaces before calling. Rotations are degrees, clockwise on screen.
/// </summary>
public interface IGraphics
{
    /// <summary>The drawable area in pixels.</summary>
    Vector2 ScreenSize { get; }

    void Clear(Color color);

    /// <summary>Draws a region of a texture into a rectangle centred at <paramref name="center"/>, rotated about its centre.</summary>
    void DrawTexture(Texture texture, RectF source, Vector2 center, Vector2 size, float rotation, Color tint);

    /// <summary>Draws a region of a texture into an axis-aligned rectangle.</summary>
    void DrawTexture(Texture texture, RectF source, RectF destination, Color tint);

    void FillRect(RectF rect, Color color);

    void FillRoundedRect(RectF rect, float radius, Color color);

    void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color);

    void FillCircle(Vector2 center, float radius, Color color);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>A convex polygon, or a fan from its first point.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>
    /// A convex quad whose colour runs from <paramref name="from"/> along its first edge (corners 0 and 3)
    /// to <paramref name="to"/> along the opposite one (corners 1 and 2).
    /// </summary>
    void FillQuadGradient(ReadOnlySpan<Vector2> corners, Color from, Color to);

    /// <summary>A colour gradient from top to bottom over a rectangle.</summary>
    void FillVerticalGradient(RectF rect, Color top, Color bottom);

    /// <summary>Draws one line of shaped text with its top-left corner at <paramref name="topLeft"/>.</summary>
    void DrawText(Font? font, string text, Vector2 topLeft, float size, Color color);

    /// <summary>Restricts drawing to a rectangle (intersected with the current one) until the matching pop.</summary>
    void PushClip(RectF rect);

    void PopClip();
}
