namespace Engine.Audio;

/// <summary>One call the null backend saw. <see cref="Volume"/> is the voice's volume with the listener's applied.</summary>
public sealed record AudioCall(string Kind, string? Clip, int Voice, float Volume = 0, float Pitch = 1, bool Loop = false);

/// <summary>
/// The backend of tests, <c>--headless</c> runs and machines without a sound device: it plays nothing and records
/// every call. A voice counts as playing for the clip's length over its pitch, on the clock it is given
/// (by default the current runtime's unscaled time), or until stopped; looping voices play until stopped.
/// A long run without a sound device must not grow without end: the record keeps the latest calls only, and
/// finished voices are swept when many have gathered.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    readonly object gate = new();
    readonly Dictionary<int, Voice> voices = new();
    readonly Func<double> now;
    int nextVoice = 1;
    float listenerVolume = 1;

    sealed class Voice
    {
        public required AudioClip Clip;
        public required PlayOptions Options;
        public double Started;
    }

    public NullAudioBackend(Func<double>? clock = null) =>
        now = clock ?? (() => Core.Runtime.Current?.Clock.UnscaledTimeExact ?? 0);

    /// <summary>How many of the latest calls <see cref="Calls"/> keeps.</summary>
    public const int RecordLimit = 10_000;

    /// <summary>Voices gathered before the finished ones are swept.</summary>
    const int SweepAt = 256;

    public List<AudioCall> Calls { get; } = new();

    public IEnumerable<AudioCall> Plays => Calls.Where(c => c.Kind == "Play");

    public float ListenerVolume
    {
        get => listenerVolume;
        set
        {
            lock (gate)
            {
                listenerVolume = Math.Clamp(value, 0, 1);
                Record(new AudioCall("ListenerVolume", null, 0, listenerVolume));
            }
        }
    }

    public int Play(AudioClip clip, PlayOptions options)
    {
        lock (gate)
        {
            if (voices.Count >= SweepAt) Update();
            int id = nextVoice++;
            voices[id] = new Voice { Clip = clip, Options = options, Started = now() };
            Record(new AudioCall("Play", clip.Name, id, Effective(options), options.Pitch, options.Loop));
            return id;
        }
    }

    public void Stop(int voice)
    {
        lock (gate)
        {
            if (voices.Remove(voice)) Record(new AudioCall("Stop", null, voice));
        }
    }

    public bool IsPlaying(int voice)
    {
        lock (gate)
        {
            if (!voices.TryGetValue(voice, out var v)) return false;
            if (v.Options.Loop) return true;
            float pitch = v.Options.Pitch <= 0 ? 1 : v.Options.Pitch;
            if (now() - v.Started < v.Clip.Length / pitch) return true;
            voices.Remove(voice);
            return false;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (gate)
        {
            if (!voices.TryGetValue(voice, out var v)) return;
            v.Options = v.Options with { Volume = volume };
            Record(new AudioCall("SetVolume", v.Clip.Name, voice, Effective(v.Options)));
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        lock (gate)
        {
            if (!voices.TryGetValue(voice, out var v)) return;
            v.Options = v.Options with { Pitch = pitch };
            Record(new AudioCall("SetPitch", v.Clip.Name, voice, Effective(v.Options), pitch));
        }
    }

    public void Update()
    {
        lock (gate)
            foreach (var id in voices.Keys.ToArray()) IsPlaying(id);
    }

    public void StopAll()
    {
        lock (gate)
        {
            foreach (var id in voices.Keys.ToArray()) Stop(id);
        }
    }

    /// <summary>The voices still playing.</summary>
    public int PlayingCount
    {
        get
        {
            lock (gate) return voices.Keys.ToArray().Count(IsPlaying);
        }
    }

    /// <summary>The voices held, finished or not, until something asks or sweeps.</summary>
    public int HeldVoices
    {
        get
        {
            lock (gate) return voices.Count;
        }
    }

    void Record(AudioCall call)
    {
        // Dropping the older half at once keeps the trimming cheap.
        if (Calls.Count >= RecordLimit) Calls.RemoveRange(0, RecordLimit / 2);
        Calls.Add(call);
    }

    float Effective(PlayOptions o) => o.IgnoreListenerVolume ? o.Volume : o.Volume * listenerVolume;
}
