using Engine.Diagnostics;
using Engine.Input;
using Engine.Physics;
using Engine.Routines;
using Engine.Storage;
using Engine.Timing;

namespace Engine.Core;

/// <summary>
/// One running game: the scene, the clock, input, physics and routines. The simulation advances in whole ticks of
/// <see cref="Clock.TickSeconds"/>; a displayed frame (<see cref="Frame"/>) runs as many ticks as real time asks
/// (times <see cref="Speed"/>) and draws once, so the same inputs on the same ticks give the same game whatever
/// the frame rate. Tests step tick by tick with <see cref="Step"/>.
/// A tick runs: input → Start of newly enabled components → fixed physics steps (FixedUpdate, then the world) →
/// Start of components enabled meanwhile →
/// Update → routines → LateUpdate → end-of-frame routines → deferred destruction → drawing.
/// The runtime that last stepped (or was made current) on a thread is <see cref="Current"/> there,
/// so tests can run several side by side on different threads.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] static Runtime? current;

    const int MaxFixedStepsPerFrame = 20;
    /// <summary>At 1x a frame runs at most this many ticks: a slower frame slows the game instead of jumping it.</summary>
    public const int MaxTicksPerFrameAtOneX = 4;

    readonly List<Component> pendingStarts = new();
    readonly List<Component> frameComponents = new();
    readonly List<PendingDestroy> destroyQueue = new();
    int collectedVersion = -1;
    double fixedAccumulator;
    double lastSettingsSave;
    double tickDebt;
    int speed = 1;

    public Runtime()
    {
        Clock = new Clock();
        Input = new InputState();
        Scene = new Scene(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        MakeCurrent();
    }

    /// <summary>The runtime of this thread, or null when none was made.</summary>
    public static Runtime? Current => current;

    public Scene Scene { get; }
    public Clock Clock { get; }
    public InputState Input { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>Draws the frame; the desktop backend sets it, headless runs leave it empty.</summary>
    public Action<Runtime>? Render { get; set; }

    /// <summary>Raised once after every component's quit hook; the host saves and closes here.</summary>
    public event Action? Quitting;

    public bool IsPaused { get; private set; }

    public bool HasQuit { get; private set; }

    /// <summary>True while end-of-frame routines run.</summary>
    public bool InEndOfFrame { get; private set; }

    public void MakeCurrent() => current = this;

    [ProcessReset]
    static void ResetState() => current = null;

    /// <summary>Ticks per tick of real time a displayed frame runs (fast-forward): 1, 2, 4 or 8.</summary>
    public int Speed
    {
        get => speed;
        set => speed = Math.Clamp(value, 1, 8);
    }

    /// <summary>The share of particles the systems emit, 0…1 (reduced motion asks for fewer); never touches the round.</summary>
    public float ParticleDensity
    {
        get => particleDensity;
        set => particleDensity = Math.Clamp(value, 0f, 1f);
    }

    float particleDensity = 1f;

    /// <summary>While this holds, a displayed frame runs up to <see cref="CatchUpTicksPerFrame"/> ticks whatever the time; cleared once it fails.</summary>
    public Func<bool>? CatchingUp { get; set; }

    public const int CatchUpTicksPerFrame = 3000;

    /// <summary>Raised at the end of each tick, after end-of-frame routines and before deferred destruction.</summary>
    public event Action<Runtime>? AfterTick;

    /// <summary>
    /// One displayed frame after <paramref name="realSeconds"/> of real time: the whole ticks that time asks for at the
    /// current speed (at most <see cref="MaxTicksPerFrameAtOneX"/> times the speed; what is left over is dropped), then
    /// one drawing. Returns the ticks run.
    /// </summary>
    public int Frame(double realSeconds)
    {
        MakeCurrent();
        if (CatchingUp is { } catching)
        {
            // Rebuilding a round from its journal: flat out, drawn only now and then so the window stays alive.
            int run = 0;
            while (run < CatchUpTicksPerFrame && !HasQuit && catching())
            {
                Tick(Clock.TickSeconds);
                run++;
            }
            if (!catching()) CatchingUp = null;
            tickDebt = 0;
            Render?.Invoke(this);
            return run;
        }
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        tickDebt += realSeconds / Clock.TickSeconds * speed;
        int bound = MaxTicksPerFrameAtOneX * speed;
        int ticks = (int)Math.Floor(tickDebt + 1e-6);
        if (ticks > bound)
        {
            ticks = bound;
            tickDebt = 0;
        }
        else tickDebt = Math.Max(0, tickDebt - ticks);
        for (int i = 0; i < ticks && !HasQuit; i++) Tick(Clock.TickSeconds);
        Render?.Invoke(this);
        return ticks;
    }

    /// <summary>
    /// Forgets the part of a physics step that game time has accrued so far: something that must run the same
    /// wherever it starts (a round) starts its steps on a whole tick, whatever a slowed time before it left over.
    /// </summary>
    public void RestartFixedSteps() => fixedAccumulator = 0;

    /// <summary>One tick of <paramref name="delta"/> seconds followed by a drawing (tests and tools step this way).</summary>
    public void Step(float delta)
    {
        Tick(delta);
        Render?.Invoke(this);
    }

    /// <summary>Runs <paramref name="ticks"/> ticks without drawing (a headless replay).</summary>
    public void RunTicks(int ticks)
    {
        for (int i = 0; i < ticks && !HasQuit; i++) Tick(Clock.TickSeconds);
    }

    void Tick(float delta)
    {
        MakeCurrent();
        Clock.Advance(delta);
        Input.Sample();
        RunStarts();
        RunFixedSteps();
        RunStarts();
        CollectFrameComponents();
        foreach (var c in frameComponents)
            if (Runs(c, HookTable.Hooks.Update)) Guard(c, static c => c.Update());
        Routines.RunPhase(endOfFrame: false);
        foreach (var c in frameComponents)
            if (Runs(c, HookTable.Hooks.LateUpdate)) Guard(c, static c => c.LateUpdate());
        InEndOfFrame = true;
        Routines.RunPhase(endOfFrame: true);
        InEndOfFrame = false;
        AfterTick?.Invoke(this);
        RunDestruction();
        SaveSettingsNowAndThen();
    }

    /// <summary>Steps <paramref name="frames"/> ticks of <paramref name="delta"/> seconds each.</summary>
    public void Run(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxFrames"/> passed; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float delta = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(delta);
        }
        return condition();
    }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        MakeCurrent();
        foreach (var c in LiveComponents()) Guard(c, c => c.OnApplicationPause(paused));
        // A paused desktop game may be closed from outside without a quit: keep what changed.
        if (paused) SettingsStore.SaveIfOpen();
    }

    /// <summary>Runs every quit hook once, saves the settings store and raises <see cref="Quitting"/>.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        MakeCurrent();
        foreach (var c in LiveComponents()) Guard(c, static c => c.OnApplicationQuit());
        SettingsStore.SaveIfOpen();
        Quitting?.Invoke();
    }

    /// <summary>Real seconds between writes of changed settings, so a crash loses at most that much.</summary>
    public float SettingsSaveInterval { get; set; } = 5f;

    void SaveSettingsNowAndThen()
    {
        if (Clock.UnscaledTimeExact - lastSettingsSave < SettingsSaveInterval) return;
        lastSettingsSave = Clock.UnscaledTimeExact;
        SettingsStore.SaveIfOpen();
    }

    internal void QueueStart(Component c) => pendingStarts.Add(c);

    internal void QueueDestroy(PendingDestroy item) => destroyQueue.Add(item);

    void RunFixedSteps()
    {
        float step = Clock.FixedDeltaTime;
        fixedAccumulator += Clock.DeltaTime;
        int steps = 0;
        // One walk of the tree serves every step of the frame; a component enabled meanwhile joins next frame.
        if (fixedAccumulator >= step - 1e-7) CollectFrameComponents();
        while (fixedAccumulator >= step - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
            foreach (var c in frameComponents)
                if (Runs(c, HookTable.Hooks.FixedUpdate)) Guard(c, static c => c.FixedUpdate());
            Physics.Step(step);
        }
        // Drop what a long hitch left over rather than paying it back in later frames.
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator > step) fixedAccumulator = 0;
        if (fixedAccumulator < 0) fixedAccumulator = 0;
    }

    void RunStarts()
    {
        // Starts may enable more components; those start in this same pass.
        while (pendingStarts.Count > 0)
        {
            var batch = pendingStarts.ToArray();
            pendingStarts.Clear();
            foreach (var c in batch)
            {
                c.startQueued = false;
                if (c.started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // queued again when it is next enabled
                c.started = true;
                if (c.NodeOrNull?.Scene is { } scene) scene.Version++;
                Guard(c, static c => c.Start());
            }
        }
    }

    void CollectFrameComponents()
    {
        // The walk gives the same list until the tree, an active flag, a node's components or a start change it.
        if (collectedVersion == Scene.Version) return;
        collectedVersion = Scene.Version;
        frameComponents.Clear();
        foreach (var root in Scene.RootList)
            Collect(root);
    }

    void Collect(Node node)
    {
        if (!node.ActiveSelf) return;
        var components = node.components;
        // Components without a per-frame hook would only be skipped later.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is { started: true } c && (c.hooks & HookTable.Hooks.PerFrame) != 0) frameComponents.Add(c);
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    static bool Runs(Component c, HookTable.Hooks hook) => (c.hooks & hook) != 0 && c.IsActiveAndEnabled;

    void RunDestruction()
    {
        if (destroyQueue.Count == 0) return;
        float now = Clock.Time;
        var due = new List<PendingDestroy>();
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            if (destroyQueue[i].DueTime <= now + 1e-6f)
            {
                due.Add(destroyQueue[i]);
                destroyQueue.RemoveAt(i--);
            }
        }
        foreach (var item in due)
        {
            if (item.Node != null) Lifecycle.DestroyNode(item.Node);
            else if (item.Component != null) Lifecycle.DestroyComponent(item.Component);
        }
    }

    IEnumerable<Component> LiveComponents()
    {
        foreach (var node in Scene.AllNodes(includeInactive: false).ToList())
            foreach (var c in node.components.ToArray())
                if (c.IsActiveAndEnabled) yield return c;
    }

    static void Guard(Component c, Action<Component> hook) => Lifecycle.Safe(c, hook);
}
