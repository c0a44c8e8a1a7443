namespace Engine.Audio;

/// <summary>Peak, RMS and clipped samples of a stream of samples (−1 to 1 is full scale).</summary>
public sealed class MixMeter
{
    /// <summary>The level a 16-bit device renders as full scale: at or past it a sample is clipped.</summary>
    public const float FullScale = 32767f / 32768f;

    double sumOfSquares;

    public long Samples { get; private set; }
    public float Peak { get; private set; }

    /// <summary>Which sample held the peak, counted from the first added.</summary>
    public long PeakSample { get; private set; }
    public long Clipped { get; private set; }

    /// <summary>Runs of clipped samples (a burst is counted once however long it is).</summary>
    public int ClippedBursts { get; private set; }

    bool inBurst;

    public float Rms => Samples == 0 ? 0 : (float)Math.Sqrt(sumOfSquares / Samples);

    public static float Decibels(float level) => level <= 0 ? float.NegativeInfinity : 20 * MathF.Log10(level);

    public void Add(ReadOnlySpan<float> samples)
    {
        long index = Samples;
        foreach (float s in samples)
        {
            float a = MathF.Abs(s);
            if (a > Peak)
            {
                Peak = a;
                PeakSample = index;
            }
            index++;
            sumOfSquares += (double)s * s;
            bool clipped = a >= FullScale;
            if (clipped)
            {
                Clipped++;
                if (!inBurst) ClippedBursts++;
            }
            inBurst = clipped;
        }
        Samples += samples.Length;
    }

    public override string ToString() =>
        $"peak {Decibels(Peak):0.0} dBFS, RMS {Decibels(Rms):0.0} dBFS, {Clipped} clipped samples in {ClippedBursts} bursts";
}
