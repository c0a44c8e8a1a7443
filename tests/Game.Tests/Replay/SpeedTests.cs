/*
 * Covers the speed control of a running turn: picked by button or key, raised automatically in a
 * long turn, and set back to 1x for the next one. The first two tests drive a live Round and set
 * SpeedControl.AutoAfterSeconds, which is static, before the round starts. The last one replays a
 * recorded journal at normal and at raised speed and compares the outcomes, since speed must
 * change only how fast a round passes.
 */
using Engine.Input;
using Engine.Storage;
using Tiko.Gameplay;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Replay;

public sealed class SpeedTests
{
    static void PressKey(Round round)
    {
        round.Runtime.Input.Post(InputEvent.KeyDown(SpeedControl.Shortcut));
        round.Runtime.Input.Post(InputEvent.KeyUp(SpeedControl.Shortcut));
        round.Frames(2);
    }

    [Fact]
    public void The_button_and_the_key_step_through_the_speeds_and_a_new_turn_starts_again_at_1x()
    {
        using var round = new Round();
        SpeedControl.AutoAfterSeconds = 0;
        round.StartClassic();
        var control = round.Playing.speedControl!;
        Assert.False(control.Node.ActiveSelf);

        round.Shoot(ContinueTests.Up(-1.2f));
        Assert.True(control.Node.ActiveInHierarchy, "no speed control while the turn runs");
        var seen = new List<int> { round.Runtime.Speed };
        // Even passes click the button and odd ones press the key, so both move through one shared
        // cycle: click to 2, key to 4, click to 8, key back to 1.
        for (int i = 0; i < 4; i++)
        {
            if (i % 2 == 0) round.Click(control.button!);
            else PressKey(round);
            seen.Add(round.Runtime.Speed);
        }
        Assert.Equal([1, 2, 4, 8, 1], seen);
        // Two more clicks leave the speed at 4, so the reset at the turn's end is a real change.
        round.Click(control.button!);
        round.Click(control.button!);
        Assert.Equal(4, round.Runtime.Speed);

        Assert.True(round.FinishTurn(), "the turn did not end");
        Assert.Equal(1, round.Runtime.Speed);
        Assert.False(control.Node.ActiveSelf);
        round.Shoot(ContinueTests.Up(0.9f));
        Assert.Equal(1, round.Runtime.Speed);
    }

    [Fact]
    public void A_turn_that_drags_on_speeds_up_by_itself_unless_the_player_chose_and_the_next_turn_starts_at_1x()
    {
        using var round = new Round();
        SpeedControl.AutoAfterSeconds = 1;
        // Many balls with much to hit: a turn that lasts.
        round.StartClassic(l => l.startBallCount = 40);
        round.Shoot(ContinueTests.Up(0.2f));
        // With a threshold of 1 second, 0.8 s is too early, 1.2 s has passed it once and gives 2x,
        // and 2.2 s has passed it twice and gives 4x.
        round.Seconds(0.8f);
        Assert.Equal(1, round.Runtime.Speed);
        round.Seconds(0.4f);
        Assert.True(round.Balls.turnStarted, "the turn ended too soon for this test");
        Assert.Equal(2, round.Runtime.Speed);
        round.Seconds(1);
        Assert.Equal(4, round.Runtime.Speed);

        Assert.True(round.FinishTurn(), "the turn did not end");
        Assert.Equal(1, round.Runtime.Speed);
        round.Shoot(ContinueTests.Up(-0.6f));
        Assert.True(round.Until(() => round.Balls.turnStarted, 5), "the second turn did not start");
        // Back to 1x, then the player's pick holds against the automatic one.
        Assert.Equal(1, round.Runtime.Speed);
        PressKey(round);
        // Long enough for two automatic steps, which took the first turn to 4x; staying at 2x
        // shows that the key press stopped them.
        round.Seconds(2.5f);
        Assert.Equal(2, round.Runtime.Speed);
    }

    [Fact]
    public void A_round_fast_forwarded_with_the_control_ends_with_the_figures_and_field_it_has_at_1x()
    {
        var played = ReplayTests.Recorded;
        var atOne = ReplayTests.Replay(played.Journal, r => r.Step(1 / 60f));
        // Cycle runs once before a frame, so a turn climbs 2, 4, 8 over three frames; the test for
        // less than 8 prevents a fourth call from wrapping to 1x.
        var fast = ReplayTests.Replay(played.Journal, r =>
        {
            // The control, at its fastest whenever a turn runs: every frame eight ticks.
            if (State_Playing.Current?.speedControl is { } c && c.Node.ActiveInHierarchy && r.Speed < 8) c.Cycle();
            r.Frame(1 / 60.0);
        });
        Assert.Equal(played.Outcome, atOne);
        Assert.Equal(atOne, fast);
    }
}
