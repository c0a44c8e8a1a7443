/*
 * The server serialises these records through WireJson, which includes public fields and keeps
 * each name exactly as declared, so a field's spelling here is its JSON key. A record becomes
 * usable on its own once WireJson lists it; LeagueProfile is covered through Leaderboard. A key
 * missing from a request leaves the field's initial value, which is why texts start empty instead
 * of null.
 */
namespace Tiko.Server.Api;

// The records of the wire protocol. Member names and their order are the protocol: the game reads and
// writes exactly these keys, so a rename here breaks every client in the field.

public sealed class LoginRequest
{
    public int game_id;
    public string device_id = "";
}

public sealed class NicknameRequest { public string nickname = ""; }

public sealed class StatusRequest { public string status = ""; }

public sealed class AvatarRequest { public string avatar = ""; }

public sealed class UsernameRequest { public string username = ""; }

public sealed class ProfileData
{
    public string username = "";
    public string password = "";
    public string nickname = "";
    public string status = "";
    public string avatar = "";
    public string datahash = "";
}

public sealed class UserData
{
    public string hash = "";
    public string private_data = "";
    public string public_data = "";
}

public sealed class StatsData
{
    public int version;
    public int gems;
    public int skill;
    public int level;
}

public sealed class Friendship
{
    public string id = "";
    public string username = "";
    public string nickname = "";
    public string status = "";
    public string avatar = "";
    /// <summary>
    /// Text here, while StatsData carries level as an int, so moving a value between the two needs
    /// a conversion.
    /// </summary>
    public string level = "";
    public string data = "";
}

/// <summary>
/// Left unsealed as the base of the league requests; the inherited id sits beside their own keys in
/// one flat JSON object.
/// </summary>
public class LeagueId { public int id; }

public sealed class LeagueScoreRequest : LeagueId
{
    public int score;
    public int value;
    public string hash = "";
}

public sealed class LeaderboardRequest : LeagueId
{
    public int from;
    public int count;
}

public sealed class LeagueData
{
    public long start_time;
    /// <summary>
    /// Starts at 1, unlike the other numbers, so an instance nobody fills in does not report a zero
    /// length.
    /// </summary>
    public long duration = 1;
    public int score;
    public int rank;
    public int end_score;
    public int end_rank;
}

public sealed class LeagueProfile
{
    public string username = "";
    public string nickname = "";
    public string status = "";
    public string avatar = "";
    public int score;
    public int rank;
}

public sealed class Leaderboard
{
    /// <summary>
    /// Both lists start empty, so a board without entries is written as [] and not as null.
    /// </summary>
    public List<LeagueProfile> last = [];
    public List<LeagueProfile> current = [];
}
