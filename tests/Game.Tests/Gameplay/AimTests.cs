/*
 * Checks how a scripted press, drag and release becomes an aim, a preview and a shot, or is
 * refused. The tests take a fresh round from Ready, queue pointer steps on round.Input, advance
 * with round.Frames and then read the controller's flags, direction and preview. The queue plays
 * one step per frame, so the number of frames run decides which step has been seen. Aim points are
 * given in world units and turned into screen points with ToScreen.
 */
using System.Numerics;
using Tiko.Gameplay;
using static Tiko.Tests.Gameplay.Round;

namespace Tiko.Tests.Gameplay;

public class AimTests
{
    const int E = -1;

    static Round Ready()
    {
        var round = new Round();
        round.Start(Pattern(Row(E, E, E, 50, E, E, E)), balls: 3);
        return round;
    }

    [Fact]
    public void A_press_takes_two_frames_before_the_aim_follows_and_the_shot_leaves_after_the_release()
    {
        using var round = Ready();
        var c = round.Controller;
        var at = round.ToScreen(new Vector2(1.5f, 1));
        // Four steps are queued: frame 1 takes the press, frames 2 and 3 the moves, frame 4 the
        // release, and the shot starts only on frame 5.
        round.Input.Press(at).Move(at).Move(at).Release();
        round.Frames(1);
        Assert.True(c.isDown);
        Assert.False(c.isHold);
        round.Frames(1);
        Assert.True(c.isHold);
        Assert.Equal(new Vector3(0, -1, 0), c.direction);
        Assert.False(c.PreviewShown);
        round.Frames(1);
        Assert.True(c.PreviewShown);
        Assert.True(c.direction.X > 0.2f);
        round.Frames(1);
        Assert.True(c.isUp);
        Assert.False(round.Balls.turnStarted);
        round.Frames(1);
        Assert.True(c.isShooting);
        Assert.True(round.Balls.turnStarted);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Aiming_at_83_degrees_or_more_keeps_the_last_direction_and_the_arrow(int side)
    {
        using var round = Ready();
        var c = round.Controller;
        var spawn = new Vector2(BallManager.SpawnPoint.X, BallManager.SpawnPoint.Y);
        // One unit sideways and two up is about 27 degrees from straight up, well inside the limit
        // of 83.
        var valid = round.ToScreen(spawn + new Vector2(side * 1f, 2));
        // 85 degrees from straight up, still on the aiming surface.
        var steep = round.ToScreen(spawn + 3f * new Vector2(side * MathF.Sin(85 * MathF.PI / 180), MathF.Cos(85 * MathF.PI / 180)));
        round.Input.Press(valid).Move(valid).Move(valid);
        round.Frames(3);
        var kept = c.direction;
        Assert.True(c.PreviewShown);
        // Both moves must leave the direction exactly as it was; clamping it to the limit would
        // fail the comparison with kept.
        round.Input.Move(steep).Move(steep);
        round.Frames(2);
        Assert.Equal(kept, c.direction);
        Assert.True(c.PreviewShown);
        Assert.True(MathF.Abs(PlayerController.SignedAngleFromUp(c.direction.X, c.direction.Y)) < 83);
    }

    [Fact]
    public void A_drag_ending_near_the_launch_point_cancels_the_shot()
    {
        using var round = Ready();
        var c = round.Controller;
        var spawn = new Vector2(BallManager.SpawnPoint.X, BallManager.SpawnPoint.Y);
        var far = round.ToScreen(spawn + new Vector2(0.5f, 3));
        var near = round.ToScreen(spawn + new Vector2(0.1f, 0.3f));
        // The drag passes through far first, so a real aim exists before the two moves to near,
        // about 0.32 units from the launch point, take it back.
        round.Input.Press(far).Move(far).Move(far).Move(near).Move(near).Release();
        // Six steps are queued; the two extra frames cover the one-frame delay between a release
        // and its shot.
        round.Frames(8);
        Assert.False(c.PreviewShown);
        Assert.False(c.isShooting);
        Assert.False(round.Balls.turnStarted);
        Assert.All(BallManager.balls, b => Assert.Equal(Vector2.Zero, b.Velocity));
    }

    [Fact]
    public void A_press_on_a_button_of_the_screen_is_not_a_shot()
    {
        using var round = Ready();
        var button = round.Playing.abilityButton!;
        var at = button.Node.GetComponent<Engine.UI.LayoutRect>()!.ScreenRect.Center;
        round.Input.Press(at).Move(at);
        round.Frames(2);
        Assert.False(round.Controller.isDown);
        round.Input.Release();
        round.Frames(2);
        Assert.False(round.Balls.turnStarted);
    }

    [Fact]
    public void No_second_shot_starts_before_the_turn_has_ended()
    {
        using var round = Ready();
        var listen = round.Listen();
        round.Shoot(new Vector2(2, 1));
        Assert.True(round.Controller.isShooting);
        // This whole gesture falls into the first turn, so it must not even set isDown, and only
        // one TurnStarted may be recorded by the end.
        round.Shoot(new Vector2(-2, 1));
        Assert.False(round.Controller.isDown);
        Assert.True(round.FinishTurn());
        Assert.Single(listen.Of(Messages.Type.TurnStarted));
        Assert.False(round.Controller.isShooting);
    }

    [Fact]
    public void The_preview_ends_at_a_ghost_ball_on_the_first_contact_and_rebounds_five_units()
    {
        using var round = Ready();
        var c = round.Controller;
        var block = BlockAt<BlockValue>(0, 5);
        var at = round.ToScreen(block.Node.Position2D);
        round.Input.Press(at).Move(at).Move(at);
        round.Frames(3);
        var ghost = c.previewBall!.Position2D;
        // The ghost ball touches the block's lower face from below.
        Assert.Equal(block.Node.Position2D.Y - 0.45f - c.ballRadius, ghost.Y, 2);
        Assert.Equal(ghost, c.previewLine!.To);
        // Only the reflected segment is 5 long; the way from the launch point up to the ghost ball
        // is not part of it.
        Assert.Equal(5f, Vector2.Distance(c.previewReflect!.From, c.previewReflect.To), 3);
        Assert.True(c.previewReflect.To.Y < ghost.Y);   // back down
        round.Input.Release();
        round.Frames(2);
    }
}
