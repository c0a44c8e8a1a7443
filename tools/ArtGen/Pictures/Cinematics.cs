/*
 * Paints portrait story backgrounds, back to front, from distance shapes that are negative inside.
 * A scene method starts with Sky, which makes the canvas, adds scenery through the helpers lower
 * down, and returns through Finish, which lays a vignette over it all. Each scene seeds its own
 * Rand, so its layout does not depend on which other scenes were drawn. Helpers that take the
 * generator advance it, so adding, removing or moving a random call shifts the later random
 * positions in that scene.
 */
using System.Numerics;

namespace Tiko.Tools.ArtGen;

/// <summary>
/// The story scenes' backgrounds, one per moment of the journey: the block field at sunrise and noon, a picnic,
/// the river, dusk, a forest night camp, a storm, the rainbow after it, the snowy pass, a crystal cave, the
/// northern lights and the village festival. Flat shapes on deep gradients; the lower third stays quiet, since
/// the dialogue panel covers it.
/// </summary>
static class Cinematics
{
    /// <summary>
    /// Positions are mostly fractions of these, but many sizes and spacings are plain pixels, so a
    /// new size needs the scenes checked by hand.
    /// </summary>
    public const int W = 720, H = 1280;

    /// <summary>
    /// The table holds delegates, so building it paints nothing; a scene is painted when its Draw
    /// is called. That also lets it stand before BlockColors, which scenes read later.
    /// </summary>
    public static readonly (string Name, Func<Canvas> Draw)[] All =
    [
        ("Sunrise", Sunrise), ("Meadow", Meadow), ("Picnic", Picnic), ("River", River), ("Dusk", Dusk), ("Campfire", Campfire),
        ("Storm", Storm), ("Rainbow", Rainbow), ("Snow", Snow), ("Cave", Cave), ("Aurora", Aurora), ("Festival", Festival),
    ];

    public const string Folder = "Game/Cinematics/Backgrounds/";

    /// <summary>
    /// Shared by the blocks, flowers, shards, lanterns and confetti. Indexes are taken from the
    /// array's length, so colours can be added, but that changes which ones the existing scenes
    /// pick.
    /// </summary>
    static readonly Col[] BlockColors = [Col.Hex("ff5d73"), Col.Hex("ffb627"), Col.Hex("34d399"), Col.Hex("38bdf8"), Col.Hex("a78bfa"), Col.Hex("f472b6")];

    // ---- scenes ---------------------------------------------------------------------------------

    static Canvas Sunrise()
    {
        var c = Sky(("2b1b6b", 0), ("8a3f9e", 0.32f), ("ff7a7a", 0.47f), ("ffc36b", 0.56f));
        var rng = new Rand(701);
        Glow(c, W * 0.5f, H * 0.55f, 520, Col.Hex("ffd27a", 0.55f));
        // The gradient spans the upper half of the disc, since the ridges painted later hide much
        // of the lower half.
        c.Fill(S.Circle(W * 0.5f, H * 0.56f, 120), P.Vertical(H * 0.56f - 120, H * 0.56f, Col.Hex("fff4c2"), Col.Hex("ffb347")));
        for (int i = 0; i < 9; i++)
        {
            // The angle runs from pi to two pi. With y pointing down the sine is negative there,
            // so the rays fan out upwards; i = 4 points straight up.
            float a = MathF.PI + i * MathF.PI / 8;
            float x0 = W * 0.5f + 150 * MathF.Cos(a), y0 = H * 0.56f + 150 * MathF.Sin(a);
            float x1 = W * 0.5f + 260 * MathF.Cos(a), y1 = H * 0.56f + 260 * MathF.Sin(a);
            c.Fill(S.Capsule(x0, y0, x1, y1, 6), Col.Hex("fff1b8", 0.35f));
        }
        Clouds(c, rng, 4, H * 0.12f, H * 0.36f, Col.Hex("ffd0e0", 0.45f));
        Birds(c, rng, 5, H * 0.3f, H * 0.42f, Col.Hex("4a1f5c", 0.7f));
        // Each ridge is filled down to the bottom edge, so the far one must come first or it would
        // cover the near one.
        Ridge(c, rng, H * 0.58f, 26, 0.012f, Col.Hex("b0508f"));
        Ridge(c, rng, H * 0.62f, 20, 0.018f, Col.Hex("7b3f8f"));
        Field(c, H * 0.64f, Col.Hex("7fc46a"), Col.Hex("2f6f4a"));
        Blocks(c, rng, 16, H * 0.66f, H * 0.86f, light: Col.Hex("ffd27a"));
        return Finish(c);
    }

    static Canvas Meadow()
    {
        var c = Sky(("3aa0ff", 0), ("7cc8ff", 0.4f), ("c9ecff", 0.6f));
        var rng = new Rand(702);
        Glow(c, W * 0.8f, H * 0.12f, 300, Col.Hex("fff6c8", 0.6f));
        c.Fill(S.Circle(W * 0.8f, H * 0.12f, 70), Col.Hex("fff3b0"));
        Clouds(c, rng, 6, H * 0.08f, H * 0.42f, Col.White.WithA(0.9f));
        Ridge(c, rng, H * 0.56f, 40, 0.008f, Col.Hex("9ad57a"));
        Ridge(c, rng, H * 0.62f, 28, 0.013f, Col.Hex("5fb35a"));
        Field(c, H * 0.66f, Col.Hex("4fa84f"), Col.Hex("2c6b3a"));
        // The range starts above the field's top at 0.66, so some flowers land on the ridges. The
        // blocks come afterwards and stand in front of them.
        Flowers(c, rng, 90, H * 0.6f, H * 0.98f);
        Blocks(c, rng, 7, H * 0.64f, H * 0.84f, light: Col.White);
        Shards(c, rng, 24, H * 0.62f, H * 0.86f);
        return Finish(c);
    }

    static Canvas Picnic()
    {
        var c = Sky(("57b8ff", 0), ("a8dcff", 0.45f), ("fff1c9", 0.62f));
        var rng = new Rand(703);
        Clouds(c, rng, 4, H * 0.1f, H * 0.34f, Col.White.WithA(0.85f));
        Ridge(c, rng, H * 0.6f, 30, 0.01f, Col.Hex("8fd17a"));
        Field(c, H * 0.64f, Col.Hex("6cc25f"), Col.Hex("2e7a43"));
        Flowers(c, rng, 50, H * 0.66f, H * 0.98f);
        // The big tree on the left, its crown reaching over the sky.
        c.Fill(S.Taper(W * 0.22f, H * 0.72f, W * 0.24f, H * 0.38f, 36, 20), P.Vertical(H * 0.38f, H * 0.72f, Col.Hex("8a5a3c"), Col.Hex("5c3a26")));
        // Centres are fractions of the canvas and radii are pixels. The gradient's centre is
        // shifted up and left in each ball of leaves, which gives them a common light.
        foreach (var (x, y, r) in new[] { (0.08f, 0.3f, 150f), (0.3f, 0.24f, 170f), (0.5f, 0.33f, 120f), (0.16f, 0.42f, 120f), (0.4f, 0.42f, 110f) })
            c.Fill(S.Circle(W * x, H * y, r), P.Radial(W * x - r * 0.4f, H * y - r * 0.5f, r * 1.8f, (0, Col.Hex("7fd46a")), (1, Col.Hex("2f8a45"))));
        for (int i = 0; i < 14; i++)
            c.Fill(S.Circle(rng.Range(0, W * 0.62f), rng.Range(H * 0.16f, H * 0.48f), rng.Range(6, 11)), Col.Hex("ff5d73", 0.9f));
        // A checked blanket with a basket.
        var blanket = S.Polygon(new Vector2(W * 0.36f, H * 0.7f), new Vector2(W * 0.92f, H * 0.68f), new Vector2(W * 1.02f, H * 0.8f), new Vector2(W * 0.3f, H * 0.83f));
        c.Shadow(blanket, 0, 8, 14, Col.Black.WithA(0.25f));
        // Adding the column and row numbers and testing for even makes the checks, 44 by 30 pixels
        // each. At (400, 950) the sum is 9 + 31 = 40, so red; at (440, 950) it is 41, so cream.
        c.Fill(blanket, (x, y) => ((int)(x / 44) + (int)(y / 30)) % 2 == 0 ? Col.Hex("ff5d73") : Col.Hex("fff4ee"));
        c.Fill(S.RoundRect(W * 0.6f, H * 0.66f, W * 0.8f, H * 0.72f, 18), P.Vertical(H * 0.66f, H * 0.72f, Col.Hex("e0a35c"), Col.Hex("a8682e")));
        // The box ends at 0.67 of the height, just below the ring's centre at 0.665, so the upper
        // half is painted and reads as a handle.
        c.Fill(S.Ring(W * 0.7f, H * 0.665f, 62, 10), Col.Hex("a8682e"), 1, (W * 0.6f, H * 0.6f, W * 0.8f, H * 0.67f));
        for (int i = 0; i < 5; i++)
            c.Fill(S.Circle(W * (0.42f + i * 0.05f), H * 0.745f + (i % 2) * 10, 14), P.Radial(W * (0.42f + i * 0.05f) - 4, H * 0.74f, 20, (0, Col.Hex("f6c77a")), (1, Col.Hex("c98a3a"))));
        return Finish(c);
    }

    static Canvas River()
    {
        var c = Sky(("3b2a7a", 0), ("d9577a", 0.3f), ("ff9b52", 0.5f), ("ffd08a", 0.58f));
        var rng = new Rand(704);
        Glow(c, W * 0.3f, H * 0.52f, 360, Col.Hex("ffd08a", 0.5f));
        c.Fill(S.Circle(W * 0.3f, H * 0.52f, 80), Col.Hex("fff0c0"));
        Clouds(c, rng, 4, H * 0.1f, H * 0.3f, Col.Hex("ffb3c7", 0.45f));
        Ridge(c, rng, H * 0.56f, 30, 0.01f, Col.Hex("8a3f7a"));
        Field(c, H * 0.6f, Col.Hex("5a9a4f"), Col.Hex("234a33"));
        // The river winds towards the viewer, widening.
        c.Fill((x, y) =>
        {
            // A positive value means outside, which stops the river at the horizon. Without it the
            // half-width below would still be positive for about 46 pixels higher, and water would
            // climb into the sky.
            if (y < H * 0.6f) return 1;
            float t = (y - H * 0.6f) / (H * 0.4f);
            // The centre line swings right and back: 0.55 of the width at the horizon, about 0.73
            // halfway down, about 0.54 at the bottom. The half-width beside it grows from 20 to
            // 240.
            float centre = W * (0.55f + 0.18f * MathF.Sin(t * 3.2f));
            return MathF.Abs(x - centre) - (20 + 220 * t);
        }, P.Vertical(H * 0.6f, H, Col.Hex("ffb37a"), Col.Hex("3a6fb5")), 1.5f);
        for (int i = 0; i < 18; i++)
        {
            // Glints follow the same centre formula as the river, so the two must change together.
            // The sideways spread of 120 * t stays within the river's half-width of 20 + 220 * t.
            float y = rng.Range(H * 0.63f, H * 0.95f), t = (y - H * 0.6f) / (H * 0.4f), x = W * (0.55f + 0.18f * MathF.Sin(t * 3.2f)) + rng.Range(-120, 120) * t;
            c.Fill(S.Capsule(x - 20 * t - 6, y, x + 20 * t + 6, y, 2 + t * 2), Col.White.WithA(0.35f));
        }
        // A little wooden bridge across it.
        float by = H * 0.68f, bx = W * 0.62f;
        // The deck is the top of a large ring centred 140 below by. The second shape is negative
        // above by + 20 and cuts the rest away.
        c.Fill(S.Intersect(S.Ring(bx, by + 140, 200, 26), (x, y) => y - by - 20), Col.Hex("8a5a3c"));
        for (int i = -5; i <= 5; i++)
        {
            // Minus half pi is straight up, so eleven posts spread 0.65 radians to each side of
            // the crown. Their feet lie on the deck's radius of 200.
            float a = -MathF.PI / 2 + i * 0.13f;
            float px = bx + 200 * MathF.Cos(a), py = by + 140 + 200 * MathF.Sin(a);
            c.Fill(S.Capsule(px, py, px, py - 46, 4), Col.Hex("6b4028"));
        }
        // The handrail shares the deck's centre with a radius 32 larger, so it runs parallel. It
        // is cut 40 pixels higher than the deck.
        c.Fill(S.Intersect(S.Ring(bx, by + 140, 232, 5), (x, y) => y - by + 20), Col.Hex("6b4028"));
        // The limit keeps the block centres left of x = 230. At these heights the river's left
        // edge lies beyond x = 380, so no block stands in the water.
        Blocks(c, rng, 6, H * 0.62f, H * 0.74f, light: Col.Hex("ffc08a"), xMin: 40, xMax: W * 0.32f);
        return Finish(c);
    }

    static Canvas Dusk()
    {
        var c = Sky(("141a4a", 0), ("3d2a7a", 0.35f), ("a04a8a", 0.52f), ("ff8a6a", 0.6f));
        var rng = new Rand(705);
        Stars(c, rng, 110, H * 0.45f);
        // Cutting away a slightly smaller disc, shifted right and up, leaves a crescent with its
        // bright side at the lower left.
        c.Fill(S.Subtract(S.Circle(W * 0.76f, H * 0.16f, 52), S.Circle(W * 0.76f + 24, H * 0.16f - 14, 46)), Col.Hex("fff1c4"));
        Ridge(c, rng, H * 0.6f, 24, 0.012f, Col.Hex("4a2a6a"));
        Field(c, H * 0.64f, Col.Hex("3a5a5a"), Col.Hex("172a33"));
        Flowers(c, rng, 60, H * 0.66f, H * 0.98f, dim: 0.55f);
        // The last block, a little note stuck on it.
        Block(c, W * 0.5f, H * 0.7f, 120, Col.Hex("a78bfa"), Col.Hex("ff9a7a"));
        c.Fill(S.Rotate(S.RoundRect(W * 0.5f - 34, H * 0.7f - 40, W * 0.5f + 34, H * 0.7f + 10, 6), W * 0.5f, H * 0.7f, 0.12f), Col.Hex("fffbe8"));
        // The writing is not rotated with the note. Each line drops 4 pixels over its 42 to follow
        // the tilt, so a new tilt needs new end heights here.
        for (int i = 0; i < 3; i++)
            c.Fill(S.Capsule(W * 0.5f - 22, H * 0.7f - 26 + i * 12, W * 0.5f + 20, H * 0.7f - 22 + i * 12, 1.6f), Col.Hex("8a7a9a"));
        for (int i = 0; i < 26; i++)
        {
            float x = rng.Range(0, W), y = rng.Range(H * 0.45f, H * 0.9f);
            Glow(c, x, y, 22, Col.Hex("fff38a", 0.6f));
            c.Fill(S.Circle(x, y, 3.2f), Col.Hex("fffbd0"));
        }
        return Finish(c);
    }

    static Canvas Campfire()
    {
        var c = Sky(("070b24", 0), ("131d4a", 0.45f), ("23305e", 0.62f));
        var rng = new Rand(706);
        Stars(c, rng, 180, H * 0.6f);
        for (int layer = 0; layer < 3; layer++)
        {
            // The float divisor gives 0, 0.5 and 1, so the rows darken towards the viewer; integer
            // division would give 0, 0 and 1.
            var col = Col.Lerp(Col.Hex("1e3a5a"), Col.Hex("08162a"), layer / 2f);
            float baseY = H * (0.52f + layer * 0.06f);
            // Rows start left of the canvas and run past its right side, so the forest has no bare
            // margins. Start and spacing differ by layer (70, 82, 94), which keeps the trunks from
            // lining up.
            for (float x = -40 + layer * 37; x < W + 60; x += 70 + layer * 12)
                Pine(c, x + rng.Range(-12, 12), baseY + rng.Range(-10, 10), rng.Range(180, 260) * (1 - layer * 0.1f), col);
        }
        Field(c, H * 0.66f, Col.Hex("1f3a3a"), Col.Hex("0a1820"));
        float fx = W * 0.5f, fy = H * 0.74f;
        // The firelight goes down before the tent, logs and flames, so it tints the forest and
        // ground behind them without washing them out.
        Glow(c, fx, fy - 40, 420, Col.Hex("ff9a3c", 0.45f));
        // A tent behind the fire.
        c.Fill(S.Polygon(new Vector2(W * 0.62f, H * 0.7f), new Vector2(W * 0.8f, H * 0.56f), new Vector2(W * 0.98f, H * 0.7f)), P.Vertical(H * 0.56f, H * 0.7f, Col.Hex("ff8a5c"), Col.Hex("a8402e")));
        c.Fill(S.Polygon(new Vector2(W * 0.76f, H * 0.7f), new Vector2(W * 0.8f, H * 0.6f), new Vector2(W * 0.84f, H * 0.7f)), Col.Hex("3a1410"));
        c.Fill(S.Capsule(fx - 70, fy + 10, fx + 70, fy - 10, 14), Col.Hex("6b4028"));
        c.Fill(S.Capsule(fx - 70, fy - 10, fx + 70, fy + 10, 14), Col.Hex("8a5a3c"));
        // Three flames from large and red to small and pale; each later one lies over the one
        // before and forms a hotter core.
        Flame(c, fx, fy - 6, 96, Col.Hex("ff5d2e"));
        Flame(c, fx - 4, fy - 4, 68, Col.Hex("ffb627"));
        Flame(c, fx - 2, fy, 38, Col.Hex("fff3b0"));
        for (int i = 0; i < 16; i++)
            c.Fill(S.Circle(fx + rng.Range(-90, 90), fy - rng.Range(110, 420), rng.Range(1.5f, 3.5f)), Col.Hex("ffcf6a", rng.Range(0.5f, 0.9f)));
        return Finish(c);
    }

    static Canvas Storm()
    {
        var c = Sky(("1b2333", 0), ("2e3b52", 0.4f), ("4a5a6e", 0.62f));
        var rng = new Rand(707);
        Clouds(c, rng, 9, H * 0.02f, H * 0.3f, Col.Hex("5a6678", 0.95f), scale: 1.8f);
        Clouds(c, rng, 6, H * 0.08f, H * 0.28f, Col.Hex("3a4456", 0.95f), scale: 1.5f);
        var bolt = S.Polygon(new Vector2(W * 0.3f, H * 0.18f), new Vector2(W * 0.36f, H * 0.18f), new Vector2(W * 0.31f, H * 0.3f), new Vector2(W * 0.38f, H * 0.3f),
            new Vector2(W * 0.22f, H * 0.5f), new Vector2(W * 0.28f, H * 0.34f), new Vector2(W * 0.22f, H * 0.34f));
        // Painted before the bolt, so the light spreads over the clouds and the bolt itself stays
        // crisp.
        Glow(c, W * 0.3f, H * 0.34f, 300, Col.Hex("fff6b0", 0.35f));
        c.Fill(bolt, Col.Hex("fff6b0"));
        for (int layer = 0; layer < 2; layer++)
            for (float x = -30 + layer * 40; x < W + 60; x += 80)
                Pine(c, x + rng.Range(-10, 10), H * (0.58f + layer * 0.05f), rng.Range(200, 280), Col.Lerp(Col.Hex("26404a"), Col.Hex("12222a"), layer));
        Field(c, H * 0.62f, Col.Hex("2c4a44"), Col.Hex("10201e"));
        // The giant mushroom they shelter under.
        float mx = W * 0.68f, my = H * 0.5f;
        // The stem starts at my while the cap reaches down to my + 20, so the cap, painted next,
        // hides the joint.
        c.Fill(S.RoundRect(mx - 40, my, mx + 40, H * 0.74f, 26), P.Vertical(my, H * 0.74f, Col.Hex("f3e8da"), Col.Hex("bfae9a")));
        var cap = S.Intersect(S.Ellipse(mx, my + 20, 230, 170), (x, y) => y - (my + 20));
        c.Fill(cap, P.Vertical(my - 150, my + 20, Col.Hex("ff5d5d"), Col.Hex("b8283a")));
        // The spots are not clipped to the cap, so each must fit by its numbers. The highest, at
        // -130 with radius 16, reaches 146 above my, and the cap's top is at 150.
        foreach (var (dx, dy, r) in new[] { (-120f, -20f, 26f), (-40f, -90f, 22f), (60f, -60f, 30f), (150f, -10f, 20f), (10f, -130f, 16f) })
            c.Fill(S.Circle(mx + dx, my + dy, r), Col.Hex("fff4ee", 0.95f));
        for (int i = 0; i < 260; i++)
        {
            // Streaks lean right by 0.3 of their length, so starting as far left as -100 also
            // feeds the left edge. A length of 40 moves 12 across and 40 down.
            float x = rng.Range(-100, W), y = rng.Range(0, H), len = rng.Range(24, 46);
            c.Fill(S.Capsule(x, y, x + len * 0.3f, y + len, 1.4f), Col.Hex("b8d4ff", rng.Range(0.25f, 0.5f)), 1, (x - 4, y - 4, x + len * 0.3f + 4, y + len + 4));
        }
        return Finish(c);
    }

    static Canvas Rainbow()
    {
        var c = Sky(("2f8fd8", 0), ("7cc8e8", 0.4f), ("d8f4f0", 0.6f));
        var rng = new Rand(708);
        string[] bands = ["ff5d73", "ff9f1c", "ffd166", "34d399", "38bdf8", "8b5cf6"];
        // Each radius is 22 less than the last, and the bands are 22 wide, so they meet without
        // gaps, from 420 down to 310. The half-plane keeps the part above the horizon.
        for (int i = 0; i < bands.Length; i++)
            c.Fill(S.Intersect(S.Ring(W * 0.5f, H * 0.56f, 420 - i * 22, 22), (x, y) => y - H * 0.56f), Col.Hex(bands[i], 0.7f), 1.5f);
        Clouds(c, rng, 4, H * 0.08f, H * 0.3f, Col.White.WithA(0.9f));
        // A cliff on the right with the waterfall pouring from it.
        c.Fill(S.Polygon(new Vector2(W * 0.58f, H * 0.36f), new Vector2(W * 1.02f, H * 0.3f), new Vector2(W * 1.02f, H * 0.7f), new Vector2(W * 0.54f, H * 0.7f)),
            P.Vertical(H * 0.3f, H * 0.7f, Col.Hex("7a8a9a"), Col.Hex("3a4a5a")));
        c.Fill(S.Polygon(new Vector2(W * 0.56f, H * 0.37f), new Vector2(W * 1.02f, H * 0.31f), new Vector2(W * 1.02f, H * 0.35f), new Vector2(W * 0.57f, H * 0.4f)), Col.Hex("5fb35a"));
        c.Fill(S.RoundRect(W * 0.66f, H * 0.36f, W * 0.8f, H * 0.68f, 10), P.Vertical(H * 0.36f, H * 0.68f, Col.Hex("e8fbff"), Col.Hex("9fdcf5")));
        // The streaks run from 0.67 to 0.778 of the width, inside the waterfall's 0.66 to 0.8.
        for (int i = 0; i < 10; i++)
        {
            float x = W * (0.67f + 0.012f * i);
            c.Fill(S.Capsule(x, H * 0.38f, x, H * 0.66f, 2), Col.White.WithA(0.5f));
        }
        for (int i = 0; i < 10; i++)
            c.Fill(S.Circle(W * 0.73f + rng.Range(-110, 110), H * 0.68f + rng.Range(-20, 20), rng.Range(30, 60)), Col.White.WithA(0.55f));
        for (float x = -30; x < W * 0.6f; x += 90)
            RoundTree(c, x + rng.Range(-10, 10), H * 0.64f, rng.Range(90, 140), Col.Hex("3f9a52"));
        // Painted after the cliff, waterfall, spray and trees, so the ground covers the cliff's
        // foot and the lower part of the spray.
        Field(c, H * 0.68f, Col.Hex("55b35e"), Col.Hex("1f6a3c"));
        Flowers(c, rng, 60, H * 0.7f, H * 0.98f);
        return Finish(c);
    }

    static Canvas Snow()
    {
        var c = Sky(("5a8ad8", 0), ("a8c8f0", 0.42f), ("e8f2ff", 0.6f));
        var rng = new Rand(709);
        Peak(c, W * 0.2f, H * 0.2f, 420, H * 0.6f, Col.Hex("8aa4d0"));
        Peak(c, W * 0.72f, H * 0.14f, 480, H * 0.6f, Col.Hex("7a94c4"));
        // The lower, middle peak comes last and overlaps the two taller ones, which places it
        // nearer.
        Peak(c, W * 0.46f, H * 0.3f, 360, H * 0.62f, Col.Hex("9ab4dc"));
        Field(c, H * 0.62f, Col.Hex("f4f8ff"), Col.Hex("bcd0ec"));
        for (float x = 10; x < W; x += 120)
            Pine(c, x + rng.Range(-20, 20), H * 0.66f + rng.Range(-8, 8), rng.Range(130, 170), Col.Hex("2f6a5a"), snow: true);
        // A snowman with a carrot nose and a cap like Tiko's.
        float sx = W * 0.26f, sy = H * 0.78f;
        c.Shadow(S.Ellipse(sx, sy + 86, 110, 18), 0, 0, 10, Col.Hex("6a84b0", 0.5f));
        c.Fill(S.Circle(sx, sy, 90), P.Radial(sx - 30, sy - 40, 160, (0, Col.White), (1, Col.Hex("c8daf4"))));
        // The head's centre is 130 above the body's and the radii add up to 152, so the balls
        // overlap by 22 and the head sits in front.
        c.Fill(S.Circle(sx, sy - 130, 62), P.Radial(sx - 20, sy - 160, 110, (0, Col.White), (1, Col.Hex("c8daf4"))));
        c.Fill(S.Circle(sx - 22, sy - 142, 7), Col.Hex("27264a"));
        c.Fill(S.Circle(sx + 22, sy - 142, 7), Col.Hex("27264a"));
        c.Fill(S.Polygon(new Vector2(sx - 4, sy - 132), new Vector2(sx + 60, sy - 118), new Vector2(sx - 4, sy - 116)), Col.Hex("ff8a2e"));
        // The half-plane keeps the part of the disc above sy - 172, a dome on the head. The brim
        // drawn next covers its cut edge and sticks out to the right, the side the nose points to.
        c.Fill(S.Intersect(S.Circle(sx, sy - 170, 58), (x, y) => y - (sy - 172)), Col.Hex("ffb627"));
        c.Fill(S.RoundRect(sx - 10, sy - 182, sx + 90, sy - 168, 7), Col.Hex("e08a00"));
        for (int i = 0; i < 3; i++) c.Fill(S.Circle(sx, sy - 40 + i * 34, 8), Col.Hex("27264a"));
        for (int i = 0; i < 140; i++)
        {
            float x = rng.Range(0, W), y = rng.Range(0, H), r = rng.Range(2, 6);
            c.Fill(S.Circle(x, y, r), Col.White.WithA(rng.Range(0.5f, 0.95f)), 1, (x - r - 2, y - r - 2, x + r + 2, y + r + 2));
        }
        return Finish(c);
    }

    static Canvas Cave()
    {
        var c = Sky(("1a0f3a", 0), ("2a1452", 0.5f), ("160a2e", 1));
        var rng = new Rand(710);
        // The cave's mouth: a lighter hollow in the middle, dark rock around.
        c.Fill(S.All, P.Radial(W * 0.5f, H * 0.5f, 520, (0, Col.Hex("4a2a8a", 0.9f)), (1, Col.Hex("4a2a8a", 0))));
        for (int i = 0; i < 12; i++)
        {
            // Dividing by 11 puts the first of twelve spikes near x = 0 and the last near x = W,
            // so both edges are covered. Their tops lie at -10, out of sight.
            float x = i * W / 11f + rng.Range(-20, 20), len = rng.Range(120, 300);
            c.Fill(S.Polygon(new Vector2(x - 50, -10), new Vector2(x + 50, -10), new Vector2(x + rng.Range(-10, 10), len)), Col.Hex("120828"));
        }
        Field(c, H * 0.66f, Col.Hex("2a1a4a"), Col.Hex("0e0620"));
        string[] hues = ["5eead4", "c084fc", "38bdf8", "f472b6"];
        for (int i = 0; i < 16; i++)
        {
            // The first eight crystals stand around the floor line; the others are spread over the
            // wall above it.
            float x = rng.Range(0, W), y = i < 8 ? rng.Range(H * 0.6f, H * 0.72f) : rng.Range(H * 0.2f, H * 0.58f);
            float h = rng.Range(60, 170), w = h * 0.32f, tilt = rng.Range(-0.4f, 0.4f);
            var col = Col.Hex(hues[i % hues.Length]);
            Glow(c, x, y - h * 0.4f, h * 1.2f, col.WithA(0.3f));
            // Five points make a flat foot, shoulders at 0.7 of the height and a tip. The turn is
            // about the middle of the foot, so a tilted crystal stays where it stands.
            var crystal = S.Rotate(S.Polygon(new Vector2(x - w / 2, y), new Vector2(x - w / 2, y - h * 0.7f), new Vector2(x, y - h), new Vector2(x + w / 2, y - h * 0.7f), new Vector2(x + w / 2, y)), x, y, tilt);
            c.Fill(crystal, P.Linear(x - w, y - h, x + w, y, (0, col.Shade(0.55f)), (1, col.Shade(-0.2f))));
            // Negative left of x, so that side of the crystal is lightened like a facet. The
            // dividing line stays upright even when the crystal is tilted.
            c.FillInside(crystal, (px, py) => px - x, P.Solid(Col.White.WithA(0.2f)));
        }
        for (int i = 0; i < 30; i++)
            Motifs.Draw(c, "sparkle", rng.Range(0, W), rng.Range(H * 0.1f, H * 0.8f), rng.Range(5, 12), Col.White.WithA(rng.Range(0.5f, 0.9f)));
        return Finish(c);
    }

    static Canvas Aurora()
    {
        var c = Sky(("050a24", 0), ("0c1a44", 0.4f), ("1a2a5a", 0.62f));
        var rng = new Rand(711);
        Stars(c, rng, 200, H * 0.62f);
        (string Hex, float Y, float Phase)[] ribbons = [("34d399", 0.2f, 0), ("5eead4", 0.28f, 1.7f), ("a78bfa", 0.14f, 3.1f)];
        foreach (var (hex, yy, phase) in ribbons)
        {
            var col = Col.Hex(hex);
            c.Fill((x, y) =>
            {
                // Two sine waves make the ribbon's centre line, and the shape is the band 70
                // pixels to each side of it.
                float centre = H * yy + 60 * MathF.Sin(x * 0.009f + phase) + 30 * MathF.Sin(x * 0.023f + phase * 2);
                return MathF.Abs(y - centre) - 70;
            }, (x, y) =>
            {
                // The paint function needs the same centre line as the shape function; change both
                // together or the fade will slide off the ribbon.
                float centre = H * yy + 60 * MathF.Sin(x * 0.009f + phase) + 30 * MathF.Sin(x * 0.023f + phase * 2);
                // Runs from 0 at the band's top to 1 at its bottom. The clamp matters above the
                // band, where a negative t would be squared and grow bright again.
                float t = Math.Clamp((y - centre + 70) / 140, 0, 1);
                // Squaring keeps the upper part faint: opacity is about 0.14 at the middle and
                // 0.55 at the lower edge.
                return col.WithA(0.55f * t * t);
            }, 30);
        }
        Peak(c, W * 0.24f, H * 0.42f, 420, H * 0.66f, Col.Hex("1e2e5a"));
        Peak(c, W * 0.74f, H * 0.36f, 460, H * 0.66f, Col.Hex("16244a"));
        Field(c, H * 0.66f, Col.Hex("c8d6f0"), Col.Hex("6a7ca8"));
        return Finish(c);
    }

    static Canvas Festival()
    {
        var c = Sky(("140a3a", 0), ("3a1a6a", 0.35f), ("8a2a7a", 0.58f));
        var rng = new Rand(712);
        Stars(c, rng, 80, H * 0.5f);
        (float X, float Y, float R, string Hex)[] bursts = [(0.22f, 0.14f, 120, "ffd166"), (0.72f, 0.1f, 140, "ff5d73"), (0.5f, 0.26f, 100, "5eead4"), (0.88f, 0.3f, 80, "a78bfa")];
        foreach (var (bx, by, r, hex) in bursts)
        {
            var col = Col.Hex(hex);
            Glow(c, W * bx, H * by, r * 1.6f, col.WithA(0.25f));
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.Tau / 16;
                // Spokes start at 35 percent of the radius, which leaves the burst's middle open,
                // and thicken outwards.
                float x0 = W * bx + r * 0.35f * MathF.Cos(a), y0 = H * by + r * 0.35f * MathF.Sin(a);
                float x1 = W * bx + r * MathF.Cos(a), y1 = H * by + r * MathF.Sin(a);
                // A spoke can point in any direction, so the box sorts its end points first; the
                // margin of 8 leaves room for the thicker end.
                c.Fill(S.Taper(x0, y0, x1, y1, 1.5f, 5), col, 1, (MathF.Min(x0, x1) - 8, MathF.Min(y0, y1) - 8, MathF.Max(x0, x1) + 8, MathF.Max(y0, y1) + 8));
            }
        }
        // The village: houses with lit windows along the horizon.
        for (int i = 0; i < 7; i++)
        {
            // Houses start 110 apart. The last begins at 630 or later and is at least 90 wide, so
            // the row always reaches the right edge at 720.
            float x = i * 110 - 20 + rng.Range(-10, 10), w = rng.Range(90, 120), h = rng.Range(90, 150), y = H * 0.64f;
            var wall = Col.Hex("2a1446").Shade(rng.Range(0, 0.15f));
            c.Fill(S.Union(S.RoundRect(x, y - h, x + w, y + 4, 6), S.Polygon(new Vector2(x - 12, y - h + 2), new Vector2(x + w / 2, y - h - 60), new Vector2(x + w + 12, y - h + 2))), wall);
            c.Fill(S.RoundRect(x + w * 0.3f, y - h * 0.7f, x + w * 0.7f, y - h * 0.35f, 5), Col.Hex("ffd27a"));
            Glow(c, x + w / 2, y - h * 0.5f, 60, Col.Hex("ffd27a", 0.3f));
        }
        // Painted after the houses, whose walls reach 4 pixels below the shared base line, so the
        // ground meets them without a seam.
        Field(c, H * 0.64f, Col.Hex("3a2458"), Col.Hex("160a2a"));
        // Strings of lanterns over the square.
        foreach (var (y0, sag) in new[] { (H * 0.36f, 120f), (H * 0.46f, 90f) })
        {
            // The bracket is a parabola: 0 at both edges and 1 in the middle, so the string starts
            // at y0 and hangs down by sag. The vertical distance less 1.5 gives a thin line.
            c.Fill((x, y) => MathF.Abs(y - (y0 + sag * (1 - MathF.Pow((x - W / 2f) / (W / 2f), 2)))) - 1.5f, Col.Hex("1a0a2a"), 1, (0, y0 - 4, W, y0 + sag + 4));
            for (int k = 0; k < 9; k++)
            {
                // Repeats the string's curve, so both must change together. The extra 24 is 2 more
                // than the lantern's half-height, so it hangs just below. On the first string k =
                // 4 gives x = 360 and y = 460.8 + 120 + 24 = 604.8.
                float x = 40 + k * 80, y = y0 + sag * (1 - MathF.Pow((x - W / 2f) / (W / 2f), 2)) + 24;
                var col = BlockColors[(k + (int)sag) % BlockColors.Length];
                Glow(c, x, y, 48, col.WithA(0.45f));
                c.Fill(S.RoundRect(x - 16, y - 22, x + 16, y + 22, 12), P.Vertical(y - 22, y + 22, col.Shade(0.4f), col));
            }
        }
        // The golden ball, back where it belongs.
        Glow(c, W * 0.5f, H * 0.58f, 200, Col.Hex("ffe08a", 0.6f));
        c.Fill(S.Circle(W * 0.5f, H * 0.58f, 54), P.Radial(W * 0.5f - 18, H * 0.58f - 20, 90, (0, Col.Hex("fff6c8")), (1, Col.Hex("e0a020"))));
        for (int i = 0; i < 60; i++)
        {
            // A strip of confetti looks the same from both ends, so half a turn covers every
            // direction.
            float x = rng.Range(0, W), y = rng.Range(H * 0.5f, H), a = rng.Range(0, MathF.PI);
            c.Fill(S.Capsule(x, y, x + 10 * MathF.Cos(a), y + 10 * MathF.Sin(a), 3), BlockColors[i % BlockColors.Length].WithA(0.8f), 1, (x - 14, y - 14, x + 14, y + 14));
        }
        return Finish(c);
    }

    // ---- pieces ---------------------------------------------------------------------------------

    static Canvas Sky(params (string Hex, float T)[] stops)
    {
        // Creates the canvas that the scene goes on painting and returns, so this must be the
        // scene's first step.
        var c = new Canvas(W, H);
        // The gradient runs over the full height, so a stop's T matches the fractions of H used to
        // place things in the scenes. Stops are given from top to bottom.
        c.Fill(S.All, P.Linear(0, 0, 0, H, stops.Select(s => (s.T, Col.Hex(s.Hex))).ToArray()));
        return c;
    }

    /// <summary>
    /// A round light that fades to the same colour at zero opacity, so the rim does not turn grey.
    /// The fade ends where the disc touches its box, so the square does not show. Call it before
    /// drawing the thing that glows, or it will veil it.
    /// </summary>
    static void Glow(Canvas c, float x, float y, float r, Col col) =>
        c.Fill(S.All, P.Radial(x, y, r, (0, col), (1, col.WithA(0))), 1, (x - r, y - r, x + r, y + r));

    /// <summary>Rolling hills from a base line down to the bottom.</summary>
    static void Ridge(Canvas c, Rand rng, float baseY, float amplitude, float freq, Col col)
    {
        // Random phases give each ridge its own outline; every ridge takes two numbers from the
        // scene's generator.
        float p1 = rng.Range(0, 6.28f), p2 = rng.Range(0, 6.28f);
        // Negative below the hill line, so the fill runs to the bottom. The weights 0.6 and 0.4
        // add up to 1, so the line stays within amplitude of baseY, and the box's top relies on
        // that.
        c.Fill((x, y) => baseY - amplitude * (0.6f * MathF.Sin(x * freq + p1) + 0.4f * MathF.Sin(x * freq * 2.3f + p2)) - y, P.Solid(col), 1.5f,
            (0, baseY - amplitude - 2, W, H));
    }

    /// <summary>The ground from the horizon down, lighter far away.</summary>
    static void Field(Canvas c, float top, Col far, Col near) =>
        c.Fill((x, y) => top + 10 * MathF.Sin(x * 0.01f) - y, P.Vertical(top, H, far, near), 1.5f, (0, top - 12, W, H));

    static void Clouds(Canvas c, Rand rng, int count, float y0, float y1, Col col, float scale = 1f)
    {
        for (int i = 0; i < count; i++)
        {
            // Centres may lie up to 40 pixels outside the canvas, so clouds can be cut by the
            // edges. The scale multiplies the random size and leaves the positions alone.
            float x = rng.Range(-40, W + 40), y = rng.Range(y0, y1), s = rng.Range(50, 90) * scale;
            Motifs.Draw(c, "cloud", x, y, s, col);
        }
    }

    static void Stars(Canvas c, Rand rng, int count, float yMax)
    {
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(0, W), y = rng.Range(0, yMax), r = rng.Range(0.8f, 2.6f);
            // Opacity falls with depth, to 40 percent of the random value at yMax, so stars thin
            // out towards the horizon. yMax must not be zero.
            c.Fill(S.Circle(x, y, r), Col.White.WithA(rng.Range(0.3f, 0.95f) * (1 - 0.6f * y / yMax)), 1, (x - 4, y - 4, x + 4, y + 4));
        }
        // A few larger sparkles stay in the upper 70 percent of the star area.
        for (int i = 0; i < 6; i++)
            Motifs.Draw(c, "sparkle", rng.Range(0, W), rng.Range(0, yMax * 0.7f), rng.Range(6, 11), Col.White.WithA(0.8f));
    }

    static void Birds(Canvas c, Rand rng, int count, float y0, float y1, Col col)
    {
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(60, W - 60), y = rng.Range(y0, y1), s = rng.Range(10, 18);
            // Two strokes meet at (x, y) with their outer ends raised by 0.4 of the wing length,
            // which makes a shallow V.
            c.Fill(S.Union(S.Capsule(x - s, y - s * 0.4f, x, y, 2), S.Capsule(x, y, x + s, y - s * 0.4f, 2)), col, 1, (x - s - 4, y - s - 4, x + s + 4, y + 4));
        }
    }

    static void Flowers(Canvas c, Rand rng, int count, float y0, float y1, float dim = 1f)
    {
        for (int i = 0; i < count; i++)
        {
            // t is the depth between y0 and y1, so flowers grow from 5 at the far line to 14 at
            // the near one. The two limits must differ, or this divides by zero.
            float y = rng.Range(y0, y1), t = (y - y0) / (y1 - y0), s = 5 + 9 * t;
            // dim scales the opacity and not the colour: 0.55 gives about 0.5 in place of 0.9.
            Motifs.Draw(c, "flower", rng.Range(0, W), y, s, BlockColors[rng.Int(BlockColors.Length)].Shade(0.25f).WithA(0.9f * dim));
        }
    }

    /// <summary>A numbered block of the game standing in the scene, without its number.</summary>
    static void Block(Canvas c, float x, float y, float size, Col col, Col light)
    {
        float h = size / 2;
        var body = S.RoundRect(x - h, y - h, x + h, y + h, size * 0.22f);
        // Shadow, dark body, face and gloss must be laid in this order, as each covers part of the
        // one before.
        c.Shadow(body, 0, size * 0.08f, size * 0.1f, Col.Black.WithA(0.3f));
        c.Fill(body, P.Solid(col.Shade(-0.3f)));
        // The face is the body moved up by 5 percent of the size, so a dark lip shows underneath.
        // A block of 120 gets a lip of 6 pixels.
        var face = S.RoundRect(x - h, y - h - size * 0.05f, x + h, y + h - size * 0.05f, size * 0.22f);
        // A quarter of the scene's light colour is mixed into the top of the face, which ties the
        // block to the sky around it.
        c.Fill(face, P.Vertical(y - h, y + h, Col.Lerp(col, light, 0.25f).Shade(0.1f), col.Shade(-0.05f)));
        c.FillInside(face, S.RoundRect(x - h + size * 0.08f, y - h - size * 0.02f, x + h - size * 0.08f, y - size * 0.1f, size * 0.14f), P.Solid(Col.White.WithA(0.2f)));
    }

    /// <summary>Blocks scattered over the ground, larger nearer the viewer.</summary>
    static void Blocks(Canvas c, Rand rng, int count, float y0, float y1, Col light, float xMin = 20, float xMax = W - 20)
    {
        // Sorting by Y paints far blocks first, so nearer ones overlap them. The sort needs all
        // the spots, so every random number is drawn before the first block is painted.
        var spots = Enumerable.Range(0, count).Select(_ => (X: rng.Range(xMin, xMax), Y: rng.Range(y0, y1), K: rng.Int(BlockColors.Length))).OrderBy(s => s.Y).ToList();
        foreach (var (x, y, k) in spots)
        {
            // Depth from 0 at y0 to 1 at y1 sets the size: 36 at the far line, 66 halfway, 96 at
            // the near line. Equal limits would divide by zero.
            float t = (y - y0) / (y1 - y0);
            Block(c, x, y, 36 + 60 * t, BlockColors[k], light);
        }
    }

    static void Shards(Canvas c, Rand rng, int count, float y0, float y1)
    {
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(0, W), y = rng.Range(y0, y1), s = rng.Range(5, 10);
            // The corner farthest from the turning point is 1.4 * s away, so a box of 2 * s on
            // each side holds the triangle at any angle.
            c.Fill(S.Rotate(S.Polygon(new Vector2(x - s, y), new Vector2(x, y - s * 1.4f), new Vector2(x + s, y + s * 0.3f)), x, y, rng.Range(0, 6.28f)),
                BlockColors[rng.Int(BlockColors.Length)].WithA(0.85f), 1, (x - 2 * s, y - 2 * s, x + 2 * s, y + 2 * s));
        }
    }

    static void Pine(Canvas c, float x, float baseY, float height, Col col, bool snow = false)
    {
        // Closer to a half-width than a width: the lowest tier reaches 0.99 of it to each side of
        // the trunk.
        float w = height * 0.42f;
        c.Fill(S.RoundRect(x - 7, baseY - height * 0.2f, x + 7, baseY + 4, 3), col.Shade(-0.3f), 1, (x - 10, baseY - height * 0.2f - 2, x + 10, baseY + 8));
        for (int k = 0; k < 3; k++)
        {
            // Tiers go from top to bottom and overlap. For a height of 200 their tops are 200, 156
            // and 112 above the base and their lower edges 94, 62 and 30. The trunk starts at 40,
            // so the lowest tier hides its top.
            float top = baseY - height + k * height * 0.22f, bottom = baseY - height * 0.15f - (2 - k) * height * 0.16f;
            float half = w * (0.55f + k * 0.22f);
            var tier = S.Polygon(new Vector2(x, top), new Vector2(x + half, bottom), new Vector2(x - half, bottom));
            c.Fill(tier, col.Shade(k * 0.04f), 1, (x - half - 2, top - 2, x + half + 2, bottom + 2));
            // Snow covers about the top 35 percent of a tier, with a wavy edge of 4 pixels up or
            // down. It is painted before the next tier, which then overlaps it.
            if (snow)
                c.Fill(S.Intersect(tier, (px, py) => py - (top + (bottom - top) * 0.35f) - 4 * MathF.Sin(px * 0.3f)), Col.Hex("f4f8ff"), 1, (x - half - 2, top - 2, x + half + 2, bottom + 2));
        }
    }

    static void RoundTree(Canvas c, float x, float baseY, float height, Col col)
    {
        float r = height * 0.38f;
        c.Fill(S.Capsule(x, baseY, x, baseY - height * 0.6f, 8), col.Shade(-0.45f));
        // One large ball and two smaller ones make the crown. They reach 1.35 * r sideways and
        // 1.13 of the height upwards, so they fit the box; a larger crown needs a larger box.
        c.Fill(S.Union(S.Circle(x, baseY - height * 0.75f, r), S.Circle(x - r * 0.6f, baseY - height * 0.55f, r * 0.75f), S.Circle(x + r * 0.6f, baseY - height * 0.55f, r * 0.75f)),
            P.Vertical(baseY - height - r, baseY - height * 0.3f, col.Shade(0.2f), col.Shade(-0.1f)), 1, (x - 2 * r, baseY - height - r, x + 2 * r, baseY));
    }

    /// <summary>A mountain with a snow cap.</summary>
    static void Peak(Canvas c, float x, float top, float width, float baseY, Col col)
    {
        var mountain = S.Polygon(new Vector2(x, top), new Vector2(x + width / 2, baseY), new Vector2(x - width / 2, baseY));
        // Shared by the three fills, since the snow and the shade are clipped to the mountain and
        // cannot reach beyond it.
        var bounds = (x - width / 2 - 2, top - 2, x + width / 2 + 2, baseY + 2);
        c.Fill(mountain, P.Linear(x - width / 2, top, x + width / 2, baseY, (0, col.Shade(0.15f)), (1, col.Shade(-0.2f))), 1, bounds);
        // The snow line lies 28 percent of the way down, and the sine below moves it by up to 12
        // pixels.
        float capY = top + (baseY - top) * 0.28f;
        c.Fill(S.Intersect(mountain, (px, py) => py - capY - 12 * MathF.Sin(px * 0.06f)), Col.Hex("f4f8ff"), 1, bounds);
        // Negative left of the summit, so the left slope is darkened a little and a ridge line
        // appears under the peak. It comes after the snow, so the cap is shaded too.
        c.Fill(S.Intersect(mountain, (px, py) => px - x), Col.Black.WithA(0.1f), 1, bounds);
    }

    /// <summary>
    /// A ball and a narrowing tongue that leans slightly right, blended so that no seam shows. The
    /// tip is about 1.6 * size above y and the ball sinks 0.15 * size below it; the box allows for
    /// both.
    /// </summary>
    static void Flame(Canvas c, float x, float y, float size, Col col) =>
        c.Fill(S.SmoothUnion(S.Circle(x, y - size * 0.35f, size * 0.5f), S.Taper(x, y - size * 0.5f, x + size * 0.1f, y - size * 1.6f, size * 0.45f, size * 0.02f), size * 0.2f),
            col, 1.5f, (x - size, y - size * 2, x + size, y + size * 0.3f));

    /// <summary>A soft vignette, so the figures and the panel stand out from the scene.</summary>
    static Canvas Finish(Canvas c)
    {
        // The radius is 0.6 of the diagonal, about 881 pixels. The picture stays clear up to about
        // 529 from the centre, then darkens. The centre lies above the middle, so the bottom
        // corners get about 0.26 of black and the top ones about 0.15.
        float r = MathF.Sqrt(W * W + H * H) * 0.6f;
        c.Fill(S.All, P.Radial(W / 2f, H * 0.45f, r, (0.6f, Col.Black.WithA(0)), (1f, Col.Black.WithA(0.35f))));
        return c;
    }
}
