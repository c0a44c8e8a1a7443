/*
 * Plays small physics scenes and checks how a Body and its Node drive each other: switching off,
 * teleporting, sleeping, kinematic moves, parents, scale and repeatability. A test builds its
 * scene with the Make helpers, advances it with runtime.Run(n) or runtime.Step, then compares
 * positions and velocities with values worked out by hand. Run advances 1/60 s per step, so a ball
 * at 3 units/s covers 0.5 in Run(10). Xunit builds a new instance of the class for each test case,
 * so the runtime field starts fresh and nothing carries over between cases.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class BodyTests
{
    readonly Runtime runtime = new();

    public enum Switch { BlockCollider, BlockNode, BallCollider }

    [Theory]
    [InlineData(Switch.BlockCollider)]
    [InlineData(Switch.BlockNode)]
    [InlineData(Switch.BallCollider)]
    public void A_switched_off_collider_or_node_lets_the_ball_through_and_collides_again_when_back(Switch what)
    {
        var block = Make.Box(new Vector2(2, 0), Vector2.One, Make.BlockLayer, "Block");
        var ball = Make.Ball(Vector2.Zero, new Vector2(10, 0));
        // Switches the chosen part both ways, so the same scene is played first with it off and
        // then with it on.
        void Set(bool on)
        {
            switch (what)
            {
                case Switch.BlockCollider: block.Enabled = on; break;
                case Switch.BlockNode: block.Node.SetActive(on); break;
                case Switch.BallCollider: ball.Node.GetComponent<CircleCollider>()!.Enabled = on; break;
            }
        }

        Set(false);
        runtime.Run(30);
        // Thirty steps at 10 units/s carry the ball 5 units, past the block's far face at 2.5.
        Assert.True(ball.Node.Position2D.X > 4, $"passed: {ball.Node.Position2D}");
        // When only the ball's collider is off, the block is still in the world and a point query
        // would rightly find it, so that case is left out.
        if (what != Switch.BallCollider) Assert.Null(runtime.Physics.OverlapPoint(new Vector2(2, 0)));

        Set(true);
        ball.Velocity = new Vector2(-10, 0);
        // From x = 5 the ball meets the face after 2.4 units, about 15 steps, which leaves a few
        // steps for the rebound to show.
        runtime.Run(20);
        Assert.True(ball.Velocity.X > 0, $"bounced back: {ball.Velocity}");
    }

    [Fact]
    public void A_deactivated_body_stands_still_and_resumes_with_its_velocity()
    {
        var ball = Make.Ball(Vector2.Zero, new Vector2(3, 0));
        runtime.Run(10);
        var at = ball.Node.Position2D;

        ball.Node.SetActive(false);
        runtime.Run(30);
        Assert.Equal(at, ball.Node.Position2D);

        ball.Node.SetActive(true);
        runtime.Run(10);
        Assert.Equal(at.X + 0.5f, ball.Node.Position2D.X, 3);
        Assert.Equal(new Vector2(3, 0), ball.Velocity);
    }

    [Fact]
    public void Moving_the_node_teleports_the_body_and_sleep_stops_it()
    {
        var ball = Make.Ball(Vector2.Zero, new Vector2(6, 0));
        runtime.Run(10);

        // Writing the node's position moves the body but keeps its velocity: the next step adds
        // 6/60 = 0.1, giving -2.9.
        ball.Node.Position2D = new Vector2(-3, 2);
        runtime.Step(1f / 60f);
        Assert.Equal(-2.9f, ball.Node.Position2D.X, 3);
        Assert.Equal(2f, ball.Node.Position2D.Y, 3);

        ball.Sleep();
        Assert.False(ball.IsAwake);
        runtime.Run(10);
        Assert.Equal(-2.9f, ball.Node.Position2D.X, 3);
        Assert.Equal(Vector2.Zero, ball.Velocity);
    }

    [Fact]
    public void A_kinematic_move_lands_on_its_target_and_pushes_what_is_in_the_way()
    {
        var paddleNode = Node.Create("Paddle");
        paddleNode.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 2);
        var paddle = paddleNode.AddComponent<Body>();
        paddle.Type = BodyType.Kinematic;
        var ball = Make.Ball(new Vector2(1, 0), Vector2.Zero);
        var log = ball.Node.AddComponent<ContactLog>();

        for (int i = 1; i <= 30; i++)
        {
            // Each call asks for a spot 0.1 further on, to be reached by the end of the next step.
            // The target must be set again before every step, since the move does not leave the
            // paddle with a velocity.
            paddle.MovePosition(new Vector2(0.1f * i, 0));
            runtime.Step(1f / 60f);
            Assert.Equal(0.1f * i, paddleNode.Position2D.X, 4);
        }

        Assert.Equal(Vector2.Zero, paddle.Velocity);
        Assert.Equal(new[] { "enter Paddle" }, log.Events.Take(1));
        // The paddle advances 0.1 per step, which is 6 units/s, so a ball at rest must leave with
        // a speed of that order.
        Assert.True(ball.Velocity.X > 5, $"pushed: {ball.Velocity}");
    }

    [Fact]
    public void A_body_under_a_moved_and_turned_parent_moves_in_world_space_and_writes_local_space()
    {
        var parent = Node.Create("Field");
        parent.LocalPosition = new Vector3(10, 5, 0);
        parent.LocalRotation = 90;
        // The velocity is given in world space, so the parent's quarter turn does not redirect it.
        var ball = Make.Ball(Vector2.Zero, new Vector2(6, 0), parent: parent);
        ball.Node.LocalPosition = new Vector3(1, 0, 2);

        runtime.Run(30);

        // Local (1, 0) under the parent is world (10, 6); the ball moves 3 units along world x.
        Assert.Equal(13f, ball.Node.Position2D.X, 3);
        Assert.Equal(6f, ball.Node.Position2D.Y, 3);
        Assert.Equal(1f, ball.Node.LocalPosition.X, 3);
        // The world offset from the parent is (3, 1); undoing the 90 degree turn gives local (1,
        // -3). The depth of 2 must survive the write-back.
        Assert.Equal(-3f, ball.Node.LocalPosition.Y, 3);
        Assert.Equal(2f, ball.Node.LocalPosition.Z);
    }

    [Fact]
    public void A_circle_follows_its_node_scale()
    {
        Make.Box(new Vector2(3, 0), new Vector2(1, 4), 0, "Wall");
        var ball = Make.Ball(Vector2.Zero, new Vector2(10, 0), radius: 0.5f);
        ball.Node.LocalScale = new Vector2(0.2f, 0.2f);   // a ball 0.1 in radius, as a resource with scale would give
        var log = ball.Node.AddComponent<ContactLog>();

        runtime.Run(30);

        var hit = log.Enters[0];
        // Rounding to one decimal lets the contact's X lie within about 0.05 of 2.49; the next
        // check narrows that range.
        Assert.Equal(0.1f, Vector2.Distance(hit.GetPoint(0), new Vector2(2.5f - 0.01f, hit.GetPoint(0).Y)) + 0.1f, 1);
        Assert.InRange(hit.GetPoint(0).X, 2.48f, 2.51f);
        Assert.Equal(-10f, ball.Velocity.X, 2);

        // A scale change rebuilds the shape: the same ball now reaches the wall with a radius of 0.5.
        ball.Node.LocalScale = Vector2.One;
        ball.Node.Position2D = Vector2.Zero;
        ball.Velocity = new Vector2(10, 0);
        float? xAtHit = null;
        // Only the first hit is kept, so a later contact cannot overwrite the position.
        log.OnEnter = _ => xAtHit ??= ball.Node.Position2D.X;
        runtime.Run(30);
        // The centre turns at 2.5 - 0.5 = 2.0. The handler runs after the step, when the ball may
        // already have travelled back by up to 10/60, about 0.17.
        Assert.InRange(xAtHit!.Value, 1.8f, 2.0f);
    }

    [Fact]
    public void The_same_scene_run_twice_gives_the_same_positions()
    {
        // Being static, the local function cannot reach the fixture's runtime, so each call must
        // build its own world from nothing.
        static List<Vector2> Run()
        {
            var runtime = new Runtime();
            runtime.Physics.SetLayerCollision(Make.BallLayer, Make.BallLayer, false);
            Make.Walls();
            Make.Blocks();
            var balls = Enumerable.Range(0, 30)
                .Select(i => Make.Ball(new Vector2(0.2f, -5.3f), Vector2.Normalize(new Vector2(0.3f + 0.02f * i, 1)) * 17f))
                .ToList();
            runtime.Run(600);
            return balls.Select(b => b.Node.Position2D).ToList();
        }

        var first = Run();
        var second = Run();
        // The comparison is exact, without tolerance: a difference in the last bit of one
        // coordinate fails it.
        Assert.Equal(first, second);
        // The balls start from one point, so without this check a world where nothing moved would
        // also pass as repeatable.
        Assert.True(first.Distinct().Count() > 20, "the balls went their own ways");
    }
}
