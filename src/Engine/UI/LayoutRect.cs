using System.Numerics;
using Engine.Core;
using Engine.Graphics;

namespace Engine.UI;

public enum Axis { Horizontal = 0, Vertical = 1 }

/// <summary>
/// A rectangle laid out inside its parent's rectangle: anchors pick a point or a span of the parent,
/// the anchored position offsets the pivot from the anchors, and the size delta is added to the anchor span.
/// Units are canvas units, y up. The rectangle drives its node's local position (the pivot in the parent's
/// local space); moving the node directly moves the anchored position with it.
/// Layout is resolved when asked and on every draw and hit test, so reparenting and window resizes are
/// seen at once. A node under a canvas without a rectangle of its own counts as an empty rectangle at its origin.
/// </summary>
public sealed class LayoutRect : Component
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100, 100);
    // The local position last written to the node; any other value there means someone moved the node.
    Vector2 writtenLocal;

    public Vector2 AnchorMin { get { Sync(); return anchorMin; } set => Change(ref anchorMin, value); }
    public Vector2 AnchorMax { get { Sync(); return anchorMax; } set => Change(ref anchorMax, value); }
    public Vector2 Pivot { get { Sync(); return pivot; } set => Change(ref pivot, value); }
    public Vector2 AnchoredPosition { get { Sync(); return anchoredPosition; } set => Change(ref anchoredPosition, value); }

    /// <summary>The anchored position with the node's local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get { var p = AnchoredPosition; return new Vector3(p, NodeOrNull?.LocalPosition.Z ?? 0); }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            if (NodeOrNull is { } n) n.LocalPosition = n.LocalPosition with { Z = value.Z };
        }
    }

    /// <summary>Size minus the anchor span; with both anchors at one point it is the size.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            AnchoredPosition = anchoredPosition + offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            AnchoredPosition = anchoredPosition + offset * pivot;
        }
    }

    /// <summary>Sets all four anchors and offsets at once: the usual "stretch with margins" in one call.</summary>
    public LayoutRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each way), with a size and an offset from it.</summary>
    public LayoutRect Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivotAt = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivotAt ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public RectF Rect => CanvasSpace.RectOf(Node);

    public Vector2 Size => Rect.Size;
    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>Sets the size on one axis, keeping the anchors (the size delta absorbs the anchor span).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentRect().Size;
        int i = (int)axis;
        var d = sizeDelta;
        float span = i == 0 ? parent.X * (anchorMax.X - anchorMin.X) : parent.Y * (anchorMax.Y - anchorMin.Y);
        if (i == 0) d.X = size - span; else d.Y = size - span;
        sizeDelta = d;
    }

    public void SetWidth(float width) => SetSizeWithCurrentAnchors(Axis.Horizontal, width);
    public void SetHeight(float height) => SetSizeWithCurrentAnchors(Axis.Vertical, height);

    /// <summary>The four corners in canvas space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var r = Rect;
        var m = CanvasSpace.ToCanvas(Node);
        return new[]
        {
            Vector2.Transform(new Vector2(r.X, r.Y), m),
            Vector2.Transform(new Vector2(r.X, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.Y), m),
        };
    }

    /// <summary>The bounds of the rectangle in canvas space (origin at the canvas's lower-left corner, y up).</summary>
    public RectF CanvasRect => CanvasSpace.Bounds(GetWorldCorners());

    /// <summary>The pivot in canvas space.</summary>
    public Vector2 CanvasPosition
    {
        get { Sync(); return Vector2.Transform(Vector2.Zero, CanvasSpace.ToCanvas(Node)); }
    }

    /// <summary>The bounds in window pixels (origin top-left, y down), or an empty rectangle outside a canvas.</summary>
    public RectF ScreenRect
    {
        get
        {
            var canvas = Canvas.RootOf(Node);
            if (canvas == null) return default;
            var c = GetWorldCorners();
            for (int i = 0; i < c.Length; i++) c[i] = canvas.CanvasToScreen(c[i]);
            return CanvasSpace.Bounds(c);
        }
    }

    /// <summary>Converts a window pixel to this rectangle's local space (pivot at the origin); false outside a canvas.</summary>
    public bool ScreenToLocal(Vector2 windowPoint, out Vector2 local)
    {
        local = default;
        var canvas = Canvas.RootOf(Node);
        if (canvas == null) return false;
        Sync();
        if (!Matrix3x2.Invert(CanvasSpace.ToCanvas(Node), out var inverse)) return false;
        local = Vector2.Transform(canvas.ScreenToCanvas(windowPoint), inverse);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 windowPoint) =>
        ScreenToLocal(windowPoint, out var local) && Rect.Contains(local);

    /// <summary>Where the anchors put the pivot when the anchored position is zero, in the parent's space.</summary>
    Vector2 AnchorReference(RectF parent)
    {
        var refMin = parent.Min + parent.Size * anchorMin;
        var refMax = parent.Min + parent.Size * anchorMax;
        return refMin + (refMax - refMin) * pivot;
    }

    /// <summary>Lays the rectangle out in a parent rectangle (given in the parent's local space) and places the node.</summary>
    internal RectF Resolve(RectF parent)
    {
        var node = Node;
        var lp = node.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (local != writtenLocal) anchoredPosition = local - AnchorReference(parent);

        var size = parent.Size * (anchorMax - anchorMin) + sizeDelta;
        var at = AnchorReference(parent) + anchoredPosition;
        writtenLocal = at;
        if (at != local) node.LocalPosition = new Vector3(at, lp.Z);
        return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>
    /// The root canvas drives its own rectangle: the whole canvas, centred on the node. The authored values
    /// stay as they were, for when the canvas is nested again.
    /// </summary>
    internal RectF ResolveAsCanvas(Vector2 canvasSize)
    {
        var centre = canvasSize / 2;
        writtenLocal = centre;
        var node = Node;
        var lp = node.LocalPosition;
        if (lp.X != centre.X || lp.Y != centre.Y) node.LocalPosition = new Vector3(centre, lp.Z);
        return new RectF(-centre.X, -centre.Y, canvasSize.X, canvasSize.Y);
    }

    RectF ParentRect() => CanvasSpace.ParentRectOf(Node);

    void Sync()
    {
        if (NodeOrNull != null && !IsDestroyed) _ = Rect;
    }

    void Change(ref Vector2 field, Vector2 value)
    {
        Sync();
        field = value;
        Sync();
    }

    public override string ToString() => $"LayoutRect({Name} {Rect})";
}
