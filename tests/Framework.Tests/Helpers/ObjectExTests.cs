/*
 * Pins down what Clone and GetComponent do for nodes and components: which parent a copy gets,
 * where it lands and which nodes a search visits. Holder returns a parent whose offset and scale
 * make local and world positions differ, so confusing the two shows in the numbers. Block carries
 * a value that has to survive copying, and Marker is a type to look for further down. A Runtime
 * exists for each test but is never stepped, so the results must hold as soon as the call returns.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Nimbra.Helpers;

namespace Framework.Tests.Helpers;

public class ObjectExTests
{
    readonly Runtime runtime = new();

    public sealed class Block : Component
    {
        /// <summary>
        /// The copying tests set it to 7 or 3 rather than leave it at 0, so a copy with a newly
        /// made, empty Block would fail.
        /// </summary>
        public int health;
    }

    static Node Holder()
    {
        var holder = Node.Create("holder");
        holder.LocalPosition = new Vector3(10, 0, 0);
        holder.LocalScale = new Vector2(2, 2);
        return holder;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clone_keeps_the_name_and_takes_the_parent_only_when_asked(bool copyParent)
    {
        var holder = Holder();
        var source = holder.AddChild("Block_7");
        source.LocalPosition = new Vector3(1, 2, 0);
        source.AddComponent(new Block { health = 7 });

        var copy = source.Clone(copyParent, copyTransform: false);

        Assert.NotSame(source, copy);
        Assert.Equal("Block_7", copy.Name);
        Assert.Equal(copyParent ? holder : null, copy.Parent);
        Assert.True(copy.IsLive);
        Assert.Equal(7, copy.GetComponent<Block>()!.health);
        // The local values carry over even with copyTransform off. The source stands at (12, 4) in
        // the world, so a copy without a parent lands elsewhere, at (1, 2).
        Assert.Equal(source.LocalPosition, copy.LocalPosition);
        Assert.Equal(copyParent ? 2 : 1, holder.ChildCount);
    }

    [Theory]
    [InlineData(true, 1, 2)]   // world position kept: (1, 2) in the world
    [InlineData(false, 12, 4)] // local values kept: (1, 2) inside the holder at (10, 0) scaled by 2
    public void A_cloned_component_lands_under_the_parent_as_asked(bool worldPositionStays, float worldX, float worldY)
    {
        var holder = Holder();
        var template = Node.Create("Ball");
        template.LocalPosition = new Vector3(1, 2, 0);
        var block = template.AddComponent(new Block { health = 3 });

        var copy = block.Clone(holder, worldPositionStays, copyTransform: false);

        Assert.NotSame(block, copy);
        Assert.Same(holder, copy.Node.Parent);
        Assert.Equal("Ball", copy.Node.Name);
        Assert.Equal(3, copy.health);
        // With local values kept, the holder gives 10 + 1 × 2 = 12 and 0 + 2 × 2 = 4. With the
        // world position kept, the local position has to become (−4.5, 1) instead.
        Assert.Equal(new Vector2(worldX, worldY), copy.Node.Position2D);
        // Only the copy goes under the holder; the template stays at the root.
        Assert.Null(template.Parent);
    }

    [Fact]
    public void A_cloned_component_with_copy_transform_takes_the_source_layout()
    {
        var canvas = Node.Create("Canvas").AddComponent<Canvas>();
        var source = canvas.Node.AddChild("item").AddComponent<LayoutRect>();
        source.Place(new Vector2(0, 1), new Vector2(80, 40), new Vector2(15, -25));
        var list = canvas.Node.AddChild("list").AddComponent<LayoutRect>();

        // worldPositionStays is true as well, yet the copy must end up with the source's own
        // anchors, size and anchored position, so copyTransform has the last word.
        var copy = source.Clone(list.Node, worldPositionStays: true, copyTransform: true);

        Assert.Same(list.Node, copy.Node.Parent);
        Assert.Equal((source.AnchorMin, source.SizeDelta, source.AnchoredPosition), (copy.AnchorMin, copy.SizeDelta, copy.AnchoredPosition));
    }

    [Fact]
    public void Clone_of_a_type_returns_the_copy_s_component_or_null()
    {
        var source = Node.Create("source");
        var block = source.AddComponent<Block>();

        var copy = source.Clone<Block>(false, false);

        Assert.NotNull(copy);
        Assert.NotSame(block, copy);
        // The source has no Canvas, so its copy has none either, and the result is null rather
        // than an exception.
        Assert.Null(source.Clone<Canvas>(false, false));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)] // only on an inactive child
    [InlineData(true, true, true)]
    public void GetComponent_looks_beneath_and_at_inactive_nodes_only_when_asked(bool includeChildren, bool includeInactive, bool found)
    {
        var root = Node.Create("root");
        var self = root.AddComponent<Block>();
        var hidden = root.AddChild("child");
        hidden.SetActive(false);
        // This node is active in itself but sits under an inactive one. Reaching it takes both
        // flags: one to go beneath the root, the other to accept what lies under hidden.
        var below = hidden.AddChild("grandchild").AddComponent<Marker>();

        // The component's own node is searched whatever the flags say.
        Assert.Same(self, self.GetComponent<Block>(includeChildren, includeInactive));
        Assert.Equal(found ? below : null, self.GetComponent<Marker>(includeChildren, includeInactive));
    }

    public sealed class Marker : Component { }
}
