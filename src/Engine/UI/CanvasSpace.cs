using System.Numerics;
using Engine.Core;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// Layout and transforms asked of one node at a time, walking up to its canvas. The canvas's own draw and
/// hit-test passes walk down instead and carry the same values along, so each node is visited once there.
/// </summary>
internal static class CanvasSpace
{
    /// <summary>A tree not yet under a canvas lays out against a canvas of the reference size.</summary>
    public static readonly Vector2 DetachedSize = new(720, 1280);

    static RectF Centred(Vector2 size) => new(-size.X / 2, -size.Y / 2, size.X, size.Y);

    /// <summary>The node's rectangle in its own local space, laid out through every ancestor.</summary>
    public static RectF RectOf(Node node)
    {
        if (Canvas.IsRootCanvasNode(node, out var canvas))
        {
            var size = canvas.Size;
            return node.GetComponent<LayoutRect>() is { } own ? own.ResolveAsCanvas(size) : PlaceRoot(node, size);
        }
        var lr = node.GetComponent<LayoutRect>();
        return lr == null ? default : lr.Resolve(ParentRectOf(node));
    }

    public static RectF ParentRectOf(Node node) =>
        node.Parent == null ? Centred(DetachedSize) : RectOf(node.Parent);

    /// <summary>Resolves one node given its parent's rectangle, as the passes that walk down do.</summary>
    public static RectF ResolveBelow(Node node, RectF parentRect, bool isRootCanvas, Vector2 canvasSize)
    {
        var lr = node.GetComponent<LayoutRect>();
        if (isRootCanvas) return lr != null ? lr.ResolveAsCanvas(canvasSize) : PlaceRoot(node, canvasSize);
        return lr == null ? default : lr.Resolve(parentRect);
    }

    /// <summary>
    /// A root canvas's node sits at the canvas's centre, so the world positions of the nodes under it are
    /// canvas-space positions, as they are when the canvas has a rectangle of its own.
    /// </summary>
    static RectF PlaceRoot(Node node, Vector2 size)
    {
        var p = node.LocalPosition;
        if (p.X != size.X / 2 || p.Y != size.Y / 2) node.LocalPosition = new Vector3(size / 2, p.Z);
        return Centred(size);
    }

    /// <summary>The node's local transform in the xy plane (scale, then rotation, then translation).</summary>
    public static Matrix3x2 LocalMatrix(Node node)
    {
        var p = node.LocalPosition;
        var m = Matrix3x2.CreateScale(node.LocalScale)
                * Matrix3x2.CreateRotation(node.LocalRotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(p.X, p.Y);
        float grow = node.Runtime is { } runtime ? InterfaceScale.Grow(runtime, node) : 1f;
        if (grow == 1f) return m;
        // A larger interface grows the element about its middle, whatever its pivot, so it spreads evenly into the gaps.
        var centre = RectOf(node).Center;
        return Matrix3x2.CreateTranslation(-centre) * Matrix3x2.CreateScale(grow) * Matrix3x2.CreateTranslation(centre) * m;
    }

    /// <summary>
    /// The root canvas's own transform is only where its centre lies: canvas space has its origin at the
    /// canvas's lower-left corner whatever the canvas node's transform is.
    /// </summary>
    public static Matrix3x2 CanvasRootMatrix(Vector2 canvasSize) => Matrix3x2.CreateTranslation(canvasSize / 2);

    /// <summary>Local space of the node to canvas space (the positions along the way must be resolved).</summary>
    public static Matrix3x2 ToCanvas(Node node)
    {
        var m = Matrix3x2.Identity;
        for (var cur = node; cur != null; cur = cur.Parent)
        {
            if (Canvas.IsRootCanvasNode(cur, out var canvas)) return m * CanvasRootMatrix(canvas.Size);
            m *= LocalMatrix(cur);
        }
        return m * Matrix3x2.CreateTranslation(DetachedSize / 2);
    }

    public static RectF Bounds(ReadOnlySpan<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return RectF.FromMinMax(min, max);
    }
}
