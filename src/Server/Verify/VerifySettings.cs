namespace Tiko.Server.Verify;

/// <summary>What happens to a league run the server could not replay to the score it claims.</summary>
public enum UnverifiedRuns
{
    /// <summary>Refused: nothing is stored but the refusal.</summary>
    Refuse,
    /// <summary>Kept aside with its journal for an operator to look at, never ranked.</summary>
    Keep,
}

/// <summary>The replay check of posted league runs.</summary>
public sealed class VerifySettings
{
    public UnverifiedRuns Unverified { get; set; } = UnverifiedRuns.Refuse;

    /// <summary>Replay workers of this instance (each one process); 0 picks a quarter of the processors, at least one.</summary>
    public int Workers { get; set; }

    /// <summary>The largest journal a post may carry.</summary>
    public int MaxJournalBytes { get; set; } = 128 * 1024;

    /// <summary>
    /// Ticks of 1/60 s one replayed round may run: six hours of game time, as the journal itself allows, so a long
    /// honest run (300 turns and more) is still judged; a run's own budget follows from its turns below that.
    /// </summary>
    public int MaxTicks { get; set; } = 6 * 60 * 60 * 60;

    /// <summary>Wall seconds one replay may take before its worker is stopped.</summary>
    public int MaxSeconds { get; set; } = 60;

    /// <summary>
    /// How long a post waits for its run's verdict before it is answered "pending" (the run is ranked later); 0
    /// answers every post "pending" as soon as its run is queued.
    /// </summary>
    public double AnswerWithinSeconds { get; set; }

    /// <summary>
    /// Seconds a claimed run is held for the instance replaying it, renewed while its replay runs: a run whose instance
    /// was killed is taken up by another (or the restarted one) this long after its last renewal.
    /// </summary>
    public int LeaseSeconds { get; set; } = 10;

    /// <summary>Replays of one run that may fail (a crashed or stopped worker) before it is refused.</summary>
    public int MaxAttempts { get; set; } = 2;

    /// <summary>Memory one worker process may use, in MB; past it the worker fails alone.</summary>
    public int WorkerMemoryMb { get; set; } = 1024;

    /// <summary>Boosters of each kind a run may start with; a header claiming more is forged.</summary>
    public int MaxStartBoosters { get; set; } = 999;
}
