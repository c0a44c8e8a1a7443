namespace Engine.Audio;

/// <summary>
/// How many one-shots may sound at once: a few of the same clip, and a few more in all. A voice is counted from
/// its start to its natural end (its length over its pitch) or until it is stopped, on the clock of the backend
/// that plays it. A voice over either cap is not started: the ones already sounding carry the same news, and a
/// pile of them only adds level. Looping voices are never refused and not counted.
/// </summary>
public sealed class VoiceCaps
{
    public const int DefaultPerClip = 2;
    public const int DefaultTotal = 8;

    readonly List<Held> held = new();

    readonly record struct Held(int Voice, AudioClip Clip, double Ends);

    public VoiceCaps(int perClip = DefaultPerClip, int total = DefaultTotal)
    {
        if (perClip < 1) throw new ArgumentOutOfRangeException(nameof(perClip));
        if (total < perClip) throw new ArgumentOutOfRangeException(nameof(total));
        PerClip = perClip;
        Total = total;
    }

    public int PerClip { get; }
    public int Total { get; }

    /// <summary>Voices refused so far.</summary>
    public int Refused { get; private set; }

    /// <summary>True when a voice of <paramref name="clip"/> may start at <paramref name="now"/>; it is then counted as <paramref name="voice"/>.</summary>
    public bool TryStart(int voice, AudioClip clip, PlayOptions options, double now)
    {
        if (options.Loop) return true;
        // Plain loops: this runs on every hit, and a capturing lambda would allocate each time.
        for (int i = held.Count - 1; i >= 0; i--)
            if (held[i].Ends <= now) held.RemoveAt(i);
        int same = 0;
        foreach (var h in held)
            if (ReferenceEquals(h.Clip, clip)) same++;
        if (same >= PerClip || held.Count >= Total)
        {
            Refused++;
            return false;
        }
        float pitch = options.Pitch > 0 ? options.Pitch : 1;
        held.Add(new Held(voice, clip, now + clip.Length / pitch));
        return true;
    }

    /// <summary>A voice stopped before its end no longer counts.</summary>
    public void Stopped(int voice)
    {
        for (int i = held.Count - 1; i >= 0; i--)
            if (held[i].Voice == voice) held.RemoveAt(i);
    }

    public void Clear() => held.Clear();

    /// <summary>Voices counted at <paramref name="now"/>.</summary>
    public int Sounding(double now)
    {
        int n = 0;
        foreach (var h in held)
            if (h.Ends > now) n++;
        return n;
    }
}
