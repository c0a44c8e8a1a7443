namespace Tiko.Server.Api;

/// <summary>Why a league post is refused before its run is queued, one code per kind of fault.</summary>
public static class RunCodes
{
    /// <summary>No journal, one larger than the setting, or one that cannot be read.</summary>
    public const string BadJournal = "bad_journal";
    /// <summary>A journal of another league, or of a league the served configuration does not hold.</summary>
    public const string WrongLeague = "wrong_league";
    /// <summary>A start the league's rules do not allow (play type, balls, health, a level's goals).</summary>
    public const string BadStart = "bad_start";
    /// <summary>A pattern path that is not a canonical path inside the league patterns' folder, or the built-in fallback.</summary>
    public const string BadPattern = "bad_pattern";
    public const string BadBoosters = "bad_boosters";
    /// <summary>A time scale the game never sets.</summary>
    public const string BadScale = "bad_scale";
    /// <summary>More boosters used than the run started with, or one the game does not have.</summary>
    public const string BadAbilities = "bad_abilities";
    /// <summary>Inputs past the tick limit.</summary>
    public const string TooLong = "too_long_run";

    public const string NoTicket = "no_ticket";
    public const string UnknownTicket = "unknown_ticket";
    /// <summary>A ticket issued to another account.</summary>
    public const string ForeignTicket = "foreign_ticket";
    /// <summary>A header whose start, boosters, league or period is not its ticket's.</summary>
    public const string TicketMismatch = "ticket_mismatch";
    /// <summary>Another run was already posted on the ticket.</summary>
    public const string TicketUsed = "ticket_used";
    /// <summary>Past the ticket's lifetime, or its period is over.</summary>
    public const string TicketExpired = "ticket_expired";
    /// <summary>Posted sooner after its ticket than its ticks take at the game's fastest speed.</summary>
    public const string TooFast = "too_fast";
    /// <summary>The server has no league patterns to issue a ticket with.</summary>
    public const string NoPatterns = "no_patterns";

    /// <summary>run-journal: no run of that id, or one that was never ranked (waiting, refused, kept aside).</summary>
    public const string UnknownRun = "unknown_run";
    /// <summary>run-journal: a ranked run whose journal the retention has dropped.</summary>
    public const string NotKept = "not_kept";
}
