using static Tiko.Tools.ArtGen.Synth;

namespace Tiko.Tools.ArtGen;

/// <summary>
/// Three short music loops: a relaxed menu theme, a lively playing theme and a music-box story theme.
/// Each is rendered with its tail wrapped onto its start, so it loops without a seam.
/// </summary>
static class Music
{
    sealed record Song(int Seed, float Bpm, int Bars, int Key, int[][] Chords, string Lead, float Swing, bool Drums, float BassGain);

    // Chords as scale-free semitone offsets from the key: root, third, fifth (and a seventh where it colours).
    static readonly Song[] Songs =
    [
        new(1, 96, 12, 60, [[0, 4, 7, 11], [9, 12, 16, 19], [5, 9, 12, 16], [7, 11, 14, 17]], "marimba", 0.08f, true, 0.5f),
        new(2, 118, 16, 57, [[0, 3, 7], [8, 12, 15], [3, 7, 10], [10, 14, 17]], "pluck", 0f, true, 0.7f),
        new(3, 80, 8, 65, [[0, 4, 7], [7, 11, 14], [9, 12, 16], [5, 9, 12, 16]], "musicbox", 0f, false, 0.35f),
    ];

    public static int Count => Songs.Length;

    public static float[] Render(int index)
    {
        var song = Songs[index];
        var rng = new Rand(song.Seed * 101);
        float beat = 60f / song.Bpm, bar = beat * 4, length = bar * song.Bars;
        float tail = 2.5f;
        var b = Buffer(length + tail);

        // A motif of eight eighth-notes is chosen once and varied, so the tune has a shape you can hum.
        var motif = Enumerable.Range(0, 8).Select(_ => rng.Int(5) - 1).ToArray();
        for (int barIndex = 0; barIndex < song.Bars; barIndex++)
        {
            float t0 = barIndex * bar;
            var chord = song.Chords[barIndex % song.Chords.Length];
            int key = song.Key;

            // Pad: the chord held under the bar, soft and slightly detuned.
            foreach (var n in chord.Take(3))
            {
                float f = Midi(key + n - 12);
                Tone(b, t0, bar + 0.4f, _ => f, Adsr(0.3f, 0.4f, 0.7f, 0.5f, bar + 0.4f), Wave.Saw, 0.05f);
                Tone(b, t0, bar + 0.4f, _ => f * 1.004f, Adsr(0.3f, 0.4f, 0.7f, 0.5f, bar + 0.4f), Wave.Triangle, 0.07f);
            }

            // Bass on the beats.
            for (int q = 0; q < 4; q++)
            {
                if (q % 2 == 1 && index == 2) continue;
                float f = Midi(key + chord[0] - 24 + (q == 3 ? 7 : 0));
                Tone(b, t0 + q * beat, beat * 0.9f, _ => f, Adsr(0.005f, 0.1f, 0.6f, 0.08f, beat * 0.9f), Wave.Triangle, song.BassGain * 0.5f);
                Tone(b, t0 + q * beat, beat * 0.9f, _ => f * 2, Perc(0.005f, 0.08f, beat * 0.9f), Wave.Sine, song.BassGain * 0.15f);
            }

            // Lead: the motif walked over the chord tones; every fourth bar answers it an octave up.
            bool answer = barIndex % 4 == 3;
            for (int e = 0; e < 8; e++)
            {
                if ((e == 7 && barIndex % 2 == 1) || (index == 2 && e % 2 == 1 && rng.Value < 0.5f)) continue;
                int step = motif[(e + barIndex) % 8] + (answer ? 1 : 0);
                int note = key + ChordTone(chord, step + e / 3) + (answer ? 12 : 0);
                float swing = e % 2 == 1 ? song.Swing * beat : 0;
                float start = t0 + e * beat / 2 + swing;
                Lead(b, song.Lead, start, Midi(note), beat * (index == 2 ? 1.4f : 0.9f), rng);
            }

            if (song.Drums)
                for (int s = 0; s < 8; s++)
                {
                    float t = t0 + s * beat / 2;
                    if (s % 4 == 0) Kick(b, t);
                    if (s % 4 == 2 && index == 1) Clap(b, t, rng);
                    Noise(b, t, 0.05f, Perc(0.001f, s % 2 == 0 ? 0.012f : 0.02f, 0.05f), rng, 8000, 1.5f, s % 2 == 0 ? 0.08f : 0.12f);
                }
        }

        Room(b, 0.22f);
        var loop = new float[(int)(length * Sr)];
        for (int i = 0; i < b.Length; i++) loop[i % loop.Length] += b[i];
        return Finish(loop, 0.7f, fadeEnds: false);
    }

    static int ChordTone(int[] chord, int step)
    {
        int n = chord.Length, octave = (int)Math.Floor(step / (double)n), i = ((step % n) + n) % n;
        return chord[i] + 12 * octave;
    }

    static void Lead(float[] b, string kind, float start, float f, float dur, Rand rng)
    {
        switch (kind)
        {
            case "marimba":
                Tone(b, start, dur, _ => f, Perc(0.002f, 0.18f, dur), Wave.Sine, 0.28f);
                Tone(b, start, dur, _ => f * 3.93f, Perc(0.001f, 0.03f, dur), Wave.Sine, 0.08f);
                break;
            case "pluck":
                Pluck(b, start, f, dur, 0.3f, rng, 0.993f);
                break;
            default:
                Sfx.Bell(b, start, f * 2, dur, 0.22f);
                break;
        }
    }

    static void Kick(float[] b, float t) =>
        Tone(b, t, 0.25f, x => 45 + 80 * MathF.Exp(-x / 0.03f), Perc(0.001f, 0.09f, 0.25f), Wave.Sine, 0.55f);

    static void Clap(float[] b, float t, Rand rng)
    {
        for (int i = 0; i < 3; i++) Noise(b, t + i * 0.008f, 0.12f, Perc(0.001f, 0.03f, 0.12f), rng, 1500, 0.9f, 0.18f);
    }
}
