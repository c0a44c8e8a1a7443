/*
 * Fires balls at still boxes, circles and triggers and checks the bounce, the contact events and
 * their order when PhysicsWorld.FastBalls is on. The constructor sets up a shared runtime for the
 * tests that step it directly, while the reflection and repeatability tests build worlds of their
 * own and must repeat that setup. Bodies come from the Make helpers, contacts are gathered by a
 * ContactLog or a small counter, and time moves only through Step(Dt), so distances per step can
 * be worked out by hand.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Lone balls stepped by the engine's own swept bounce (<see cref="PhysicsWorld.FastBalls"/>).</summary>
public class SweptBallTests
{
    const float Dt = 1f / 60f;
    readonly Runtime runtime = new();

    public SweptBallTests()
    {
        runtime.Physics.FastBalls = true;
        // Balls are themselves moving bodies, so their layer must not collide with itself: a ball
        // that could meet a moving body is not counted as fast, and tests with several balls would
        // leave the swept path.
        runtime.Physics.SetLayerCollision(Make.BallLayer, Make.BallLayer, false);
    }

    static CircleCollider StillCircle(Vector2 centre, float radius)
    {
        var node = Node.Create("Post");
        // The block layer keeps the post hittable, since ball against ball is switched off. Only a
        // collider is added here, no Body.
        node.Layer = Make.BlockLayer;
        node.Position2D = centre;
        var c = node.AddComponent<CircleCollider>();
        c.Radius = radius;
        return c;
    }

    /// <summary>Steps until the ball's first contact, and a step more.</summary>
    static Collision FirstHit(Runtime runtime, Body ball)
    {
        var log = ball.Node.AddComponent<ContactLog>();
        // The loop ends with the step that logged the first enter, so a velocity read afterwards
        // is the one just after the bounce. The cap of 120 steps, two seconds, turns a miss into a
        // failed assertion instead of an endless loop.
        for (int i = 0; i < 120 && log.Enters.Count == 0; i++) runtime.Step(Dt);
        Assert.NotEmpty(log.Enters);
        return log.Enters[0];
    }

    // A box [1.5, 2.5] x [-0.5, 0.5] (or a circle of radius 0.5 at (2, 0)), a ball of radius 0.1 coming at it.
    public static TheoryData<string, Vector2, Vector2, Vector2, bool> Reflections => new()
    {
        // what, start, velocity, expected velocity after, Aether gives the same
        { "left face", new(0, 0.2f), new(10, 2), new(-10, 2), true },
        { "top face", new(1.7f, 2), new(1, -10), new(1, 10), true },
        { "bottom face, steep", new(2.2f, -2), new(-0.5f, 12), new(-0.5f, -12), true },
        { "corner, along its diagonal", new(0.5f, 1.5f), new(6, -6), new(-6, 6), true },
        // Horizontal at 0.06 above the corner's height: the normal from the corner is (-0.8, 0.6).
        { "corner, off the diagonal", new(0, 0.56f), new(10, 0), new(-2.8f, 9.6f), false },
        { "circle", new(0, 0.36f), new(10, 0), new(-2.8f, 9.6f), false },
    };

    /// <summary>
    /// The expected velocity is v - 2(v·n)n. For the corner hit at 0.06 above the corner, a ball of
    /// radius 0.1 touches with its centre 0.08 to the left, so n is (-0.8, 0.6), v·n is -8 and (10,
    /// 0) becomes (-2.8, 9.6). The circle gives the same normal, from 0.36 over the summed radii
    /// 0.6.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reflections))]
    public void A_ball_is_reflected_about_the_normal_where_it_touches_with_its_speed_kept(string what, Vector2 start, Vector2 velocity, Vector2 expected, bool aetherAgrees)
    {
        // Where both solvers should agree, the same shot is run in each, so the swept result is
        // also held against Aether's. The two offset hits run swept only.
        foreach (bool fast in aetherAgrees ? new[] { true, false } : new[] { true })
        {
            var world = new Runtime();
            world.Physics.FastBalls = fast;
            world.Physics.SetLayerCollision(Make.BallLayer, Make.BallLayer, false);
            if (what == "circle") StillCircle(new Vector2(2, 0), 0.5f);
            else Make.Box(new Vector2(2, 0), Vector2.One);
            var ball = Make.Ball(start, velocity);
            FirstHit(world, ball);
            // Proves which path moved the ball; without it a swept case could pass on Aether's
            // bounce.
            Assert.Equal(fast ? 1 : 0, world.Physics.FastBallCount);
            var after = ball.Velocity;
            // The tolerance is scaled by the speed below: at speed 10 the swept result may be off
            // by 0.01 and Aether's by 0.2.
            float tolerance = fast ? 1e-3f : 2e-2f;
            Assert.True(Vector2.Distance(after, expected) < tolerance * velocity.Length(), $"{what} ({(fast ? "swept" : "Aether")}): {after}, expected {expected}");
            if (fast) Assert.Equal(velocity.Length(), after.Length(), 5);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(15f)]
    [InlineData(45f)]
    [InlineData(60f)]
    [InlineData(89f)]
    public void A_ball_faster_than_a_wall_is_thick_never_leaves_a_corner_and_keeps_its_speed(float degrees)
    {
        // Two walls 0.05 thick meet at (3, 3); the ball moves 1.5 units a step, thirty times their thickness.
        Make.Box(new Vector2(3.025f, 0), new Vector2(0.05f, 6.1f), 0, "Right");
        Make.Box(new Vector2(0, 3.025f), new Vector2(6.1f, 0.05f), 0, "Top");
        Make.Box(new Vector2(-3.025f, 0), new Vector2(0.05f, 6.1f), 0, "Left");
        Make.Box(new Vector2(0, -3.025f), new Vector2(6.1f, 0.05f), 0, "Bottom");
        float a = degrees * MathF.PI / 180;
        // At 90 units a second a step of 1/60 covers 1.5 units. Starting at (2, 2), the ball
        // reaches the corner within the first step at the middle angles, so one step has to
        // resolve more than one bounce.
        var ball = Make.Ball(new Vector2(2, 2), new Vector2(MathF.Cos(a), MathF.Sin(a)) * 90);
        float speed = ball.Velocity.Length();
        for (int i = 0; i < 600; i++)
        {
            runtime.Step(Dt);
            var p = ball.Node.Position2D;
            // The inner faces lie at 3.025 - 0.025 = 3, and a centre can come no closer than the
            // radius 0.1, hence 2.9 with a little room for rounding.
            Assert.True(MathF.Abs(p.X) <= 2.9f + 1e-4f && MathF.Abs(p.Y) <= 2.9f + 1e-4f, $"step {i}: {p}");
            Assert.Equal(speed, ball.Velocity.Length(), 3);
        }
    }

    [Fact]
    public void A_block_hears_the_impact_with_its_point_normal_and_the_ball_speed_and_the_exit_a_step_later()
    {
        var box = Make.Box(new Vector2(2, 0), Vector2.One);
        var blockLog = box.Node.AddComponent<ContactLog>();
        var ball = Make.Ball(new Vector2(0, 0.2f), new Vector2(12, 0));
        var ballLog = ball.Node.AddComponent<ContactLog>();
        // Stops on the step of the impact, so that the exit, which comes one step later, can first
        // be shown to be missing.
        for (int i = 0; i < 60 && blockLog.Enters.Count == 0; i++) runtime.Step(Dt);
        Assert.NotEmpty(blockLog.Enters);

        var hit = blockLog.Enters[0];
        Assert.Same(ball.Node.GetComponent<CircleCollider>(), hit.Other);
        // The contact point lies on the block's left face, 2 - 0.5 = 1.5, at the ball's height of
        // 0.2, not at the ball's centre.
        Assert.True(Vector2.Distance(new Vector2(1.5f, 0.2f), hit.Point!.Value) < 1e-5f, $"{hit.Point}");
        Assert.Equal(new Vector2(1, 0), hit.Normal);           // from the ball towards the block
        Assert.Equal(new Vector2(-12, 0), hit.RelativeVelocity); // the block's (still) minus the ball's, before the bounce
        // The ball's own log holds the same hit seen from the other side, so both the velocity and
        // the normal have their signs turned.
        Assert.Equal(new Vector2(12, 0), ballLog.Enters[0].RelativeVelocity);
        Assert.Equal(new Vector2(-1, 0), ballLog.Enters[0].Normal);
        Assert.Empty(blockLog.Exits);
        runtime.Step(Dt);
        Assert.Equal(["enter Ball", "exit Ball"], blockLog.Events);
        Assert.Equal(["enter Box", "exit Box"], ballLog.Events);
    }

    [Fact]
    public void Contacts_of_one_step_come_ball_by_ball_in_the_order_the_balls_were_made()
    {
        var box = Make.Box(new Vector2(0, 2), new Vector2(8, 1));
        var order = new List<string>();
        var log = box.Node.AddComponent<ContactLog>();
        log.OnEnter = c => order.Add(c.Other.Node.Name);
        // Made right to left, all hitting the block in the same step.
        for (int i = 0; i < 5; i++)
        {
            // The block's underside is at 1.5, so a centre touches at 1.4, only 0.1 away, while a
            // step covers 0.2: the five balls hit in the first step. Going from x = 2 down to -2
            // makes creation order the reverse of left to right, so sorting by position would
            // fail.
            var ball = Make.Ball(new Vector2(2 - i, 1.3f), new Vector2(0, 12));
            ball.Node.Name = $"Ball{i}";
        }
        // The loop stops after the first step with a contact, so a ball reported in a later step
        // would be missing from the list.
        for (int i = 0; i < 60 && order.Count == 0; i++) runtime.Step(Dt);
        Assert.Equal(["Ball0", "Ball1", "Ball2", "Ball3", "Ball4"], order);
    }

    [Fact]
    public void A_block_destroyed_by_the_first_ball_of_a_step_still_bounced_the_others_and_is_gone_for_the_next()
    {
        var box = Make.Box(new Vector2(0, 2), new Vector2(8, 1));
        var log = box.Node.AddComponent<ContactLog>();
        // The block is destroyed inside the first ball's callback, in the middle of handing out
        // the step's contacts. The second ball must still have bounced, which shows that its
        // bounce does not depend on the block outliving that callback.
        log.OnEnter = _ => Destruction.Now(box.Node);
        var first = Make.Ball(new Vector2(-1, 1.3f), new Vector2(0, 12));
        var second = Make.Ball(new Vector2(1, 1.3f), new Vector2(0, 12));
        var third = Make.Ball(new Vector2(3, 0.8f), new Vector2(0, 12)); // a step behind the others
        for (int i = 0; i < 60 && first.Velocity.Y > 0; i++) runtime.Step(Dt);
        Assert.True(first.Velocity.Y < 0);
        Assert.True(second.Velocity.Y < 0);
        // The third ball needs 0.6 to reach the block where the others need 0.1, so it is still on
        // its way when the block goes. After these 20 steps of 0.2 it is near y = 5, well past the
        // block's old top at 2.5.
        for (int i = 0; i < 20; i++) runtime.Step(Dt);
        Assert.True(third.Velocity.Y > 0 && third.Node.Position2D.Y > 2.5f, $"{third.Node.Position2D}");
    }

    [Fact]
    public void A_trigger_hears_a_ball_enter_and_leave_and_does_not_bounce_it()
    {
        var zone = Make.Box(new Vector2(2, 0), Vector2.One, name: "Zone");
        zone.IsTrigger = true;
        var log = zone.Node.AddComponent<ContactLog>();
        var ball = Make.Ball(new Vector2(0, 0), new Vector2(12, 0));
        // Thirty steps of 0.2 carry the ball from 0 to 6, right through the zone between 1.5 and
        // 2.5, so both events fall inside the loop.
        for (int i = 0; i < 30; i++) runtime.Step(Dt);
        Assert.Equal(["trigger enter Ball", "trigger exit Ball"], log.Events);
        Assert.Equal(new Vector2(12, 0), ball.Velocity);
    }

    [Fact]
    public void A_ball_whose_collider_goes_off_while_touching_tells_what_it_touched()
    {
        var zone = Make.Box(new Vector2(2, 0), new Vector2(3, 3), name: "Zone");
        zone.IsTrigger = true;
        var log = zone.Node.AddComponent<ContactLog>();
        // The zone reaches from 0.5 to 3.5, so the ball starts inside it and would still be there
        // after two steps of 0.05. The exit can therefore only come from the collider being
        // switched off.
        var ball = Make.Ball(new Vector2(1, 0), new Vector2(3, 0));
        runtime.Step(Dt);
        ball.Node.GetComponent<CircleCollider>()!.Enabled = false;
        runtime.Step(Dt);
        Assert.Equal(["trigger enter Ball", "trigger exit Ball"], log.Events);
    }

    [Fact]
    public void A_ball_that_could_meet_a_moving_body_is_left_to_Aether_and_meets_it()
    {
        Make.Walls();
        var ball = Make.Ball(new Vector2(-1, 0), new Vector2(10, 0));
        // This one is a moving body on the block layer, which balls do collide with, so its mere
        // presence takes the ball off the swept path before they touch.
        var other = Make.Ball(new Vector2(1, 0), Vector2.Zero, 0.2f, Make.BlockLayer);
        runtime.Step(Dt);
        Assert.Equal(0, runtime.Physics.FastBallCount);
        for (int i = 0; i < 30; i++) runtime.Step(Dt);
        Assert.True(other.Velocity.X > 1, $"pushed to {other.Velocity}, ball {ball.Node.Position2D} {ball.Velocity}, other at {other.Node.Position2D}");

        // The choice of path is made anew while the world runs: with the other body gone, the next
        // step takes the ball back.
        Destruction.Now(other.Node);
        runtime.Step(Dt);
        Assert.Equal(1, runtime.Physics.FastBallCount);
    }

    [Fact]
    public void The_same_start_gives_the_same_bits_every_time_and_no_ball_enters_a_block()
    {
        static List<Vector2> Run()
        {
            var world = new Runtime();
            world.Physics.FastBalls = true;
            world.Physics.SetLayerCollision(Make.BallLayer, Make.BallLayer, false);
            Make.Walls();
            Make.Blocks();
            var balls = Enumerable.Range(0, 20)
                .Select(i => Make.Ball(new Vector2(-3 + 0.3f * i, -5.3f), Vector2.Normalize(new Vector2(0.37f - 0.05f * i, 1)) * 31f))
                .ToList();
            var trail = new List<Vector2>();
            for (int step = 0; step < 900; step++)
            {
                world.Step(Dt);
                foreach (var b in balls)
                {
                    var p = b.Node.Position2D;
                    Assert.InRange(p.X, -3.5f, 3.5f);
                    Assert.InRange(p.Y, -5.5f, 5.5f);
                    // The query is masked to the block layer, so the ball's own collider at that
                    // point is not found.
                    Assert.Null(world.Physics.OverlapPoint(p, 1 << Make.BlockLayer));
                    trail.Add(p);
                }
            }
            return trail;
        }
        var first = Run();
        var again = Run();
        Assert.Equal(first.Count, again.Count);
        // Compares with == and no tolerance, since a difference in the last bit would grow over
        // later bounces. Each run has 900 steps of 20 balls, 18000 samples.
        for (int i = 0; i < first.Count; i++) Assert.True(first[i] == again[i], $"sample {i}: {first[i]} then {again[i]}");
    }

    sealed class HitCounter : Component, ICollisionEnter
    {
        /// <summary>
        /// A bare counter instead of a ContactLog, so that the handler itself allocates nothing
        /// within the measured spans.
        /// </summary>
        public int Hits;
        public void OnCollisionEnter(Collision collision) => Hits++;
    }

    [Fact]
    public void Bouncing_balls_hand_their_contacts_to_the_game_without_allocating()
    {
        Make.Walls();
        Make.Blocks();
        var balls = Enumerable.Range(0, 50)
            .Select(i => Make.Ball(new Vector2(-3 + 0.12f * i, -5.3f), Vector2.Normalize(new Vector2(0.3f - 0.013f * i, 1)) * 25f))
            .ToList();
        foreach (var b in balls) b.Node.AddComponent<HitCounter>();
        for (int i = 0; i < 240; i++) runtime.Step(Dt); // lists reach their size, code is compiled
        // Three spans of 100 ticks, each with hits of its own: an allocation per hit shows in every span, while one
        // the machine makes now and then (a late compile on a loaded machine) shows in one at most.
        var spans = new List<(int Hits, long Bytes)>();
        for (int span = 0; span < 3; span++)
        {
            int before = balls.Sum(b => b.Node.GetComponent<HitCounter>()!.Hits);
            // Read after the first hit count and again before the second, because summing through
            // LINQ allocates and must stay outside the measured steps.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) runtime.Step(Dt);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            spans.Add((balls.Sum(b => b.Node.GetComponent<HitCounter>()!.Hits) - before, allocated));
        }
        Assert.All(spans, s => Assert.True(s.Hits > 30, $"{s.Hits} hits in a span"));
        Assert.True(spans.Count(s => s.Bytes == 0) >= 2, "bytes allocated per span: " + string.Join(", ", spans.Select(s => s.Bytes)));
    }
}
