using Engine.Core;
using Engine.Diagnostics;
using Engine.Resources;

namespace Engine.Audio;

/// <summary>
/// The process's sound: the backend in use (the null one until the desktop installs a device), the listener
/// volume, and fire-and-forget one-shots.
/// </summary>
public static class Audio
{
    static IAudioBackend backend = new NullAudioBackend();

    public static IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? new NullAudioBackend();
    }

    [ProcessReset]
    static void ResetState() => backend = new NullAudioBackend();

    /// <summary>Scales every voice that does not ignore the listener, 0 to 1.</summary>
    public static float ListenerVolume
    {
        get => backend.ListenerVolume;
        set => backend.ListenerVolume = Math.Clamp(value, 0, 1);
    }

    /// <summary>Plays a clip once, not tied to any node; returns the voice (0 for none).</summary>
    public static int PlayOneShot(AudioClip? clip, float volume = 1, float pitch = 1, bool ignoreListenerVolume = false)
    {
        if (clip == null) return 0;
        return backend.Play(clip, new PlayOptions(volume, pitch, false, ignoreListenerVolume));
    }

    /// <summary>Lets <c>Assets.Load&lt;AudioClip&gt;("Sounds/Hit")</c> read content/Sounds/Hit.wav or .ogg.</summary>
    public static void RegisterLoader()
    {
        Assets.RegisterLoader<AudioClip>(path =>
        {
            var file = ContentFolder.Find(path, ".wav", ".ogg");
            if (file == null) return null;
            try
            {
                return AudioClip.FromFile(file, Path.GetFileNameWithoutExtension(path));
            }
            catch (InvalidDataException ex)
            {
                Log.Error($"sound {path} could not be read: {ex.Message}");
                return null;
            }
        });
    }
}
