/*
 * Renders small scenes into a RecordingGraphics and checks the draw calls it collected. A test
 * adds a camera, builds nodes with renderers, calls renderer.Render and reads graphics.Calls,
 * where the first call is the clear. Tests of drawing order give each object a number that Tag
 * stores in the red channel and TagOf reads back. Calls pile up across frames, so a test that
 * looks at a single later frame calls graphics.Reset first. Trails also need runtime.Step after
 * each move, because they record positions as time passes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

public class RenderingTests
{
    readonly Runtime runtime = new();
    readonly RecordingGraphics graphics = new(540, 960);
    readonly SceneRenderer renderer = new();

    /// <summary>
    /// World renderers are drawn only when there is a camera, and its background replaces the
    /// renderer's own clear colour, so tests of world drawing call this first.
    /// </summary>
    Camera AddCamera()
    {
        var camera = Node.Create("Camera").AddComponent<Camera>();
        camera.Background = Color.FromHex("#123456");
        return camera;
    }

    /// <summary>
    /// Tags from 0 to 100 keep the red channel between 0 and 1.
    /// </summary>
    static Color Tag(int i) => new(i / 100f, 0, 0);

    /// <summary>
    /// Rounds because i / 100f is not exact, and a bare cast could give one less than the tag.
    /// </summary>
    static int TagOf(DrawCall call) => (int)MathF.Round(call.Color.R * 100);

    /// <summary>
    /// Among circles of equal layer and order, the order in which a test calls this is the scene
    /// order that breaks the tie.
    /// </summary>
    CircleRenderer Circle(int tag, int layer, int order, Node? parent = null)
    {
        var node = parent == null ? Node.Create("c" + tag) : parent.AddChild("c" + tag);
        var c = node.AddComponent<CircleRenderer>();
        c.Color = Tag(tag);
        c.SortingLayer = layer;
        c.SortingOrder = order;
        return c;
    }

    /// <summary>
    /// Draws one rectangle in its tag colour, so its turn can be read from graphics.Calls beside
    /// those of the circles.
    /// </summary>
    sealed class Layer(int order, int tag, List<int> log) : Component, IScreenLayer
    {
        public int SortingOrder => order;
        public void DrawLayer(IGraphics g)
        {
            log.Add(tag);
            g.FillRect(new RectF(0, 0, 1, 1), Tag(tag));
        }
    }

    [Fact]
    public void World_draws_by_layer_then_order_then_scene_order_and_screen_layers_after_it_ascending()
    {
        AddCamera();
        Circle(1, layer: 1, order: 0);
        Circle(2, layer: 0, order: 5);
        Circle(3, layer: 0, order: -2);
        Circle(4, layer: 0, order: 5); // same as 2: scene order decides
        var log = new List<int>();
        Node.Create("ui2").AddComponent(new Layer(10, 20, log));
        Node.Create("ui1").AddComponent(new Layer(-1, 10, log));

        renderer.Render(runtime, graphics);

        Assert.Equal("Clear", graphics.Calls[0].Kind);
        Assert.Equal(Color.FromHex("#123456"), graphics.Calls[0].Color);
        var order = graphics.Calls.Skip(1).Select(TagOf).ToArray();
        // Layer 0 comes first with order -2 and then the two at 5; circle 1 follows, since its
        // higher layer outweighs its lower order. The screen layers come last, -1 before 10,
        // though they were created the other way round.
        Assert.Equal(new[] { 3, 2, 4, 1, 10, 20 }, order);
    }

    [Fact]
    public void Inactive_nodes_and_disabled_renderers_are_not_drawn_and_overlays_come_last()
    {
        AddCamera();
        var parent = Node.Create("p");
        Circle(1, 0, 0, parent);
        Circle(2, 0, 1).Enabled = false;
        Circle(3, 0, 2);
        parent.SetActive(false);
        var log = new List<int>();
        renderer.Overlays.Add(new Layer(0, 30, log));
        Node.Create("ui").AddComponent(new Layer(0, 40, log));

        renderer.Render(runtime, graphics);

        // Circle 1 is hidden through its inactive parent and circle 2 by its own switch. Overlay
        // 30 follows scene layer 40 although both have order 0 and the overlay was added first.
        Assert.Equal(new[] { 3, 40, 30 }, graphics.Calls.Skip(1).Select(TagOf).ToArray());
        Assert.Equal(1, renderer.LastWorldCount);
        // Overlays are not part of this count.
        Assert.Equal(1, renderer.LastSceneLayerCount);
    }

    [Fact]
    public void Sorting_changed_between_frames_is_drawn_in_the_new_order()
    {
        AddCamera();
        var a = Circle(1, 0, 0);
        var b = Circle(2, 0, 1);
        var c = Circle(3, 0, 2);
        // Draws one frame and returns its tags without the clear. The same renderer serves all the
        // frames, so anything it keeps between them must follow the changed sorting.
        int[] Frame()
        {
            graphics.Reset();
            renderer.Render(runtime, graphics);
            return graphics.Calls.Skip(1).Select(TagOf).ToArray();
        }

        Assert.Equal(new[] { 1, 2, 3 }, Frame());
        a.SortingOrder = 5;
        Assert.Equal(new[] { 2, 3, 1 }, Frame());
        b.SortingOrder = 2;
        c.SortingLayer = -1;
        // Circle 3 leads through its layer of -1, then order 2 comes before order 5.
        Assert.Equal(new[] { 3, 2, 1 }, Frame());
        // Order 0 was left empty a frame ago; coming back it still ties by scene order.
        a.SortingOrder = 0;
        b.SortingOrder = 0;
        Assert.Equal(new[] { 3, 1, 2 }, Frame());
        b.Node.SetActive(false);
        Assert.Equal(new[] { 3, 1 }, Frame());
        Assert.Equal(2, renderer.LastWorldCount);
    }

    [Fact]
    public void Without_a_camera_only_screen_layers_draw()
    {
        Circle(1, 0, 0);
        var log = new List<int>();
        Node.Create("ui").AddComponent(new Layer(0, 7, log));

        renderer.Render(runtime, graphics);

        // With no camera to supply a background, the clear takes the renderer's own colour.
        Assert.Equal(renderer.ClearColor, graphics.Calls[0].Color);
        Assert.Equal(new[] { 7 }, graphics.Calls.Skip(1).Select(TagOf).ToArray());
    }

    [Fact]
    public void A_failing_renderer_is_skipped_and_the_rest_of_the_frame_draws()
    {
        AddCamera();
        Node.Create("bad").AddComponent<Throwing>();
        Circle(5, 0, 1);
        renderer.Render(runtime, graphics);
        renderer.Render(runtime, graphics);
        // The calls were not reset between the frames, so two circles mean that each frame went on
        // past the exception.
        Assert.Equal(2, graphics.OfKind("FillCircle").Count());
    }

    sealed class Throwing : Renderer
    {
        public override void Draw(IGraphics graphics, Camera camera) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Sprite_is_placed_by_its_pivot_scaled_rotated_and_flipped()
    {
        var camera = AddCamera();
        camera.ScreenSize = graphics.ScreenSize;
        var texture = new Texture(100, 50, new byte[100 * 50 * 4]);
        var node = Node.Create("s");
        node.LocalPosition = new Vector3(1, 2, 0);
        node.LocalScale = new Vector2(2, 2);
        var sprite = node.AddComponent<SpriteRenderer>();
        // 100 pixels per unit: one unit wide, half a unit tall, pivot at the bottom centre.
        sprite.Sprite = new Sprite(texture, pivot: new Vector2(0.5f, 0f));
        sprite.FlipX = true;

        renderer.Render(runtime, graphics);
        var call = graphics.OfKind("DrawTexture").Single();

        float ppu = camera.PixelsPerUnit;
        // The sprite is half a unit tall and scaled by 2, so its centre lies half a unit above the
        // pivot at (1, 2).
        var expectedCenter = camera.WorldToScreen(new Vector2(1, 2 + 0.5f)); // half its scaled height above the pivot
        Assert.Equal(expectedCenter.X, call.Center.X, 2);
        Assert.Equal(expectedCenter.Y, call.Center.Y, 2);
        Assert.Equal(2 * ppu, call.Bounds.Width, 2);
        Assert.Equal(1 * ppu, call.Bounds.Height, 2);
        // A horizontal flip shows as a negative source width, while the bounds on screen stay
        // positive.
        Assert.Equal(-100, call.Source.Width);
        Assert.Equal(50, call.Source.Height);

        node.LocalRotation = 90; // counter-clockwise in the world is clockwise −90 on screen
        graphics.Reset();
        renderer.Render(runtime, graphics);
        call = graphics.OfKind("DrawTexture").Single();
        Assert.Equal(-90, call.Rotation, 3);
        // The pivot stays at (1, 2), and the offset to the centre turns with the node, from (0,
        // 0.5) to (-0.5, 0).
        var rotatedCenter = camera.WorldToScreen(new Vector2(1 - 0.5f, 2));
        Assert.Equal(rotatedCenter.X, call.Center.X, 2);
        Assert.Equal(rotatedCenter.Y, call.Center.Y, 2);
    }

    [Theory]
    [InlineData(2.0f, 0.5f, 0f, 5)]   // dots at 0, .5, 1, 1.5, 2
    [InlineData(2.0f, 0.5f, 0.25f, 4)] // shifted: .25, .75, 1.25, 1.75
    [InlineData(1.0f, 0.3f, 0f, 4)]   // 0, .3, .6, .9
    [InlineData(0.1f, 0.5f, 0.3f, 0)] // shorter than the first dot
    public void Dotted_line_draws_dots_at_its_spacing_from_the_start(float length, float spacing, float offset, int dots)
    {
        var camera = AddCamera();
        var line = Node.Create("aim").AddComponent<LineRenderer>();
        line.From = new Vector2(0, -4);
        line.To = new Vector2(0, -4 + length);
        line.Style = LineStyle.Dotted;
        line.DotSpacing = spacing;
        line.DotOffset = offset;
        line.Width = 0.1f;

        renderer.Render(runtime, graphics);
        var circles = graphics.OfKind("FillCircle").ToList();

        Assert.Equal(dots, circles.Count);
        Assert.Equal(dots, line.DotCount);
        for (int i = 0; i < dots; i++)
        {
            // Dots are measured from From: with offset 0.25 and spacing 0.5, dot 2 lies 1.25 units
            // along the line.
            var expected = camera.WorldToScreen(new Vector2(0, -4 + offset + i * spacing));
            Assert.Equal(expected.Y, circles[i].Center.Y, 2);
        }
    }

    [Fact]
    public void Solid_line_is_one_thick_line_between_its_world_points()
    {
        var camera = AddCamera();
        var node = Node.Create("l");
        node.LocalPosition = new Vector3(1, 1, 0);
        var line = node.AddComponent<LineRenderer>();
        // The points are now relative to the node at (1, 1), so the line runs from (1, 1) to (3,
        // 1) in the world.
        line.UseWorldSpace = false;
        line.From = Vector2.Zero;
        line.To = new Vector2(2, 0);

        renderer.Render(runtime, graphics);
        var call = graphics.OfKind("DrawLine").Single();
        Assert.Equal(camera.WorldToScreen(new Vector2(1, 1)).X, call.Bounds.X, 2);
        Assert.Equal(camera.WorldToScreen(new Vector2(3, 1)).X, call.Bounds.XMax, 2);
    }

    [Fact]
    public void Trail_keeps_its_corners_for_its_time_fades_toward_the_tail_and_is_cut_at_its_age()
    {
        AddCamera();
        var node = Node.Create("ball");
        var trail = node.AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        trail.Color = Color.White;
        trail.EndColor = Color.White.WithAlpha(0);
        // A zigzag: every point is a corner, so none is merged away.
        for (int i = 0; i < 8; i++)
        {
            node.LocalPosition = new Vector3(i * 0.2f, i % 2 * 0.2f, 0);
            runtime.Step(0.05f);
        }
        Assert.InRange(trail.PointCount, 4, 6); // the last 0.2 s, and the older point the tail is cut from

        graphics.Reset();
        renderer.Render(runtime, graphics);
        var quads = graphics.OfKind("FillQuadGradient").ToList();
        Assert.InRange(quads.Count, 3, 5);
        // Color belongs to the end nearer the ball and EndColor to the older end.
        foreach (var q in quads) Assert.True(q.EndColor!.Value.A < q.Color.A, "each segment fades toward the tail");
        // Segments come newest first, and each must start at the alpha where the one before it
        // ended, or the fade would show a step.
        for (int i = 1; i < quads.Count; i++) Assert.Equal(quads[i - 1].EndColor!.Value.A, quads[i].Color.A, 3);
        Assert.Equal(0, quads[^1].EndColor!.Value.A, 3); // the tail ends exactly at the trail's age

        trail.Emitting = false;
        // Half a second without new points is longer than the trail's 0.2 s, so the remaining ones
        // age out.
        runtime.Run(10, 0.05f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_trail_that_wrapped_its_ring_and_then_grew_still_draws_its_points_in_order()
    {
        var camera = AddCamera();
        var node = Node.Create("ball");
        var trail = node.AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        // Shared by both calls of Zigzag, so the second continues the path without a jump in x or
        // a break in the zigzag.
        int frame = 0;
        void Zigzag(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                node.LocalPosition = new Vector3(frame * 0.1f, frame % 2 * 0.1f, 0);
                runtime.Step(0.05f);
            }
        }
        // At 0.05 s a step, 0.2 s of trail holds only a handful of points.
        Zigzag(100); // a short trail: its first slots are reused many times over
        trail.Time = 10f;
        int from = frame;
        Zigzag(60); // now it must hold every corner: more than it had room for

        graphics.Reset();
        renderer.Render(runtime, graphics);
        var quads = graphics.OfKind("FillQuadGradient").ToList();
        // Each of the 60 new frames turns a corner, so each adds a segment.
        Assert.InRange(quads.Count, 60, 66); // and the few corners of the short trail still within the new age
        // Newest first, each segment one step further back along x, none from stale slots.
        float step = 0.1f * camera.PixelsPerUnit;
        for (int i = 1; i < 60; i++)
            Assert.Equal(quads[i - 1].Bounds.Center.X - step, quads[i].Bounds.Center.X, 0.5f);
        // The newest segment is centred at frame from + 58.5, so the one at index 59 is centred at
        // from - 0.5. It joins the last corner of the short trail to the first of the long one,
        // just where a badly ordered ring would break.
        Assert.Equal(camera.WorldToScreen(new Vector2((from - 0.5f) * 0.1f, 0)).X, quads[59].Bounds.Center.X, 0.5f);
    }

    [Fact]
    public void A_straight_even_flight_is_one_segment_and_a_turn_or_a_new_speed_starts_another()
    {
        AddCamera();
        var node = Node.Create("ball");
        var trail = node.AddComponent<TrailRenderer>();
        trail.Time = 5f;
        // Far below the shortest step of 0.1, so no move is ignored for being too small.
        trail.MinVertexDistance = 0.01f;
        var at = Vector2.Zero;
        // Moves on from wherever the last flight ended, so a change of step is the only break in
        // the path.
        void Fly(Vector2 step, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                at += step;
                node.LocalPosition = new Vector3(at, 0);
                runtime.Step(0.05f);
            }
        }

        Fly(new Vector2(0.1f, 0), 12);
        // The start and the current position are enough, since the steps between them lie evenly
        // on one line.
        Assert.Equal(2, trail.PointCount);
        Fly(new Vector2(0, 0.1f), 12); // a bounce
        Assert.Equal(3, trail.PointCount);
        // The direction stays the same, but a segment fades evenly from end to end, so one that
        // covered both speeds would give its points the wrong age.
        Fly(new Vector2(0, 0.2f), 12); // the same way, faster
        Assert.Equal(4, trail.PointCount);

        graphics.Reset();
        renderer.Render(runtime, graphics);
        // Four points make three segments. The 36 steps last 1.8 s, well within the 5 s, so the
        // tail has lost nothing.
        Assert.Equal(3, graphics.OfKind("FillQuadGradient").Count());
    }

    [Fact]
    public void Rotated_rounded_rect_becomes_a_polygon_and_an_upright_one_stays_a_rounded_rect()
    {
        var camera = AddCamera();
        var node = Node.Create("block");
        var rect = node.AddComponent<RoundedRectRenderer>();
        rect.Size = new Vector2(0.9f, 0.9f);
        renderer.Render(runtime, graphics);
        var upright = graphics.OfKind("FillRoundedRect").Single();
        // Size is in world units, so the width on screen is scaled by the camera's pixels per
        // unit.
        Assert.Equal(0.9f * camera.PixelsPerUnit, upright.Bounds.Width, 2);

        node.LocalRotation = 45;
        graphics.Reset();
        renderer.Render(runtime, graphics);
        var turned = graphics.OfKind("FillPolygon").Single();
        // A square turned 45° is wider than it was, though its corners are rounded.
        Assert.True(turned.Bounds.Width > upright.Bounds.Width * 1.2f);
    }
}
