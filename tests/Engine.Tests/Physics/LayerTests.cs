/*
 * Checks the layer collision matrix: which pairs of layers meet, and when a change to the matrix
 * or to a node's layer is felt. Pairs collide until SetLayerCollision turns them off, and the
 * setting holds for both orders of the pair. The scenes send balls at 5 or 10 units/s towards
 * boxes or each other, and the step counts are chosen so that passing through and bouncing back
 * end in clearly different places.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class LayerTests
{
    readonly Runtime runtime = new();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Balls_on_a_layer_meet_each_other_only_when_the_matrix_says_so(bool collide)
    {
        runtime.Physics.SetLayerCollision(Make.BallLayer, Make.BallLayer, collide);
        var left = Make.Ball(new Vector2(-1, 0), new Vector2(5, 0));
        var right = Make.Ball(new Vector2(1, 0), new Vector2(-5, 0));
        var log = left.Node.AddComponent<ContactLog>();

        runtime.Run(30);

        if (collide)
        {
            // The centres turn back near -0.1 and 0.1, after 0.9 of the 2.5 units of travel, and
            // end around -1.7 and 1.7. Without contact they would swap sides and end at 1.5 and
            // -1.5.
            Assert.True(left.Node.Position2D.X < -0.5f && right.Node.Position2D.X > 0.5f);
            Assert.Single(log.Enters);
        }
        else
        {
            Assert.True(left.Node.Position2D.X > 1f && right.Node.Position2D.X < -1f);
            Assert.Empty(log.Events);
        }
    }

    [Fact]
    public void A_ball_passes_a_block_whose_layer_it_ignores_and_hits_one_it_does_not()
    {
        runtime.Physics.SetLayerCollision(Make.BallLayer, 12, false);
        Make.Box(new Vector2(2, 0), Vector2.One, 12, "Ghost");
        Make.Box(new Vector2(5, 0), Vector2.One, Make.BlockLayer, "Solid");
        var ball = Make.Ball(Vector2.Zero, new Vector2(10, 0));
        var log = ball.Node.AddComponent<ContactLog>();

        runtime.Run(60);

        // On the way back from Solid the ball crosses Ghost a second time, so the log is searched
        // to its end for that name as well.
        Assert.Equal(new[] { "enter Solid" }, log.Events.Take(1));
        Assert.DoesNotContain(log.Events, e => e.Contains("Ghost"));
        Assert.True(ball.Velocity.X < 0);
    }

    [Fact]
    public void Changing_the_matrix_or_a_node_layer_takes_effect_at_the_next_step()
    {
        runtime.Physics.SetLayerCollision(Make.BallLayer, Make.BlockLayer, false);
        Make.Box(new Vector2(2, 0), Vector2.One, Make.BlockLayer, "First");
        var second = Make.Box(new Vector2(-2, 0), Vector2.One, 3, "Second");
        var ball = Make.Ball(Vector2.Zero, new Vector2(10, 0));

        runtime.Run(30);                                 // through First, which it ignores
        Assert.True(ball.Node.Position2D.X > 3);

        runtime.Physics.SetLayerCollision(Make.BallLayer, Make.BlockLayer, true);
        ball.Velocity = new Vector2(-10, 0);
        runtime.Run(20);                                 // back into First, which now stops it
        Assert.True(ball.Velocity.X > 0, $"velocity {ball.Velocity}");

        runtime.Physics.SetLayerCollision(Make.BallLayer, 3, false);
        // The ball is put back between the two boxes with a new velocity, since the previous leg
        // left it moving right, beyond First.
        ball.Node.Position2D = new Vector2(-0.5f, 0);
        ball.Velocity = new Vector2(-10, 0);
        runtime.Run(30);                                 // Second's layer is now ignored
        Assert.True(ball.Node.Position2D.X < -3, $"ball at {ball.Node.Position2D}");

        second.Node.Layer = Make.BlockLayer;
        ball.Node.Position2D = new Vector2(-0.5f, 0);
        ball.Velocity = new Vector2(-10, 0);
        // The ball meets Second at -1.4 after about six steps. Fifteen steps are few enough that
        // it does not get as far as First on the rebound, which would turn its velocity negative
        // again.
        runtime.Run(15);                                 // moved to a layer the ball collides with
        Assert.True(ball.Velocity.X > 0, $"velocity {ball.Velocity}");
    }

    [Fact]
    public void The_matrix_is_symmetric_and_checks_its_layers()
    {
        var physics = runtime.Physics;
        Assert.True(physics.CanCollide(4, 9));
        physics.SetLayerCollision(9, 4, false);
        Assert.False(physics.CanCollide(4, 9));
        // The mask has one bit per layer. Turning off the pair (9, 4) clears bit 9 in the mask of
        // layer 4 and leaves the other 31 set.
        Assert.Equal(~(1 << 9), physics.CollisionMaskOf(4));
        // Layers run from 0 to 31, one for each bit of the mask, so 32 and -1 lie just outside at
        // either end.
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.SetLayerCollision(32, 0, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.CanCollide(0, -1));
    }
}
