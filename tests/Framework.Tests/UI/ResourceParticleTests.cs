/*
 * Checks two UI components on a UiStage canvas stepped at 60 frames a second: a swarm of particles
 * flying to the centre of its picture, and a progress bar that resizes its own rectangle. Each
 * constructor builds the layout and runs one frame, so the components have started and the layout
 * is measured before a test acts. The tests then add particles or set values, advance time by
 * whole frames, and compare the component's state, its mesh or the recorded drawing calls with
 * figures worked out by hand.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.UI;
using Nimbra.UI;

namespace Framework.Tests.UI;

public class ResourceParticleTests
{
    readonly UiStage stage = new();
    readonly UiResourceParticle swarm;

    // A 40 × 60 counter picture; particles start 200 units to its left.
    public ResourceParticleTests()
    {
        var rect = UiStage.Rect(stage.Root, "Counter", new(0.5f, 0.5f), new(0.5f, 0.5f), new(40, 60));
        swarm = rect.Node.AddComponent(new UiResourceParticle { life = 2 });
        stage.Runtime.Step(1f / 60);
    }

    /// <summary>
    /// Age is the fraction of the 2-second life: 0.5 s gives 0.25, leaving 200 × 0.75 = 150 units
    /// to go. The size rises to full at age 0.5 and falls back to zero, so at 0.25 the 40 × 60
    /// picture is drawn at half size, with half extents of 10 and 15.
    /// </summary>
    [Theory]
    // seconds flown, age, distance left to the centre, half width and half height of the drawn quad
    [InlineData(0f, 0f, 200f, 0f, 0f)]
    [InlineData(0.5f, 0.25f, 150f, 10f, 15f)]
    [InlineData(1f, 0.5f, 100f, 20f, 30f)]
    [InlineData(2f, 1f, 0f, 0f, 0f)]
    public void A_particle_flies_to_the_centre_in_its_life_growing_to_full_size_at_mid_flight(float seconds, float age, float left, float a, float b)
    {
        swarm.Add(new Vector2(-200, 0));
        stage.Seconds(seconds);

        var q = Assert.Single(swarm.quads);
        Assert.Equal(age, q.age, 3);
        Assert.Equal(-left, q.position.X, 2);
        Assert.Equal(new Vector3(-200, 0, 0), q.start);
        var mesh = swarm.BuildMesh(new Vector2(40, 60), Color.White);
        Assert.Equal(4, mesh.Count);
        var x = q.position.X;
        // Corners run bottom left, top left, top right, bottom right with y up. The texture
        // coordinates are listed in the same order, so a change to one needs the other.
        Assert.Equal(new Vector3(x - a, -b, 0), mesh[0].Position, new Vec3Near());
        Assert.Equal(new Vector3(x - a, b, 0), mesh[1].Position, new Vec3Near());
        Assert.Equal(new Vector3(x + a, b, 0), mesh[2].Position, new Vec3Near());
        Assert.Equal(new Vector3(x + a, -b, 0), mesh[3].Position, new Vec3Near());
    }

    [Fact]
    public void Flights_run_on_real_time_while_the_game_is_paused_and_end_the_frame_after_arrival()
    {
        stage.Runtime.Clock.TimeScale = 0;
        swarm.Add(new Vector2(-200, 0));
        stage.Seconds(2);
        Assert.Equal(1f, swarm.quads[0].age, 3);
        Assert.Equal(0f, swarm.quads[0].position.X, 2);

        // Arrival takes two more frames to clear: the first moves the age past 1 but keeps the
        // particle, and the next one drops it.
        stage.Runtime.Step(1f / 60); // the age passes 1 here
        Assert.Equal(1, swarm.Count);
        stage.Runtime.Step(1f / 60);
        Assert.Equal(0, swarm.Count);
    }

    [Fact]
    public void Quads_take_the_sprite_corners_and_the_colour_by_age_times_the_graphic_colour()
    {
        // A region of the lower right quarter of a 64 × 64 sheet.
        swarm.sprite = new Sprite(new Texture(64, 64), new RectF(32, 32, 32, 32));
        swarm.colorOverLife = new Gradient(new Color(1, 0, 0, 1), new Color(0, 0, 1, 0));
        swarm.Add(new Vector2(0, -100));
        stage.Seconds(1);

        var mesh = swarm.BuildMesh(new Vector2(40, 60), new Color(1, 1, 1, 0.5f));
        // The pixel region starts at the top left, while texture coordinates have v pointing up.
        // The lower right quarter therefore spans u 0.5 to 1 and v 0 to 0.5.
        Assert.Equal(new[] { new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0) }, mesh.Select(v => v.Uv));
        var c = mesh[0].Color;
        Assert.Equal(0.5f, c.R, 2);
        Assert.Equal(0.5f, c.B, 2);
        // At age 0.5 the gradient's alpha is 0.5, and the graphic's own alpha of 0.5 halves it
        // again to 0.25.
        Assert.Equal(0.25f, c.A, 2);
    }

    [Fact]
    public void Drawing_puts_each_flying_particle_on_screen_and_nothing_once_they_landed()
    {
        swarm.Add(new Vector2(-200, 0));
        swarm.Add(new Vector2(0, 300));
        stage.Seconds(1);
        var g = new RecordingGraphics(720, 1280);
        foreach (var layer in Canvas.Layers(stage.Runtime)) layer.DrawLayer(g);
        var quads = g.OfKind("FillRect").ToList();
        Assert.Equal(2, quads.Count);
        // Mid-flight: full size, half way to the centre of the canvas (360, 640).
        Assert.Contains(quads, q => Near(q.Bounds, new RectF(260 - 20, 640 - 30, 40, 60)));
        // Canvas y points up and window y down, so a particle still 150 units above the centre is
        // drawn at 640 − 150; the 20 and 30 step from its centre to the corner.
        Assert.Contains(quads, q => Near(q.Bounds, new RectF(360 - 20, 640 - 150 - 30, 40, 60)));

        // 60 + 66 frames make 2.1 seconds, past the 2-second life and the extra frame that removes
        // the particles.
        stage.Seconds(1.1f);
        g.Reset();
        foreach (var layer in Canvas.Layers(stage.Runtime)) layer.DrawLayer(g);
        Assert.Empty(g.OfKind("FillRect"));
    }

    static bool Near(RectF a, RectF b) =>
        MathF.Abs(a.X - b.X) < 0.5f && MathF.Abs(a.Y - b.Y) < 0.5f && MathF.Abs(a.Width - b.Width) < 0.5f && MathF.Abs(a.Height - b.Height) < 0.5f;

    sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.05f;
        /// <summary>
        /// Nearness cannot be hashed consistently, so one shared code lets any two vectors reach
        /// the distance test.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

/// <summary>
/// The bar takes its full width from the first measurement, 300 units here, and scales from that
/// figure rather than from its current width.
/// </summary>
public class ProgressBarTests
{
    readonly UiStage stage = new();
    readonly LayoutRect rect;
    readonly UIProgressBar bar;

    public ProgressBarTests()
    {
        var track = UiStage.Rect(stage.Root, "Track", new(0.5f, 0.5f), new(0.5f, 0.5f), new(400, 40));
        // The fill stretches over the track with 50-unit ends, so it is 300 wide, growing from its left edge.
        rect = track.Node.AddChild("Fill").AddComponent<LayoutRect>();
        rect.Stretch(50, 0, 50, 0);
        rect.Pivot = new Vector2(0, 0.5f);
        bar = rect.Node.AddComponent<UIProgressBar>();
        stage.Runtime.Step(1f / 60);
    }

    /// <summary>
    /// The fraction is held between 0 and 1, so 20 of 10 stays at 300 and −3 gives 0. A maximum of
    /// 0 leaves the width as it was, which is still the full 300 here.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 150f)]
    [InlineData(20f, 10f, 300f)]
    [InlineData(-3f, 10f, 0f)]
    [InlineData(1f, 0f, 300f)]
    [InlineData(10f, 10f, 300f)]
    public void The_width_is_the_value_out_of_the_maximum_of_the_first_measured_width(float value, float max, float width)
    {
        float left = rect.Rect.X;
        bar.Set(value, max);
        Assert.Equal(width, rect.Width, 3);
        Assert.Equal(300f, bar.initwidth);
        // The pivot on the left edge keeps that edge still while the width changes.
        Assert.Equal(left, rect.Rect.X, 3);
    }

    [Fact]
    public void A_shrunk_bar_grows_back_to_its_full_width_not_to_its_shrunk_one()
    {
        bar.Set(1, 4);
        bar.Set(3, 4);
        // Three quarters of 300 is 225; scaling the shrunk width of 75 would give 56.25.
        Assert.Equal(225f, rect.Width, 3);
        bar.Set(0, 0);
        Assert.Equal(225f, rect.Width, 3);
    }
}
