/*
 * Checks that the pause card freezes a round and that each way out of it leaves the round in the
 * right state. InFlight supplies a turn with balls moving and others yet to leave, so a freeze
 * that missed either would show. The tests pause through the real button, then compare the clock,
 * ball positions and block health, or follow the leave question to its answer. Ball and block
 * lists are static on their managers, while clock and popups are reached through the Round.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Tiko.Gameplay;
using Tiko.Shell;
using Tiko.Tests.Gameplay;
using static Tiko.Tests.Gameplay.Round;

namespace Tiko.Tests.Settings;

public class PauseTests
{
    const int E = -1;

    /// <summary>A round with a turn under way: many balls, some in flight, some still waiting to leave.</summary>
    static Round InFlight()
    {
        var round = new Round();
        round.Start(Pattern(Row(30, 30, E, 30, E, 30, 30), Row(E, E, E, E, E, E, E)), balls: 12);
        round.Shoot(new Vector2(-1.5f, 3));
        round.Frames(20);
        Assert.True(round.Balls.turnStarted);
        return round;
    }

    static List<Vector3> Positions(Round round) => BallManager.balls.Select(b => b.Node.Position).ToList();

    [Theory]
    [InlineData("close")]
    [InlineData("resume")]
    [InlineData("back key")]
    public void The_pause_stops_game_time_and_the_balls_and_closing_it_goes_on_from_there(string way)
    {
        using var round = InFlight();
        var field = round.Field;
        // Only BlockValue has health to add; any other block counts as 0. A hit during the pause
        // would lower the sum.
        int health = BlockManager.blocks.Sum(b => b is BlockValue v ? v.Health : 0);

        round.Click(round.Playing.pauseButton!);
        var settings = round.WaitPopup<Popup_Settings>();
        Assert.True(settings.resumeButton!.Node.ActiveSelf);
        Assert.Equal(0, round.Runtime.Clock.TimeScale);

        // Read once the time scale is 0, so the three seconds that follow must leave it exactly
        // equal, with no tolerance.
        float time = round.Runtime.Clock.Time;
        var positions = Positions(round);
        // Balls still waiting to leave would raise this count if launching went on during the
        // pause.
        int launched = BallManager.balls.Count;
        round.Seconds(3);
        Assert.Equal(time, round.Runtime.Clock.Time);
        Assert.Equal(positions, Positions(round));
        Assert.Equal(launched, BallManager.balls.Count);
        Assert.Equal(health, BlockManager.blocks.Sum(b => b is BlockValue v ? v.Health : 0));
        // The card itself moved in on real time.
        Assert.Equal(1, settings.Node.Find("Panel")!.GetComponent<CanvasGroup>()!.Alpha, 3);

        // All three ways must end in the same state, so the checks after the switch are shared.
        // The key is sent as input and gets three frames to take effect.
        switch (way)
        {
            case "close": round.Click(settings.closeButton!); break;
            case "resume": round.Click(settings.resumeButton); break;
            default: round.Input.Key(Key.Escape); round.Frames(3); break;
        }
        Assert.Equal(1, round.Runtime.Clock.TimeScale);
        Assert.True(round.Runtime.Clock.Time > time);
        // More balls may have left since the card closed, so only as many as were recorded are
        // compared; otherwise a longer list alone would make the two differ.
        Assert.NotEqual(positions, Positions(round).Take(positions.Count).ToList());
        Assert.True(round.Balls.turnStarted);
        Assert.True(round.FinishTurn(), "the turn never ended after the pause");
        Assert.Null(round.Game.CurrentPopup);
    }

    [Fact]
    public void Pausing_under_the_slowed_hint_gives_back_the_slowed_time_scale()
    {
        using var round = InFlight();
        // Set by hand in place of the hint. Closing the card must restore the scale found when it
        // opened, so a fixed return to 1 would fail here.
        round.Runtime.Clock.TimeScale = 0.005f;
        round.Click(round.Playing.pauseButton!);
        var settings = round.WaitPopup<Popup_Settings>();
        Assert.Equal(0, round.Runtime.Clock.TimeScale);
        round.Click(settings.closeButton!);
        Assert.Equal(0.005f, round.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void A_tap_on_the_paused_field_aims_nothing()
    {
        using var round = new Round();
        round.Start(Pattern(Row(30, 30, E, 30, E, 30, 30)), balls: 3);
        round.Click(round.Playing.pauseButton!);
        round.WaitPopup<Popup_Settings>();
        // Aims and holds for ten frames, which gives a preview the time to appear if the paused
        // field still took input.
        round.Shoot(new Vector2(0, 2), holdFrames: 10);
        Assert.False(round.Balls.turnStarted);
        Assert.False(round.Controller.PreviewShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pause_card_leaves_the_round_with_the_mouse_through_the_leave_question(bool confirm)
    {
        using var round = InFlight();
        var playing = round.Playing;
        round.Click(playing.pauseButton!);
        var settings = round.WaitPopup<Popup_Settings>();
        Assert.True(settings.leaveButton!.Node.ActiveInHierarchy);

        round.Click(settings.leaveButton);
        var question = round.WaitPopup<Popup_Confirm>();
        // The question takes the card's place, and with the card gone time runs again at 1 before
        // any answer is given.
        Assert.Equal(1, round.Runtime.Clock.TimeScale);
        Assert.True(settings.IsDestroyed);
        round.Click(confirm ? question.okButton! : question.cancelButton!);
        round.Seconds(2);

        // Leaving may show as a destroyed state or as one that is over. After a cancel neither may
        // hold, and the same playing state must still be the current one.
        Assert.Equal(confirm, playing.IsDestroyed || playing.IsOver);
        if (!confirm) Assert.Same(playing, round.Playing);
    }

    [Fact]
    public void The_settings_card_outside_a_round_has_no_leave_button()
    {
        using var round = new Round();
        // No round has been started, so there is no pause button to click and the card is opened
        // directly.
        var settings = round.Game.OpenPopup<Popup_Settings>()!;
        round.Seconds(0.7f);
        Assert.False(settings.leaveButton!.Node.ActiveInHierarchy);
        Assert.False(settings.resumeButton!.Node.ActiveInHierarchy);
    }
}
