namespace Engine.Timing;

/// <summary>
/// Game time (scaled by <see cref="TimeScale"/>) and unscaled time, advanced once per tick by the runtime, and the
/// wall clock that network timeouts use.
/// </summary>
public sealed class Clock
{
    /// <summary>The length of one tick of the simulation.</summary>
    public const float TickSeconds = 1f / 60f;

    float timeScale = 1f;
    Func<double>? wall;

    /// <summary>Seconds of game time in this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time in this frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start.</summary>
    public float Time => (float)TimeExact;

    public double TimeExact { get; private set; }

    /// <summary>Real seconds since start, whatever the time scale.</summary>
    public float UnscaledTime => (float)UnscaledTimeExact;

    public double UnscaledTimeExact { get; private set; }

    /// <summary>Ticks run so far (tests that step by hand count each step as a tick).</summary>
    public int FrameCount { get; private set; }

    /// <summary>
    /// Seconds on the wall, for network timeouts and retries: ticks may run faster than real time (fast-forward,
    /// a headless run), a server does not. Without a wall source (tests on a fixed clock) it follows unscaled time.
    /// </summary>
    public double WallTimeExact => wall?.Invoke() ?? UnscaledTimeExact;

    /// <summary>Makes <see cref="WallTimeExact"/> read <paramref name="source"/>; null goes back to unscaled time.</summary>
    public void UseWallClock(Func<double>? source) => wall = source;

    /// <summary>A wall source that reads a monotonic stopwatch started now.</summary>
    public static Func<double> RealWall()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }

    /// <summary>The physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>The longest frame the game will simulate; a longer hitch is cut short so physics cannot spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value));
            timeScale = value;
        }
    }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        realDelta = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * timeScale;
        UnscaledTimeExact += realDelta;
        TimeExact += DeltaTime;
        FrameCount++;
    }
}
