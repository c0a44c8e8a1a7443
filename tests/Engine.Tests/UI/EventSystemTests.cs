/*
 * Tests how the event system turns pointer input into enter, exit, press, click and drag events,
 * which node receives them, and how long the system itself lives. A PointerJournal on a target box
 * writes down the events it gets, so a test can compare the exact sequence. ClickNoticeTests
 * listens to the system's Clicked event instead, which reports accepted clicks on any control. In
 * both, input is queued first and takes effect when Play or Step runs frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes down every pointer event it receives.</summary>
public class PointerJournal : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events = new();
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}

public class EventSystemTests
{
    readonly UiFixture ui = new();
    readonly PointerJournal journal;

    /// <summary>
    /// The target covers 100 to 300 on both axes.
    /// </summary>
    public EventSystemTests() => journal = ui.Box("target", 100, 100, 200, 200).Node.AddComponent<PointerJournal>();

    [Fact]
    public void A_tap_sends_enter_down_up_click_and_leaving_sends_exit()
    {
        ui.Input.Move(UiFixture.Px(150, 150)).Click(UiFixture.Px(150, 150)).Move(UiFixture.Px(600, 600));
        ui.Play();
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, journal.Events);
    }

    [Fact]
    public void Movement_within_the_threshold_is_no_drag_and_beyond_it_drags_until_release()
    {
        ui.Events.DragThreshold = 10;
        // The first move is √(36 + 49) ≈ 9.2 from the press, under the threshold of 10. The second
        // is 20 away and sends both "begin" and "drag". A click still follows the drag because the
        // release is over the same target.
        ui.Input.Press(UiFixture.Px(150, 150)).Move(UiFixture.Px(156, 157)).Move(UiFixture.Px(170, 150)).Move(UiFixture.Px(190, 150)).Release();
        ui.Play();
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "up", "click", "end" }, journal.Events);
    }

    [Fact]
    public void Events_go_to_the_nearest_ancestor_with_a_handler()
    {
        var child = UiFixture.Box(journal.Node, "child", 0, 0, 50, 50);
        ui.Input.Click(UiFixture.Px(120, 120));
        ui.Play();
        Assert.Equal(new[] { "enter", "down", "up", "click" }, journal.Events);
        // The hovered node is the graphic that was hit, even though the journal on its parent
        // handled the events.
        Assert.Equal(child.Node, ui.Events.Pointer.PointerEnter);
    }

    [Fact]
    public void Destroying_the_hovered_element_does_not_break_the_next_frames()
    {
        ui.Input.Move(UiFixture.Px(150, 150));
        ui.Step();
        // The pointer still rests on the node, so the system holds a reference to something
        // destroyed when the next frame looks for changes.
        journal.Node.Destroy();
        ui.Step(2);
        ui.Input.Click(UiFixture.Px(150, 150));
        ui.Play();
        Assert.False(ui.Events.IsPointerOverUI);
    }

    [Fact]
    public void There_is_one_event_system_per_runtime_and_it_outlives_scene_loads()
    {
        var first = ui.Events;
        // A further canvas must use the existing event system and not bring its own.
        Node.Create("second").AddComponent<Canvas>();
        Assert.Same(first, ui.Events);

        ui.Runtime.Scene.Load();
        ui.Step();
        Assert.Same(first, EventSystem.Current);
        Assert.False(first.IsDestroyed);

        // Surviving the load is not enough: the old system must also deliver clicks to a canvas
        // made afterwards.
        var canvas = Node.Create("Canvas").AddComponent<Canvas>();
        int clicks = 0;
        ui.ButtonAt(canvas.Node, "b", 0, 0, 100, 100, () => clicks++);
        ui.Input.Click(UiFixture.Px(50, 50));
        ui.Play();
        Assert.Equal(1, clicks);
    }
}

public class ClickNoticeTests
{
    readonly UiFixture ui = new();
    readonly List<string> noticed = new();

    /// <summary>
    /// Names are added in the order of the clicks, so the list shows both which controls were
    /// noticed and when.
    /// </summary>
    public ClickNoticeTests() => ui.Events.Clicked += c => noticed.Add(c.Node.Name);

    [Fact]
    public void Clicked_buttons_and_toggles_are_noticed_but_refused_presses_and_drags_off_are_not()
    {
        var ok = ui.ButtonAt(ui.Root, "ok", 100, 100, 200, 80);
        var off = ui.ButtonAt(ui.Root, "off", 400, 100, 200, 80);
        off.Interactable = false;
        var toggle = ui.Box("sound", 100, 300, 80, 80).Node.AddComponent<Toggle>();

        ui.Input.Click(UiFixture.Px(150, 120));
        ui.Play();
        ui.Input.Click(UiFixture.Px(450, 120));
        ui.Play();
        ui.Input.Click(UiFixture.Px(140, 340));
        ui.Play();
        // Pressed on "ok" but released over empty space: no click, so "ok" is not noticed a second
        // time.
        ui.Input.Press(UiFixture.Px(150, 120)).Move(UiFixture.Px(600, 600)).Release();
        ui.Play();

        Assert.Equal(new[] { "ok", "sound" }, noticed);
        Assert.True(toggle.IsOn);
    }
}
