/*
 * Checks that the physics step turns fast balls back at walls, blocks and the field's edge instead
 * of letting them jump through. Each test sets up its bodies with Make, then steps its Runtime at
 * 60 frames a second. Positions are checked after every frame, because a ball that slipped through
 * could be back on the right side by the end.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TunnellingTests
{
    readonly Runtime runtime = new();

    [Theory]
    [InlineData(1f, 0f)]      // a unit block
    [InlineData(0.1f, 0f)]    // a wall thinner than one step of the ball (0.5 at 30 units/s), and
    [InlineData(0.1f, 0.4f)]  // no step ends overlapping it: only a sweep finds it
    public void A_fast_ball_bounces_off_a_wall_instead_of_passing(float thickness, float climb)
    {
        Make.Box(new Vector2(2, 0), new Vector2(thickness, 4), 0, "Wall");
        var ball = Make.Ball(new Vector2(-1.2f, 0.3f), new Vector2(30, climb));
        float face = 2 - thickness / 2;

        // Thirty frames are 15 units of travel: about 3 to the wall and the rest back, so the ball
        // must end up moving left at almost full speed.
        for (int frame = 0; frame < 30; frame++)
        {
            runtime.Step(1f / 60f);
            Assert.True(ball.Node.Position2D.X < face - 0.08f, $"frame {frame}: ball at {ball.Node.Position2D}");
        }
        Assert.True(ball.Velocity.X < -29f, $"velocity {ball.Velocity}");
    }

    [Theory]
    [InlineData(0.3f, 1f)]
    [InlineData(1f, 0.05f)]
    [InlineData(-0.6f, 1f)]
    public void Fast_balls_never_enter_a_block_or_leave_the_field(float dx, float dy)
    {
        // Balls ignore one another, so only walls and blocks can turn them.
        runtime.Physics.SetLayerCollision(Make.BallLayer, Make.BallLayer, false);
        Make.Walls();
        Make.Blocks();
        var balls = Enumerable.Range(0, 10)
            .Select(i => Make.Ball(new Vector2(-3 + 0.6f * i, -5.3f), Vector2.Normalize(new Vector2(dx, dy + 0.01f * i)) * 30f))
            .ToList();

        for (int frame = 0; frame < 1200; frame++)
        {
            runtime.Step(1f / 60f);
            foreach (var ball in balls)
            {
                var p = ball.Node.Position2D;
                Assert.InRange(p.X, -3.5f, 3.5f);
                Assert.InRange(p.Y, -5.5f, 5.5f);
                // The mask takes one bit per layer, hence the shift of the layer's index.
                Assert.Null(runtime.Physics.OverlapPoint(p, 1 << Make.BlockLayer));
            }
        }
    }
}
