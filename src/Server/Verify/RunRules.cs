extern alias game;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tiko.Server.Api;
using Tiko.Server.Hosting;
using Tiko.Server.Rules;
using GameContent = game::Tiko.Content;
using GameReplay = game::Tiko.Replay;

namespace Tiko.Server.Verify;

/// <summary>
/// A posted run's journal as read on the request: its play hash and the journal, or the code and the reason it is
/// refused without a replay.
/// </summary>
public readonly record struct JournalCheck(bool Ok, string Code, string Reason, string Hash, string Mode, GameReplay.Journal? Journal = null)
{
    public static JournalCheck Refuse(string code, string reason) => new(false, code, reason, "", "");

    /// <summary>The run ticket the header names ("" for none).</summary>
    public string Ticket => Journal?.Start.ticket ?? "";
}

/// <summary>
/// What a league run's journal must say before it is worth a replay, and what its replay must come to. The start
/// it claims is checked against the league's rules in the configuration the server serves (the play type, the ball
/// range and the health that follows from it, a league pattern), and its inputs against what the game itself can
/// record, so a forged run is refused before any replay.
/// </summary>
public static class RunRules
{
    public const string LeaguePatterns = "Game/Patterns/Leagues/";

    /// <summary>A pattern path as the game names its league patterns: plain segments below the folder, no "." or "..".</summary>
    static readonly Regex CanonicalPattern = new(@"^Game/Patterns/Leagues(/[A-Za-z0-9_\-]+)+$", RegexOptions.CultureInvariant);

    /// <summary>
    /// The time scales the game records: 0 (the pause), 0.005 (a hint almost stops the balls) and 1 (either one
    /// over); a scale restored after a pause is one of these.
    /// </summary>
    public static readonly IReadOnlySet<int> GameTimeScales = new HashSet<int>
    {
        BitConverter.SingleToInt32Bits(0f), BitConverter.SingleToInt32Bits(0.005f), BitConverter.SingleToInt32Bits(1f),
    };

    public static JournalCheck Check(string? journalText, int leagueId, VerifySettings settings, ContentFiles content)
    {
        if (string.IsNullOrEmpty(journalText)) return JournalCheck.Refuse(RunCodes.BadJournal, "no journal");
        if (Encoding.UTF8.GetByteCount(journalText) > settings.MaxJournalBytes) return JournalCheck.Refuse(RunCodes.BadJournal, "journal too large");
        GameReplay.Journal journal;
        try
        {
            journal = GameReplay.Journal.Parse(journalText);
        }
        catch (GameReplay.Journal.Unreadable ex)
        {
            return JournalCheck.Refuse(RunCodes.BadJournal, "journal unreadable: " + ex.Message);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            return JournalCheck.Refuse(RunCodes.BadJournal, "journal unreadable: " + ex.GetType().Name);
        }
        var h = journal.Start;
        if (h.league != leagueId) return JournalCheck.Refuse(RunCodes.WrongLeague, $"a journal of league {h.league}");
        if (League(content, leagueId) is not { } league)
            return JournalCheck.Refuse(RunCodes.WrongLeague, $"league {leagueId} is not in the served configuration");
        if (h.mode != league.Mode) return JournalCheck.Refuse(RunCodes.BadStart, $"mode {h.mode} in a league of {league.Mode}");
        if (h.balls < league.MinBalls || h.balls > league.MaxBalls || h.minHealth != h.balls / 2 || h.maxHealth != h.balls * 3 / 2)
            return JournalCheck.Refuse(RunCodes.BadStart, "a start outside the league's rules");
        if (h.season != 0 || h.index != 0 || h.targetTurns != 0 || h.targetBalls != 0 || h.targetBlocks != 0 || h.targetItem0 != 0 || h.targetItem1 != 0)
            return JournalCheck.Refuse(RunCodes.BadStart, "a start with a level's goals");
        if (h.patternSeed != null) return JournalCheck.Refuse(RunCodes.BadStart, "a start with a level's pattern draws");
        if (!CanonicalPattern.IsMatch(h.pattern ?? "")) return JournalCheck.Refuse(RunCodes.BadPattern, $"pattern '{h.pattern}' is not a league pattern");
        int max = settings.MaxStartBoosters;
        if (h.bombs < 0 || h.hammers < 0 || h.missiles < 0 || h.bombs > max || h.hammers > max || h.missiles > max)
            return JournalCheck.Refuse(RunCodes.BadBoosters, "boosters out of range");
        if (journal.Entries.Count > 0 && journal.Entries[^1].Tick > settings.MaxTicks) return JournalCheck.Refuse(RunCodes.TooLong, "inputs past the tick limit");
        if (Inputs(journal) is { } refusal) return refusal;
        if (h.ticket is not { Length: > 0 and <= LeagueTickets.MaxLength } ticket || !ticket.All(IsTicketChar))
            return JournalCheck.Refuse(RunCodes.NoTicket, "no run ticket");
        return new JournalCheck(true, "", "", PlayHash(journal), h.mode, journal);
    }

    /// <summary>Printable ASCII: a ticket is the server's own token, never text.</summary>
    static bool IsTicketChar(char c) => c is > ' ' and < (char)127;

    /// <summary>Inputs the game cannot have recorded: a time scale it never sets, more boosters used than the run held.</summary>
    static JournalCheck? Inputs(GameReplay.Journal journal)
    {
        var h = journal.Start;
        int bombs = 0, missiles = 0, hammers = 0;
        foreach (var e in journal.Entries)
            switch (e.Kind)
            {
                case GameReplay.Journal.Kind.Scale when !GameTimeScales.Contains(BitConverter.SingleToInt32Bits(e.X)):
                    return JournalCheck.Refuse(RunCodes.BadScale, string.Create(CultureInfo.InvariantCulture, $"time scale {e.X} at tick {e.Tick} is not one the game sets"));
                case GameReplay.Journal.Kind.Ability:
                    switch ((GameContent.AbilityType)e.Ability)
                    {
                        case GameContent.AbilityType.Bomb: bombs++; break;
                        case GameContent.AbilityType.Missle: missiles++; break;
                        case GameContent.AbilityType.Hammer: hammers++; break;
                        default: return JournalCheck.Refuse(RunCodes.BadAbilities, $"ability {e.Ability} at tick {e.Tick} is not a booster");
                    }
                    if (bombs > h.bombs || missiles > h.missiles || hammers > h.hammers)
                        return JournalCheck.Refuse(RunCodes.BadAbilities, $"a booster at tick {e.Tick} beyond those the run started with");
                    break;
            }
        return null;
    }

    /// <summary>
    /// A hash of what the round plays: the journal as the game would write it again, without what does not change
    /// the round (the skin, the theme, the ticket, a time scale set to the one already running, a torn tail, spacing).
    /// </summary>
    public static string PlayHash(GameReplay.Journal journal)
    {
        var same = new GameReplay.Journal(journal.Start with { skin = 0, theme = 0, ticket = null });
        float scale = 1;
        foreach (var e in journal.Entries)
        {
            if (e.Kind == GameReplay.Journal.Kind.Scale)
            {
                if (BitConverter.SingleToInt32Bits(e.X) == BitConverter.SingleToInt32Bits(scale)) continue;
                scale = e.X;
            }
            same.Entries.Add(e);
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(same.Text())));
    }

    /// <summary>Why a replay's figures do not rank the claimed run, or null when they do.</summary>
    public static string? Judge(ReplayFigures figures, string mode, int claimed)
    {
        if (figures.End != ReplayEnd.Over)
            return figures.End switch
            {
                ReplayEnd.Waiting => "the replay does not end in a lost round",
                ReplayEnd.TooLong => "the replay ran past the tick limit",
                ReplayEnd.TimedOut => "the replay ran past the time limit",
                ReplayEnd.Unreadable => "journal unreadable: " + figures.Detail,
                _ => "the replay failed: " + figures.Detail,
            };
        if (figures.Mode != mode) return $"the replay played {figures.Mode}";
        if (figures.Score != claimed) return $"the replay scored {figures.Score}, the post claims {claimed}";
        return null;
    }

    public sealed record LeagueRules(string Mode, int MinBalls, int MaxBalls);

    /// <summary>A league's play type and ball range from the served configuration.</summary>
    public static LeagueRules? League(ContentFiles content, int id)
    {
        if (!content.Leagues().TryGetValue(id, out var l)) return null;
        // The game's own defaults for members the configuration leaves out.
        var defaults = new GameContent.GlobalConfig.Data.League();
        var type = l.PlayType is { } t ? (GameContent.PlayModel.Type)t : defaults.playType;
        return new LeagueRules(type.ToString(), l.MinBalls ?? defaults.startBallCount.x, l.MaxBalls ?? defaults.startBallCount.y);
    }
}
