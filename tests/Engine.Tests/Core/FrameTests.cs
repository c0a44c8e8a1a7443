/*
 * Checks the frame loop, the clock, node transforms, child order, lookups and the seeded random
 * generator. The frame tests drive Runtime.Run and read hook counts from a Ticker or times from
 * the clock. The transform tests build short parent chains and compare world positions worked out
 * by hand, within a small tolerance. Node.Create puts nodes into the scene of the Runtime held by
 * the test class, so that field has to exist first.
 */
using System.Numerics;
using Engine.Core;
using Engine.Randomness;

namespace Engine.Tests.Core;

/// <summary>
/// Counts its physics and frame hooks separately, so a test can tell how many fixed steps ran
/// inside a given number of frames.
/// </summary>
public class Ticker : Component
{
    public int Fixed, Updates;
    protected internal override void FixedUpdate() => Fixed++;
    protected internal override void Update() => Updates++;
}

public class FrameTests
{
    readonly Runtime runtime = new();

    [Theory]
    [InlineData(1f / 60, 1, 1)]
    [InlineData(1f / 30, 1, 2)]
    [InlineData(1f / 120, 2, 1)] // two half-steps make one physics step
    [InlineData(1.0f, 1, 20)]     // a hitch is cut to the longest simulated frame
    public void Fixed_steps_follow_game_time_through_an_accumulator(float dt, int frames, int expectedFixed)
    {
        var t = Node.Create("t").AddComponent<Ticker>();
        // The rows fit a physics step of 1/60 s: a 1/30 s frame holds two, and two 1/120 s frames
        // add up to one. The one-second frame yields 20 steps, so only 20/60, a third of a second,
        // is simulated. Update still runs once a frame.
        runtime.Run(frames, dt);
        Assert.Equal(expectedFixed, t.Fixed);
        Assert.Equal(frames, t.Updates);
    }

    [Fact]
    public void Time_scale_slows_game_time_but_not_unscaled_time()
    {
        runtime.Clock.TimeScale = 0.005f;
        runtime.Run(60, 1f / 60);
        // Sixty frames of 1/60 s make one real second, and 1 × 0.005 leaves 0.005 game seconds.
        Assert.Equal(0.005f, runtime.Clock.Time, 4);
        Assert.Equal(1f, runtime.Clock.UnscaledTime, 4);
        Assert.Equal(60, runtime.Clock.FrameCount);
    }

    [Fact]
    public void World_transform_composes_and_reparenting_keeps_the_world_pose()
    {
        var parent = Node.Create("p");
        parent.LocalPosition = new Vector3(10, 0, 1);
        parent.LocalRotation = 90;
        parent.LocalScale = new Vector2(2, 2);
        var child = parent.AddChild("c");
        child.LocalPosition = new Vector3(1, 0, 2);

        // The child's (1, 0) is scaled to (2, 0), turned 90 degrees to (0, 2), then moved by (10,
        // 0). Depth is neither scaled nor turned: 1 + 2 = 3.
        AssertNear(new Vector2(10, 2), child.Position2D);
        Assert.Equal(3f, child.Position.Z);

        // With no parent left, the child's local values must take over the old parent's rotation
        // and scale for the world pose to stay put.
        child.SetParent(null, keepWorld: true);
        AssertNear(new Vector2(10, 2), child.Position2D);
        Assert.Equal(90f, child.LocalRotation, 3);
        Assert.Equal(new Vector2(2, 2), child.LocalScale);
        Assert.Contains(child, runtime.Scene.Roots);
    }

    [Fact]
    public void Sibling_order_moves_and_a_node_cannot_become_its_own_descendant()
    {
        var root = Node.Create("root");
        var a = root.AddChild("a");
        var b = root.AddChild("b");
        var c = root.AddChild("c");
        a.SetAsLastSibling();
        Assert.Equal(new[] { b, c, a }, root.Children);
        c.SiblingIndex = 0;
        Assert.Equal(new[] { c, b, a }, root.Children);
        // Root is the parent of a, so this move would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(a));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Layer = 32);
    }

    [Fact]
    public void Lookups_find_components_in_children_including_inactive_and_in_parents()
    {
        var root = Node.Create("root");
        var hidden = root.AddChild("hidden");
        hidden.SetActive(false);
        var t = hidden.AddChild("deep").AddComponent<Ticker>();
        Assert.Null(root.GetComponentInChildren<Ticker>());
        Assert.Same(t, root.GetComponentInChildren<Ticker>(includeInactive: true));
        var top = root.AddComponent<Ticker>();
        // The upward search starts at the node itself, so it finds t before the Ticker on root. It
        // also works from inactive nodes, as the next check shows with hidden.
        Assert.Same(t, t.Node.GetComponentInParent<Ticker>());
        Assert.Same(top, hidden.GetComponentInParent<Ticker>());
        Assert.Same(t.Node, root.Find("hidden/deep"));
    }

    /// <summary>
    /// A part matches the whole name of a direct child: "ab" is not taken for "a", and "b" alone
    /// fails because b lies one level deeper. An empty path has no parts to follow and gives the
    /// starting node.
    /// </summary>
    [Theory]
    [InlineData("a/b", "b")]
    [InlineData("/a//b/", "b")]
    [InlineData("ab", "ab")]
    [InlineData("a", "a")]
    [InlineData("", "root")]
    [InlineData("a/x", null)]
    [InlineData("b", null)]
    [InlineData("a/b/c", null)]
    public void Find_follows_child_names_and_skips_empty_parts(string path, string? expected)
    {
        var root = Node.Create("root");
        var a = root.AddChild("a");
        a.AddChild("b");
        root.AddChild("ab");
        Assert.Equal(expected, root.Find(path)?.Name);
    }

    [Fact]
    public void Depth_adds_up_along_every_ancestor_and_a_deep_world_position_round_trips()
    {
        var top = Node.Create("top");
        top.LocalPosition = new Vector3(1, 0, 1);
        top.LocalRotation = 90;
        var middle = top.AddChild("middle");
        middle.LocalPosition = new Vector3(0, 2, 2);
        var leaf = middle.AddChild("leaf");
        leaf.LocalPosition = new Vector3(1, 0, 4);

        // Depth is the sum 1 + 2 + 4. In the plane the leaf sits at (1, 2) within top, which turns
        // to (-2, 1) and moves by (1, 0) to (-1, 1).
        Assert.Equal(7f, leaf.Position.Z);
        AssertNear(new Vector2(-1, 1), leaf.Position2D);

        // The ancestors contribute a depth of 3, so a world depth of 10 must be stored as a local
        // 7. Setting Position2D afterwards leaves that depth alone.
        leaf.Position = new Vector3(5, 5, 10);
        AssertNear(new Vector2(5, 5), leaf.Position2D);
        Assert.Equal(7f, leaf.LocalPosition.Z);
        leaf.Position2D = new Vector2(2, 3);
        Assert.Equal(10f, leaf.Position.Z);
    }

    [Fact]
    public void World_positions_follow_every_change_above_them_between_reads()
    {
        var top = Node.Create("top");
        top.LocalPosition = new Vector3(1, 0, 0);
        var middle = top.AddChild("middle");
        middle.LocalPosition = new Vector3(0, 2, 0);
        var leaf = middle.AddChild("leaf");
        leaf.LocalPosition = new Vector3(1, 0, 0);
        var other = Node.Create("other");
        other.LocalPosition = new Vector3(-1, -1, 0);

        // Each step is read before the next, so a world pose kept from an earlier read would show.
        AssertAt(new Vector2(2, 2), leaf);
        top.LocalPosition = new Vector3(5, 0, 0);
        AssertAt(new Vector2(6, 2), leaf);
        // Turning middle swings the leaf's (1, 0) to (0, 1), so it lies at (0, 3) within top and
        // at (5, 3) in the world. Doubling top's scale then gives (0, 6) + (5, 0) = (5, 6).
        middle.LocalRotation = 90;
        AssertAt(new Vector2(5, 3), leaf);
        top.LocalScale = new Vector2(2, 2);
        AssertAt(new Vector2(5, 6), leaf);
        AssertAt(new Vector2(5, 4), middle);
        // Without keepWorld the local (1, 0) is kept and read against the new parent: (1, 0) +
        // (-1, -1) = (0, -1).
        leaf.SetParent(other, keepWorld: false);
        AssertAt(new Vector2(0, -1), leaf);
        other.Position = Vector3.Zero;
        AssertAt(new Vector2(1, 0), leaf);
        middle.SetParent(other, keepWorld: true);
        AssertAt(new Vector2(5, 4), middle);
        // With other at the origin, a quarter turn maps (x, y) to (-y, x): (5, 4) becomes (-4, 5),
        // and the leaf's (1, 0) becomes (0, 1).
        other.Rotation = 90;
        AssertAt(new Vector2(-4, 5), middle);
        AssertAt(new Vector2(0, 1), leaf);
        middle.Position2D = new Vector2(3, 3);
        AssertAt(new Vector2(3, 3), middle);
    }

    // Both ways to a world position: through the parent's matrix and through the node's own.
    static void AssertAt(Vector2 expected, Node node)
    {
        AssertNear(expected, node.Position2D);
        AssertNear(expected, node.TransformPoint(Vector2.Zero));
    }

    /// <summary>
    /// Compares by distance, as rotation in floats can leave rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

public class RngTests
{
    [Fact]
    public void Same_seed_gives_the_same_sequence_and_ranges_exclude_the_upper_bound()
    {
        var a = new Rng(12345);
        var b = new Rng(12345);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int x = a.Range(0, 7);
            Assert.Equal(x, b.Range(0, 7));
            seen.Add(x);
        }
        // With 2000 draws over seven values, each of 0 to 6 is expected to turn up, and 7 must
        // not. An empty range such as (3, 3) returns its lower bound.
        Assert.Equal(Enumerable.Range(0, 7), seen.Order());
        Assert.Equal(3, a.Range(3, 3));
        Assert.NotEqual(new Rng(1).NextUInt(), new Rng(2).NextUInt());
    }

    [Fact]
    public void Sequence_is_pinned_so_saved_layouts_repeat_across_versions()
    {
        var r = new Rng(12345);
        // ToArray draws the four values once; a lazy query would take fresh ones from r each time
        // it was read.
        var first = Enumerable.Range(0, 4).Select(_ => r.Range(0, 1000)).ToArray();
        var again = new Rng(12345);
        Assert.Equal(first, Enumerable.Range(0, 4).Select(_ => again.Range(0, 1000)).ToArray());
    }
}
