using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Sound through Raylib. One-shots play on aliases of the clip's loaded sound, so the same clip can overlap
/// itself; looping clips play as music streams, which loop without a gap.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    sealed class LoadedClip
    {
        public Sound Sound;
        /// <summary>The file's bytes (or the generated samples as WAV), kept for music streams, which read them as they play.</summary>
        public byte[]? Encoded;
        public string EncodedType = ".wav";
        public bool Valid;
    }

    static byte[] Pinned(byte[] data)
    {
        var pinned = GC.AllocateUninitializedArray<byte>(data.Length, pinned: true);
        data.CopyTo(pinned, 0);
        return pinned;
    }

    sealed class Voice
    {
        public Sound Alias;
        public Music Music;
        public bool IsMusic;
        public PlayOptions Options;
    }

    readonly Dictionary<int, Voice> voices = new();
    readonly List<LoadedClip> clips = new();
    int nextVoice = 1;
    float listenerVolume = 1;

    RaylibAudio() { }

    /// <summary>Opens the sound device; null (and one log line) when the machine has none.</summary>
    public static RaylibAudio? TryOpen()
    {
        if (!HasSoundServer())
        {
            Log.Warning("audio: no playback device (Failed to initialize playback device); playing on without sound");
            return null;
        }
        RaylibLog.Quiet = true; // the device's own complaint is replaced by the one line below
        try
        {
            R.InitAudioDevice();
        }
        finally
        {
            RaylibLog.Quiet = false;
        }
        if (R.IsAudioDeviceReady()) return new RaylibAudio();
        Log.Warning("audio: no playback device (Failed to initialize playback device); playing on without sound");
        return null;
    }

    // Without a sound card or a sound server the device library only fills stderr with complaints; skip it.
    static bool HasSoundServer()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"));
    }

    public float ListenerVolume
    {
        get => listenerVolume;
        set
        {
            listenerVolume = Math.Clamp(value, 0, 1);
            foreach (var v in voices.Values) ApplyVolume(v);
        }
    }

    public int Play(AudioClip clip, PlayOptions options)
    {
        var loaded = Load(clip);
        if (loaded == null) return 0;
        var voice = new Voice { Options = options };
        if (options.Loop)
        {
            var music = R.LoadMusicStreamFromMemory(loaded.EncodedType, loaded.Encoded!);
            if (music.Stream.Buffer == IntPtr.Zero) return 0;
            music.Looping = true;
            voice.Music = music;
            voice.IsMusic = true;
            ApplyVolume(voice);
            R.SetMusicPitch(music, options.Pitch);
            R.PlayMusicStream(music);
        }
        else
        {
            voice.Alias = R.LoadSoundAlias(loaded.Sound);
            ApplyVolume(voice);
            R.SetSoundPitch(voice.Alias, options.Pitch);
            R.PlaySound(voice.Alias);
        }
        int id = nextVoice++;
        voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Release(v);
    }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && (v.IsMusic ? R.IsMusicStreamPlaying(v.Music) : R.IsSoundPlaying(v.Alias));

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Options = v.Options with { Volume = volume };
        ApplyVolume(v);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Options = v.Options with { Pitch = pitch };
        if (v.IsMusic) R.SetMusicPitch(v.Music, pitch);
        else R.SetSoundPitch(v.Alias, pitch);
    }

    public void Update()
    {
        List<int>? done = null;
        foreach (var (id, v) in voices)
        {
            if (v.IsMusic) R.UpdateMusicStream(v.Music);
            else if (!R.IsSoundPlaying(v.Alias)) (done ??= new()).Add(id);
        }
        if (done != null) foreach (var id in done) Stop(id);
    }

    public void StopAll()
    {
        foreach (var id in voices.Keys.ToArray()) Stop(id);
    }

    void ApplyVolume(Voice v)
    {
        float volume = v.Options.IgnoreListenerVolume ? v.Options.Volume : v.Options.Volume * listenerVolume;
        if (v.IsMusic) R.SetMusicVolume(v.Music, volume);
        else R.SetSoundVolume(v.Alias, volume);
    }

    static void Release(Voice v)
    {
        if (v.IsMusic)
        {
            R.StopMusicStream(v.Music);
            R.UnloadMusicStream(v.Music);
        }
        else
        {
            R.StopSound(v.Alias);
            R.UnloadSoundAlias(v.Alias);
        }
    }

    LoadedClip? Load(AudioClip clip)
    {
        if (clip.BackendHandle is LoadedClip done) return done.Valid ? done : null;
        var loaded = new LoadedClip();
        if (clip.Samples is { } samples)
        {
            loaded.Encoded = Pinned(Wav.Encode(samples, clip.SampleRate, clip.Channels));
            var wave = R.LoadWaveFromMemory(".wav", loaded.Encoded);
            loaded.Sound = R.LoadSoundFromWave(wave);
            R.UnloadWave(wave);
        }
        else if (clip.SourcePath is { } path && File.Exists(path))
        {
            loaded.Encoded = FileBytes.ReadPinned(path);
            loaded.EncodedType = FileBytes.TypeOf(path);
            var wave = R.LoadWaveFromMemory(loaded.EncodedType, loaded.Encoded);
            loaded.Sound = R.LoadSoundFromWave(wave);
            R.UnloadWave(wave);
            if (loaded.Sound.FrameCount > 0 && loaded.Sound.Stream.SampleRate > 0 && clip.Length <= 0)
                clip.Length = loaded.Sound.FrameCount / (float)loaded.Sound.Stream.SampleRate;
        }
        loaded.Valid = loaded.Sound.FrameCount > 0;
        if (!loaded.Valid) Log.Error($"sound {clip.Name} could not be loaded");
        clip.BackendHandle = loaded;
        clips.Add(loaded);
        return loaded.Valid ? loaded : null;
    }

    public void Dispose()
    {
        StopAll();
        foreach (var c in clips)
            if (c.Valid) R.UnloadSound(c.Sound);
        clips.Clear();
        R.CloseAudioDevice();
    }
}
