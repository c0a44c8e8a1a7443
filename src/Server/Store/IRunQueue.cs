namespace Tiko.Server.Store;

/// <summary>Where a posted league run stands.</summary>
public enum RunState { Pending = 0, Ranked = 1, Refused = 2, KeptAside = 3 }

/// <summary>A posted league run waiting for its replay.</summary>
public sealed record PendingRun(long Id, int GameId, int LeagueId, long Period, long AccountId, int BaseScore, int Value, string Journal, int Attempts);

public readonly record struct RunVerdict(RunState State, int Stored, string Reason);

public enum EnqueueOutcome
{
    Queued,
    /// <summary>The player posted this journal before: the same run sent again.</summary>
    SameRunAgain,
    /// <summary>Another player posted this journal before.</summary>
    CopiedRun,
    /// <summary>The player's last queued post to the league is younger than the spacing.</summary>
    TooSoon,
    /// <summary>The base score is not the one the player's ranked and waiting runs come to.</summary>
    Stale,
    /// <summary>The sum would pass the largest score a league keeps.</summary>
    Overflow,
    /// <summary>The player, or everyone together, has as many runs waiting as the queue holds.</summary>
    Busy,
    /// <summary>The run's ticket was taken by another run (one that plays differently).</summary>
    TicketUsed,
}

/// <summary>
/// How many runs may wait: per account and in all; 0 is no bound. A quarter of the total is kept for accounts with
/// nothing waiting, so a flood that fills the queue holds back no player's first run.
/// </summary>
public readonly record struct QueueBounds(int PerAccount, int Total)
{
    /// <summary>Runs of everyone an account with runs waiting may still queue beside.</summary>
    public int Shared => Total - Total / 4;

    public bool Refuses(long accountWaiting, long allWaiting) =>
        (PerAccount > 0 && accountWaiting >= PerAccount) || (Total > 0 && allWaiting >= (accountWaiting > 0 ? Shared : Total));
}

/// <summary>The runs waiting now: how many, of how many accounts, and their journals' length in characters.</summary>
public readonly record struct QueueSize(long Runs, long Accounts, long JournalChars);

/// <summary>
/// A post's place in the queue. Expected is the score the player's ranked and still waiting runs come to before this
/// one: the base a post must name, and what a refusal answers with.
/// </summary>
public readonly record struct Enqueued(EnqueueOutcome Outcome, long Id, int Expected);

/// <summary>
/// League runs waiting for their replay, in the store so any instance on the database may verify any run: a claim
/// holds a run for a lease, and a run whose claimer died is claimed again when the lease runs out.
/// </summary>
public interface IRunQueue
{
    /// <summary>
    /// Queues a run, atomically with its checks: the player's last queued post to the league at least minSpacing
    /// seconds old, a journal no one posted before, and a base score equal to the player's ranked score plus the values
    /// of their runs still waiting (a period's first run may also start from the last period's final score).
    /// A queued run counts as the player's last post whatever its replay decides. With a <paramref name="ticket"/>,
    /// the ticket is first taken for the run (kept by it whatever the checks decide), in the same write; a ticket
    /// another run took is <see cref="EnqueueOutcome.TicketUsed"/> and nothing is queued.
    /// </summary>
    Task<Enqueued> EnqueueRunAsync(int gameId, int leagueId, long period, long accountId, int baseScore, int value,
        string journal, string journalHash, long now, int minSpacing = 0, QueueBounds bounds = default, string? ticket = null);

    /// <summary>Stores a run that is never ranked: refused or kept aside, with its journal when kept.</summary>
    Task<long> RecordRunAsync(int gameId, int leagueId, long period, long accountId, int baseScore, int value, string journal, string journalHash,
        RunVerdict verdict, long now);

    /// <summary>
    /// The next pending run no one holds, held for this instance until <paramref name="leaseUntil"/>: never a second
    /// run of an account while one of its runs is held, and first the run of the account given the least replay so far
    /// (counted by journal length), so each waiting account gets its share of the workers.
    /// </summary>
    Task<PendingRun?> ClaimRunAsync(string instance, long now, long leaseUntil);

    /// <summary>Holds a run this instance is replaying for longer; false when it is no longer this instance's.</summary>
    Task<bool> RenewRunAsync(long id, string instance, long leaseUntil);

    /// <summary>
    /// Ranks a replayed run: its value is added to the player's score in its period and the run marked ranked in one
    /// transaction, so a run is ranked once even when its claimer dies on the way or another instance decided it first.
    /// </summary>
    Task<RunVerdict> RankRunAsync(PendingRun run, long now);

    /// <summary>Records the verdict of a run that is not ranked.</summary>
    Task FinishRunAsync(long id, RunVerdict verdict, bool keepJournal, long now);

    /// <summary>
    /// Drops the journals still kept of runs decided before the given time, except those players watch: the best run
    /// of each of a league period's first 100 players and each player's best run in each league. Answers how many.
    /// </summary>
    Task<int> PruneJournalsAsync(long decidedBefore);

    Task<QueueSize> QueueSizeAsync();

    /// <summary>The verdict of a run, null while it waits.</summary>
    Task<RunVerdict?> RunVerdictAsync(long id);
}
