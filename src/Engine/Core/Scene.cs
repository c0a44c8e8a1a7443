namespace Engine.Core;

/// <summary>The live tree: its root nodes in order. Loading a new scene destroys every root not kept.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = new();

    /// <summary>
    /// Changes whenever the order of the tree, a node's active flag or a node's components change, or a
    /// component starts: the runtime walks the tree for its per-frame components only when this moved.
    /// </summary>
    internal int Version;

    internal Scene(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    public IReadOnlyList<Node> Roots => RootList;

    internal int IndexOfRoot(Node node) => RootList.IndexOf(node);

    /// <summary>Makes a detached node a root of this scene (waking its components).</summary>
    public Node Add(Node node)
    {
        if (node.Parent != null) throw new InvalidOperationException("only a parentless node can become a root");
        if (node.Scene == this) return node;
        if (node.Scene != null) node.Scene.RootList.Remove(node);
        node.Scene = null;
        RootList.Add(node);
        Version++;
        foreach (var n in node.SelfAndDescendants()) n.Scene = this;
        if (node.ActiveInHierarchy) Lifecycle.Activate(node);
        return node;
    }

    /// <summary>Destroys every root that is not kept across loads, then runs <paramref name="build"/>.</summary>
    public void Load(Action<Scene>? build = null)
    {
        foreach (var root in RootList.ToArray())
            if (!root.KeptAcrossLoads) Lifecycle.DestroyNode(root);
        build?.Invoke(this);
    }

    /// <summary>Every live node, pre-order, roots in order.</summary>
    public IEnumerable<Node> AllNodes(bool includeInactive = true)
    {
        foreach (var root in RootList.ToArray())
            foreach (var n in root.SelfAndDescendants(includeInactive))
                yield return n;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var n in AllNodes(includeInactive))
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var n in AllNodes(includeInactive)) list.AddRange(n.GetComponents<T>());
        return list;
    }

    public Node? FindNode(string name) => AllNodes().FirstOrDefault(n => n.Name == name);
}
