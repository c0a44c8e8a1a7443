using Engine.Core;

namespace Engine.Messaging;

/// <summary>
/// Synchronous delivery of a call to the components that implement a handler interface.
/// The receivers are gathered first, so each is called once even if the tree changes during delivery;
/// a receiver destroyed or deactivated before its turn is skipped.
/// </summary>
public static class Delivery
{
    /// <summary>Calls every handler on the node itself, in component order. Returns how many were called.</summary>
    public static int ToNode<THandler>(Node node, Action<THandler> call) where THandler : class
    {
        if (!Receives(node)) return 0;
        var receivers = new List<(Component, THandler)>();
        Gather(node, receivers);
        return Call(receivers, call);
    }

    /// <summary>Calls every handler on the node and its active descendants, pre-order, each node's components in order.</summary>
    public static int ToSubtree<THandler>(Node node, Action<THandler> call) where THandler : class
    {
        if (!Receives(node)) return 0;
        var receivers = new List<(Component, THandler)>();
        foreach (var n in node.SelfAndDescendants(includeInactive: false)) Gather(n, receivers);
        return Call(receivers, call);
    }

    /// <summary>Calls every handler on the node and on each of its ancestors, nearest first.</summary>
    public static int ToAncestors<THandler>(Node node, Action<THandler> call) where THandler : class
    {
        var receivers = new List<(Component, THandler)>();
        for (var n = node; n != null; n = n.Parent)
            if (Receives(n)) Gather(n, receivers);
        return Call(receivers, call);
    }

    static bool Receives(Node node) => !node.IsDestroyed && (!node.IsLive || node.ActiveInHierarchy);

    static void Gather<THandler>(Node node, List<(Component, THandler)> into) where THandler : class
    {
        foreach (var c in node.components)
            if (c is THandler h && !c.IsDestroyed) into.Add((c, h));
    }

    static int Call<THandler>(List<(Component Component, THandler Handler)> receivers, Action<THandler> call)
    {
        int count = 0;
        foreach (var (component, handler) in receivers)
        {
            if (component.IsDestroyed || component.NodeOrNull is not { } n || n.IsDestroyed) continue;
            if (n.IsLive && !n.ActiveInHierarchy) continue;
            call(handler);
            count++;
        }
        return count;
    }
}

public static class NodeDeliveryExtensions
{
    public static int Send<THandler>(this Node node, Action<THandler> call) where THandler : class =>
        Delivery.ToNode(node, call);

    public static int Broadcast<THandler>(this Node node, Action<THandler> call) where THandler : class =>
        Delivery.ToSubtree(node, call);

    public static int SendUpwards<THandler>(this Node node, Action<THandler> call) where THandler : class =>
        Delivery.ToAncestors(node, call);
}
