using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Resources;
using Nimbra.Sound;
using Tiko.Content;

namespace Tiko.Sound;

/// <summary>The sounds of things that happen to the player: boosters, praise, payments, refusals, unlocks, the shot.</summary>
public enum GameSound { Bomb, Hammer, Missile, Combo, Coin, Purchase, Error, Unlock, Tap }

/// <summary>
/// Plays the game's event sounds through the audio manager, each at a level of its own. A sound asked for again
/// while its last one is still in its first half stays quiet (a stream of coins is a few chimes, not a roar);
/// the wait is counted in ticks, so a round and its replay sound the same.
/// </summary>
public sealed class GameSounds : Component
{
    /// <summary>The share of a clip's length before the same sound may start again.</summary>
    public float spacing = 0.5f;

    /// <summary>Each sound's level: the loud ones (the bomb) lower, so none stands out.</summary>
    public static float VolumeOf(GameSound sound) => sound switch
    {
        // Boosters go off as many blocks break at once: under the breaks, not over them.
        GameSound.Bomb => 0.55f,
        GameSound.Hammer => 0.7f,
        GameSound.Missile => 0.6f,
        GameSound.Combo => 0.7f,
        GameSound.Coin => 0.6f,
        GameSound.Purchase => 0.7f,
        GameSound.Error => 0.9f,
        GameSound.Tap => 0.5f,
        _ => 0.8f,
    };

    AudioClip?[] clips = [];
    long[] nextTick = [];

    static GameSounds? current;

    [ProcessReset]
    static void ResetState() => current = null;

    static GameSounds? Current =>
        current is { IsDestroyed: false } s && s.NodeOrNull?.Runtime == Runtime.Current ? s : null;

    public static void Play(GameSound sound) => Current?.Sound(sound);

    /// <summary>The sound of a booster taking effect.</summary>
    public static void PlayBooster(AbilityType ability)
    {
        if (BoosterSound(ability) is { } sound) Play(sound);
    }

    public static GameSound? BoosterSound(AbilityType ability) => ability switch
    {
        AbilityType.Bomb => GameSound.Bomb,
        AbilityType.Hammer => GameSound.Hammer,
        AbilityType.Missle => GameSound.Missile,
        _ => null,
    };

    /// <summary>The level of a screen's own jingle (the win and its stars): they overlap one another and the music.</summary>
    public const float JingleVolume = 0.6f;

    /// <summary>Plays a screen's own jingle at <see cref="JingleVolume"/>.</summary>
    public static void PlayJingle(AudioClip? clip) => AudioManager.PlaySound(clip, volume: JingleVolume);

    protected override void Awake()
    {
        current = this;
        clips = Enum.GetNames<GameSound>().Select(Load).ToArray();
        nextTick = Enumerable.Repeat(long.MinValue, clips.Length).ToArray();
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    static AudioClip? Load(string name)
    {
        var clip = Assets.Load<AudioClip>("Sounds/" + name);
        if (clip == null) Log.Error("game could not find the sound Sounds/" + name);
        return clip;
    }

    void Sound(GameSound sound)
    {
        int i = (int)sound;
        if (clips[i] is not { } clip) return;
        long tick = Runtime.Clock.FrameCount;
        if (tick < nextTick[i]) return;
        nextTick[i] = tick + Math.Max(1, (long)MathF.Ceiling(clip.Length * spacing / Engine.Timing.Clock.TickSeconds));
        AudioManager.PlaySound(clip, volume: VolumeOf(sound));
    }
}
