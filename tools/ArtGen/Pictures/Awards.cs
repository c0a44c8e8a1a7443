/*
 * Draws reward pictures from small tables: an index picks colours and decoration, and each method
 * returns a fresh canvas of Icons.Size. League medals and cups leave the shapes to the Icons
 * helpers, while the friends badge is layered here. The public counts come from the table lengths,
 * so Catalog and ContactSheet follow when a row is added.
 */
using System.Numerics;

namespace Tiko.Tools.ArtGen;

/// <summary>League medals by rank, the three league cups, and the friends badges.</summary>
static class Awards
{
    /// <summary>
    /// The row index is the rank and also the number in the file name, so reordering rows changes
    /// which picture each rank gets.
    /// </summary>
    static readonly (string Metal, string RibbonA, string RibbonB, int Stars, string? Emblem)[] LeagueTiers =
    [
        ("cd7f32", "b45309", "f59e0b", 1, null),
        ("cbd5e1", "2563eb", "60a5fa", 2, null),
        ("fbbf24", "dc2626", "f87171", 3, null),
        ("5eead4", "0d9488", "99f6e4", 3, "gem"),
        ("93c5fd", "4f46e5", "a5b4fc", 3, "gem"),
        ("e879f9", "7c3aed", "fbbf24", 0, "crown"),
    ];

    public static int LeagueMedalCount => LeagueTiers.Length;

    public static Canvas LeagueMedal(int i)
    {
        var c = new Canvas(Icons.Size, Icons.Size);
        var t = LeagueTiers[i];
        Icons.Medal(c, Col.Hex(t.Metal), Col.Hex(t.RibbonA), Col.Hex(t.RibbonB), t.Stars, t.Emblem);
        return c;
    }

    /// <summary>Cups by league kind: balls (blue), blocks (orange), legends (purple and gold).</summary>
    public static Canvas Cup(int kind)
    {
        var c = new Canvas(Icons.Size, Icons.Size);
        switch (kind)
        {
            case 0: Icons.Cup(c, Col.Hex("fbbf24"), Col.Hex("b45309"), "ball", Col.Hex("38bdf8"), Col.Hex("2563eb")); break;
            case 1: Icons.Cup(c, Col.Hex("e2e8f0"), Col.Hex("64748b"), "block", Col.Hex("f97316"), Col.Hex("ea580c")); break;
            // Kind 2 lands here, and so does any other number, so an unknown kind gets the crown
            // cup instead of an error.
            default: Icons.Cup(c, Col.Hex("c084fc"), Col.Hex("6b21a8"), "crown", Col.Hex("fbbf24"), Col.Hex("fbbf24")); break;
        }
        return c;
    }

    static readonly string[] FriendColors = ["4ade80", "2dd4bf", "38bdf8", "818cf8", "f472b6", "fbbf24"];

    public static int FriendsMedalCount => FriendColors.Length;

    /// <summary>A shield with a heart; higher ranks add stars above it.</summary>
    public static Canvas FriendsMedal(int i)
    {
        var c = new Canvas(Icons.Size, Icons.Size);
        var col = Col.Hex(FriendColors[i]);
        // Growing the polygon by 4 pixels rounds its corners and moves its top from 16 to 12 and
        // its bottom from 112 to 116, the range of the gradient below.
        var shield = S.Grow(S.Polygon(new Vector2(24, 30), new Vector2(64, 16), new Vector2(104, 30), new Vector2(100, 72), new Vector2(64, 112), new Vector2(28, 72)), 4);
        Icons.Shadowed(c, shield);
        c.Fill(shield, P.Vertical(12, 116, col.Shade(0.2f), col.Shade(-0.3f)));
        c.Fill(S.Outline(S.Grow(shield, -7), 3), Col.White.WithA(0.45f));
        c.Fill(S.Heart(64, 66, 26), P.Vertical(44, 90, Col.White, Col.Hex("ffe4e6")));
        // Ranks 0 and 1 get no star, 2 and 3 one, 4 two, and 5 three.
        int stars = i switch { < 2 => 0, < 4 => 1, 4 => 2, _ => 3 };
        for (int k = 0; k < stars; k++)
        {
            // Centres the row of stars on x = 64: two stand at 53 and 75, three at 42, 64 and 86.
            float x = 64 + (k - (stars - 1) / 2f) * 22;
            c.Fill(S.RoundStar(x, 14, 10, 5, 5, 1.2f), Col.Hex("fde047"));
            c.Fill(S.Outline(S.RoundStar(x, 14, 10, 5, 5, 1.2f), 1.4f), Col.Hex("b45309", 0.6f));
        }
        return c;
    }
}
