/*
 * Checks what a bounce does to a ball's speed and position, from one impact inside a single step
 * to a hundred seconds in a walled field of blocks. The constructor turns off ball against ball
 * contacts before each case, and the tests then build their scenes with Make and step the runtime.
 * Expected positions follow from the face of the wall less the ball's radius, with a small
 * allowance for the skin around boxes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class BounceTests
{
    readonly Runtime runtime = new();

    public BounceTests() => runtime.Physics.SetLayerCollision(Make.BallLayer, Make.BallLayer, false);

    [Theory]
    [InlineData(0.45f, 1f)]    // an ordinary shot
    [InlineData(1f, 0.03f)]    // nearly flat: grazes the faces of blocks
    [InlineData(0.02f, 1f)]    // nearly straight up
    [InlineData(-1f, 1f)]      // into the corners between blocks
    public void A_ball_keeps_its_speed_over_hundreds_of_bounces(float dx, float dy)
    {
        Make.Walls();
        Make.Blocks();
        var ball = Make.Ball(new Vector2(0.2f, -5.3f), Vector2.Normalize(new Vector2(dx, dy)) * 17f);
        var log = ball.Node.AddComponent<ContactLog>();

        float worst = 0;
        // 6000 steps are 100 s, or 1700 units of travel at speed 17. Speed and bounds are checked
        // after every step, so a brief escape or a passing change of speed is caught too.
        for (int frame = 0; frame < 6000; frame++)
        {
            runtime.Step(1f / 60f);
            worst = MathF.Max(worst, MathF.Abs(ball.Velocity.Length() - 17f) / 17f);
            var p = ball.Node.Position2D;
            Assert.InRange(p.X, -3.5f, 3.5f);
            Assert.InRange(p.Y, -5.5f, 5.5f);
        }

        // Guards against an empty pass: a ball that met nothing would keep its speed as well.
        Assert.True(log.Enters.Count >= 250, $"only {log.Enters.Count} bounces");
        Assert.True(worst < 0.01f, $"speed drifted by {worst:P2}");
    }

    [Theory]
    [InlineData(0f, true)]   // the default: even a slow approach bounces
    [InlineData(1f, false)]  // Aether's own rule: approaches under 1 unit/s stick
    public void A_grazing_approach_bounces_unless_the_threshold_forbids_it(float threshold, bool bounces)
    {
        runtime.Physics.BounceThreshold = threshold;
        Make.Box(new Vector2(0, -6), new Vector2(20, 1), 0, "Floor");
        // The ball's underside starts 0.05 above the floor's top at -5.5, and at 0.5 units/s it
        // lands after about six steps.
        var ball = Make.Ball(new Vector2(-4, -5.35f), new Vector2(17f, -0.5f));
        ball.Node.GetComponent<CircleCollider>()!.Restitution = 1;

        runtime.Run(30);

        if (bounces)
        {
            Assert.Equal(0.5f, ball.Velocity.Y, 2);
            Assert.Equal(new Vector2(17f, 0.5f).Length(), ball.Velocity.Length(), 3);
        }
        else
        {
            Assert.Equal(0f, ball.Velocity.Y, 3);
        }
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    [InlineData(0.85f)]
    public void A_bounce_inside_a_step_carries_the_ball_back_by_the_rest_of_the_step(float impactAt)
    {
        const float speed = 12f, dt = 1f / 60f, radius = 0.1f;
        Make.Box(new Vector2(3, 0), new Vector2(1, 4), 0, "Wall");
        float turn = 2.5f - radius;                        // where the centre turns back
        // Puts the impact at the given fraction of the step. With impactAt 0.2 a step covers 0.2
        // units, so the ball starts at 2.36, turns at 2.4 and should end at 2.4 - 0.8 * 0.2 =
        // 2.24.
        float start = turn - impactAt * speed * dt;
        var ball = Make.Ball(new Vector2(start, 0.3f), new Vector2(speed, 0), radius);

        runtime.Step(dt);

        // Within the 0.01 skin Aether keeps around boxes.
        float expected = turn - (1 - impactAt) * speed * dt;
        Assert.InRange(ball.Node.Position2D.X, expected - 0.011f, expected + 0.011f);
        Assert.Equal(-speed, ball.Velocity.X, 3);
        Assert.Equal(0.3f, ball.Node.Position2D.Y, 4);
    }

    [Fact]
    public void Without_restitution_a_ball_stops_at_the_wall_and_speed_is_not_restored()
    {
        Make.Box(new Vector2(3, 0), new Vector2(1, 10), 0, "Wall");
        var ball = Make.Ball(Vector2.Zero, new Vector2(10, 0));
        // Replaces the restitution of 1 that Make.Ball sets. The ball should then rest with its
        // centre near 2.5 - 0.1 = 2.4.
        ball.Node.GetComponent<CircleCollider>()!.Restitution = 0;

        runtime.Run(60);

        Assert.True(ball.Velocity.Length() < 0.1f, $"velocity {ball.Velocity}");
        Assert.InRange(ball.Node.Position2D.X, 2.3f, 2.5f);
    }
}
