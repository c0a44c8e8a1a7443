using System.Collections.Concurrent;
using Engine.Core;
using Engine.Platform;
using Nimbra.Manager;
using Tiko.League;
using Tiko.Shell;

namespace Tiko.Replay;

/// <summary>
/// A journal file dropped onto the window is watched as a ranked run is. The drop waits for the menus: the first
/// start's loading, or a round being played, finish first (a round asks the player to end it).
/// </summary>
public sealed class DroppedReplays : Base
{
    static readonly ConcurrentQueue<string> dropped = new();

    static DroppedReplays() => Platform.FileDropped += dropped.Enqueue;

    [ProcessReset]
    static void ResetState() => dropped.Clear();

    public static void Install(Runtime runtime)
    {
        var node = new Node("DroppedReplays");
        runtime.Scene.Add(node);
        node.KeepAcrossLoads();
        node.AddComponent<DroppedReplays>();
    }

    protected override void Update()
    {
        if (dropped.IsEmpty) return;
        var game = Game.Instance;
        if (game.CurrentState == null || game.CurrentPopup is Popup_Loading) return;
        // Of several files at once, the last is the one watched.
        string? path = null;
        while (dropped.TryDequeue(out var next)) path = next;
        if (path != null) RunWatch.OpenFile(path);
    }
}
