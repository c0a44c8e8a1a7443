namespace Engine.Audio;

/// <summary>
/// The master's last stage: below the knee the mix passes untouched; above it a peak follower turns the level
/// down along a smooth curve that approaches <see cref="Ceiling"/> and never passes it, so however many voices
/// pile up the output stays under full scale. The gain drops at once on a peak (no overshoot, no look-ahead
/// delay) and recovers over <see cref="ReleaseSeconds"/>, so a burst dips the level instead of distorting it.
/// Channels are linked: a loud left side turns both down and the image stays put.
/// </summary>
public sealed class SoftLimiter
{
    /// <summary>Level where limiting starts (−7 dBFS).</summary>
    public const float Knee = 0.447f;

    /// <summary>The level the output approaches and never passes (−1 dBFS).</summary>
    public const float Ceiling = 0.891f;

    public const float ReleaseSeconds = 0.15f;

    readonly float release;
    float envelope;

    public SoftLimiter(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        // The envelope falls to 1/e of a peak's excess over ReleaseSeconds.
        release = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The gain the last frame was given, 0 to 1 (1 while the mix is under the knee).</summary>
    public float Gain { get; private set; } = 1;

    /// <summary>Limits interleaved frames in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        for (int i = 0; i + channels <= samples.Length; i += channels)
        {
            float peak = 0;
            for (int c = 0; c < channels; c++)
            {
                float s = samples[i + c];
                if (float.IsNaN(s)) samples[i + c] = s = 0;
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            envelope = MathF.Max(peak, envelope * release);
            float gain = GainFor(envelope);
            Gain = gain;
            if (gain >= 1) continue;
            for (int c = 0; c < channels; c++) samples[i + c] *= gain;
        }
    }

    /// <summary>
    /// The gain that brings a level of <paramref name="level"/> to the curve: linear up to the knee, then a tanh
    /// whose slope starts at 1 (no corner) and whose limit is the ceiling.
    /// </summary>
    public static float GainFor(float level)
    {
        if (level <= Knee) return 1;
        if (float.IsInfinity(level)) return 0;
        float span = Ceiling - Knee;
        float output = Knee + span * MathF.Tanh((level - Knee) / span);
        return output / level;
    }

    public void Reset()
    {
        envelope = 0;
        Gain = 1;
    }
}
