/*
 * Checks that a round broken off midway can be continued from the journal it left on disk.
 * CutShort and KilledAt play rounds through StartRound, read the journal file while the round is
 * still open and cache the text by mode. The tests write such a text, whole or damaged, to the
 * continue path of a new Round, call RoundResume.Offer and look at what is rebuilt or refused.
 * PlayModel, LeagueLogics and RoundJournal hold static state, so results are read before the round
 * is disposed, and league data is cleared after use.
 */
using System.Numerics;
using Nimbra.Online;
using Tiko.Autoplay;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Replay;

public sealed class ContinueTests
{
    /// <summary>
    /// Looked up at each use; inside this class the name hides System.IO.Path.
    /// </summary>
    static string Path => RoundJournal.ContinuePath;

    /// <summary>
    /// Opens a round and returns once it can take a shot. Classic is left to the round's own
    /// helper; a mode that is neither classic nor league is played as story.
    /// </summary>
    internal static void StartRound(Round round, string mode)
    {
        if (mode == "classic")
        {
            round.StartClassic();
            return;
        }
        if (mode == "league")
        {
            // Must be set before the ticket is built, which takes its league id from here.
            LeagueLogics.info = GlobalConfig.Leagues[0];
            LeagueLogics.data = new Online.League.Data();
            // The start a run ticket names, as the league card gets it from the server.
            var pattern = Nimbra.Content.ResourceEx.Load<PatternConfig>("Game/Patterns/Leagues/1");
            var ticket = new Online.League.Ticket { ticket = Ticket, league = LeagueLogics.info.id, seed = 4242, theme = 17, pattern = "Game/Patterns/Leagues/1", balls = 12 };
            Assert.True(LeagueLogics.SetPlayerModel(ticket, pattern), "no heart for a league run");
            round.Game.OpenState<State_Playing>(resetStack: false);
        }
        else
        {
            Assert.True(StoryLogic.SetPlayModel(GlobalFactory.Seasons.Get(0)!, 4), "no heart for a story round");
            StoryLogic.StartPlaying(null);
        }
        Assert.True(round.Until(() => State_Playing.Current != null && BlockManager.blocks.Count > 0, 5), "no blocks entered");
        // Gives a popup or the tutorial time to appear before the checks below look for one; it
        // could otherwise open later and stand in the way of the first shot.
        round.Seconds(0.6f);
        if (round.Game.CurrentPopup is { } popup) popup.Back();
        if (round.Playing.tutorial is { Visible: true } t) t.Hide();
        round.Frames(30);
    }

    /// <summary>The run ticket of the league rounds here.</summary>
    const string Ticket = "t-continue";

    /// <summary>
    /// A point 4 above the spawn point and x to the side, so Up(-1.3f) and Up(1.1f) lean to
    /// opposite sides.
    /// </summary>
    internal static Vector2 Up(float x) => new(BallManager.SpawnPoint.X + x, BallManager.SpawnPoint.Y + 4);

    /// <summary>
    /// Journal texts by mode, held for the whole test process: the first test to ask plays the
    /// round, later ones share its text.
    /// </summary>
    static readonly Dictionary<string, string> kept = new();

    /// <summary>A round of two shots, the window closed while the second is in flight: what the data folder kept.</summary>
    static string CutShort(string mode)
    {
        if (kept.TryGetValue(mode, out var text)) return text;
        using var round = new Round();
        StartRound(round, mode);
        round.Shoot(Up(-1.3f));
        Assert.True(round.FinishTurn(), "the first turn did not end");
        round.Seconds(1);
        round.Shoot(Up(1.1f));
        round.Frames(20);
        Assert.True(round.Balls.turnStarted, "the second shot is not in flight");
        // Read while the second shot is in flight and before the round is disposed, so the journal
        // ends inside an open turn.
        text = File.ReadAllText(Path);
        return kept[mode] = text;
    }

    /// <summary>
    /// Counts newline characters: "a\nb\n" splits into three pieces and gives 2. An unfinished last
    /// line is therefore not counted.
    /// </summary>
    static int Lines(string text) => text.Split('\n').Length - 1;

    static readonly Dictionary<string, string[]> cuts = new();

    /// <summary>
    /// What the data folder kept of one round of three shots, killed at three moments: the round open and nothing
    /// played, the second shot in flight, the third shot landed.
    /// </summary>
    static string[] KilledAt(string mode)
    {
        if (cuts.TryGetValue(mode, out var kept)) return kept;
        var texts = new List<string>();
        using (var round = new Round())
        {
            StartRound(round, mode);
            texts.Add(File.ReadAllText(Path));
            round.Shoot(Up(-1.3f));
            Assert.True(round.FinishTurn(), "the first turn did not end");
            round.Seconds(1);
            round.Shoot(Up(1.1f));
            round.Frames(20);
            Assert.True(round.Balls.turnStarted, "the second shot is not in flight");
            texts.Add(File.ReadAllText(Path));
            Assert.True(round.FinishTurn(), "the second turn did not end");
            // The end of a turn is not taken to mean a still field, so the next shot waits until
            // nothing moves.
            Assert.True(round.Until(() => RoundReplay.AtRest, 10), "the field did not come to rest");
            round.Shoot(Up(0.3f));
            Assert.True(round.FinishTurn(), "the third turn did not end");
            Assert.True(round.Until(() => RoundReplay.AtRest, 10), "the field did not come to rest");
            texts.Add(File.ReadAllText(Path));
        }
        // Static league data would otherwise outlive this round and reach the next test.
        LeagueLogics.data = null;
        return cuts[mode] = texts.ToArray();
    }

    /// <summary>
    /// The number is an index into the array from KilledAt: 0 is the round just opened, 1 the
    /// second shot in flight, 2 the third shot landed.
    /// </summary>
    public static TheoryData<string, int> KillMoments => new()
    {
        { "classic", 0 }, { "classic", 1 }, { "classic", 2 },
        { "story", 1 }, { "story", 2 },
        { "league", 0 }, { "league", 1 },
    };

    /// <summary>
    /// Resumes a kept journal, lets the built-in player go on, then replays the complete journal
    /// from its start. Equal outcomes show that the rebuilt round behaved from there on like one
    /// that was never interrupted.
    /// </summary>
    [Theory]
    [MemberData(nameof(KillMoments))]
    public void A_continued_round_played_on_ends_as_replaying_its_whole_journal_does(string mode, int moment)
    {
        string journal = KilledAt(mode)[moment];
        ReplayTests.Outcome went;
        string whole;
        using (var round = new Round())
        {
            // The folder of a player past the first round's lesson: the continued screen shows a hint where a
            // replay on a fresh device shows the lesson, and neither may change the round.
            Engine.Storage.SettingsStore.Current.SetInt(AimHint.ShotKey, 1);
            // A fresh start knows nothing of the league the run counted for: the journal must say.
            LeagueLogics.info = new GlobalConfig.Data.League();
            File.WriteAllText(Path, journal);
            RunReport? report = null;
            void Got(RunReport r) => report = r;
            AutoPlayer.RunFinished += Got;
            try
            {
                // Installed as classic for story and league journals too, because the mode of the
                // continued round comes from the journal.
                AutoPlayer.Install(round.Runtime, "classic", turns: 5, seed: 7, headless: false);
                Assert.True(RoundResume.Offer(ask: false));
                // The pattern also matches when no round is open, so the wait ends on a report, on
                // a finished round or on one already left.
                Assert.True(round.Until(() => report != null || State_Playing.Current is not { IsOver: false }, 900), "the continued round did not end");
            }
            finally
            {
                AutoPlayer.RunFinished -= Got;
            }
            // Lets moving pieces settle before the outcome is taken. The result is not asserted;
            // on a timeout the comparison below decides.
            round.Until(() => RoundReplay.AtRest || State_Playing.Current is not { IsOver: false }, 30);
            went = ReplayTests.Now();
            whole = RoundJournal.Current!.Text();
            if (mode == "league")
            {
                Assert.Equal(GlobalConfig.Leagues[0].id, LeagueLogics.info.id);
                Assert.Equal(LeagueLogics.OnLose, PlayModel.onLose);
                Assert.Equal(LeagueLogics.OnPreLose, PlayModel.onPreLose);
                // Posted on the ticket the round started from, with that ticket's start.
                var h = RoundJournal.Current!.Start;
                Assert.Equal((Ticket, 4242, 17, 12), (h.ticket, h.seed, h.theme, h.balls));
            }
        }
        LeagueLogics.data = null;
        // Without new records the comparison below would say nothing about play after the resume.
        Assert.True(Lines(whole) > Lines(journal), "the built-in player did not play on");
        Assert.Equal(went, ReplayTests.Replay(whole, r => r.Step(1 / 60f)));
    }

    [Theory]
    [InlineData("classic")]
    [InlineData("story")]
    public void A_round_cut_short_goes_on_where_it_was_after_a_yes_and_charges_nothing_again(string mode)
    {
        string journal = CutShort(mode);
        // The expected outcome comes from the intact journal, before the torn tail is added.
        var whole = ReplayTests.Replay(journal, r => r.Step(1 / 60f));

        using var round = new Round();
        // A kill while the next record was written leaves a torn tail.
        File.WriteAllText(Path, journal + "{\"t\":99999,\"k\":\"sh");
        // Counted before the offer, so that a heart or bomb spent by the rebuilding would show.
        int hearts = Profile.Hearts, bombs = Profile.Bombs;
        Assert.True(RoundResume.Offer());
        var confirm = round.WaitPopup<Popup_Confirm>();
        round.Click(confirm.okButton!);
        Assert.True(round.Until(() => State_Playing.Current != null && !RoundJournal.Resuming, 900), "the round was not rebuilt");

        Assert.Equal(whole, ReplayTests.Now());
        Assert.Equal(PlayModel.result.totalTurn, RoundJournal.ResumedFromTurn);
        Assert.True(RoundJournal.ResumedFromTurn >= 2);
        Assert.Equal(mode == "classic" ? PlayModel.Type.Classic : PlayModel.Type.Levels, PlayModel.type);
        Assert.Equal((hearts, bombs), (Profile.Hearts, Profile.Bombs));
        Assert.False(RoundJournal.Replaying);

        // The kept journal lost its torn tail and goes on with the player's next shot.
        Assert.Equal(Lines(journal), File.ReadAllLines(Path).Length);
        round.Shoot(Up(0.4f));
        // The balls may still be leaving at this point, so either flag proves the shot was taken.
        Assert.True(round.Balls.turnStarted || round.Controller.isShooting, "the player's shot did not leave");
        Assert.Equal(Lines(journal) + 1, File.ReadAllLines(Path).Length);
    }

    static string Heading() => Mission().levelNameLabel!.Text;
    static UiPlayingMission Mission() => State_Playing.Current!.Node.GetComponentInChildren<UiPlayingMission>()!;

    [Theory]
    [InlineData("classic")]
    [InlineData("story")]
    public void A_continued_round_shows_the_heading_record_and_targets_it_had(string mode)
    {
        string journal, heading;
        LevelModel start;
        using (var round = new Round())
        {
            // The second round gets the same record, so that the profile is no cause for the
            // headings to differ.
            Profile.MaxClassicScore = 37;
            StartRound(round, mode);
            round.Shoot(Up(-1.3f));
            Assert.True(round.FinishTurn(), "the turn did not end");
            (heading, start, journal) = (Heading(), PlayModel.level, File.ReadAllText(Path));
        }
        // An empty name would also match a name lost in the resume.
        Assert.NotEmpty(start.name);
        using (var round = new Round())
        {
            Profile.MaxClassicScore = 37;
            File.WriteAllText(Path, journal);
            Assert.True(RoundResume.Offer(ask: false));
            Assert.True(round.Until(() => State_Playing.Current != null && !RoundJournal.Resuming, 900), "the round was not rebuilt");
            round.Frames(5);
            var l = PlayModel.level;
            Assert.Equal(heading, Heading());
            Assert.Equal((start.name, start.progress, start.reward.ToString()), (l.name, l.progress, l.reward.ToString()));
            Assert.Equal((start.targetTurns, start.targetBalls, start.targetBlocks, start.targetItem0, start.targetItem1),
                (l.targetTurns, l.targetBalls, l.targetBlocks, l.targetItem0, l.targetItem1));
        }
    }

    [Fact]
    public void Declining_rebuilds_the_round_and_leaves_it_by_the_modes_lose_rules()
    {
        string journal = CutShort("classic");
        using var round = new Round();
        File.WriteAllText(Path, journal);
        Assert.True(RoundResume.Offer());
        round.Click(round.WaitPopup<Popup_Confirm>().cancelButton!);
        // Declining does not skip the rebuilding: the round is brought back first and then left
        // through the lose rules.
        Assert.True(RoundJournal.Resuming);
        int losses = 0;
        var rules = PlayModel.onLose!;
        Assert.Equal(ClassicLogics.OnLose, rules);
        // Wrapped after Offer has put the mode's rules in place. The wrapper counts the call and
        // passes it on, so the round is still left in the usual way.
        PlayModel.onLose = exit => { losses++; rules(exit); };
        Assert.True(round.Until(() => State_Playing.Current is not { IsOver: false }, 900), "the round was not left");

        Assert.Equal(1, losses);
        Assert.Equal(Journal.Kind.Lose, RoundJournal.Current!.Entries[^1].Kind);
        // Lines includes the header and Entries does not, but the added Lose makes up for it: a
        // header and two shots are 3 lines, two shots and a Lose are 3 entries.
        Assert.Equal(Lines(journal), RoundJournal.Current.Entries.Count);
        Assert.False(File.Exists(Path));
    }

    /// <summary>
    /// Names that pick the damage in the switch below. "an unknown record" has no arm and takes the
    /// default, as would a new name added without one.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "not a journal", "an older version", "a changed pattern", "an unknown record", "a version as text", "a zero direction",
        "a ball count no level has", "a record far in the future",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_journal_that_cannot_be_replayed_is_set_aside_without_asking(string kind)
    {
        string journal = CutShort("classic");
        using var round = new Round();
        var lines = journal.Split('\n');
        // The added records end in a newline, so they count as complete lines and not as the torn
        // tail that a resume forgives. The unknown record also has a good one after it.
        File.WriteAllText(Path, kind switch
        {
            "not a journal" => "\u0000\u0001 garbage\n",
            "an older version" => journal.Replace($"{{\"v\":{Journal.Version},", "{\"v\":2,"),
            "a changed pattern" => System.Text.RegularExpressions.Regex.Replace(journal, "\"patternHash\":\"[0-9a-f]+\"", "\"patternHash\":\"0000000000000000\""),
            "a version as text" => journal.Replace($"{{\"v\":{Journal.Version},", $"{{\"v\":\"{Journal.Version}\","),
            "a zero direction" => string.Join('\n', lines[0], "{\"t\":5,\"k\":\"shot\",\"x\":0,\"y\":0}") + "\n",
            "a ball count no level has" => System.Text.RegularExpressions.Regex.Replace(journal, "\"balls\":\\d+", "\"balls\":100000"),
            "a record far in the future" => journal + "{\"t\":2147483647,\"k\":\"end\"}\n",
            _ => string.Join('\n', lines[0], "{\"t\":5,\"k\":\"teleport\"}", lines[1]) + "\n",
        });
        Assert.False(RoundResume.Offer());
        Assert.False(File.Exists(Path));
        // The file stays available under another name, while the continue path is free again.
        Assert.True(File.Exists(Path + ".unreadable"));
        Assert.Null(round.Game.CurrentPopup);
        Assert.Null(State_Playing.Current);
        round.Frames(5);
        Assert.IsType<State_Main>(round.Game.CurrentState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_built_in_player_continues_the_kept_round_and_says_from_which_turn(bool cutShort)
    {
        string? journal = cutShort ? CutShort("classic") : null;
        using var round = new Round();
        if (journal != null) File.WriteAllText(Path, journal);
        RunReport? report = null;
        void Got(RunReport r) => report = r;
        AutoPlayer.RunFinished += Got;
        try
        {
            AutoPlayer.Install(round.Runtime, "classic", turns: 4, seed: 3, headless: false).reportResume = true;
            RoundResume.Offer(ask: false);
            Assert.True(round.Until(() => report != null, 900), "the built-in player did not finish");
        }
        finally
        {
            AutoPlayer.RunFinished -= Got;
        }
        // CutShort's journal holds two shots, and the one in flight already counts as a turn. The
        // limit of 4 covers the whole round, so a continued run plays turns 3 and 4 while a new
        // one plays four.
        int from = cutShort ? 2 : 0;
        Assert.Equal(from, report!.Value.ResumedFromTurn);
        Assert.Contains($"\"resumedFromTurn\":{from}", report.Value.ToJson());
        Assert.Equal(4, report.Value.Turns);
    }
}
