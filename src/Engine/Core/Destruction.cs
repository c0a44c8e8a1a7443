namespace Engine.Core;

/// <summary>
/// Deferred destruction: nodes and components queued now go at the end of the frame,
/// or once their delay in game seconds has passed. Detached trees go at once (nothing of them runs).
/// </summary>
public static class Destruction
{
    public static void Schedule(Node node, float delay = 0f)
    {
        if (node.IsDestroyed) return;
        var runtime = node.Runtime;
        if (runtime == null) { Lifecycle.DestroyNode(node); return; }
        runtime.QueueDestroy(new PendingDestroy(node, null, runtime.Clock.Time + Math.Max(0f, delay)));
    }

    public static void Schedule(Component component, float delay = 0f)
    {
        if (component.IsDestroyed) return;
        var runtime = component.NodeOrNull?.Runtime;
        if (runtime == null) { Lifecycle.DestroyComponent(component); return; }
        runtime.QueueDestroy(new PendingDestroy(null, component, runtime.Clock.Time + Math.Max(0f, delay)));
    }

    /// <summary>Destroys at once, hooks included; use where the end of the frame is too late.</summary>
    public static void Now(Node node) => Lifecycle.DestroyNode(node);

    public static void Now(Component component) => Lifecycle.DestroyComponent(component);
}

internal readonly record struct PendingDestroy(Node? Node, Component? Component, float DueTime);

public sealed partial class Node
{
    /// <summary>Destroys this node and its subtree at the end of the frame, or after a delay in game seconds.</summary>
    public void Destroy(float delay = 0f) => Destruction.Schedule(this, delay);

    /// <summary>Destroys this node and its subtree at once.</summary>
    public void DestroyNow() => Destruction.Now(this);

    /// <summary>Keeps this root node when the scene is reloaded.</summary>
    public void KeepAcrossLoads()
    {
        if (Parent != null) throw new InvalidOperationException("only root nodes can be kept across scene loads");
        KeptAcrossLoads = true;
    }
}
