/*
 * Checks how a message reaches components across a node tree: Broadcast walks down a subtree, Send
 * stays on one node, and SendUpwards climbs from a node to the root. The tests build small trees
 * of Pinged components that write into one shared journal, so the order of its entries is the
 * order of delivery. OnPing lets a receiver change the tree while a delivery is still under way.
 */
using Engine.Core;
using Engine.Messaging;

namespace Engine.Tests.Core;

public interface IPing { void Ping(string from); }

public class Pinged : Component, IPing
{
    public List<string>? Journal;
    public string Tag = "";
    public Action? OnPing;
    public void Ping(string from) { Journal?.Add($"{Tag}<{from}"); OnPing?.Invoke(); }
}

public class DeliveryTests
{
    readonly Runtime runtime = new();
    readonly List<string> journal = new();

    Pinged Add(Node node, string tag) => node.AddComponent(new Pinged { Journal = journal, Tag = tag });

    [Fact]
    public void Subtree_delivery_goes_pre_order_to_active_nodes_only_in_component_order()
    {
        var root = Node.Create("root");
        Add(root, "r1"); Add(root, "r2");
        var a = root.AddChild("a"); Add(a, "a");
        var a1 = a.AddChild("a1"); Add(a1, "a1");
        var off = root.AddChild("off"); Add(off, "off");
        off.SetActive(false);
        var b = root.AddChild("b"); Add(b, "b");

        // The count covers receivers actually called: r1, r2, a, a1 and b make five, while the
        // inactive node adds none.
        int count = root.Broadcast<IPing>(p => p.Ping("x"));
        Assert.Equal(new[] { "r1<x", "r2<x", "a<x", "a1<x", "b<x" }, journal);
        Assert.Equal(5, count);
    }

    [Fact]
    public void Node_delivery_skips_children_and_ancestors_delivery_goes_nearest_first()
    {
        var root = Node.Create("root"); Add(root, "root");
        var mid = root.AddChild("mid"); Add(mid, "mid");
        var leaf = mid.AddChild("leaf"); Add(leaf, "leaf");

        mid.Send<IPing>(p => p.Ping("send"));
        leaf.SendUpwards<IPing>(p => p.Ping("up"));
        Assert.Equal(new[] { "mid<send", "leaf<up", "mid<up", "root<up" }, journal);
    }

    [Fact]
    public void Receivers_destroyed_or_added_during_delivery_are_skipped_and_each_is_called_once()
    {
        var root = Node.Create("root");
        var first = Add(root, "first");
        var doomed = root.AddChild("doomed");
        Add(doomed, "doomed");
        var late = root.AddChild("late");
        Add(late, "late");
        first.OnPing = () =>
        {
            // Cleared before the nested broadcast, which reaches this component again and would
            // otherwise recurse without end.
            first.OnPing = null;
            doomed.DestroyNow();
            Add(root.AddChild("added"), "added");
            // This inner delivery sees the changed tree, so it reaches "added". The outer one then
            // resumes with "late" only, since "added" joined after it had begun.
            root.Broadcast<IPing>(p => p.Ping("again"));
        };

        root.Broadcast<IPing>(p => p.Ping("x"));
        Assert.Equal(new[] { "first<x", "first<again", "late<again", "added<again", "late<x" }, journal);
    }
}
