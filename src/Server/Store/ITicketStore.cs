namespace Tiko.Server.Store;

/// <summary>
/// A league round's start as the server issued it: who may post it, to which league and period, and the start and
/// boosters its journal must carry. <see cref="RunHash"/> is the play hash of the journal first posted on it ("" while unused).
/// </summary>
public sealed record RunTicket(string Id, int GameId, int LeagueId, long Period, long AccountId, int Seed, int Theme, string Pattern,
    int Balls, int Bombs, int Hammers, int Missiles, long IssuedAt, string RunHash = "");

/// <summary>The issued run tickets.</summary>
public interface ITicketStore
{
    /// <summary>
    /// Keeps a new ticket. In the same write the account's tickets issued at or before <paramref name="expiredAt"/> are
    /// dropped, and so are its oldest beyond <paramref name="maxPerAccount"/>: what one account can make the store keep is bounded.
    /// </summary>
    Task IssueTicketAsync(RunTicket ticket, long expiredAt, int maxPerAccount);

    Task<RunTicket?> GetTicketAsync(int gameId, string id);

    // A ticket is bound to its run by the run queue, in the write that queues it (IRunQueue.EnqueueRunAsync).
}
