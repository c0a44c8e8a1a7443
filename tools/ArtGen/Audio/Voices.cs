using static Tiko.Tools.ArtGen.Synth;

namespace Tiko.Tools.ArtGen;

/// <summary>
/// Babble voices for the three story characters: a voiced source through moving vowel formants, syllable by
/// syllable, with consonant bursts and a sentence melody. Not words, just the character's way of talking.
/// </summary>
static class Voices
{
    public static readonly string[] Characters = ["Nanu", "Tiko", "Joker"];
    public const int ClipsEach = 4;

    sealed record Voice(float Pitch, float Syllable, float Vibrato, float Swing, string Vowels, float Bright, float Nasal);

    static readonly Dictionary<string, Voice> Cast = new()
    {
        // Nanu: warm and unhurried, round vowels, a little tremble.
        ["Nanu"] = new(205, 0.16f, 0.035f, 0.18f, "aaooue", 0.8f, 0.1f),
        // Tiko: young and quick, bright vowels.
        ["Tiko"] = new(330, 0.105f, 0.015f, 0.25f, "aeeiao", 1.15f, 0f),
        // Joker: low to squeaky in one breath, nasal, fast.
        ["Joker"] = new(165, 0.09f, 0.02f, 0.6f, "aeiouo", 1f, 0.45f),
    };

    static readonly Dictionary<char, (float F1, float F2, float F3)> Formants = new()
    {
        ['a'] = (800, 1250, 2600), ['e'] = (450, 1900, 2600), ['i'] = (300, 2300, 3000), ['o'] = (500, 900, 2450), ['u'] = (350, 750, 2300),
    };

    public static float[] Clip(string character, int index)
    {
        var v = Cast[character];
        var rng = new Rand(character.Length * 1000 + index * 37 + character[0]);
        int syllables = 4 + (index * 3 + character[0]) % 5;
        bool question = index % 2 == 1, laugh = character == "Joker" && index == 3;
        float total = syllables * v.Syllable * 1.1f + 0.25f;
        var b = Buffer(total);
        var f1 = Biquad.BandPass(800, 5); var f2 = Biquad.BandPass(1200, 8); var f3 = Biquad.BandPass(2600, 10); var nasal = Biquad.BandPass(1000, 3);

        // Plan the syllables: vowel, length, pitch step and whether a consonant opens it.
        var plan = new List<(float Start, float Dur, char Vowel, float Pitch, int Consonant)>();
        float t = 0.03f;
        for (int s = 0; s < syllables; s++)
        {
            float dur = v.Syllable * (laugh ? 0.8f : rng.Range(0.75f, 1.3f));
            char vowel = laugh ? 'a' : v.Vowels[rng.Int(v.Vowels.Length)];
            float melody = 1 + v.Swing * (laugh ? 0.5f - 0.1f * s : MathF.Sin(s * 1.7f + index) * 0.5f + rng.Range(-0.25f, 0.25f));
            if (question && s == syllables - 1) melody *= 1.3f;
            if (!question && s == syllables - 1) melody *= 0.85f;
            plan.Add((t, dur, vowel, v.Pitch * melody, laugh ? 3 : rng.Int(4)));
            t += dur + (laugh ? 0.05f : rng.Range(0.01f, 0.05f));
        }

        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float time = i / Sr;
            int si = plan.FindLastIndex(p => p.Start <= time);
            if (si < 0) continue;
            var p = plan[si];
            float local = time - p.Start;
            if (local > p.Dur + 0.03f) continue;
            var next = si + 1 < plan.Count ? plan[si + 1] : p;
            float k = Math.Clamp(local / p.Dur, 0, 1);
            var (a1, a2, a3) = Formants[p.Vowel];
            var (b1, b2, b3) = Formants[next.Vowel];
            float glide = k * k * 0.4f;
            if ((i & 31) == 0)
            {
                f1.Set((a1 + (b1 - a1) * glide), 5, 2);
                f2.Set((a2 + (b2 - a2) * glide) * v.Bright, 8, 2);
                f3.Set((a3 + (b3 - a3) * glide) * v.Bright, 10, 2);
            }
            float pitch = p.Pitch * (1 + v.Vibrato * MathF.Sin(time * 2 * MathF.PI * 5.5f)) * (1 - 0.08f * k);
            phase += pitch / Sr;
            if (phase >= 1) phase -= 1;
            // A buzzy source with a softened edge: like vocal folds, rich in harmonics.
            float src = (float)(2 * phase - 1);
            src = src - src * src * src / 3;
            float env = MathF.Min(1, local / 0.015f) * MathF.Min(1, MathF.Max(0, (p.Dur + 0.03f - local) / 0.04f));
            float voiced = f1.Process(src) * 1.0f + f2.Process(src) * 0.6f + f3.Process(src) * 0.25f + nasal.Process(src) * v.Nasal;
            float consonant = 0;
            if (p.Consonant > 0 && local < 0.03f)
            {
                float burst = MathF.Exp(-local / (p.Consonant == 1 ? 0.004f : 0.012f));
                consonant = (rng.Value * 2 - 1) * burst * (p.Consonant == 2 ? 0.35f : 0.2f);
                env *= MathF.Min(1, local / 0.02f);
            }
            b[i] += voiced * env + consonant;
        }
        HighPass(b, 90);
        Room(b, 0.12f);
        return Finish(b, 0.7f);
    }
}
