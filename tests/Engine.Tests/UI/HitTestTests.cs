/*
 * Tests which element lies under the pointer when boxes, groups, masks and canvases overlap. Most
 * tests ask TopAt, which casts at a canvas position and gives the name of the topmost hit. They
 * then change one property and ask again at the same point, so the difference comes from that
 * property alone. The results have to match the drawing order: what is drawn last is hit first.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class HitTestTests
{
    readonly UiFixture ui = new();

    /// <summary>
    /// Null when nothing is hit, which lets tests tell empty space from a wrong element.
    /// </summary>
    string? TopAt(float x, float y) => ui.Events.Raycast(UiFixture.Px(x, y))?.Node.Name;

    [Fact]
    public void The_element_drawn_last_is_hit_first_children_over_parents_later_siblings_over_earlier()
    {
        var back = ui.Box("back", 0, 0, 400, 400);
        UiFixture.Box(back.Node, "child", 50, 50, 100, 100);
        ui.Box("front", 300, 300, 200, 200);

        Assert.Equal("child", TopAt(60, 60));
        Assert.Equal("back", TopAt(200, 200));
        Assert.Equal("front", TopAt(350, 350));
        Assert.Null(TopAt(600, 600));
        // Both boxes contain this point, and the full list runs from the topmost down.
        Assert.Equal(new[] { "front", "back" }, ui.Events.RaycastAll(UiFixture.Px(350, 350)).Select(h => h.Node.Name));
    }

    [Fact]
    public void Labels_inactive_nodes_and_disabled_graphics_let_the_pointer_through()
    {
        ui.Box("below", 0, 0, 400, 400);
        // A label ignores the pointer until RaycastTarget is set. The hidden and disabled boxes
        // are added later and would cover it, so the second check also shows that they stay out of
        // the way.
        var label = UiFixture.At(ui.Root, "label", 0, 0, 400, 400).Node.AddComponent<Label>();
        var hidden = ui.Box("hidden", 0, 0, 400, 400);
        hidden.Node.SetActive(false);
        var off = ui.Box("off", 0, 0, 400, 400);
        off.Enabled = false;

        Assert.Equal("below", TopAt(100, 100));
        label.RaycastTarget = true;
        Assert.Equal("label", TopAt(100, 100));
    }

    [Fact]
    public void A_group_that_does_not_block_the_pointer_passes_it_to_what_lies_below()
    {
        ui.Box("below", 0, 0, 400, 400);
        var overlay = ui.Box("overlay", 0, 0, 400, 400);
        UiFixture.Box(overlay.Node, "inner", 0, 0, 100, 100);
        var group = overlay.Node.AddComponent<CanvasGroup>();

        // The group's setting reaches its children: "inner" is let through together with the
        // overlay.
        group.BlocksRaycasts = false;
        Assert.Equal("below", TopAt(50, 50));

        group.BlocksRaycasts = true;
        // Not being interactive does not open a group to the pointer; it still shields what lies
        // below.
        group.Interactable = false;
        Assert.Equal("inner", TopAt(50, 50));
    }

    [Fact]
    public void A_mask_hides_its_children_from_the_pointer_outside_its_rectangle()
    {
        ui.Box("behind", 0, 0, 720, 1280);
        var viewport = ui.Box("viewport", 100, 100, 200, 200);
        viewport.Node.AddComponent<RectMask>();
        UiFixture.Box(viewport.Node, "row", 0, 150, 200, 100); // half of it sticks out of the top

        // The row spans y 250 to 350 and the mask ends at 300, so 260 hits the row, while 320 is
        // inside the row but masked away.
        Assert.Equal("row", TopAt(150, 260));
        Assert.Equal("behind", TopAt(150, 320));
    }

    [Fact]
    public void Canvases_are_tried_from_the_highest_sorting_order_whatever_their_place_in_the_scene()
    {
        var popup = Node.Create("PopupCanvas").AddComponent<Canvas>();
        popup.SortingOrder = 5;
        UiFixture.Box(popup.Node, "popup", 0, 0, 300, 300);
        ui.Box("screen", 0, 0, 300, 300);

        Assert.Equal("popup", TopAt(10, 10));
        popup.SortingOrder = -1;
        Assert.Equal("screen", TopAt(10, 10));
        popup.SortingOrder = 0; // equal orders: the later canvas in the scene is on top
        Assert.Equal("popup", TopAt(10, 10));
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_is_hit_as_its_own_layer()
    {
        var holder = ui.Box("holder", 0, 0, 300, 300);
        var nestedNode = holder.Node.AddChild("nested");
        nestedNode.AddComponent<LayoutRect>().Stretch();
        var nested = nestedNode.AddComponent<Canvas>();
        UiFixture.Box(nestedNode, "inside", 0, 0, 100, 100);
        // The cover is a later sibling of the holder, so it wins until the nested canvas gets a
        // higher order of its own.
        ui.Box("cover", 0, 0, 300, 300);

        Assert.Equal("cover", TopAt(50, 50));
        nested.OverrideSorting = true;
        nested.SortingOrder = 1;
        Assert.Equal("inside", TopAt(50, 50));
        // A group above the nested canvas still applies to it, although it is now sorted as a
        // separate layer.
        holder.Node.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Equal("cover", TopAt(50, 50));
    }

    [Fact]
    public void The_pointer_is_over_UI_only_above_a_raycast_target()
    {
        ui.Box("button", 100, 100, 100, 100);
        ui.Input.Move(UiFixture.Px(150, 150));
        ui.Step();
        Assert.True(ui.Events.IsPointerOverUI);

        ui.Input.Move(UiFixture.Px(500, 500));
        ui.Step();
        Assert.False(ui.Events.IsPointerOverUI);
    }

    [Fact]
    public void Hits_follow_the_scaled_window()
    {
        // The scale is 540 / 720 = 0.75, so the box begins at x 465 and fills the top 75 pixels.
        // Window positions count down from the top: (530, 10) is inside and (460, 10) just left of
        // it.
        Screen.Size = new Vector2(540, 960);
        ui.Box("corner", 620, 1180, 100, 100); // top-right corner of the reference canvas
        Assert.Equal("corner", ui.Events.Raycast(new Vector2(530, 10))?.Node.Name);
        Assert.Null(ui.Events.Raycast(new Vector2(460, 10)));
    }
}
