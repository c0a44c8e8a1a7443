using System.Globalization;
using Nimbra.Content;
using Nimbra.Localization;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Replay;

/// <summary>
/// Plays a journal back: the play model is rebuilt from its header (no heart charged, the mode's rules installed),
/// the playing screen opens and the journal's entries drive it tick by tick.
/// </summary>
public static class RoundReplay
{
    /// <summary>Prepares the round of <paramref name="journal"/> and opens it.</summary>
    /// <exception cref="Journal.Unreadable">for a mode this game does not know or a pattern changed since.</exception>
    /// <param name="resume">Rebuild the round up to its last input, then let the player go on (a continue).</param>
    /// <param name="leave">With <paramref name="resume"/>: once rebuilt, leave the round as the player would.</param>
    public static void Open(Journal journal, bool resume = false, bool leave = false)
    {
        var h = journal.Start;
        var (type, pattern) = Check(journal);
        PlayModel.Reset(type);
        PlayModel.ballId = h.skin;
        var l = PlayModel.level;
        l.season = h.season;
        l.index = h.index;
        l.theme = h.theme;
        l.patternSeed = h.patternSeed;
        l.pattern = pattern.Copy(h.patternSeed);
        l.startBallCount = h.balls;
        l.minBlockHealth = h.minHealth;
        l.maxBlockHealth = h.maxHealth;
        l.targetTurns = h.targetTurns;
        l.targetBalls = h.targetBalls;
        l.targetBlocks = h.targetBlocks;
        l.targetItem0 = h.targetItem0;
        l.targetItem1 = h.targetItem1;
        switch (type)
        {
            case PlayModel.Type.Classic:
                // The heading shows the record the round set out to beat, as it did when the round began.
                l.name = LocalizationService.Format(111127, Profile.MaxClassicScore);
                PlayModel.onPreLose = ClassicLogics.OnPreLose;
                PlayModel.onLose = ClassicLogics.OnLose;
                break;
            case PlayModel.Type.Levels:
                // The story's rules read the level they were handed, for a win's next level and the analytics.
                StoryLogic.season = GlobalFactory.Seasons.Get(h.season);
                StoryLogic.index = h.index;
                if (StoryLogic.season is { } season)
                {
                    // The level's number, place in the season and reward come from the season, as on the map.
                    var model = season.GetLevelModel(h.index, Profile.Skill);
                    (l.name, l.progress, l.reward) = (model.name, model.progress, model.reward);
                }
                PlayModel.onWin = StoryLogic.OnWin;
                PlayModel.onLose = StoryLogic.OnLose;
                PlayModel.onPreLose = StoryLogic.OnPreLose;
                break;
            case PlayModel.Type.LeagueBalls or PlayModel.Type.LeagueBlocks or PlayModel.Type.LeagueLegends when resume:
                // A continued league run counts for its league: giving up asks as it would have, and the score is
                // posted. A replay only watches, it posts nothing.
                LeagueLogics.info = GlobalFactory.Leagues.GetById(h.league) ?? new GlobalConfig.Data.League { id = h.league, playType = type };
                PlayModel.onPreLose = LeagueLogics.OnPreLose;
                PlayModel.onLose = LeagueLogics.OnLose;
                break;
        }
        if (PlayModel.IsLeague && GlobalFactory.Leagues.GetById(h.league) is { } league) l.name = ConfigText.Localize(league.name);
        RoundJournal.Arm(journal, resume, leave);
        UIBackground.Hide();
        Game.Instance.OpenState<State_Playing>(resetStack: false);
    }

    /// <summary>The journal's mode and pattern, as this game still has them.</summary>
    /// <exception cref="Journal.Unreadable">for a mode this game does not know or a pattern changed since.</exception>
    public static (PlayModel.Type, PatternConfig) Check(Journal journal)
    {
        var h = journal.Start;
        if (!Enum.TryParse<PlayModel.Type>(h.mode, out var type)) throw new Journal.Unreadable($"unknown mode '{h.mode}'");
        return (type, LoadPattern(h));
    }

    static PatternConfig LoadPattern(Journal.Header h)
    {
        if (h.pattern == "fallback") return PatternConfig.CreateFallback();
        ContentLoaders.Register();
        var pattern = ResourceEx.Load<PatternConfig>(h.pattern) ?? throw new Journal.Unreadable($"the pattern {h.pattern} is gone");
        if (Journal.Hash(pattern) != h.patternHash) throw new Journal.Unreadable($"the pattern {h.pattern} changed since the round was played");
        return pattern;
    }

    /// <summary>True when the open replayed round has nothing left to do: fed and at rest, or over.</summary>
    public static bool Finished
    {
        get
        {
            if (State_Playing.Current is not { } screen) return true;
            if (screen.IsOver || RoundJournal.RoundEnded) return true;
            // A journal may end with a question open (the booster chooser): the round waits for its answer.
            return RoundJournal.ReplayFed && WaitsForPlayer;
        }
    }

    /// <summary>True when the open replayed round was won or lost (or is no longer open).</summary>
    public static bool Over => State_Playing.Current is not { IsOver: false } || RoundJournal.RoundEnded;

    /// <summary>True when the open round waits for the player: no turn running, the field still, no popup.</summary>
    public static bool AtRest
    {
        get
        {
            if (State_Playing.Current is not { } screen) return false;
            var balls = screen.Node.GetComponentInChildren<BallManager>();
            var controller = screen.Node.GetComponentInChildren<PlayerController>();
            return balls is { turnStarted: false } && controller is { isShooting: false } && !BlockManager.IsSettling && !BallManager.IsGliding
                   && Game.Instance.CurrentPopup == null;
        }
    }

    /// <summary>True when the open round waits for the player: nothing moving and no booster at work (a question may be open).</summary>
    public static bool WaitsForPlayer
    {
        get
        {
            if (State_Playing.Current is not { } screen) return false;
            var balls = screen.Node.GetComponentInChildren<BallManager>();
            var controller = screen.Node.GetComponentInChildren<PlayerController>();
            var popup = Game.Instance.CurrentPopup;
            return balls is { turnStarted: false } && controller is { isShooting: false } && !BlockManager.IsSettling && !BallManager.IsGliding
                   && popup is not Popup_Effects;
        }
    }

    /// <summary>What keeps the open round from waiting for the player, for the log.</summary>
    public static string Busy
    {
        get
        {
            if (State_Playing.Current is not { } screen) return "no round";
            var balls = screen.Node.GetComponentInChildren<BallManager>();
            var controller = screen.Node.GetComponentInChildren<PlayerController>();
            return $"turn {balls?.turnStarted}, shooting {controller?.isShooting}, settling {BlockManager.IsSettling}, gliding {BallManager.IsGliding}, "
                   + $"popup {Game.Instance.CurrentPopup?.GetType().Name ?? "none"}, fed {RoundJournal.ReplayFed}";
        }
    }

    /// <summary>A digest of every ball and block on the field: two rounds that ended alike give the same text.</summary>
    public static string FieldDigest()
    {
        ulong h = 1469598103934665603UL;
        void Mix(int v) { h ^= (uint)v; h *= 1099511628211UL; }
        foreach (var b in BallManager.balls)
        {
            if (b.IsDestroyed) continue;
            var p = b.Node.LocalPosition;
            Mix(BitConverter.SingleToInt32Bits(p.X));
            Mix(BitConverter.SingleToInt32Bits(p.Y));
            Mix(BitConverter.SingleToInt32Bits(b.Velocity.X));
            Mix(BitConverter.SingleToInt32Bits(b.Velocity.Y));
        }
        foreach (var block in BlockManager.blocks)
        {
            if (block.IsDestroyed) continue;
            Mix(block.Position.x);
            Mix(block.Position.y);
            Mix(block.GetType().Name.Length);
            if (block is BlockValue v) Mix(v.Health);
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
