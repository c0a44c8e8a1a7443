namespace Tiko.Tools.ArtGen;

/// <summary>The rounded block tile every block picture is built on.</summary>
static class Tiles
{
    public const int Size = 128;
    const float Margin = 7, Radius = 26;

    public static Sdf Body(float lift = 0) => S.RoundRect(Margin, Margin - lift, Size - Margin, Size - Margin - lift, Radius);

    /// <summary>A tile: soft shadow, a darker lip at the bottom, a gradient face, a gloss, and the motif in a corner.</summary>
    public static Canvas Tile(Col color, string? motif, bool gloss = true)
    {
        var c = new Canvas(Size, Size);
        Base(c, color, gloss);
        if (motif != null)
        {
            // The motif sits low and to the side, large but light, so the health number in the middle stays clear.
            Motifs.Draw(c, motif, 88, 84, 24, color.Shade(0.55f).WithA(0.75f), -0.2f);
            Motifs.Draw(c, motif, 36, 38, 9, Col.White.WithA(0.35f), 0.2f);
        }
        return c;
    }

    public static void Base(Canvas c, Col color, bool gloss = true)
    {
        c.Shadow(Body(), 0, 4, 5, Col.Black.WithA(0.35f));
        c.Fill(Body(), P.Solid(color.Shade(-0.32f)));
        var face = Body(6);
        c.Fill(face, P.Vertical(Margin - 6, Size - Margin - 6, color.Shade(0.16f), color.Shade(-0.08f)));
        if (gloss)
            c.FillInside(face, S.RoundRect(Margin + 6, Margin - 2, Size - Margin - 6, Size * 0.42f, 18), P.Vertical(Margin, Size * 0.42f, Col.White.WithA(0.22f), Col.White.WithA(0.02f)));
        c.Fill(S.Outline(face, 2), Col.White.WithA(0.12f));
    }
}
