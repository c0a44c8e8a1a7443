/*
 * Measures how far apart the block colours look to normal and colour-deficient eyes, and checks
 * how the comfort settings are stored. Seen turns a colour into CIELAB, through a deficiency
 * matrix if one is given, and Closest takes the smallest distance between any two colours of a
 * palette. The palette tests compare that figure with a threshold; the settings test works on an
 * in-memory store instead.
 */
using Engine.Graphics;
using Engine.Storage;
using Tiko.Art;
using Tiko.Shell;

namespace Tiko.Tests.Settings;

public class ComfortTests
{
    // Machado, Oliveira and Fernandes (2009), severity 1, on linear RGB.
    static readonly float[][,] Deficiencies =
    {
        new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    /// <summary>
    /// Undoes the sRGB curve, because the matrices and the XYZ step need linear light: a channel of
    /// 0.5 becomes about 0.214.
    /// </summary>
    static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>CIELAB (D65) of a colour seen through a deficiency matrix (or none).</summary>
    static (float L, float A, float B) Seen(Color color, float[,]? m)
    {
        float r = Linear(color.R), g = Linear(color.G), b = Linear(color.B);
        if (m != null)
        {
            // New variables, since each row needs the unchanged r, g and b. The rows can leave the
            // 0 to 1 range: pure green under the first matrix gives red 1.053 and blue -0.048,
            // which the clamp turns into 1 and 0.
            float r2 = m[0, 0] * r + m[0, 1] * g + m[0, 2] * b;
            float g2 = m[1, 0] * r + m[1, 1] * g + m[1, 2] * b;
            float b2 = m[2, 0] * r + m[2, 1] * g + m[2, 2] * b;
            (r, g, b) = (Math.Clamp(r2, 0, 1), Math.Clamp(g2, 0, 1), Math.Clamp(b2, 0, 1));
        }
        // X and Z are divided by the D65 white point, so white comes out as about 1, 1, 1 and
        // therefore L 100 with A and B near 0.
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        // The straight piece meets the cube root at 0.008856, where both give about 0.207. Black
        // yields 16/116, which makes L exactly 0 in principle.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>The closest two colours of a palette as the deficiency sees them (CIE76 distance).</summary>
    static float Closest(IReadOnlyList<Color> palette, float[,]? m)
    {
        // Stays at MaxValue for a palette with fewer than two colours, as there is no pair to
        // measure.
        float least = float.MaxValue;
        for (int i = 0; i < palette.Count; i++)
        for (int j = i + 1; j < palette.Count; j++)
        {
            var a = Seen(palette[i], m);
            var b = Seen(palette[j], m);
            float d = MathF.Sqrt((a.L - b.L) * (a.L - b.L) + (a.A - b.A) * (a.A - b.A) + (a.B - b.B) * (a.B - b.B));
            least = MathF.Min(least, d);
        }
        return least;
    }

    [Theory]
    [InlineData(-1, "normal vision")]
    [InlineData(0, "protanopia")]
    [InlineData(1, "deuteranopia")]
    [InlineData(2, "tritanopia")]
    public void The_distinct_block_colours_stay_apart(int deficiency, string name)
    {
        // -1 means no matrix; 0 to 2 index Deficiencies, so its order must match the names in the
        // test data.
        var m = deficiency < 0 ? null : Deficiencies[deficiency];
        // 20 is well past "clearly different at a glance".
        Assert.True(Closest(PlayArt.DistinctItemColors, m) >= 20, name);
    }

    [Fact]
    public void The_usual_colours_are_what_the_distinct_ones_fix()
    {
        // Some pair of the usual palette falls together for at least one deficiency; the setting is there for it.
        Assert.Contains(Deficiencies, m => Closest(PlayArt.UsualItemColors, m) < 10);
    }

    [Fact]
    public void The_settings_are_stored_and_an_unknown_size_reads_as_the_usual_one()
    {
        var store = SettingsStore.InMemory();
        // The current store is static, so the one in use before is put back in the finally.
        var before = SettingsStore.Opened;
        SettingsStore.Current = store;
        try
        {
            Comfort.ScalePercent = 116;
            Comfort.ReducedMotion = true;
            Comfort.DistinctBlocks = true;
            Assert.Equal(116, store.GetInt(Comfort.ScaleKey));
            Assert.Equal(1, store.GetInt(Comfort.MotionKey));
            Assert.Equal(1, store.GetInt(Comfort.PaletteKey));
            Assert.Equal(100, Comfort.NextScale(116));
            // Written straight to the store, past the property, to put a size there that the game
            // does not offer.
            store.SetInt(Comfort.ScaleKey, 250);
            Assert.Equal(100, Comfort.ScalePercent);
        }
        finally
        {
            SettingsStore.Current = before!;
        }
    }
}
