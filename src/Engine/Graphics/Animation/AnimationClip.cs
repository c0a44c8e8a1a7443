using System.Numerics;

namespace Engine.Graphics;

/// <summary>What a track of a clip drives on its target node.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, Rotation,
    /// <summary>Both axes of the local scale.</summary>
    Scale, ScaleX, ScaleY,
    /// <summary>The whole colour (alpha included) of every colour target on the node.</summary>
    Color,
    /// <summary>Only the alpha of every colour target on the node.</summary>
    Alpha,
    /// <summary>The node's active flag: on while the value is 0.5 or more.</summary>
    Active,
}

/// <summary>How a clip continues past its length.</summary>
public enum AnimationWrap
{
    /// <summary>Plays once, leaves the last frame applied and stops.</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Holds the last frame and keeps playing until stopped.</summary>
    ClampForever,
}

/// <summary>
/// One animated property of one node, found by a "/"-separated path of child names from the animated node
/// ("" is the node itself). Numbers follow a curve; colours follow timed colour keys.
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, AnimationCurve curve)
    {
        Path = path;
        Property = property;
        Curve = curve;
    }

    public AnimationTrack(string path, (float Time, Color Color)[] colorKeys)
    {
        Path = path;
        Property = AnimatedProperty.Color;
        ColorKeys = colorKeys.OrderBy(k => k.Time).ToArray();
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public AnimationCurve? Curve { get; }
    public (float Time, Color Color)[]? ColorKeys { get; }

    public float EndTime => ColorKeys is { Length: > 0 } keys ? keys[^1].Time : Curve?.EndTime ?? 0;

    public float Evaluate(float time) => Curve?.Evaluate(time) ?? 0;

    public Color EvaluateColor(float time)
    {
        var keys = ColorKeys;
        if (keys == null || keys.Length == 0) return Color.White;
        if (time <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            float span = keys[i].Time - keys[i - 1].Time;
            return Color.Lerp(keys[i - 1].Color, keys[i].Color, span <= 0 ? 1 : (time - keys[i - 1].Time) / span);
        }
        return keys[^1].Color;
    }
}

/// <summary>
/// A named, keyframed clip ("BlockHit", "BlockDeath"): tracks of position, rotation, scale, colour, alpha and
/// active flags over <see cref="Length"/> seconds. Built in code by layouts and shared by every copy.
/// </summary>
public sealed class AnimationClip : IAsset
{
    readonly List<AnimationTrack> tracks = new();
    float? length;

    public AnimationClip(string name, float? length = null, AnimationWrap wrap = AnimationWrap.Once)
    {
        Name = name;
        this.length = length;
        Wrap = wrap;
    }

    public string Name { get; }

    public AnimationWrap Wrap { get; set; }

    /// <summary>Seconds; unless set, the end of the longest track.</summary>
    public float Length
    {
        get => length ?? (tracks.Count == 0 ? 0 : tracks.Max(t => t.EndTime));
        set => length = value;
    }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    public AnimationClip Add(AnimationTrack track)
    {
        tracks.Add(track);
        return this;
    }

    public AnimationClip Curve(AnimatedProperty property, AnimationCurve curve, string path = "") =>
        Add(new AnimationTrack(path, property, curve));

    public AnimationClip Scale(AnimationCurve curve, string path = "") => Curve(AnimatedProperty.Scale, curve, path);

    public AnimationClip Rotation(AnimationCurve curve, string path = "") => Curve(AnimatedProperty.Rotation, curve, path);

    public AnimationClip Alpha(AnimationCurve curve, string path = "") => Curve(AnimatedProperty.Alpha, curve, path);

    public AnimationClip Position(AnimationCurve x, AnimationCurve y, string path = "") =>
        Curve(AnimatedProperty.PositionX, x, path).Curve(AnimatedProperty.PositionY, y, path);

    public AnimationClip Color(string path, params (float Time, Color Color)[] keys) => Add(new AnimationTrack(path, keys));

    /// <summary>Switches a node on or off at the given times (held until the next key).</summary>
    public AnimationClip Active(string path, params (float Time, bool On)[] keys)
    {
        var curve = new AnimationCurve(keys.Select(k => new Keyframe(k.Time, k.On ? 1 : 0, float.PositiveInfinity, float.PositiveInfinity)).ToArray());
        return Curve(AnimatedProperty.Active, curve, path);
    }

    /// <summary>The clip time for a playing time, following the wrap mode.</summary>
    public float WrapTime(float time)
    {
        float len = Length;
        if (len <= 0) return 0;
        return Wrap switch
        {
            AnimationWrap.Loop => AnimationCurve.Mod(time, len),
            AnimationWrap.PingPong => AnimationCurve.PingPong(time, len),
            _ => Math.Clamp(time, 0, len),
        };
    }

    public override string ToString() => $"AnimationClip({Name}, {Length}s)";
}
