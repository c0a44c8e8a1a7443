/*
 * Draws the ball skins, one per id, on a transparent square canvas. Skin picks a base colour and
 * often a pattern callback, and Sphere paints the base, runs the pattern and then lays shading and
 * gloss over both, so different skins share the same light. Patterns draw on the canvas captured
 * from Skin and usually clip themselves to the shared Ball shape. Wedge and Angle supply the pie
 * slices that some patterns use.
 */
using System.Numerics;

namespace Tiko.Tools.ArtGen;

/// <summary>The ball skins: skin 0 is the plain white ball; later (dearer) skins get richer patterns.</summary>
static class Balls
{
    /// <summary>
    /// Catalog and ContactSheet loop over ids 0 to Count - 1, so a new skin needs both a case in
    /// Skin and a higher Count.
    /// </summary>
    public const int Count = 24, Size = 128;
    /// <summary>
    /// The centre serves both axes; a radius of 58 leaves 6 clear pixels between the ball and each
    /// canvas edge.
    /// </summary>
    const float C = 64, R = 58;

    static readonly Sdf Ball = S.Circle(C, C, R);

    /// <summary>
    /// An id without a case raises no error and returns an empty, transparent canvas.
    /// </summary>
    public static Canvas Skin(int id)
    {
        var c = new Canvas(Size, Size);
        switch (id)
        {
            case 0: Sphere(c, Col.Hex("f4f6fb")); break;
            case 1: Sphere(c, Col.Hex("ef4444")); break;
            case 2: Sphere(c, Col.Hex("f97316")); break;
            case 3: Sphere(c, Col.Hex("facc15")); break;
            case 4: Sphere(c, Col.Hex("22c55e")); break;
            case 5: Sphere(c, Col.Hex("38bdf8")); break;
            case 6: Sphere(c, Col.Hex("8b5cf6")); break;
            case 7: Sphere(c, Col.Hex("f472b6")); break;
            case 8:
                Sphere(c, Col.Hex("5eead4"), () =>
                {
                    // The distance is negative where y is less than the wave, and y grows
                    // downwards, so this colours the upper part and leaves the base colour below.
                    c.FillInside(Ball, (x, y) => y - (C + 6 * MathF.Sin(x / 9f)), P.Solid(Col.Hex("fb7185")));
                    // Taking the absolute distance to the same wave minus 3 gives a stripe 6
                    // pixels high that covers the seam.
                    c.FillInside(Ball, (x, y) => MathF.Abs(y - (C + 6 * MathF.Sin(x / 9f))) - 3, P.Solid(Col.Hex("fff7ed")));
                    for (int i = 0; i < 5; i++)
                        c.FillInside(Ball, S.Circle(24 + i * 20, 92 - (i % 2) * 6, 4.5f), P.Solid(Col.Hex("fff7ed", 0.9f)));
                });
                break;
            case 9:
                Sphere(c, Col.Hex("f4f6fb"), () =>
                {
                    var cols = new[] { Col.Hex("ef4444"), Col.Hex("facc15"), Col.Hex("3b82f6") };
                    for (int i = 0; i < 6; i++)
                    {
                        float a0 = i * MathF.PI / 3;
                        // Odd sectors keep the base colour; the even ones 0, 2 and 4 take colours
                        // 0, 1 and 2 through i / 2.
                        if (i % 2 == 1) continue;
                        c.FillInside(Ball, Wedge(a0, a0 + MathF.PI / 3), P.Solid(cols[i / 2]));
                    }
                    c.Fill(S.Circle(C, C, 9), Col.Hex("f4f6fb"));
                });
                break;
            case 10:
                Sphere(c, Col.Hex("14b8a6"), () =>
                {
                    for (int i = 0; i < 9; i++)
                    {
                        // Spots spiral outwards, turning 2.4 radians each time. The square root
                        // keeps them evenly spread instead of crowding the middle: the distance
                        // runs from about 21 to 43, so with radius 8 they stay within the ball.
                        float a = i * 2.4f, rr = 14 + 30 * MathF.Sqrt((i + 0.5f) / 9f);
                        c.FillInside(Ball, S.Circle(C + rr * MathF.Cos(a), C + rr * MathF.Sin(a), 8), P.Solid(Col.Hex("ccfbf1")));
                    }
                });
                break;
            case 11:
                Sphere(c, Col.Hex("fbbf24"), () =>
                {
                    c.Fill(S.Ellipse(46, 52, 6, 9), Col.Hex("3b2a12"));
                    c.Fill(S.Ellipse(82, 52, 6, 9), Col.Hex("3b2a12"));
                    // 70 - y is negative only below y = 70, so the intersection keeps just the
                    // bottom arc of the ring as a smile.
                    c.Fill(S.Intersect(S.Ring(C, 62, 28, 7), (x, y) => 70 - y), Col.Hex("3b2a12"));
                    c.Fill(S.Circle(36, 76, 8), Col.Hex("f87171", 0.45f), 4);
                    c.Fill(S.Circle(92, 76, 8), Col.Hex("f87171", 0.45f), 4);
                });
                break;
            case 12:
                Sphere(c, Col.Hex("16a34a"), () =>
                {
                    // Seven wavy upright stripes, 18 pixels apart, with i = 0 running through the
                    // centre.
                    for (int i = -3; i <= 3; i++)
                        c.FillInside(Ball, (x, y) => MathF.Abs(x - C - i * 18 - 6 * MathF.Sin(y / 14f)) - 3.2f, P.Solid(Col.Hex("14532d")));
                });
                break;
            case 13:
                Sphere(c, Col.Hex("fb923c"), () =>
                {
                    c.Fill(S.Circle(C, C, R - 7), Col.Hex("fed7aa"));
                    // Each slice gives up 0.06 radians on both sides, so the pale disc beneath
                    // shows through as the lines between segments.
                    for (int i = 0; i < 8; i++)
                        c.FillInside(S.Circle(C, C, R - 12), Wedge(i * MathF.PI / 4 + 0.06f, (i + 1) * MathF.PI / 4 - 0.06f), P.Solid(Col.Hex("f97316")));
                    c.Fill(S.Circle(C, C, 5), Col.Hex("fed7aa"));
                });
                break;
            case 14:
                Sphere(c, Col.Hex("ea7a26"), () =>
                {
                    var line = Col.Hex("3b1d0c");
                    c.FillInside(Ball, (x, y) => MathF.Abs(x - C) - 2.2f, P.Solid(line));
                    c.FillInside(Ball, (x, y) => MathF.Abs(y - C) - 2.2f, P.Solid(line));
                    // The two rings are centred at x = -14 and 142, outside the canvas, so only
                    // their near arcs cross the ball as curved seams.
                    c.FillInside(Ball, S.Ring(C - 78, C, 62, 4.4f), P.Solid(line));
                    c.FillInside(Ball, S.Ring(C + 78, C, 62, 4.4f), P.Solid(line));
                });
                break;
            case 15:
                Sphere(c, Col.Hex("c6e63c"), () =>
                {
                    c.FillInside(Ball, S.Ring(C - 62, C, 50, 6), P.Solid(Col.Hex("fbfff0")));
                    c.FillInside(Ball, S.Ring(C + 62, C, 50, 6), P.Solid(Col.Hex("fbfff0")));
                });
                break;
            case 16:
                // A planet with a ring crossing in front.
                Sphere(c, Col.Hex("6366f1"), () =>
                {
                    for (int i = 0; i < 4; i++)
                        c.FillInside(Ball, (x, y) => MathF.Abs(y - 30 - i * 22 - 4 * MathF.Sin(x / 11f + i)) - 4, P.Solid(Col.Hex("a5b4fc", 0.55f)));
                });
                // Drawn after Sphere returns, so the ring lies over the gloss, and with a plain
                // Fill, so it can reach past the ball's edge. The second shape keeps only what
                // lies below a slanted line near the centre; the rest of the ring is left out and
                // seems to pass behind the planet.
                c.Fill(S.Intersect(S.Rotate(S.Outline(S.Ellipse(C, C, 66, 16), 6), C, C, -0.4f), (x, y) => -(y - C + (x - C) * -0.42f) - 2), Col.Hex("fde68a"));
                break;
            case 17:
                Sphere(c, Col.Hex("f8fafc"), () =>
                {
                    c.Fill(S.Circle(C + 4, C + 2, 26), Col.Hex("0ea5e9"));
                    c.Fill(S.Circle(C + 4, C + 2, 13), Col.Hex("0f172a"));
                    c.Fill(S.Circle(C - 3, C - 6, 5), Col.White);
                    for (int i = 0; i < 5; i++)
                        c.FillInside(Ball, S.Capsule(C - 50 + i * 4, C - 40 + i * 20, C - 30, C - 30 + i * 16, 1.5f), P.Solid(Col.Hex("fca5a5", 0.8f)));
                });
                break;
            case 18:
                Sphere(c, Col.Hex("1d4ed8"), () => c.Fill(S.RoundStar(C, C + 3, 40, 18, 5, 4), P.Vertical(24, 104, Col.Hex("fde68a"), Col.Hex("f59e0b"))));
                break;
            case 19:
                Sphere(c, Col.Hex("fb7185"), () => c.Fill(S.Heart(C, C + 2, 40), P.Vertical(30, 100, Col.Hex("fff1f2"), Col.Hex("fecdd3"))));
                break;
            case 20:
                Sphere(c, Col.Hex("cbd5e1"), () =>
                {
                    // Each crater is a dark circle with a lighter, smaller one moved 2 pixels
                    // right and down, which leaves the thicker dark rim at the upper left, as if
                    // the light came from there.
                    foreach (var (x, y, r) in new[] { (44f, 48f, 12f), (82f, 40f, 7f), (78f, 82f, 14f), (40f, 86f, 6f), (60f, 66f, 5f) })
                    {
                        c.FillInside(Ball, S.Circle(x, y, r), P.Solid(Col.Hex("94a3b8")));
                        c.FillInside(Ball, S.Circle(x + 2, y + 2, r * 0.75f), P.Solid(Col.Hex("a8b5c7")));
                    }
                });
                break;
            case 21:
                Sphere(c, Col.Hex("f59e0b"), () =>
                {
                    // Twelve rays start 30 degrees apart, about 0.52 radians, and each is 0.25
                    // wide, so rays and gaps are nearly equal.
                    for (int i = 0; i < 12; i++)
                        c.FillInside(Ball, Wedge(i * MathF.PI / 6, i * MathF.PI / 6 + 0.25f), P.Solid(Col.Hex("fde047", 0.8f)));
                    c.Fill(S.Circle(C, C, 24), P.Radial(C - 6, C - 6, 30, (0, Col.Hex("fffbeb")), (1, Col.Hex("fde047"))));
                });
                break;
            case 22:
                // The first and last stops are the same red, so the colour wheel closes without a
                // seam. Shade 0.5 halves the dark crescent so that it doesn't muddy the colours.
                Sphere(c, Col.White, () => c.FillInside(Ball, S.All, P.Conic(C, C, 0.1f,
                    (0f, Col.Hex("ef4444")), (0.17f, Col.Hex("f97316")), (0.33f, Col.Hex("facc15")), (0.5f, Col.Hex("22c55e")),
                    (0.67f, Col.Hex("3b82f6")), (0.83f, Col.Hex("a855f7")), (1f, Col.Hex("ef4444")))), shade: 0.5f);
                break;
            case 23:
                Sphere(c, Col.Hex("1e1b4b"), () =>
                {
                    c.FillInside(Ball, S.All, P.Radial(C + 10, C + 6, 50, (0, Col.Hex("c026d3", 0.7f)), (1, Col.Hex("c026d3", 0))));
                    c.FillInside(Ball, S.All, P.Radial(C - 18, C - 14, 36, (0, Col.Hex("38bdf8", 0.5f)), (1, Col.Hex("38bdf8", 0))));
                    // The fixed seed repeats the same stars on each run, which Content.Check needs
                    // to match the bytes. Arguments are evaluated left to right, so x, y, radius
                    // and alpha are drawn in that order; an extra random call would move the stars
                    // after it.
                    var rng = new Rand(23);
                    for (int i = 0; i < 26; i++)
                        c.FillInside(Ball, S.Circle(rng.Range(10, 118), rng.Range(10, 118), rng.Range(0.8f, 2.2f)), P.Solid(Col.White.WithA(rng.Range(0.5f, 1f))));
                    Motifs.Draw(c, "sparkle", 80, 46, 9, Col.White);
                    Motifs.Draw(c, "sparkle", 46, 84, 6, Col.White);
                });
                break;
        }
        return c;
    }

    /// <summary>
    /// Builds an endless pie slice around the ball's centre; callers limit its radius by clipping.
    /// Angles start at the right and grow clockwise on screen, since y points down. It expects 0
    /// &lt;= a0 &lt; a1 &lt;= 2 pi, because the inside test doesn't handle a slice that crosses
    /// angle 0.
    /// </summary>
    static Sdf Wedge(float a0, float a1) => (x, y) =>
    {
        float a = MathF.Atan2(y - C, x - C);
        // Atan2 returns -pi to pi; shifting the negative half gives 0 to 2 pi, so a point straight
        // above the centre becomes 3 pi / 2.
        if (a < 0) a += 2 * MathF.PI;
        // Distance to the nearer edge of the wedge, in pixels at this radius.
        float r = MathF.Sqrt((x - C) * (x - C) + (y - C) * (y - C));
        bool inside = a >= a0 && a <= a1;
        // Angle times radius is an arc length in pixels, which keeps the edge equally sharp near
        // the centre and at the rim. Wrapping matters near angle 0: for a = 6.2 and a0 = 0 the gap
        // is about 0.083 radians, or 4 pixels at radius 50, not 6.2 radians.
        float d = MathF.Min(MathF.Abs(Angle(a - a0)), MathF.Abs(Angle(a - a1))) * r;
        return inside ? -d : d;
    };

    /// <summary>
    /// Brings a difference of angles into -pi to pi, the shorter way round.
    /// </summary>
    static float Angle(float a) => MathF.IEEERemainder(a, 2 * MathF.PI);

    /// <summary>A lit sphere: the base colour, an optional pattern on it, then the shading and the gloss over both.</summary>
    static void Sphere(Canvas c, Col color, Action? pattern = null, float shade = 1f)
    {
        c.Fill(Ball, P.Radial(C - 16, C - 18, R * 1.7f, (0, color.Shade(0.25f)), (0.5f, color), (1, color.Shade(-0.3f))));
        // The pattern must run between the base and the shading: earlier, the base would cover it;
        // later, it would lie flat on top of the light. Nothing here clips it, so each pattern
        // must keep within the ball itself.
        pattern?.Invoke();
        // Light from the upper left: a soft dark crescent low right, a broad gloss and a small bright spot.
        c.FillInside(Ball, S.Subtract(S.Circle(C, C, R + 2), S.Circle(C - 9, C - 10, R + 2)), P.Solid(Col.Black.WithA(0.22f * shade)), 6);
        // The gloss ignores the shade argument, which only scales the dark crescent.
        c.FillInside(Ball, S.Rotate(S.Ellipse(C - 16, C - 24, 26, 15), C - 16, C - 24, -0.6f), P.Solid(Col.White.WithA(0.38f)), 7);
        c.Fill(S.Circle(C - 22, C - 28, 6), Col.White.WithA(0.8f), 2.5f);
        // The faint outline goes on last so that patterns reaching the rim are edged too.
        c.Fill(S.Outline(Ball, 2), Col.Black.WithA(0.16f));
    }
}
