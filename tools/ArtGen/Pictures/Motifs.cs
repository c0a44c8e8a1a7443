/*
 * Maps a motif name to a shape around a centre and paints it in one flat colour. Shape holds the
 * formulas, with Shell and Leaf split out because they need several steps, and Draw adds rotation,
 * softness and a bounding box before filling. Lengths are multiples of s, so a motif keeps its
 * proportions at any size. With just one colour to work with, inner details such as the fish's eye
 * or the shell's ribs are holes cut with Subtract, and whatever lies behind shows through them.
 */
using System.Numerics;

namespace Tiko.Tools.ArtGen;

/// <summary>The small drawings that mark block items and decorate backgrounds, each fitting a box of half-size s.</summary>
static class Motifs
{
    /// <summary>
    /// Returns a function that is negative inside the motif; nothing is painted here. An unknown
    /// kind gives a plain circle of 0.7 s rather than an error, so a misspelt name shows up as a
    /// dot. Keep s above zero, since "wave" divides by it. That motif uses Max to intersect a band
    /// around a sine curve with the width limit: at s = 10 the band is 1.8 either side of the curve
    /// and stops 10 from the centre. In "flower", 1.2566 is a fifth of a turn and -1.57 puts the
    /// first petal on top; 0.785 in "sun" is an eighth of a turn.
    /// </summary>
    public static Sdf Shape(string kind, float cx, float cy, float s) => kind switch
    {
        "star" => S.RoundStar(cx, cy, s, s * 0.45f, 5, s * 0.12f),
        "sparkle" => S.RoundStar(cx, cy, s, s * 0.22f, 4, s * 0.05f),
        "moon" => S.Subtract(S.Circle(cx, cy, s * 0.85f), S.Circle(cx + s * 0.42f, cy - s * 0.25f, s * 0.7f)),
        "planet" => S.Union(S.Circle(cx, cy, s * 0.55f),
            S.Subtract(S.Rotate(S.Outline(S.Ellipse(cx, cy, s * 0.98f, s * 0.3f), s * 0.14f), cx, cy, -0.35f),
                S.Intersect(S.Circle(cx, cy, s * 0.62f), (x, y) => -(y - cy + (x - cx) * -0.36f)))),
        "comet" => S.Union(S.Circle(cx + s * 0.45f, cy - s * 0.45f, s * 0.42f), S.Taper(cx + s * 0.45f, cy - s * 0.45f, cx - s * 0.85f, cy + s * 0.85f, s * 0.38f, s * 0.04f)),
        "cloud" => S.Union(S.Circle(cx - s * 0.45f, cy + s * 0.12f, s * 0.42f), S.Circle(cx + s * 0.05f, cy - s * 0.18f, s * 0.55f),
            S.Circle(cx + s * 0.55f, cy + s * 0.15f, s * 0.38f), S.RoundRect(cx - s * 0.85f, cy + s * 0.05f, cx + s * 0.9f, cy + s * 0.55f, s * 0.25f)),
        "fish" => S.Subtract(S.Union(S.Ellipse(cx - s * 0.1f, cy, s * 0.68f, s * 0.45f),
                S.Polygon(new Vector2(cx + s * 0.4f, cy), new Vector2(cx + s * 0.98f, cy - s * 0.5f), new Vector2(cx + s * 0.98f, cy + s * 0.5f))),
            S.Circle(cx - s * 0.45f, cy - s * 0.1f, s * 0.1f)),
        "shell" => Shell(cx, cy, s),
        "bubble" => S.Union(S.Ring(cx, cy, s * 0.78f, s * 0.16f), S.Circle(cx - s * 0.3f, cy - s * 0.3f, s * 0.14f)),
        "starfish" => S.RoundStar(cx, cy, s, s * 0.5f, 5, s * 0.25f),
        "wave" => (x, y) => MathF.Max(MathF.Abs(y - (cy + s * 0.3f * MathF.Sin((x - cx) / s * 3.2f))) - s * 0.18f, MathF.Abs(x - cx) - s),
        "drop" => S.Union(S.Circle(cx, cy + s * 0.3f, s * 0.6f), S.Polygon(new Vector2(cx, cy - s * 0.95f), new Vector2(cx + s * 0.55f, cy + s * 0.08f), new Vector2(cx - s * 0.55f, cy + s * 0.08f))),
        "candy" => S.Union(S.Circle(cx, cy, s * 0.5f),
            S.Polygon(new Vector2(cx + s * 0.4f, cy), new Vector2(cx + s, cy - s * 0.45f), new Vector2(cx + s, cy + s * 0.45f)),
            S.Polygon(new Vector2(cx - s * 0.4f, cy), new Vector2(cx - s, cy - s * 0.45f), new Vector2(cx - s, cy + s * 0.45f))),
        "lollipop" => S.Union(S.Circle(cx, cy - s * 0.3f, s * 0.6f), S.Capsule(cx, cy, cx, cy + s * 0.95f, s * 0.1f)),
        "heart" => S.Heart(cx, cy, s * 1.05f),
        "donut" => S.Ring(cx, cy, s * 0.58f, s * 0.55f),
        "cherry" => S.Union(S.Circle(cx - s * 0.4f, cy + s * 0.45f, s * 0.38f), S.Circle(cx + s * 0.4f, cy + s * 0.35f, s * 0.38f),
            S.Capsule(cx - s * 0.3f, cy + s * 0.1f, cx + s * 0.15f, cy - s * 0.8f, s * 0.07f), S.Capsule(cx + s * 0.35f, cy, cx + s * 0.15f, cy - s * 0.8f, s * 0.07f),
            S.Ellipse(cx + s * 0.45f, cy - s * 0.75f, s * 0.35f, s * 0.15f)),
        "flower" => S.Subtract(S.Union(Enumerable.Range(0, 5).Select(i => S.Circle(cx + s * 0.52f * MathF.Cos(i * 1.2566f - 1.57f), cy + s * 0.52f * MathF.Sin(i * 1.2566f - 1.57f), s * 0.42f)).ToArray()),
            S.Ring(cx, cy, s * 0.3f, s * 0.08f)),
        "leaf" => Leaf(cx, cy, s),
        "mushroom" => S.Union(S.Intersect(S.Circle(cx, cy + s * 0.1f, s * 0.9f), (x, y) => y - (cy + s * 0.05f)),
            S.RoundRect(cx - s * 0.28f, cy, cx + s * 0.28f, cy + s * 0.9f, s * 0.15f)),
        "tree" => S.Union(S.Circle(cx, cy - s * 0.35f, s * 0.5f), S.Circle(cx - s * 0.42f, cy - s * 0.02f, s * 0.38f), S.Circle(cx + s * 0.42f, cy - s * 0.02f, s * 0.38f),
            S.RoundRect(cx - s * 0.13f, cy, cx + s * 0.13f, cy + s * 0.95f, s * 0.06f)),
        "clover" => S.Union(S.Circle(cx, cy - s * 0.45f, s * 0.42f), S.Circle(cx - s * 0.45f, cy + s * 0.1f, s * 0.42f), S.Circle(cx + s * 0.45f, cy + s * 0.1f, s * 0.42f),
            S.Capsule(cx, cy, cx + s * 0.2f, cy + s * 0.95f, s * 0.08f)),
        "sun" => S.Union(S.Circle(cx, cy, s * 0.5f), S.Union(Enumerable.Range(0, 8).Select(i =>
            S.Capsule(cx + s * 0.68f * MathF.Cos(i * 0.785f), cy + s * 0.68f * MathF.Sin(i * 0.785f), cx + s * 0.92f * MathF.Cos(i * 0.785f), cy + s * 0.92f * MathF.Sin(i * 0.785f), s * 0.09f)).ToArray())),
        "flame" => S.SmoothUnion(S.Circle(cx, cy + s * 0.35f, s * 0.55f), S.Taper(cx, cy + s * 0.2f, cx + s * 0.15f, cy - s * 0.95f, s * 0.5f, s * 0.02f), s * 0.2f),
        "diamond" => S.Polygon(new Vector2(cx - s * 0.9f, cy - s * 0.25f), new Vector2(cx - s * 0.5f, cy - s * 0.7f), new Vector2(cx + s * 0.5f, cy - s * 0.7f),
            new Vector2(cx + s * 0.9f, cy - s * 0.25f), new Vector2(cx, cy + s * 0.9f)),
        "cactus" => S.Union(S.Capsule(cx, cy - s * 0.8f, cx, cy + s * 0.9f, s * 0.22f),
            S.Capsule(cx - s * 0.6f, cy - s * 0.3f, cx - s * 0.6f, cy + s * 0.2f, s * 0.16f), S.Capsule(cx - s * 0.6f, cy + s * 0.2f, cx, cy + s * 0.2f, s * 0.16f),
            S.Capsule(cx + s * 0.6f, cy - s * 0.5f, cx + s * 0.6f, cy - s * 0.05f, s * 0.16f), S.Capsule(cx + s * 0.6f, cy - s * 0.05f, cx, cy - s * 0.05f, s * 0.16f)),
        "pyramid" => S.Polygon(new Vector2(cx, cy - s * 0.85f), new Vector2(cx + s, cy + s * 0.7f), new Vector2(cx - s, cy + s * 0.7f)),
        _ => S.Circle(cx, cy, s * 0.7f),
    };

    static Sdf Shell(float cx, float cy, float s)
    {
        // The fan is a circle centred 0.35 s below cy with its lower half cut away, and the small
        // block at the same level forms the hinge.
        var body = S.Union(S.Intersect(S.Circle(cx, cy + s * 0.35f, s * 0.95f), (x, y) => y - (cy + s * 0.35f)),
            S.RoundRect(cx - s * 0.3f, cy + s * 0.3f, cx + s * 0.3f, cy + s * 0.7f, s * 0.1f));
        // Four grooves fan out from the hinge point at -0.9, -0.3, 0.3 and 0.9 radians, evenly
        // about the vertical. Each is 1.05 s long against the fan's radius of 0.95 s, so they cut
        // right through the rim. Changing the count means changing the start angle or step to keep
        // the fan even.
        var ribs = S.Union(Enumerable.Range(0, 4).Select(i => S.Rotate(S.Capsule(cx, cy + s * 0.35f, cx, cy - s * 0.7f, s * 0.05f), cx, cy + s * 0.35f, -0.9f + i * 0.6f)).ToArray());
        return S.Subtract(body, ribs);
    }

    static Sdf Leaf(float cx, float cy, float s)
    {
        // Two circles of radius 0.95 s with centres s apart overlap in an upright lens about 0.9 s
        // wide and 1.62 s long. The turn of 0.785, an eighth of a circle, lays it along the
        // diagonal that the stem and vein follow.
        var blade = S.Rotate(S.Intersect(S.Circle(cx - s * 0.5f, cy, s * 0.95f), S.Circle(cx + s * 0.5f, cy, s * 0.95f)), cx, cy, 0.785f);
        // Starts about 0.78 s from the centre, just inside the blade's tip at about 0.81 s, so
        // stem and blade join.
        var stem = S.Capsule(cx - s * 0.55f, cy + s * 0.55f, cx - s * 0.85f, cy + s * 0.85f, s * 0.07f);
        // The vein is cut after the union and ends short of both tips, leaving a slit that does
        // not split the leaf.
        return S.Subtract(S.Union(blade, stem), S.Capsule(cx - s * 0.45f, cy + s * 0.45f, cx + s * 0.4f, cy - s * 0.4f, s * 0.045f));
    }

    /// <summary>
    /// Paints one motif on the canvas; angle is in radians around the motif's own centre, and soft
    /// is the edge softness handed to Fill.
    /// </summary>
    public static void Draw(Canvas c, string kind, float cx, float cy, float s, Col color, float angle = 0, float soft = 1f)
    {
        var shape = Shape(kind, cx, cy, s);
        // Skipping the wrapper at angle zero saves an extra call for each point the shape is
        // evaluated at.
        if (angle != 0) shape = S.Rotate(shape, cx, cy, angle);
        // The last argument is the box handed to Fill, as left, top, right and bottom. The factor
        // 1.5 leaves room for a rotated motif, because the corner of a box of half-size s is about
        // 1.41 s from its centre, and soft is added for the blurred edge. With s = 10 and soft = 1
        // the box reaches 16 each way. A new motif must stay within 1.5 s at any angle to fit it.
        c.Fill(shape, P.Solid(color), soft, (cx - s * 1.5f - soft, cy - s * 1.5f - soft, cx + s * 1.5f + soft, cy + s * 1.5f + soft));
    }
}
