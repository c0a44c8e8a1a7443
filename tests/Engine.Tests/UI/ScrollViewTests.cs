/*
 * Drives a scroll view with simulated pointer and wheel input and checks where its content ends
 * up. The constructor builds one vertical list that the tests share as a starting point, and a
 * test adjusts the scroll settings before it queues input. Play runs the queued input, and Step
 * then advances further frames for gliding and springing. Since the content hangs from the
 * window's top edge, its anchored y is the distance scrolled: 0 at the top and 1800 - 600 = 1200
 * at the bottom.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollViewTests
{
    readonly UiFixture ui = new();
    readonly ScrollView scroll;
    readonly LayoutRect content;
    /// <summary>
    /// Collects each notified normalized position, so that a test can look at the last one.
    /// </summary>
    readonly List<Vector2> changes = new();
    int clicks;

    // A 400 × 600 window at (100, 100) over a 1800-unit column whose top starts at the window's top.
    public ScrollViewTests()
    {
        var viewport = ui.Box("viewport", 100, 100, 400, 600, Color.Clear);
        viewport.Node.AddComponent<RectMask>();
        scroll = viewport.Node.AddComponent<ScrollView>();
        content = viewport.Node.AddChild("content").AddComponent<LayoutRect>();
        // Anchors and pivot on the top edge make the column hang from the window's top and match
        // its width, since the width delta is 0.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1800);
        scroll.Content = content;
        scroll.OnValueChanged.AddListener(changes.Add);
        // A row button near the top of the window.
        ui.ButtonAt(content.Node, "row", 0, 1700, 400, 100, () => clicks++);
        ui.Step();
    }

    float Y => content.AnchoredPosition.Y;

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_does_not_click_the_row_under_it()
    {
        // Without inertia the content stays where the drag left it, so the position can be
        // compared with the pointer's travel.
        scroll.Inertia = false;
        ui.Input.Drag(UiFixture.Px(300, 650), UiFixture.Px(300, 950), steps: 6);
        ui.Play();

        // The whole 300 units count, including the travel before the press was recognised as a
        // drag. The normalized position runs from 1 at the top to 0 at the bottom: 1 - 300 / 1200
        // = 0.75.
        Assert.Equal(300f, Y, 2);
        Assert.Equal(0, clicks);
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 3);
        Assert.NotEmpty(changes);
        Assert.Equal(0.75f, changes[^1].Y, 3);
    }

    [Fact]
    public void A_tap_that_wobbles_less_than_the_drag_threshold_still_clicks_and_does_not_scroll()
    {
        // The pointer moves 3 across and 4 down, a distance of 5.
        ui.Input.Press(UiFixture.Px(300, 650)).Move(UiFixture.Px(303, 646)).Release();
        ui.Play();

        Assert.Equal(1, clicks);
        Assert.Equal(0f, Y);
    }

    [Fact]
    public void Clamped_content_stops_at_its_edges()
    {
        scroll.MovementType = MovementType.Clamped;
        ui.Input.Drag(UiFixture.Px(300, 600), UiFixture.Px(300, 300));   // pull down past the top
        ui.Play();
        Assert.Equal(0f, Y, 3);

        // Three drags of 580 ask for 1740 units, more than the 1200 available. Each starts and
        // ends inside the window.
        ui.Input.Drag(UiFixture.Px(300, 110), UiFixture.Px(300, 690), steps: 4)
            .Drag(UiFixture.Px(300, 110), UiFixture.Px(300, 690), steps: 4)
            .Drag(UiFixture.Px(300, 110), UiFixture.Px(300, 690), steps: 4);
        ui.Play();
        Assert.Equal(1200f, Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Elastic_content_gives_less_than_the_pull_past_an_edge_and_springs_back()
    {
        scroll.Inertia = false;
        // The pointer pulls 200 units past the top edge in all. The content has to follow, but by
        // less than that.
        ui.Input.Press(UiFixture.Px(300, 300)).Move(UiFixture.Px(300, 250)).Move(UiFixture.Px(300, 100));
        ui.Play();
        Assert.InRange(Y, -199f, -1f);

        ui.Input.Release();
        ui.Play();
        // Sixty more frames give the spring time to bring the content back; with inertia off, no
        // glide takes part.
        ui.Step(60);
        Assert.Equal(0f, Y, 1);
    }

    [Fact]
    public void The_wheel_scrolls_by_its_sensitivity_and_clamped_content_stays_inside()
    {
        scroll.MovementType = MovementType.Clamped;
        ui.Input.Move(UiFixture.Px(300, 400)).Wheel(-2);
        ui.Play();
        // Two notches down move the content 120 units, 60 for each notch.
        Assert.Equal(120f, Y, 3);

        // Five notches up would ask for 300 units with only 120 to go back, so the content stops
        // at 0.
        ui.Input.Wheel(5);
        ui.Play();
        Assert.Equal(0f, Y, 3);

        ui.Input.Move(UiFixture.Px(600, 400)).Wheel(-2); // outside the window: nothing to scroll
        ui.Play();
        Assert.Equal(0f, Y, 3);
    }

    [Fact]
    public void A_flick_keeps_gliding_after_release_and_slows_to_a_stop()
    {
        ui.Input.Drag(UiFixture.Px(300, 200), UiFixture.Px(300, 400), steps: 4);
        ui.Play();
        float released = Y;
        ui.Step(5);
        float soon = Y;
        // The glide must come to a complete stop, with a velocity of exactly zero, and not merely
        // become slow.
        ui.Step(600);

        Assert.True(soon > released, $"kept moving after release: {released} → {soon}");
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(Y, soon, 1200f);

        // The second half repeats a drag with inertia off: the content moves while dragged and
        // then stays put.
        scroll.Inertia = false;
        float still = Y;
        ui.Input.Drag(UiFixture.Px(300, 200), UiFixture.Px(300, 300), steps: 4);
        ui.Play();
        float afterDrag = Y;
        ui.Step(30);
        Assert.Equal(afterDrag, Y, 3);
        Assert.True(afterDrag > still);
    }

    [Fact]
    public void Pressing_stops_a_glide()
    {
        ui.Input.Drag(UiFixture.Px(300, 200), UiFixture.Px(300, 400), steps: 4);
        ui.Play();
        ui.Input.Press(UiFixture.Px(300, 400));
        // Two frames let the press take effect before the reference position is read.
        ui.Step(2);
        float held = Y;
        ui.Step(20);
        Assert.Equal(held, Y, 3);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 600f)]
    [InlineData(0f, 1200f)]
    public void The_normalized_position_places_the_content(float normalized, float expectedY)
    {
        // The position follows from (1 - normalized) × 1200.
        scroll.VerticalNormalizedPosition = normalized;
        Assert.Equal(expectedY, Y, 3);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Content_shorter_than_the_window_sits_at_its_pivot_edge_and_cannot_be_scrolled_away()
    {
        // At 300 units the content fits inside the 600-unit window, so there is no range to scroll
        // and it stays at its top pivot.
        content.SizeDelta = new Vector2(0, 300);
        scroll.MovementType = MovementType.Clamped;
        ui.Input.Drag(UiFixture.Px(300, 650), UiFixture.Px(300, 400));
        ui.Play();
        Assert.Equal(0f, Y, 3);
    }

    [Fact]
    public void A_horizontal_list_scrolls_sideways_by_drag_and_wheel()
    {
        scroll.Vertical = false;
        scroll.Horizontal = true;
        scroll.Inertia = false;
        scroll.MovementType = MovementType.Clamped;
        // The content now hangs from the left edge and is 1000 wide, leaving 1000 - 400 = 600
        // units to scroll. Scrolling right makes its x negative.
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(1000, 0);
        content.AnchoredPosition = Vector2.Zero;

        // The drag also rises by 20, which must be ignored because vertical scrolling is off.
        ui.Input.Drag(UiFixture.Px(400, 400), UiFixture.Px(250, 420));
        ui.Play();
        Assert.Equal(new Vector2(-150, 0), content.AnchoredPosition);
        Assert.Equal(0.25f, scroll.HorizontalNormalizedPosition, 3);

        // With one axis enabled, the wheel drives that axis. Ten notches ask for 600 units from
        // -150, so the content stops at the far end, -600.
        ui.Input.Move(UiFixture.Px(300, 400)).Wheel(-10);
        ui.Play();
        Assert.Equal(new Vector2(-600, 0), content.AnchoredPosition);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
    }
}
