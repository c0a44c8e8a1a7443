namespace Tiko.Server.Store;

/// <summary>Where a posted league run stands.</summary>
public enum RunState { Pending = 0, Ranked = 1, Refused = 2, KeptAside = 3 }

/// <summary>A posted league run waiting for its replay.</summary>
public sealed record PendingRun(long Id, int GameId, int LeagueId, long Period, long AccountId, int BaseScore, int Value, string Journal, int Attempts);

public readonly record struct RunVerdict(RunState State, int Stored, string Reason);

public enum EnqueueOutcome { Queued, SameRunAgain, CopiedRun }

/// <summary>
/// League runs waiting for their replay, in the store so any instance on the database may verify any run: a claim
/// holds a run for a lease, and a run whose claimer died is claimed again when the lease runs out.
/// </summary>
public interface IRunQueue
{
    /// <summary>Queues a run; a journal already posted is refused (by the same player it is the same run sent again).</summary>
    Task<(EnqueueOutcome Outcome, long Id)> EnqueueRunAsync(int gameId, int leagueId, long period, long accountId, int baseScore, int value,
        string journal, string journalHash, long now);

    /// <summary>Stores a run that is never ranked: refused or kept aside, with its journal when kept.</summary>
    Task<long> RecordRunAsync(int gameId, int leagueId, long period, long accountId, int baseScore, int value, string journal, string journalHash,
        RunVerdict verdict, long now);

    /// <summary>
    /// The oldest pending run no one holds, held for this instance until <paramref name="leaseUntil"/>; a player's runs
    /// in a league are taken one after another, so each is ranked on the score the one before it left.
    /// </summary>
    Task<PendingRun?> ClaimRunAsync(string instance, long now, long leaseUntil);

    Task FinishRunAsync(long id, RunVerdict verdict, bool keepJournal, long now);

    /// <summary>The verdict of a run, null while it waits.</summary>
    Task<RunVerdict?> RunVerdictAsync(long id);
}
