/*
 * Finds pictures by path through Picture, which asks the content first and otherwise draws a
 * substitute once and keeps it. The properties and Item pair a path with the drawing to fall back
 * on, so nothing is drawn until a picture is read and found missing. The drawn sprites live in one
 * static dictionary behind a lock.
 */
using Engine.Graphics;
using Engine.Resources;

namespace Tiko.Art;

/// <summary>
/// The pictures the playfield draws: the generated files of content/, or a drawn stand-in when a file is
/// missing, so a fresh checkout without generated content still shows a complete game.
/// </summary>
public static class PlayArt
{
    /// <summary>
    /// Holds only drawn substitutes, never loaded sprites; it is read and written under Gate.
    /// </summary>
    static readonly Dictionary<string, Sprite> Drawn = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    public static Sprite Picture(string path, Func<Texture> fallback)
    {
        // Asked on every call, so a content sprite wins even after a substitute for its path was
        // cached.
        if (Assets.Load<Sprite>(path) is { } sprite) return sprite;
        lock (Gate)
        {
            // The path alone is the key: the first caller's fallback is kept, and a later,
            // different one for the same path is not run.
            if (!Drawn.TryGetValue(path, out var drawn))
                Drawn[path] = drawn = new Sprite(fallback(), pixelsPerUnit: 100) { Name = path };
            return drawn;
        }
    }

    public static Sprite Tile => Picture("Game/Blocks/Value", () => ProceduralTexture.RoundedRect(128, 128, 26, "tile"));
    public static Sprite Ball => Picture("Balls/0", () => ProceduralTexture.Circle(128, "ball"));
    public static Sprite Disc => Picture("#disc", () => ProceduralTexture.Circle(64, "disc"));
    public static Sprite Glow => Picture("Game/Effects/Glow", () => ProceduralTexture.Glow(128, "glow"));
    public static Sprite Spark => Picture("Game/Effects/Spark", () => ProceduralTexture.Glow(64, "spark"));
    public static Sprite Shard => Picture("Game/Effects/Shard", () => ProceduralTexture.RoundedRect(48, 48, 6, "shard"));
    public static Sprite GhostBall => Picture("Game/Effects/GhostBall", () => ProceduralTexture.Circle(128, "ghost"));
    public static Sprite HitRing => Picture("Game/Effects/HitRing", () => ProceduralTexture.Circle(128, "ring"));
    public static Sprite Beam => Picture("Game/Effects/Beam", () => ProceduralTexture.Glow(64, "beam"));
    public static Sprite Warning => Picture("Game/Blocks/Warning", () => ProceduralTexture.RoundedRect(128, 128, 26, "warning"));
    public static Sprite Obstacle => Picture("Game/Blocks/Obstacle", () => ProceduralTexture.RoundedRect(128, 128, 26, "obstacle"));
    public static Sprite BallRing => Picture("Game/Blocks/BallRing", () => ProceduralTexture.Circle(128, "ballring"));
    public static Sprite HorizontalDamage => Picture("Game/Blocks/HorizontalDamage", () => ProceduralTexture.RoundedRect(128, 128, 26, "hdamage"));
    public static Sprite VerticalDamage => Picture("Game/Blocks/VerticalDamage", () => ProceduralTexture.RoundedRect(128, 128, 26, "vdamage"));

    /// <summary>An arrow pointing along +x, drawn once: the aim's arrow at the launch point.</summary>
    public static Sprite Arrow => Picture("#arrow", () => ProceduralTexture.Generate(192, 64, (x, y) =>
    {
        // A chevron head on a short shaft, soft-edged.
        float px = x + 0.5f, py = y + 0.5f - 32;
        // Positive values lie inside the shape. px and py are pixel centres, with py measured from
        // mid-height; the head narrows to its tip at px 192, and at px 160 it reaches 20 pixels
        // either side.
        float head = 192 - px - MathF.Abs(py) * 1.6f;
        float shaft = MathF.Min(16 - MathF.Abs(py) * 1.0f, 140 - px);
        float d = px > 120 ? head : shaft;
        // The first factor softens the edge over two pixels (d = 1 gives half alpha); the second
        // fades the tail in from px 70 to 110.
        return Color.White.WithAlpha(Math.Clamp(d / 2, 0, 1) * Math.Clamp((px - 70) / 40, 0, 1));
    }, "arrow"));

    static readonly Color[] ItemColors =
    {
        Color.FromHex("#8b5cf6"), Color.FromHex("#ef4444"), Color.FromHex("#f59e0b"),
        Color.FromHex("#10b981"), Color.FromHex("#3b82f6"), Color.FromHex("#ec4899"),
    };

    /// <summary>A block picture for item <paramref name="index"/> when the theme brings none.</summary>
    public static Sprite Item(int index)
    {
        // The second modulo keeps negative indexes in range: -1 stays -1, then becomes 5, the last
        // colour; 7 gives 1.
        var color = ItemColors[((index % ItemColors.Length) + ItemColors.Length) % ItemColors.Length];
        return Picture("#item" + index, () =>
        {
            var shape = ProceduralTexture.RoundedRect(128, 128, 26);
            var pixels = shape.Pixels!;
            for (int i = 0; i < pixels.Length; i += 4)
            {
                // i / 4 is the pixel and / 128 its row, in whole numbers, so the shade falls from
                // 1.08 in row 0 to about 0.88 in row 127.
                float shade = 1.08f - 0.2f * (i / 4 / 128) / 128f;
                // The clamp matters in the bright rows: 246 × 1.08 is about 266, too big for a
                // byte. Byte i + 3, the alpha, is left as it is, which keeps the rounded corners.
                pixels[i] = (byte)Math.Clamp(color.R * 255 * shade, 0, 255);
                pixels[i + 1] = (byte)Math.Clamp(color.G * 255 * shade, 0, 255);
                pixels[i + 2] = (byte)Math.Clamp(color.B * 255 * shade, 0, 255);
            }
            return new Texture(128, 128, pixels) { Name = "item" + index };
        });
    }
}
