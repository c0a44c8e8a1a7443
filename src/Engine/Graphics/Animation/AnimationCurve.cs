namespace Engine.Graphics;

/// <summary>One key of a curve: a value at a time with the slopes on either side. An infinite slope holds the value (a step).</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>How a curve continues before its first and after its last key.</summary>
public enum CurveWrap { Clamp, Loop, PingPong }

/// <summary>
/// A float over time through keyframes joined by cubic Hermite segments, as authored animation and easing data.
/// Keys are kept sorted by time.
/// </summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> keys = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys.AddRange(keys);
        Sort();
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    public CurveWrap PreWrap { get; set; } = CurveWrap.Clamp;
    public CurveWrap PostWrap { get; set; } = CurveWrap.Clamp;

    public float StartTime => keys.Count == 0 ? 0 : keys[0].Time;
    public float EndTime => keys.Count == 0 ? 0 : keys[^1].Time;

    public AnimationCurve AddKey(Keyframe key)
    {
        keys.Add(key);
        Sort();
        return this;
    }

    public AnimationCurve AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public static AnimationCurve Constant(float value) => new(new Keyframe(0, value), new Keyframe(1, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>Flat at both ends: starts and arrives gently.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Keys through the given (time, value) points with Catmull-Rom slopes, flat at the ends.</summary>
    public static AnimationCurve Smooth(params (float Time, float Value)[] points)
    {
        var result = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slope = 0;
            if (i > 0 && i < points.Length - 1)
            {
                float dt = points[i + 1].Time - points[i - 1].Time;
                slope = dt == 0 ? 0 : (points[i + 1].Value - points[i - 1].Value) / dt;
            }
            result[i] = new Keyframe(points[i].Time, points[i].Value, slope, slope);
        }
        return new AnimationCurve(result);
    }

    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0;
        if (keys.Count == 1) return keys[0].Value;
        time = WrapTime(time);
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;

        int hi = 1;
        while (keys[hi].Time < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float span = b.Time - a.Time;
        if (span <= 0) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float t = (time - a.Time) / span;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1;
        float h10 = t3 - 2 * t2 + t;
        float h01 = -2 * t3 + 3 * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    float WrapTime(float time)
    {
        float start = StartTime, end = EndTime, length = end - start;
        if (length <= 0) return time;
        var wrap = time < start ? PreWrap : time > end ? PostWrap : CurveWrap.Clamp;
        return wrap switch
        {
            CurveWrap.Loop => start + Mod(time - start, length),
            CurveWrap.PingPong => start + PingPong(time - start, length),
            _ => time,
        };
    }

    internal static float Mod(float x, float m) => x - m * MathF.Floor(x / m);

    internal static float PingPong(float x, float length)
    {
        float m = Mod(x, length * 2);
        return m <= length ? m : length * 2 - m;
    }

    void Sort() => keys.Sort((x, y) => x.Time.CompareTo(y.Time));
}
