namespace Tiko.Wire;

// The daily challenge: one start for everyone each day, its tries, its board and the reward of yesterday's top.

public static class DailyBoard
{
    /// <summary>
    /// The league id the day's runs, tickets and board are kept under; each day is one period of it. Far above any
    /// league id the configuration hands out, so no league's board or reward is ever the daily's.
    /// </summary>
    public const int LeagueId = 1_000_000;
}

/// <summary>The boosters the player holds at the day's round start, as for a league ticket.</summary>
public sealed class DailyTicketRequest
{
    public int bombs;
    public int hammers;
    public int missiles;
}

/// <summary>The day's start as a run ticket, which try of the day it is and how many the day allows.</summary>
public class DailyTicket : LeagueTicket
{
    /// <summary>The game's play type of the day's round (2 balls, 3 blocks, 4 legends).</summary>
    public int playType;
    /// <summary>1 for the day's first try; a later one costs the player a heart.</summary>
    public int attempt;
    public int tries;
}

/// <summary>A daily run: its score, the salted digest of it (as a league post's with score 0) and the journal.</summary>
public sealed class DailyScoreRequest
{
    public int value;
    public string hash = "";
    public string journal = "";
}

/// <summary>The player's day: tries used, best run and rank, the day's clock, and yesterday's reward if one is due.</summary>
public class DailyData
{
    public long day;
    /// <summary>Seconds left in the day.</summary>
    public long left;
    public int playType;
    public int tries_used;
    public int tries;
    public int score;
    public int rank;
    /// <summary>The player's place on yesterday's board when it earns a reward not yet taken, else 0.</summary>
    public int reward_rank;
    public int reward_gems;
}

/// <summary>One row of a day's board; <see cref="run"/> is the ranked run that made the score, for watching it.</summary>
public class DailyRow
{
    public string username = "";
    public string nickname = "";
    public string avatar = "";
    public int score;
    public int rank;
    public long run;
}

public sealed class DailyBoardRequest
{
    public int from;
    public int count;
}

public class DailyLeaderboard<TRow> where TRow : DailyRow
{
    public List<TRow> current = [];
    public List<TRow> last = [];
}

public sealed class DailyLeaderboard : DailyLeaderboard<DailyRow>;
