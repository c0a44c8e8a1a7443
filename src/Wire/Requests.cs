namespace Tiko.Wire;

// Member names and their order are the protocol: a rename here breaks every client in the field.

public sealed class LoginRequest
{
    public int game_id;
    public string device_id = "";
}

public sealed class NicknameRequest { public string nickname = ""; }

public sealed class StatusRequest { public string status = ""; }

/// <summary>"avatar": the JSON text of an avatar record, or "".</summary>
public sealed class AvatarRequest { public string avatar = ""; }

/// <summary>Another player, by username: a friend to add, or whose public data to read.</summary>
public sealed class UsernameRequest { public string username = ""; }

/// <summary>The player's stored game data: the compressed private and public parts and their summary hash.</summary>
public class UserData
{
    public string hash = "";
    public string private_data = "";
    public string public_data = "";
}

/// <summary>
/// "data-set"'s body: the record, and the digest (<see cref="UserDataDigest"/>) of the server's copy it grew from,
/// "" when the server held none. A client that sends no base is not checked.
/// </summary>
public sealed class UserDataUpload : UserData
{
    public string? base_digest;
}

/// <summary>A few numbers about the player for the server's statistics (a friend's level comes from here).</summary>
public sealed class StatsData
{
    public int version;
    public int gems;
    public int skill;
    public int level;
}

public class LeagueId { public int id; }

public sealed class LeagueScoreRequest : LeagueId
{
    /// <summary>The standing's score before the run.</summary>
    public int score;
    /// <summary>The run's score, which the server adds to the score it stores.</summary>
    public int value;
    public string hash = "";
    /// <summary>Added: the run's journal, which the server replays before it ranks the score.</summary>
    public string journal = "";
}

public sealed class LeaderboardRequest : LeagueId
{
    public int from;
    public int count;
}

/// <summary>"league-ticket": the league a round is about to start in, and the boosters the player holds at its start.</summary>
public sealed class LeagueTicketRequest : LeagueId
{
    public int bombs;
    public int hammers;
    public int missiles;
}

/// <summary>"run-journal": the ranked run to watch, by the id a leaderboard row, a friend or a standing names.</summary>
public sealed class RunJournalRequest { public long run; }
