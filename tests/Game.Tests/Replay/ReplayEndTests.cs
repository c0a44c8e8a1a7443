/*
 * Plays short rounds in a live Round, takes the journal text while that round is still open, and
 * runs it through HeadlessReplay once the round has been disposed. Figures are read from the
 * static play state, so they too must be captured before the using block ends. The cases differ in
 * how the journal stops: after a long pause, with a question still on screen, or with a won level.
 * Each then checks the Over flag or outcome beside, or in place of, the figures.
 */
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Replay;
using Tiko.Shell;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Replay;

/// <summary>Rounds a player can leave behind replay to their figures and end as they ended.</summary>
public sealed class ReplayEndTests
{
    /// <summary>
    /// Drops Score, Ticks and Over, so that record equality compares just what ReplayTests.Now also
    /// captures.
    /// </summary>
    static ReplayTests.Outcome Of(HeadlessReplay.Figures f) => new(f.Turns, f.Balls, f.Blocks, f.Field);

    [Fact]
    public void A_round_paused_for_over_an_hour_replays_to_its_figures_without_running_the_pause()
    {
        ReplayTests.Outcome played;
        string journal;
        // 216,500 ticks: an hour is 60 * 60 * 60 = 216,000 at 60 ticks a second, and 500 more put
        // it past the hour.
        const int pause = 60 * 60 * 60 + 500;
        using (var round = new Round())
        {
            round.StartClassic();
            round.Shoot(ContinueTests.Up(-0.9f));
            // The pause has to fall inside the turn, so the shot gets only 25 frames before the
            // button is pressed.
            round.Frames(25);
            round.Click(round.Playing.pauseButton!);
            var settings = round.WaitPopup<Popup_Settings>();
            round.Runtime.RunTicks(pause);
            round.Click(settings.resumeButton!);
            Assert.True(round.FinishTurn(), "the turn did not end");
            Assert.True(round.Until(() => RoundReplay.AtRest, 10), "the field did not come to rest");
            played = ReplayTests.Now();
            journal = RoundJournal.Current!.Text();
        }
        var entries = Journal.Parse(journal).Entries;
        // The shot was made within the first ticks, so a last entry beyond the pause's length
        // shows that journal ticks kept counting while the settings were open.
        Assert.True(entries[^1].Tick > pause, "the pause is not in the journal");

        var replayed = HeadlessReplay.Run(journal);
        Assert.Equal(played, Of(replayed));
        Assert.False(replayed.Over);
        // A replay that ran through the pause would need over 216,500 ticks; the limit here is
        // 21,650.
        Assert.True(replayed.Ticks < pause / 10, $"the replay ran {replayed.Ticks} ticks for a pause of {pause}");
    }

    [Fact]
    public void A_journal_that_ends_with_the_booster_chooser_open_replays_to_that_moment()
    {
        ReplayTests.Outcome played;
        string journal;
        int playedTo;
        // The field of every tick as played: the chooser may open while balls still glide home and blocks settle, and
        // a replay stops once everything is still, so it is compared with the played field of the tick it stops on.
        var field = new Dictionary<int, string>();
        using (var round = new Round())
        {
            round.Runtime.AfterTick += _ => field[RoundJournal.Tick] = RoundReplay.FieldDigest();
            // Blocks no ball can break walk down to the bottom row, and the chooser asks what to do.
            round.StartClassic(l => (l.minBlockHealth, l.maxBlockHealth) = (5000, 5000));
            // Shots alternate left and right. Fifteen turns is only an upper limit: the type check
            // after the loop fails if the chooser has not opened by then.
            for (int turn = 0; turn < 15 && round.Game.CurrentPopup is not Popup_PreLose; turn++)
            {
                round.Shoot(ContinueTests.Up(turn % 2 == 0 ? -1.1f : 1.2f));
                Assert.True(round.FinishTurn(), "a turn did not end");
                // The result is left unchecked because either condition may end the wait, and the
                // loop's own test decides what comes next.
                round.Until(() => round.Game.CurrentPopup is Popup_PreLose || RoundReplay.AtRest, 10);
            }
            Assert.IsType<Popup_PreLose>(round.Game.CurrentPopup);
            // The player leaves the question open: the field comes to rest under it.
            Assert.True(round.Until(() => RoundReplay.WaitsForPlayer, 10), "the field never came to rest under the chooser");
            round.Frames(30);
            Assert.IsType<Popup_PreLose>(round.Game.CurrentPopup);
            played = ReplayTests.Now();
            playedTo = RoundJournal.Tick;
            journal = RoundJournal.Current!.Text();
        }
        var replayed = HeadlessReplay.Run(journal);
        Assert.False(replayed.Over);
        // The replay must get past the last entry but not beyond the tick play reached, which also
        // keeps the lookup below within the recorded ticks.
        Assert.InRange(replayed.Ticks, Journal.Parse(journal).Entries[^1].Tick, playedTo);
        Assert.Equal(played with { Field = field[replayed.Ticks] }, Of(replayed));
    }

    [Fact]
    public void A_won_story_level_replays_as_over()
    {
        string journal;
        using (var round = new Round())
        {
            Assert.True(StoryLogic.SetPlayModel(GlobalFactory.Seasons.Get(0)!, 4), "no heart for a story round");
            // The targets are changed after SetPlayModel has filled the level and before
            // StartPlaying uses it. One turn and zero for the rest lets a single shot win.
            var l = PlayModel.level;
            (l.targetTurns, l.targetBalls, l.targetBlocks, l.targetItem0, l.targetItem1) = (1, 0, 0, 0, 0);
            StoryLogic.StartPlaying(null);
            Assert.True(round.Until(() => State_Playing.Current != null && BlockManager.blocks.Count > 0, 5), "no blocks entered");
            round.Seconds(0.6f);
            // An open popup or tutorial could take the shot's input, so both are put away first.
            if (round.Game.CurrentPopup is { } popup) popup.Back();
            if (round.Playing.tutorial is { Visible: true } t) t.Hide();
            round.Frames(5);
            round.Shoot(ContinueTests.Up(0.4f));
            Assert.True(round.Until(() => RoundJournal.RoundEnded, 60), "the level was not won");
            journal = RoundJournal.Current!.Text();
        }
        Assert.True(HeadlessReplay.Run(journal).Over);
        // Report reads a path where Run takes text. The Guid keeps test runs at the same time from
        // sharing a file.
        string path = Path.Combine(Path.GetTempPath(), "tiko-won-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(path, journal);
        try
        {
            Assert.Equal("over", HeadlessReplay.Report(path).Outcome);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
