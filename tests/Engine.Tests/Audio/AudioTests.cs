/*
 * Checks the audio layer without a sound device: a NullAudioBackend records each call, and the
 * tests read volumes, loops and stops back from that record. Playing goes through the static Audio
 * class, through AudioSource components on nodes, or straight to the backend, while stepping the
 * Runtime moves time on so that voices can end. Further tests cover WAV encoding and decoding and
 * the limits on what the silent backend keeps.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

// Every test that swaps the process-wide backend lives in this one class, so they never run side by side.
public class AudioTests : IDisposable
{
    readonly Runtime runtime = new();
    readonly NullAudioBackend backend = new();
    static readonly AudioClip Hit = AudioClip.FromSamples("Hit", new float[22050], 44100); // half a second

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with an empty call record.
    /// </summary>
    public AudioTests() => Engine.Audio.Audio.Backend = backend;

    /// <summary>
    /// Puts a fresh backend in place so that later code does not write into this test's record.
    /// </summary>
    public void Dispose() => Engine.Audio.Audio.Backend = new NullAudioBackend();

    [Theory]
    [InlineData(0.8f, false, 0.5f, 0.4f)]
    [InlineData(0.8f, true, 0.5f, 0.8f)]
    [InlineData(1f, false, 0f, 0f)]
    public void One_shots_record_their_volume_with_the_listener_volume_applied(float volume, bool ignore, float listener, float heard)
    {
        // With volume 0.8 and listener 0.5 the record must show 0.8 * 0.5 = 0.4; when the listener
        // volume is ignored it stays 0.8.
        Engine.Audio.Audio.ListenerVolume = listener;
        Engine.Audio.Audio.PlayOneShot(Hit, volume, pitch: 1.2f, ignoreListenerVolume: ignore);
        var play = backend.Plays.Single();
        Assert.Equal("Hit", play.Clip);
        Assert.Equal(heard, play.Volume, 4);
        Assert.Equal(1.2f, play.Pitch);
        Assert.False(play.Loop);
    }

    [Fact]
    public void A_voice_plays_for_the_clip_length_over_its_pitch()
    {
        int normal = backend.Play(Hit, new PlayOptions());
        int fast = backend.Play(Hit, new PlayOptions(Pitch: 2));
        // At pitch 2 the half-second clip lasts 0.25 s, so it is over at 0.4 s while the normal
        // one still plays; ten more steps reach 0.6 s and end that too.
        runtime.Run(20, 0.02f); // 0.4 s
        Assert.True(backend.IsPlaying(normal));
        Assert.False(backend.IsPlaying(fast));
        runtime.Run(10, 0.02f);
        Assert.False(backend.IsPlaying(normal));
    }

    [Fact]
    public void A_source_loops_until_stopped_and_stops_when_its_node_is_disabled()
    {
        var node = Node.Create("music");
        var source = node.AddComponent<AudioSource>();
        source.Clip = Hit;
        source.Loop = true;
        source.Volume = 0.5f;
        source.Play();
        // 100 steps of 0.02 s make 2 s, four times the clip's length, so only looping can keep the
        // source playing.
        runtime.Run(100, 0.02f);
        Assert.True(source.IsPlaying);
        Assert.True(backend.Plays.Single().Loop);

        // A volume set during playback must reach the backend as a call of its own, not wait for
        // the next Play.
        source.Volume = 0.25f;
        Assert.Equal(0.25f, backend.Calls.Last().Volume, 4);

        node.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal("Stop", backend.Calls.Last().Kind);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_node_and_one_shots_do_not_replace_the_clip()
    {
        var node = new Node("sfx");
        var source = node.AddComponent<AudioSource>();
        source.Clip = Hit;
        source.PlayOnAwake = true;
        source.Volume = 0.5f;
        // The source is configured before its node joins the scene, because joining is what
        // triggers the play on awake.
        runtime.Scene.Add(node);
        Assert.True(source.IsPlaying);

        source.PlayOneShot(Hit, 0.5f);
        Assert.Equal(2, backend.Plays.Count());
        // The one-shot's own volume is multiplied by the source's: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, backend.Plays.Last().Volume, 4);
        Assert.True(source.IsPlaying);
        Assert.Equal(0, backend.Calls.Count(c => c.Kind == "Stop"));
    }

    [Fact]
    public void Wav_files_decode_to_the_samples_they_were_made_from()
    {
        var samples = Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.05f) * 0.8f).ToArray();
        string file = Path.Combine(Path.GetTempPath(), $"tiko-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(file, Wav.Encode(samples, 22050, 2));
        try
        {
            var clip = AudioClip.FromFile(file);
            Assert.Equal(2, clip.Channels);
            Assert.Equal(22050, clip.SampleRate);
            // The 4410 samples are interleaved over two channels, giving 2205 frames, and 2205 /
            // 22050 = 0.1 s.
            Assert.Equal(0.1f, clip.Length, 4);
            // The odd step of 97 lands on both channels in turn; the tolerance allows for rounding
            // in the encoded samples.
            for (int i = 0; i < samples.Length; i += 97) Assert.InRange(clip.Samples![i] - samples[i], -1e-3f, 1e-3f);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_file_that_is_not_a_wave_is_refused()
    {
        // The first input has the RIFF tag but the wrong form type, the second is too short to
        // hold a header.
        Assert.Throws<InvalidDataException>(() => Wav.Decode("RIFF....WAVX"u8));
        Assert.Throws<InvalidDataException>(() => Wav.Decode(new byte[3]));
    }

    [Fact]
    public void A_long_silent_run_keeps_the_latest_calls_and_sweeps_finished_voices()
    {
        var clock = 0.0;
        // A hand-driven clock replaces the runtime, so the loop below decides how much time passes
        // between plays.
        var silent = new NullAudioBackend(() => clock);
        int looping = silent.Play(Hit, new PlayOptions(Loop: true));
        for (int i = 0; i < NullAudioBackend.RecordLimit * 3; i++)
        {
            silent.Play(Hit, new PlayOptions());
            clock += 0.01; // a hit every hundredth of a second, each half a second long
        }

        Assert.InRange(silent.Calls.Count, NullAudioBackend.RecordLimit / 2, NullAudioBackend.RecordLimit);
        // Voices are numbered from 1 in order of play: the looping one comes first, then three
        // times RecordLimit, so the last number shows that the newest call survived trimming.
        Assert.Equal(NullAudioBackend.RecordLimit * 3 + 1, silent.Calls[^1].Voice);
        // About 50 hits overlap at any moment (0.5 s / 0.01 s) plus the looping voice; the wider
        // bound leaves room for finished voices not yet swept.
        Assert.InRange(silent.HeldVoices, 1, 300);
        Assert.True(silent.IsPlaying(looping));
    }
}
