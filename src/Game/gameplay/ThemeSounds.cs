using Engine.Audio;
using Engine.Core;
using Engine.Randomness;

namespace Tiko;

/// <summary>The theme's hit, break, damage and ball-release sounds, chosen at random among each set's sources.</summary>
public sealed class ThemeSounds : Component, IMessageHandler
{
    public AudioSource[] hitSounds = Array.Empty<AudioSource>();
    public AudioSource[] breakSounds = Array.Empty<AudioSource>();
    public AudioSource[] releaseBallSounds = Array.Empty<AudioSource>();
    public AudioSource[] damageSounds = Array.Empty<AudioSource>();

    /// <summary>
    /// Real seconds a set waits before it sounds again: a stream of balls breaks and hits many blocks in one frame,
    /// and a pile of identical voices starting together is noise, not feedback. Measured on the wall clock, so a
    /// fast-forwarded turn sounds no denser than one at 1x.
    /// </summary>
    public float minimumGap = 0.03f;
    [NonSerialized] readonly double[] lastPlayed = { double.MinValue, double.MinValue, double.MinValue, double.MinValue };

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

    public void PlayHit() => Play(0, hitSounds, 0.75f);
    public void PlayBreak() => Play(1, breakSounds, 1);
    public void PlayReleaseBall() => Play(2, releaseBallSounds, 1);
    public void PlayDamage() => Play(3, damageSounds, 1);

    void Play(int set, AudioSource[] sources, float volume)
    {
        if (sources.Length == 0) return;
        double now = NodeOrNull?.Runtime?.Clock.WallTimeExact ?? 0;
        if (now - lastPlayed[set] < minimumGap) return;
        lastPlayed[set] = now;
        // Gated by the wall clock, so never drawn from the round's generator.
        var source = sources[Rng.Cosmetic.Range(0, 1000) % sources.Length];
        source.PlayOneShot(source.Clip, volume);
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
