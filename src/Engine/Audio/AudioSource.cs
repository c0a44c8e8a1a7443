using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Plays clips from a node: its own clip (looping or not) and one-shots on top. Volume and pitch changes reach
/// the clip that is playing; disabling or destroying the node stops it.
/// </summary>
public sealed class AudioSource : Component
{
    int voice;
    float volume = 1, pitch = 1;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0, 1);
            if (voice != 0) Audio.Backend.SetVolume(voice, Mute ? 0 : volume);
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = value;
            if (voice != 0) Audio.Backend.SetPitch(voice, pitch);
        }
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Plays at its own volume whatever the listener volume (menus' clicks at a fixed level, say).</summary>
    public bool IgnoreListenerVolume { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>The source's own clip is playing (one-shots are not counted).</summary>
    public bool IsPlaying => voice != 0 && Audio.Backend.IsPlaying(voice);

    /// <summary>Plays <see cref="Clip"/> from its start, replacing what this source's clip was playing.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null) return;
        voice = Audio.Backend.Play(Clip, new PlayOptions(Mute ? 0 : volume, pitch, Loop, IgnoreListenerVolume));
    }

    /// <summary>Plays a clip once on top of anything else, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public int PlayOneShot(AudioClip? clip, float volumeScale = 1)
    {
        if (clip == null || Mute) return 0;
        return Audio.Backend.Play(clip, new PlayOptions(volume * volumeScale, pitch, false, IgnoreListenerVolume));
    }

    public void Stop()
    {
        if (voice == 0) return;
        Audio.Backend.Stop(voice);
        voice = 0;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();
}
