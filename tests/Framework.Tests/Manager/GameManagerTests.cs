/*
 * Exercises GameManager, the popup queue and delayed calls on a runtime whose frames the tests run
 * by hand with Step and Run. Each test class holds a ScreenFixture that registers the screens and
 * captures error lines, and disposes it afterwards. Because xUnit makes a new instance of the
 * class for each test, a test begins with a fresh fixture. The timing tests depend on exact frame
 * lengths, so their step sizes and counts belong together.
 */
using Engine.Core;
using Engine.Input;
using Nimbra.Manager;

namespace Framework.Tests.Manager;

public class GameManagerTests : IDisposable
{
    readonly ScreenFixture f = new();
    GameManager M => f.Manager;

    public void Dispose() => f.Dispose();

    [Fact]
    public void Reopening_the_current_class_does_not_grow_history_and_back_rebuilds_the_previous_state()
    {
        var a = M.OpenState<State_A>()!;
        M.OpenState<State_B>();
        var b2 = M.OpenState<State_B>()!;
        // The stack lists the newest class first, and opening State_B twice left a single entry
        // for it.
        Assert.Equal(new[] { typeof(State_B), typeof(State_A) }, M.typeStack);

        // The stack keeps types rather than instances, so going back has to build a new State_A;
        // the first one was destroyed and cannot be shown again.
        M.Back(b2);
        f.Runtime.Step(0.016f);
        var rebuilt = Assert.IsType<State_A>(M.CurrentState);
        Assert.NotSame(a, rebuilt);
        Assert.True(a.IsDestroyed);
        Assert.True(b2.IsDestroyed);
        Assert.Equal(new[] { typeof(State_A) }, M.typeStack);
        Assert.Same(f.RootCanvas.Node, rebuilt.Node.Parent);
        Assert.Equal("State_A", rebuilt.Node.Name);
    }

    [Fact]
    public void Reset_stack_leaves_only_the_new_class()
    {
        M.OpenState<State_A>();
        M.OpenState<State_B>();
        M.OpenState<State_C>(resetStack: true);
        Assert.Equal(new[] { typeof(State_C) }, M.typeStack);
    }

    [Fact]
    public void Back_key_reaches_only_the_top_popup_and_close_counts_what_stays_open()
    {
        M.OpenState<State_A>();
        var one = M.OpenPopup<Popup_One>()!;
        var two = M.OpenPopup<Popup_Two>()!;
        Assert.Same(two, M.CurrentPopup);

        var input = new ScriptedInput().Key(Key.Escape);
        f.Runtime.Input.Source = input;
        f.Runtime.Step(0.016f);
        // Escape went to Popup_Two alone. Its Back calls the base method, which closes it and
        // makes Popup_One current again.
        Assert.Equal((0, 1), (one.backs, two.backs));
        Assert.Same(one, M.CurrentPopup);

        M.OpenPopup<Popup_Two>();
        // Two popups are open here, so closing the top one returns 1, the number left. Closing all
        // returns 0, and so does a further call with nothing open.
        Assert.Equal(1, M.ClosePopup(closeAll: false));
        Assert.Equal(0, M.ClosePopup(closeAll: true));
        Assert.Null(M.CurrentPopup);
        Assert.Equal(0, M.ClosePopup(closeAll: true));
    }

    [Fact]
    public void Back_on_the_first_state_keeps_it_and_still_raises_the_event()
    {
        var a = M.OpenState<State_A>()!;
        var raised = new List<GameState?>();
        M.OnBackButton += s => raised.Add(s);
        // There is no earlier state to return to, so the same instance stays current, yet
        // listeners still receive it.
        M.Back(a);
        Assert.Same(a, M.CurrentState);
        Assert.Equal(new GameState?[] { a }, raised);
    }

    [Fact]
    public void Back_on_a_screen_that_is_neither_popup_nor_current_does_nothing()
    {
        M.OpenState<State_A>();
        var popup = M.OpenPopup<Popup_One>()!;
        // Closing the popup first leaves a reference to a screen that is no longer on show. Back
        // must ignore it without raising the event, and a second close returns false.
        M.ClosePopup(popup);
        int raised = 0;
        M.OnBackButton += _ => raised++;
        M.Back(popup);
        Assert.Equal(0, raised);
        Assert.False(M.ClosePopup(popup));
    }

    [Fact]
    public void Missing_screen_is_logged_and_changes_nothing()
    {
        var a = M.OpenState<State_A>()!;
        // State_Missing has a class but no registered prefab, so loading it fails. Both open
        // methods then return null instead of throwing.
        Assert.Null(M.OpenState<State_Missing>());
        Assert.Null(M.OpenPopup<State_Missing>());
        Assert.Contains("game could not find State_Missing", f.Errors);
        Assert.Same(a, M.CurrentState);
        Assert.Equal(new[] { typeof(State_A) }, M.typeStack);
    }

    [Fact]
    public void Screens_open_by_class_name_as_by_class_and_a_missing_name_is_logged()
    {
        M.OpenState<State_A>();
        var b = Assert.IsType<State_B>(M.OpenState("State_B"));
        Assert.Equal(new[] { typeof(State_B), typeof(State_A) }, M.typeStack);
        var popup = Assert.IsType<Popup_One>(M.OpenPopup("Popup_One"));
        Assert.Same(popup, M.CurrentPopup);

        Assert.Null(M.OpenState("State_NotBuiltYet"));
        Assert.Null(M.OpenPopup("Popup_NotBuiltYet"));
        Assert.Contains("game could not find State_NotBuiltYet", f.Errors);
        Assert.Contains("game could not find Popup_NotBuiltYet", f.Errors);
        Assert.Same(b, M.CurrentState);
        Assert.Same(popup, M.CurrentPopup);
        // Popups are not recorded here: the count is still the two states, although a popup is
        // open and two opens failed.
        Assert.Equal(2, M.typeStack.Count);
    }

    [Fact]
    public void Screen_with_its_own_canvas_stays_a_root_of_the_scene()
    {
        var own = M.OpenState<State_OwnCanvas>()!;
        // A screen whose prefab carries a Canvas is not placed below the root canvas, unlike the
        // plain popup opened next.
        Assert.Null(own.Node.Parent);
        Assert.Contains(own.Node, f.Runtime.Scene.Roots);
        var plain = M.OpenPopup<Popup_One>()!;
        Assert.Same(f.RootCanvas.Node, plain.Node.Parent);
    }

    [Fact]
    public void Closed_screen_lives_for_its_longest_hide_delay_plus_half_a_second()
    {
        // Registers Popup_Two again with a hide delay; the asset cache is cleared so that the new
        // prefab is the one loaded.
        ScreenFixture.Register<Popup_Two>(hideDelay: 0.3f);
        Engine.Resources.Assets.ClearCache();
        var popup = M.OpenPopup<Popup_Two>()!;
        f.Runtime.Step(0.016f);
        M.ClosePopup(popup);
        // The lifetime is 0.3 + 0.5 = 0.8 s. After 45 frames 0.7875 s have passed and the popup
        // must still exist; two more frames make 0.8225 s and it must be gone.
        f.Runtime.Run(45, 0.0175f); // 0.79 s
        Assert.False(popup.IsDestroyed);
        f.Runtime.Run(2, 0.0175f);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void Open_raises_the_event_and_asks_to_release_unused_resources_for_popups()
    {
        var opened = new List<GameState>();
        M.OnOpenState += opened.Add;
        // The counter is static and may already have been raised, so the test compares the
        // difference: one state plus one popup add exactly one.
        int releases = Engine.Resources.Assets.ReleaseCount;
        var a = M.OpenState<State_A>()!;
        var p = M.OpenPopup<Popup_One>()!;
        Assert.Equal(new GameState[] { a, p }, opened);
        Assert.Equal(releases + 1, Engine.Resources.Assets.ReleaseCount);
    }
}

public class PopupQueueTests : IDisposable
{
    readonly ScreenFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Delay_counts_only_popup_free_time_and_commands_run_one_per_frame()
    {
        var ran = new List<(string, float)>();
        var popup = f.Manager.OpenPopup<Popup_One>()!;
        PopupQueue.Add(0.5f, () => ran.Add(("first", f.Runtime.Clock.Time)));
        PopupQueue.Add(0f, () => ran.Add(("second", f.Runtime.Clock.Time)));
        // Three seconds pass, far beyond both delays, but the open popup keeps either command from
        // running.
        f.Runtime.Run(60, 0.05f);
        Assert.Empty(ran);

        f.Manager.ClosePopup(popup);
        float closedAt = f.Runtime.Clock.Time;
        f.Runtime.Run(20, 0.05f);
        Assert.Equal(new[] { "first", "second" }, ran.Select(r => r.Item1));
        // The command runs on the first frame at or after 0.5 s, so it may be up to one 0.05 s
        // frame late; 1e-4 allows for float rounding.
        Assert.InRange(ran[0].Item2 - closedAt, 0.5f - 1e-4f, 0.55f + 1e-4f);
        Assert.True(ran[1].Item2 > ran[0].Item2, "the second command runs on a later frame");
    }

    [Fact]
    public void Time_counted_before_a_popup_appeared_is_carried_over()
    {
        bool ran = false;
        PopupQueue.Add(0.5f, () => ran = true);
        // Steps of 0.125 s are exact in binary, so the sums reach 0.5 without rounding. The 0.25 s
        // counted here is kept, the 5 s behind the popup add nothing, and two more frames complete
        // the delay.
        f.Runtime.Run(2, 0.125f);    // 0.25 s counted
        var popup = f.Manager.OpenPopup<Popup_One>()!;
        f.Runtime.Run(40, 0.125f);
        f.Manager.ClosePopup(popup);
        f.Runtime.Step(0.125f);      // 0.375 s
        Assert.False(ran);
        f.Runtime.Step(0.125f);      // 0.5 s
        Assert.True(ran);
    }
}

public class DelayCallTests : IDisposable
{
    readonly ScreenFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A bare component to call DelayCall on.
    /// </summary>
    sealed class Host : Base { }

    [Fact]
    public void At_or_below_a_millisecond_calls_at_once_above_waits_game_time()
    {
        var host = Node.Create("host").AddComponent<Host>();
        bool now = false, later = false;
        // A delay of 0.001 s runs the action before DelayCall returns. The 0.002 s delay is still
        // waiting after one step of a millisecond and fires on the second.
        host.DelayCall(0.001f, () => now = true);
        host.DelayCall(0.002f, () => later = true);
        Assert.True(now);
        Assert.False(later);
        f.Runtime.Step(0.001f);
        Assert.False(later);
        f.Runtime.Step(0.001f);
        Assert.True(later);
    }

    [Fact]
    public void Pending_call_ends_silently_with_its_node()
    {
        var host = Node.Create("host").AddComponent<Host>();
        bool called = false;
        host.DelayCall(0.1f, () => called = true);
        // The node is only deactivated, not destroyed, and that is enough to drop the call: 0.4 s
        // pass against a delay of 0.1 s.
        host.Node.SetActive(false);
        f.Runtime.Run(20, 0.02f);
        Assert.False(called);
    }
}
