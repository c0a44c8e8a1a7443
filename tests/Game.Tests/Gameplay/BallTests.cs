/*
 * Covers the balls through a turn: launch speed, the timed launch, landing, an early end of the
 * turn and balls gained on the way. Apart from the plain speed calculation, the tests play real
 * shots through a Round and then read BallManager and PlayModel, or the messages recorded by
 * round.Listen. Those two classes hold static state, so a Round has to be started before its
 * values mean anything.
 */
using System.Numerics;
using Tiko.Content;
using Tiko.Gameplay;
using static Tiko.Tests.Gameplay.Round;

namespace Tiko.Tests.Gameplay;

public class BallTests
{
    const int E = -1, B = (int)BlockType.Ball;

    /// <summary>
    /// Each block short of 16 adds 5 percent: 15 blocks give 10 × 1.05 = 10.5, none gives 10 × 1.8
    /// = 18, and 16 or more leave the start speed as it is.
    /// </summary>
    [Theory]
    [InlineData(10, 12, 12f)]
    [InlineData(10, 15, 10.5f)]
    [InlineData(10, 16, 10f)]
    [InlineData(10, 40, 10f)]
    [InlineData(10, 0, 18f)]
    public void A_thin_field_speeds_the_balls_up(int start, int blocks, float speed) =>
        Assert.Equal(speed, BallManager.Speed(start, blocks), 4);

    [Fact]
    public void Balls_leave_one_by_one_every_tenth_of_a_second_at_the_launch_speed()
    {
        using var round = new Round();
        round.Start(Pattern(Row(90, 90, 90, 90, E, E, E), Row(90, 90, 90, 90, 90, 90, 90), Row(E, 90, E, E, E, E, E)), balls: 5);
        GlobalConfig.Difficulty.startBallSpeed = 10;
        var listen = round.Listen();
        var at = round.ToScreen(new Vector2(2, 0));
        round.Input.Press(at).Move(at).Move(at).Release();
        round.Frames(5);
        float shot = listen.Of(Messages.Type.TurnStarted).Single().Time;
        var counts = listen.Of(Messages.Type.BallCount).ToList();
        // The first ball also waits 0.1 s after the shot, so the fifth leaves at 0.5 s and this
        // wait just covers it.
        round.Seconds(0.55f);
        counts = listen.Of(Messages.Type.BallCount).ToList();
        Assert.Equal(new[] { 4, 3, 2, 1, 0 }, counts.Select(c => (int)c.Value!));
        for (int i = 0; i < 5; i++) Assert.InRange(counts[i].Time - shot, 0.1f * (i + 1) - 0.02f, 0.1f * (i + 1) + 0.02f);
        // 12 blocks: 10 × (1 + 4 × 0.05).
        Assert.Equal(12f, BallManager.LaunchSpeed, 3);
    }

    [Fact]
    public void The_next_launch_point_is_where_the_first_ball_landed()
    {
        using var round = new Round();
        round.Start(Pattern(Row(E, E, E, E, E, E, 90)), balls: 4);
        round.Shoot(new Vector2(-2.2f, -2));
        Assert.True(round.FinishTurn());
        var main = BallManager.mainBall!;
        Assert.Same(BallManager.balls[0], main);
        float x = BallManager.SpawnPoint.X;
        Assert.NotEqual(0, x);
        Assert.Equal(x, main.Node.Position.X, 3);
        // Balls that land later still have to reach the new launch point, and the exact comparison
        // below holds only once they have arrived.
        round.Seconds(0.4f);
        Assert.All(BallManager.balls, b => Assert.Equal(BallManager.SpawnPoint, b.Node.LocalPosition));
    }

    [Fact]
    public void Ending_a_turn_during_the_launch_keeps_the_rest_home_and_sends_the_flying_ones_down()
    {
        using var round = new Round();
        round.Start(Pattern(Row(90, 90, 90, 90, 90, 90, 90)), balls: 10);
        var start = BallManager.SpawnPoint;
        round.Shoot(new Vector2(0.3f, 2), holdFrames: 1);
        // At one ball per 0.1 s about two are out by now; the range of 1 to 5 below leaves room
        // for the frames the click takes.
        round.Seconds(0.25f);
        round.Click(round.Playing.endTurnButton!);
        int flying = BallManager.balls.Count(b => b.Velocity.LengthSquared() > 0.05f);
        Assert.InRange(flying, 1, 5);
        Assert.All(BallManager.balls.Where(b => b.Velocity.LengthSquared() > 0.05f), b => Assert.True(b.Velocity.Y < 0));
        Assert.Equal(10 - flying, BallManager.balls.Count(b => b.Node.LocalPosition == start));
        Assert.True(round.FinishTurn(10));
    }

    [Fact]
    public void A_ball_block_passed_through_adds_a_ball_that_stays_for_later_turns()
    {
        using var round = new Round();
        round.Start(Pattern(Row(E, E, E, E, E, E, 90), Row(E, E, E, B, E, E, E)));
        round.Shoot(new Vector2(0, 4));
        Assert.True(round.FinishTurn());
        // totalBalls counts only the collected ball, while the list holds it together with the one
        // the round began with.
        Assert.Equal(1, PlayModel.result.totalBalls);
        Assert.Equal(2, BallManager.balls.Count);
    }
}
