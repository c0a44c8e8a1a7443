/*
 * Checks the world's spatial queries: rays, line casts, circle casts and point tests, with their
 * layer masks, trigger filter and result buffers. Most scenes are queried straight after being
 * built, without a step, since a new collider can be found at once. A node moved later is found at
 * its new place only after SyncTransforms or a step. Expected distances are worked out from box
 * faces, which lie half a size from the centre.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class QueryTests
{
    readonly Runtime runtime = new();
    PhysicsWorld Physics => runtime.Physics;

    static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(PhysicsWorld.AllLayers, false, "Trigger", 0.5f)]
    [InlineData(PhysicsWorld.AllLayers, true, "Near", 1.5f)]
    [InlineData(1 << 12, false, "Far", 3.5f)]
    [InlineData(1 << 13, false, null, 0f)]
    public void A_ray_reports_the_first_collider_its_filter_lets_through(int mask, bool ignoreTriggers, string? expected, float distance)
    {
        Make.Box(new Vector2(1, 0), new Vector2(1, 1), Make.BlockLayer, "Trigger").IsTrigger = true;
        Make.Box(new Vector2(2, 0), new Vector2(1, 1), Make.BlockLayer, "Near");
        Make.Box(new Vector2(4, 0), new Vector2(1, 1), 12, "Far");

        // The direction has length 2, yet distances are expected in world units: only its heading
        // counts, and the reach is the 10 given separately.
        bool found = Physics.Raycast(Vector2.Zero, new Vector2(2, 0), 10, out var hit, mask, ignoreTriggers);

        Assert.Equal(expected != null, found);
        // With no hit there is nothing in the result to compare.
        if (expected == null) return;
        Assert.Equal(expected, hit.Node.Name);
        Assert.Equal(distance, hit.Distance, 4);
        // Fraction is the share of the ray's full length, so a hit at 1.5 out of 10 gives 0.15.
        Assert.Equal(distance / 10, hit.Fraction, 4);
        Near(new Vector2(distance, 0), hit.Point);
        Near(new Vector2(-1, 0), hit.Normal);
    }

    [Fact]
    public void A_ray_stops_at_its_length_and_does_not_hit_what_it_starts_in()
    {
        Make.Box(new Vector2(3, 0), Vector2.One, Make.BlockLayer, "Ahead");
        Make.Box(Vector2.Zero, Vector2.One, Make.BlockLayer, "Around");

        // The face of Ahead is at 2.5, between the two lengths tried. Around holds the starting
        // point and is not reported in either case.
        Assert.False(Physics.Raycast(Vector2.Zero, Vector2.UnitX, 2.4f, out _));
        Assert.True(Physics.Raycast(Vector2.Zero, Vector2.UnitX, 2.6f, out var hit));
        Assert.Equal("Ahead", hit.Node.Name);
        // A zero direction has no heading, and the query answers false instead of throwing.
        Assert.False(Physics.Raycast(Vector2.Zero, Vector2.Zero, 5, out _));
    }

    [Theory]
    [InlineData(10, 5)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void A_line_cast_lists_every_hit_nearest_first_up_to_the_buffer(int buffer, int expected)
    {
        // The boxes are made out of order, so a sorted result cannot come from the order of
        // creation.
        foreach (int x in new[] { 4, -2, 0, 2, -4 }) Make.Box(new Vector2(x, 0), new Vector2(0.5f, 0.5f), Make.BlockLayer, $"B{x}");
        var results = new RaycastHit[buffer];

        int count = Physics.LinecastAll(new Vector2(-10, 0), new Vector2(10, 0), results, 1 << Make.BlockLayer);

        Assert.Equal(expected, count);
        var names = results.Take(count).Select(h => h.Node.Name).ToArray();
        // A buffer of 3 must hold the three nearest hits, not just the first three found, and an
        // empty buffer gives a count of 0.
        Assert.Equal(new[] { "B-4", "B-2", "B0", "B2", "B4" }.Take(expected), names);
        // The first face is at -4.25 and the line starts at -10, so the distances are 5.75, 7.75
        // and so on.
        Assert.Equal(Enumerable.Range(0, count).Select(i => -4.25f + 2 * i + 10), results.Take(count).Select(h => MathF.Round(h.Distance, 4)));
    }

    [Fact]
    public void A_circle_cast_meets_a_face_and_a_corner_where_the_circle_first_touches()
    {
        Make.Box(new Vector2(2, 0), Vector2.One, Make.BlockLayer, "Block");

        Assert.True(Physics.CircleCast(new Vector2(0, 0.2f), 0.25f, Vector2.UnitX, 5, out var face));
        // The circle's centre stops one radius before the face, at 1.5 - 0.25 = 1.25. Point lies
        // on the face, while Centroid is that centre.
        Assert.Equal(1.25f, face.Distance, 4);
        Near(new Vector2(1.5f, 0.2f), face.Point);
        Near(new Vector2(-1, 0), face.Normal);
        Near(new Vector2(1.25f, 0.2f), face.Centroid);

        // Passing 0.1 above the top edge, the circle catches the corner (1.5, 0.5).
        Assert.True(Physics.CircleCast(new Vector2(0, 0.6f), 0.25f, Vector2.UnitX, 5, out var corner));
        // The centre is 0.1 above the corner and 0.25 away from it on contact, so Pythagoras gives
        // the gap along x: about 0.229, hence x of about 1.271.
        float x = 1.5f - MathF.Sqrt(0.25f * 0.25f - 0.1f * 0.1f);
        Assert.Equal(x, corner.Distance, 4);
        Near(new Vector2(1.5f, 0.5f), corner.Point);
        Near(Vector2.Normalize(new Vector2(x - 1.5f, 0.1f)), corner.Normal);

        // At 0.8 the centre passes 0.3 above the top edge, more than the radius, so the circle
        // misses.
        Assert.False(Physics.CircleCast(new Vector2(0, 0.8f), 0.25f, Vector2.UnitX, 5, out _));
    }

    [Fact]
    public void A_circle_cast_all_sorts_filters_and_limits_its_hits()
    {
        Make.Box(new Vector2(3, 0), Vector2.One, Make.BlockLayer, "Far");
        var ball = Make.Ball(new Vector2(1, 0), Vector2.Zero, radius: 0.2f);
        Make.Box(new Vector2(2, 0.4f), new Vector2(0.4f, 0.4f), Make.BlockLayer, "Trigger").IsTrigger = true;
        var results = new RaycastHit[2];

        // The trigger lies in the circle's path between the ball and Far. It must be filtered out
        // before the buffer of two is filled, or it would take Far's place.
        int count = Physics.CircleCastAll(new Vector2(-1, 0), 0.3f, Vector2.UnitX, 10, results, PhysicsWorld.AllLayers, ignoreTriggers: true);
        Assert.Equal(2, count);
        Assert.Same(ball.Node, results[0].Node);
        Assert.Equal(1.5f, results[0].Distance, 4);           // circles touch at 0.5 between centres
        Assert.Equal("Far", results[1].Node.Name);
        // Far's face is at 2.5, so the centre stops at 2.2, which is 3.2 from the start at -1.
        Assert.Equal(3.2f, results[1].Distance, 4);

        count = Physics.CircleCastAll(new Vector2(-1, 0), 0.3f, Vector2.UnitX, 10, new RaycastHit[8], 1 << Make.BlockLayer);
        Assert.Equal(2, count);                               // the ball's layer is left out, the trigger is in
    }

    [Fact]
    public void A_point_query_finds_the_shape_holding_the_point()
    {
        var solid = Make.Box(new Vector2(2, 0), Vector2.One, Make.BlockLayer, "Solid");
        var zone = Make.Box(new Vector2(2, 0), new Vector2(3, 3), 12, "Zone");
        zone.IsTrigger = true;

        Assert.Same(solid, Physics.OverlapPoint(new Vector2(2.4f, 0.4f)));   // both hold it: the earlier made
        Assert.Same(zone, Physics.OverlapPoint(new Vector2(2.4f, 0.4f), 1 << 12));
        // Solid ends at 2.5 and Zone at 3.5, so only Zone holds this point.
        Assert.Same(zone, Physics.OverlapPoint(new Vector2(3.2f, 0)));
        Assert.Null(Physics.OverlapPoint(new Vector2(3.2f, 0), ignoreTriggers: true));
        Assert.Null(Physics.OverlapPoint(new Vector2(9, 9)));
        Assert.True(solid.OverlapPoint(new Vector2(1.6f, -0.4f)));
    }

    [Fact]
    public void Queries_see_a_moved_node_after_a_sync_or_a_step()
    {
        var box = Make.Box(new Vector2(2, 0), Vector2.One, Make.BlockLayer, "Moved");
        box.Node.Position2D = new Vector2(5, 0);

        // Moving the node alone does not move the shape: the query still finds the box at its old
        // place.
        Assert.Same(box, Physics.OverlapPoint(new Vector2(2, 0)));
        Physics.SyncTransforms();
        Assert.Null(Physics.OverlapPoint(new Vector2(2, 0)));
        Assert.Same(box, Physics.OverlapPoint(new Vector2(5, 0)));

        box.Node.Position2D = new Vector2(7, 0);
        runtime.Step(1f / 60f);
        Assert.Same(box, Physics.OverlapPoint(new Vector2(7, 0)));
    }
}
