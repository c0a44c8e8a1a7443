namespace Engine.Audio;

/// <summary>
/// A sound device that mixes into memory instead of a speaker: voices are summed at their volume (and the
/// listener's), resampled for their clip's rate and pitch, capped by <see cref="Caps"/> and passed through the
/// same <see cref="SoftLimiter"/> as the desktop's device. Time moves only when <see cref="Render"/> is called,
/// so a tool can render a round's sound faster than real time and measure it (<see cref="Master"/> after the
/// limiter, <see cref="BeforeLimiter"/> without it). Mono: the game's clips are mono and a device plays them
/// alike on both sides.
/// </summary>
public sealed class OfflineMixer : IAudioBackend
{
    sealed class Voice
    {
        public required AudioClip Clip;
        public required float[] Samples;
        public PlayOptions Options;
        public double Position;
    }

    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> finished = new();
    readonly SoftLimiter limiter;
    readonly List<float>? kept;
    float[] buffer = new float[1024];
    int nextVoice = 1;
    long rendered;
    float listenerVolume = 1;

    public OfflineMixer(int sampleRate = 44100, VoiceCaps? caps = null, bool keepOutput = false)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        Caps = caps ?? new VoiceCaps();
        limiter = new SoftLimiter(sampleRate);
        if (keepOutput) kept = new List<float>();
    }

    public int SampleRate { get; }
    public VoiceCaps Caps { get; }

    /// <summary>The output, after the limiter.</summary>
    public MixMeter Master { get; } = new();

    /// <summary>The same sum without the limiter: how hard the limiter had to work.</summary>
    public MixMeter BeforeLimiter { get; } = new();

    /// <summary>Seconds rendered so far: the mixer's clock.</summary>
    public double Time => rendered / (double)SampleRate;

    /// <summary>Voices started per clip name.</summary>
    public Dictionary<string, int> Started { get; } = new();

    /// <summary>The rendered samples, when asked to keep them.</summary>
    public IReadOnlyList<float>? Output => kept;

    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = Math.Clamp(value, 0, 1);
    }

    public int Play(AudioClip clip, PlayOptions options)
    {
        // Only decoded clips can be mixed; the game's are WAV.
        if (clip.Samples is not { Length: > 0 } samples) return 0;
        int id = nextVoice;
        if (!Caps.TryStart(id, clip, options, Time)) return 0;
        nextVoice++;
        voices[id] = new Voice { Clip = clip, Samples = samples, Options = options };
        Started[clip.Name] = Started.GetValueOrDefault(clip.Name) + 1;
        return id;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice)) Caps.Stopped(voice);
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) v.Options = v.Options with { Volume = volume };
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v)) v.Options = v.Options with { Pitch = pitch };
    }

    public void Update() { }

    public void StopAll()
    {
        voices.Clear();
        Caps.Clear();
    }

    /// <summary>Mixes the next <paramref name="seconds"/> (rounded to whole samples on the mixer's running clock).</summary>
    public void Render(double seconds)
    {
        long until = (long)Math.Round((Time + seconds) * SampleRate);
        int frames = (int)Math.Max(0, until - rendered);
        if (frames == 0) return;
        if (buffer.Length < frames) buffer = new float[Math.Max(frames, buffer.Length * 2)];
        var mix = buffer.AsSpan(0, frames);
        mix.Clear();
        foreach (var (id, v) in voices)
            if (!Add(v, mix)) finished.Add(id);
        foreach (var id in finished) Stop(id);
        finished.Clear();
        BeforeLimiter.Add(mix);
        limiter.Process(mix, 1);
        Master.Add(mix);
        kept?.AddRange(mix.ToArray());
        rendered += frames;
    }

    /// <summary>Adds a voice to the mix; false once it has ended.</summary>
    bool Add(Voice v, Span<float> mix)
    {
        var o = v.Options;
        float volume = o.IgnoreListenerVolume ? o.Volume : o.Volume * listenerVolume;
        int channels = v.Clip.Channels;
        int frames = v.Samples.Length / channels;
        double step = v.Clip.SampleRate * (o.Pitch > 0 ? o.Pitch : 1) / SampleRate;
        for (int i = 0; i < mix.Length; i++)
        {
            if (v.Position >= frames)
            {
                if (!o.Loop) return false;
                v.Position -= frames;
            }
            int at = (int)v.Position;
            float t = (float)(v.Position - at);
            int next = at + 1 < frames ? at + 1 : o.Loop ? 0 : at;
            mix[i] += volume * (Frame(v.Samples, at, channels) * (1 - t) + Frame(v.Samples, next, channels) * t);
            v.Position += step;
        }
        return o.Loop || v.Position < frames;
    }

    static float Frame(float[] samples, int frame, int channels) =>
        channels == 1 ? samples[frame] : (samples[frame * 2] + samples[frame * 2 + 1]) * 0.5f;

    /// <summary>The kept output as 16-bit WAVE bytes.</summary>
    public byte[] ToWav() => Wav.Encode((kept ?? throw new InvalidOperationException("the mixer was not asked to keep its output")).ToArray(), SampleRate, 1);
}
