/*
 * Satisfies the drawing interface with empty methods, so rendering code can run without a window;
 * the screen size is the only state it holds.
 */
using System.Numerics;

namespace Engine.Graphics;

/// <summary>The surface of <c>--headless</c> runs: a size and nothing else.</summary>
public sealed class NullGraphics : IGraphics
{
    /// <summary>
    /// The defaults match the camera's initial ScreenSize and MaxAspect, so the play column fills
    /// the width: min(540, 960 × 0.5625) = 540.
    /// </summary>
    public NullGraphics(float width = 540, float height = 960) => ScreenSize = new Vector2(width, height);

    /// <summary>
    /// The interface only reads this; the setter lets code holding the concrete type change the
    /// size between frames.
    /// </summary>
    public Vector2 ScreenSize { get; set; }
    public void Clear(Color color) { }
    public void DrawTexture(Texture texture, RectF source, Vector2 center, Vector2 size, float rotation, Color tint) { }
    public void DrawTexture(Texture texture, RectF source, RectF destination, Color tint) { }
    public void FillRect(RectF rect, Color color) { }
    public void FillRoundedRect(RectF rect, float radius, Color color) { }
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) { }
    public void FillCircle(Vector2 center, float radius, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }
    public void FillQuadGradient(ReadOnlySpan<Vector2> corners, Color from, Color to) { }
    public void FillVerticalGradient(RectF rect, Color top, Color bottom) { }
    public void DrawText(Font? font, string text, Vector2 topLeft, float size, Color color) { }
    /// <summary>
    /// No clip stack is kept, so an unmatched push or pop has no effect here.
    /// </summary>
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}
