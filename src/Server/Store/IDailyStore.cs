using Tiko.Wire;

namespace Tiko.Server.Store;

/// <summary>
/// The daily challenge's part of the store. Its runs, tickets and scores live in the league tables under
/// <see cref="DailyBoard.LeagueId"/> with the day's number as the period; only the count of tries is its own.
/// </summary>
public interface IDailyStore
{
    /// <summary>
    /// Counts a try of the day and keeps its ticket in one write; the try's number (1 for the day's first), or null
    /// when the day's <paramref name="maxTries"/> are used (nothing is kept then). The ticket is kept as
    /// <see cref="ITicketStore.IssueTicketAsync"/> keeps one.
    /// </summary>
    Task<int?> IssueDailyTicketAsync(RunTicket ticket, int maxTries, long expiredAt, int maxPerAccount);

    Task<int> DailyTriesAsync(int gameId, long accountId, long day);

    /// <summary>
    /// Queues a daily run for its replay. No base score: the day's best counts, not a sum. A journal posted before
    /// is SameRunAgain or CopiedRun; a full queue is Busy. Expected is the player's best of the day so far.
    /// </summary>
    Task<Enqueued> EnqueueDailyRunAsync(int gameId, long day, long accountId, int value, string journal, string journalHash, long now,
        QueueBounds bounds);

    /// <summary>Ranks a replayed daily run: the day's score becomes the better of the stored one and this run's. Keeps the journal.</summary>
    Task<RunVerdict> RankBestRunAsync(PendingRun run, long now);

    /// <summary>The boards of <paramref name="day"/> and the day before, best first, each row with the run that made its score.</summary>
    Task<(List<DailyRow> Current, List<DailyRow> Last)> GetDailyBoardsAsync(int gameId, long day, int from, int count);

    /// <summary>
    /// Claims the reward of <paramref name="day"/> for a place within <paramref name="paidPlaces"/>: Paid once, then
    /// AlreadyClaimed; NoResult for a player not on the board or placed below. Every claim is recorded.
    /// </summary>
    Task<(RewardClaim Claim, int Rank)> ClaimDailyRewardAsync(int gameId, long day, long accountId, int paidPlaces, long now);
}
