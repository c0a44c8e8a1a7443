/*
 * Checks when component hooks run as nodes join the scene, are switched on and off, fail, or are
 * destroyed. Recorder components write hook names into a shared journal, Runtime.Step plays one
 * frame, and the journal is compared with an exact order. Several tests play a frame and clear the
 * journal first, so that waking and starting do not mix with the behaviour under test.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    readonly Runtime runtime = new();
    readonly List<string> journal = new();

    [Fact]
    public void Component_added_to_live_node_wakes_and_enables_at_once_then_starts_before_first_update()
    {
        var node = Node.Create("a");
        node.AddRecorder(journal, "a");
        // The node is already in the scene, so both hooks run inside the call that adds the
        // component; only Start waits for a frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);

        runtime.Step(0.016f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Components_on_a_detached_tree_wake_only_when_it_joins_the_scene()
    {
        // A node made with the constructor belongs to no scene, unlike one from Node.Create, so
        // its components stay asleep until Scene.Add.
        var root = new Node("root");
        var child = root.AddChild("child");
        root.AddRecorder(journal, "r");
        child.AddRecorder(journal, "c");
        Assert.Empty(journal);

        runtime.Scene.Add(root);
        // A parent finishes both Awake and OnEnable before its child gets either.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "c.Awake", "c.OnEnable" }, journal);
    }

    [Fact]
    public void Inactive_parent_defers_awake_until_activated_later()
    {
        var parent = Node.Create("p");
        parent.SetActive(false);
        var child = parent.AddChild("c");
        child.AddRecorder(journal, "c");
        // A whole frame passes while the parent is inactive, showing that the child is not merely
        // waiting for the next step. SetActive itself then wakes it.
        runtime.Step(0.016f);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, journal);
        runtime.Step(0.016f);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, journal);
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame_and_misses_this_frames_late_update()
    {
        var node = Node.Create("a");
        var a = node.AddRecorder(journal, "a");
        runtime.Step(0.016f);
        journal.Clear();
        // The callback removes itself first, so only one "b" is added although Update runs again
        // in later frames.
        a.OnUpdateDo = self => { self.OnUpdateDo = null; self.Node.AddRecorder(journal, "b"); };

        runtime.Step(0.016f);
        // "b" wakes in the middle of a's Update but gets neither Start, Update nor LateUpdate in
        // this frame. In the next one its Start comes before the first Update of the frame, even
        // a's.
        Assert.Equal(new[] { "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate" }, journal);
        journal.Clear();
        runtime.Step(0.016f);
        Assert.Equal(new[] { "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, journal);
    }

    [Fact]
    public void Disabled_component_wakes_but_neither_enables_nor_starts_until_enabled()
    {
        var node = Node.Create("a");
        var r = node.AddRecorder(journal, "a", enabled: false);
        runtime.Step(0.016f);
        // Awake depends on the node being active in the scene, not on Enabled; OnEnable and Start
        // wait for the flag.
        Assert.Equal(new[] { "a.Awake" }, journal);

        r.Enabled = true;
        runtime.Step(0.016f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Deactivation_disables_the_subtree_and_reactivation_enables_without_a_second_awake_or_start()
    {
        var parent = Node.Create("p");
        parent.AddRecorder(journal, "p");
        parent.AddChild("c").AddRecorder(journal, "c");
        runtime.Step(0.016f);
        journal.Clear();

        parent.SetActive(false);
        runtime.Step(0.016f);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, journal);
        journal.Clear();

        parent.SetActive(true);
        runtime.Step(0.016f);
        // Start is missing from the list because it has run once already. The frame phases go
        // across the nodes, with both updates before either late update.
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate" }, journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_runs_disable_then_destroy_for_the_subtree()
    {
        var parent = Node.Create("p");
        parent.AddRecorder(journal, "p");
        var child = parent.AddChild("c");
        child.AddRecorder(journal, "c");
        runtime.Step(0.016f);
        journal.Clear();

        // Only schedules the removal: the subtree still gets its full frame. At the end OnDisable
        // reaches both nodes before the first OnDestroy, so a component can still find its
        // neighbours undestroyed while being disabled.
        parent.Destroy();
        Assert.False(parent.IsDestroyed);
        runtime.Step(0.016f);
        Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate",
                             "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, journal);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Empty(runtime.Scene.Roots);
    }

    [Fact]
    public void Destroy_in_update_removes_a_later_sibling_before_its_late_update_is_called()
    {
        var a = Node.Create("a");
        var b = Node.Create("b");
        var ra = a.AddRecorder(journal, "a");
        b.AddRecorder(journal, "b");
        runtime.Step(0.016f);
        journal.Clear();

        // DestroyNow runs b's closing hooks inside a's Update. As b comes later in the same pass,
        // it loses its Update as well as its LateUpdate.
        ra.OnUpdateDo = _ => b.DestroyNow();
        runtime.Step(0.016f);
        Assert.Equal(new[] { "a.Update", "b.OnDisable", "b.OnDestroy", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Destroy_after_a_delay_waits_game_seconds()
    {
        var node = Node.Create("a");
        node.Destroy(0.5f);
        // Twenty frames of 0.02 s make 0.4 s, short of the delay; six more bring it to 0.52 s,
        // just past it.
        runtime.Run(20, 0.02f);
        Assert.False(node.IsDestroyed);
        runtime.Run(6, 0.02f);
        Assert.True(node.IsDestroyed);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_node_and_its_other_components()
    {
        var node = Node.Create("a");
        var first = node.AddRecorder(journal, "x");
        node.AddRecorder(journal, "y");
        runtime.Step(0.016f);
        journal.Clear();

        first.Destroy();
        runtime.Step(0.016f);
        // Looks for the one entry instead of a full list, since this frame also carries the
        // ordinary hooks of "y".
        Assert.Contains("x.OnDestroy", journal);
        Assert.Single(node.Components);
        Assert.False(node.IsDestroyed);
        journal.Clear();
        runtime.Step(0.016f);
        Assert.Equal(new[] { "y.Update", "y.LateUpdate" }, journal);
    }

    [Fact]
    public void Scene_load_keeps_nodes_marked_to_survive_and_destroys_the_rest()
    {
        var kept = Node.Create("kept");
        kept.KeepAcrossLoads();
        kept.AddRecorder(journal, "k");
        var gone = Node.Create("gone");
        gone.AddRecorder(journal, "g");
        journal.Clear();

        runtime.Scene.Load();
        // The load destroys at once, with no frame in between, and the kept node gets no hook at
        // all.
        Assert.Equal(new[] { "g.OnDisable", "g.OnDestroy" }, journal);
        Assert.Equal(new[] { kept }, runtime.Scene.Roots);
    }

    [Fact]
    public void Pause_resume_and_quit_reach_active_enabled_components_once()
    {
        var node = Node.Create("a");
        node.AddRecorder(journal, "a");
        var off = Node.Create("off");
        off.AddRecorder(journal, "off");
        off.SetActive(false);
        journal.Clear();

        runtime.SetPaused(true);
        // Repeating a state the runtime is already in sends nothing, and the same goes for the
        // second Quit. The inactive node is passed over each time.
        runtime.SetPaused(true);
        runtime.SetPaused(false);
        runtime.Quit();
        runtime.Quit();
        Assert.Equal(new[] { "a.Pause", "a.Resume", "a.Quit" }, journal);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        var node = Node.Create("a");
        var bad = node.AddRecorder(journal, "bad");
        node.AddRecorder(journal, "good");
        // "good" follows "bad" on the same node, so its Update entry shows that the exception
        // neither leaves Step nor cuts short the rest of the pass.
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        runtime.Step(0.016f);
        Assert.Contains("good.Update", journal);
        Assert.Contains("good.LateUpdate", journal);
    }
}
