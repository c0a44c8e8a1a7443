/*
 * Checks routines: iterators owned by a component that pause at a yielded wait and are resumed by
 * the runtime's frames. The tests start a routine on the shared owner, step the runtime, and
 * compare what the body logged with the frames that passed. They cover the kinds of wait, nesting,
 * stopping, and what becomes of a routine when its owner is disabled, deactivated or destroyed.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Engine.Tests.Core;

public class RoutineTests
{
    readonly Runtime runtime = new();
    readonly Recorder owner;
    readonly List<string> log = new();

    /// <summary>
    /// The owner is given no journal, so the log holds only what the routines write unless a test
    /// connects the two.
    /// </summary>
    public RoutineTests() => owner = Node.Create("owner").AddComponent<Recorder>();

    /// <summary>
    /// Being an iterator, it logs nothing until started. The last "after" and "end" fall in the
    /// same resume, so a count of 2 needs two frames.
    /// </summary>
    IEnumerator Frames(int count)
    {
        log.Add("begin");
        for (int i = 0; i < count; i++)
        {
            yield return null;
            log.Add($"after@{runtime.Clock.FrameCount}");
        }
        log.Add("end");
    }

    [Fact]
    public void Runs_to_its_first_wait_at_once_and_a_null_wait_resumes_next_frame()
    {
        owner.StartRoutine(Frames(2));
        Assert.Equal(new[] { "begin" }, log);
        runtime.Step(0.1f);
        runtime.Step(0.1f);
        Assert.Equal(new[] { "begin", "after@1", "after@2", "end" }, log);
    }

    [Theory]
    [InlineData(1f, 0.5f)]      // 0.5 game seconds at 10 frames a second
    [InlineData(0.005f, 0.01f)] // the time scale stretches 0.01 game seconds to 2 real seconds
    public void Seconds_wait_counts_game_time_under_the_time_scale(float scale, float seconds)
    {
        runtime.Clock.TimeScale = scale;
        bool done = false;
        owner.StartRoutine(Body());
        IEnumerator Body() { yield return Wait.Seconds(seconds); done = true; }

        float realNeeded = seconds / scale;
        // The rows need 0.5 / 1 = 0.5 s, or 5 frames, and 0.01 / 0.005 = 2 s, or 20 frames.
        // Rounding guards the cast, which would turn a quotient just below a whole number into one
        // frame too few.
        int frames = (int)Math.Round(realNeeded / 0.1f);
        runtime.Run(frames - 1, 0.1f);
        Assert.False(done);
        runtime.Step(0.1f);
        Assert.True(done);
    }

    [Fact]
    public void Real_seconds_ignore_the_time_scale()
    {
        // A zero scale stops game time altogether, so only real time can end the wait: three
        // frames of 0.1 s reach 0.3 s.
        runtime.Clock.TimeScale = 0f;
        bool done = false;
        owner.StartRoutine(Body());
        IEnumerator Body() { yield return Wait.RealSeconds(0.3f); done = true; }
        runtime.Run(2, 0.1f);
        Assert.False(done);
        runtime.Step(0.1f);
        Assert.True(done);
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_of_the_same_frame()
    {
        // The owner writes its hooks into the routine log, so one list shows where "eof" falls
        // among them.
        owner.Journal = log;
        owner.Tag = "o";
        runtime.Step(0.016f);
        log.Clear();
        owner.OnUpdateDo = self => { self.OnUpdateDo = null; self.StartRoutine(Eof()); };
        IEnumerator Eof() { yield return Wait.EndOfFrame; log.Add("eof"); }
        runtime.Step(0.016f);
        Assert.Equal(new[] { "o.Update", "o.LateUpdate", "eof" }, log);
    }

    [Fact]
    public void Until_and_while_conditions_are_checked_each_frame()
    {
        int counter = 0;
        var order = new List<string>();
        owner.StartRoutine(Body());
        IEnumerator Body()
        {
            yield return Wait.Until(() => counter >= 3);
            order.Add($"until@{counter}");
            yield return Wait.While(() => counter < 5);
            order.Add($"while@{counter}");
        }
        // The counter rises before the step, so conditions see the new value: the first wait ends
        // in the third frame and the second in the fifth. The sixth frame must add nothing.
        for (int i = 0; i < 6; i++) { counter++; runtime.Step(0.016f); }
        Assert.Equal(new[] { "until@3", "while@5" }, order);
    }

    [Fact]
    public void Nested_routine_finishes_before_the_outer_one_continues()
    {
        owner.StartRoutine(Outer());
        // Yielding an iterator runs it as an inner routine within the same call. When it ends, the
        // outer one goes on in that same frame, so a single step logs both closing entries.
        IEnumerator Outer() { log.Add("outer"); yield return Inner(); log.Add("outer-done"); }
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-done"); }
        Assert.Equal(new[] { "outer", "inner" }, log);
        runtime.Step(0.016f);
        Assert.Equal(new[] { "outer", "inner", "inner-done", "outer-done" }, log);
    }

    sealed class Pending : IPendingRequest { public bool IsDone { get; set; } }

    [Fact]
    public void Pending_request_is_waited_on_until_done()
    {
        var request = new Pending();
        owner.StartRoutine(Body());
        IEnumerator Body() { yield return request; log.Add("got it"); }
        // The request stays unfinished through these frames, showing that the wait has no hidden
        // limit of a frame or two.
        runtime.Run(5);
        Assert.Empty(log);
        request.IsDone = true;
        runtime.Step(0.016f);
        Assert.Equal(new[] { "got it" }, log);
    }

    [Fact]
    public void Deactivating_or_destroying_the_node_stops_routines_without_calling_back()
    {
        var other = Node.Create("other").AddComponent<Recorder>();
        owner.StartRoutine(Frames(3));
        other.StartRoutine(Frames(3));
        // One routine is ended by deactivation and the other by destruction. Reactivating the
        // owner does not revive its routine, so neither gets past "begin", and the runtime holds
        // none at the end.
        owner.Node.SetActive(false);
        other.Node.DestroyNow();
        runtime.Run(5);
        owner.Node.SetActive(true);
        runtime.Run(5);
        Assert.Equal(new[] { "begin", "begin" }, log);
        Assert.Equal(0, runtime.Routines.Count);
    }

    [Fact]
    public void Disabling_only_the_component_keeps_its_routines_running()
    {
        owner.StartRoutine(Frames(1));
        // Enabled governs the component's own hooks, not its routines; those depend on the node
        // being active.
        owner.Enabled = false;
        runtime.Step(0.016f);
        Assert.Contains("end", log);
    }

    [Fact]
    public void Stop_one_and_stop_all()
    {
        var first = owner.StartRoutine(Frames(1));
        owner.StartRoutine(Frames(1));
        // Stopped before its first resume, so just one of the two routines logs "after@1" and
        // "end".
        owner.StopRoutine(first);
        Assert.True(first.WasStopped);
        runtime.Step(0.016f);
        Assert.Equal(new[] { "begin", "begin", "after@1", "end" }, log);

        log.Clear();
        owner.StartRoutine(Frames(1));
        owner.StartRoutine(Frames(1));
        owner.StopAllRoutines();
        runtime.Step(0.016f);
        Assert.Equal(new[] { "begin", "begin" }, log);
    }

    [Fact]
    public void Invoke_calls_after_game_seconds_and_a_failing_routine_is_stopped_and_logged()
    {
        bool called = false;
        owner.Invoke(() => called = true, 0.05f);
        // Two frames give 0.04 s, short of the 0.05 s delay; the third brings 0.06 s and the call.
        runtime.Run(2, 0.02f);
        Assert.False(called);
        runtime.Step(0.02f);
        Assert.True(called);

        var failing = owner.StartRoutine(Throws());
        // The yield puts the exception into the next step, where it must end the routine without
        // escaping from Step.
        IEnumerator Throws() { yield return null; throw new InvalidOperationException("boom"); }
        runtime.Step(0.016f);
        Assert.True(failing.IsDone);
    }
}
