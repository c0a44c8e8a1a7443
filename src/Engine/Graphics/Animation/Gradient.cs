/*
 * Turns a time into a colour by sampling two independent key lists, one for red, green and blue
 * and one for alpha. The constructor sorts both lists and makes sure neither is empty, which the
 * sampling relies on. Evaluate clamps the time, runs both lists through the same Sample routine
 * and joins the two results.
 */
namespace Engine.Graphics;

public readonly record struct GradientColorKey(Color Color, float Time);

public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>Blend interpolates between keys; Fixed holds each key's colour until the next one.</summary>
public enum GradientMode { Blend, Fixed }

/// <summary>
/// Colour over a 0–1 range, from colour keys and separate alpha keys, as authored data for
/// colour-over-life and colour animations.
/// </summary>
public sealed class Gradient
{
    readonly GradientColorKey[] colorKeys;
    readonly GradientAlphaKey[] alphaKeys;

    public Gradient(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey>? alphaKeys = null)
    {
        this.colorKeys = colorKeys.OrderBy(k => k.Time).ToArray();
        if (this.colorKeys.Length == 0) this.colorKeys = new[] { new GradientColorKey(Color.White, 0) };
        // With no alpha keys given, each colour key's own alpha becomes an alpha key at the same
        // time; an empty list instead ends up opaque through the fallback below.
        this.alphaKeys = (alphaKeys ?? this.colorKeys.Select(k => new GradientAlphaKey(k.Color.A, k.Time)))
            .OrderBy(k => k.Time).ToArray();
        if (this.alphaKeys.Length == 0) this.alphaKeys = new[] { new GradientAlphaKey(1, 0) };
    }

    /// <summary>Evenly spaced colours (their own alphas included), first at 0 and last at 1.</summary>
    public Gradient(params Color[] colors)
        : this(colors.Select((c, i) => new GradientColorKey(c, colors.Length == 1 ? 0 : i / (float)(colors.Length - 1))))
    {
    }

    public GradientMode Mode { get; init; } = GradientMode.Blend;

    public IReadOnlyList<GradientColorKey> ColorKeys => colorKeys;
    public IReadOnlyList<GradientAlphaKey> AlphaKeys => alphaKeys;

    public static Gradient Fade(Color color) =>
        new(new[] { new GradientColorKey(color, 0), new GradientColorKey(color, 1) },
            new[] { new GradientAlphaKey(color.A, 0), new GradientAlphaKey(0, 1) });

    public Color Evaluate(float time)
    {
        time = Math.Clamp(time, 0f, 1f);
        // The alpha blended here is dropped; the alpha keys alone decide the result's alpha.
        var rgb = Sample(colorKeys, time, k => k.Time, k => k.Color, Color.Lerp);
        float a = Sample(alphaKeys, time, k => k.Time, k => k.Alpha, (x, y, t) => x + (y - x) * t);
        return new Color(rgb.R, rgb.G, rgb.B, a);
    }

    T Sample<TKey, T>(TKey[] keys, float time, Func<TKey, float> timeOf, Func<TKey, T> valueOf, Func<T, T, float, T> lerp)
    {
        if (time <= timeOf(keys[0])) return valueOf(keys[0]);
        for (int i = 1; i < keys.Length; i++)
        {
            float t1 = timeOf(keys[i]);
            if (time > t1) continue;
            // Fixed takes the key that ends the interval: with keys at 0, 0.5 and 1, time 0.3
            // gives the key at 0.5.
            if (Mode == GradientMode.Fixed) return valueOf(keys[i]);
            float t0 = timeOf(keys[i - 1]);
            // Keys at 0.2 and 0.6 with time 0.3 give 0.25.
            float f = t1 <= t0 ? 1 : (time - t0) / (t1 - t0);
            return lerp(valueOf(keys[i - 1]), valueOf(keys[i]), f);
        }
        return valueOf(keys[^1]);
    }
}
