extern alias game;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tiko.Server.Hosting;
using G = game::Tiko;

namespace Tiko.Server.Verify;

/// <summary>A posted run's journal as read on the request: its canonical hash, or why it is refused without a replay.</summary>
public readonly record struct JournalCheck(bool Ok, string Reason, string Hash, string Mode)
{
    public static JournalCheck Refuse(string reason) => new(false, reason, "", "");
}

/// <summary>
/// What a league run's journal must say before it is worth a replay, and what its replay must come to. The start
/// it claims is checked against the league's rules in the configuration the server serves (the play type, the ball
/// range and the health that follows from it, a league pattern), so a forged start is refused before any replay.
/// </summary>
public static class RunRules
{
    public const string LeaguePatterns = "Game/Patterns/Leagues/";

    public static JournalCheck Check(string? journalText, int leagueId, VerifySettings settings, ContentFiles content)
    {
        if (string.IsNullOrEmpty(journalText)) return JournalCheck.Refuse("no journal");
        if (Encoding.UTF8.GetByteCount(journalText) > settings.MaxJournalBytes) return JournalCheck.Refuse("journal too large");
        G.Journal journal;
        try
        {
            journal = G.Journal.Parse(journalText);
        }
        catch (G.Journal.Unreadable ex)
        {
            return JournalCheck.Refuse("journal unreadable: " + ex.Message);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            return JournalCheck.Refuse("journal unreadable: " + ex.GetType().Name);
        }
        var h = journal.Start;
        if (h.league != leagueId) return JournalCheck.Refuse($"a journal of league {h.league}");
        if (League(content, leagueId) is not { } league) return JournalCheck.Refuse($"league {leagueId} is not in the served configuration");
        if (h.mode != league.Mode) return JournalCheck.Refuse($"mode {h.mode} in a league of {league.Mode}");
        if (h.balls < league.MinBalls || h.balls > league.MaxBalls || h.minHealth != h.balls / 2 || h.maxHealth != h.balls * 3 / 2)
            return JournalCheck.Refuse("a start outside the league's rules");
        if (h.season != 0 || h.index != 0 || h.targetTurns != 0 || h.targetBalls != 0 || h.targetBlocks != 0 || h.targetItem0 != 0 || h.targetItem1 != 0)
            return JournalCheck.Refuse("a start with a level's goals");
        if (!h.pattern.StartsWith(LeaguePatterns, StringComparison.Ordinal) && h.pattern != "fallback") return JournalCheck.Refuse("not a league pattern");
        int max = settings.MaxStartBoosters;
        if (h.bombs < 0 || h.hammers < 0 || h.missiles < 0 || h.bombs > max || h.hammers > max || h.missiles > max)
            return JournalCheck.Refuse("boosters out of range");
        if (journal.Entries.Count > 0 && journal.Entries[^1].Tick > settings.MaxTicks) return JournalCheck.Refuse("inputs past the tick limit");
        return new JournalCheck(true, "", Hash(journal), h.mode);
    }

    /// <summary>
    /// The journal as the game would write it again, without what does not change the round (the skin, a torn
    /// tail, spacing): a run posted twice is known whatever was done to its text.
    /// </summary>
    static string Hash(G.Journal journal)
    {
        var same = new G.Journal(journal.Start with { skin = 0 });
        same.Entries.AddRange(journal.Entries);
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
        var defaults = new G.GlobalConfig.Data.League();
        var type = l.PlayType is { } t ? (G.PlayModel.Type)t : defaults.playType;
        return new LeagueRules(type.ToString(), l.MinBalls ?? defaults.startBallCount.x, l.MaxBalls ?? defaults.startBallCount.y);
    }
}
