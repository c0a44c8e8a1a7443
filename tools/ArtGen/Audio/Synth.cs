/*
 * Building blocks for rendering clips sample by sample. Tone, Noise and Pluck add into a caller's
 * buffer at a start time in seconds and drop whatever falls outside it, while LowPass, HighPass,
 * Room and Finish rewrite the whole buffer in place. Perc and Adsr return envelope functions of
 * the time since a note's start, to be passed as the amplitude. Biquad does the filtering and
 * carries its history from sample to sample, so each stream of samples needs its own instance.
 */
namespace Tiko.Tools.ArtGen;

/// <summary>The synthesis kit: oscillators, envelopes, noise, filters and a plucked string, all at <see cref="Wav.Rate"/>.</summary>
static class Synth
{
    public const float Sr = Wav.Rate;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Ceiling(seconds * Sr)];

    /// <summary>
    /// Note 69 is 440 Hz and twelve notes make an octave, so note 60 gives about 261.6 Hz.
    /// </summary>
    public static float Midi(float note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    public enum Wave { Sine, Triangle, Saw, Square, SoftSquare }

    /// <summary>Adds a tone whose frequency and amplitude follow functions of time (seconds from its start).</summary>
    public static void Tone(float[] buf, float start, float dur, Func<float, float> freq, Func<float, float> amp, Wave wave = Wave.Sine, float gain = 1f)
    {
        int i0 = (int)(start * Sr), n = (int)(dur * Sr);
        // Phase counts cycles from 0 to 1 and is summed step by step, so a changing frequency
        // bends the wave without jumps.
        double phase = 0;
        for (int k = 0; k < n && i0 + k < buf.Length; k++)
        {
            if (i0 + k < 0) continue;
            float t = k / Sr;
            float f = freq(t);
            float dt = f / Sr;
            float p = (float)phase;
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(2 * MathF.PI * p),
                Wave.Triangle => 1 - 4 * MathF.Abs(p - 0.5f),
                Wave.Saw => 2 * p - 1 - PolyBlep(p, dt),
                Wave.Square => (p < 0.5f ? 1 : -1) + PolyBlep(p, dt) - PolyBlep((p + 0.5f) % 1f, dt),
                _ => MathF.Tanh(3 * MathF.Sin(2 * MathF.PI * p)) * 0.8f,
            };
            buf[i0 + k] += v * amp(t) * gain;
            phase += dt;
            // One subtraction is enough as long as the frequency stays below the sample rate.
            if (phase >= 1) phase -= 1;
        }
    }

    /// <summary>
    /// Rounds off the jump in saw and square waves over one sample on either side, which reduces
    /// aliasing. The correction rises from -1 to 0 just after the jump and from 0 to 1 just before
    /// it; elsewhere it is 0.
    /// </summary>
    static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>A percussive envelope: a short linear attack, then an exponential fall with the given time constant.</summary>
    public static Func<float, float> Perc(float attack, float decay, float dur) => t =>
    {
        float a = t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
        // Forces silence at the end over the last 10 ms. A note of 10 ms or less is therefore
        // fading from its first sample.
        float fade = Math.Clamp((dur - t) / 0.01f, 0, 1);
        return a * fade;
    };

    /// <summary>
    /// The release lies inside the duration, not after it. With s = 0.7, r = 0.02 and dur = 0.11 it
    /// starts at 0.09 s, and at 0.10 s the level is 0.35.
    /// </summary>
    public static Func<float, float> Adsr(float a, float d, float s, float r, float dur) => t =>
    {
        float v = t < a ? t / a : t < a + d ? 1 - (1 - s) * (t - a) / d : s;
        float rel = dur - r;
        if (t > rel) v *= Math.Max(0, 1 - (t - rel) / r);
        return v;
    };

    /// <summary>Adds filtered noise: white noise through a band-pass, shaped by an envelope.</summary>
    public static void Noise(float[] buf, float start, float dur, Func<float, float> amp, Rand rng, float center = 3000, float q = 0.8f, float gain = 1f)
    {
        var bp = Biquad.BandPass(center, q);
        int i0 = (int)(start * Sr), n = (int)(dur * Sr);
        for (int k = 0; k < n && i0 + k < buf.Length; k++)
        {
            // Runs even for samples before the buffer's start, so the filter and the random
            // sequence advance the same way wherever the sound is placed.
            float v = bp.Process(rng.Value * 2 - 1);
            if (i0 + k >= 0) buf[i0 + k] += v * amp(k / Sr) * gain;
        }
    }

    /// <summary>A plucked string (Karplus–Strong): bright at first, mellowing as it rings.</summary>
    public static void Pluck(float[] buf, float start, float freq, float dur, float gain, Rand rng, float damping = 0.996f)
    {
        // The ring's length sets the pitch. It is a whole number of samples, so high notes are
        // tuned more coarsely.
        int period = Math.Max(2, (int)MathF.Round(Sr / freq));
        var ring = new float[period];
        for (int i = 0; i < period; i++) ring[i] = rng.Value * 2 - 1;
        int i0 = (int)(start * Sr), n = (int)(dur * Sr), pos = 0;
        float prev = 0;
        for (int k = 0; k < n && i0 + k < buf.Length; k++)
        {
            float cur = ring[pos];
            int next = (pos + 1) % period;
            // Averaging neighbours wears away the high frequencies on each trip round the ring,
            // and damping below 1 drains the rest.
            float v = damping * 0.5f * (cur + ring[next]);
            ring[pos] = v;
            pos = next;
            float fade = Math.Clamp((n - k) / (0.02f * Sr), 0, 1);
            float o = 0.6f * cur + 0.4f * prev;
            prev = cur;
            if (i0 + k >= 0) buf[i0 + k] += o * gain * fade;
        }
    }

    public static void LowPass(float[] buf, float cutoff)
    {
        var f = Biquad.LowPass(cutoff, 0.707f);
        for (int i = 0; i < buf.Length; i++) buf[i] = f.Process(buf[i]);
    }

    public static void HighPass(float[] buf, float cutoff)
    {
        var f = Biquad.HighPass(cutoff, 0.707f);
        for (int i = 0; i < buf.Length; i++) buf[i] = f.Process(buf[i]);
    }

    /// <summary>Scales to a peak level, with a gentle fade at both ends so a clip never clicks.</summary>
    public static float[] Finish(float[] buf, float peak = 0.8f, bool fadeEnds = true)
    {
        // The small floor keeps a silent buffer from dividing by zero.
        float max = 1e-6f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        int fade = (int)(0.004f * Sr);
        for (int i = 0; i < buf.Length; i++)
        {
            float e = 1;
            // Music turns the fades off, because a dip at both ends would be heard at the loop's
            // seam.
            if (fadeEnds) { if (i < fade) e = i / (float)fade; if (buf.Length - 1 - i < fade) e = MathF.Min(e, (buf.Length - 1 - i) / (float)fade); }
            buf[i] *= k * e;
        }
        return buf;
    }

    /// <summary>A small room: a few feedback delays mixed in, so dry synthesis does not sound boxed.</summary>
    public static void Room(float[] buf, float mix = 0.18f, bool wrap = false)
    {
        // Unequal lengths keep the echoes from piling up at the same moments.
        int[] delays = [(int)(0.0297f * Sr), (int)(0.0371f * Sr), (int)(0.0411f * Sr), (int)(0.0437f * Sr)];
        var wet = new float[buf.Length];
        foreach (var d in delays)
        {
            var line = new float[buf.Length];
            // With wrap, the first pass only fills the line, so that the second can feed the
            // clip's tail into its start. The buffer must then be at least as long as the longest
            // delay.
            for (int pass = 0; pass < (wrap ? 2 : 1); pass++)
                for (int i = 0; i < buf.Length; i++)
                {
                    int j = i - d;
                    float back = j >= 0 ? line[j] : wrap ? line[j + buf.Length] : 0;
                    line[i] = buf[i] + back * 0.72f;
                }
            for (int i = 0; i < buf.Length; i++) wet[i] += line[i] * 0.25f;
        }
        var lp = Biquad.LowPass(3500, 0.707f);
        for (int i = 0; i < buf.Length; i++) buf[i] = buf[i] * (1 - mix) + lp.Process(wet[i]) * mix;
    }
}

/// <summary>A second-order filter (the usual cookbook forms).</summary>
sealed class Biquad
{
    /// <summary>
    /// Five coefficients, then the last two inputs and outputs.
    /// </summary>
    float b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public static Biquad LowPass(float f, float q) => Make(f, q, 0);
    public static Biquad HighPass(float f, float q) => Make(f, q, 1);
    public static Biquad BandPass(float f, float q) => Make(f, q, 2);

    static Biquad Make(float f, float q, int kind)
    {
        var b = new Biquad();
        b.Set(f, q, kind);
        return b;
    }

    /// <summary>
    /// Recomputes the coefficients but keeps the history, so it can be called between samples to
    /// sweep a filter. Kind 0 is low-pass, 1 high-pass and anything else band-pass.
    /// </summary>
    public void Set(float f, float q, int kind)
    {
        // Stays below half the sample rate, the highest frequency the samples can hold.
        f = Math.Clamp(f, 20, Synth.Sr * 0.45f);
        float w = 2 * MathF.PI * f / Synth.Sr, cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2 * q);
        float a0 = 1 + alpha;
        switch (kind)
        {
            case 0: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
            case 1: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        a1 = -2 * cos; a2 = 1 - alpha;
        // Dividing by a0 here spares Process a division per sample.
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // The older value must be moved before the newer one overwrites it.
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
}
