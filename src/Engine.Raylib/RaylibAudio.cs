using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Sound through Raylib. One-shots play on aliases of the clip's loaded sound, so the same clip can overlap
/// itself; looping clips play as music streams, which loop without a gap. One-shots over the voice caps are not
/// started, and the whole mix passes a soft limiter on the device's thread before it is heard.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    sealed class LoadedClip
    {
        public Sound Sound;
        /// <summary>The file's bytes (or the generated samples as WAV), kept for music streams, which read them as they play.</summary>
        public byte[]? Encoded;
        public string EncodedType = ".wav";
        /// <summary>
        /// False records a failed load, so later plays give up at once instead of retrying and
        /// logging again.
        /// </summary>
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
        /// <summary>
        /// Holds the volume as requested, before the listener volume is applied, so it can be
        /// rescaled at any time.
        /// </summary>
        public PlayOptions Options;
    }

    readonly Dictionary<int, Voice> voices = new();
    readonly List<LoadedClip> clips = new();
    readonly VoiceCaps caps = new();
    readonly List<int> finished = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    int nextVoice = 1;
    float listenerVolume = 1;

    // The device mixes on its own thread; the limiter lives there. Most devices run at 48 kHz, which only sets how
    // fast the limiter lets go.
    static readonly SoftLimiter Limiter = new(48000);
    const int DeviceChannels = 2;

    RaylibAudio()
    {
        R.AttachAudioMixedProcessor(&LimitMix);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void LimitMix(void* buffer, uint frames)
    {
        try
        {
            Limiter.Process(new Span<float>(buffer, checked((int)frames * DeviceChannels)), DeviceChannels);
        }
        catch (Exception)
        {
            // An exception must not cross into the device's thread; an unlimited buffer is the lesser harm.
        }
    }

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
        // Only Linux is probed beforehand; elsewhere the attempt to open the device decides.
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
        int id = nextVoice;
        if (!caps.TryStart(id, clip, options, clock.Elapsed.TotalSeconds)) return 0;
        nextVoice++;
        var voice = new Voice { Options = options };
        if (options.Loop)
        {
            var music = R.LoadMusicStreamFromMemory(loaded.EncodedType, loaded.Encoded!);
            if (music.Stream.Buffer == IntPtr.Zero)
            {
                caps.Stopped(id);
                return 0;
            }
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
        voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        caps.Stopped(voice);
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
        foreach (var (id, v) in voices)
        {
            if (v.IsMusic) R.UpdateMusicStream(v.Music);
            else if (!R.IsSoundPlaying(v.Alias)) finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
        finished.Clear();
    }

    public void StopAll()
    {
        foreach (var id in voices.Keys.ToArray()) Stop(id);
    }

    void ApplyVolume(Voice v)
    {
        // A voice at 0.5 under a listener volume of 0.4 plays at 0.2, or at 0.5 when it ignores
        // the listener.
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
        R.DetachAudioMixedProcessor(&LimitMix);
        foreach (var c in clips)
            if (c.Valid) R.UnloadSound(c.Sound);
        clips.Clear();
        R.CloseAudioDevice();
    }
}
