using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.UI;

/// <summary>What the UI keeps per runtime: its enabled canvases and its event system.</summary>
internal sealed class UiRegistry
{
    static readonly ConditionalWeakTable<Runtime, UiRegistry> Table = new();

    public static UiRegistry Of(Runtime runtime) => Table.GetValue(runtime, static _ => new UiRegistry());

    public readonly List<Canvas> Canvases = new();
    public EventSystem? EventSystem;
    public readonly List<FocusScope> Scopes = new();
    public float InterfaceScale = 1f;

    /// <summary>The canvases that draw themselves, bottom first: by sorting order, ties in tree order.</summary>
    public List<Canvas> Layers()
    {
        var list = new List<Canvas>();
        foreach (var c in Canvases)
            if (c.IsActiveAndEnabled && c.DrawsItself) list.Add(c);
        list.Sort(static (a, b) =>
        {
            int bySort = a.EffectiveSortingOrder.CompareTo(b.EffectiveSortingOrder);
            return bySort != 0 ? bySort : TreeOrder.Compare(a.Node, b.Node);
        });
        return list;
    }
}

/// <summary>Pre-order position of nodes in the scene: parents before children, earlier siblings first.</summary>
public static class TreeOrder
{
    public static int Compare(Node a, Node b)
    {
        if (a == b) return 0;
        var pa = Path(a);
        var pb = Path(b);
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return pa.Count.CompareTo(pb.Count);
    }

    static List<int> Path(Node node)
    {
        var path = new List<int>();
        for (var n = node; n != null; n = n.Parent) path.Add(n.SiblingIndex);
        path.Reverse();
        return path;
    }
}
