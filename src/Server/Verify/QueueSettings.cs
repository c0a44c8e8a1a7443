namespace Tiko.Server.Verify;

/// <summary>How many league runs may wait for a replay, how much replay one run may cost, and how long journals are kept.</summary>
public sealed class QueueSettings
{
    /// <summary>Runs of one account waiting at once; a post beyond it is answered "busy".</summary>
    public int MaxWaitingPerAccount { get; set; } = 3;

    /// <summary>Runs of everyone waiting at once, shared by every instance on the store.</summary>
    public int MaxWaitingTotal { get; set; } = 200;

    /// <summary>What a "busy" answer tells the player to wait before posting again.</summary>
    public int RetryAfterSeconds { get; set; } = 5;

    /// <summary>
    /// Game ticks a replay may run per turn of the run (a shot), on top of <see cref="BaseTicks"/>: a turn of the game
    /// rarely lasts a minute, so a journal of few shots buys no hour of replay.
    /// </summary>
    public int TicksPerTurn { get; set; } = 60 * 60;

    public int BaseTicks { get; set; } = 60 * 60;

    /// <summary>
    /// Wall seconds a replay may take per turn of the run, on top of <see cref="BaseSeconds"/>: a turn replays in a few
    /// milliseconds, so this is room for a machine under load, where a stopped replay would refuse an honest run.
    /// </summary>
    public double SecondsPerTurn { get; set; } = 1;

    public double BaseSeconds { get; set; } = 10;

    /// <summary>Hours the journal of a decided run is kept (a run kept aside for an operator); then only its hash stays.</summary>
    public double JournalRetentionHours { get; set; } = 72;
}
