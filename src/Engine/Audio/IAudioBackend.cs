namespace Engine.Audio;

/// <summary>How one voice plays: its own volume (before the listener's), pitch, looping.</summary>
public readonly record struct PlayOptions(float Volume = 1f, float Pitch = 1f, bool Loop = false, bool IgnoreListenerVolume = false);

/// <summary>
/// The sound device. Voices are numbered by the backend (0 means none). The listener volume multiplies the volume
/// of every voice that does not ignore it, including voices already playing.
/// </summary>
public interface IAudioBackend
{
    int Play(AudioClip clip, PlayOptions options);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    float ListenerVolume { get; set; }

    /// <summary>Once a frame: keeps streams fed and forgets finished voices.</summary>
    void Update();

    void StopAll();
}
