using Engine.Audio;
using Engine.Core;
using Tiko.Content;

namespace Tiko.Gameplay;

/// <summary>The theme's hit, break, damage and ball-release sounds, each set taking its sources in a scrambled turn.</summary>
public sealed class ThemeSounds : Component, IMessageHandler
{
    public AudioSource[] hitSounds = Array.Empty<AudioSource>();
    public AudioSource[] breakSounds = Array.Empty<AudioSource>();
    public AudioSource[] releaseBallSounds = Array.Empty<AudioSource>();
    public AudioSource[] damageSounds = Array.Empty<AudioSource>();

    /// <summary>
    /// How long a set waits before it sounds again, as a share of the clip it played: a stream of balls breaks and
    /// hits many blocks in a moment, and a pile of identical voices is level, not feedback. At 0.5 a set overlaps
    /// itself at most twice. Counted in the round's ticks, so a round and its replay sound alike.
    /// </summary>
    public float spacing = 0.5f;

    /// <summary>Each set's level: the sets overlap one another, and a break carries more than a hit without shouting.</summary>
    public const float HitVolume = 0.45f, BreakVolume = 0.55f, ReleaseVolume = 0.6f, DamageVolume = 0.55f;

    /// <summary>
    /// Fast-forward packs a turn's sounds closer together in real time, so each is played softer: about 1.5 dB less
    /// for every doubling of the speed, which keeps 8x about as loud as 1x once the caps have thinned it out.
    /// </summary>
    public static float SpeedLevel(int speed) => speed <= 1 ? 1 : 1 / MathF.Sqrt(MathF.Sqrt(speed));

    readonly long[] nextTick = { long.MinValue, long.MinValue, long.MinValue, long.MinValue };
    readonly uint[] played = new uint[4];

    public void OnMessage(Messages.Param param)
    {
        if (param.value is not BlockBase block) return;
        if (param.Is(Messages.Type.OnBlockHit)) DispatchOnBlockHit(block.Type);
        else if (param.Is(Messages.Type.OnBlockDeath)) DispatchOnBlockDeath(block.Type);
    }

    public void DispatchOnBlockHit(BlockType type)
    {
        switch (type)
        {
            case BlockType.Value or BlockType.Obstacle: PlayHit(); break;
            case BlockType.HorizontalDamage or BlockType.VerticalDamage or BlockType.CrossDamage: PlayDamage(); break;
        }
    }

    public void DispatchOnBlockDeath(BlockType type)
    {
        switch (type)
        {
            case BlockType.Value or BlockType.Obstacle: PlayBreak(); break;
            case BlockType.HorizontalDamage or BlockType.VerticalDamage or BlockType.CrossDamage:
                PlayDamage();
                PlayBreak();
                break;
            case BlockType.Ball: PlayReleaseBall(); break;
        }
    }

    public void PlayHit() => Play(0, hitSounds, HitVolume);
    public void PlayBreak() => Play(1, breakSounds, BreakVolume);
    public void PlayReleaseBall() => Play(2, releaseBallSounds, ReleaseVolume);
    public void PlayDamage() => Play(3, damageSounds, DamageVolume);

    void Play(int set, AudioSource[] sources, float volume)
    {
        if (sources.Length == 0) return;
        var runtime = NodeOrNull?.Runtime;
        long tick = runtime?.Clock.FrameCount ?? 0;
        if (tick < nextTick[set]) return;
        // Picked by how many the set has played, not from a generator: the round's draws stay untouched, and a
        // replay, which plays the same sounds on the same ticks of its round, picks the same clips.
        uint n = ++played[set];
        var source = sources[(int)((n * 2654435761u >> 16) % (uint)sources.Length)];
        float length = source.Clip?.Length ?? 0;
        nextTick[set] = tick + Math.Max(1, (long)MathF.Ceiling(length * spacing / Engine.Timing.Clock.TickSeconds));
        source.PlayOneShot(source.Clip, volume * SpeedLevel(runtime?.Speed ?? 1));
    }

    /// <summary>Builds the sound component of a theme's sound set: one source per clip, each on its own child node.</summary>
    public static ThemeSounds Build(Node parent, ThemeConfig.SoundSet set)
    {
        var node = parent.AddChild("Sounds");
        var sounds = node.AddComponent<ThemeSounds>();
        sounds.hitSounds = Sources(node, "Hit", set.hitSounds);
        sounds.breakSounds = Sources(node, "Break", set.breakSounds);
        sounds.releaseBallSounds = Sources(node, "Release", set.releaseBallSounds);
        sounds.damageSounds = Sources(node, "Damage", set.damageSounds);
        return sounds;
    }

    static AudioSource[] Sources(Node parent, string name, List<string> paths)
    {
        var list = new List<AudioSource>();
        foreach (var path in paths)
        {
            var clip = Engine.Resources.Assets.Load<AudioClip>(path);
            if (clip == null)
            {
                Engine.Diagnostics.Log.Error($"game could not find the sound {path}");
                continue;
            }
            var source = parent.AddChild(name).AddComponent<AudioSource>();
            source.Clip = clip;
            list.Add(source);
        }
        return list.ToArray();
    }
}
