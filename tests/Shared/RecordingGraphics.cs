/*
 * Turns every drawing call into a DrawCall record, so a test can inspect what was drawn without a
 * window. The drawing methods reduce their shape to a bounding rectangle and pass it through Add
 * to the Calls list, except that a polygon or gradient without points leaves no record. PushClip
 * and PopClip keep a stack beside that list and log themselves in it. A draw's record does not
 * carry its clip, so read that from the clip entries before it or from CurrentClip while drawing
 * is under way.
 */
using System.Numerics;
using Engine.Graphics;

namespace Tiko.TestSupport;

/// <summary>One drawing call as the recording surface saw it; <see cref="EndColor"/> is a gradient's far colour.</summary>
public sealed record DrawCall(string Kind, Color Color, RectF Bounds, string? Text = null, Texture? Texture = null, float Rotation = 0, RectF Source = default,
    Color? EndColor = null)
{
    public Vector2 Center => Bounds.Center;
}

/// <summary>
/// A drawing surface that draws nothing and records every call in order, with the clip
/// rectangle in force so tests can check masking.
/// </summary>
public sealed class RecordingGraphics : IGraphics
{
    readonly Stack<RectF> clips = new();

    public RecordingGraphics(float width = 540, float height = 960) => ScreenSize = new Vector2(width, height);

    public Vector2 ScreenSize { get; set; }

    public List<DrawCall> Calls { get; } = new();

    /// <summary>
    /// Null means that nothing is clipped, which differs from a clip of zero size.
    /// </summary>
    public RectF? CurrentClip => clips.Count > 0 ? clips.Peek() : null;

    public int ClipDepth => clips.Count;

    /// <summary>
    /// Clips still open and the screen size survive this; only the records go.
    /// </summary>
    public void Reset() => Calls.Clear();

    public IEnumerable<DrawCall> OfKind(string kind) => Calls.Where(c => c.Kind == kind);

    void Add(string kind, Color color, RectF bounds, string? text = null, Texture? texture = null, float rotation = 0, RectF source = default,
        Color? endColor = null) =>
        Calls.Add(new DrawCall(kind, color, bounds, text, texture, rotation, source, endColor));

    public void Clear(Color color) => Add(nameof(Clear), color, new RectF(0, 0, ScreenSize.X, ScreenSize.Y));

    /// <summary>
    /// Bounds are those of the unrotated picture: centre (100, 50) with size (40, 20) gives a
    /// rectangle at (80, 40). The angle is kept only in Rotation.
    /// </summary>
    public void DrawTexture(Texture texture, RectF source, Vector2 center, Vector2 size, float rotation, Color tint) =>
        Add(nameof(DrawTexture), tint, new RectF(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y), texture: texture, rotation: rotation, source: source);

    public void DrawTexture(Texture texture, RectF source, RectF destination, Color tint) =>
        Add(nameof(DrawTexture), tint, destination, texture: texture, source: source);

    public void FillRect(RectF rect, Color color) => Add(nameof(FillRect), color, rect);

    public void FillRoundedRect(RectF rect, float radius, Color color) => Add(nameof(FillRoundedRect), color, rect);

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) => Add(nameof(StrokeRoundedRect), color, rect);

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Add(nameof(FillCircle), color, new RectF(center.X - radius, center.Y - radius, radius * 2, radius * 2));

    /// <summary>
    /// Taking the minimum and maximum per axis gives the same bounds whichever end comes first; a
    /// level line has zero height, as thickness is not counted.
    /// </summary>
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Add(nameof(DrawLine), color, RectF.FromMinMax(Vector2.Min(from, to), Vector2.Max(from, to)));

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // The first point seeds the bounds below, so an empty span has to leave here.
        if (points.Length == 0) return;
        Vector2 min = points[0], max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        Add(nameof(FillPolygon), color, RectF.FromMinMax(min, max));
    }

    public void FillQuadGradient(ReadOnlySpan<Vector2> corners, Color from, Color to)
    {
        if (corners.Length == 0) return;
        Vector2 min = corners[0], max = corners[0];
        foreach (var p in corners) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        Add(nameof(FillQuadGradient), from, RectF.FromMinMax(min, max), endColor: to);
    }

    public void FillVerticalGradient(RectF rect, Color top, Color bottom) => Add(nameof(FillVerticalGradient), top, rect);

    public void DrawText(Font? font, string text, Vector2 topLeft, float size, Color color)
    {
        // Width comes from whichever measurer is current, while the height is simply the font
        // size.
        var m = TextMeasure.Current.Measure(font, text, size);
        Add(nameof(DrawText), color, new RectF(topLeft.X, topLeft.Y, m.X, size), text);
    }

    public void PushClip(RectF rect)
    {
        // Each entry is already cut by the ones beneath it, so the top alone is the clip in force.
        var clip = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(clip);
        Add(nameof(PushClip), Color.Clear, clip);
    }

    public void PopClip()
    {
        // An extra pop fails at once; a forgotten one shows as a ClipDepth above zero.
        if (clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip");
        clips.Pop();
        Add(nameof(PopClip), Color.Clear, default);
    }
}
