/*
 * Checks which contact messages reach which components, what they carry and when they are
 * delivered. ContactLog components record the messages, and their OnEnter hook lets a test act
 * from inside a handler. The step solves the bounces first and delivers messages afterwards, so
 * handlers see velocities that have already changed and may destroy, disable or create things.
 * Both sides of a contact are told, each from its own point of view.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ContactTests
{
    readonly Runtime runtime = new();

    /// <summary>
    /// The default tolerance of 0.02 leaves room for contact points that lie slightly off the exact
    /// face.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.02f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_collision_reaches_both_sides_with_point_normal_and_relative_velocity()
    {
        var floor = Make.Box(new Vector2(0, -2), new Vector2(4, 1), 0, "Floor");
        var floorLog = floor.Node.AddComponent<ContactLog>();
        var ball = Make.Ball(new Vector2(0.5f, 0), new Vector2(0, -10));
        var ballLog = ball.Node.AddComponent<ContactLog>();

        runtime.Run(20);

        // The ball's centre reaches -1.4 after about nine steps, so one landing and the departure
        // after it fit into the 20 steps.
        var hit = Assert.Single(ballLog.Enters);
        Assert.Same(floor, hit.Other);
        Assert.Same(ball, hit.Body);
        // The floor has a collider but no Body, so the other body is null while Other still names
        // the collider.
        Assert.Null(hit.OtherBody);
        Assert.True(hit.PointCount >= 1);
        Near(new Vector2(0.5f, -1.5f), hit.GetPoint(0));
        // The normal points from the other collider towards the receiver: up for the ball, down
        // for the floor.
        Near(new Vector2(0, 1), hit.Normal, 0.001f);
        // This is the receiver's velocity minus the other's, taken before the bounce. The ball
        // reads (0, -10) and the floor (0, 10).
        Near(new Vector2(0, -10), hit.RelativeVelocity, 0.01f);

        var seen = Assert.Single(floorLog.Enters);
        Assert.Same(ball.Node.GetComponent<CircleCollider>(), seen.Other);
        Near(new Vector2(0, -1), seen.Normal, 0.001f);
        Near(new Vector2(0, 10), seen.RelativeVelocity, 0.01f);
        Near(hit.GetPoint(0), seen.GetPoint(0), 0.0001f);

        Assert.Equal(new[] { "enter Ball", "exit Ball" }, floorLog.Events);
        var exit = Assert.Single(ballLog.Exits);
        // An exit has no points left, so Point must be null here.
        Assert.Equal(0, exit.PointCount);
        Assert.Null(exit.Point);
        // The enter collision was stored during the run and must still be readable now, with its
        // points intact.
        Assert.Equal(hit.GetPoint(0), hit.Point);
    }

    [Fact]
    public void A_trigger_reports_overlaps_to_both_sides_and_does_not_push()
    {
        var gate = Make.Box(new Vector2(2, 0), Vector2.One, Make.BlockLayer, "Gate");
        gate.IsTrigger = true;
        var gateLog = gate.Node.AddComponent<ContactLog>();
        var ball = Make.Ball(Vector2.Zero, new Vector2(10, 0));
        var ballLog = ball.Node.AddComponent<ContactLog>();

        runtime.Run(60);

        Assert.Equal(new[] { "trigger enter Ball", "trigger exit Ball" }, gateLog.Events);
        Assert.Equal(new[] { "trigger enter Gate", "trigger exit Gate" }, ballLog.Events);
        // Sixty steps take the ball 10 units, right through the gate, and the velocity must come
        // out exactly as it went in.
        Assert.Equal(new Vector2(10, 0), ball.Velocity);
    }

    [Fact]
    public void A_body_node_hears_the_contacts_of_colliders_on_its_children()
    {
        Make.Box(new Vector2(3, 0), new Vector2(1, 4), 0, "Wall");
        var parent = Node.Create("Paddle");
        var body = parent.AddComponent<Body>();
        body.Velocity = new Vector2(10, 0);
        var part = parent.AddChild("Part");
        part.LocalPosition = new Vector3(0.5f, 0, 0);
        var circle = part.AddComponent<CircleCollider>();
        circle.Radius = 0.25f;
        circle.Restitution = 1;
        var parentLog = parent.AddComponent<ContactLog>();
        var partLog = part.AddComponent<ContactLog>();
        // NaN falls outside the range checked below, so the test fails if the handler never runs.
        float xAtHit = float.NaN;
        parentLog.OnEnter = _ => xAtHit = parent.Position2D.X;

        runtime.Run(30);

        Assert.Equal(new[] { "enter Wall" }, parentLog.Events.Take(1));
        Assert.Equal(new[] { "enter Wall" }, partLog.Events.Take(1));
        Assert.Same(body, part.GetComponent<CircleCollider>()!.AttachedBody);
        // The child's circle reaches 0.75 ahead of the body's origin, so the body turns 0.75 short of the wall's face.
        Assert.InRange(xAtHit, 1.5f, 1.76f);
        Assert.True(body.Velocity.X < 0);
    }

    [Fact]
    public void Destroying_and_disabling_during_delivery_is_safe_and_silences_the_gone()
    {
        runtime.Physics.SetLayerCollision(Make.BallLayer, Make.BallLayer, false);
        var block = Make.Box(new Vector2(0, 2), Vector2.One, Make.BlockLayer, "Block");
        var blockLog = block.Node.AddComponent<ContactLog>();
        // Collider is the receiver's own side of the contact, so the block destroys itself here,
        // not the ball.
        blockLog.OnEnter = c => c.Collider.Node.DestroyNow();
        // Two balls reach the block in the same step; the first contact destroys it.
        var first = Make.Ball(new Vector2(-0.2f, 0), new Vector2(0, 10));
        var second = Make.Ball(new Vector2(0.2f, 0), new Vector2(0, 10));
        var firstLog = first.Node.AddComponent<ContactLog>();
        var secondLog = second.Node.AddComponent<ContactLog>();
        // A ball that switches its own collider off when it lands hears nothing more, not even its exit.
        secondLog.OnEnter = c => c.Collider.Enabled = false;

        runtime.Run(30);

        // The second ball's contact from the same step is no longer delivered to the destroyed
        // block.
        Assert.Single(blockLog.Enters);
        Assert.True(block.Node.IsDestroyed);
        // The ball still gets its exit, and the destroyed block can still be named in it.
        Assert.Equal(new[] { "enter Block", "exit Block" }, firstLog.Events);
        // The second ball does hear its enter, although the block may already be gone by then.
        Assert.Equal(new[] { "enter Block" }, secondLog.Events);
        Assert.True(first.Velocity.Y < 0 && second.Velocity.Y < 0, "both bounced in the step before the handlers ran");
    }

    [Fact]
    public void Handlers_run_after_the_step_and_may_change_the_world_and_fail_alone()
    {
        Make.Box(new Vector2(2, 0), Vector2.One, 0, "Wall");
        var ball = Make.Ball(Vector2.Zero, new Vector2(10, 0));
        // The failing handler is added to the same node as the recording one, to show that its
        // exception neither stops the other component's message nor ends the run.
        var thrower = ball.Node.AddComponent<ContactLog>();
        thrower.OnEnter = _ => throw new InvalidOperationException("a failing handler");
        var log = ball.Node.AddComponent<ContactLog>();
        // Starts as true, so the check below passes only if the handler ran and found the step
        // finished.
        bool stepping = true;
        Body? spawned = null;
        log.OnEnter = _ =>
        {
            stepping = runtime.Physics.IsStepping;
            spawned = Make.Ball(new Vector2(0, 3), new Vector2(0, -1));
        };

        runtime.Run(20);

        Assert.Single(log.Enters);
        Assert.False(stepping);
        Assert.NotNull(spawned);
        Assert.True(spawned!.Node.Position2D.Y < 3, "the ball made in a handler is simulated");
    }
}
