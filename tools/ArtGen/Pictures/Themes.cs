/*
 * Paints block tiles and full-size backgrounds for five themes whose colours and motif names sit
 * in one table. Item hands a colour and a motif to the tile builder, while Background stacks
 * layers on one canvas: gradient, glows, the scenery from Decorate, scattered motifs and a
 * vignette. One seeded Rand is passed through all the random layers, so adding, removing or
 * reordering a draw shifts every random value after it in that picture. The same seed still gives
 * the same sequence on each run.
 */
using System.Numerics;

namespace Tiko.Tools.ArtGen;

/// <summary>One theme's look: its background colours, accents, the six block colours and their motifs.</summary>
sealed record Theme(int Id, string Name, string Title, Col Top, Col Mid, Col Bottom, Col Accent1, Col Accent2, Col[] Items, string[] ItemMotifs);

static class Themes
{
    /// <summary>
    /// Id feeds the random seed and Name picks the case in Decorate, so changing either repaints
    /// the theme's backgrounds. Both arrays need six entries, because the drawing code indexes them
    /// with a remainder of 6 or with rng.Int(6).
    /// </summary>
    public static readonly Theme[] All =
    [
        new(0, "night", "شب پرستاره", Col.Hex("1d1650"), Col.Hex("2e1c6b"), Col.Hex("0c1838"), Col.Hex("7b5cff"), Col.Hex("ff7ad9"),
            [Col.Hex("7c4dff"), Col.Hex("2f80ed"), Col.Hex("d63d8f"), Col.Hex("00a79d"), Col.Hex("5c3bc4"), Col.Hex("e58e1a")],
            ["star", "moon", "planet", "sparkle", "diamond", "cloud"]),
        new(1, "ocean", "اقیانوس", Col.Hex("0b5d7a"), Col.Hex("07476a"), Col.Hex("04233a"), Col.Hex("00d1c1"), Col.Hex("8be9ff"),
            [Col.Hex("00979b"), Col.Hex("1e7be0"), Col.Hex("f06a43"), Col.Hex("12a6c4"), Col.Hex("3b4bb5"), Col.Hex("e39b2f")],
            ["fish", "shell", "bubble", "starfish", "wave", "drop"]),
        new(2, "candy", "شهر آب‌نبات", Col.Hex("ff6aa8"), Col.Hex("c2418f"), Col.Hex("4f2580"), Col.Hex("ffd1e8"), Col.Hex("ffe66d"),
            [Col.Hex("f2437f"), Col.Hex("8f4fe0"), Col.Hex("0a9fe0"), Col.Hex("00b396"), Col.Hex("f58a0b"), Col.Hex("d9439f")],
            ["candy", "lollipop", "heart", "donut", "cherry", "flower"]),
        new(3, "forest", "جنگل سبز", Col.Hex("136b45"), Col.Hex("0e5536"), Col.Hex("052a1c"), Col.Hex("a3e635"), Col.Hex("ffd166"),
            [Col.Hex("3d9a40"), Col.Hex("75a832"), Col.Hex("e8800c"), Col.Hex("00887a"), Col.Hex("8d5a3c"), Col.Hex("d6403a")],
            ["leaf", "mushroom", "tree", "flower", "clover", "sun"]),
        new(4, "desert", "غروب کویر", Col.Hex("ff9b45"), Col.Hex("d9502c"), Col.Hex("4e1846"), Col.Hex("ffd166"), Col.Hex("ff6f59"),
            [Col.Hex("e8501c"), Col.Hex("e09a00"), Col.Hex("8e2fa8"), Col.Hex("13897a"), Col.Hex("c21d63"), Col.Hex("3e4cb0")],
            ["sun", "flame", "diamond", "cactus", "pyramid", "moon"]),
    ];

    /// <summary>A block item: a rounded tile in the item's colour with its motif, leaving the centre calm for the number.</summary>
    public static Canvas Item(Theme t, int k) => Tiles.Tile(t.Items[k], t.ItemMotifs[k]);

    /// <summary>
    /// A background: the theme's deep gradient, soft glows and its own decorations. The playing one is calmer,
    /// so blocks and numbers stay readable; the preview (levels map) is brighter and carries a large centrepiece.
    /// </summary>
    public static Canvas Background(Theme t, bool preview, int w = 720, int h = 1280)
    {
        var c = new Canvas(w, h);
        // Gives each theme and variant its own seed: theme 2 gets 134 for playing and 135 for the
        // preview. The step of 17 keeps neighbouring themes from sharing one.
        var rng = new Rand(100 + t.Id * 17 + (preview ? 1 : 0));
        // Multiplies the opacity of most decorations, so a glow of 0.16 drops to 0.088 in the
        // playing picture.
        float calm = preview ? 1f : 0.55f;
        var top = preview ? t.Top.Shade(0.08f) : t.Top.Shade(-0.1f);
        var bottom = preview ? t.Bottom : t.Bottom.Shade(-0.15f);
        // The constant -1 counts as inside everywhere, so the whole canvas is filled. The axis
        // runs from (0, 0) to (180, 1280) at the default size, which slants the bands slightly.
        // The bottom right corner projects to about 1.06 and simply takes the last colour.
        c.Fill((_, _) => -1, P.Linear(0, 0, w * 0.25f, h, (0, top), (0.5f, preview ? t.Mid : t.Mid.Shade(-0.12f)), (1, bottom)));

        // Large soft glows give depth without drawing attention.
        for (int i = 0; i < 4; i++)
        {
            float gx = rng.Range(0, w), gy = rng.Range(h * 0.1f, h * 0.9f), gr = rng.Range(260, 480);
            var col = (i % 2 == 0 ? t.Accent1 : t.Accent2).WithA(0.16f * calm);
            // The outer stop is the same colour at zero alpha, so the glow fades out without an
            // edge. The box reaches exactly one radius each way, beyond which the paint is
            // transparent anyway.
            c.Fill(S.All, P.Radial(gx, gy, gr, (0, col), (1, col.WithA(0))), 1, (gx - gr, gy - gr, gx + gr, gy + gr));
        }

        // Runs on the same generator, so the number of draws a theme makes here also decides where
        // the motifs below land.
        Decorate(c, t, rng, preview, calm);

        // Faint motifs of the theme, scattered.
        int count = preview ? 26 : 18;
        for (int i = 0; i < count; i++)
        {
            float s = rng.Range(18, preview ? 54 : 40);
            var col = Col.White.WithA(rng.Range(0.04f, 0.09f) * (preview ? 1.3f : 1f));
            // Arguments are evaluated left to right, so x, y and the angle are drawn in that
            // order, after size and opacity. Cycling through six motifs uses each one three times
            // in the playing picture's 18.
            Motifs.Draw(c, t.ItemMotifs[i % 6], rng.Range(0, w), rng.Range(0, h), s, col, rng.Range(-0.6f, 0.6f));
        }

        // Vignette keeps the eye in the middle of the field.
        float vr = MathF.Sqrt(w * w + h * h) * 0.62f;
        c.Fill((_, _) => -1, P.Radial(w / 2f, h * 0.45f, vr, (0.55f, Col.Black.WithA(0)), (1f, Col.Black.WithA(preview ? 0.3f : 0.42f))));
        return c;
    }

    /// <summary>
    /// Paints straight onto the canvas, back to front within each case. A theme name without a case
    /// gets no scenery and uses up no random values.
    /// </summary>
    static void Decorate(Canvas c, Theme t, Rand rng, bool preview, float calm)
    {
        int w = c.W, h = c.H;
        switch (t.Name)
        {
            case "night":
                for (int i = 0; i < 170; i++)
                {
                    float x = rng.Range(0, w), y = rng.Range(0, h * 0.95f), r = rng.Range(0.8f, 2.6f);
                    // The box of 4 pixels each way holds the largest star, radius 2.6, with room
                    // for its soft edge, and limits the work for 170 small fills.
                    c.Fill(S.Circle(x, y, r), Col.White.WithA(rng.Range(0.25f, 0.9f) * calm), 1, (x - 4, y - 4, x + 4, y + 4));
                }
                for (int i = 0; i < 8; i++)
                    Motifs.Draw(c, "sparkle", rng.Range(0, w), rng.Range(0, h * 0.8f), rng.Range(6, 12), Col.White.WithA(0.7f * calm));
                if (preview)
                {
                    float mx = w * 0.72f, my = h * 0.2f, mr = w * 0.16f;
                    c.Fill(S.All, P.Radial(mx, my, mr * 2.6f, (0, Col.Hex("fff3c4", 0.35f)), (1, Col.Hex("fff3c4", 0))), 1);
                    // The highlight is moved up and left by 0.3 of the radius to make the disc
                    // look round. The far rim is then about 1.42 radii from it, so the gradient's
                    // 1.4 spans almost the entire disc.
                    c.Fill(S.Circle(mx, my, mr), P.Radial(mx - mr * 0.3f, my - mr * 0.3f, mr * 1.4f, (0, Col.Hex("fffbe8")), (1, Col.Hex("f2d98a"))));
                    // Offsets and sizes are fractions of the moon's radius, so the craters scale
                    // with it and stay inside the disc.
                    foreach (var (dx, dy, rr) in new[] { (-0.3f, 0.1f, 0.18f), (0.25f, -0.25f, 0.12f), (0.2f, 0.35f, 0.1f) })
                        c.Fill(S.Circle(mx + dx * mr, my + dy * mr, rr * mr), Col.Hex("e5c66f", 0.6f));
                    Hills(c, h * 0.86f, 40, 0.011f, t.Bottom.Shade(-0.3f), rng);
                }
                break;
            case "ocean":
                for (int i = 0; i < 7; i++)
                {
                    float x = rng.Range(-100, w), spread = rng.Range(40, 110);
                    // A shaft of light leaning right: its foot is shifted by 200 and is three
                    // times as wide as its top. Starting at y = -10 keeps the top edge out of the
                    // picture.
                    c.Fill(S.Polygon(new Vector2(x, -10), new Vector2(x + spread, -10), new Vector2(x + spread * 3 + 200, h), new Vector2(x + 200, h)),
                        P.Vertical(0, h, Col.Hex("bff8ff", 0.12f * calm), Col.Hex("bff8ff", 0)));
                }
                for (int i = 0; i < 45; i++)
                {
                    float x = rng.Range(0, w), y = rng.Range(0, h), r = rng.Range(3, 16);
                    // The floor of 1.4 keeps small bubbles visible: radius 3 would give a line of
                    // only 0.54, while radius 16 gives 2.88.
                    c.Fill(S.Ring(x, y, r, Math.Max(1.4f, r * 0.18f)), Col.White.WithA(rng.Range(0.12f, 0.35f) * calm), 1, (x - r - 3, y - r - 3, x + r + 3, y + r + 3));
                }
                if (preview)
                {
                    Hills(c, h * 0.88f, 50, 0.009f, Col.Hex("e8c48a", 0.9f), rng);
                    for (int i = 0; i < 6; i++)
                    {
                        float x = rng.Range(30, w - 30), y = h * rng.Range(0.84f, 0.93f);
                        // Five strands fan out from one root, their tips 60 to 132 pixels up.
                        // Adding i inside the sine and to the colour index makes neighbouring
                        // clumps differ.
                        for (int k = 0; k < 5; k++)
                            c.Fill(S.Capsule(x, y, x + MathF.Sin(k * 1.3f + i) * 30, y - 60 - k * 18, 7), t.Items[(i + k) % 6].Shade(0.1f).WithA(0.85f));
                    }
                }
                break;
            case "candy":
                for (int i = 0; i < 16; i++)
                {
                    float x = rng.Range(0, w), y = rng.Range(0, h), r = rng.Range(30, 90);
                    c.Fill(S.Circle(x, y, r), Col.White.WithA(0.05f * calm), 1, (x - r - 2, y - r - 2, x + r + 2, y + r + 2));
                }
                for (int i = 0; i < 110; i++)
                {
                    float x = rng.Range(0, w), y = rng.Range(0, h), a = rng.Range(0, MathF.PI);
                    var col = t.Items[rng.Int(6)].Shade(0.45f).WithA(rng.Range(0.25f, 0.5f) * calm);
                    // A sprinkle reaches 14 plus its radius of 3.2 from its start, which the box
                    // of 20 each way contains. Half a turn of angles covers every slant, since
                    // both ends look alike.
                    c.Fill(S.Capsule(x, y, x + 14 * MathF.Cos(a), y + 14 * MathF.Sin(a), 3.2f), col, 1, (x - 20, y - 20, x + 20, y + 20));
                }
                if (preview)
                {
                    Hills(c, h * 0.85f, 45, 0.012f, Col.Hex("ffd1e8", 0.95f), rng);
                    Hills(c, h * 0.9f, 35, 0.016f, Col.Hex("ff9fcb"), rng);
                    // Puts the four at x = 80, 260, 440 and 620, each moved by up to 20, a spacing
                    // that fits the default width of 720.
                    for (int i = 0; i < 4; i++)
                        Motifs.Draw(c, "lollipop", 80 + i * 180 + rng.Range(-20, 20), h * 0.8f, 60, t.Items[i].Shade(0.1f));
                }
                break;
            case "forest":
                for (int i = 0; i < 40; i++)
                {
                    float x = rng.Range(0, w), y = rng.Range(0, h), r = rng.Range(8, 34);
                    var col = (i % 3 == 0 ? t.Accent2 : t.Accent1).WithA(rng.Range(0.06f, 0.16f) * calm);
                    c.Fill(S.Circle(x, y, r), col, 4, (x - r - 8, y - r - 8, x + r + 8, y + r + 8));
                }
                if (preview)
                {
                    // Rolling hills with round trees, far layers lighter.
                    for (int layer = 0; layer < 3; layer++)
                    {
                        // The blend runs 0, 0.5, 1 over the three layers, from the lighter item
                        // colour at the back to the deep one in front.
                        var col = Col.Lerp(t.Items[1].Shade(-0.2f), t.Bottom.Shade(-0.2f), layer / 2f);
                        float baseY = h * (0.76f + layer * 0.075f);
                        // Trees start left of the picture and run past its right edge so that
                        // crowns are cut off naturally. The start shifts by 41 and the spacing
                        // grows from 95 to 125, so the layers do not line up.
                        for (float x = -30 + layer * 41; x < w + 60; x += 95 + layer * 15)
                        {
                            float th = rng.Range(70, 130) * (1 - layer * 0.15f), r = rng.Range(34, 50) * (1 - layer * 0.1f);
                            c.Fill(S.Capsule(x, baseY, x, baseY - th, 7), col.Shade(-0.25f));
                            c.Fill(S.Union(S.Circle(x, baseY - th, r), S.Circle(x - r * 0.6f, baseY - th + r * 0.4f, r * 0.7f), S.Circle(x + r * 0.6f, baseY - th + r * 0.35f, r * 0.72f)), col.Shade(0.08f));
                        }
                        // Comes after this layer's trees so the ground can cover the trunks' feet,
                        // and before the next layer, which stands in front.
                        Hills(c, baseY + 10, 18, 0.01f, col, rng);
                    }
                }
                else
                    for (int i = 0; i < 22; i++)
                        Motifs.Draw(c, "leaf", rng.Range(0, w), rng.Range(0, h), rng.Range(14, 26), t.Accent1.WithA(0.07f), rng.Range(-3, 3));
                break;
            case "desert":
                for (int i = 0; i < 60; i++)
                {
                    float x = rng.Range(0, w), y = rng.Range(0, h * 0.35f), r = rng.Range(0.8f, 2.2f);
                    c.Fill(S.Circle(x, y, r), Col.White.WithA(rng.Range(0.2f, 0.6f) * calm), 1, (x - 4, y - 4, x + 4, y + 4));
                }
                float sx = w * 0.5f, sy = h * (preview ? 0.58f : 0.5f), sr = w * (preview ? 0.22f : 0.18f);
                // The glow, the disc, the bands and then the dunes must keep this order, as each
                // partly covers the one before.
                c.Fill(S.All, P.Radial(sx, sy, sr * 3f, (0, Col.Hex("ffe29a", 0.4f * calm)), (1, Col.Hex("ffe29a", 0))), 1);
                c.Fill(S.Circle(sx, sy, sr), P.Vertical(sy - sr, sy + sr, Col.Hex("fff0b3", 0.9f * calm), Col.Hex("ff9e5e", 0.7f * calm)));
                for (int i = 0; i < 4; i++)
                {
                    float y = sy + sr * (0.15f + i * 0.22f);
                    // Bands grow downwards, from 6 pixels thick to 12, because the half thickness
                    // is 3 + i. The field ignores x, so they cross the full width, and the box of
                    // 12 each way holds the thickest.
                    c.Fill((x, yy) => MathF.Abs(yy - y) - 3 - i, t.Mid.WithA(0.85f * calm), 1, (0, y - 12, w, y + 12));
                }
                Hills(c, h * 0.8f, 60, 0.006f, t.Mid.Shade(-0.25f).WithA(preview ? 1f : 0.6f), rng);
                Hills(c, h * 0.88f, 45, 0.009f, t.Bottom.Shade(0.05f).WithA(preview ? 1f : 0.7f), rng);
                break;
        }
    }

    /// <summary>
    /// Fills everything below a wavy ridge. The weights 0.6 and 0.4 add up to 1, so the ridge stays
    /// within amplitude of baseY. With y growing downwards, the field is negative under the ridge.
    /// Each call takes two values from the generator.
    /// </summary>
    static void Hills(Canvas c, float baseY, float amplitude, float freq, Col col, Rand rng)
    {
        float phase = rng.Range(0, 6.28f), phase2 = rng.Range(0, 6.28f);
        c.Fill((x, y) => baseY - amplitude * (0.6f * MathF.Sin(x * freq + phase) + 0.4f * MathF.Sin(x * freq * 2.3f + phase2)) - y, P.Solid(col), 1.5f);
    }
}

/// <summary>A seeded generator of our own, so the pictures never depend on a library's sequence.</summary>
sealed class Rand(int seed)
{
    /// <summary>
    /// The state must not be zero, because the shifts in Next would keep it there for good. The
    /// added constant gives seed 0 a usable start, and the multiplication, which wraps at 64 bits,
    /// spreads neighbouring seeds apart.
    /// </summary>
    ulong state = (ulong)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public uint Next()
    {
        // An xorshift step. The shift amounts and their order define the sequence, so changing one
        // repaints every picture that uses it.
        state ^= state << 13; state ^= state >> 7; state ^= state << 17;
        return (uint)(state >> 32);
    }

    /// <summary>
    /// Reading this property advances the generator, so two reads give two values. The largest
    /// results of Next round up to 4294967296 as a float, so Value can be exactly 1 and Range can
    /// return b.
    /// </summary>
    public float Value => Next() / 4294967296f;
    public float Range(float a, float b) => a + (b - a) * Value;
    /// <summary>
    /// Gives 0 to n - 1; n = 0 throws a division error.
    /// </summary>
    public int Int(int n) => (int)(Next() % (uint)n);
}
