using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Routines;
using Engine.Storage;
using Nimbra.Manager;

namespace Nimbra.Sound;

/// <summary>
/// Background music and the sounds that belong to no scene object. The playlist plays in order and starts
/// again after its last clip. Music ignores the listener volume, so the sound setting never mutes the music
/// and the music setting never mutes sounds; screens turn the music down with a factor of their own.
/// </summary>
public class AudioManager : Base
{
    public const string MusicVolumeKey = "GameSettings.MusicVolume";
    public const string SoundVolumeKey = "GameSettings.SoundVolume";

    /// <summary>The music playlist, in playing order.</summary>
    public AudioClip[] musics = [];

    /// <summary>The next clip of the playlist to play.</summary>
    public int index;

    static AudioManager? instance;
    static float musicVolumFactor;

    [ProcessReset]
    static void ResetState() => (instance, musicVolumFactor) = (null, 0);

    /// <summary>The manager of the current runtime, or null before one is made.</summary>
    public static AudioManager? Instance =>
        instance is { IsDestroyed: false } m && m.NodeOrNull?.Runtime == Runtime.Current ? m : null;

    public static AudioSource? soundSource => Instance?.sound;
    public static AudioSource? musicSource => Instance?.music;

    AudioSource? sound;
    AudioSource? music;

    /// <summary>The current screen's music level, 0 to 1 (0 until a screen sets it).</summary>
    public static float MusicVolumFactor => musicVolumFactor;

    /// <summary>Music volume in percent, 0 to 100, kept in the settings store.</summary>
    public static int MusicVolume
    {
        get => SettingsStore.Current.GetInt(MusicVolumeKey, 100);
        set
        {
            value = Math.Clamp(value, 0, 100);
            bool switchedOn = value > 0 && MusicVolume <= 0;
            Store(MusicVolumeKey, value);
            if (switchedOn) Instance?.FadeMusicIn();
            Instance?.ApplyMusicVolume();
        }
    }

    /// <summary>Real seconds music switched back on takes to come up to its level.</summary>
    public const float MusicFadeSeconds = 1.5f;

    float musicFade = 1;
    int fadeRun;

    /// <summary>The music's level now: the screen's factor, the player's volume and a fade under way.</summary>
    float MusicLevel => musicVolumFactor * MusicVolume / 100f * musicFade;

    void ApplyMusicVolume()
    {
        if (music != null) music.Volume = MusicLevel;
    }

    void FadeMusicIn()
    {
        musicFade = 0;
        StartRoutine(FadeIn(++fadeRun));
    }

    IEnumerator FadeIn(int run)
    {
        // Real time, as the music itself: a slowed game must not slow the fade. A newer fade replaces this one.
        for (float t = 0; t < MusicFadeSeconds && run == fadeRun; t += Runtime.Clock.UnscaledDeltaTime)
        {
            float x = t / MusicFadeSeconds;
            // Squared: loudness follows the ear, so the rise sounds even instead of jumping up at the start.
            musicFade = x * x;
            ApplyMusicVolume();
            yield return null;
        }
        if (run != fadeRun) yield break;
        musicFade = 1;
        ApplyMusicVolume();
    }

    /// <summary>Sound volume in percent, 0 to 100, kept in the settings store; it is the listener volume.</summary>
    public static int SoundVolume
    {
        get => SettingsStore.Current.GetInt(SoundVolumeKey, 100);
        set
        {
            value = Math.Clamp(value, 0, 100);
            Audio.ListenerVolume = value / 100f;
            Store(SoundVolumeKey, value);
        }
    }

    // A volume is a player's choice made rarely: written to disk at once so a killed process keeps it.
    static void Store(string key, int value)
    {
        var store = SettingsStore.Current;
        store.SetInt(key, value);
        store.Save();
    }

    public static void SetMusicVolumFactor(float value)
    {
        musicVolumFactor = value;
        Instance?.ApplyMusicVolume();
    }

    /// <summary>Plays a clip once over whatever sound is still playing, at <paramref name="volume"/>; nothing without a clip.</summary>
    public static void PlaySound(AudioClip? soundClip, float pitch = 1, float volume = 1)
    {
        if (soundClip == null || soundSource is not { } source) return;
        source.Pitch = pitch;
        source.PlayOneShot(soundClip, volume);
    }

    /// <summary>Makes the manager on a node of its own, kept across scene loads.</summary>
    public static AudioManager Create(IEnumerable<AudioClip> playlist)
    {
        var node = Node.Create("AudioManager");
        node.KeepAcrossLoads();
        var manager = node.AddComponent<AudioManager>();
        manager.musics = playlist.ToArray();
        return manager;
    }

    protected override void Awake()
    {
        instance = this;
        Audio.ListenerVolume = SoundVolume / 100f;
        sound = Node.AddComponent<AudioSource>();
        music = Node.AddComponent<AudioSource>();
    }

    protected override void Start() => StartRoutine(MusicLoop());

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    IEnumerator MusicLoop()
    {
        if (musics.Length == 0)
        {
            Log.Warning("audio: the music playlist is empty");
            yield break;
        }
        var source = music!;
        while (true)
        {
            yield return Wait.While(() => source.IsPlaying);
            index %= musics.Length;
            source.IgnoreListenerVolume = true;
            source.Clip = musics[index];
            index++;
            source.Volume = MusicLevel;
            source.Play();
            // Real time: a slowed or paused game must not hold the music back.
            yield return Wait.RealSeconds(1);
        }
    }
}
