namespace Engine.Randomness;

/// <summary>
/// A seedable uniform generator whose sequence is fixed by its seed on every machine and runtime
/// (xoshiro128** seeded through splitmix64). Integer draws exclude the upper bound; float draws include both ends.
/// </summary>
public sealed class Rng
{
    uint s0, s1, s2, s3;

    /// <summary>The engine's shared generator.</summary>
    public static Rng Shared { get; } = new(Environment.TickCount);

    /// <summary>
    /// For looks and sounds paced by real time (a blink, which of a set of sounds): kept apart from
    /// <see cref="Shared"/>, whose draws a seeded round depends on.
    /// </summary>
    public static Rng Cosmetic { get; } = new(Environment.TickCount ^ 0x5bd1e995);

    public Rng(int seed) => Seed(seed);

    public void Seed(int seed)
    {
        ulong x = (ulong)(uint)seed;
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    static uint RotateLeft(uint v, int k) => (v << k) | (v >> (32 - k));

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1].</summary>
    public float Value => NextUInt() / (float)uint.MaxValue;

    public bool Chance(float probability) => Value < probability;
}
