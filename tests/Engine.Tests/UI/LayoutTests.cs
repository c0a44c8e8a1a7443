/*
 * Checks how layout rectangles turn anchors, pivot, position and size into canvas and pixel
 * rectangles, and how the canvas scales to the window. Tests change a property, the tree or
 * Screen.Size and read the rectangle straight back, with no frame stepped in between, so the
 * results must be current on read. Canvas space has its origin at the bottom left with y up, while
 * screen rectangles count y down from the top. Unless a test sets another window, the numbers
 * assume a 720 × 1280 canvas.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    readonly UiFixture ui = new();

    /// <summary>
    /// Compares the four components separately, each within the tolerance, because scaling and
    /// anchor fractions leave small float errors. The message shows both rectangles on failure.
    /// </summary>
    static void Near(RectF expected, RectF actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
                    && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Each row can be worked by hand: the anchors span a part of the 720 × 1280 parent, the size
    /// delta is added to that span, and the pivot is placed at the anchored position. In the last
    /// row the span is 720 × 640, so the width is 720 - 20 = 700 and the left edge is at 10.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Placements => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta → rectangle in canvas space
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), new RectF(310, 615, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(100, 50), new RectF(610, 1210, 100, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 5), new(10, 10), new RectF(5, 5, 10, 10) },
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-40, -100), new RectF(20, 50, 680, 1180) },
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 120), new RectF(0, 1160, 720, 120) },
        { Vector2.Zero, new(1, 0.5f), Vector2.Zero, new(10, 0), new(-20, 0), new RectF(10, 0, 700, 640) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, RectF expected)
    {
        var rect = ui.Root.AddChild("r").AddComponent<LayoutRect>();
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;

        Near(expected, rect.CanvasRect);
        // The local rectangle has its origin at the pivot, so a 100 × 50 box with pivot (1, 1)
        // starts at (-100, -50).
        Near(new RectF(-pivot.X * expected.Width, -pivot.Y * expected.Height, expected.Width, expected.Height), rect.Rect);
    }

    [Fact]
    public void Offsets_set_margins_of_a_stretched_rectangle_and_read_back()
    {
        var rect = ui.Root.AddChild("panel").AddComponent<LayoutRect>();
        // An off-centre pivot shows that the margins fix the edges wherever the pivot lies.
        rect.Pivot = new Vector2(0.25f, 0.75f);
        rect.Stretch(left: 10, bottom: 20, right: 30, top: 40);

        Near(new RectF(10, 20, 680, 1220), rect.CanvasRect);
        Assert.Equal(new Vector2(10, 20), rect.OffsetMin);
        // The upper offset is measured from the top-right anchor, so inward margins read back
        // negative. The size delta is the upper offset minus the lower one: -30 - 10 = -40 and -40
        // - 20 = -60.
        Assert.Equal(new Vector2(-30, -40), rect.OffsetMax);
        Assert.Equal(new Vector2(-40, -60), rect.SizeDelta);
    }

    [Fact]
    public void A_child_is_laid_out_inside_its_parent_and_follows_it()
    {
        var parent = ui.At("parent", 100, 100, 200, 200);
        var child = parent.Node.AddChild("child").AddComponent<LayoutRect>();
        // Place uses the given point as both anchor and pivot, so the child's bottom-right corner
        // sits on the parent's: 300 - 50 = 250.
        child.Place(new Vector2(1, 0), new Vector2(50, 50));
        var fill = parent.Node.AddChild("fill").AddComponent<LayoutRect>().Stretch(5, 5, 5, 5);

        Near(new RectF(250, 100, 50, 50), child.CanvasRect);
        Near(new RectF(105, 105, 190, 190), fill.CanvasRect);

        // Only the parent changes here; both children have to follow from their own unchanged
        // anchors.
        parent.AnchoredPosition = new Vector2(0, 0);
        parent.SizeDelta = new Vector2(400, 100);
        Near(new RectF(350, 0, 50, 50), child.CanvasRect);
        Near(new RectF(5, 5, 390, 90), fill.CanvasRect);
    }

    /// <summary>
    /// The scale is the smaller of width / 720 and height / 1280. Expand then widens the canvas to
    /// fill the window, while Letterbox keeps 720 × 1280 and centres it. For 1280 × 720 in
    /// Letterbox, the canvas is 405 pixels wide and starts at 437.5, so the box begins at 842.5 -
    /// 56.25 = 786.25.
    /// </summary>
    public static TheoryData<float, float, CanvasScaleMode, float, Vector2, RectF> Windows => new()
    {
        // window, mode → scale, canvas size, and where a 100-unit box pinned to the top-right corner lands in pixels
        { 720, 1280, CanvasScaleMode.Expand, 1f, new(720, 1280), new RectF(620, 0, 100, 100) },
        { 540, 960, CanvasScaleMode.Expand, 0.75f, new(720, 1280), new RectF(465, 0, 75, 75) },
        { 1280, 720, CanvasScaleMode.Expand, 0.5625f, new(1280 / 0.5625f, 1280), new RectF(1223.75f, 0, 56.25f, 56.25f) },
        { 1080, 1280, CanvasScaleMode.Expand, 1f, new(1080, 1280), new RectF(980, 0, 100, 100) },
        { 1280, 720, CanvasScaleMode.Letterbox, 0.5625f, new(720, 1280), new RectF(786.25f, 0, 56.25f, 56.25f) },
        { 720, 1600, CanvasScaleMode.Letterbox, 1f, new(720, 1280), new RectF(620, 160, 100, 100) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_canvas_scales_the_reference_resolution_to_fit_the_window(float w, float h, CanvasScaleMode mode, float scale, Vector2 size, RectF boxPixels)
    {
        Screen.Size = new Vector2(w, h);
        ui.Canvas.ScaleMode = mode;
        var box = ui.Root.AddChild("box").AddComponent<LayoutRect>();
        box.Place(Vector2.One, new Vector2(100, 100));

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(size.X, ui.Canvas.Size.X, 2);
        Assert.Equal(size.Y, ui.Canvas.Size.Y, 2);
        Near(boxPixels, box.ScreenRect);

        // The window's centre maps to the canvas centre in both modes, even with bars at the
        // sides, and the conversion has to come back to the same point.
        var centre = new Vector2(w / 2, h / 2);
        Assert.Equal(centre, ui.Canvas.CanvasToScreen(ui.Canvas.ScreenToCanvas(centre)));
        Assert.Equal(ui.Canvas.Size / 2, ui.Canvas.ScreenToCanvas(centre));
    }

    [Fact]
    public void A_window_resize_relays_out_stretched_elements_without_being_told()
    {
        var panel = ui.Root.AddChild("panel").AddComponent<LayoutRect>().Stretch(10, 10, 10, 10);
        var pinned = ui.Root.AddChild("pinned").AddComponent<LayoutRect>().Place(new Vector2(1, 1), new Vector2(50, 50));
        Near(new RectF(10, 10, 700, 1260), panel.CanvasRect);

        // The height still limits the scale to 1, so the extra width goes to the canvas, which
        // becomes 1440 × 1280.
        Screen.Size = new Vector2(1440, 1280);
        Near(new RectF(10, 10, 1420, 1260), panel.CanvasRect);
        Near(new RectF(1390, 1230, 50, 50), pinned.CanvasRect);
        // The same box has y = 1230 in canvas space but 0 in pixels, because its top edge touches
        // the top of the window.
        Near(new RectF(1390, 0, 50, 50), pinned.ScreenRect);
    }

    [Fact]
    public void Reparenting_lays_out_in_the_new_parent_or_keeps_the_canvas_position_when_asked()
    {
        var a = ui.At("a", 0, 0, 100, 100);
        var b = ui.At("b", 300, 300, 300, 200);
        var fill = a.Node.AddChild("fill").AddComponent<LayoutRect>().Stretch();
        var dot = UiFixture.At(a.Node, "dot", 20, 30, 10, 10);

        // Without keepWorld the anchors and offsets are kept and applied to the new parent, so the
        // fill takes on b's rectangle.
        fill.Node.SetParent(b.Node, keepWorld: false);
        Near(new RectF(300, 300, 300, 200), fill.CanvasRect);

        var before = dot.CanvasRect;
        dot.Node.SetParent(b.Node, keepWorld: true);
        Near(before, dot.CanvasRect);
        // The dot stays at (20, 30) on the canvas while its new parent starts at (300, 300), so
        // its anchored position becomes (20 - 300, 30 - 300).
        Assert.Equal(new Vector2(-280, -270), dot.AnchoredPosition);
    }

    [Fact]
    public void Moving_the_node_directly_moves_the_anchored_position()
    {
        var box = ui.At("box", 100, 100, 50, 50);
        // The node's position and the anchored position describe one placement, so a shift written
        // to the node must show up in the layout, with z carried along in the 3D form.
        box.Node.LocalPosition += new Vector3(15, -5, 2);

        Assert.Equal(new Vector2(115, 95), box.AnchoredPosition);
        Assert.Equal(new Vector3(115, 95, 2), box.AnchoredPosition3D);
        Near(new RectF(115, 95, 50, 50), box.CanvasRect);
    }

    [Fact]
    public void Node_scale_and_rotation_carry_into_canvas_corners_and_local_points()
    {
        // A holder of zero size makes its position the single point about which the child is
        // scaled and turned.
        var holder = ui.At("holder", 360, 640, 0, 0);
        holder.Node.LocalScale = new Vector2(2, 2);
        var child = holder.Node.AddChild("c").AddComponent<LayoutRect>().Place(new Vector2(0.5f), new Vector2(10, 20), new Vector2(5, 0));
        // The child's centre is 5 units right of the holder, doubled to 10, so the 20 × 40 result
        // is centred on (370, 640).
        Near(new RectF(360, 620, 20, 40), child.CanvasRect);

        holder.Node.LocalRotation = 90;
        var corners = child.GetWorldCorners();
        // The rectangle turned a quarter counter-clockwise about the holder: its bottom-left corner is now at the bottom-right.
        Assert.Equal(380f, corners[0].X, 3);
        Assert.Equal(640f, corners[0].Y, 3);
        // After the turn the child's centre lies 10 units above the holder, at (360, 650). The
        // pivot is in the middle, so that point is the local origin; rounding removes the float
        // error left by the rotation.
        Assert.True(child.ScreenToLocal(UiFixture.Px(360, 650), out var local));
        Assert.Equal(new Vector2(0, 0), new Vector2(MathF.Round(local.X, 3), MathF.Round(local.Y, 3)));
    }

    [Fact]
    public void Sizes_set_with_current_anchors_respect_the_anchor_span()
    {
        var parent = ui.At("parent", 0, 0, 400, 300);
        var bar = parent.Node.AddChild("bar").AddComponent<LayoutRect>();
        bar.AnchorMin = new Vector2(0.25f, 0);
        bar.AnchorMax = new Vector2(0.75f, 1);
        bar.SizeDelta = Vector2.Zero;
        // The anchors span half of 400 horizontally and all of 300 vertically. Setting a size must
        // therefore store the difference: 150 - 200 = -50 and 100 - 300 = -200.
        bar.SetWidth(150);
        bar.SetHeight(100);

        Assert.Equal(new Vector2(150, 100), bar.Size);
        Assert.Equal(new Vector2(-50, -200), bar.SizeDelta);
    }

    [Fact]
    public void A_tree_built_detached_lays_out_against_the_reference_size_and_keeps_it_when_copied_under_the_canvas()
    {
        // With no canvas above it, the stretched root takes the reference size as its parent area.
        var prefab = new Node("Popup");
        var root = prefab.AddComponent<LayoutRect>().Stretch();
        var panel = prefab.AddChild("panel").AddComponent<LayoutRect>().Place(new Vector2(0.5f), new Vector2(400, 300), new Vector2(0, 100));
        Assert.Equal(new Vector2(720, 1280), root.Size);

        var copy = NodeCloner.Clone(prefab);
        // keepWorld is false so that the copy is laid out by its anchors under the canvas. The
        // panel's centre lands at (360, 640 + 100), which puts its corner at (160, 590).
        copy.SetParent(ui.Root, keepWorld: false);
        var copiedPanel = copy.Find("panel")!.GetComponent<LayoutRect>()!;
        Near(new RectF(160, 590, 400, 300), copiedPanel.CanvasRect);
        Assert.Equal(new Vector2(0, 100), copiedPanel.AnchoredPosition);
        // Attaching the copy must leave the source tree's layout as it was.
        Near(new RectF(160, 590, 400, 300), panel.CanvasRect);
    }

    [Fact]
    public void A_nested_canvas_is_laid_out_like_any_rectangle_and_shares_the_root_scale()
    {
        Screen.Size = new Vector2(540, 960);
        var holder = ui.At("holder", 100, 200, 300, 400);
        var nested = holder.Node.AddChild("nested");
        // A canvas below another takes its size from its own rectangle, here the holder's 300 ×
        // 400, and its scale from the root canvas.
        nested.AddComponent<LayoutRect>().Stretch();
        var canvas = nested.AddComponent<Canvas>();

        Assert.False(canvas.IsRoot);
        Assert.Same(ui.Canvas, canvas.RootCanvas);
        Assert.Equal(0.75f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(300, 400), canvas.Size);
    }
}
