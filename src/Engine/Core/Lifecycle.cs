namespace Engine.Core;

/// <summary>
/// The one place that calls the component hooks, so their order is defined once:
/// a node that becomes active wakes and enables its components node by node, pre-order,
/// each component's Awake followed at once by its OnEnable; deactivation disables pre-order and
/// stops the routines of every component beneath.
/// </summary>
internal static class Lifecycle
{
    /// <summary>A failing hook is logged and the frame goes on, as a game must.</summary>
    public static void Safe(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            Diagnostics.Log.Error($"{c.GetType().Name} on {c.NodeOrNull?.Name}: {ex}");
        }
    }

    public static void Activate(Node root)
    {
        foreach (var node in root.SelfAndDescendants(includeInactive: false))
        {
            if (!node.IsLive || !node.ActiveInHierarchy) continue;
            foreach (var c in node.components.ToArray())
            {
                if (c.IsDestroyed || c.NodeOrNull != node) continue;
                Wake(c);
                if (!node.ActiveInHierarchy) break;
            }
        }
    }

    public static void Wake(Component c)
    {
        if (!c.awakened)
        {
            c.awakened = true;
            Safe(c, static c => c.Awake());
        }
        if (c.Enabled && !c.enabledCalled && !c.IsDestroyed && c.NodeOrNull is { IsLive: true } n && n.ActiveInHierarchy)
            Enable(c);
    }

    public static void Enable(Component c)
    {
        c.enabledCalled = true;
        Safe(c, static c => c.OnEnable());
        if (!c.started && !c.startQueued && !c.IsDestroyed)
        {
            c.startQueued = true;
            c.Runtime.QueueStart(c);
        }
    }

    public static void Disable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Safe(c, static c => c.OnDisable());
    }

    public static void Deactivate(Node root)
    {
        foreach (var node in root.SelfAndDescendants(includeInactive: true))
        {
            // Nodes whose own flag was already off were inactive before this change.
            if (node != root && !IsActiveBelow(node, root)) continue;
            foreach (var c in node.components.ToArray())
            {
                if (c.IsDestroyed) continue;
                Disable(c);
                c.StopAllRoutines();
            }
        }
    }

    static bool IsActiveBelow(Node node, Node root)
    {
        for (var n = node; n != root && n != null; n = n.Parent)
            if (!n.ActiveSelf) return false;
        return true;
    }

    /// <summary>Destroys one component now: disable, stop routines, OnDestroy, detach.</summary>
    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        c.StopAllRoutines();
        c.IsDestroyed = true;
        if (c.awakened) Safe(c, static c => c.OnDestroy());
        if (c.NodeOrNull is { } node)
        {
            node.components.Remove(c);
            if (node.Scene != null) node.Scene.Version++;
        }
    }

    /// <summary>Destroys a node and its subtree now: every hook of the subtree runs before any node is detached.</summary>
    public static void DestroyNode(Node root)
    {
        if (root.IsDestroyed) return;
        var nodes = root.SelfAndDescendants(includeInactive: true).ToList();
        foreach (var n in nodes) n.IsDestroying = true;
        if (root.IsLive && root.ActiveInHierarchy) Deactivate(root);
        foreach (var n in nodes)
        {
            foreach (var c in n.components.ToArray())
            {
                if (c.IsDestroyed) continue;
                c.StopAllRoutines();
                c.IsDestroyed = true;
                if (c.awakened) Safe(c, static c => c.OnDestroy());
            }
        }
        root.DetachForDestroy();
        foreach (var n in nodes)
        {
            n.IsDestroyed = true;
            n.Scene = null;
            n.components.Clear();
        }
    }
}
