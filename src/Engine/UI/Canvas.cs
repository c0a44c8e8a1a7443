using System.Numerics;
using Engine.Core;
using Engine.Graphics;

namespace Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>Scale so the reference area fits; the canvas grows on the longer side to fill the window.</summary>
    Expand,
    /// <summary>Scale so the reference area fits and centre it; the canvas is exactly the reference size.</summary>
    Letterbox,
}

/// <summary>
/// The root of a tree of UI elements and a screen layer. A root canvas is the reference resolution scaled to
/// fit the window, min(w / 720, h / 1280); its space has the origin at its lower-left corner, y up.
/// A canvas under another canvas is laid out like any rectangle and drawn with its parent, unless it
/// overrides the sorting order, in which case it is a layer of its own.
/// </summary>
public sealed class Canvas : Component, IScreenLayer
{
    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>Layers with a higher order draw above and are hit first. Nested canvases use it only with <see cref="OverrideSorting"/>.</summary>
    public int SortingOrder { get; set; }

    public bool OverrideSorting { get; set; }

    /// <summary>The camera the screen manager assigns; drawing does not need it.</summary>
    public Component? RenderCamera { get; set; }

    int IScreenLayer.SortingOrder => EffectiveSortingOrder;

    internal int EffectiveSortingOrder => IsRoot || OverrideSorting ? SortingOrder : RootCanvas.EffectiveSortingOrder;

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool IsRoot => FindAncestorCanvas(Node.Parent) == null;

    internal bool DrawsItself => IsRoot || OverrideSorting;

    /// <summary>The topmost canvas above this one (itself when it is a root).</summary>
    public Canvas RootCanvas => RootOf(Node)!;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRoot) return RootCanvas.ScaleFactor;
            var window = Screen.Size;
            float s = MathF.Min(window.X / ReferenceResolution.X, window.Y / ReferenceResolution.Y);
            return s > 1e-6f ? s : 1e-6f;
        }
    }

    /// <summary>The canvas size in canvas units; a nested canvas answers its rectangle's size.</summary>
    public Vector2 Size
    {
        get
        {
            if (!IsRoot) return CanvasSpace.RectOf(Node).Size;
            return ScaleMode == CanvasScaleMode.Letterbox ? ReferenceResolution : Screen.Size / ScaleFactor;
        }
    }

    /// <summary>Where the canvas's lower-left corner lies, in pixels from the window's lower-left corner.</summary>
    Vector2 PixelOffset => ScaleMode == CanvasScaleMode.Letterbox
        ? (Screen.Size - ReferenceResolution * ScaleFactor) / 2
        : Vector2.Zero;

    /// <summary>Canvas space (units, y up) to window pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        if (!IsRoot) return RootCanvas.CanvasToScreen(canvasPoint);
        float s = ScaleFactor;
        var off = PixelOffset;
        return new Vector2(off.X + canvasPoint.X * s, Screen.Size.Y - (off.Y + canvasPoint.Y * s));
    }

    /// <summary>Window pixels (y down) to canvas space (units, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 windowPoint)
    {
        if (!IsRoot) return RootCanvas.ScreenToCanvas(windowPoint);
        float s = ScaleFactor;
        var off = PixelOffset;
        return new Vector2((windowPoint.X - off.X) / s, (Screen.Size.Y - windowPoint.Y - off.Y) / s);
    }

    /// <summary>The matrix that takes canvas space to window pixels.</summary>
    internal Matrix3x2 CanvasToScreenMatrix
    {
        get
        {
            float s = ScaleFactor;
            var off = PixelOffset;
            return Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(off.X, Screen.Size.Y - off.Y);
        }
    }

    /// <summary>The topmost enabled canvas at or above a node, or null outside any canvas.</summary>
    public static Canvas? RootOf(Node node)
    {
        Canvas? found = null;
        for (var n = node; n != null; n = n.Parent)
            if (n.GetComponent<Canvas>() is { } c && c.Enabled) found = c;
        return found;
    }

    internal static bool IsRootCanvasNode(Node node, out Canvas canvas)
    {
        canvas = null!;
        if (node.GetComponent<Canvas>() is not { Enabled: true } c) return false;
        if (FindAncestorCanvas(node.Parent) != null) return false;
        canvas = c;
        return true;
    }

    static Canvas? FindAncestorCanvas(Node? from)
    {
        for (var n = from; n != null; n = n.Parent)
            if (n.GetComponent<Canvas>() is { Enabled: true } c) return c;
        return null;
    }

    protected internal override void OnEnable()
    {
        var registry = UiRegistry.Of(Runtime);
        if (!registry.Canvases.Contains(this)) registry.Canvases.Add(this);
        EventSystem.Ensure(Runtime);
    }

    protected internal override void OnDisable() => UiRegistry.Of(Runtime).Canvases.Remove(this);

    /// <summary>The canvases of a runtime that draw themselves, in drawing order (bottom first).</summary>
    public static IReadOnlyList<Canvas> Layers(Runtime runtime) => UiRegistry.Of(runtime).Layers();

    public void DrawLayer(IGraphics graphics)
    {
        if (!IsActiveAndEnabled || !DrawsItself) return;
        CanvasTree.Draw(this, graphics);
    }

    public override string ToString() => $"Canvas({Name} order {SortingOrder})";
}
