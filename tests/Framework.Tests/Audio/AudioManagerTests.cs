/*
 * Drives the music and sound manager frame by frame against a recording backend, so no real audio
 * device is involved. Each test builds playlists from generated clips, creates the manager through
 * Make, steps the runtime and then reads the calls the backend has logged. The runtime, the
 * backend and the manager's volumes are reached through statics, so the constructor installs its
 * own backend and Dispose replaces it. Volumes are whole percents kept in the settings store,
 * while the music factor is a separate multiplier.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using Nimbra.Sound;
using Tiko.TestSupport;

namespace Framework.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly TempStorage storage = new();
    readonly Runtime runtime = new();
    readonly NullAudioBackend backend = new();

    /// <summary>
    /// The backend has to be in place before a manager is created, or its calls would not be logged
    /// here. A factor of 0 starts the music silent, and a test raises it when it needs to hear
    /// something.
    /// </summary>
    public AudioManagerTests()
    {
        runtime.MakeCurrent();
        Engine.Audio.Audio.Backend = backend;
        AudioManager.SetMusicVolumFactor(0);
    }

    public void Dispose()
    {
        Engine.Audio.Audio.Backend = new NullAudioBackend();
        storage.Dispose();
    }

    /// <summary>
    /// The sample count sets the playing time: 0.5 s at 44100 samples a second gives 22050 samples,
    /// all of them silent.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.FromSamples(name, new float[(int)(44100 * seconds)], 44100);

    static readonly AudioClip[] Playlist = [Clip("music0", 0.5f), Clip("music1", 0.5f), Clip("music2", 0.5f)];

    /// <summary>
    /// The two steps after creation let the first clip start. Tests that read Music rely on this,
    /// since Last throws when no music call has been logged.
    /// </summary>
    AudioManager Make(params AudioClip[] playlist)
    {
        var manager = AudioManager.Create(playlist);
        runtime.Run(2, Dt);
        return manager;
    }

    /// <summary>What the music voice is heard at now: the latest volume the backend was given for it.</summary>
    float Music => backend.Calls.Last(c => c.Clip?.StartsWith("music") == true && c.Kind is "Play" or "SetVolume").Volume;

    [Fact]
    public void Music_follows_the_factor_and_its_own_volume_but_never_the_sound_volume()
    {
        Make(Playlist);
        Assert.Equal(0f, Music);

        AudioManager.SetMusicVolumFactor(0.1f);
        Assert.Equal(0.1f, Music, 4);
        AudioManager.MusicVolume = 0;
        Assert.Equal(0f, Music);
        AudioManager.MusicVolume = 100;
        // The division is cut to a whole number of frames, so two more are added to be sure the
        // fade has ended before the level is compared.
        runtime.Run((int)(AudioManager.MusicFadeSeconds / Dt) + 2, Dt);
        Assert.Equal(0.1f, Music, 4);

        AudioManager.SoundVolume = 0;
        // The sound volume acts through the listener, so the volume logged for the music voice
        // stays as it was.
        Assert.Equal(0f, Engine.Audio.Audio.ListenerVolume);
        Assert.Equal(0.1f, Music, 4);
        AudioManager.SetMusicVolumFactor(0.7f);
        Assert.Equal(0.7f, Music, 4);

        // The next clip starts at the level in force, not at full volume.
        AudioManager.MusicVolume = 50;
        int played = backend.Plays.Count();
        // 90 frames are 1.5 s, longer than a 0.5 s clip, so a new clip must start. Its level is
        // the factor times the percent: 0.7 * 50 / 100 = 0.35.
        runtime.Run(90, Dt);
        var next = backend.Plays.Last();
        Assert.True(backend.Plays.Count() > played, "no next clip started");
        Assert.Equal(0.35f, next.Volume, 4);
    }

    [Fact]
    public void Music_switched_back_on_fades_in_and_a_factor_change_meanwhile_is_followed()
    {
        Make(Clip("music-long", 10f));
        AudioManager.SetMusicVolumFactor(0.7f);
        AudioManager.MusicVolume = 0;
        AudioManager.MusicVolume = 100;
        Assert.Equal(0f, Music);
        var heard = new List<float>();
        for (int i = 0; i < (int)(AudioManager.MusicFadeSeconds / Dt) + 2; i++)
        {
            runtime.Step(Dt);
            heard.Add(Music);
            // The change comes after entry 30 is recorded, so entry 31 is the first that must obey
            // the lower limit; hence Skip(31) below.
            if (i == 30) AudioManager.SetMusicVolumFactor(0.1f);
        }
        // Rising before the factor dropped, never above the level in force, and at that level once the fade is over.
        Assert.True(heard[29] > heard[5] && heard[5] > 0, $"{heard[5]} then {heard[29]}");
        Assert.True(heard[29] < 0.7f * 0.5f, $"halfway already at {heard[29]}");
        Assert.All(heard.Skip(31), v => Assert.True(v <= 0.1f + 1e-4f));
        Assert.Equal(0.1f, heard[^1], 4);
        // A volume change that does not switch the music on takes effect at once.
        AudioManager.MusicVolume = 50;
        Assert.Equal(0.05f, Music, 4);
    }

    [Fact]
    public void Three_clips_play_in_order_and_the_list_starts_again_after_the_last()
    {
        Make(Playlist);
        // Four seconds leave ample time for four clips of half a second. More than four may have
        // started, so only the first four are compared.
        runtime.Run(60 * 4, Dt);
        var order = backend.Plays.Select(p => p.Clip).ToList();
        Assert.Equal(new[] { "music0", "music1", "music2", "music0" }, order.Take(4));
        Assert.All(backend.Plays, p => Assert.False(p.Loop));
    }

    [Fact]
    public void A_clip_still_playing_is_not_cut_by_the_next()
    {
        Make(Clip("music-long", 2.5f), Clip("music-short", 0.2f));
        runtime.Run(60 * 2, Dt);
        Assert.Equal(new[] { "music-long" }, backend.Plays.Select(p => p.Clip));
        // After four seconds in all, the 2.5 s clip is over and the short one has followed. The
        // list may have restarted by then, hence Take(2).
        runtime.Run(60 * 2, Dt);
        Assert.Equal(new[] { "music-long", "music-short" }, backend.Plays.Select(p => p.Clip).Take(2));
    }

    [Theory]
    [InlineData(AudioManager.MusicVolumeKey, 0, 0)]
    [InlineData(AudioManager.MusicVolumeKey, 40, 40)]
    [InlineData(AudioManager.MusicVolumeKey, 150, 100)]
    [InlineData(AudioManager.SoundVolumeKey, 0, 0)]
    [InlineData(AudioManager.SoundVolumeKey, 100, 100)]
    [InlineData(AudioManager.SoundVolumeKey, -5, 0)]
    public void A_volume_is_kept_in_the_settings_file_as_a_percent(string key, int written, int kept)
    {
        var path = Path.Combine(storage.Root, SettingsStore.FileName);
        // The store is opened on a known path before the manager is made, so that the same file
        // can be reopened below. Values outside 0 to 100 are clamped before they are kept: 150
        // becomes 100 and -5 becomes 0.
        SettingsStore.Current = SettingsStore.Open(path);
        Make(Playlist);
        bool music = key == AudioManager.MusicVolumeKey;
        Assert.Equal(100, music ? AudioManager.MusicVolume : AudioManager.SoundVolume);

        if (music) AudioManager.MusicVolume = written;
        else AudioManager.SoundVolume = written;

        // Read back from the file, as the next start of the game would.
        SettingsStore.Current = SettingsStore.Open(path);
        // The fallback of -1 is not an expected value in any row, so an entry missing from the
        // file fails the test.
        Assert.Equal(kept, SettingsStore.Current.GetInt(key, -1));
        Assert.Equal(kept, music ? AudioManager.MusicVolume : AudioManager.SoundVolume);
    }

    [Fact]
    public void Sounds_play_over_each_other_at_their_pitch_under_the_stored_sound_volume()
    {
        // Stored before Make, so that the new manager has to pick the value up by itself: 50
        // percent becomes a listener volume of 0.5.
        SettingsStore.Current.SetInt(AudioManager.SoundVolumeKey, 50);
        Make(Playlist);
        Assert.Equal(0.5f, Engine.Audio.Audio.ListenerVolume);
        int before = backend.Plays.Count();

        AudioManager.PlaySound(null);
        Assert.Equal(before, backend.Plays.Count());

        var click = Clip("click", 0.3f);
        AudioManager.PlaySound(click, 1.5f);
        AudioManager.PlaySound(click);
        var sounds = backend.Plays.Skip(before).ToList();
        Assert.Equal(new[] { ("click", 0.5f, 1.5f), ("click", 0.5f, 1f) }, sounds.Select(p => (p.Clip!, p.Volume, p.Pitch)));
        // Both voices must still be running, which shows that the second click did not cut off the
        // first.
        Assert.True(sounds.All(p => backend.IsPlaying(p.Voice)));
    }

    [Fact]
    public void Without_a_manager_the_calls_do_nothing()
    {
        // Make is not called in this test. The volume and the factor are still remembered, but
        // nothing reaches the backend.
        AudioManager.PlaySound(Clip("click", 0.1f));
        AudioManager.SetMusicVolumFactor(0.7f);
        AudioManager.MusicVolume = 80;
        Assert.Empty(backend.Plays);
        Assert.Equal(80, AudioManager.MusicVolume);
        Assert.Equal(0.7f, AudioManager.MusicVolumFactor);
    }
}
