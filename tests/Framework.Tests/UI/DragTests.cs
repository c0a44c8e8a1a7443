/*
 * Tests UIDragable by playing pointer input on a UiStage and recording what it reports. The
 * constructor puts one draggable square on a board and subscribes to OnStateChanged, filling
 * states with each change and positions with the wanted place at each Dragging report. Tests queue
 * input, call Play to run it, then check both lists. The current drag is static state shared by
 * all elements, so each test ends by cancelling.
 */
using System.Numerics;
using Engine.UI;
using Nimbra.UI;

namespace Framework.Tests.UI;

public class DragTests : IDisposable
{
    readonly UiStage stage = new();
    readonly UIDragable drag;
    readonly LayoutRect rect;
    readonly List<UIDragable.State> states = new();
    readonly List<Vector2> positions = new();

    // A board filling the canvas from its lower-left corner, so its local points are canvas points, and a
    // 100-unit square on it centred at (100, 100).
    public DragTests()
    {
        var board = UiStage.Rect(stage.Root, "Board", Vector2.Zero, Vector2.Zero, new(720, 1280));
        rect = UiStage.Rect(board.Node, "Piece", Vector2.Zero, new(0.5f, 0.5f), new(100, 100), new(100, 100));
        rect.Node.AddComponent<Image>();
        drag = rect.Node.AddComponent<UIDragable>();
        drag.OnStateChanged += s =>
        {
            states.Add(s);
            // Position is read inside the callback because the next move overwrites it; start and
            // end add no entry.
            if (s == UIDragable.State.Dragging) positions.Add(drag.Position);
        };
        stage.Runtime.Step(1f / 60);
    }

    /// <summary>
    /// The current drag is static and would outlast this instance if a test stopped halfway. With
    /// nothing dragged the call has no effect.
    /// </summary>
    public void Dispose() => UIDragable.CancelDrag();

    [Theory]
    [InlineData(true, 50f, 50f, false, 74f, 26f, 50f, 50f)]
    // Halves go to the even multiple: 1.5 → 2 and 0.5 → 0.
    [InlineData(true, 50f, 50f, false, 75f, 25f, 100f, 0f)]
    [InlineData(true, 1f, 1f, false, 2.5f, 3.4f, 2f, 3f)]
    [InlineData(false, 50f, 50f, true, 150f, -20f, 100f, 0f)]
    // Snapped first, then held in the bound.
    [InlineData(true, 50f, 50f, true, 130f, 180f, 100f, 200f)]
    [InlineData(false, 50f, 50f, false, 74f, 26f, 74f, 26f)]
    public void A_wanted_position_is_snapped_then_bounded(bool snapOn, float tx, float ty, bool boundOn, float x, float y, float ex, float ey)
    {
        drag.snap = new UIDragable.Snap { activated = snapOn, threshold = new(tx, ty) };
        drag.bound = new UIDragable.Bound { activated = boundOn, min = Vector2.Zero, max = new(100, 200) };
        // With a threshold of 50, 74 is 1.48 steps and 26 is 0.52, so both go to 50. In the row
        // with both rules, (130, 180) snaps to (150, 200) and the bound then holds x at 100. With
        // both off the point comes back unchanged.
        Assert.Equal(new Vector2(ex, ey), drag.Place(new Vector2(x, y)));
    }

    [Fact]
    public void A_drag_reports_start_moves_and_end_with_the_grab_offset_kept_and_leaves_the_element_where_it_is()
    {
        // The first move both starts the drag and reports a Dragging, so two moves give two
        // Dragging states after StartDrag.
        stage.Input.Press(UiStage.Px(100, 100)).Move(UiStage.Px(120, 100)).Move(UiStage.Px(200, 150));
        stage.Play();
        // These checks must stand between the two Play calls, since the release clears both
        // IsDragging and Current.
        Assert.True(drag.IsDragging);
        Assert.Same(drag, UIDragable.Current);
        stage.Input.Release();
        stage.Play();

        Assert.Equal(new[] { UIDragable.State.StartDrag, UIDragable.State.Dragging, UIDragable.State.Dragging, UIDragable.State.EndDrag }, states);
        // Grabbed 20 units right of its centre once the press passed the drag threshold.
        Assert.Equal(new Vector2(-20, 0), drag.offset);
        // Each position is the pointer plus the offset: (120, 100) gives (100, 100) and (200, 150)
        // gives (180, 150).
        Assert.Equal(new[] { new Vector2(100, 100), new Vector2(180, 150) }, positions);
        // Delta counts y downwards while canvas points count it upwards, so y is flipped before
        // comparing with the last move of (80, 50).
        Assert.Equal(new Vector2(80, 50), drag.Delta * new Vector2(1, -1));
        // The component only reports where the element is wanted; moving it is left to the
        // listener.
        Assert.Equal(new Vector2(100, 100), rect.AnchoredPosition);
        Assert.False(drag.IsDragging);
        Assert.Null(UIDragable.Current);
    }

    [Fact]
    public void A_drag_through_the_pointer_lands_on_the_snap_grid_inside_the_bound()
    {
        drag.snap = new UIDragable.Snap { activated = true, threshold = new(50, 50) };
        drag.bound = new UIDragable.Bound { activated = true, min = new(0, 0), max = new(300, 300) };
        // The last move wants (600, 680), which snaps to (600, 700) before the bound brings both
        // axes down to 300.
        stage.Input.Press(UiStage.Px(100, 100)).Move(UiStage.Px(100, 120)).Move(UiStage.Px(180, 160)).Move(UiStage.Px(600, 700)).Release();
        stage.Play();

        // (180, 160) with the grab offset (0, −20) wants (180, 140): the grid gives (200, 150); far away, the corner.
        Assert.Equal(new[] { new Vector2(100, 100), new Vector2(200, 150), new Vector2(300, 300) }, positions);
    }

    [Fact]
    public void A_frozen_element_ignores_moves_but_still_starts_and_ends()
    {
        drag.IsFreezed = true;
        stage.Input.Drag(UiStage.Px(100, 100), UiStage.Px(300, 100), steps: 4);
        stage.Play();
        Assert.Equal(new[] { UIDragable.State.StartDrag, UIDragable.State.EndDrag }, states);
        // Position keeps its zero value and does not take the square's own (100, 100), because no
        // move was handled.
        Assert.Equal(Vector2.Zero, drag.Position);
    }

    [Fact]
    public void Cancelling_ends_the_drag_at_its_next_move_and_no_more_drag_events_follow()
    {
        stage.Input.Press(UiStage.Px(100, 100)).Move(UiStage.Px(130, 100));
        stage.Play();
        // The call itself reports nothing. The move to (160, 100) then raises EndDrag, and the
        // later move and the release add no state.
        UIDragable.CancelDrag();
        stage.Input.Move(UiStage.Px(160, 100)).Move(UiStage.Px(190, 100)).Release();
        stage.Play();

        Assert.Equal(new[] { UIDragable.State.StartDrag, UIDragable.State.Dragging, UIDragable.State.EndDrag }, states);
        Assert.Null(UIDragable.Current);

        // The next drag runs normally: the cancel was spent.
        states.Clear();
        stage.Input.Drag(UiStage.Px(100, 100), UiStage.Px(300, 100), steps: 4);
        stage.Play();
        Assert.Equal(UIDragable.State.EndDrag, states[^1]);
        // All four steps must report: a cancel still pending would have ended this drag early.
        Assert.Equal(4, states.Count(s => s == UIDragable.State.Dragging));
    }

    [Fact]
    public void Cancelling_with_nothing_dragged_does_nothing()
    {
        // A cancel made with no drag running must not be remembered, or the drag below would end
        // before its four Dragging reports.
        UIDragable.CancelDrag();
        stage.Input.Drag(UiStage.Px(100, 100), UiStage.Px(300, 100), steps: 4);
        stage.Play();
        Assert.Equal(UIDragable.State.StartDrag, states[0]);
        Assert.Equal(4, states.Count(s => s == UIDragable.State.Dragging));
        Assert.Equal(UIDragable.State.EndDrag, states[^1]);
    }
}
