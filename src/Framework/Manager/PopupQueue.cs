using Engine.Timing;

namespace Nimbra.Manager;

/// <summary>Holds back actions, typically opening a further popup, until no popup is on screen.</summary>
public static class PopupQueue
{
    public readonly record struct Command(float delay, Action func);

    static List<Command>? commands;

    internal static List<Command> Commands
    {
        get
        {
            if (commands == null)
            {
                commands = new List<Command>(20);
                EnsureRunner();
            }
            else if (runner == null || runner.IsDestroyed) EnsureRunner();
            return commands;
        }
    }

    static MonoPopupQueue? runner;

    public static int Count => commands?.Count ?? 0;

    /// <summary>Appends a command; it runs after <paramref name="delay"/> seconds of frames without a popup.</summary>
    public static void Add(float delay, Action callback) => Commands.Add(new Command(delay, callback));

    // The queue is always run by the surviving manager node.
    static void EnsureRunner()
    {
        var manager = GameManager.Existing;
        if (manager == null) return;
        runner = manager.Node.GetComponent<MonoPopupQueue>() ?? manager.Node.AddComponent<MonoPopupQueue>();
    }

    /// <summary>Forgets every command (a fresh process in tests).</summary>
    internal static void Reset()
    {
        commands = null;
        runner = null;
    }
}

/// <summary>Runs the popup queue once per frame on the manager's node.</summary>
public sealed class MonoPopupQueue : Base
{
    public float delayCounter;

    protected override void Update()
    {
        var manager = GameManager.Existing;
        if (manager?.CurrentPopup != null) return;
        var list = PopupQueue.Commands;
        if (list.Count == 0) return;

        var first = list[0];
        if (first.delay > 0.001f)
        {
            delayCounter += Time.DeltaTime;
            if (delayCounter < first.delay) return;
            delayCounter = 0;
        }
        list.RemoveAt(0);
        first.func();
    }
}
