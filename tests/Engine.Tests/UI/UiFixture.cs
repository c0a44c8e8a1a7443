/*
 * Drives UI tests without a window: a fixture sets the screen size, plugs scripted input into a
 * runtime and creates one canvas, under which tests hang rectangles, images and buttons. Step or
 * Play then advances frames so that the input is consumed. Draw hands the canvas layers to a
 * RecordingSurface, which appends records to a list instead of painting, so a test can assert on
 * what was asked for and in which order. Screen.Size and EventSystem.Current are static, so they
 * are shared beyond a single fixture.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A runtime with scripted input and one root canvas. The window defaults to the reference size, so one
/// canvas unit is one pixel and <see cref="Px"/> only flips y.
/// </summary>
public sealed class UiFixture
{
    public readonly Runtime Runtime = new();
    public readonly ScriptedInput Input = new();
    public readonly Canvas Canvas;

    /// <summary>
    /// Screen.Size is static, so creating a fixture overwrites the size for the whole process. Px
    /// assumes a height of 1280 and does not fit a fixture built with another one.
    /// </summary>
    public UiFixture(float width = 720, float height = 1280)
    {
        Screen.Size = new Vector2(width, height);
        Runtime.Input.Source = Input;
        Canvas = Node.Create("Canvas").AddComponent<Canvas>();
    }

    public Node Root => Canvas.Node;

    /// <summary>
    /// Looked up afresh at each read; the null-forgiving mark only silences the compiler and does
    /// not create an event system.
    /// </summary>
    public EventSystem Events => EventSystem.Current!;

    /// <summary>A rectangle with both anchors and the pivot at the parent's lower-left corner: canvas-like coordinates.</summary>
    public static LayoutRect At(Node parent, string name, float x, float y, float w, float h)
    {
        var node = parent.AddChild(name);
        var rect = node.AddComponent<LayoutRect>();
        // Place takes the size before the position, the reverse of this method's parameters: x 10,
        // y 20, w 100, h 50 covers 10 to 110 across and 20 to 70 upwards.
        rect.Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        return rect;
    }

    public LayoutRect At(string name, float x, float y, float w, float h) => At(Root, name, x, y, w, h);

    public static Image Box(Node parent, string name, float x, float y, float w, float h, Color? color = null)
    {
        var image = At(parent, name, x, y, w, h).Node.AddComponent<Image>();
        // Without a colour the image keeps the one its component starts with.
        if (color is { } c) image.Color = c;
        return image;
    }

    public Image Box(string name, float x, float y, float w, float h, Color? color = null) => Box(Root, name, x, y, w, h, color);

    public Button ButtonAt(Node parent, string name, float x, float y, float w, float h, Action? onClick = null)
    {
        var image = Box(parent, name, x, y, w, h);
        var button = image.Node.AddComponent<Button>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>Canvas point to window pixel while the window is the reference size.</summary>
    public static Vector2 Px(float x, float y) => new(x, 1280 - y);

    public void Step(int frames = 1) => Runtime.Run(frames);

    /// <summary>Runs until every queued input frame was played, plus one quiet frame.</summary>
    public void Play()
    {
        while (Input.Pending > 0) Runtime.Step(1f / 60);
        // Runs even if nothing was queued, so Play advances at least one frame.
        Runtime.Step(1f / 60);
    }

    public RecordingSurface Draw()
    {
        // A new surface per call keeps the records of successive draws apart.
        var g = new RecordingSurface(Screen.Size);
        foreach (var layer in Canvas.Layers(Runtime)) layer.DrawLayer(g);
        return g;
    }
}

/// <summary>A drawing surface that writes down what it is asked to draw.</summary>
public sealed class RecordingSurface : IGraphics
{
    public RecordingSurface(Vector2 size) => ScreenSize = size;

    /// <summary>
    /// Size depends on the kind: rotation for "texture-rotated", corner radius for "rounded", font
    /// size for "text", otherwise 0. Record equality compares Points by reference, so compare the
    /// arrays' contents separately.
    /// </summary>
    public record Call(string Kind, RectF Rect, Color Color, string Text = "", float Size = 0, RectF Source = default, Vector2[]? Points = null);

    public readonly List<Call> Calls = new();
    public readonly Stack<RectF> Clips = new();
    public int MaxClipDepth;

    public Vector2 ScreenSize { get; }

    /// <summary>
    /// Filters lazily, so enumerating the result again also sees calls recorded since.
    /// </summary>
    public IEnumerable<Call> Of(string kind) => Calls.Where(c => c.Kind == kind);

    public void Clear(Color color) { }

    /// <summary>
    /// Stores the unrotated rectangle: centre (50, 40) with size (20, 10) becomes (40, 35, 20, 10).
    /// </summary>
    public void DrawTexture(Texture texture, RectF source, Vector2 center, Vector2 size, float rotation, Color tint) =>
        Calls.Add(new Call("texture-rotated", new RectF(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y), tint, Size: rotation, Source: source));

    public void DrawTexture(Texture texture, RectF source, RectF destination, Color tint) =>
        Calls.Add(new Call("texture", destination, tint, Source: source));

    public void FillRect(RectF rect, Color color) => Calls.Add(new Call("rect", rect, color));

    public void FillRoundedRect(RectF rect, float radius, Color color) => Calls.Add(new Call("rounded", rect, color, Size: radius));

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) => Calls.Add(new Call("stroke", rect, color));

    /// <summary>
    /// The rectangle is not the bounding box: X and Y are the centre, and width and height both
    /// hold the radius.
    /// </summary>
    public void FillCircle(Vector2 center, float radius, Color color) => Calls.Add(new Call("circle", new RectF(center.X, center.Y, radius, radius), color));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add(new Call("line", RectF.FromMinMax(from, to), color));

    /// <summary>
    /// A span cannot be kept in a record, so the points are copied into an array.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Calls.Add(new Call("polygon", default, color, Points: points.ToArray()));

    public void FillQuadGradient(ReadOnlySpan<Vector2> corners, Color from, Color to) => Calls.Add(new Call("quad", default, from, Points: corners.ToArray()));

    public void FillVerticalGradient(RectF rect, Color top, Color bottom) => Calls.Add(new Call("gradient", rect, top));

    public void DrawText(Font? font, string text, Vector2 topLeft, float size, Color color) =>
        Calls.Add(new Call("text", new RectF(topLeft.X, topLeft.Y, 0, 0), color, text, size));

    public void PushClip(RectF rect)
    {
        Clips.Push(rect);
        // Measured after the push, so one open clip counts as depth 1.
        MaxClipDepth = Math.Max(MaxClipDepth, Clips.Count);
        Calls.Add(new Call("clip", rect, Color.Clear));
    }

    public void PopClip()
    {
        // Pop throws on an empty stack, so an unmatched PopClip fails the test.
        Clips.Pop();
        Calls.Add(new Call("unclip", default, Color.Clear));
    }
}
