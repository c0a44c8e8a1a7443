/*
 * Opens the shared recorded run through RunWatch and works its bar as a viewer would: seeking,
 * pausing, changing speed and leaving. Watch gives the tests the bar on the playing screen, and
 * UntilSeeked runs frames until a seek has ended. A seek backwards replaces the bar, so a
 * reference held from before it must be looked up again. The last test drops bad files on the
 * window and expects a refusal text with the menu still in place.
 */
using System.Numerics;
using Engine.UI;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.League;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Replay;

/// <summary>Watching a recorded run on the playing screen, driven through its bar.</summary>
public sealed class RunWatchTests
{
    /// <summary>The recorded run, and its score as a replay of its journal gives it (what the server ranks).</summary>
    static (ReplayTests.Outcome Outcome, string Journal, int Score) Run
    {
        // The headless replay for the score runs once, on first use; later reads take it from the
        // static field.
        get
        {
            var (outcome, journal) = ReplayTests.Recorded;
            return (outcome, journal, score ??= HeadlessReplay.Run(journal).Score);
        }
    }

    static int? score;

    /// <summary>
    /// Expects a Round on which no watch has begun, and returns a bar that is valid only until a
    /// seek backwards.
    /// </summary>
    static UiRunWatch Watch(Round round, string journal)
    {
        Assert.True(RunWatch.Play(journal, "Sara", Run.Score, -1), "the watch did not open");
        // The screen the watch began on slides away first.
        round.Seconds(1);
        Assert.True(round.Playing.Watched);
        return round.Playing.Node.GetComponentInChildren<UiRunWatch>() ?? throw new InvalidOperationException("no watch bar");
    }

    /// <summary>Presses the far end of the progress bar, on the reader's side, and lets go.</summary>
    static void PressEnd(Round round, Slider progress)
    {
        var r = progress.Node.GetComponent<LayoutRect>()!.ScreenRect;
        // One unit inside the edge, so the press still hits the bar. In a right-to-left layout the
        // end of the run is at the left edge.
        float x = progress.Direction == SliderDirection.RightToLeft ? r.Min.X + 1 : r.Max.X - 1;
        round.Input.Click(new Vector2(x, r.Center.Y));
    }

    /// <summary>Displayed frames (a seek runs flat out only in them) until the seek is done, on the wall clock.</summary>
    static void UntilSeeked(Round round, UiRunWatch bar)
    {
        var deadline = DateTime.UtcNow.AddSeconds(120);
        // At least one frame runs before the test, so a seek just asked for can begin. Once the
        // old bar is destroyed, the current screen's bar is asked instead; no screen or no bar yet
        // counts as still seeking.
        do
        {
            Assert.True(DateTime.UtcNow < deadline, "the seek did not finish");
            round.Runtime.Frame(1 / 60.0);
        } while (bar.IsDestroyed ? State_Playing.Current?.Node.GetComponentInChildren<UiRunWatch>() is not { Seeking: false } : bar.Seeking);
    }

    [Fact]
    public void Seeking_to_the_end_gives_the_runs_final_figures_and_its_score()
    {
        var (played, journal, ranked) = Run;
        using var round = new Round();
        var bar = Watch(round, journal);
        // Hidden: a watcher has nothing to shoot, end or boost.
        Assert.False(round.Playing.pauseButton!.Node.ActiveInHierarchy);
        Assert.True(round.Until(() => round.Balls.turnStarted, 60), "the watched run did not start a turn");
        // Checked only after a turn has started, the time when the button would be of use in a
        // played round.
        Assert.False(round.Playing.endTurnButton!.Node.ActiveInHierarchy);

        PressEnd(round, bar.progress!);
        // The click needs a frame to be handled before the bar is asked about its seek.
        round.Frames(1);
        UntilSeeked(round, bar);
        Assert.True(RoundReplay.Finished);
        Assert.Equal(played, ReplayTests.Now());
        Assert.Equal(ranked, PlayModel.GetScore());
        Assert.Equal(1, bar.progress!.Value, 3);
    }

    [Fact]
    public void A_seek_back_replays_from_the_start_and_ends_as_the_run_did()
    {
        var (played, journal, _) = Run;
        using var round = new Round();
        var bar = Watch(round, journal);
        // Going to the end first makes the next seek a backward one, and gives the tick that it
        // must land before.
        bar.Seek(1);
        UntilSeeked(round, bar);
        int end = RoundJournal.Tick;

        bar.Seek(0.4f);
        UntilSeeked(round, bar);
        var again = round.Playing.Node.GetComponentInChildren<UiRunWatch>()!;
        Assert.NotSame(bar, again);
        // The target is cut to a whole tick: with a last tick of 1000, 0.4 gives 400, and the seek
        // may stop anywhere from 400 to 402.
        int at = (int)(0.4f * RunWatch.Current!.LastTick);
        Assert.InRange(RoundJournal.Tick, at, at + 2);
        Assert.True(RoundJournal.Tick < end);
        Assert.False(RoundReplay.Finished);

        again.Seek(1);
        UntilSeeked(round, again);
        Assert.Equal(played, ReplayTests.Now());
    }

    [Fact]
    public void Pause_holds_the_run_and_the_speed_steps_through_one_to_eight_and_stays_across_turns()
    {
        var (_, journal, _) = Run;
        using var round = new Round();
        var bar = Watch(round, journal);
        // Five clicks from 1x go up to 8x, wrap to 1x and stop at 2x, so the check after the next
        // turn can tell a kept speed from a reset one.
        int[] steps = [2, 4, 8, 1, 2];
        foreach (int speed in steps)
        {
            round.Click(bar.speedButton!);
            Assert.Equal(speed, RunWatch.Speed);
            Assert.Equal(speed, round.Runtime.Speed);
        }
        // A new turn does not put the watch back to 1x, as it does a round being played.
        int turn = PlayModel.result.totalTurn;
        // A higher count alone only shows that a turn ended; turnStarted makes sure the next one
        // is running.
        Assert.True(round.Until(() => PlayModel.result.totalTurn > turn && round.Balls.turnStarted, 120), "no next turn");
        Assert.Equal(2, round.Runtime.Speed);

        round.Click(bar.pauseButton!);
        Assert.True(RoundJournal.Held);
        int tick = RoundJournal.Tick;
        string field = RoundReplay.FieldDigest();
        round.Seconds(3);
        Assert.Equal(tick, RoundJournal.Tick);
        Assert.Equal(field, RoundReplay.FieldDigest());
        // While the run is held, the pause button shows its play look.
        Assert.True(bar.playLook!.ActiveSelf);

        // The same button lets the run go on, and the tick must move again within ten frames.
        round.Click(bar.pauseButton!);
        Assert.False(RoundJournal.Held);
        round.Frames(10);
        Assert.True(RoundJournal.Tick > tick);
    }

    [Fact]
    public void Escape_goes_back_to_the_screen_the_watch_began_on_and_nothing_of_the_watchers_changed()
    {
        var (_, journal, _) = Run;
        using var round = new Round();
        // Read before the watch opens, to compare with after it has closed.
        int record = Profile.MaxClassicScore, hearts = Profile.Hearts;
        var bar = Watch(round, journal);
        // The whole run is watched first, so its full score is on the board when the viewer
        // leaves; a watch that counted as play would have had its chance to change the record.
        bar.Seek(1);
        UntilSeeked(round, bar);

        round.Input.Key(Engine.Input.Key.Escape);
        Assert.True(round.Until(() => round.Game.CurrentState is State_Main && State_Playing.Current == null, 10), "the watch did not go back");
        // Leaving must also clear the current watch, not only the screen.
        Assert.Null(RunWatch.Current);
        Assert.Equal(record, Profile.MaxClassicScore);
        Assert.Equal(hearts, Profile.Hearts);
    }

    /// <summary>
    /// Names each kind of bad file with the text id it must be refused with; the switch below
    /// builds the file by the same name.
    /// </summary>
    public static TheoryData<string, int> BadFiles => new()
    {
        { "garbage", RunWatch.UnreadableText },
        { "empty", RunWatch.UnreadableText },
        { "too large", RunWatch.TooLargeText },
        { "newer version", RunWatch.NewerText },
        { "pattern changed", RunWatch.OtherLevelText },
        { "missing", RunWatch.UnreadableText },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_dropped_on_the_window_says_why_and_the_menu_stays(string kind, int message)
    {
        var (_, journal, _) = Run;
        using var round = new Round();
        string path = Path.Combine(round.Storage.Root, "dropped.journal");
        string header = journal[..journal.IndexOf('\n')];
        // "missing" has no case on purpose: nothing is written, so the dropped path does not
        // exist.
        switch (kind)
        {
            case "garbage": File.WriteAllBytes(path, [0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a, 0, 1, 2, 3]); break;
            case "empty": File.WriteAllText(path, ""); break;
            // A readable journal padded with MaxBytes newlines is over the limit by its own
            // length, so size is its only fault.
            case "too large": File.WriteAllText(path, journal + new string('\n', JournalReader.MaxBytes)); break;
            case "newer version":
                // Only the header is changed, its version raised by one; the rest is joined on
                // from its first newline.
                File.WriteAllText(path, header.Replace($"\"v\":{Journal.Version}", $"\"v\":{Journal.Version + 1}") + journal[journal.IndexOf('\n')..]);
                break;
            case "pattern changed":
                File.WriteAllText(path, System.Text.RegularExpressions.Regex.Replace(journal, "\"patternHash\":\"[0-9a-f]{16}\"", "\"patternHash\":\"0123456789abcdef\""));
                break;
        }

        Engine.Platform.Platform.RaiseFileDropped(path);
        // The drop is only raised above; the frames give the game time to handle it and show the
        // toast.
        round.Frames(3);
        // The refusal is checked twice, as the id RunWatch kept and as the localized text the
        // player sees.
        Assert.Equal(message, RunWatch.LastRefusal);
        Assert.Equal(Nimbra.Localization.LocalizationService.Get(message), UiToast.Current?.Shown);
        Assert.IsType<State_Main>(round.Game.CurrentState);
        Assert.Null(State_Playing.Current);
    }
}
