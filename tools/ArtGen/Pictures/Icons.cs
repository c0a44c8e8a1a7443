/*
 * Turns an icon name into a finished 128 by 128 canvas by stacking flat shapes from back to front.
 * Draw makes a new canvas and picks a branch; the branch builds shapes as functions of x and y
 * that are negative inside, casts one shadow from their union through Shadowed, then fills the
 * parts. The order of fills is part of the picture, since later parts hide the ends and seams of
 * earlier ones. Star, Cup and Medal paint on a canvas the caller supplies and take their colours
 * as arguments, while the sparkles come from Motifs.Draw. Y grows downward, and no state is kept
 * between calls.
 */
using System.Numerics;

namespace Tiko.Tools.ArtGen;

/// <summary>The interface icons: flat shapes with a two-tone gradient, a light edge and a soft shadow.</summary>
static class Icons
{
    /// <summary>
    /// Shape coordinates are written as literals for a 128 canvas centred on 64, so changing this
    /// resizes the canvas without scaling the drawings.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// Must stay in step with the cases in Draw: a name with no matching case yields an empty
    /// canvas, not an exception.
    /// </summary>
    public static readonly string[] Names =
        ["Gem", "Heart", "Bomb", "Missile", "Hammer", "Scissors", "Star", "Chest", "ChestOpen", "Cup", "Medal", "Settings", "Back", "Play", "Lock", "Close", "Video", "Spin", "Friends"];

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Matches the name exactly, including case. The switch has no default, so an unknown name
    /// falls through and the untouched canvas is returned.
    /// </summary>
    public static Canvas Draw(string name)
    {
        var c = new Canvas(Size, Size);
        switch (name)
        {
            case "Gem":
            {
                var outline = S.Polygon(V(16, 46), V(36, 20), V(92, 20), V(112, 46), V(64, 112));
                Shadowed(c, outline);
                // This base coat covers the whole gem, and the facets below are laid on it. They
                // leave the triangle (92, 20), (112, 46), (88, 46) bare, so the gradient itself
                // serves as the right-hand top facet.
                c.Fill(outline, P.Vertical(20, 112, Col.Hex("67e8f9"), Col.Hex("0891b2")));
                c.Fill(S.Polygon(V(16, 46), V(112, 46), V(64, 112)), Col.Hex("06b6d4", 0.9f));
                c.Fill(S.Polygon(V(40, 46), V(88, 46), V(64, 112)), Col.Hex("22d3ee"));
                c.Fill(S.Polygon(V(36, 20), V(64, 20), V(40, 46), V(16, 46)), Col.Hex("a5f3fc"));
                c.Fill(S.Polygon(V(64, 20), V(92, 20), V(88, 46), V(40, 46)), Col.Hex("cffafe"));
                Motifs.Draw(c, "sparkle", 96, 30, 10, Col.White);
                break;
            }
            case "Heart":
            {
                var h = S.Heart(64, 66, 80);
                Shadowed(c, h);
                c.Fill(h, P.Vertical(20, 112, Col.Hex("fb7185"), Col.Hex("e11d48")));
                // The tilted highlight is limited to the heart by FillInside; the final 3 is the
                // edge softness, which gives the glint a blurred rim.
                c.FillInside(h, S.Rotate(S.Ellipse(40, 44, 15, 10), 40, 44, -0.7f), P.Solid(Col.White.WithA(0.6f)), 3);
                break;
            }
            case "Bomb":
            {
                var body = S.Circle(58, 72, 40);
                Shadowed(c, S.Union(body, S.RoundRect(70, 22, 94, 44, 5)));
                // The neck is turned about its own centre, (81, 34), and filled before the body so
                // that the round body covers its lower end.
                c.Fill(S.Rotate(S.RoundRect(68, 24, 94, 44, 5), 81, 34, 0.75f), P.Solid(Col.Hex("475569")));
                // The gradient's centre is up and to the left of the body's centre at (58, 72),
                // which makes the ball look lit from that side.
                c.Fill(body, P.Radial(46, 58, 64, (0, Col.Hex("475569")), (1, Col.Hex("0f172a"))));
                c.Fill(S.Rotate(S.Ellipse(44, 56, 12, 7), 44, 56, -0.7f), Col.White.WithA(0.45f), 3);
                c.Fill(S.Capsule(88, 28, 100, 16, 3), Col.Hex("d6a76b"));
                // The spark sits just past the fuse end at (100, 16). The large yellow sparkle
                // must come before the white one of half the size, or the white core would be
                // hidden.
                Motifs.Draw(c, "sparkle", 104, 13, 12, Col.Hex("fde047"));
                Motifs.Draw(c, "sparkle", 104, 13, 6, Col.White);
                break;
            }
            case "Missile":
            {
                // The rocket is laid out upright around x = 64, and its parts are turned by the
                // same 0.78 radians (about 45 degrees) around (64, 64), which keeps them aligned.
                // A new part needs the same turn unless, like the porthole, it is placed in final
                // coordinates. This union only shapes the shadow; the visible hull is the ellipse
                // filled further down.
                var body = S.Rotate(S.Union(S.Ellipse(64, 58, 20, 44), S.RoundRect(44, 70, 84, 102, 8)), 64, 64, 0.78f);
                Shadowed(c, body);
                var fins = S.Rotate(S.Union(S.Polygon(V(44, 74), V(26, 108), V(48, 100)), S.Polygon(V(84, 74), V(102, 108), V(80, 100))), 64, 64, 0.78f);
                c.Fill(fins, P.Solid(Col.Hex("dc2626")));
                c.Fill(S.Rotate(S.Ellipse(64, 58, 20, 44), 64, 64, 0.78f), P.Linear(40, 40, 90, 90, (0, Col.Hex("f8fafc")), (1, Col.Hex("cbd5e1"))));
                // The nose is the hull cut by a half-plane: y - 34 is negative above y = 34, so it
                // keeps the top 20 units of an ellipse that starts at y = 14. The half-plane is
                // rotated with the hull, otherwise the cut would run level across the tilted
                // rocket.
                c.Fill(S.Intersect(S.Rotate(S.Ellipse(64, 58, 20, 44), 64, 64, 0.78f), S.Rotate((x, y) => y - 34, 64, 64, 0.78f)), Col.Hex("ef4444"));
                c.Fill(S.Circle(60, 66, 8), Col.Hex("38bdf8"));
                c.Fill(S.Ring(60, 66, 8, 3), Col.Hex("64748b"));
                c.Fill(S.Rotate(S.Taper(64, 104, 64, 124, 9, 2), 64, 64, 0.78f), P.Solid(Col.Hex("fb923c")));
                break;
            }
            case "Hammer":
            {
                // Handle and head are drawn upright and rotated by the same angle around the same
                // point, so they stay square to each other. The head is filled second and hides
                // the top of the handle.
                var handle = S.Rotate(S.RoundRect(58, 44, 70, 118, 6), 64, 64, -0.7f);
                var head = S.Rotate(S.RoundRect(30, 22, 98, 52, 9), 64, 64, -0.7f);
                Shadowed(c, S.Union(handle, head));
                c.Fill(handle, P.Linear(40, 40, 90, 90, (0, Col.Hex("d97706")), (1, Col.Hex("92400e"))));
                c.Fill(head, P.Vertical(20, 60, Col.Hex("e2e8f0"), Col.Hex("64748b")));
                // The lighter strip repeats the head's top edge and rotation but is 10 units high
                // instead of 30; changing the head means changing this too.
                c.FillInside(head, S.Rotate(S.RoundRect(30, 22, 98, 32, 4), 64, 64, -0.7f), P.Solid(Col.White.WithA(0.35f)));
                break;
            }
            case "Scissors":
            {
                // Both blades are the same upright taper, swung 0.38 radians either way around its
                // base at (64, 70). That point is also where the handle arms start and the rivet
                // sits, so moving the pivot means moving them all.
                var bladeA = S.Rotate(S.Taper(64, 70, 64, 14, 8, 2), 64, 70, 0.38f);
                var bladeB = S.Rotate(S.Taper(64, 70, 64, 14, 8, 2), 64, 70, -0.38f);
                var ringA = S.Ring(42, 96, 15, 9);
                var ringB = S.Ring(86, 96, 15, 9);
                Shadowed(c, S.Union(bladeA, bladeB, ringA, ringB));
                c.Fill(bladeA, P.Linear(50, 20, 70, 70, (0, Col.Hex("f1f5f9")), (1, Col.Hex("94a3b8"))));
                c.Fill(bladeB, P.Linear(80, 20, 60, 70, (0, Col.Hex("e2e8f0")), (1, Col.Hex("64748b"))));
                c.Fill(S.Capsule(64, 70, 46, 88, 6), Col.Hex("dc2626"));
                c.Fill(S.Capsule(64, 70, 82, 88, 6), Col.Hex("dc2626"));
                // The rings go on after the arms to cover the ends of the arms that run into them.
                c.Fill(ringA, P.Solid(Col.Hex("ef4444")));
                c.Fill(ringB, P.Solid(Col.Hex("ef4444")));
                c.Fill(S.Circle(64, 70, 5), Col.Hex("334155"));
                break;
            }
            case "Star": Star(c, 64, 66, 54); break;
            case "Chest":
            {
                var box = S.RoundRect(16, 48, 112, 110, 10);
                // The curved top is an ellipse cut by y - 52, which is negative above y = 52 and
                // so drops the lower half. The flat bar from 40 to 56 gives the lid a straight
                // lower edge that overlaps the box.
                var lid = S.Union(S.Intersect(S.Ellipse(64, 50, 48, 30), (x, y) => y - 52), S.RoundRect(16, 40, 112, 56, 4));
                Shadowed(c, S.Union(box, lid));
                c.Fill(box, P.Vertical(48, 110, Col.Hex("b45309"), Col.Hex("78350f")));
                c.Fill(lid, P.Vertical(20, 56, Col.Hex("d97706"), Col.Hex("92400e")));
                // The two strap centres lie 34 units either side of x = 64, and each strap is 14
                // wide.
                foreach (var x in new[] { 30f, 98f })
                    c.Fill(S.RoundRect(x - 7, 22, x + 7, 110, 3), P.Vertical(22, 110, Col.Hex("fde68a"), Col.Hex("d97706")));
                c.Fill(S.RoundRect(16, 52, 112, 60, 2), Col.Hex("fbbf24"));
                c.Fill(S.RoundRect(52, 50, 76, 78, 6), P.Vertical(50, 78, Col.Hex("fef3c7"), Col.Hex("f59e0b")));
                c.Fill(S.Circle(64, 62, 4), Col.Hex("78350f"));
                break;
            }
            case "ChestOpen":
            {
                // The lid swung back, seen from below in perspective; the treasure glows out of the rim.
                var box = S.RoundRect(16, 62, 112, 112, 10);
                // Growing the polygon by 4 stretches its 12 to 44 height to 8 to 48, which is the
                // range the lid's gradient and straps use.
                var lid = S.Grow(S.Polygon(V(30, 12), V(98, 12), V(108, 44), V(20, 44)), 4);
                Shadowed(c, S.Union(box, lid));
                c.Fill(lid, P.Vertical(8, 48, Col.Hex("d97706"), Col.Hex("92400e")));
                c.Fill(S.Grow(S.Polygon(V(36, 18), V(92, 18), V(100, 40), V(28, 40)), 2), P.Vertical(16, 42, Col.Hex("451a03"), Col.Hex("7c2d12")));
                c.Fill(S.Polygon(V(30, 8), V(40, 8), V(36, 48), V(22, 48)), P.Vertical(8, 48, Col.Hex("fde68a"), Col.Hex("d97706")));
                c.Fill(S.Polygon(V(88, 8), V(98, 8), V(106, 48), V(92, 48)), P.Vertical(8, 48, Col.Hex("fde68a"), Col.Hex("d97706")));
                // The glow spans y = 46 to 70 and has to be filled between the lid and the box:
                // the box starts at y = 62 and hides the lower part, so the light seems to come
                // from inside.
                c.Fill(S.Ellipse(64, 58, 46, 12), P.Radial(64, 58, 46, (0, Col.Hex("fffbeb")), (0.6f, Col.Hex("fde047")), (1, Col.Hex("f59e0b"))));
                c.Fill(box, P.Vertical(62, 112, Col.Hex("b45309"), Col.Hex("78350f")));
                foreach (var x in new[] { 30f, 98f })
                    c.Fill(S.RoundRect(x - 7, 62, x + 7, 112, 3), P.Vertical(62, 112, Col.Hex("fde68a"), Col.Hex("d97706")));
                c.Fill(S.RoundRect(16, 62, 112, 69, 2), Col.Hex("fbbf24"));
                c.Fill(S.RoundRect(54, 66, 74, 88, 6), P.Vertical(66, 88, Col.Hex("fef3c7"), Col.Hex("f59e0b")));
                c.Fill(S.Circle(64, 76, 3.5f), Col.Hex("78350f"));
                Motifs.Draw(c, "sparkle", 42, 50, 9, Col.White);
                Motifs.Draw(c, "sparkle", 88, 46, 7, Col.White);
                break;
            }
            case "Cup": Cup(c, Col.Hex("fbbf24"), Col.Hex("b45309"), "star"); break;
            case "Medal": Medal(c, Col.Hex("fbbf24"), Col.Hex("ef4444"), Col.Hex("3b82f6"), 1); break;
            case "Settings":
            {
                // Eight copies of one upright tooth are turned in steps of 45 degrees and joined
                // to the disc. A tooth reaches 52 units from the centre against the disc's 38, so
                // it stands out by 14. Its inner end stops at 24, clear of the hole of radius 16
                // that is cut out last.
                var gear = S.Subtract(S.Union(S.Circle(64, 64, 38), S.Union(Enumerable.Range(0, 8).Select(i =>
                    S.Rotate(S.RoundRect(56, 12, 72, 40, 4), 64, 64, i * MathF.PI / 4)).ToArray())), S.Circle(64, 64, 16));
                Shadowed(c, gear);
                c.Fill(gear, P.Vertical(12, 116, Col.White, Col.Hex("cbd5e1")));
                break;
            }
            case "Back":
            {
                // Shaft and both barbs start at the same point, (34, 64), with the same radius, so
                // they merge into one rounded tip.
                var arrow = S.Union(S.Capsule(34, 64, 96, 64, 11), S.Capsule(34, 64, 64, 34, 11), S.Capsule(34, 64, 64, 94, 11));
                Shadowed(c, arrow);
                c.Fill(arrow, P.Vertical(20, 108, Col.White, Col.Hex("e2e8f0")));
                break;
            }
            case "Play":
            {
                // Growing by 6 takes the triangle from y = 30 to 98 out to 24 to 104, matching the
                // gradient below.
                var tri = S.Grow(S.Polygon(V(44, 30), V(100, 64), V(44, 98)), 6);
                Shadowed(c, tri);
                c.Fill(tri, P.Vertical(24, 104, Col.White, Col.Hex("e2e8f0")));
                break;
            }
            case "Lock":
            {
                // Keeps the part of the ring above y = 58. The legs added below stand at x = 40
                // and 88, which is 64 plus or minus the ring's radius of 24, and their radius of
                // 5.5 is half its band of 11, so they continue it without a step.
                var shackle = S.Intersect(S.Ring(64, 52, 24, 11), (x, y) => y - 58);
                var body = S.RoundRect(28, 52, 100, 112, 12);
                Shadowed(c, S.Union(S.Union(shackle, S.Capsule(40, 52, 40, 62, 5.5f), S.Capsule(88, 52, 88, 62, 5.5f)), body));
                c.Fill(S.Union(shackle, S.Capsule(40, 52, 40, 62, 5.5f), S.Capsule(88, 52, 88, 62, 5.5f)), P.Vertical(20, 62, Col.Hex("e2e8f0"), Col.Hex("94a3b8")));
                // Filled after the shackle so that the body, whose top is at y = 52, hides the
                // legs, which run down past it.
                c.Fill(body, P.Vertical(52, 112, Col.Hex("fcd34d"), Col.Hex("d97706")));
                c.Fill(S.Union(S.Circle(64, 78, 8), S.Capsule(64, 80, 64, 96, 4)), Col.Hex("78350f"));
                break;
            }
            case "Close":
            {
                var disc = S.Circle(64, 64, 50);
                Shadowed(c, disc);
                c.Fill(disc, P.Vertical(14, 114, Col.Hex("f87171"), Col.Hex("dc2626")));
                c.Fill(S.Union(S.Capsule(44, 44, 84, 84, 8), S.Capsule(84, 44, 44, 84, 8)), Col.White);
                break;
            }
            case "Video":
            {
                // The lens polygon starts at x = 84, two units inside the body's right edge, so
                // the two join without a gap.
                var body = S.Union(S.RoundRect(14, 34, 86, 94, 12), S.Polygon(V(84, 56), V(114, 38), V(114, 90), V(84, 72)));
                Shadowed(c, body);
                c.Fill(body, P.Vertical(34, 94, Col.Hex("a78bfa"), Col.Hex("6d28d9")));
                c.Fill(S.Grow(S.Polygon(V(40, 50), V(62, 64), V(40, 78)), 2), Col.White);
                break;
            }
            case "Spin":
            {
                var wheel = S.Circle(64, 64, 50);
                Shadowed(c, wheel);
                var cols = new[] { "ef4444", "f59e0b", "22c55e", "3b82f6", "a855f7", "ec4899", "14b8a6", "f97316" };
                // The loop count, the 45 degree step and the number of colours depend on one
                // another. Sector has no outer radius, so FillInside is what keeps each wedge
                // within the wheel.
                for (int i = 0; i < 8; i++)
                    c.FillInside(wheel, Sector(64, 64, i * MathF.PI / 4, (i + 1) * MathF.PI / 4), P.Solid(Col.Hex(cols[i])));
                c.Fill(S.Ring(64, 64, 50, 6), Col.Hex("fde68a"));
                // The hub covers the point where the wedges meet.
                c.Fill(S.Circle(64, 64, 10), Col.Hex("fef3c7"));
                c.Fill(S.Polygon(V(56, 4), V(72, 4), V(64, 22)), Col.White);
                break;
            }
            case "Friends":
            {
                // A head plus shoulders, the shoulders being a circle cut off below y = 104. This
                // figure reaches x = 78 and the other starts at x = 56, so filling this one last
                // puts it in front.
                var a = S.Union(S.Circle(46, 46, 17), S.Intersect(S.Circle(46, 100, 32), (x, y) => y - 104));
                var b = S.Union(S.Circle(84, 50, 15), S.Intersect(S.Circle(84, 100, 28), (x, y) => y - 104));
                Shadowed(c, S.Union(a, b));
                c.Fill(b, P.Vertical(30, 104, Col.Hex("7dd3fc"), Col.Hex("0284c7")));
                c.Fill(a, P.Vertical(26, 104, Col.Hex("fda4af"), Col.Hex("e11d48")));
                break;
            }
        }
        return c;
    }

    /// <summary>
    /// An endless wedge between two angles in radians. Both must lie within 0 to 2π with a0 not
    /// above a1, because the angle is moved into that range and compared directly; a wedge crossing
    /// zero would have to be split.
    /// </summary>
    public static Sdf Sector(float cx, float cy, float a0, float a1) => (x, y) =>
    {
        float a = MathF.Atan2(y - cy, x - cx);
        if (a < 0) a += 2 * MathF.PI;
        float r = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        // The distance is the angle to the nearer edge times the radius, an arc length rather than
        // a straight line. IEEERemainder wraps the difference: a point at 0.1 is 0.1 from an edge
        // at 2π, not about 6.18.
        float d = MathF.Min(MathF.Abs(MathF.IEEERemainder(a - a0, 2 * MathF.PI)), MathF.Abs(MathF.IEEERemainder(a - a1, 2 * MathF.PI))) * r;
        return a >= a0 && a <= a1 ? -d : d;
    };

    /// <summary>
    /// Call it before the fills, with the union of the parts: separate shadows would darken where
    /// they overlap and fall on parts already painted.
    /// </summary>
    public static void Shadowed(Canvas c, Sdf shape) => c.Shadow(shape, 0, 5, 6, Col.Black.WithA(0.35f));

    /// <summary>
    /// Inner radius and rounding are fractions of r, so the star keeps its proportions at any size.
    /// Colours left null fall back to the gold pair.
    /// </summary>
    public static void Star(Canvas c, float cx, float cy, float r, Col? light = null, Col? dark = null)
    {
        var star = S.RoundStar(cx, cy, r, r * 0.5f, 5, r * 0.12f);
        Shadowed(c, star);
        c.Fill(star, P.Vertical(cy - r, cy + r, light ?? Col.Hex("fde68a"), dark ?? Col.Hex("f59e0b")));
        // x - cx is negative left of the centre, so only the left half is lightened, which gives
        // the two-tone look.
        c.FillInside(star, (x, y) => x - cx, P.Solid(Col.White.WithA(0.18f)));
    }

    /// <summary>A cup: bowl, handles, stem and base in a metal, with an emblem on the bowl.</summary>
    public static void Cup(Canvas c, Col metal, Col dark, string emblem, Col? emblemColor = null, Col? ribbon = null)
    {
        // 30 - y is negative below y = 30, so this keeps the lower half of the ellipse, down to y
        // = 88. The rim bar covers the flat cut.
        var bowl = S.Union(S.Intersect(S.Ellipse(64, 30, 40, 58), (x, y) => 30 - y), S.RoundRect(24, 22, 104, 34, 4));
        var handles = S.Union(S.Ring(26, 48, 14, 7), S.Ring(102, 48, 14, 7));
        var stem = S.Union(S.Taper(64, 80, 64, 100, 7, 11), S.RoundRect(36, 98, 92, 114, 5));
        var all = S.Union(bowl, handles, stem);
        Shadowed(c, all);
        // Handles and stem come before the bowl: the rings are centred close to the bowl's walls
        // and the stem starts at y = 80, inside the bowl, so the bowl hides their inner ends.
        c.Fill(handles, P.Solid(dark));
        c.Fill(stem, P.Vertical(80, 114, metal, dark));
        c.Fill(bowl, P.Linear(24, 0, 104, 0, (0, metal.Shade(0.3f)), (0.45f, metal), (1, dark)));
        c.FillInside(bowl, S.RoundRect(34, 26, 48, 76, 7), P.Solid(Col.White.WithA(0.3f)), 2);
        // The optional ribbon is a band across the base, inset 4 units from its top and bottom.
        if (ribbon is { } rb) c.Fill(S.RoundRect(36, 102, 92, 110, 3), rb);
        var e = emblemColor ?? Col.White;
        switch (emblem)
        {
            case "ball": c.Fill(S.Circle(66, 52, 15), P.Radial(61, 47, 20, (0, e.Shade(0.5f)), (1, e))); break;
            case "block":
                c.Fill(S.RoundRect(51, 38, 81, 68, 7), P.Vertical(38, 68, e.Shade(0.3f), e));
                break;
            case "crown":
                c.Fill(S.Polygon(V(46, 64), V(46, 40), V(56, 52), V(66, 36), V(76, 52), V(86, 40), V(86, 64)), P.Vertical(36, 64, e.Shade(0.4f), e));
                break;
            // Any unrecognised emblem ends here, as does the "star" that Draw passes.
            default: c.Fill(S.RoundStar(66, 52, 17, 8, 5, 2), e); break;
        }
    }

    /// <summary>A medal on a ribbon, with stars for its rank (a crown past five).</summary>
    public static void Medal(Canvas c, Col metal, Col ribbonA, Col ribbonB, int stars, string? emblem = null)
    {
        var left = S.Polygon(V(36, 6), V(60, 6), V(70, 60), V(50, 66));
        var right = S.Polygon(V(68, 6), V(92, 6), V(78, 66), V(58, 60));
        var disc = S.Circle(64, 80, 38);
        // The ribbon tails end at y = 66 at the lowest while the disc starts at y = 42, so filling
        // the disc after them hides their ends.
        Shadowed(c, S.Union(left, right, disc));
        c.Fill(left, P.Solid(ribbonA));
        c.Fill(right, P.Solid(ribbonB));
        c.Fill(disc, P.Linear(30, 44, 98, 118, (0, metal.Shade(0.35f)), (0.5f, metal), (1, metal.Shade(-0.35f))));
        c.Fill(S.Ring(64, 80, 30, 3), metal.Shade(-0.25f));
        // The emblem text alone decides between gem, crown and stars. The star count is read only
        // in the last branch, where zero leaves the disc plain.
        if (emblem == "gem")
        {
            c.Fill(S.Polygon(V(44, 74), V(52, 64), V(76, 64), V(84, 74), V(64, 98)), P.Vertical(64, 98, Col.Hex("e0f2fe"), Col.Hex("38bdf8")));
            c.Fill(S.Polygon(V(44, 74), V(84, 74), V(64, 98)), Col.Hex("0ea5e9", 0.6f));
        }
        else if (emblem == "crown")
            c.Fill(S.Polygon(V(44, 92), V(44, 68), V(54, 80), V(64, 62), V(74, 80), V(84, 68), V(84, 92)), P.Vertical(62, 92, Col.Hex("fef3c7"), Col.Hex("f59e0b")));
        else
        {
            float spread = 20;
            for (int i = 0; i < stars; i++)
            {
                // Centres the row on x = 64 whatever the count: three stars land at 44, 64 and 84.
                // A lone star is drawn larger, at 18 instead of 11.
                float x = 64 + (i - (stars - 1) / 2f) * spread, size = stars == 1 ? 18 : 11;
                c.Fill(S.RoundStar(x, 81, size, size * 0.5f, 5, 1.5f), metal.Shade(0.6f));
                c.Fill(S.Outline(S.RoundStar(x, 81, size, size * 0.5f, 5, 1.5f), 1.5f), metal.Shade(-0.3f).WithA(0.5f));
            }
        }
        // The sheen goes on last so that it lies over the emblem as well as the metal.
        c.FillInside(disc, S.Rotate(S.Ellipse(50, 64, 14, 8), 50, 64, -0.6f), P.Solid(Col.White.WithA(0.4f)), 3);
    }
}
