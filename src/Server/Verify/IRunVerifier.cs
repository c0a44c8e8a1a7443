namespace Tiko.Server.Verify;

/// <summary>How far one replay may go before it is stopped.</summary>
public readonly record struct ReplayLimits(int MaxTicks, TimeSpan MaxTime);

/// <summary>How a replay ended.</summary>
public enum ReplayEnd
{
    /// <summary>The round was lost on the way, as a posted run must be.</summary>
    Over,
    /// <summary>Every input was fed and the round waits for the player: a run cut short.</summary>
    Waiting,
    /// <summary>The journal cannot be replayed (torn header, bad record, unknown mode, changed pattern).</summary>
    Unreadable,
    /// <summary>The round ran past the tick limit.</summary>
    TooLong,
    /// <summary>The replay ran past the time limit and was stopped.</summary>
    TimedOut,
    /// <summary>The replay itself failed (the worker crashed or could not start).</summary>
    Failed,
}

/// <summary>What a replayed round came to.</summary>
public sealed record ReplayFigures(ReplayEnd End, string Mode = "", int Score = 0, int Turns = 0, int Ticks = 0, string Detail = "")
{
    public static ReplayFigures Refused(ReplayEnd end, string detail) => new(end, Detail: detail);
}

/// <summary>
/// Replays a round's journal with the game's own round code and reports its figures. Implementations decide where
/// it runs (this process, a pool of worker processes); callers only see the figures.
/// </summary>
public interface IRunVerifier : IAsyncDisposable
{
    Task<ReplayFigures> ReplayAsync(string journal, ReplayLimits limits, CancellationToken ct = default);

    /// <summary>A second replay that shares nothing with earlier ones (a newly started game), asked when the first disagrees.</summary>
    Task<ReplayFigures> ReplayAfreshAsync(string journal, ReplayLimits limits, CancellationToken ct = default) => ReplayAsync(journal, limits, ct);
}
