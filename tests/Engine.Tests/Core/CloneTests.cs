/*
 * Checks what a copy of a node tree takes from its source, what it points at and what it makes
 * afresh. The tests build a tree or register a prefab, copy it through Assets.Instantiate or
 * Assets.Spawn, and compare the Holder components on both sides. Holder mixes plain values,
 * references into and out of the tree, collections, a nested object, an asset and an event,
 * because the copy treats these differently. xUnit constructs the class anew for each test, so a
 * Runtime exists before the test body creates its first node.
 */
using Engine.Core;
using Engine.Graphics;
using Engine.Resources;

namespace Engine.Tests.Core;

[Serializable]
public class Stats { public int Hits; public List<int> History = new(); }

/// <summary>
/// Scratch, Cache and Watch are left out of the object initializers below, so in the tests they
/// stand for state that the builder did not set.
/// </summary>
public class Holder : Component
{
    public int Count;
    public string Label = "";
    public Node? Target;
    public Holder? Peer;
    public Node? Outside;
    public int[] Numbers = Array.Empty<int>();
    public List<Node> Nodes = new();
    public Stats Data = new();
    public Texture? Picture;
    public event Action? Clicked;
    public int Scratch = 7;
    public List<int> Cache = new();
    public System.Diagnostics.Stopwatch Watch = new();
    public int Woken;

    /// <summary>
    /// An event can be raised only from inside its declaring type, so the tests need this method to
    /// fire the copy's handlers.
    /// </summary>
    public void RaiseClicked() => Clicked?.Invoke();
    public void CountClick() => Count++;
    protected internal override void Awake() => Woken++;
}

public class CloneTests
{
    readonly Runtime runtime = new();

    [Fact]
    public void Copy_keeps_values_remaps_inner_references_and_shares_outer_ones_and_assets()
    {
        var outside = Node.Create("outside");
        var root = new Node("root") { LocalPosition = new(1, 2, 3), Layer = 5 };
        var child = root.AddChild("child");
        child.SetActive(false);
        var holder = root.AddComponent(new Holder
        {
            Count = 3, Label = "x", Target = child, Outside = outside,
            Numbers = new[] { 1, 2 }, Picture = new Texture(1, 1),
        });
        var peer = child.AddComponent<Holder>();
        holder.Peer = peer;
        holder.Nodes.Add(child);
        holder.Data.Hits = 4;
        holder.Data.History.Add(9);
        // The handler is bound to this holder, so the copy must rebind it to its own Holder.
        // Raising the event on the copy then lifts the copy's Count from 3 to 4 and leaves the
        // source at 3.
        holder.Clicked += holder.CountClick;

        var copy = Assets.Instantiate(root);
        var h = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Find("child")!;

        Assert.Equal((3, "x", 5), (h.Count, h.Label, copy.Layer));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.LocalPosition);
        Assert.False(copiedChild.ActiveSelf);
        Assert.Same(copiedChild, h.Target);
        Assert.Same(copiedChild.GetComponent<Holder>(), h.Peer);
        Assert.Same(copiedChild, h.Nodes[0]);
        Assert.Same(outside, h.Outside);
        Assert.Same(holder.Picture, h.Picture);
        Assert.NotSame(holder.Numbers, h.Numbers);
        Assert.NotSame(holder.Data, h.Data);
        Assert.NotSame(holder.Data.History, h.Data.History);
        Assert.Equal((4, 9), (h.Data.Hits, h.Data.History[0]));
        // What the builder left alone is the copy's own: equal values, never a shared object.
        Assert.Equal(7, h.Scratch);
        Assert.NotSame(holder.Cache, h.Cache);
        Assert.NotSame(holder.Watch, h.Watch);
        // If both sides shared one list, this later change to the source would show up in the
        // copy.
        holder.Cache.Add(1);
        Assert.Empty(h.Cache);
        Assert.NotSame(Assets.Instantiate(root).GetComponent<Holder>()!.Cache, h.Cache);

        h.RaiseClicked();
        Assert.Equal((3, 4), (holder.Count, h.Count));
    }

    [Fact]
    public void A_copy_of_a_live_copy_takes_what_the_builder_set_at_its_current_value_and_none_of_its_running_state()
    {
        Assets.RegisterPrefab("Tests/Counter", () =>
        {
            var n = new Node();
            n.AddComponent(new Holder { Count = 3, Label = "built" });
            return n;
        });
        // Spawning wakes the instance, so the changes below count as made while running, after the
        // builder finished.
        var live = Assets.Spawn("Tests/Counter")!.GetComponent<Holder>()!;
        live.Count = 5;             // a field the builder set, changed since
        live.Scratch = 1;           // a field only running touched
        live.Cache.Add(2);
        live.Watch.Start();

        // Given a component, Instantiate returns the matching component of the copied tree.
        var copy = Assets.Instantiate(live);

        Assert.Equal((5, "built"), (copy.Count, copy.Label));
        Assert.Equal(7, copy.Scratch);
        Assert.Empty(copy.Cache);
        Assert.False(copy.Watch.IsRunning);
        // Woken counts Awake calls: the live one woke once, and its copy wakes once of its own.
        Assert.Equal((1, 1), (live.Woken, copy.Woken));
        // A copy of that copy still knows what the builder set.
        copy.Count = 8;
        // Each call makes a separate copy: Count follows the current 8, while Scratch starts again
        // from its field initializer's 7.
        Assert.Equal((8, 7), (Assets.Instantiate(copy).Count, Assets.Instantiate(copy).Scratch));
    }

    [Fact]
    public void Template_stays_detached_and_unawakened_while_each_copy_wakes()
    {
        Assets.RegisterPrefab("Tests/Thing", () =>
        {
            var n = new Node();
            n.AddComponent<Holder>();
            return n;
        });
        var template = Assets.Load<Node>("Tests/Thing")!;
        var one = Assets.Spawn("Tests/Thing")!;
        var two = Assets.Spawn("Tests/Thing")!;

        Assert.False(template.IsLive);
        // The builder gave no name, so the template takes the last segment of its path.
        Assert.Equal("Thing", template.Name);
        Assert.Equal(0, template.GetComponent<Holder>()!.Woken);
        Assert.Equal((1, 1), (one.GetComponent<Holder>()!.Woken, two.GetComponent<Holder>()!.Woken));
        // Loading returns the one shared template, as a node or as a component on it, whereas
        // Spawn returns new instances. An unregistered path gives null.
        Assert.Same(template, Assets.Load<Node>("Tests/Thing"));
        Assert.Same(template.GetComponent<Holder>(), Assets.Load<Holder>("Tests/Thing"));
        Assert.Null(Assets.Load<Node>("Tests/Missing"));
    }
}
