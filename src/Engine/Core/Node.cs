using System.Numerics;

namespace Engine.Core;

/// <summary>
/// A scene node: a name, an active flag, a place in the tree, a local transform, a layer and components.
/// A node is "live" once it sits under a scene; until then (a prefab template, a tree being built)
/// its components are not woken.
/// </summary>
public sealed partial class Node
{
    readonly List<Node> children = new();
    internal readonly List<Component> components = new();
    Node? parent;
    Vector3 localPosition;
    float localRotation;
    Vector2 localScale = Vector2.One;
    // The world matrix of a live node, kept until its own or an ancestor's transform changes.
    Matrix3x2 worldMatrix;
    bool worldMatrixValid;
    int layer;
    bool activeSelf = true;

    public Node(string name = "Node") => Name = name;

    /// <summary>Creates a node under a parent (or as a root of the current scene when parent is null).</summary>
    public static Node Create(string name, Node? parent = null)
    {
        var node = new Node(name);
        if (parent != null) node.SetParent(parent, false);
        else Runtime.Current?.Scene.Add(node);
        return node;
    }

    /// <summary>Adds a new child node; under a detached parent (a prefab being built) it stays detached.</summary>
    public Node AddChild(string name)
    {
        var child = new Node(name);
        child.SetParent(this, keepWorld: false);
        return child;
    }

    public string Name { get; set; }

    /// <summary>The scene the node lives in, or null for a detached tree.</summary>
    public Scene? Scene { get; internal set; }

    public Runtime? Runtime => Scene?.Runtime;

    public bool IsLive => Scene != null;

    /// <summary>True once the node was destroyed; a destroyed node is never live again.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set when the node is queued for destruction at the end of this frame.</summary>
    public bool IsDestroying { get; internal set; }

    public bool KeptAcrossLoads { get; internal set; }

    public Node? Parent => parent;

    public IReadOnlyList<Node> Children => children;

    /// <summary>The children as a list, for engine walks that run every frame (no enumerator to allocate).</summary>
    internal List<Node> ChildList => children;

    public int ChildCount => children.Count;

    public Node GetChild(int index) => children[index];

    public IReadOnlyList<Component> Components => components;

    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
            layer = value;
        }
    }

    // ---- activity -------------------------------------------------------------------------

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.parent)
                if (!n.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        if (Scene != null) Scene.Version++;
        bool isActive = ActiveInHierarchy;
        if (IsLive && wasActive != isActive)
        {
            if (isActive) Lifecycle.Activate(this);
            else Lifecycle.Deactivate(this);
        }
    }

    // ---- hierarchy ------------------------------------------------------------------------

    public int SiblingIndex
    {
        get => parent != null ? parent.children.IndexOf(this) : Scene?.IndexOfRoot(this) ?? 0;
        set
        {
            var list = parent != null ? parent.children : Scene?.RootList;
            if (list == null) return;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            if (Scene != null) Scene.Version++;
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>True when this node is the given node or sits beneath it.</summary>
    public bool IsChildOf(Node other)
    {
        for (var n = this; n != null; n = n.parent)
            if (n == other) return true;
        return false;
    }

    public Node Root
    {
        get
        {
            var n = this;
            while (n.parent != null) n = n.parent;
            return n;
        }
    }

    /// <summary>
    /// Moves the node under a new parent (null: a root of the parent's scene, or of the current one).
    /// With <paramref name="keepWorld"/> the world position, rotation and scale are preserved.
    /// </summary>
    public void SetParent(Node? newParent, bool keepWorld = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"node {Name} was destroyed");
        if (newParent == parent && (newParent != null || Scene != null)) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"node {Name} cannot be parented under its own descendant");

        Vector3 worldPos = Position;
        float worldRot = Rotation;
        Vector2 worldScale = LossyScale;
        bool wasActive = IsLive && ActiveInHierarchy;
        Scene? oldScene = Scene;

        if (parent != null) parent.children.Remove(this);
        else oldScene?.RootList.Remove(this);
        if (oldScene != null) oldScene.Version++;

        parent = newParent;
        Moved();
        Scene? newScene;
        if (newParent != null)
        {
            newParent.children.Add(this);
            newScene = newParent.Scene;
        }
        else
        {
            newScene = oldScene ?? Runtime.Current?.Scene;
            newScene?.RootList.Add(this);
        }
        if (newScene != null) newScene.Version++;

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = newParent?.LossyScale ?? Vector2.One;
            LocalScale = new Vector2(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y);
        }

        if (oldScene != newScene)
        {
            if (oldScene != null && wasActive) Lifecycle.Deactivate(this);
            SetSceneRecursive(this, newScene);
            if (newScene != null && ActiveInHierarchy) Lifecycle.Activate(this);
        }
        else if (newScene != null)
        {
            bool isActive = ActiveInHierarchy;
            if (wasActive && !isActive) Lifecycle.Deactivate(this);
            else if (!wasActive && isActive) Lifecycle.Activate(this);
        }
    }

    internal void DetachForDestroy()
    {
        if (Scene != null) Scene.Version++;
        if (parent != null) parent.children.Remove(this);
        else Scene?.RootList.Remove(this);
        parent = null;
        Moved();
    }

    static void SetSceneRecursive(Node node, Scene? scene)
    {
        node.Scene = scene;
        foreach (var child in node.children) SetSceneRecursive(child, scene);
    }

    /// <summary>Finds a descendant by a "/"-separated path of child names.</summary>
    public Node? Find(string path)
    {
        // Animations look their tracks up every frame: walk the path without splitting it.
        Node? current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            current = current.ChildNamed(part);
            if (current == null) return null;
        }
        return current;
    }

    Node? ChildNamed(ReadOnlySpan<char> name)
    {
        foreach (var c in children)
            if (name.SequenceEqual(c.Name)) return c;
        return null;
    }

    /// <summary>Depth-first, pre-order walk over this node and its descendants.</summary>
    public IEnumerable<Node> SelfAndDescendants(bool includeInactive = true)
    {
        if (!includeInactive && !activeSelf) yield break;
        var stack = new Stack<Node>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            for (int i = n.children.Count - 1; i >= 0; i--)
            {
                var c = n.children[i];
                if (includeInactive || c.activeSelf) stack.Push(c);
            }
        }
    }

    // ---- transform ------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Moved();
        }
    }

    /// <summary>Rotation about the z axis in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            Moved();
        }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Moved();
        }
    }

    // A valid matrix only ever sits under valid ones, so the walk stops at the first node already invalid.
    void Moved()
    {
        if (!worldMatrixValid) return;
        worldMatrixValid = false;
        foreach (var child in children) child.Moved();
    }

    /// <summary>The local-to-world matrix in the xy plane.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (worldMatrixValid) return worldMatrix;
            var local = Matrix3x2.CreateScale(localScale)
                        * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f))
                        * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
            var world = parent == null ? local : local * parent.LocalToWorld;
            // Prefab templates are not live and may be read from several threads: only live nodes keep theirs.
            if (IsLive)
            {
                worldMatrix = world;
                worldMatrixValid = true;
            }
            return world;
        }
    }

    /// <summary>World position; z adds up along the parents.</summary>
    public Vector3 Position
    {
        get
        {
            if (parent == null) return localPosition;
            var p = Vector2.Transform(new Vector2(localPosition.X, localPosition.Y), parent.LocalToWorld);
            return new Vector3(p, localPosition.Z + parent.WorldZ);
        }
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            Matrix3x2.Invert(parent.LocalToWorld, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(p, value.Z - parent.WorldZ);
        }
    }

    // Only z, so reading a world position walks the parents once rather than once per level.
    float WorldZ => parent == null ? localPosition.Z : localPosition.Z + parent.WorldZ;

    public Vector2 Position2D
    {
        get => parent == null ? new Vector2(localPosition.X, localPosition.Y)
            : Vector2.Transform(new Vector2(localPosition.X, localPosition.Y), parent.LocalToWorld);
        set => Position = new Vector3(value, Position.Z);
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => parent == null ? localRotation : localRotation + parent.Rotation;
        set => LocalRotation = parent == null ? value : value - parent.Rotation;
    }

    /// <summary>World scale, ignoring any skew from rotated parents.</summary>
    public Vector2 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inv);
        return Vector2.Transform(world, inv);
    }

    public override string ToString() => $"Node({Name})";
}
