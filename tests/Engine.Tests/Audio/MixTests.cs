/*
 * Checks the sound path piece by piece and then together: SoftLimiter on raw sample arrays,
 * VoiceCaps with times passed in by hand, MixMeter on short arrays, and OfflineMixer, which joins
 * them. Clips are synthesised as constant or square signals, so expected output can be worked out
 * by arithmetic. The mixer's clock moves only when a test calls Render, so no test waits for real
 * time. Limiter, caps and meter keep state between calls, which is why tests make new instances
 * and why the order of calls within a test matters.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

// The mixer, caps and limiter are used as instances here: nothing touches the process-wide backend.
public class MixTests
{
    const int Rate = 44100;

    /// <summary>
    /// A flat signal makes an output sample simply the level times the gains applied to it,
    /// wherever it is read. The sample count is cut to a whole number: 0.1 s at 22050 Hz gives
    /// 2205.
    /// </summary>
    static AudioClip Constant(string name, float level, float seconds, int rate = Rate) =>
        AudioClip.FromSamples(name, Enumerable.Repeat(level, (int)(rate * seconds)).ToArray(), rate);

    /// <summary>A full-scale square wave: the loudest a clip can be.</summary>
    static AudioClip Square(string name, float seconds) =>
        AudioClip.FromSamples(name, Enumerable.Range(0, (int)(Rate * seconds)).Select(i => i / 50 % 2 == 0 ? 1f : -1f).ToArray(), Rate);

    /// <summary>
    /// The comparison is exact, so the gain must be precisely 1 up to and including the knee, for
    /// negative samples as well.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0.3f)]
    [InlineData(SoftLimiter.Knee)]
    public void Under_the_knee_the_limiter_leaves_the_mix_untouched(float level)
    {
        var samples = Enumerable.Repeat(level, 2000).ToArray();
        new SoftLimiter(Rate).Process(samples, 1);
        Assert.All(samples, s => Assert.Equal(level, s));
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(1000f)]
    public void However_loud_the_sum_the_limited_output_stays_under_its_ceiling(float level)
    {
        // One sample in seven is flipped, so the ceiling is tested on both polarities.
        var samples = Enumerable.Range(0, 4000).Select(i => i % 7 == 0 ? -level : level).ToArray();
        new SoftLimiter(Rate).Process(samples, 1);
        Assert.All(samples, s => Assert.True(MathF.Abs(s) <= SoftLimiter.Ceiling, $"{s}"));
        // Still loud: the limiter bends the level, it does not mute it.
        Assert.True(MathF.Abs(samples[^1]) > SoftLimiter.Knee, $"{samples[^1]}");
    }

    /// <summary>
    /// Walks the static curve in steps of 10 %, about 80 levels from 0.01 to just under 20,
    /// comparing the output with that of the level before. A dip would make a growing mix sound
    /// quieter.
    /// </summary>
    [Fact]
    public void A_louder_input_never_comes_out_quieter()
    {
        float last = 0;
        for (float level = 0.01f; level < 20; level *= 1.1f)
        {
            float output = level * SoftLimiter.GainFor(level);
            // Within float rounding, where the curve has flattened onto its ceiling.
            Assert.True(output >= last - 1e-6f, $"{level} gave {output} after {last}");
            last = output;
        }
    }

    [Fact]
    public void After_a_burst_the_gain_comes_back_over_the_release_and_not_at_once()
    {
        // The same limiter must process both buffers, since the gain reduction left by the burst
        // is what the second one is testing. A new instance would pass 0.2 untouched from the
        // start.
        var limiter = new SoftLimiter(Rate);
        var burst = Enumerable.Repeat(2f, 500).ToArray();
        limiter.Process(burst, 1);
        var quiet = Enumerable.Repeat(0.2f, Rate).ToArray();
        limiter.Process(quiet, 1);
        // 10 ms after the burst the quiet part is still turned down (no pumping step back to full level)...
        Assert.True(quiet[Rate / 100] < 0.2f, $"{quiet[Rate / 100]}");
        // ...and a second later it passes untouched.
        Assert.Equal(0.2f, quiet[^1], 5);
    }

    [Fact]
    public void Channels_share_one_gain_so_a_loud_left_side_turns_the_right_down_alike()
    {
        // Samples are interleaved, left then right, 100 frames in all.
        var frames = new float[200];
        for (int i = 0; i < frames.Length; i += 2)
        {
            frames[i] = 3f;
            frames[i + 1] = 0.3f;
        }
        new SoftLimiter(Rate).Process(frames, 2);
        // Output over input is the gain a channel received, here in the last frame. The right
        // side's 0.3 would pass unchanged by itself, so coming out lower shows that the left
        // side's level set the gain.
        Assert.Equal(frames[^2] / 3f, frames[^1] / 0.3f, 4);
        Assert.True(frames[^1] < 0.3f);
    }

    [Fact]
    public void Caps_hold_a_third_voice_of_a_clip_and_a_ninth_in_all_until_one_ends_or_stops()
    {
        var caps = new VoiceCaps(perClip: 2, total: 8);
        var hit = Constant("hit", 0.1f, 0.2f);
        // The last argument is the time in seconds. Voice 1 sounds until 0.2, so the third voice
        // has to wait for voice 2.
        Assert.True(caps.TryStart(1, hit, new PlayOptions(), 0));
        Assert.True(caps.TryStart(2, hit, new PlayOptions(Pitch: 2), 0.05));
        Assert.False(caps.TryStart(3, hit, new PlayOptions(), 0.1));
        // The fast voice ends at 0.05 + 0.2 / 2.
        Assert.False(caps.TryStart(3, hit, new PlayOptions(), 0.149));
        Assert.True(caps.TryStart(3, hit, new PlayOptions(), 0.151));

        int voice = 10;
        // Voices 1 and 3 still sound at 0.16, so these six fill the total of 8. Six different
        // clips keep the per-clip cap out of it.
        for (int i = 0; i < 6; i++) Assert.True(caps.TryStart(voice++, Constant("c" + i, 0.1f, 1), new PlayOptions(), 0.16));
        var late = Constant("late", 0.1f, 1);
        Assert.False(caps.TryStart(voice, late, new PlayOptions(), 0.17));
        // Voice 10 would sound until 1.16; reporting it stopped frees its place at once.
        caps.Stopped(10);
        Assert.True(caps.TryStart(voice, late, new PlayOptions(), 0.17));
        // Music and other loops are neither refused nor counted.
        Assert.True(caps.TryStart(99, Constant("music", 0.1f, 1), new PlayOptions(Loop: true), 0.17));
        // Voices 1, 3, 11 to 15 and 16 make 8, with the loop left out. The refusals are those at
        // 0.1, 0.149 and 0.17.
        Assert.Equal(8, caps.Sounding(0.17));
        Assert.Equal(3, caps.Refused);
    }

    [Fact]
    public void The_mixer_sums_voices_at_their_volume_and_the_listeners_resampled_to_its_rate()
    {
        // Samples are read back below, so the output is kept; the other mixer tests need only
        // voices and meters.
        var mixer = new OfflineMixer(Rate, keepOutput: true);
        var clip = Constant("low", 0.2f, 0.1f, rate: 22050);
        mixer.ListenerVolume = 0.5f;
        mixer.Play(clip, new PlayOptions(Volume: 0.5f));
        mixer.Play(clip, new PlayOptions(Volume: 1f, IgnoreListenerVolume: true));
        mixer.Render(0.2);
        var output = mixer.Output!;
        Assert.Equal(0.2 * Rate, output.Count, 0);
        // 0.2 × 0.5 × 0.5 + 0.2 × 1: under the knee, so exact.
        Assert.Equal(0.25f, output[1000], 5);
        // A 22050 Hz clip of 0.1 s lasts 0.1 s at 44100 Hz too, then silence.
        Assert.Equal(0.25f, output[(int)(0.099 * Rate)], 5);
        Assert.Equal(0f, output[(int)(0.101 * Rate)]);
        // Started counts plays under the clip's name, so two voices of one clip make a single
        // entry of 2.
        Assert.Empty(mixer.Started.Keys.Except(["low"]));
        Assert.Equal(2, mixer.Started["low"]);
    }

    [Fact]
    public void A_voice_plays_for_its_length_over_its_pitch_on_the_mixers_clock()
    {
        var mixer = new OfflineMixer(Rate);
        var clip = Constant("c", 0.1f, 0.5f);
        int normal = mixer.Play(clip, new PlayOptions());
        int fast = mixer.Play(clip, new PlayOptions(Pitch: 2));
        int looped = mixer.Play(Constant("l", 0.1f, 0.1f), new PlayOptions(Loop: true));
        // At 0.3 s the double-speed voice is over, having lasted 0.25 s, and the normal one has
        // 0.2 s left. The second render reaches 0.6 s, past the normal voice's end and several
        // rounds of the 0.1 s loop.
        mixer.Render(0.3);
        Assert.True(mixer.IsPlaying(normal));
        Assert.False(mixer.IsPlaying(fast));
        mixer.Render(0.3);
        Assert.False(mixer.IsPlaying(normal));
        Assert.True(mixer.IsPlaying(looped));
        mixer.Stop(looped);
        Assert.False(mixer.IsPlaying(looped));
    }

    [Fact]
    public void A_pile_of_full_scale_voices_clips_before_the_limiter_and_never_after_it()
    {
        // Caps of 100 let all twelve voices of the one clip in. They start together and so stay in
        // step, adding up to 12 × 0.8 = 9.6, far over full scale.
        var mixer = new OfflineMixer(Rate, new VoiceCaps(100, 100));
        for (int i = 0; i < 12; i++) mixer.Play(Square("sq", 0.3f), new PlayOptions(Volume: 0.8f));
        mixer.Render(0.5);
        Assert.True(mixer.BeforeLimiter.Clipped > 1000, mixer.BeforeLimiter.ToString());
        Assert.Equal(0, mixer.Master.Clipped);
        Assert.True(mixer.Master.Peak <= SoftLimiter.Ceiling);
    }

    [Fact]
    public void The_mixer_caps_voices_on_its_own_clock()
    {
        var mixer = new OfflineMixer(Rate, new VoiceCaps(perClip: 2, total: 8));
        var hit = Constant("hit", 0.1f, 0.1f);
        Assert.NotEqual(0, mixer.Play(hit, new PlayOptions()));
        Assert.NotEqual(0, mixer.Play(hit, new PlayOptions()));
        // Play returns 0 for a voice the caps refuse, so 0 is never a usable voice number.
        Assert.Equal(0, mixer.Play(hit, new PlayOptions()));
        // Rendering 0.11 s takes the clock past the end of the 0.1 s clips, which frees their
        // places without a call to Stop.
        mixer.Render(0.11);
        Assert.NotEqual(0, mixer.Play(hit, new PlayOptions()));
    }

    /// <summary>
    /// A sample counts as clipped from a magnitude of 1 upwards, and neighbouring clipped samples
    /// form one burst even if the sign changes: -1.5, 1.2 is one and the later 3 a second. The peak
    /// is a magnitude too, so -0.99 gives 0.99.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 1f, 1f, 0f, -1f }, 3, 2, 1f)]
    [InlineData(new[] { 0.5f, -0.99f, 0.2f }, 0, 0, 0.99f)]
    [InlineData(new[] { -1.5f, 1.2f, 0f, 0f, 3f }, 3, 2, 3f)]
    public void The_meter_counts_clipped_samples_and_their_bursts(float[] samples, int clipped, int bursts, float peak)
    {
        var meter = new MixMeter();
        meter.Add(samples);
        Assert.Equal(clipped, meter.Clipped);
        Assert.Equal(bursts, meter.ClippedBursts);
        Assert.Equal(peak, meter.Peak);
    }

    [Fact]
    public void The_meter_carries_a_burst_across_calls_and_measures_rms()
    {
        var meter = new MixMeter();
        meter.Add([0.5f, 1f]);
        meter.Add([1f, -0.5f]);
        meter.Add([0.2f, -1.25f]);
        // The 1s at indexes 1 and 2 touch across two calls and make one burst; -1.25 makes the
        // other. Its index, 5, is counted from zero over all the calls.
        Assert.Equal(2, meter.ClippedBursts);
        Assert.Equal(5, meter.PeakSample);
        // A fresh meter leaves the third block out of the average: the squares sum to 2.5 over 4
        // samples, an RMS of about 0.79.
        meter = new MixMeter();
        meter.Add([0.5f, 1f]);
        meter.Add([1f, -0.5f]);
        Assert.Equal(MathF.Sqrt((0.25f + 1 + 1 + 0.25f) / 4), meter.Rms, 5);
    }
}
