namespace Tiko.Wire;

// Member names and their order are the protocol. The records the game keeps under names of its own
// (Online.League.Data and the like) derive from these without members of their own, so they are not sealed.

/// <summary>The player's account and public identity as the game server keeps it.</summary>
public class ProfileData
{
    public string username = "";
    /// <summary>Issued by the server and kept with the profile; never sent back, never logged.</summary>
    public string password = "";
    public string nickname = "";
    public string status = "";
    /// <summary>The avatar as the JSON text of an avatar record, e.g. {"angle":0,"ballId":3}.</summary>
    public string avatar = "";
    /// <summary>The change summary of the last upload, or "shame" when the server wants the profile wiped.</summary>
    public string datahash = "";
}

public class Friendship
{
    /// <summary>The friend's id, a number in text form.</summary>
    public string id = "";
    public string username = "";
    public string nickname = "";
    public string status = "";
    /// <summary>The JSON text of the friend's avatar record.</summary>
    public string avatar = "";
    /// <summary>The friend's number of passed levels in decimal.</summary>
    public string level = "";
    public string data = "";
    /// <summary>Added: the friend's best ranked run whose journal the server keeps (run-journal), 0 for none.</summary>
    public long run;
}

/// <summary>The player's standing in one league.</summary>
public class LeagueData
{
    /// <summary>Start of the period cycle in seconds of UTC since year 1, the scale of the game's league clock.</summary>
    public long start_time;
    public long duration = 1;
    public int score;
    public int rank;
    public int end_score;
    public int end_rank;
    /// <summary>Added: the player's own best ranked run in this league whose journal the server keeps, 0 for none.</summary>
    public long run;
}

/// <summary>One row of a leaderboard.</summary>
public class LeagueProfile
{
    public string username = "";
    public string nickname = "";
    public string status = "";
    public string avatar = "";
    public int score;
    public int rank;
    /// <summary>Added: the player's best ranked run of this period whose journal the server keeps, 0 for none.</summary>
    public long run;
}

/// <summary>
/// The legends of the last period and the current ranking. The row type is open so that the game can keep
/// its rows under a name of its own; the server sends <see cref="Leaderboard"/>.
/// </summary>
public class Leaderboard<TProfile> where TProfile : LeagueProfile
{
    public List<TProfile> last = [];
    public List<TProfile> current = [];
}

public sealed class Leaderboard : Leaderboard<LeagueProfile>;

/// <summary>
/// A league round's start as the server chose it, and the ticket its journal's header carries ("ticket"): the run
/// counts only with that start, those boosters, once, and within the ticket's lifetime.
/// </summary>
public class LeagueTicket
{
    public string ticket = "";
    public int league;
    public int seed;
    public int theme;
    /// <summary>The pattern's resource path, one of the league's ("Game/Patterns/Leagues/3").</summary>
    public string pattern = "";
    public int balls;
    public int bombs;
    public int hammers;
    public int missiles;
    /// <summary>Seconds the ticket stays good for from its issue.</summary>
    public long lifetime;
}

/// <summary>
/// "run-journal": a ranked run as anyone signed in may watch it: the journal's text, whose run it is, the score it
/// was ranked with and its turns (the shots in the journal).
/// </summary>
public class RunJournal
{
    public long run;
    public string journal = "";
    public string username = "";
    public string nickname = "";
    public int score;
    public int turns;
    public int league;
}
