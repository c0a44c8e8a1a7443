using System.Collections;
using Engine.Routines;

namespace Engine.Core;

/// <summary>
/// Behaviour attached to a node. Hooks, in the order they run:
/// <see cref="Awake"/> (once, when the node first becomes live and active),
/// <see cref="OnEnable"/>, <see cref="Start"/> (once, at the first update phase after enabling),
/// <see cref="FixedUpdate"/>, <see cref="Update"/>, <see cref="LateUpdate"/>,
/// <see cref="OnDisable"/>, <see cref="OnDestroy"/>; and the application's pause, resume and quit.
/// </summary>
public abstract class Component
{
    Node? node;
    bool enabled = true;
    internal bool awakened;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal List<Routine>? routines;
    internal readonly HookTable.Hooks hooks;
    // The never-run component this one was copied from: a copy of a live copy takes what that builder set.
    internal Component? template;

    protected Component() => hooks = HookTable.For(GetType());

    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");

    /// <summary>The node, or null for a component not yet attached or already destroyed.</summary>
    public Node? NodeOrNull => node;

    public bool IsDestroyed { get; internal set; }

    public Runtime Runtime => node?.Runtime ?? Runtime.Current ?? throw new InvalidOperationException("no runtime");

    public string Name => node?.Name ?? GetType().Name;

    /// <summary>An enabled component on an active node receives updates.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (node == null || !node.IsLive || !node.ActiveInHierarchy || !awakened || IsDestroyed) return;
            if (value) Lifecycle.Enable(this);
            else Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled, awake and on a live node that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && awakened && !IsDestroyed && node is { IsLive: true } n && n.ActiveInHierarchy;

    internal void Attach(Node owner) => node = owner;

    /// <summary>A copy made field by field starts as a fresh, unattached component with the same enabled flag.</summary>
    internal void ResetForCopy()
    {
        node = null;
        awakened = started = startQueued = enabledCalled = false;
        routines = null;
        IsDestroyed = false;
    }

    internal void Detach() => node = null;

    // ---- hooks ----------------------------------------------------------------------------

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called with true when the application is paused (minimised, unfocused), false when it resumes.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- routines -------------------------------------------------------------------------

    /// <summary>
    /// Starts an iterator routine that belongs to this component. It runs up to its first wait at once,
    /// and stops silently when the node is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (node == null || !node.IsLive || !node.ActiveInHierarchy || IsDestroyed)
            throw new InvalidOperationException($"routine cannot start: {Name} is not active");
        var routine = new Routine(this, body);
        (routines ??= new()).Add(routine);
        Runtime.Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => routines?.Remove(routine);

    /// <summary>Calls <paramref name="action"/> after a number of game seconds; stops with the component's routines.</summary>
    public Routine Invoke(Action action, float seconds) => StartRoutine(InvokeAfter(action, seconds));

    static IEnumerator InvokeAfter(Action action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    // ---- destruction ----------------------------------------------------------------------

    /// <summary>Removes this component at the end of the frame (or after a delay in game seconds).</summary>
    public void Destroy(float delay = 0f) => Destruction.Schedule(this, delay);

    public override string ToString() => $"{GetType().Name}({node?.Name})";
}
