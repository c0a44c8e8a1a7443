/*
 * Exercises the extensions for nodes and layout rectangles: removing and switching children,
 * reading and setting edges, copying values and finding components by child index. Parent builds
 * children c0, c1 and so on, whose HookLog components write to the shared hooks list, so a test
 * can check the resulting tree as well as the order of hooks. Tests that compare hooks clear that
 * list after their setup. StretchedIn400By300 gives the edge tests a rectangle with four different
 * insets, so that a mix-up of sides shows in the numbers.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Nimbra.Helpers;

namespace Framework.Tests.Helpers;

public class NodeExTests
{
    readonly Runtime runtime = new();
    readonly List<string> hooks = new();

    Node Parent(int children, string name = "parent")
    {
        var parent = Node.Create(name);
        // The list is set in the initializer, before AddComponent, so a hook that runs on
        // attaching already has somewhere to write.
        for (int i = 0; i < children; i++) parent.AddChild("c" + i).AddComponent(new HookLog { into = hooks });
        return parent;
    }

    static string Names(Node node) => string.Join(",", node.Children.Select(c => c.Name));

    /// <summary>
    /// The index counts in the list as it was before the removal: (5, 2) must keep c2 even though
    /// the indices shift while c0 and c1 go. An index past the end, as in (5, 9), keeps nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 2, "c2")]
    [InlineData(5, 0, "c0")]
    [InlineData(5, 4, "c4")]
    [InlineData(5, 5, "")]
    [InlineData(5, 9, "")]
    [InlineData(1, 0, "c0")]
    [InlineData(0, 0, "")]
    public void RemoveChildrenBut_leaves_only_the_child_that_stood_at_the_index(int count, int except, string left)
    {
        var parent = Parent(count);
        // Copied first, because the children to be checked are the ones that leave
        // parent.Children.
        var before = parent.Children.ToArray();

        parent.RemoveChildrenBut(except);

        Assert.Equal(left, Names(parent));
        // For (5, 2) this checks c0, c1, c3 and c4. An empty left matches no name, so then all the
        // children must be destroyed.
        Assert.All(before.Where(c => c.Name != left), c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void DestroyNow_shifts_the_indices_at_once_and_runs_the_hooks()
    {
        var parent = Parent(3);
        var first = parent.GetChild(0);
        hooks.Clear();

        // No step follows, so the child must be out of the list and its hooks must have run by the
        // time the call returns.
        NodeEx.DestroyNow(first);

        Assert.Equal("c1,c2", Names(parent));
        Assert.True(first.IsDestroyed);
        Assert.Equal(new[] { "c0:disable", "c0:destroy" }, hooks);
        NodeEx.DestroyNow(first); // twice, or absent, is harmless
        NodeEx.DestroyNow(null);
    }

    [Theory]
    [InlineData(1, "FTF")]
    [InlineData(0, "TFF")]
    [InlineData(-1, "FFF")]
    [InlineData(3, "FFF")]
    public void SetActiveChild_activates_only_the_indexed_child(int index, string expected)
    {
        var parent = Parent(3);
        // With c1 off at the start, index 1 needs one child switched on and two off, while -1 and
        // 3 must switch off the two that are still on.
        parent.GetChild(1).SetActive(false);

        parent.SetActiveChild(index);

        Assert.Equal(expected, string.Concat(parent.Children.Select(c => c.ActiveSelf ? 'T' : 'F')));
    }

    /// <summary>
    /// c0 starts inactive. Activating therefore concerns c0 alone and gives one enable, while
    /// deactivating concerns c1 and c2 and gives two disables in child order.
    /// </summary>
    [Theory]
    [InlineData(true, "c0:enable")]
    [InlineData(false, "c1:disable,c2:disable")]
    public void SetChilderenActive_touches_only_children_in_the_other_state(bool active, string expectedHooks)
    {
        var parent = Parent(3);
        parent.GetChild(0).SetActive(false);
        hooks.Clear();

        parent.SetChilderenActive(active);

        Assert.All(parent.Children, c => Assert.Equal(active, c.ActiveSelf));
        Assert.Equal(expectedHooks, string.Join(",", hooks));
    }

    /// <summary>
    /// The insets leave 400 − 10 − 30 = 360 by 300 − 20 − 40 = 240 units. Measured from the
    /// holder's lower-left corner, the rectangle runs from (10, 20) to (370, 260).
    /// </summary>
    LayoutRect StretchedIn400By300()
    {
        var canvas = Node.Create("Canvas").AddComponent<Canvas>();
        var holder = canvas.Node.AddChild("holder").AddComponent<LayoutRect>();
        holder.Place(new Vector2(0.5f), new Vector2(400, 300));
        var rect = holder.Node.AddChild("rect").AddComponent<LayoutRect>();
        rect.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        return rect;
    }

    [Theory]
    [InlineData(RectEdge.Left, 10)]
    [InlineData(RectEdge.Bottom, 20)]
    [InlineData(RectEdge.Right, 30)]
    [InlineData(RectEdge.Top, 40)]
    public void An_edge_reads_its_inset_from_the_anchors(RectEdge edge, float expected) =>
        Assert.Equal(expected, StretchedIn400By300().GetEdge(edge), 3);

    /// <summary>
    /// Each case keeps three of the starting corner values 10, 20, 370 and 260. Right and top
    /// insets count inward from the far side: 50 gives xMax 400 − 50 = 350 or yMax 300 − 50 = 250.
    /// </summary>
    [Theory]
    [InlineData(RectEdge.Left, 50, 50, 20, 370, 260)]
    [InlineData(RectEdge.Bottom, 50, 10, 50, 370, 260)]
    [InlineData(RectEdge.Right, 50, 10, 20, 350, 260)]
    [InlineData(RectEdge.Top, 50, 10, 20, 370, 250)]
    public void Setting_an_edge_moves_only_that_side(RectEdge edge, float value, float xMin, float yMin, float xMax, float yMax)
    {
        var rect = StretchedIn400By300();
        // Read before the write, since the loop below compares the three other insets with what
        // they were.
        var others = Enum.GetValues<RectEdge>().Where(e => e != edge).ToDictionary(e => e, rect.GetEdge);

        rect.SetEdge(edge, value);

        Assert.Equal(value, rect.GetEdge(edge), 3);
        foreach (var (e, v) in others) Assert.Equal(v, rect.GetEdge(e), 3);
        // In the holder's space, lower-left corner at (0, 0).
        var r = rect.Rect;
        // The local position counts from the holder's centre, so half of 400 × 300 is added to
        // count from its corner. Rect is relative to the node's own position, which is why the two
        // are summed below.
        var at = new Vector2(rect.Node.LocalPosition.X, rect.Node.LocalPosition.Y) + new Vector2(200, 150);
        Assert.Equal(new[] { xMin, yMin, xMax, yMax }, new[] { at.X + r.X, at.Y + r.Y, at.X + r.XMax, at.Y + r.YMax });
    }

    [Fact]
    public void An_unknown_edge_reads_zero_and_writes_nothing()
    {
        var rect = StretchedIn400By300();
        var (min, max) = (rect.OffsetMin, rect.OffsetMax);

        // An enum cast accepts any number, so 9 gets past the compiler and reaches the case for an
        // edge that the methods don't know.
        rect.SetEdge((RectEdge)9, 77);

        Assert.Equal(0, rect.GetEdge((RectEdge)9));
        Assert.Equal((min, max), (rect.OffsetMin, rect.OffsetMax));
    }

    [Fact]
    public void CopyValuesFrom_copies_transform_and_between_rectangles_the_layout()
    {
        var canvas = Node.Create("Canvas").AddComponent<Canvas>();
        var source = canvas.Node.AddChild("source").AddComponent<LayoutRect>();
        source.AnchorMin = new Vector2(0.1f, 0.2f);
        source.AnchorMax = new Vector2(0.9f, 0.3f);
        source.SizeDelta = new Vector2(-20, 15);
        source.SetAnchordPosition(12, -34, 5);
        source.Node.LocalScale = new Vector2(2, 3);
        source.Node.LocalRotation = 30;
        var target = canvas.Node.AddChild("target").AddComponent<LayoutRect>();

        target.Node.CopyValuesFrom(source.Node);

        Assert.Equal((source.AnchorMin, source.AnchorMax, source.SizeDelta), (target.AnchorMin, target.AnchorMax, target.SizeDelta));
        Assert.Equal(new Vector3(12, -34, 5), target.GetAnchordPosition());
        Assert.Equal((new Vector2(2, 3), 30f), (target.Node.LocalScale, target.Node.LocalRotation));
        // This follows from equal layout values only because both nodes have the same parent;
        // anchors are fractions of the parent, so under one of another size the rectangles would
        // differ.
        Assert.Equal(source.CanvasRect, target.CanvasRect);
    }

    [Fact]
    public void CopyValuesFrom_between_plain_nodes_copies_the_local_transform()
    {
        var source = Node.Create("source");
        source.LocalPosition = new Vector3(1, 2, 3);
        source.LocalRotation = 45;
        source.LocalScale = new Vector2(0.5f, 2);
        var target = Node.Create("target");
        target.AddComponent<LayoutRect>(); // only one side is a rectangle: transform only

        target.CopyValuesFrom(source);

        Assert.Equal((source.LocalPosition, 45f, source.LocalScale), (target.LocalPosition, target.LocalRotation, target.LocalScale));
    }

    [Fact]
    public void Anchored_position_setters_keep_the_other_coordinates()
    {
        var rect = StretchedIn400By300();
        rect.SetAnchordPosition(5, 6, 7);
        // Only y may change here; 5 and 7 come from the call before.
        rect.SetAnchordPositionY(-9);
        Assert.Equal(new Vector3(5, -9, 7), rect.GetAnchordPosition());
    }

    [Fact]
    public void Height_and_width_are_set_with_the_current_anchors()
    {
        // Stretched both ways inside 400 × 300: the size delta absorbs the anchor span.
        var rect = StretchedIn400By300();
        rect.SetAnchordWidth(100);
        rect.SetAnchordHeight(50);
        Assert.Equal(new Vector2(100, 50), rect.Size);
        Assert.Equal(new Vector2(0, 0), rect.AnchorMin);
        // The size delta is the size less the anchor span: 100 − 400 = −300 and 50 − 300 = −250.
        Assert.Equal(new Vector2(-300, -250), rect.SizeDelta);
    }

    sealed class Marker : Component { }

    [Fact]
    public void GetChild_of_a_type_looks_on_the_child_then_beneath_it()
    {
        var parent = Node.Create("parent");
        var own = parent.AddChild("own").AddComponent<Marker>();
        var deep = parent.AddChild("holder").AddChild("deep").AddComponent<Marker>();
        parent.AddChild("none");

        Assert.Same(own, parent.GetChild<Marker>(0));
        // The component sits one level below the indexed child, so the search must go on after
        // finding nothing on holder itself.
        Assert.Same(deep, parent.GetChild<Marker>(1));
        Assert.Null(parent.GetChild<Marker>(2));
    }
}
