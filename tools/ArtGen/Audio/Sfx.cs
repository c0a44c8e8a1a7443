/*
 * Renders short sound clips as sample arrays. Each clip maker allocates a buffer, mixes tones,
 * noise and bells into it and returns it through Finish, which sets the peak, so gains inside a
 * clip matter only relative to each other. Theme clips take their pitch from ThemeBase and their
 * timbre from Note, while Ui picks a recipe by name. Each clip seeds its own random source from
 * its arguments, so it does not depend on what was rendered before. Order counts: LowPass and Room
 * change everything already in the buffer, and layers added afterwards stay untouched.
 */
using static Tiko.Tools.ArtGen.Synth;

namespace Tiko.Tools.ArtGen;

/// <summary>Short effects: each theme's block sounds in its own timbre, and the interface sounds.</summary>
static class Sfx
{
    // A theme's timbre: how one note of it sounds.
    static readonly float[] ThemeBase = [880, 660, 740, 523, 587];

    /// <summary>
    /// Adds one note to what the buffer already holds, so calls may overlap. Decay times scale with
    /// the duration, which keeps a timbre's character at different lengths. Only the marimba and
    /// kalimba draw from the random source, and a theme above 3 falls through to the kalimba.
    /// </summary>
    static void Note(int theme, float[] b, float start, float f, float dur, float gain, Rand rng)
    {
        switch (theme)
        {
            case 0: // glass bells
                // The partials sit at ratios that are not whole numbers, which gives the glassy
                // ring, and the higher ones die sooner. For a 0.15 s note the decay constants are
                // 52.5, 22.5 and 10.5 ms.
                Tone(b, start, dur, _ => f, Perc(0.002f, dur * 0.35f, dur), Wave.Sine, gain);
                Tone(b, start, dur, _ => f * 2.76f, Perc(0.002f, dur * 0.15f, dur), Wave.Sine, gain * 0.35f);
                Tone(b, start, dur, _ => f * 5.4f, Perc(0.001f, dur * 0.07f, dur), Wave.Sine, gain * 0.15f);
                break;
            case 1: // bubbles: a sine that rises as it sounds
                // The pitch climbs from 0.8 to 1.9 times the note: at 660 Hz it runs from 528 to
                // 1254 Hz.
                Tone(b, start, dur, t => f * (0.8f + 1.1f * t / dur), Perc(0.004f, dur * 0.3f, dur), Wave.Sine, gain);
                Tone(b, start, dur, t => f * 2 * (0.8f + 1.1f * t / dur), Perc(0.004f, dur * 0.12f, dur), Wave.Sine, gain * 0.2f);
                break;
            case 2: // candy pops: a soft square that drops in pitch
                // The drop from 1.3 to 0.9 times the pitch is over after 30 ms, and Min holds it
                // there. A 740 Hz note starts at 962 Hz and settles at 666 Hz.
                Tone(b, start, dur, t => f * (1.3f - 0.4f * MathF.Min(1, t / 0.03f)), Perc(0.001f, dur * 0.25f, dur), Wave.SoftSquare, gain * 0.8f);
                break;
            case 3: // wooden marimba
                Tone(b, start, dur, _ => f, Perc(0.001f, dur * 0.3f, dur), Wave.Sine, gain);
                Tone(b, start, dur, _ => f * 3.93f, Perc(0.001f, dur * 0.06f, dur), Wave.Sine, gain * 0.4f);
                // A 10 ms tap of noise stands for the mallet striking the bar.
                Noise(b, start, 0.01f, Perc(0.0005f, 0.003f, 0.01f), rng, 2500, 1.2f, gain * 0.5f);
                break;
            default: // plucked kalimba
                Pluck(b, start, f, dur, gain * 0.9f, rng, 0.994f);
                Tone(b, start, dur, _ => f * 2, Perc(0.001f, dur * 0.12f, dur), Wave.Triangle, gain * 0.25f);
                break;
        }
    }

    /// <summary>
    /// Shifts a frequency by semitones in equal temperament; negative steps lower it. Twelve steps
    /// double it, so 880 Hz becomes 1760 Hz.
    /// </summary>
    static float Semi(float f, float s) => f * MathF.Pow(2, s / 12f);

    /// <summary>
    /// The variant must be 0 to 2 and the theme 0 to 4, because both index arrays. The seed's
    /// stride of 7 per theme is wider than the variant count, so no two hits share a seed.
    /// </summary>
    public static float[] Hit(int theme, int v)
    {
        var rng = new Rand(10 + theme * 7 + v);
        var b = Buffer(0.16f);
        // Theme 3 with variant 2 gives 523 Hz lowered by three semitones, about 440 Hz.
        float f = Semi(ThemeBase[theme], new[] { 0f, 2f, -3f }[v]);
        Note(theme, b, 0, f, 0.15f, 1f, rng);
        Noise(b, 0, 0.012f, Perc(0.0005f, 0.004f, 0.012f), rng, 5000, 1f, 0.35f);
        return Finish(b, 0.7f);
    }

    public static float[] Break(int theme, int v)
    {
        var rng = new Rand(40 + theme * 7 + v);
        var b = Buffer(0.42f);
        // Starts an octave below the theme's base, so the three notes that follow fall through an
        // octave. Theme 0, variant 0 gives 440 Hz here and plays 880, 660 and 440 Hz, 50 ms apart.
        float f = Semi(ThemeBase[theme] / 2, new[] { 0f, 3f, -2f }[v]);
        Note(theme, b, 0, f * 2, 0.18f, 0.8f, rng);
        Note(theme, b, 0.05f, f * 1.5f, 0.2f, 0.6f, rng);
        Note(theme, b, 0.1f, f, 0.3f, 0.55f, rng);
        // The crunch: bursts of band-passed noise falling in pitch.
        for (int i = 0; i < 4; i++)
            Noise(b, i * 0.025f, 0.09f, Perc(0.001f, 0.025f, 0.09f), rng, 2600 - i * 450, 1.1f, 0.7f - i * 0.12f);
        // The echoes must fit in the buffer, because Room does not lengthen it.
        Room(b, 0.15f);
        return Finish(b, 0.75f);
    }

    public static float[] Damage(int theme, int v)
    {
        var rng = new Rand(70 + theme * 7 + v);
        var b = Buffer(0.36f);
        float top = v == 0 ? 1500 : 1900;
        // The pitch falls exponentially to 12% of its start, from 1500 to 180 Hz for variant 0,
        // while a 38 Hz wobble of 8% either way roughens it.
        Tone(b, 0, 0.32f, t => top * MathF.Pow(0.12f, t / 0.32f) * (1 + 0.08f * MathF.Sin(t * 2 * MathF.PI * 38)), Perc(0.002f, 0.12f, 0.32f), Wave.Saw, 0.5f);
        // Tuned 1% above the saw and without its wobble, so the two layers beat against each
        // other.
        Tone(b, 0, 0.32f, t => top * 1.01f * MathF.Pow(0.12f, t / 0.32f), Perc(0.002f, 0.1f, 0.32f), Wave.Square, 0.25f);
        Noise(b, 0, 0.2f, Perc(0.001f, 0.05f, 0.2f), rng, 6000, 0.7f, 0.35f);
        // Dulls only the harsh layers; the theme's own note is added after the filter and keeps
        // its brightness.
        LowPass(b, 5000);
        Note(theme, b, 0.02f, ThemeBase[theme] * 1.5f, 0.2f, 0.5f, rng);
        return Finish(b, 0.75f);
    }

    public static float[] Release(int theme, int v)
    {
        var rng = new Rand(90 + theme * 7 + v);
        var b = Buffer(0.34f);
        // Three rising notes: root, fifth and octave. Theme 0, variant 0 plays 880, about 1318 and
        // 1760 Hz, each starting 70 ms after the last, before the previous one has ended.
        float f = Semi(ThemeBase[theme], v == 0 ? 0 : 4);
        Note(theme, b, 0, f, 0.12f, 0.8f, rng);
        Note(theme, b, 0.07f, Semi(f, 7), 0.12f, 0.8f, rng);
        Note(theme, b, 0.14f, Semi(f, 12), 0.18f, 0.9f, rng);
        Room(b, 0.2f);
        return Finish(b, 0.7f);
    }

    /// <summary>
    /// SoundBank makes one clip path per name. A new name also needs its own case in Ui, since a
    /// name without one gets the Combo sound.
    /// </summary>
    public static readonly string[] UiNames =
        ["Click", "Tap", "Open", "Close", "Coin", "Reward", "Star_0", "Star_1", "Star_2", "Win", "Lose", "Error", "SpinTick", "SpinStop", "Purchase", "Unlock", "ChestOpen", "Bomb", "Missile", "Hammer", "Combo"];

    public static float[] Ui(string name)
    {
        // Hashes the characters by hand because string.GetHashCode differs between runs of .NET,
        // which would change the noise each time. For "Click" the first step is 7 * 31 + 67 = 284.
        var rng = new Rand(name.Aggregate(7, (h, ch) => h * 31 + ch));
        float[] b;
        switch (name)
        {
            case "Click":
                b = Buffer(0.06f);
                Tone(b, 0, 0.05f, t => 1800 - 9000 * t, Perc(0.0005f, 0.012f, 0.05f), Wave.Sine, 1);
                Noise(b, 0, 0.01f, Perc(0.0003f, 0.002f, 0.01f), rng, 4000, 1, 0.4f);
                return Finish(b, 0.6f);
            case "Tap":
                b = Buffer(0.08f);
                Tone(b, 0, 0.07f, t => 900 - 3000 * t, Perc(0.001f, 0.02f, 0.07f), Wave.Triangle, 1);
                return Finish(b, 0.55f);
            case "Open":
            case "Close":
            {
                // One recipe serves both names: the noise sweeps upward for Open and downward for
                // Close.
                bool open = name == "Open";
                b = Buffer(0.3f);
                var bp = Biquad.BandPass(800, 0.9f);
                for (int i = 0; i < b.Length; i++)
                {
                    float t = i / Sr, k = open ? t / 0.28f : 1 - t / 0.28f;
                    // The centre moves between 500 and 3000 Hz over 0.28 s; the clamp holds it for
                    // the last 20 ms of the 0.3 s buffer. Set leaves the filter's history alone,
                    // so the sweep runs on without breaks.
                    bp.Set(500 + 2500 * Math.Clamp(k, 0, 1), 1.2f, 2);
                    // Assigns rather than adds, so this loop has to come before the Tone call. The
                    // half sine brings the noise up from silence and back.
                    b[i] = bp.Process(rng.Value * 2 - 1) * MathF.Sin(MathF.PI * Math.Clamp(t / 0.28f, 0, 1)) * 0.8f;
                }
                Tone(b, open ? 0.12f : 0.02f, 0.16f, _ => open ? 1046 : 784, Perc(0.002f, 0.05f, 0.16f), Wave.Sine, 0.4f);
                return Finish(b, 0.5f);
            }
            case "Coin":
                b = Buffer(0.4f);
                // Two square blips about a fifth apart; the low-pass below takes the edge off
                // both.
                Tone(b, 0, 0.1f, _ => 1318, Perc(0.001f, 0.05f, 0.1f), Wave.Square, 0.3f);
                Tone(b, 0.07f, 0.32f, _ => 1975, Perc(0.001f, 0.12f, 0.32f), Wave.Square, 0.3f);
                LowPass(b, 6000);
                Room(b, 0.15f);
                return Finish(b, 0.55f);
            case "Reward":
                b = Buffer(1.1f);
                // The index from Select sets the start time, so the five notes of the arpeggio
                // enter 90 ms apart.
                foreach (var (i, n) in new[] { 72, 76, 79, 84, 88 }.Select((n, i) => (i, n)))
                    Bell(b, i * 0.09f, Midi(n), 0.6f, 0.6f);
                for (int i = 0; i < 10; i++) Bell(b, 0.3f + i * 0.05f, Midi(96 + rng.Int(8)), 0.2f, 0.12f);
                Room(b, 0.25f);
                return Finish(b, 0.7f);
            case "Star_0": case "Star_1": case "Star_2":
            {
                // The last character is the star's number, and each star sounds four semitones
                // higher. Star_2 gives k = 2 and the notes 87 and 99.
                int k = name[^1] - '0';
                b = Buffer(0.7f);
                Bell(b, 0, Midi(79 + k * 4), 0.6f, 1);
                Bell(b, 0.02f, Midi(91 + k * 4), 0.4f, 0.3f);
                Room(b, 0.25f);
                return Finish(b, 0.65f);
            }
            case "Win":
                b = Buffer(1.8f);
                // Each tuple is a start time, a MIDI note and a length. Tones ring 0.2 s past
                // their length so the melody has no gaps.
                foreach (var (t, n, d) in new[] { (0f, 67, 0.18f), (0.15f, 72, 0.18f), (0.3f, 76, 0.18f), (0.45f, 79, 0.35f), (0.75f, 76, 0.15f), (0.9f, 84, 0.8f) })
                {
                    Tone(b, t, d + 0.2f, _ => Midi(n), Perc(0.005f, d, d + 0.2f), Wave.Triangle, 0.6f);
                    Bell(b, t, Midi(n + 12), d + 0.2f, 0.25f);
                }
                // A major chord swells in under the final high note, which also starts at 0.9 s.
                foreach (var n in new[] { 60, 64, 67 }) Tone(b, 0.9f, 0.85f, _ => Midi(n), Adsr(0.05f, 0.2f, 0.6f, 0.3f, 0.85f), Wave.Sine, 0.25f);
                Room(b, 0.25f);
                return Finish(b, 0.75f);
            case "Lose":
                b = Buffer(1.5f);
                // Four notes sink by a semitone each, with a slow 1% vibrato of about 5 Hz.
                foreach (var (t, n, d) in new[] { (0f, 67, 0.25f), (0.25f, 66, 0.25f), (0.5f, 65, 0.25f), (0.75f, 64, 0.7f) })
                    Tone(b, t, d + 0.1f, tt => Midi(n) * (1 + 0.01f * MathF.Sin(tt * 30)), Adsr(0.01f, 0.1f, 0.7f, 0.1f, d + 0.1f), Wave.SoftSquare, 0.4f);
                LowPass(b, 2200);
                Room(b, 0.2f);
                return Finish(b, 0.45f);
            case "Error":
                b = Buffer(0.3f);
                Tone(b, 0, 0.11f, _ => 196, Adsr(0.003f, 0.03f, 0.7f, 0.02f, 0.11f), Wave.Square, 0.5f);
                // Starts 30 ms after the first tone ends, so two separate buzzes are heard, the
                // second one lower.
                Tone(b, 0.14f, 0.12f, _ => 165, Adsr(0.003f, 0.03f, 0.7f, 0.03f, 0.12f), Wave.Square, 0.5f);
                LowPass(b, 1800);
                return Finish(b, 0.35f);
            case "SpinTick":
                b = Buffer(0.05f);
                Noise(b, 0, 0.03f, Perc(0.0005f, 0.006f, 0.03f), rng, 3200, 2, 1);
                Tone(b, 0, 0.03f, _ => 2400, Perc(0.0005f, 0.006f, 0.03f), Wave.Sine, 0.4f);
                return Finish(b, 0.5f);
            case "SpinStop":
                // A reel locking into place: a dull thump under a short latch click.
                b = Buffer(0.22f);
                // The thump slides from 150 down to 90 Hz.
                Tone(b, 0, 0.16f, t => 150 * MathF.Pow(0.6f, t / 0.16f), Perc(0.001f, 0.04f, 0.16f), Wave.Sine, 1);
                Noise(b, 0, 0.03f, Perc(0.0005f, 0.008f, 0.03f), rng, 2200, 1.5f, 0.7f);
                Tone(b, 0.01f, 0.06f, _ => 1400, Perc(0.0005f, 0.012f, 0.06f), Wave.Triangle, 0.25f);
                return Finish(b, 0.6f);
            case "Purchase":
                b = Buffer(0.9f);
                Tone(b, 0, 0.1f, _ => 1318, Perc(0.001f, 0.05f, 0.1f), Wave.Square, 0.25f);
                Tone(b, 0.07f, 0.2f, _ => 1975, Perc(0.001f, 0.08f, 0.2f), Wave.Square, 0.25f);
                // Filters only the coin blips; the bells added next stay bright.
                LowPass(b, 6000);
                foreach (var (i, n) in new[] { 76, 79, 84, 88 }.Select((n, i) => (i, n))) Bell(b, 0.2f + i * 0.07f, Midi(n), 0.5f, 0.5f);
                Room(b, 0.2f);
                return Finish(b, 0.65f);
            case "Unlock":
                b = Buffer(0.6f);
                Noise(b, 0, 0.04f, Perc(0.001f, 0.01f, 0.04f), rng, 1800, 1.5f, 0.8f);
                // The second click is centred higher than the first, like a latch giving way, and
                // the bells follow.
                Noise(b, 0.07f, 0.04f, Perc(0.001f, 0.01f, 0.04f), rng, 2600, 1.5f, 0.8f);
                Bell(b, 0.12f, Midi(84), 0.45f, 0.7f);
                Bell(b, 0.2f, Midi(91), 0.4f, 0.5f);
                Room(b, 0.2f);
                return Finish(b, 0.6f);
            case "ChestOpen":
                b = Buffer(1.3f);
                // The creak: a saw that climbs slowly while wobbling by 15 Hz about 11 times a
                // second. The 900 Hz low-pass has to run before the thud and the bells are added.
                Tone(b, 0, 0.35f, t => 140 + 90 * t + 15 * MathF.Sin(t * 70), Adsr(0.02f, 0.1f, 0.5f, 0.1f, 0.35f), Wave.Saw, 0.2f);
                LowPass(b, 900);
                Noise(b, 0.33f, 0.08f, Perc(0.001f, 0.03f, 0.08f), rng, 900, 1, 0.8f);
                // As 5 * 3 = 15, the remainder cycles through 0, 5 and 10, so the twelve bells
                // repeat the notes 84, 89 and 94.
                for (int i = 0; i < 12; i++) Bell(b, 0.4f + i * 0.05f, Midi(84 + (i * 5) % 15), 0.35f, 0.35f);
                Room(b, 0.3f);
                return Finish(b, 0.7f);
            case "Bomb":
                b = Buffer(1.0f);
                // The boom drops from 110 to 33 Hz under two noise layers: a long low rumble and a
                // short brighter blast.
                Tone(b, 0, 0.6f, t => 110 * MathF.Pow(0.3f, t / 0.6f), Perc(0.002f, 0.2f, 0.6f), Wave.Sine, 1);
                Noise(b, 0, 0.9f, Perc(0.002f, 0.25f, 0.9f), rng, 600, 0.5f, 1.2f);
                Noise(b, 0, 0.3f, Perc(0.001f, 0.06f, 0.3f), rng, 3000, 0.6f, 0.6f);
                Room(b, 0.25f);
                return Finish(b, 0.85f);
            case "Missile":
                b = Buffer(0.8f);
                var sweep = Biquad.BandPass(500, 1);
                // The flight fills the first 0.45 s: noise sweeping from 400 to 4400 Hz that grows
                // louder until the impact, which starts at that same moment.
                for (int i = 0; i < (int)(0.45f * Sr); i++)
                {
                    float t = i / Sr;
                    sweep.Set(400 + 4000 * t / 0.45f, 2f, 2);
                    b[i] += sweep.Process(rng.Value * 2 - 1) * (t / 0.45f) * 0.9f;
                }
                Tone(b, 0.45f, 0.3f, t => 90 * MathF.Pow(0.4f, t / 0.3f), Perc(0.002f, 0.1f, 0.3f), Wave.Sine, 0.9f);
                Noise(b, 0.45f, 0.3f, Perc(0.002f, 0.08f, 0.3f), rng, 1200, 0.6f, 0.8f);
                return Finish(b, 0.8f);
            case "Hammer":
                b = Buffer(0.5f);
                Tone(b, 0, 0.3f, t => 180 * MathF.Pow(0.5f, t / 0.3f), Perc(0.001f, 0.07f, 0.3f), Wave.Sine, 1);
                // These two partials are not in a whole-number ratio, which makes the blow ring
                // like metal.
                Tone(b, 0, 0.4f, _ => 1230, Perc(0.001f, 0.08f, 0.4f), Wave.Sine, 0.3f);
                Tone(b, 0, 0.4f, _ => 2870, Perc(0.001f, 0.05f, 0.4f), Wave.Sine, 0.2f);
                Noise(b, 0, 0.05f, Perc(0.0005f, 0.01f, 0.05f), rng, 2000, 0.8f, 0.8f);
                Room(b, 0.2f);
                return Finish(b, 0.8f);
            default: // Combo: a bright rising flourish
                b = Buffer(0.7f);
                // Climbs a major arpeggio from note 79 to 98 in 45 ms steps, so each bell starts
                // while the earlier ones still ring.
                for (int i = 0; i < 6; i++) Bell(b, i * 0.045f, Midi(79 + new[] { 0, 4, 7, 12, 16, 19 }[i]), 0.4f, 0.5f);
                Room(b, 0.25f);
                return Finish(b, 0.7f);
        }
    }

    /// <summary>
    /// Music uses this for its music-box lead too. The upper partials lie slightly off 2 and 4
    /// times the pitch, so they shimmer, and they fade faster than the fundamental.
    /// </summary>
    public static void Bell(float[] b, float start, float f, float dur, float gain)
    {
        Tone(b, start, dur, _ => f, Perc(0.002f, dur * 0.3f, dur), Wave.Sine, gain);
        Tone(b, start, dur, _ => f * 2.01f, Perc(0.002f, dur * 0.15f, dur), Wave.Sine, gain * 0.3f);
        Tone(b, start, dur * 0.6f, _ => f * 3.98f, Perc(0.001f, dur * 0.06f, dur * 0.6f), Wave.Sine, gain * 0.12f);
    }
}
