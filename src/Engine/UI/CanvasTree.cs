/*
 * Paints one canvas layer and finds the graphics under a window point, each by a recursive descent
 * from the layer's canvas node. Draw and RaycastAll build a Walk holding what stays fixed for a
 * layer, while matrix and rectangle pass down as arguments. A root canvas starts from the
 * identity; one that overrides sorting starts mid-tree, so what its ancestors contribute is first
 * gathered by climbing the parents. A change to the order or the skipping in DrawNode needs its
 * match in RaycastNode, or the pointer hits something other than what is seen on top.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>A graphic under the pointer, with the canvas it was found on and the point in its local space.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, Vector2 LocalPoint)
{
    public Node Node => Graphic.Node;
}

/// <summary>
/// The two walks over a canvas's subtree: drawing in tree order (children over parents) and hit testing in
/// the reverse order, so the first hit is the element drawn last. Both resolve layout on the way down.
/// </summary>
internal static class CanvasTree
{
    public static void Draw(Canvas canvas, IGraphics graphics)
    {
        var root = canvas.RootCanvas;
        var walk = new Walk(canvas, root.CanvasToScreenMatrix, root.Size) { Painter = new Painter(graphics) };
        if (canvas.IsRoot)
        {
            walk.DrawNode(canvas.Node, Matrix3x2.Identity, default, 1f, isRootCanvas: true);
            return;
        }
        // A canvas drawn on its own still inherits the opacity and clipping of the tree above it.
        var parent = canvas.Node.Parent!;
        // Laid out before ToCanvas(parent) is called below, because ToCanvas reads node positions
        // and needs them resolved.
        var parentRect = CanvasSpace.RectOf(parent);
        // Counts the pushes so that the same number is popped and the next layer starts with the
        // clip stack as it was.
        var clips = 0;
        for (var n = parent; n != null; n = n.Parent)
        {
            if (n.GetComponent<RectMask>() is not { Enabled: true }) continue;
            graphics.PushClip(ScreenBounds(n, root));
            clips++;
        }
        walk.DrawNode(canvas.Node, CanvasSpace.ToCanvas(parent), parentRect, CanvasGroup.InheritedAlpha(parent), false);
        for (int i = 0; i < clips; i++) graphics.PopClip();
    }

    /// <summary>Every raycast target under a window point, topmost first, across the runtime's canvases.</summary>
    public static List<RaycastResult> RaycastAll(Runtime runtime, Vector2 windowPoint)
    {
        var hits = new List<RaycastResult>();
        var layers = UiRegistry.Of(runtime).Layers();
        // Layers come bottom first, so counting down puts the hits of the topmost layer at the
        // front of the list.
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var canvas = layers[i];
            var root = canvas.RootCanvas;
            var walk = new Walk(canvas, root.CanvasToScreenMatrix, root.Size)
            {
                CanvasPoint = root.ScreenToCanvas(windowPoint),
                Hits = hits,
            };
            if (canvas.IsRoot)
            {
                walk.RaycastNode(canvas.Node, Matrix3x2.Identity, default, isRootCanvas: true);
                continue;
            }
            var parent = canvas.Node.Parent!;
            if (!PassesAncestors(parent, walk.CanvasPoint)) continue;
            walk.RaycastNode(canvas.Node, CanvasSpace.ToCanvas(parent), CanvasSpace.RectOf(parent), false);
        }
        return hits;
    }

    /// <summary>
    /// Makes the checks that RaycastNode would have made above a nested canvas had the walk started
    /// at the root: a group that lets the pointer through, or a mask the point lies outside, rules
    /// out the whole layer.
    /// </summary>
    static bool PassesAncestors(Node parent, Vector2 canvasPoint)
    {
        for (var n = parent; n != null; n = n.Parent)
        {
            if (n.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return false;
            if (n.GetComponent<RectMask>() is { Enabled: true })
            {
                var rect = CanvasSpace.RectOf(n);
                // A matrix without an inverse, as from a zero scale, flattens the mask to no area,
                // so no point can be inside it.
                if (!Matrix3x2.Invert(CanvasSpace.ToCanvas(n), out var inv)) return false;
                if (!rect.Contains(Vector2.Transform(canvasPoint, inv))) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The upright box in window pixels around a node's rectangle. All four corners are needed
    /// because the node may be rotated: at one pixel per unit, a 100 by 100 mask turned 45 degrees
    /// gives a box about 141 wide.
    /// </summary>
    static RectF ScreenBounds(Node node, Canvas root)
    {
        var r = CanvasSpace.RectOf(node);
        var m = CanvasSpace.ToCanvas(node) * root.CanvasToScreenMatrix;
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        c[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        c[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        c[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        return CanvasSpace.Bounds(c);
    }

    sealed class Walk
    {
        readonly Node start;
        readonly Matrix3x2 canvasToScreen;
        readonly Vector2 canvasSize;
        public Painter? Painter;
        public Vector2 CanvasPoint;
        public List<RaycastResult>? Hits;
        readonly Canvas canvas;

        public Walk(Canvas canvas, Matrix3x2 canvasToScreen, Vector2 canvasSize)
        {
            this.canvas = canvas;
            start = canvas.Node;
            this.canvasToScreen = canvasToScreen;
            this.canvasSize = canvasSize;
        }

        /// <summary>
        /// A nested canvas that overrides sorting is a layer with its own walk, so visiting it here
        /// would draw or hit it twice. The start node is exempt, or such a canvas would skip
        /// itself.
        /// </summary>
        bool DrawnElsewhere(Node node) =>
            node != start && node.GetComponent<Canvas>() is { Enabled: true, OverrideSorting: true };

        (RectF Rect, Matrix3x2 ToCanvas) Resolve(Node node, Matrix3x2 parentToCanvas, RectF parentRect, bool isRootCanvas)
        {
            // The rectangle comes first since resolving it can move the node, and LocalMatrix
            // reads the position. The node's own matrix stands on the left, so it applies before
            // the parent's: under a 720 by 1280 root, centred at (360, 640), an unscaled,
            // unrotated child at (10, 20) lands at (370, 660).
            var rect = CanvasSpace.ResolveBelow(node, parentRect, isRootCanvas, canvasSize);
            var local = isRootCanvas ? CanvasSpace.CanvasRootMatrix(canvasSize) : CanvasSpace.LocalMatrix(node);
            return (rect, local * parentToCanvas);
        }

        public void DrawNode(Node node, Matrix3x2 parentToCanvas, RectF parentRect, float alpha, bool isRootCanvas)
        {
            if (!node.ActiveSelf || DrawnElsewhere(node)) return;
            var (rect, m) = Resolve(node, parentToCanvas, parentRect, isRootCanvas);
            if (node.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= group.Alpha;
            // Alphas only multiply down the tree, so nothing below a zero can show and the subtree
            // is skipped.
            if (alpha <= 0f) return;

            var painter = Painter!;
            var components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
                painter.Begin(m * canvasToScreen, rect, alpha);
                g.Draw(painter);
            }

            bool masked = node.GetComponent<RectMask>() is { Enabled: true };
            if (masked)
            {
                // The clip goes on after the node's own graphics, which therefore are not cut by
                // their own mask. Begin is repeated because a node without graphics has not yet
                // set the painter to its matrix.
                painter.Begin(m * canvasToScreen, rect, alpha);
                painter.PushClip(rect);
            }
            for (int i = 0; i < node.ChildCount; i++) DrawNode(node.GetChild(i), m, rect, alpha, false);

            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not IDrawAfterChildren after || !components[i].IsActiveAndEnabled) continue;
                // The children have left the shared painter at their own matrices, so it is set
                // back to this node. The mask is still in force here.
                painter.Begin(m * canvasToScreen, rect, alpha);
                after.DrawAfterChildren(painter);
            }
            if (masked) painter.PopClip();
        }

        public void RaycastNode(Node node, Matrix3x2 parentToCanvas, RectF parentRect, bool isRootCanvas)
        {
            if (!node.ActiveSelf || DrawnElsewhere(node)) return;
            if (node.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return;
            var (rect, m) = Resolve(node, parentToCanvas, parentRect, isRootCanvas);
            if (!Matrix3x2.Invert(m, out var inverse)) return;
            var local = Vector2.Transform(CanvasPoint, inverse);

            // Only the children are cut off by the mask; the node's own graphics are still tested,
            // as they are drawn outside the clip.
            bool clipped = node.GetComponent<RectMask>() is { Enabled: true } && !rect.Contains(local);
            if (!clipped)
                for (int i = node.ChildCount - 1; i >= 0; i--) RaycastNode(node.GetChild(i), m, rect, false);

            var components = node.Components;
            for (int i = components.Count - 1; i >= 0; i--)
            {
                if (components[i] is not Graphic { RaycastTarget: true } g || !g.IsActiveAndEnabled) continue;
                // The canvas recorded is the layer's, even for a graphic under a nested canvas
                // that does not override sorting.
                if (g.IsRaycastHit(local, rect)) Hits!.Add(new RaycastResult(g, canvas, local));
            }
        }
    }
}
