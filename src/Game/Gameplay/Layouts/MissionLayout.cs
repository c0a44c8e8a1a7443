using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Tiko.Art;

namespace Tiko.Gameplay;

/// <summary>
/// The mission panel in the playing screen's top bar: the name at the top right, the score in the middle for
/// classic and league runs, and for story levels a row of target chips (picture, what is left, a tick once done).
/// </summary>
public static class MissionLayout
{
    const float ChipWidth = 128, ChipHeight = 62, ChipGap = 12;

    public static UiPlayingMission Build(Node bar)
    {
        var node = Ui.Stretch(bar, "Mission", 110, 0, 24, 0);
        // The name reads from the right, where a right-to-left line starts; the score stands in the middle.
        var nameNode = Ui.Rect(node, "Name", new(1, 1), new(250, 44), new(0, -30));
        nameNode.GetComponent<LayoutRect>()!.Pivot = new(1, 0.5f);
        var name = Ui.Text(nameNode, "", 28, Palette.TextOnDarkSoft, TextAnchor.MiddleRight);

        var scoreRow = Ui.Rect(bar, "Score", new(0.5f, 0.5f), new(260, 80), new(-10, 0));
        var scoreImage = Ui.Fill(Ui.Rect(scoreRow, "Image", new(0.5f, 0.5f), new(48, 48), new(-62, 0)), Color.White);
        scoreImage.PreserveAspect = true;
        scoreImage.RaycastTarget = false;
        var scoreLabel = Ui.Text(Ui.Rect(scoreRow, "Label", new(0.5f, 0.5f), new(150, 80), new(52, 0)), "0", 60, Palette.TextOnDark, TextAnchor.MiddleLeft, bold: true);

        // Below the name, clear of the pause button on the left.
        var targets = Ui.Rect(node, "Targets", new(0.5f, 0), new(4 * ChipWidth + 3 * ChipGap, ChipHeight), new(0, 8));
        targets.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0);
        var blocks = Target(targets, "Blocks", out var blocksLabel, out var blocksTick);
        blocks.Sprite = BrokenBlock;
        var balls = Target(targets, "Balls", out var ballsLabel, out var ballsTick);
        var item0 = Target(targets, "Item0", out var item0Label, out var item0Tick);
        var item1 = Target(targets, "Item1", out var item1Label, out var item1Tick);

        return node.AddComponent(new UiPlayingMission
        {
            levelNameLabel = name,
            blocksLabel = blocksLabel, blocksChecked = blocksTick,
            ballsImage = balls, ballsLabel = ballsLabel, ballsChecked = ballsTick,
            item0Image = item0, item0Label = item0Label, item0Checked = item0Tick,
            item1Image = item1, item1Label = item1Label, item1Checked = item1Tick,
            scoreImage = scoreImage, scoreLabel = scoreLabel,
            targetSpacing = ChipWidth + ChipGap,
            itemMoveCurve = PlayDraw.Keys((0, 0), (1, 1)),
            itemScaleCurve = PlayDraw.Keys((0, 0), (0.6f, 0.3f), (1, 1)),
        });
    }

    /// <summary>One target chip: its picture, what is left beside it, and a tick that takes the number's place once reached.</summary>
    static Image Target(Node parent, string name, out Label label, out Node tick)
    {
        var group = Ui.Rect(parent, name, new(0.5f, 0.5f), new(ChipWidth, ChipHeight));
        Ui.Fill(Ui.Stretch(group, "Chip"), Color.FromHex("#0c0a2e").WithAlpha(0.55f), ChipHeight / 2).RaycastTarget = false;
        var image = Ui.Fill(Ui.Rect(group, "Image", new(1, 0.5f), new(48, 48), new(-10, 0)), Color.White);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var labelNode = Ui.Rect(group, "Label", new(0, 0.5f), new(66, ChipHeight), new(6, 0));
        label = Ui.Text(labelNode, "", 36, Palette.TextOnDark, bold: true);
        tick = Ui.Rect(group, "Tick", new(0, 0.5f), new(46, 46), new(16, 0));
        var mark = tick.AddComponent<Image>();
        mark.Sprite = Tick;
        mark.PreserveAspect = true;
        mark.RaycastTarget = false;
        return image;
    }

    /// <summary>A green disc with a white check.</summary>
    static Sprite Tick => PlayArt.Picture("#tick", () => ProceduralTexture.Generate(96, 96, (x, y) =>
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        float disc = Math.Clamp(46 - Vector2.Distance(p, new(48, 48)), 0, 1);
        // Texture rows run downward: the check's short stroke dips to the lower left, the long one rises right.
        float check = MathF.Min(Segment(p, new(26, 50), new(42, 66)), Segment(p, new(42, 66), new(72, 32)));
        float white = Math.Clamp(7.5f - check, 0, 1);
        var green = Palette.Positive;
        return new Color(green.R + (1 - green.R) * white, green.G + (1 - green.G) * white, green.B + (1 - green.B) * white, disc);
    }, "tick"));

    /// <summary>A purple block split by a crack: "blocks to break".</summary>
    static Sprite BrokenBlock => PlayArt.Picture("#brokenblock", () =>
    {
        var tile = ProceduralTexture.RoundedRect(96, 96, 20);
        var pixels = tile.Pixels!;
        var face = Color.FromHex("#8b5cf6");
        for (int y = 0; y < 96; y++)
            for (int x = 0; x < 96; x++)
            {
                int i = (y * 96 + x) * 4;
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float crack = MathF.Min(MathF.Min(Segment(p, new(58, 0), new(44, 34)), Segment(p, new(44, 34), new(60, 56))),
                    Segment(p, new(60, 56), new(40, 96)));
                float shade = 1.1f - 0.25f * y / 96f;
                bool split = crack < 3.2f;
                pixels[i] = (byte)(split ? 30 : Math.Clamp(face.R * 255 * shade, 0, 255));
                pixels[i + 1] = (byte)(split ? 20 : Math.Clamp(face.G * 255 * shade, 0, 255));
                pixels[i + 2] = (byte)(split ? 70 : Math.Clamp(face.B * 255 * shade, 0, 255));
            }
        return new Texture(96, 96, pixels) { Name = "brokenblock" };
    });

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
