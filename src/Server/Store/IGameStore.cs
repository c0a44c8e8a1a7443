using Tiko.Server.Api;

namespace Tiko.Server.Store;

public readonly record struct AccountRef(long Id, int GameId);

public enum ProfileField { Nickname, Status, Avatar }

public enum AddFriendOutcome { Added, UnknownUser, Self, Duplicate, Full }

/// <summary>A post's result: the score stored afterwards; refused because it came too soon after the last accepted one.</summary>
public readonly record struct ScoreOutcome(bool Accepted, int Stored, bool TooSoon = false);

/// <summary>A save's result and the digest of the copy stored afterwards (the refused save's: the copy that stands).</summary>
public readonly record struct SaveOutcome(bool Saved, string Digest);

public enum RewardClaim { Paid, AlreadyClaimed, NoResult }

public readonly record struct Standing(int Score, int Rank, bool Rewarded);

/// <summary>A posted run as a watcher asks for it: its state, the journal still kept ("" once dropped), its value and whose it is.</summary>
public sealed record WatchedRun(long Id, RunState State, string Journal, int Value, int LeagueId, string Username, string Nickname);

/// <summary>
/// What the API keeps. Times are Unix seconds. Every implementation runs the same schema and passes the same tests;
/// all values reach SQL as parameters.
/// </summary>
public interface IGameStore : IAsyncDisposable, IRunQueue, ITicketStore, IDailyStore
{
    /// <summary>"sqlite" or "postgres".</summary>
    string Kind { get; }

    /// <summary>Creates the schema or brings it to the current version.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    Task<bool> PingAsync(CancellationToken ct = default);

    /// <summary>The account of a device, created on its first login, with a new session; returns the account id.</summary>
    Task<long> LoginAsync(int gameId, string deviceKey, string tokenHash, long now, long expiresAt, int maxSessions);

    /// <summary>The account of a live session and when the session ends; null for an unknown or expired token.</summary>
    Task<(AccountRef Account, long ExpiresAt)?> AccountForTokenAsync(string tokenHash, long now);

    /// <summary>The profile; a pending "shame" flag is reported and from then on cleared by the next upload.</summary>
    Task<ProfileData?> GetProfileAsync(long accountId);

    Task SetProfileFieldAsync(long accountId, ProfileField field, string value);

    Task<UserData> GetUserDataAsync(long accountId);

    /// <summary>
    /// Stores the record when <paramref name="baseDigest"/> is the digest of the stored copy ("" for none), atomically;
    /// a null base stores it whatever is there.
    /// </summary>
    Task<SaveOutcome> SetUserDataAsync(long accountId, UserData data, string? baseDigest, long now);

    /// <summary>The public data of a player of the same game; null when there is no such player.</summary>
    Task<string?> GetPublicDataAsync(int gameId, string username);

    Task SetStatsAsync(long accountId, StatsData stats, long now);

    Task<List<Friendship>> GetFriendsAsync(long accountId);

    Task<(AddFriendOutcome Outcome, Friendship? Friend)> AddFriendAsync(long accountId, int gameId, string username, int maxFriends, long now);

    /// <summary>The player's score and rank in a period and in the one before it (zero when they have none).</summary>
    Task<(Standing Current, Standing Last)> GetStandingsAsync(int gameId, int leagueId, long period, long accountId);

    /// <summary>A posted run of the game by its id, whatever its state; null when there is none.</summary>
    Task<WatchedRun?> GetWatchedRunAsync(int gameId, long runId);

    /// <summary>The player's best ranked run in the league, of any period, whose journal is still kept; 0 for none.</summary>
    Task<long> BestKeptRunAsync(int gameId, int leagueId, long accountId);

    /// <summary>The same page of a period's ranking and of the one before it, best first; tied scores share a rank.</summary>
    Task<(List<LeagueProfile> Current, List<LeagueProfile> Last)> GetBoardsAsync(int gameId, int leagueId, long period, int from, int count);

    /// <summary>
    /// Adds value to the stored score when the client's view of it (expected) is right and the last accepted post
    /// is at least minSpacing seconds old, atomically. A period's first submission may also be made from the last
    /// period's final score.
    /// </summary>
    Task<ScoreOutcome> AddScoreAsync(int gameId, int leagueId, long period, long accountId, int expected, int value, long now, int minSpacing = 0);

    Task SetRewardedAsync(int gameId, int leagueId, long period, long accountId, long now);

    /// <summary>
    /// Takes the claim of a period's reward, once: paid only when the account has a result in that period not claimed
    /// before. Every claim is recorded with its outcome.
    /// </summary>
    Task<RewardClaim> ClaimRewardAsync(int gameId, int leagueId, long period, long accountId, long now);

    /// <summary>Operator: flag (or unflag) an account so that its next profile fetch answers "shame". False for an unknown name.</summary>
    Task<bool> SetShameAsync(string username, bool on);

    /// <summary>Operator: makes demo players 1..count (idempotent); returns how many were new.</summary>
    Task<int> CreateDemoPlayersAsync(int gameId, int count, long now);

    /// <summary>Operator: removes every demo player and everything they stored; returns how many.</summary>
    Task<int> RemoveDemoPlayersAsync();
}
