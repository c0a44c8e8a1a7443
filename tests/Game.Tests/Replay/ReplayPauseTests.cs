/*
 * Opens the shared recorded journal on the playing screen, pauses it in mid-turn through the real
 * buttons, and checks that six seconds change neither tick, field nor figures. The popup is then
 * left by its close or its resume button, and the replay must run on to the recorded outcome.
 */
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Replay;
using Tiko.Shell;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Replay;

public sealed class ReplayPauseTests
{
    [Theory]
    [InlineData("close")]
    [InlineData("resume")]
    public void The_pause_holds_a_replay_where_it_is_and_it_goes_on_to_the_recorded_end(string way)
    {
        var (played, journal) = ReplayTests.Recorded;
        using var round = new Round();
        RoundReplay.Open(Journal.Parse(journal));
        round.Frames(2);
        // Paused in the middle of a later turn, with balls in the air.
        Assert.True(round.Until(() => PlayModel.result.totalTurn >= 2 && round.Balls.turnStarted
                                      && BallManager.balls.Any(b => b.Velocity.LengthSquared() > 1), 120), "the replay never reached a running turn");
        round.Click(round.Playing.pauseButton!);
        var settings = round.WaitPopup<Popup_Settings>();
        int tick = RoundJournal.Tick;
        string field = RoundReplay.FieldDigest();
        var figures = ReplayTests.Now();

        round.Seconds(6);
        Assert.Equal(tick, RoundJournal.Tick);
        Assert.Equal(field, RoundReplay.FieldDigest());
        Assert.Equal(figures, ReplayTests.Now());
        Assert.False(RoundReplay.Finished);

        round.Click(way == "close" ? settings.closeButton! : settings.resumeButton!);
        round.Frames(10);
        // This can only differ because the pause was taken with balls moving; a field at rest
        // could give the same digest after ten frames.
        Assert.NotEqual(field, RoundReplay.FieldDigest());
        // Leaving the popup by either button must give the clock its normal rate back.
        Assert.Equal(1, round.Runtime.Clock.TimeScale);
        Assert.True(round.Until(() => RoundReplay.Finished, 120), "the replay did not finish after the pause");
        Assert.Equal(played, ReplayTests.Now());
    }
}
