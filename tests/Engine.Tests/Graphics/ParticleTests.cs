/*
 * Runs particle systems in fixed time steps and checks their counts, timing and per-particle
 * values. Make builds each system and brings it into the scene, runtime.Run(frames, dt) advances
 * the time, and the assertions read the system's state between runs. The default lifetime of 10
 * seconds outlasts each run here, so the count equals the number emitted unless a test shortens
 * the lifetime, clears the system or caps it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

public class ParticleTests
{
    readonly Runtime runtime = new();

    /// <summary>
    /// Calls setup before the system joins the scene or a parent, so bursts, delay and PlayOnAwake
    /// are in place when it wakes. Setup may also override the seed and lifetime given here.
    /// </summary>
    ParticleSystem Make(Action<ParticleSystem> setup, Node? parent = null)
    {
        var node = new Node("fx");
        var ps = new ParticleSystem { Seed = 3, StartLifetime = 10f };
        setup(ps);
        node.AddComponent(ps);
        if (parent != null) node.SetParent(parent, false);
        else runtime.Scene.Add(node);
        return ps;
    }

    [Theory]
    [InlineData(10f, 1f / 60f, 60, 10)]
    [InlineData(30f, 1f / 60f, 30, 15)]
    [InlineData(25f, 0.1f, 8, 20)]
    [InlineData(7f, 1f / 30f, 15, 3)] // 3.5 particles' worth: whole ones only
    public void Rate_emission_adds_rate_times_elapsed_time(float rate, float dt, int frames, int expected)
    {
        // Fractions must carry over between frames: at 10 per second a frame of 1/60 s earns a
        // sixth of a particle, and 60 frames make 10. Dropping the fraction each frame would make
        // none.
        var ps = Make(p => { p.RateOverTime = rate; p.Loop = true; });
        runtime.Run(frames, dt);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Theory]
    [InlineData(1f, 40)]
    [InlineData(0.35f, 14)]
    [InlineData(0f, 0)]
    public void A_lower_density_makes_that_share_of_the_particles(float density, int expected)
    {
        runtime.ParticleDensity = density;
        var ps = Make(p => { p.RateOverTime = 0; p.Loop = false; });
        // With the rate at 0, particles come from this call alone: 40 × 0.35 = 14.
        ps.Emit(40);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_once_at_their_time_in_each_cycle()
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 0;
            p.Duration = 1f;
            p.Loop = true;
            p.Bursts.Add(new ParticleBurst(0f, 5));
            p.Bursts.Add(new ParticleBurst(0.5f, 3));
        });
        // The checks fall at 0.4, 0.8 and 1.2 s, away from the burst at 0.5 and the cycle's end at
        // 1, where rounding of the summed steps could decide the result.
        runtime.Run(10, 0.04f); // 0.4 s
        Assert.Equal(5, ps.ParticleCount);
        runtime.Run(10, 0.04f); // 0.8 s
        Assert.Equal(8, ps.ParticleCount);
        runtime.Run(10, 0.04f); // 1.2 s: the next cycle's burst at 0
        Assert.Equal(13, ps.ParticleCount);
    }

    [Fact]
    public void A_system_that_plays_once_stops_emitting_and_finishes_when_its_last_particle_dies()
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 20;
            p.Duration = 0.5f;
            p.StartLifetime = 0.3f;
            p.StopAction = StopAction.Destroy;
        });
        runtime.Run(30, 1f / 60f);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        int left = ps.ParticleCount;
        // At most 20 × 0.5 = 10 particles were made, and those born in about the first 0.2 s have
        // already outlived their 0.3 s, so the range leaves room for frame rounding.
        Assert.InRange(left, 1, 10);

        runtime.Run(30, 1f / 60f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.Node.IsDestroyed || ps.IsDestroyed);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_follow_gravity_colour_and_size_over_life()
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 0;
            // The system never starts playing, yet particles emitted by hand must still move, age
            // and die.
            p.PlayOnAwake = false;
            p.StartSpeed = 0f;
            p.StartSize = 1f;
            p.StartLifetime = 1f;
            p.Gravity = new Vector2(0, -10);
            p.ColorOverLifetime = Gradient.Fade(Color.White);
            p.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        });
        ps.Emit(4);
        runtime.Run(30, 1f / 60f); // half their life
        Assert.Equal(4, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            // Free fall gives 10 × 0.5² / 2 = 1.25 units after half a second. The range leaves
            // room for the error of stepping frame by frame.
            Assert.True(p.Position.Y < -1f && p.Position.Y > -1.5f, $"fell to {p.Position.Y}");
            Assert.Equal(0.5f, p.Color.A, 1);
            Assert.Equal(0.5f, p.Size, 1);
        }
        // One frame more than the other half, so the total of 61/60 s is past the lifetime of 1 s.
        runtime.Run(31, 1f / 60f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Stop_and_play_reach_child_systems_unless_told_otherwise()
    {
        var parent = Make(p => { p.RateOverTime = 10; p.Loop = true; });
        var child = Make(p => { p.RateOverTime = 10; p.Loop = true; }, parent.Node);
        runtime.Run(6, 0.1f);

        parent.Stop(withChildren: false);
        Assert.False(parent.IsEmitting);
        Assert.True(child.IsEmitting);

        // The parent has already stopped emitting, but the call must still reach the child.
        // Clearing removes the live particles, so the child is no longer playing either.
        parent.Stop(clear: true);
        Assert.False(child.IsEmitting);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(child.IsPlaying);

        parent.Play();
        Assert.True(child.IsEmitting);
        runtime.Run(5, 0.1f);
        // Taken before the restart to prove that there were particles for it to clear.
        int before = child.ParticleCount;
        child.Restart(withChildren: false);
        Assert.Equal(0, child.ParticleCount);
        Assert.True(before > 0);
    }

    [Fact]
    public void Unscaled_systems_run_while_the_game_is_stopped()
    {
        var scaled = Make(p => { p.RateOverTime = 10; p.Loop = true; });
        var unscaled = Make(p => { p.RateOverTime = 10; p.Loop = true; p.UseUnscaledTime = true; });
        runtime.Clock.TimeScale = 0;
        // At time scale 0 the scaled system gets no elapsed time, while the other still gets 10 ×
        // 0.1 s at 10 per second.
        runtime.Run(10, 0.1f);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.Equal(10, unscaled.ParticleCount);
    }

    [Fact]
    public void The_particle_cap_holds()
    {
        // The first frame alone would emit 1000 × 0.1 = 100, twice the cap.
        var ps = Make(p => { p.RateOverTime = 1000; p.Loop = true; p.MaxParticles = 50; });
        runtime.Run(10, 0.1f);
        Assert.Equal(50, ps.ParticleCount);
    }

    [Fact]
    public void A_start_delay_holds_back_the_first_burst()
    {
        var ps = Make(p => { p.RateOverTime = 0; p.StartDelay = 0.5f; p.Bursts.Add(new ParticleBurst(0, 4)); });
        runtime.Run(4, 0.1f);
        Assert.Equal(0, ps.ParticleCount);
        // The run now reaches 0.6 s, past the delay. The burst's time of 0 is counted from the end
        // of the delay, not from the start of play.
        runtime.Run(2, 0.1f);
        Assert.Equal(4, ps.ParticleCount);
    }
}
