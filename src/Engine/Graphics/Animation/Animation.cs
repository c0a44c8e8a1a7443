using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Graphics;

/// <summary>The playing state of one clip on one animation player.</summary>
[Serializable]
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.Length;

    /// <summary>Seconds since the clip started (before wrapping).</summary>
    public float Time { get; set; }

    public float Speed { get; set; } = 1f;

    public bool IsPlaying { get; internal set; }

    public float NormalizedTime
    {
        get => Length <= 0 ? 1 : Time / Length;
        set => Time = value * Length;
    }
}

/// <summary>
/// Plays named clips on a node and its children. One clip plays at a time: playing one stops the others.
/// Sampling happens when a clip starts and on every update; a clip that plays once leaves its last frame applied.
/// </summary>
public sealed class Animation : Component
{
    readonly List<AnimationState> states = new();
    readonly List<AnimationState> stepping = new();

    /// <summary>Played when the component is enabled, when <see cref="PlayAutomatically"/>.</summary>
    public string? DefaultClip { get; set; }

    public bool PlayAutomatically { get; set; }

    /// <summary>Runs on real time, so the animation goes on while the game is slowed or paused.</summary>
    public bool UseUnscaledTime { get; set; }

    public IReadOnlyList<AnimationState> States => states;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in states)
                if (s.IsPlaying) return true;
            return false;
        }
    }

    public bool IsPlayingClip(string name) => this[name]?.IsPlaying == true;

    public AnimationState? this[string name] => states.FirstOrDefault(s => s.Name == name);

    public Animation AddClip(AnimationClip clip)
    {
        states.RemoveAll(s => s.Name == clip.Name);
        states.Add(new AnimationState(clip));
        DefaultClip ??= clip.Name;
        return this;
    }

    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    /// <summary>Plays a clip from its start, stopping any other; null (and a log line) when there is no such clip.</summary>
    public AnimationState? Play(string? name = null)
    {
        name ??= DefaultClip;
        var state = name == null ? null : this[name];
        if (state == null)
        {
            Log.Warning($"animation '{name}' not found on {Name}");
            return null;
        }
        foreach (var s in states) s.IsPlaying = false;
        state.Time = 0;
        state.IsPlaying = true;
        Sample(state);
        return state;
    }

    /// <summary>Stops every clip where it is; the properties keep their current values.</summary>
    public void Stop()
    {
        foreach (var s in states) s.IsPlaying = false;
    }

    public void Stop(string name)
    {
        if (this[name] is { } s) s.IsPlaying = false;
    }

    /// <summary>Puts every clip back to its start, applying the first frame of those playing.</summary>
    public void Rewind()
    {
        foreach (var s in states)
        {
            s.Time = 0;
            if (s.IsPlaying) Sample(s);
        }
    }

    /// <summary>Applies a clip at a time without playing it.</summary>
    public void SampleAt(string name, float time)
    {
        if (this[name] is not { } s) return;
        float keep = s.Time;
        s.Time = time;
        Sample(s);
        s.Time = keep;
    }

    protected internal override void OnEnable()
    {
        if (PlayAutomatically && DefaultClip != null) Play(DefaultClip);
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        float dt = UseUnscaledTime ? Runtime.Clock.UnscaledDeltaTime : Runtime.Clock.DeltaTime;
        // A sampled track may switch a node on, whose components may start other clips here: step a copy.
        stepping.Clear();
        stepping.AddRange(states);
        foreach (var s in stepping)
        {
            if (!s.IsPlaying) continue;
            s.Time += dt * s.Speed;
            Sample(s);
            if (s.Clip.Wrap == AnimationWrap.Once && (s.Speed >= 0 ? s.Time >= s.Length : s.Time <= 0))
                s.IsPlaying = false;
        }
    }

    void Sample(AnimationState state)
    {
        float t = state.Clip.WrapTime(state.Time);
        foreach (var track in state.Clip.Tracks)
        {
            var target = track.Path.Length == 0 ? Node : Node.Find(track.Path);
            if (target == null || target.IsDestroyed) continue;
            Apply(target, track, t);
        }
    }

    static void Apply(Node target, AnimationTrack track, float t)
    {
        switch (track.Property)
        {
            case AnimatedProperty.PositionX:
                target.LocalPosition = target.LocalPosition with { X = track.Evaluate(t) };
                break;
            case AnimatedProperty.PositionY:
                target.LocalPosition = target.LocalPosition with { Y = track.Evaluate(t) };
                break;
            case AnimatedProperty.Rotation:
                target.LocalRotation = track.Evaluate(t);
                break;
            case AnimatedProperty.Scale:
                float v = track.Evaluate(t);
                target.LocalScale = new Vector2(v, v);
                break;
            case AnimatedProperty.ScaleX:
                target.LocalScale = target.LocalScale with { X = track.Evaluate(t) };
                break;
            case AnimatedProperty.ScaleY:
                target.LocalScale = target.LocalScale with { Y = track.Evaluate(t) };
                break;
            case AnimatedProperty.Color:
                var color = track.EvaluateColor(t);
                foreach (var c in target.GetComponents<IColorTarget>()) c.Color = color;
                break;
            case AnimatedProperty.Alpha:
                float a = track.Evaluate(t);
                foreach (var c in target.GetComponents<IColorTarget>()) c.Color = c.Color.WithAlpha(a);
                break;
            case AnimatedProperty.Active:
                target.SetActive(track.Evaluate(t) >= 0.5f);
                break;
        }
    }
}
