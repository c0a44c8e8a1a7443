/*
 * Checks HeadlessReplay.Run against rounds that were really played, using Of to cut its figures
 * down to a comparable outcome. The tests replay one journal twice, replay a round with a bomb and
 * an early exit, and run a refused and a good journal beside an open game. Together they require
 * that a run leaves nothing behind for the next run or for its caller.
 */
using Engine.Core;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Replay;

/// <summary>A journal replayed in-process without a window or menus, as a server checking a run does.</summary>
public sealed class HeadlessReplayTests
{
    /// <summary>
    /// Keeps the four figures Outcome has, so that record equality can compare them; Mode, Score
    /// and Over need their own checks.
    /// </summary>
    static ReplayTests.Outcome Of(HeadlessReplay.Figures f) => new(f.Turns, f.Balls, f.Blocks, f.Field);

    [Fact]
    public void The_built_in_players_recorded_round_replays_in_process_to_its_figures_and_field_every_time()
    {
        var (played, journal) = ReplayTests.Recorded;
        var first = HeadlessReplay.Run(journal);
        // A second replay in the same process must not inherit the first one's profile, field or draws.
        var second = HeadlessReplay.Run(journal);
        Assert.Equal(played, Of(first));
        Assert.Equal(first, second);
        Assert.Equal("classic", first.Mode);
        // The recorded round was never left, so its replay must stop with the round still open.
        Assert.False(first.Over);
        Assert.Equal(first.Balls, first.Score);
    }

    [Fact]
    public void A_booster_and_leaving_replay_in_process_as_played()
    {
        ReplayTests.Outcome played;
        string journal;
        using (var round = new Round())
        {
            Profile.Bombs = 2;
            round.StartClassic();
            round.Shoot(ContinueTests.Up(0.7f));
            Assert.True(round.FinishTurn(), "the turn did not end");
            round.Click(round.Playing.abilityButton!);
            round.Click(round.WaitPopup<Popup_PreLose>().bombButton!);
            Assert.True(round.Until(() => RoundReplay.AtRest, 10), "the bomb's turn did not settle");
            round.Playing.Back();
            round.Click(round.WaitPopup<Popup_Confirm>().okButton!);
            // Taken after leaving, so the journal includes the exit, and before the round is
            // disposed.
            played = ReplayTests.Now();
            journal = RoundJournal.Current!.Text();
        }
        var replayed = HeadlessReplay.Run(journal);
        Assert.Equal(played, Of(replayed));
        Assert.True(replayed.Over);
    }

    [Fact]
    public void An_unreadable_journal_is_refused_and_leaves_the_caller_as_it_was()
    {
        var (played, journal) = ReplayTests.Recorded;
        using var round = new Round();
        var folder = Engine.Storage.DataFolders.Data;
        Assert.Throws<Journal.Unreadable>(() => HeadlessReplay.Run("{\"v\":1,\"mode\":\"Classic\",\"pattern\":\"Game/Patterns/Classics/none\"}\n"));
        // Runs straight after the refusal, which shows that a failed run does not spoil the next.
        Assert.Equal(played, Of(HeadlessReplay.Run(journal)));
        // The caller's game goes on: its runtime, data folder and menu are untouched.
        Assert.Same(round.Runtime, Runtime.Current);
        Assert.Equal(folder, Engine.Storage.DataFolders.Data);
        round.Frames(2);
        Assert.IsType<State_Main>(round.Game.CurrentState);
    }
}
