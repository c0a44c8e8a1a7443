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
    public static int ToNode<THandler>(Node node, Action<THandler> call) where THandler : class =>
        ToNode<THandler, Action<THandler>>(node, call, static (h, c) => c(h));

    /// <summary>As <see cref="ToNode{THandler}(Node, Action{THandler})"/>, with the call's state passed in, so a hot
    /// path needs no closure.</summary>
    public static int ToNode<THandler, TState>(Node node, TState state, Action<THandler, TState> call) where THandler : class
    {
        if (!Receives(node)) return 0;
        var receivers = Receivers<THandler>.Rent();
        try
        {
            Gather(node, receivers);
            return Call(receivers, state, call);
        }
        finally
        {
            Receivers<THandler>.Return(receivers);
        }
    }

    /// <summary>Calls every handler on the node and its active descendants, pre-order, each node's components in order.</summary>
    public static int ToSubtree<THandler>(Node node, Action<THandler> call) where THandler : class =>
        ToSubtree<THandler, Action<THandler>>(node, call, static (h, c) => c(h));

    public static int ToSubtree<THandler, TState>(Node node, TState state, Action<THandler, TState> call) where THandler : class
    {
        if (!Receives(node)) return 0;
        var receivers = Receivers<THandler>.Rent();
        try
        {
            GatherSubtree(node, receivers);
            return Call(receivers, state, call);
        }
        finally
        {
            Receivers<THandler>.Return(receivers);
        }
    }

    /// <summary>Calls every handler on the node and on each of its ancestors, nearest first.</summary>
    public static int ToAncestors<THandler>(Node node, Action<THandler> call) where THandler : class
    {
        var receivers = Receivers<THandler>.Rent();
        try
        {
            for (var n = node; n != null; n = n.Parent)
                if (Receives(n)) Gather(n, receivers);
            return Call(receivers, call, static (h, c) => c(h));
        }
        finally
        {
            Receivers<THandler>.Return(receivers);
        }
    }

    static bool Receives(Node node) => !node.IsDestroyed && (!node.IsLive || node.ActiveInHierarchy);

    static void Gather<THandler>(Node node, List<(Component, THandler)> into) where THandler : class
    {
        foreach (var c in node.components)
            if (c is THandler h && !c.IsDestroyed) into.Add((c, h));
    }

    static void GatherSubtree<THandler>(Node node, List<(Component, THandler)> into) where THandler : class
    {
        if (!node.ActiveSelf) return;
        Gather(node, into);
        foreach (var child in node.ChildList) GatherSubtree(child, into);
    }

    static int Call<THandler, TState>(List<(Component Component, THandler Handler)> receivers, TState state, Action<THandler, TState> call)
    {
        int count = 0;
        foreach (var (component, handler) in receivers)
        {
            if (component.IsDestroyed || component.NodeOrNull is not { } n || n.IsDestroyed) continue;
            if (n.IsLive && !n.ActiveInHierarchy) continue;
            call(handler, state);
            count++;
        }
        return count;
    }

    /// <summary>
    /// Receiver lists kept for reuse, per thread (replays run on several at once); a delivery inside a delivery
    /// takes another. Contacts send a message per hit, and a list per message was most of a round's garbage.
    /// </summary>
    static class Receivers<THandler>
    {
        [ThreadStatic] static Stack<List<(Component, THandler)>>? free;

        public static List<(Component, THandler)> Rent() =>
            free is { Count: > 0 } f ? f.Pop() : new List<(Component, THandler)>();

        public static void Return(List<(Component, THandler)> list)
        {
            list.Clear();
            (free ??= new()).Push(list);
        }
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
