/*
 * Paints small pictures from distance shapes, which count as inside where their value is negative,
 * and hands them out as name and picture pairs. All and Effects are iterators, so a picture is
 * drawn when the caller's loop reaches it, and a second loop draws it again. Each drawing method
 * makes its own canvas and shares no state with the others. Within a method the fills are layers,
 * so their order decides what covers what.
 */
using System.Numerics;

namespace Tiko.Tools.ArtGen;

/// <summary>The pictures of the special blocks and of the playfield's effects.</summary>
static class Blocks
{
    /// <summary>
    /// Several drawings use fixed coordinates centred on x = 64, so changing this size alone would
    /// not scale them.
    /// </summary>
    const int N = Tiles.Size;

    public static IEnumerable<(string Name, Canvas Picture)> All()
    {
        yield return ("Value", Tiles.Tile(Col.Hex("e5e7eb"), null));
        yield return ("Obstacle", Obstacle());
        yield return ("HorizontalDamage", Damage(false));
        yield return ("VerticalDamage", Damage(true));
        yield return ("BallRing", BallRing());
        yield return ("Warning", Warning());
    }

    public static IEnumerable<(string Name, Canvas Picture)> Effects()
    {
        yield return ("Spark", Spark());
        yield return ("Shard", Shard());
        yield return ("Glow", Glow());
        yield return ("HitRing", HitRing());
        yield return ("AimDot", AimDot());
        yield return ("GhostBall", GhostBall());
        yield return ("Beam", Beam());
    }

    static Canvas Obstacle()
    {
        var c = new Canvas(N, N);
        var steel = Col.Hex("4b5563");
        Tiles.Base(c, steel);
        // The face shrunk by 10 clips the grooves. The factor 0.7071 turns x - y into a distance
        // across the diagonal, so the bands lie 24 apart, 10 wide, at offsets from -72 to 72.
        var face = Tiles.Body(6);
        // Diagonal grooves and four rivets say "this one does not break".
        for (int i = -3; i <= 3; i++)
            c.FillInside(S.Grow(face, -10), (x, y) => MathF.Abs((x - y) * 0.7071f - i * 24) - 5, P.Solid(Col.Hex("374151", 0.9f)));
        foreach (var (x, y) in new[] { (24f, 20f), (104f, 20f), (24f, 100f), (104f, 100f) })
        {
            // The gradient's centre sits 2 up and left of the rivet's, which makes it look domed
            // and lit from there.
            c.Fill(S.Circle(x, y, 6), P.Radial(x - 2, y - 2, 8, (0, Col.Hex("d1d5db")), (1, Col.Hex("6b7280"))));
        }
        return c;
    }

    static Canvas Damage(bool vertical)
    {
        var c = new Canvas(N, N);
        var col = vertical ? Col.Hex("06b6d4") : Col.Hex("f59e0b");
        Tiles.Base(c, col);
        // A double-headed arrow, symmetric about (64, 58), with its tips at x = 14 and x = 114.
        Sdf arrow = S.Union(
            S.Capsule(22, 58, 106, 58, 5),
            S.Polygon(new Vector2(14, 58), new Vector2(34, 42), new Vector2(34, 74)),
            S.Polygon(new Vector2(114, 58), new Vector2(94, 42), new Vector2(94, 74)));
        // The turn is about the arrow's own centre, so the tips land at y = 8 and y = 108.
        if (vertical) arrow = S.Rotate(arrow, 64, 58, MathF.PI / 2);
        // The grown, dark copy goes down first and remains visible as a rim around the white
        // arrow.
        c.Fill(S.Grow(arrow, 4), col.Shade(-0.45f).WithA(0.6f), 3);
        c.Fill(arrow, P.Solid(Col.White.WithA(0.95f)));
        return c;
    }

    static Canvas BallRing()
    {
        var c = new Canvas(N, N);
        c.Fill(S.Circle(64, 64, 44), Col.White.WithA(0.12f));
        for (int i = 0; i < 12; i++)
        {
            // Dashes start every 30 degrees and span 0.3 of the 0.52 radians between starts, which
            // leaves the gaps.
            float a = i * MathF.PI / 6;
            c.Fill(S.Capsule(64 + 50 * MathF.Cos(a), 64 + 50 * MathF.Sin(a), 64 + 50 * MathF.Cos(a + 0.3f), 64 + 50 * MathF.Sin(a + 0.3f), 5), Col.White);
        }
        c.Fill(S.Ring(64, 64, 40, 3), Col.White.WithA(0.6f));
        return c;
    }

    static Canvas Warning()
    {
        var c = new Canvas(N, N);
        var body = S.RoundRect(5, 3, N - 5, N - 9, 28);
        c.Fill(S.Outline(body, 10), Col.Hex("ef4444", 0.55f), 6);
        c.Fill(S.Outline(body, 5), Col.Hex("fecaca"));
        c.FillInside(body, S.All, P.Vertical(0, N, Col.Hex("ef4444", 0.25f), Col.Hex("ef4444", 0.05f)));
        return c;
    }

    static Canvas Spark()
    {
        var c = new Canvas(64, 64);
        // The fade ends at radius 30, inside the half-width of 32, so no square edge shows.
        c.Fill(S.All, P.Radial(32, 32, 30, (0, Col.White.WithA(0.7f)), (1, Col.White.WithA(0))));
        Motifs.Draw(c, "sparkle", 32, 32, 28, Col.White);
        return c;
    }

    static Canvas Shard()
    {
        var c = new Canvas(48, 48);
        var tri = S.Grow(S.Polygon(new Vector2(8, 38), new Vector2(24, 6), new Vector2(42, 30)), 2);
        c.Fill(tri, P.Linear(8, 6, 42, 40, (0, Col.White), (1, Col.Hex("d1d5db"))));
        return c;
    }

    static Canvas Glow()
    {
        var c = new Canvas(128, 128);
        // Opacity drops to 0.6 in the first quarter, then to zero at 62, just inside the edge at
        // 64.
        c.Fill(S.All, P.Radial(64, 64, 62, (0, Col.White), (0.25f, Col.White.WithA(0.6f)), (1, Col.White.WithA(0))));
        return c;
    }

    static Canvas HitRing()
    {
        var c = new Canvas(128, 128);
        c.Fill(S.Ring(64, 64, 52, 8), Col.White, 2);
        return c;
    }

    static Canvas AimDot()
    {
        var c = new Canvas(32, 32);
        c.Fill(S.Circle(16, 16, 10), Col.White);
        return c;
    }

    static Canvas GhostBall()
    {
        var c = new Canvas(128, 128);
        c.Fill(S.Circle(64, 64, 56), Col.White.WithA(0.22f));
        c.Fill(S.Ring(64, 64, 54, 5), Col.White.WithA(0.85f));
        return c;
    }

    /// <summary>The flash of a row or column damage: a bright band, faded at its ends.</summary>
    static Canvas Beam()
    {
        var c = new Canvas(256, 32);
        // Full white runs from x = 51 to x = 205; the gradient fades both ends.
        c.Fill(S.Capsule(16, 16, 240, 16, 10), P.Linear(0, 0, 256, 0, (0, Col.White.WithA(0)), (0.2f, Col.White), (0.8f, Col.White), (1, Col.White.WithA(0))), 5);
        return c;
    }
}
