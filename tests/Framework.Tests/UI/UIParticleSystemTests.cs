/*
 * Checks the bridge that lets a canvas draw a ParticleSystem living on the same node. The
 * constructor sets up a silent effect with the bridge beside it and runs one frame so that the two
 * connect. Tests then emit a known number of particles, move the effect on with Simulate, and
 * render the whole scene into a recorder. Because rendering does not step the runtime, the
 * recorded calls show the effect just as Simulate left it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.UI;

namespace Framework.Tests.UI;

public class UIParticleSystemTests
{
    readonly UiStage stage = new();
    readonly ParticleSystem effect;
    readonly UIParticleSystem ui;

    // An effect placed 100 units right of the canvas centre, emitting nothing by itself.
    public UIParticleSystemTests()
    {
        var rect = UiStage.Rect(stage.Root, "Confetti", new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 10), new(100, 0));
        // No emission of its own, no speed and a fixed seed: the particles on screen are the ones
        // a test emits, and they stay where they were born.
        effect = rect.Node.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false, RateOverTime = 0, StartSpeed = 0, StartSize = 20, StartLifetime = 1,
            Look = ParticleLook.Square, Seed = 3, Shape = EmitShape.Box, ShapeSize = new Vector2(200, 100),
        });
        ui = rect.Node.AddComponent<UIParticleSystem>();
        Node.Create("Camera").AddComponent<Camera>();
        stage.Runtime.Step(1f / 60);
    }

    /// <summary>
    /// Runs the full scene renderer, world pass and canvas together, into a fresh recorder, so a
    /// particle drawn by both passes would show up twice.
    /// </summary>
    RecordingGraphics Render()
    {
        var g = new RecordingGraphics(720, 1280);
        new SceneRenderer().Render(stage.Runtime, g);
        return g;
    }

    [Fact]
    public void Particles_are_drawn_by_the_canvas_where_the_effect_keeps_them_and_not_by_the_world_pass()
    {
        effect.Emit(6);
        var renderer = new SceneRenderer();
        var g = new RecordingGraphics(720, 1280);
        renderer.Render(stage.Runtime, g);

        Assert.Equal(0, renderer.LastWorldCount);
        // The bridge gives the effect the hidden shader, and the world pass then counts nothing to
        // draw.
        Assert.Same(Shader.Find(UIParticleSystem.HiddenShaderName), effect.Shader);
        var drawn = g.OfKind("FillPolygon").ToList();
        Assert.Equal(6, drawn.Count);
        // Canvas units are window pixels here: a canvas point (x, y) is the pixel (x, 1280 − y).
        var expected = effect.Particles.ToArray().Select(p => new Vector2(p.Position.X, 1280 - p.Position.Y)).ToList();
        foreach (var call in drawn)
        {
            // Particle positions already include the effect's place on the canvas, so only y has
            // to be turned over for the comparison.
            Assert.Contains(expected, e => Vector2.Distance(e, call.Center) < 0.5f);
            Assert.Equal(20f, call.Bounds.Width, 1);
        }
    }

    [Fact]
    public void Size_and_colour_follow_the_effect_over_life_and_dead_particles_leave()
    {
        effect.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        effect.ColorOverLifetime = Gradient.Fade(Color.White);
        effect.Look = ParticleLook.Circle;
        effect.Emit(1);
        effect.Simulate(0.5f);

        var dot = Assert.Single(Render().OfKind("FillCircle"));
        // Half way through a life of 1, the curve from 1 to 0 halves the size of 20 to 10, and the
        // fade halves the alpha.
        Assert.Equal(10f, dot.Bounds.Width, 1);
        Assert.Equal(0.5f, dot.Color.A, 2);

        // 0.5 + 0.6 = 1.1 seconds, past the life of 1.
        effect.Simulate(0.6f);
        Assert.Empty(Render().OfKind("FillCircle"));
    }

    /// <summary>
    /// Four frames share the life equally. At 0.3, 0.3 × 4 = 1.2 picks frame 1, the top right at
    /// (32, 0); at 0.6, 2.4 picks frame 2, which starts the second row at (0, 32).
    /// </summary>
    [Theory]
    // A 2 × 2 sheet over a 64 × 64 picture: frames run row by row from the top.
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.3f, 32f, 0f)]
    [InlineData(0.6f, 0f, 32f)]
    [InlineData(0.9f, 32f, 32f)]
    public void A_sprite_particle_shows_the_sheet_frame_its_life_fraction_picks(float lived, float x, float y)
    {
        var node = stage.Root.AddChild("Sparks");
        node.AddComponent<LayoutRect>();
        var sparks = node.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false, RateOverTime = 0, StartSpeed = 0, StartSize = 30, StartLifetime = 1, Look = ParticleLook.Sprite,
            Sprite = new Sprite(new Texture(64, 64)), TextureSheetAnimation = new TextureSheet(2, 2), Seed = 1,
        });
        var sheetUi = node.AddComponent<UIParticleSystem>();
        stage.Runtime.Step(1f / 60);
        Assert.Equal(4, sheetUi.SheetFrames);
        Assert.Equal(new Vector2(0.5f, 0.5f), sheetUi.FrameSize);

        sparks.Emit(1);
        sparks.Simulate(lived);
        // The fixture's own effect emits nothing in this test, so the one texture call belongs to
        // the sparks.
        var call = Assert.Single(Render().OfKind("DrawTexture"));
        Assert.Equal(new RectF(x, y, 32, 32), call.Source);
    }

    [Fact]
    public void Without_an_effect_on_its_node_it_switches_itself_off()
    {
        var bare = stage.Root.AddChild("Bare");
        bare.AddComponent<LayoutRect>();
        var lonely = bare.AddComponent<UIParticleSystem>();
        stage.Runtime.Step(1f / 60);
        Assert.False(lonely.Enabled);
        // The fixture's bridge, which has an effect on its node, stays on in the same runtime.
        Assert.True(ui.Enabled);
    }
}
