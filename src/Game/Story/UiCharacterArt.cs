/*
 * Paints a character's layered parts from signed-distance shapes and hands them out as sprites.
 * Get picks the painted or the blank cache, and the first request runs Draw, which lists one job
 * per part and has Paint carry them out in parallel. Body, Head, Eyelids and Item lay down shapes
 * from back to front, since each covers what came before it. All of them use the coordinates of
 * the whole design box; a Sketch subtracts its region's corner and drops what falls outside. For
 * each pixel near a Shape, the Sketch turns the distance into edge coverage and blends the colour
 * in.
 */
using System.Numerics;
using Engine.Graphics;

namespace Tiko.Story;

/// <summary>
/// The pictures of the three story characters, drawn in code: flat shapes with a dark outline, a soft light
/// from above and round, friendly proportions. Every figure lives in one design box of 240 × 300 units (y down);
/// each part is drawn into its own region of that box, so the parts overlay exactly when laid out by region.
/// Built once per character and shared by every copy of a figure.
/// </summary>
public static class UiCharacterArt
{
    public enum Character { Nanu = 1, Tiko = 2, Joker = 3 }

    public const float Width = 240, Height = 300;

    /// <summary>Pixels per design unit: figures stay crisp up to about twice their layout size.</summary>
    const float Resolution = 2f;

    /// <summary>One picture and the region of the design box it covers.</summary>
    public sealed record Part(string Name, RectF Region, Sprite Sprite);

    /// <summary>
    /// Array order is a contract with the UiCharacter constants: bodies are normal, hand up; faces
    /// are happy, normal, sad.
    /// </summary>
    public sealed record Figure(Character Character, Part[] Bodies, Part[] Faces, Part Eyelids, Part[] Items);

    // One drawing per character, several characters at once; a second caller waits for the one being drawn.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Character, Lazy<Figure>> Cache = new();
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Character, Lazy<Figure>> Blanks = new();

    /// <summary>
    /// Set while nothing is drawn (a round replayed in-process): figures come out blank, with their parts and
    /// regions as usual, instead of being painted. Blank figures are kept apart from the painted ones.
    /// </summary>
    [ThreadStatic] internal static bool Blank;

    /// <summary>
    /// Racing callers may each create a Lazy, but only the stored one is asked for its Value, so
    /// the drawing runs once. A Lazy in this mode also keeps an exception: if a drawing fails,
    /// later calls for that character throw it again.
    /// </summary>
    public static Figure Get(Character character)
    {
        // Read here: the parts are painted on other threads, which do not see this one's flag.
        bool blank = Blank;
        var cache = blank ? Blanks : Cache;
        return cache.GetOrAdd(character, c => new Lazy<Figure>(() => Draw(c, blank), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    // ---- the shared skeleton ----------------------------------------------------------------

    public static readonly RectF BodyRegion = new(0, 40, Width, Height - 40);
    /// <summary>
    /// A region must hold its shapes with their outlines, as the sketch cuts off the rest. The chin
    /// ends at 162 + 3.2 = 165.2, above the lower edge at 178.
    /// </summary>
    public static readonly RectF HeadRegion = new(0, 0, Width, 178);
    /// <summary>
    /// Spans x 68 to 172 and y 74 to 136; the lids need x 79.5 to 160.5 and y 83.5 to 124.5.
    /// </summary>
    public static readonly RectF EyeRegion = new(68, 74, 104, 62);
    /// <summary>Where the head turns on the neck, in design units.</summary>
    public static readonly Vector2 Neck = new(120, 160);

    static readonly Vector2 HeadCentre = new(120, 100);
    /// <summary>
    /// With the centre at y 100 the face runs from y 38 to 162; hair, cap and hat band are sized
    /// from this radius.
    /// </summary>
    const float HeadRadius = 62;
    /// <summary>
    /// Mirrored about the middle line x = 120, 23 units to each side; the code below tells the eyes
    /// apart by comparing X with 120.
    /// </summary>
    static readonly Vector2 LeftEye = new(97, 104), RightEye = new(143, 104);
    /// <summary>
    /// In design units, so at a resolution of 2 the line is 6.4 pixels wide.
    /// </summary>
    const float Outline = 3.2f;

    static readonly Color Ink = Color.FromHex("#2a2140");
    static readonly Color Blush = Color.FromHex("#ff8fa3").WithAlpha(0.55f);
    static readonly Color MouthColor = Color.FromHex("#7a2140");
    static readonly Color Tongue = Color.FromHex("#ff7a93");
    static readonly Color Tear = Color.FromHex("#7cc8ff");
    static readonly Color Gold = Color.FromHex("#ffd166");
    static readonly Color Orange = Color.FromHex("#ffb627");
    static readonly Color Violet = Color.FromHex("#6c5cff");
    static readonly Color VioletDeep = Color.FromHex("#4a3bd6");
    static readonly Color Mint = Color.FromHex("#34d399");
    static readonly Color Rose = Color.FromHex("#ff5d73");
    static readonly Color Sky = Color.FromHex("#38bdf8");
    static readonly Color Plum = Color.FromHex("#5b2a6e");

    /// <summary>
    /// Centres of the held items. Draw makes one part per entry, and the arrays in Item have four
    /// entries each, so a fifth spot needs a fifth entry there.
    /// </summary>
    static readonly Vector2[] ItemSpots = { new(34, 84), new(78, 30), new(162, 30), new(206, 84) };
    const float ItemSize = 44;

    /// <summary>
    /// TopDeep colours the sleeves and Nanu's buttons; for the Joker, Top and TopDeep are the two
    /// colours of the suit, shared out over legs, sleeves and diamonds.
    /// </summary>
    sealed record Look(Color Skin, Color Top, Color TopDeep, Color Legs, Color Shoes);

    enum Mood { Happy, Normal, Sad }

    /// <summary>
    /// The order of the jobs is fixed, because the finished parts are cut into bodies, faces,
    /// eyelids and items by position.
    /// </summary>
    static Figure Draw(Character c, bool blank)
    {
        var look = c switch
        {
            Character.Tiko => new Look(Color.FromHex("#ffd7b0"), Orange, Color.FromHex("#e08a00"), Color.FromHex("#3b3a78"), Color.White),
            Character.Nanu => new Look(Color.FromHex("#f7c9a0"), Rose, Color.FromHex("#d63a52"), Color.FromHex("#f7c9a0"), Color.FromHex("#8a2a52")),
            _ => new Look(Color.FromHex("#fde6cf"), Violet, Mint, VioletDeep, Orange),
        };
        string n = c.ToString();
        var jobs = new List<(string Name, RectF Region, Action<Sketch> Draw)>
        {
            ($"{n}.Body.Normal", BodyRegion, s => Body(s, c, look, handUp: false)),
            ($"{n}.Body.Handup", BodyRegion, s => Body(s, c, look, handUp: true)),
            ($"{n}.Face.Happy", HeadRegion, s => Head(s, c, look, Mood.Happy)),
            ($"{n}.Face.Normal", HeadRegion, s => Head(s, c, look, Mood.Normal)),
            ($"{n}.Face.Sad", HeadRegion, s => Head(s, c, look, Mood.Sad)),
            ($"{n}.Eyelids", EyeRegion, s => Eyelids(s, look)),
        };
        for (int i = 0; i < ItemSpots.Length; i++)
        {
            var spot = ItemSpots[i];
            // The lambda runs after the loop has ended. Capturing i itself would give each item
            // the final value 4, past the end of the arrays in Item.
            int k = i;
            jobs.Add(($"{n}.Item{i + 1}", new RectF(spot.X - ItemSize / 2, spot.Y - ItemSize / 2, ItemSize, ItemSize), s => Item(s, c, k, spot)));
        }
        // Each picture has a sketch of its own, so they are painted side by side: the start-up waits for them.
        var parts = new Part[jobs.Count];
        // Each job writes only its own slot, so no lock is needed and the order holds whichever
        // finishes first. Parallel.For returns once all are done.
        Parallel.For(0, jobs.Count, i => parts[i] = Paint(jobs[i].Name, jobs[i].Region, jobs[i].Draw, blank));
        // Slots 0 and 1 are bodies, 2 to 4 faces, 5 the eyelids, and 6 onwards the four items. A
        // new job added in between shifts these ranges.
        return new Figure(c, parts[0..2], parts[2..5], parts[5], parts[6..]);
    }

    static Part Paint(string name, RectF region, Action<Sketch> draw, bool blank)
    {
        // One transparent pixel stands in for the picture; the drawing action is not called, while
        // name and region stay the same for the layout.
        if (blank) return new Part(name, region, new Sprite(new Texture(1, 1, new byte[4], name)) { Name = name });
        var sketch = new Sketch(region, Resolution);
        draw(sketch);
        return new Part(name, region, new Sprite(sketch.ToTexture(name)) { Name = name });
    }

    /// <summary>Flat colour with a soft light from above: lighter at the top of the shape, a touch darker below.</summary>
    static Color Shade(Color c, float y, float top, float bottom)
    {
        // The Max keeps a shape of no height from dividing by zero; heights outside the range take
        // the end colours.
        float t = Math.Clamp((y - top) / MathF.Max(1, bottom - top), 0, 1);
        var light = Color.Lerp(c, Color.White, 0.22f);
        var dark = Color.Lerp(c, Color.Black, 0.12f);
        // Two blends meet at the plain colour in the middle. For a torso from 152 to 264, y 152 is
        // 22% towards white, y 208 is the plain colour and y 264 is 12% towards black.
        return t < 0.5f ? Color.Lerp(light, c, t * 2) : Color.Lerp(c, dark, (t - 0.5f) * 2);
    }

    // ---- bodies -----------------------------------------------------------------------------

    static void Body(Sketch s, Character c, Look look, bool handUp)
    {
        // Legs and shoes first: the torso overlaps their tops.
        for (int side = -1; side <= 1; side += 2)
        {
            // Side is -1 or 1, which puts the legs at x 101 and 139 and turns the feet outwards.
            float x = 120 + side * 19;
            // The Joker's legs take the suit colours crosswise to the sleeves: TopDeep is the left
            // leg but also the left sleeve, and Top is used for both on the right.
            var leg = c == Character.Joker ? (side < 0 ? look.TopDeep : look.Top) : look.Legs;
            s.Outlined(Shape.Capsule(new(x, 240), new(x + side * 2, 276), 12), leg, Outline);
            s.Outlined(Shape.Ellipse(new(x + side * 6, 283), 21, 11), look.Shoes, Outline);
            s.Fill(Shape.Ellipse(new(x + side * 6 - 5, 279), 8, 3), Color.White.WithAlpha(0.45f));
        }

        // Nanu's torso is a trapezoid that widens downwards; growing it by 8 also rounds its
        // corners.
        var torso = c == Character.Nanu
            ? Shape.Polygon(new(92, 164), new(148, 164), new(178, 254), new(62, 254)).Grow(8)
            : Shape.RoundRect(new(120, 208), new(56, 56), 34);
        Func<Vector2, Color> cloth = c == Character.Joker ? p => JokerSuit(p, look) : p => Shade(look.Top, p.Y, 152, 264);
        s.Outlined(torso, cloth, Outline);
        // Cut to the torso, so the highlight cannot spill over the edge.
        s.Fill(Shape.Intersect(torso, Shape.Ellipse(new(98, 182), 24, 14)), Color.White.WithAlpha(0.2f));

        switch (c)
        {
            case Character.Tiko:
                // A ball on the shirt: the hero of a ball game.
                s.Outlined(Shape.Circle(new(120, 214), 17), Color.White, Outline * 0.8f);
                s.Fill(Shape.Circle(new(114, 208), 5), Color.FromHex("#e6e3f7"));
                break;
            case Character.Nanu:
                // The two halves are joined before outlining, so the line runs round the pair and
                // not between them.
                s.Outlined(Shape.Union(Shape.Ellipse(new(107, 166), 17, 9), Shape.Ellipse(new(133, 166), 17, 9)), Color.White, Outline * 0.8f);
                for (int i = 0; i < 3; i++) s.Fill(Shape.Circle(new(120, 192 + i * 20), 4.5f), look.TopDeep);
                break;
            case Character.Joker:
                // A jagged collar with little bells.
                var collar = new List<Vector2>();
                // Nine points zigzag between y 178 and 162 from x 70 to 170; the two points added
                // after the loop close the collar along the top.
                for (int i = 0; i <= 8; i++) collar.Add(new(70 + i * 12.5f, i % 2 == 0 ? 178 : 162));
                collar.Add(new(170, 152));
                collar.Add(new(70, 152));
                s.Outlined(Shape.Polygon(collar.ToArray()), Gold, Outline * 0.8f);
                // The bells hang at x 70, 95, 120, 145 and 170, the same x as the collar's lower
                // tips.
                for (int i = 0; i < 5; i++) s.Outlined(Shape.Circle(new(70 + i * 25, 182), 5), Orange, 2);
                break;
        }

        var sleeve = look.TopDeep;
        var otherSleeve = c == Character.Joker ? look.Top : sleeve;
        // The arm on the viewer's left always hangs; the other hangs or waves.
        Arm(s, new(72, 184), new(58, 236), sleeve, look.Skin, wave: false);
        if (handUp) Arm(s, new(168, 182), new(204, 126), otherSleeve, look.Skin, wave: true);
        else Arm(s, new(168, 184), new(182, 236), otherSleeve, look.Skin, wave: false);
    }

    /// <summary>
    /// Draws from shoulder to hand: skin, then sleeve, then palm, so each covers the end of the one
    /// before. Shoulder and hand must be different points, since the direction between them is
    /// normalised.
    /// </summary>
    static void Arm(Sketch s, Vector2 shoulder, Vector2 hand, Color sleeve, Color skin, bool wave)
    {
        var elbow = Vector2.Lerp(shoulder, hand, 0.55f);
        s.Outlined(Shape.Capsule(shoulder, hand, 10), skin, Outline);
        // Wider than the arm (13 against 10), so the skin under the sleeve is hidden for the first
        // 55% of the length.
        s.Outlined(Shape.Capsule(shoulder, elbow, 13), sleeve, Outline);
        var palm = hand + Vector2.Normalize(hand - shoulder) * 4;
        if (wave)
        {
            // A thumb and three finger lines make an open, waving hand.
            s.Outlined(Shape.Capsule(palm + new Vector2(-10, 6), palm + new Vector2(-19, -2), 5), skin, Outline * 0.8f);
            // Drawn after the thumb, so it covers the thumb's root.
            s.Outlined(Shape.Circle(palm, 15), skin, Outline);
            for (int i = -1; i <= 1; i++)
                s.Fill(Shape.Capsule(palm + new Vector2(i * 5.5f, -13), palm + new Vector2(i * 5.5f, -6), 1.3f), Ink.WithAlpha(0.55f));
        }
        else s.Outlined(Shape.Circle(palm, 13), skin, Outline);
    }

    static Color JokerSuit(Vector2 p, Look look)
    {
        // Diamonds of the two suit colours: the harlequin pattern.
        float u = (p.X - 120) / 24, v = (p.Y - 152) / 24;
        // The sums and differences of u and v number the diagonal stripes, and the parity of both
        // together picks the colour; each diamond is 24 units across. At (120, 164), u is 0 and v
        // is 0.5, so the cell is 0 + -1 = -1. That is odd, as -1 & 1 is 1, and gives TopDeep.
        int cell = (int)MathF.Floor(u + v) + (int)MathF.Floor(u - v);
        return Shade((cell & 1) == 0 ? look.Top : look.TopDeep, p.Y, 152, 264);
    }

    // ---- heads ------------------------------------------------------------------------------

    static float SkinTop => HeadCentre.Y - HeadRadius;
    /// <summary>
    /// Face and lids shade between the same two heights, so a closed lid matches the skin around
    /// it.
    /// </summary>
    static float SkinBottom => HeadCentre.Y + HeadRadius;

    /// <summary>
    /// The order of the steps is the depth: back hair or hat points, ears, face, headwear, then
    /// features. Moving a step changes what hides what.
    /// </summary>
    static void Head(Sketch s, Character c, Look look, Mood mood)
    {
        var hc = HeadCentre;

        // Behind the head: Nanu's hair and buns, the Joker's hat points.
        if (c == Character.Nanu)
        {
            s.Outlined(Shape.Circle(new(62, 50), 25), Plum, Outline);
            s.Outlined(Shape.Circle(new(178, 50), 25), Plum, Outline);
            s.Outlined(Shape.Union(Shape.Circle(hc + new Vector2(0, -4), HeadRadius + 8), Shape.RoundRect(new(120, 130), new(70, 20), 18)), p => Shade(Plum, p.Y, 30, 150), Outline);
        }
        if (c == Character.Joker)
        {
            // The side points mirror each other about x = 120: each pair of x values, such as 72
            // and 168, adds up to 240.
            s.Outlined(Shape.Polygon(new(72, 76), new(20, 30), new(44, 18), new(112, 48)).Grow(2), p => Shade(Violet, p.Y, 18, 76), Outline);
            s.Outlined(Shape.Polygon(new(168, 76), new(220, 30), new(196, 18), new(128, 48)).Grow(2), p => Shade(Mint, p.Y, 18, 76), Outline);
            s.Outlined(Shape.Polygon(new(94, 52), new(120, 12), new(146, 52)).Grow(2), p => Shade(Rose, p.Y, 12, 52), Outline);
            foreach (var bell in new Vector2[] { new(22, 27), new(218, 27), new(120, 12) })
            {
                s.Outlined(Shape.Circle(bell, 10), Gold, Outline);
                s.Fill(Shape.Circle(bell + new Vector2(-3, -3), 3), Color.White.WithAlpha(0.75f));
            }
        }

        // Ears, then the face itself.
        s.Outlined(Shape.Circle(hc + new Vector2(-HeadRadius + 2, 8), 14), look.Skin, Outline);
        // The ears come before the face, which covers their inner halves.
        s.Outlined(Shape.Circle(hc + new Vector2(HeadRadius - 2, 8), 14), look.Skin, Outline);
        s.Outlined(Shape.Circle(hc, HeadRadius), p => Shade(look.Skin, p.Y, SkinTop, SkinBottom), Outline);

        // In front: Tiko's cap, Nanu's fringe, the Joker's hat band.
        switch (c)
        {
            case Character.Tiko:
            {
                // Tufts of hair poke out under the cap; the visor sticks out to one side.
                var hair = Shape.Union(Shape.Union(
                        Shape.Polygon(new(70, 70), new(88, 70), new(78, 90)),
                        Shape.Polygon(new(84, 70), new(104, 70), new(93, 93))),
                    Shape.Polygon(new(100, 70), new(118, 70), new(109, 88)));
                // Kept within one unit of the face's edge, so the tufts do not stick out at the
                // sides.
                s.Outlined(Shape.Intersect(hair, Shape.Circle(hc, HeadRadius + 1)), Color.FromHex("#7a4a2a"), Outline * 0.7f);
                s.Outlined(Shape.Ellipse(new(170, 76), 42, 9), VioletDeep, Outline);
                // A circle slightly larger than the head, cut flat at y 74, makes the dome. It is
                // painted after the visor and covers the visor's inner end.
                var cap = Shape.Intersect(Shape.Circle(hc + new Vector2(0, 2), HeadRadius + 5), Shape.Above(74));
                s.Outlined(cap, p => Shade(Violet, p.Y, 36, 76), Outline);
                s.Outlined(Shape.Circle(new(120, 39), 6), Orange, Outline * 0.8f);
                s.Fill(Shape.Intersect(cap, Shape.Ellipse(new(100, 54), 20, 8)), Color.White.WithAlpha(0.25f));
                break;
            }
            case Character.Nanu:
            {
                // Two circles cut out of the hair above y 86 leave a scalloped hairline.
                var fringe = Shape.Intersect(Shape.Circle(hc, HeadRadius + 1),
                    Shape.Subtract(Shape.Above(86), Shape.Union(Shape.Circle(new(92, 100), 22), Shape.Circle(new(140, 102), 24))));
                s.Outlined(fringe, p => Shade(Plum, p.Y, 36, 86), Outline);
                s.Fill(Shape.Intersect(fringe, Shape.Ellipse(new(104, 56), 22, 7)), Color.White.WithAlpha(0.18f));
                for (int i = 0; i < 5; i++)
                {
                    // Five petals 72 degrees apart; the quarter turn back puts the first one
                    // straight up, as y grows downwards.
                    float a = i * MathF.Tau / 5 - MathF.PI / 2;
                    s.Outlined(Shape.Circle(new Vector2(184, 40) + 8 * new Vector2(MathF.Cos(a), MathF.Sin(a)), 6), Gold, 2);
                }
                s.Fill(Shape.Circle(new(184, 40), 5), Rose);
                break;
            }
            default:
                // Above(70) and Below(54) together leave the strip from y 54 to 70, and the dots
                // sit on its middle line, y 62.
                s.Outlined(Shape.Intersect(Shape.Circle(hc, HeadRadius + 4), Shape.Intersect(Shape.Above(70), Shape.Below(54))), Gold, Outline);
                for (int i = 0; i < 5; i++) s.Fill(Shape.Circle(new(80 + i * 20, 62), 3), Orange);
                break;
        }

        // Cheeks, eyes, brows and mouth make the mood.
        s.Fill(Shape.Ellipse(hc + new Vector2(-38, 28), 12, 8), Blush);
        s.Fill(Shape.Ellipse(hc + new Vector2(38, 28), 12, 8), Blush);

        // Offset of the pupils, y down: happy looks slightly up, sad looks down. At 4 + 8.5 = 12.5
        // units the sad pupil still stays inside the white, which reaches 16.5.
        var gaze = mood switch { Mood.Happy => new Vector2(1, -1), Mood.Sad => new Vector2(0, 4), _ => new Vector2(1, 1) };
        foreach (var eye in new[] { LeftEye, RightEye })
        {
            s.Outlined(Shape.Ellipse(eye, 13.5f, 16.5f), Color.White, Outline);
            s.Fill(Shape.Circle(eye + gaze, 8.5f), Ink);
            s.Fill(Shape.Circle(eye + gaze + new Vector2(-3, -3.5f), 3), Color.White);
            if (c == Character.Nanu)
            {
                // Lashes at the outer corners.
                float side = eye.X < 120 ? -1 : 1;
                s.Fill(Shape.Capsule(eye + new Vector2(side * 11, -11), eye + new Vector2(side * 18, -17), 2), Ink);
                s.Fill(Shape.Capsule(eye + new Vector2(side * 13, -5), eye + new Vector2(side * 21, -8), 2), Ink);
            }
        }

        // Brows sit just above the eyelids, so a blink never hides them.
        foreach (var eye in new[] { LeftEye, RightEye })
        {
            float side = eye.X < 120 ? -1 : 1;
            // Inner means towards the nose: for the left eye side is -1, so inner is x 107 and
            // outer x 87.
            var inner = eye + new Vector2(-side * 10, -26);
            var outer = eye + new Vector2(side * 10, -26);
            switch (mood)
            {
                // Angles run clockwise from the right, so 205 to 335 degrees passes through 270,
                // the top, and gives a raised arch.
                case Mood.Happy: s.Fill(Shape.Arc(eye + new Vector2(0, -16), 12, 205, 335, 2.6f), Ink); break;
                // Raises the inner end by 5 and drops the outer by 2, the slant of a worried look.
                case Mood.Sad: s.Fill(Shape.Capsule(inner + new Vector2(0, -5), outer + new Vector2(0, 2), 2.6f), Ink); break;
                default: s.Fill(Shape.Capsule(inner + new Vector2(0, 1), outer, 2.6f), Ink); break;
            }
        }

        // The Joker's mouth sits 10 lower to clear the nose, whose outline ends at y 122 + 10 +
        // 3.2 = 135.2; the open mouth begins at 136.
        float mouthY = c == Character.Joker ? 140 : 130;
        if (c == Character.Joker)
        {
            s.Outlined(Shape.Circle(new(120, 122), 10), Rose, Outline);
            s.Fill(Shape.Circle(new(116, 118), 3.5f), Color.White.WithAlpha(0.8f));
        }
        switch (mood)
        {
            case Mood.Happy:
            {
                // The lower half of a circle makes an open smile; tongue and teeth are cut to this
                // same shape, so they stay inside it.
                var mouth = Shape.Intersect(Shape.Circle(new(120, mouthY - 4), 23), Shape.Below(mouthY - 4));
                s.Outlined(mouth, MouthColor, Outline);
                s.Fill(Shape.Intersect(mouth, Shape.Circle(new(120, mouthY + 24), 14)), Tongue);
                s.Fill(Shape.Intersect(mouth, Shape.Above(mouthY + 1)), Color.White);
                break;
            }
            case Mood.Sad:
                // The upper part of a circle, so the corners turn down; the normal mouth uses 30
                // to 150 degrees, the lower part, and curves up.
                s.Fill(Shape.Arc(new(120, mouthY + 18), 15, 215, 325, 3.2f), Ink);
                // A tear under the left eye.
                s.Outlined(Shape.Union(Shape.Circle(LeftEye + new Vector2(-8, 30), 6), Shape.Polygon(LeftEye + new Vector2(-13.5f, 28), LeftEye + new Vector2(-8, 17), LeftEye + new Vector2(-2.5f, 28))), Tear, 2);
                s.Fill(Shape.Circle(LeftEye + new Vector2(-10, 29), 2), Color.White.WithAlpha(0.8f));
                break;
            default:
                s.Fill(Shape.Arc(new(120, mouthY - 10), 16, 30, 150, 3.2f), Ink);
                break;
        }
    }

    /// <summary>Closed lids over both eyes, in the skin's shade at that height, with a line of lashes.</summary>
    static void Eyelids(Sketch s, Look look)
    {
        foreach (var eye in new[] { LeftEye, RightEye })
        {
            // Must hide the open eye with its outline: 13.5 + 3.2 = 16.7 across and 16.5 + 3.2 =
            // 19.7 down, so 0.8 is left on each axis.
            s.Fill(Shape.Ellipse(eye, 17.5f, 20.5f), p => Shade(look.Skin, p.Y, SkinTop, SkinBottom));
            s.Fill(Shape.Arc(eye + new Vector2(0, -6), 12, 25, 155, 2.8f), Ink);
        }
    }

    // ---- held items ------------------------------------------------------------------------

    static void Item(Sketch s, Character c, int index, Vector2 at)
    {
        // The position is in the design box, in the middle of the item's own region. The Joker has
        // four balls told apart by colour; the others have four different things.
        var kind = c switch
        {
            Character.Joker => ItemKind.Ball,
            Character.Tiko => new[] { ItemKind.Ball, ItemKind.Star, ItemKind.Gem, ItemKind.Heart }[index],
            _ => new[] { ItemKind.Flower, ItemKind.Heart, ItemKind.Star, ItemKind.Gem }[index],
        };
        var ballColor = c == Character.Joker ? new[] { Rose, Gold, Mint, Sky }[index] : Color.White;
        switch (kind)
        {
            case ItemKind.Ball:
                s.Outlined(Shape.Circle(at, 15), p => Shade(ballColor, p.Y, at.Y - 15, at.Y + 15), Outline);
                s.Fill(Shape.Circle(at + new Vector2(-5, -5), 4.5f), Color.White.WithAlpha(0.7f));
                break;
            case ItemKind.Star:
            {
                var points = new Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    // Ten points 36 degrees apart, starting at the top; even ones lie 18 from the
                    // centre and odd ones 8, which makes five tips.
                    float a = -MathF.PI / 2 + i * MathF.PI / 5;
                    points[i] = at + (i % 2 == 0 ? 18f : 8f) * new Vector2(MathF.Cos(a), MathF.Sin(a));
                }
                s.Outlined(Shape.Polygon(points).Grow(1), p => Shade(Gold, p.Y, at.Y - 18, at.Y + 16), Outline);
                break;
            }
            case ItemKind.Gem:
            {
                var gem = Shape.Polygon(at + new Vector2(0, -16), at + new Vector2(15, -4), at + new Vector2(0, 17), at + new Vector2(-15, -4));
                s.Outlined(gem, p => Shade(Sky, p.Y, at.Y - 16, at.Y + 17), Outline);
                s.Fill(Shape.Intersect(gem, Shape.Polygon(at + new Vector2(0, -16), at + new Vector2(15, -4), at + new Vector2(0, -4))), Color.White.WithAlpha(0.45f));
                break;
            }
            case ItemKind.Heart:
            {
                // Two circles form the lobes and a triangle the point; joined first, they get one
                // outline.
                var heart = Shape.Union(Shape.Union(Shape.Circle(at + new Vector2(-7, -4), 9), Shape.Circle(at + new Vector2(7, -4), 9)),
                    Shape.Polygon(at + new Vector2(-15.2f, 0), at + new Vector2(15.2f, 0), at + new Vector2(0, 15)).Grow(1.5f));
                s.Outlined(heart, p => Shade(Rose, p.Y, at.Y - 13, at.Y + 16), Outline);
                s.Fill(Shape.Circle(at + new Vector2(-8, -6), 3.5f), Color.White.WithAlpha(0.7f));
                break;
            }
            default:
                for (int i = 0; i < 5; i++)
                {
                    float a = -MathF.PI / 2 + i * MathF.Tau / 5;
                    // The petals overlap each other in turn, and the centre painted last covers
                    // where they meet.
                    s.Outlined(Shape.Circle(at + 10 * new Vector2(MathF.Cos(a), MathF.Sin(a)), 7.5f), Color.FromHex("#ffa8c5"), 2.4f);
                }
                s.Outlined(Shape.Circle(at, 6.5f), Gold, 2.4f);
                break;
        }
    }

    enum ItemKind { Ball, Star, Gem, Heart, Flower }

    static RectF Expand(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    // ---- drawing ----------------------------------------------------------------------------

    /// <summary>
    /// A shape as a signed distance in design units (negative inside) with the box it can touch; coverage at the
    /// edge comes from the distance, so every shape is anti-aliased the same way.
    /// </summary>
    readonly record struct Shape(Func<Vector2, float> Distance, RectF Bounds)
    {
        /// <summary>
        /// Half-planes have no end, so they get a huge finite box; intersecting brings it down to
        /// the other shape's box, and Fill clips to the picture anyway.
        /// </summary>
        static readonly RectF Everywhere = new(-1e5f, -1e5f, 2e5f, 2e5f);

        /// <summary>
        /// Lowering the distance moves the edge outwards: a point 2 outside becomes 1.2 inside when
        /// grown by 3.2. The box grows along, or the new rim would be skipped.
        /// </summary>
        public Shape Grow(float by) => new(Shape.Inflate(Distance, by), Expand(Bounds, by));

        static Func<Vector2, float> Inflate(Func<Vector2, float> d, float by) => p => d(p) - by;

        public static Shape Circle(Vector2 c, float r) => new(p => Vector2.Distance(p, c) - r, Box(c, r, r));

        public static Shape Ellipse(Vector2 c, float rx, float ry) => new(p =>
        {
            var v = p - c;
            // k is 1 on the edge, below 1 inside and above 1 outside, but it is a ratio and not a
            // length.
            float k = MathF.Sqrt(v.X * v.X / (rx * rx) + v.Y * v.Y / (ry * ry));
            // At the centre the slope below would be 0 / 0, so the depth is given directly.
            if (k < 1e-4f) return -MathF.Min(rx, ry);
            float g = MathF.Sqrt(v.X * v.X / (rx * rx * rx * rx) + v.Y * v.Y / (ry * ry * ry * ry)) / k;
            // Dividing by the slope of k turns the ratio into a near distance, good close to the
            // edge, where coverage needs it. With radii 8 and 3, a point 10 to the right has k
            // 1.25 and slope 0.125, so 2.
            return (k - 1) / g;
        }, Box(c, rx, ry));

        public static Shape RoundRect(Vector2 c, Vector2 half, float r) => new(p =>
        {
            var q = Vector2.Abs(p - c) - half + new Vector2(r);
            // The first term measures outside the inner box, the second inside it. With half sides
            // 56 and radius 34, a point 60 to the right gives q (38, -22), so 38 + 0 - 34 = 4
            // outside.
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
        }, Box(c, half.X, half.Y));

        public static Shape Capsule(Vector2 a, Vector2 b, float r) => new(p =>
        {
            var pa = p - a;
            var ba = b - a;
            // Position of the nearest point along the segment, held between its ends, which makes
            // the ends round. The two ends must differ, or this divides 0 by 0.
            float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
            return (pa - ba * h).Length() - r;
        }, Union(Box(a, r, r), Box(b, r, r)));

        /// <summary>A simple polygon, convex or not.</summary>
        public static Shape Polygon(params Vector2[] v) => new(p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float sign = 1;
            // j trails i by one and starts at the last point, so the closing edge is included.
            // Neighbouring points must differ, as each edge's length is a divisor.
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                // Each edge crossed by a sideways ray from p flips the sign, so an odd number
                // means inside. The points may therefore run either way round.
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
            }
            // Squared lengths are compared in the loop, so one root at the end is enough.
            return sign * MathF.Sqrt(d);
        }, Hull(v));

        /// <summary>A stroke of a circle between two angles (degrees, clockwise from the right, y down) with round ends.</summary>
        public static Shape Arc(Vector2 c, float radius, float fromDegrees, float toDegrees, float halfWidth)
        {
            float a0 = fromDegrees * MathF.PI / 180, a1 = toDegrees * MathF.PI / 180;
            var e0 = c + radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var e1 = c + radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            return new(p =>
            {
                var v = p - c;
                // Atan2 gives -180 to 180 degrees; the loops shift it into the full turn that
                // starts at a0. For a brow from 205 to 335, a point straight above has -90,
                // becomes 270 and lies within the stroke.
                float a = MathF.Atan2(v.Y, v.X);
                while (a < a0) a += MathF.Tau;
                while (a >= a0 + MathF.Tau) a -= MathF.Tau;
                if (a <= a1) return MathF.Abs(v.Length() - radius) - halfWidth;
                // Past either end the nearest end point counts, which gives the round caps.
                return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - halfWidth;
            }, Box(c, radius + halfWidth, radius + halfWidth));
        }

        /// <summary>Everything above a line (smaller y).</summary>
        public static Shape Above(float y) => new(p => p.Y - y, Everywhere);

        /// <summary>Everything below a line (larger y).</summary>
        public static Shape Below(float y) => new(p => y - p.Y, Everywhere);

        /// <summary>
        /// A point belongs to the union when it is in either shape, so the smaller distance
        /// decides.
        /// </summary>
        public static Shape Union(Shape a, Shape b) => new(p => MathF.Min(a.Distance(p), b.Distance(p)), Union(a.Bounds, b.Bounds));

        /// <summary>
        /// The larger distance decides, as a point must be inside both. Growing such a shape keeps
        /// its cut corners sharp, where a grown polygon gets round ones.
        /// </summary>
        public static Shape Intersect(Shape a, Shape b) => new(p => MathF.Max(a.Distance(p), b.Distance(p)), Intersect(a.Bounds, b.Bounds));

        /// <summary>
        /// Turning b's sign swaps its inside and outside. Cutting away cannot enlarge a, so a's box
        /// still holds.
        /// </summary>
        public static Shape Subtract(Shape a, Shape b) => new(p => MathF.Max(a.Distance(p), -b.Distance(p)), a.Bounds);

        static RectF Box(Vector2 c, float rx, float ry) => new(c.X - rx, c.Y - ry, 2 * rx, 2 * ry);

        static RectF Hull(Vector2[] v)
        {
            float x0 = v.Min(p => p.X), y0 = v.Min(p => p.Y), x1 = v.Max(p => p.X), y1 = v.Max(p => p.Y);
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }

        static RectF Union(RectF a, RectF b)
        {
            float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
            return new RectF(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
        }

        static RectF Intersect(RectF a, RectF b)
        {
            float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
            // Boxes that do not overlap give a size of zero rather than a negative one.
            return new RectF(x0, y0, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x0), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y0));
        }
    }

    /// <summary>A picture being drawn: premultiplied colour, shapes painted over one another.</summary>
    sealed class Sketch
    {
        readonly RectF region;
        readonly float resolution;
        readonly int width, height;
        /// <summary>
        /// Four floats per pixel, row by row, with colour already multiplied by alpha; a new array
        /// is all zero, so the picture starts transparent.
        /// </summary>
        readonly float[] rgba;

        public Sketch(RectF region, float resolution)
        {
            this.region = region;
            this.resolution = resolution;
            // Rounded up so that a part of a pixel at the edge is kept; the eye region of 104 × 62
            // units becomes 208 × 124 pixels.
            width = (int)MathF.Ceiling(region.Width * resolution);
            height = (int)MathF.Ceiling(region.Height * resolution);
            rgba = new float[width * height * 4];
        }

        public void Fill(Shape shape, Color color) => Fill(shape, _ => color);

        public void Fill(Shape shape, Func<Vector2, Color> paint)
        {
            // The soft edge reaches half a pixel outside the shape, so the box gets one unit to
            // spare before it is clipped to the picture.
            var b = Expand(shape.Bounds, 1);
            int x0 = Math.Max(0, (int)MathF.Floor((b.X - region.X) * resolution));
            int y0 = Math.Max(0, (int)MathF.Floor((b.Y - region.Y) * resolution));
            int x1 = Math.Min(width, (int)MathF.Ceiling((b.XMax - region.X) * resolution));
            int y1 = Math.Min(height, (int)MathF.Ceiling((b.YMax - region.Y) * resolution));
            for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // Samples the middle of the pixel: column 0 of the eye region is at x 68 + 0.5 / 2
                // = 68.25.
                var p = new Vector2(region.X + (x + 0.5f) / resolution, region.Y + (y + 0.5f) / resolution);
                // The distance in pixels becomes a ramp one pixel wide. At a resolution of 2, a
                // point on the edge gives 0.5, one 0.25 units inside gives 1 and one 0.25 outside
                // gives 0.
                float coverage = Math.Clamp(0.5f - shape.Distance(p) * resolution, 0, 1);
                if (coverage <= 0) continue;
                var c = paint(p);
                float a = c.A * coverage;
                int i = (y * width + x) * 4;
                // The new colour goes over the old: white at alpha 0.45 with full coverage keeps
                // 0.55 of what was there. Hence the order of the calls matters.
                float keep = 1 - a;
                rgba[i] = c.R * a + rgba[i] * keep;
                rgba[i + 1] = c.G * a + rgba[i + 1] * keep;
                rgba[i + 2] = c.B * a + rgba[i + 2] * keep;
                rgba[i + 3] = a + rgba[i + 3] * keep;
            }
        }

        /// <summary>The shape with the dark outline of every figure around it.</summary>
        public void Outlined(Shape shape, Color color, float outline) => Outlined(shape, _ => color, outline);

        public void Outlined(Shape shape, Func<Vector2, Color> paint, float outline)
        {
            // The ink fills the whole grown shape, not just a ring, and the paint then covers the
            // middle. A see-through paint would let the ink show.
            Fill(shape.Grow(outline), Ink);
            Fill(shape, paint);
        }

        public Texture ToTexture(string name)
        {
            var bytes = new byte[width * height * 4];
            for (int i = 0; i < width * height; i++)
            {
                // Dividing by alpha undoes the multiplication: a stored 0.25 at alpha 0.5 becomes
                // 0.5, byte 128. Pixels with zero alpha are written as 0 to avoid the division.
                float a = rgba[i * 4 + 3];
                // Stored straight (not premultiplied), as the picture loaders give them.
                for (int k = 0; k < 3; k++)
                    bytes[i * 4 + k] = a > 0 ? (byte)Math.Clamp((int)MathF.Round(rgba[i * 4 + k] / a * 255), 0, 255) : (byte)0;
                bytes[i * 4 + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255), 0, 255);
            }
            return new Texture(width, height, bytes) { Name = name };
        }
    }
}
