/*
 * Draws one icon per name on a fresh square canvas, using distance functions for shapes and
 * layering them from back to front. Icons that are a single silhouette go through White, which
 * adds the shadow and the shared gradient. Those with inner detail fill their body first and then
 * lay ink over it, since a later fill covers an earlier one. A name without a case falls through
 * the switch and comes back as a blank canvas, with no error.
 */
using System.Numerics;

namespace Tiko.Tools.ArtGen;

/// <summary>
/// The settings card's icons: white shapes meant to sit on a coloured round face (music, sound, mail, survey,
/// start over, language), and the red stroke laid over a muted one.
/// </summary>
static class SettingsIcons
{
    /// <summary>
    /// Each entry has to match a case label in Draw letter for letter.
    /// </summary>
    public static readonly string[] Names = ["Music", "Sound", "Mail", "Survey", "Reset", "Language", "Muted"];

    static Vector2 V(float x, float y) => new(x, y);

    static readonly Col Light = Col.White, Shade = Col.Hex("e2e8f0");

    static void White(Canvas c, Sdf shape)
    {
        // The shadow goes down first so the face covers its inner part. The gradient runs over a
        // fixed 12 to 116, not the shape's own height, so icons of different heights are lit
        // alike.
        Icons.Shadowed(c, shape);
        c.Fill(shape, P.Vertical(12, 116, Light, Shade));
    }

    public static Canvas Draw(string name)
    {
        var c = new Canvas(Icons.Size, Icons.Size);
        switch (name)
        {
            case "Music":
            {
                // Two quavers joined by a slanted beam.
                var heads = S.Union(S.Rotate(S.Ellipse(38, 92, 17, 12), 38, 92, -0.4f), S.Rotate(S.Ellipse(92, 82, 17, 12), 92, 82, -0.4f));
                var stems = S.Union(S.RoundRect(48, 30, 58, 92, 3), S.RoundRect(102, 20, 112, 82, 3));
                var beam = S.Polygon(V(48, 30), V(112, 16), V(112, 34), V(48, 48));
                White(c, S.Union(heads, stems, beam));
                break;
            }
            case "Sound":
            {
                var speaker = S.Union(S.RoundRect(14, 48, 42, 80, 5), S.Polygon(V(36, 50), V(70, 24), V(70, 104), V(36, 78)));
                // The plane 76 - x is negative only right of x = 76, so intersecting keeps just
                // the right-hand arc of each ring. The inner ring covers radii 18 to 26 and so
                // ends at x = 92.
                var waves = S.Union(
                    S.Intersect(S.Ring(66, 64, 22, 8), (x, y) => 76 - x),
                    S.Intersect(S.Ring(66, 64, 40, 8), (x, y) => 82 - x));
                White(c, S.Union(speaker, waves));
                break;
            }
            case "Mail":
            {
                var envelope = S.RoundRect(14, 30, 114, 98, 10);
                Icons.Shadowed(c, envelope);
                c.Fill(envelope, P.Vertical(30, 98, Light, Shade));
                // Polygon closes itself, so the flap also gets its top edge from (110, 36) back to
                // (18, 36).
                c.Fill(S.Outline(S.Polygon(V(18, 36), V(64, 70), V(110, 36)), 7), Col.Hex("94a3b8"));
                break;
            }
            case "Survey":
            {
                var board = S.RoundRect(24, 20, 104, 114, 12);
                Icons.Shadowed(c, board);
                c.Fill(board, P.Vertical(20, 114, Light, Shade));
                c.Fill(S.RoundRect(46, 12, 82, 30, 6), Col.Hex("94a3b8"));
                var ink = Col.Hex("7c6cff");
                for (int i = 0; i < 3; i++)
                {
                    float y = 48 + i * 22;
                    c.Fill(S.Union(S.Capsule(38, y, 46, y + 7, 3.5f), S.Capsule(46, y + 7, 58, y - 6, 3.5f)), ink);
                    c.Fill(S.Capsule(66, y, 92, y, 4), Col.Hex("94a3b8"));
                }
                break;
            }
            case "Reset":
            {
                // A circular arrow, three quarters round, its head at the top pointing back into the gap.
                var arc = S.Intersect(S.Ring(64, 66, 36, 14), (x, y) => -MathF.Max(x - 64, y - 66));
                // The ring's midline tops out at y = 66 - 36 = 30, level with the tip and the
                // middle of the base. The base at x = 70 overlaps the arc's cut end at x = 64,
                // leaving no seam.
                var head = S.Polygon(V(40, 30), V(70, 8), V(70, 52));
                White(c, S.Union(arc, head));
                break;
            }
            case "Language":
            {
                var globe = S.Circle(64, 64, 48);
                Icons.Shadowed(c, globe);
                c.Fill(globe, P.Vertical(16, 112, Light, Shade));
                var line = Col.Hex("7c6cff");
                c.FillInside(globe, S.Union(
                    S.Outline(S.Ellipse(64, 64, 20, 48), 6),
                    S.RoundRect(16, 61, 112, 67, 3),
                    S.Outline(S.Ellipse(64, 18, 60, 22), 5),
                    S.Outline(S.Ellipse(64, 110, 60, 22), 5),
                    S.RoundRect(61, 16, 67, 112, 3)), P.Solid(line));
                break;
            }
            case "Muted":
            {
                var stroke = S.Capsule(24, 24, 104, 104, 9);
                // Growing the radius from 9 to 15 leaves a white rim 6 wide once the red covers
                // the middle.
                c.Fill(S.Grow(stroke, 6), Col.White);
                c.Fill(stroke, P.Vertical(24, 104, Col.Hex("f87171"), Col.Hex("dc2626")));
                break;
            }
        }
        return c;
    }
}
