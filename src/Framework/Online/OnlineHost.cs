using Engine.Core;
using Nimbra.Manager;

namespace Nimbra.Online;

/// <summary>
/// Where the online components (the request runner, the timers) live: on the game's manager object when there is one,
/// which survives scene loads; otherwise on a root node of their own, kept across loads, made on demand in the
/// runtime of the calling thread.
/// </summary>
internal static class OnlineHost
{
    public const string NodeName = "Nimbra.Online";

    public static T Get<T>() where T : Component, new()
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("the online services need a running engine runtime");
        if (GameManager.Existing is { IsDestroyed: false } manager && manager.NodeOrNull is { ActiveInHierarchy: true } managerNode)
            return managerNode.GetOrAddComponent<T>();
        Node? host = null;
        foreach (var root in runtime.Scene.Roots)
            if (root.Name == NodeName && !root.IsDestroyed && !root.IsDestroying) { host = root; break; }
        if (host == null)
        {
            host = new Node(NodeName);
            runtime.Scene.Add(host);
            host.KeepAcrossLoads();
        }
        if (!host.ActiveSelf) host.SetActive(true);
        return host.GetOrAddComponent<T>();
    }

    /// <summary>True when the component can run routines in the runtime of this thread.</summary>
    public static bool IsUsable(Component? component) =>
        component is { IsDestroyed: false, IsActiveAndEnabled: true } && component.NodeOrNull?.Runtime == Runtime.Current;
}
