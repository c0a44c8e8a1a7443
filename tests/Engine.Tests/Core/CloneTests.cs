/*
 * Checks how Assets copies node trees. Holder carries one field for each kind of value the copier
 * must treat differently, and the first test fills them, instantiates the tree and compares both
 * sides. The second registers a prefab factory and checks that loading returns one shared, dormant
 * template while each spawn yields a live copy that has awakened.
 */
using Engine.Core;
using Engine.Graphics;
using Engine.Resources;

namespace Engine.Tests.Core;

[Serializable]
public class Stats { public int Hits; public List<int> History = new(); }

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
    /// <summary>
    /// The initial value shows whether a copy skipped this field: a skipped one keeps 7, a copied
    /// one takes the source's value.
    /// </summary>
    [NonSerialized] public int Scratch = 7;
    [NonSerialized] public List<int> Cache = new();
    public int Woken;

    public void RaiseClicked() => Clicked?.Invoke();
    public void CountClick() => Count++;
    /// <summary>
    /// Counts awakenings, so a test can tell none from one and from a repeated one.
    /// </summary>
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
            Numbers = new[] { 1, 2 }, Picture = new Texture(1, 1), Scratch = 99,
        });
        var peer = child.AddComponent<Holder>();
        holder.Peer = peer;
        holder.Nodes.Add(child);
        holder.Data.Hits = 4;
        holder.Data.History.Add(9);
        // The handler is bound to this holder, which makes the event a hidden reference into the
        // tree that copying has to redirect.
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
        // This node lies outside the copied tree, so the copy must point at the same one, whereas
        // references to the child are redirected to the copied child.
        Assert.Same(outside, h.Outside);
        Assert.Same(holder.Picture, h.Picture);
        Assert.NotSame(holder.Numbers, h.Numbers);
        Assert.NotSame(holder.Data, h.Data);
        Assert.NotSame(holder.Data.History, h.Data.History);
        Assert.Equal((4, 9), (h.Data.Hits, h.Data.History[0]));
        // The source held 99, so 7 shows that the copy kept its own initial value.
        Assert.Equal(7, h.Scratch);
        // Adding to the source after copying reveals a shared list, which two empty lists would
        // hide; the next comparison rules out sharing between two copies.
        holder.Cache.Add(1);
        Assert.Empty(h.Cache);
        Assert.NotSame(Assets.Instantiate(root).GetComponent<Holder>()!.Cache, h.Cache);

        h.RaiseClicked();
        // Both counts were 3 after copying. Raising the copy's event must lift only its own to 4;
        // a handler still bound to the source would give 4 and 3 instead.
        Assert.Equal((3, 4), (holder.Count, h.Count));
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
        // The factory gives its node no name, so "Thing" comes from the last segment of the
        // registered path.
        Assert.Equal("Thing", template.Name);
        Assert.Equal(0, template.GetComponent<Holder>()!.Woken);
        Assert.Equal((1, 1), (one.GetComponent<Holder>()!.Woken, two.GetComponent<Holder>()!.Woken));
        Assert.Same(template, Assets.Load<Node>("Tests/Thing"));
        // Asking for a component type returns the one on the shared template, not on a new copy.
        Assert.Same(template.GetComponent<Holder>(), Assets.Load<Holder>("Tests/Thing"));
        Assert.Null(Assets.Load<Node>("Tests/Missing"));
    }
}
