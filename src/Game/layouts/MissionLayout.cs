using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Resources;
using Engine.UI;

namespace Tiko.Layouts;

/// <summary>The mission panel in the playing screen's top bar: name and score in the middle, targets on the right.</summary>
public static class MissionLayout
{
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

        var targets = Ui.Rect(node, "Targets", new(1, 0), new(330, 70), new(-165, 4));
        var blocks = Target(targets, "Blocks", 0, null, out var blocksLabel, out var blocksTick);
        blocks.Sprite = PlayArt.Tile;
        var balls = Target(targets, "Balls", 1, null, out var ballsLabel, out var ballsTick);
        var item0 = Target(targets, "Item0", 2, null, out var item0Label, out var item0Tick);
        var item1 = Target(targets, "Item1", 3, null, out var item1Label, out var item1Tick);

        return node.AddComponent(new UiPlayingMission
        {
            levelNameLabel = name,
            blocksLabel = blocksLabel, blocksChecked = blocksTick,
            ballsImage = balls, ballsLabel = ballsLabel, ballsChecked = ballsTick,
            item0Image = item0, item0Label = item0Label, item0Checked = item0Tick,
            item1Image = item1, item1Label = item1Label, item1Checked = item1Tick,
            scoreImage = scoreImage, scoreLabel = scoreLabel,
            itemMoveCurve = PlayDraw.Keys((0, 0), (1, 1)),
            itemScaleCurve = PlayDraw.Keys((0, 0), (0.6f, 0.3f), (1, 1)),
        });
    }

    /// <summary>One target: its picture with what is left beneath, and a tick that replaces the number once reached.</summary>
    static Image Target(Node parent, string name, int slot, Sprite? sprite, out Label label, out Node tick)
    {
        // Side by side from the right: the first target nearest the edge.
        var group = Ui.Rect(parent, name, new(1, 0.5f), new(80, 70), new(-42 - slot * 82, 0));
        var image = Ui.Fill(Ui.Rect(group, "Image", new(0, 0.5f), new(38, 38), new(0, 0)), Color.White);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var labelNode = Ui.Rect(group, "Label", new(1, 0.5f), new(42, 40), new(0, 0));
        label = Ui.Text(labelNode, "", 30, Palette.TextOnDark, bold: true);
        tick = Ui.Rect(group, "Tick", new(1, 0.5f), new(34, 34), new(-4, 0));
        var star = tick.AddComponent<Image>();
        star.Sprite = Assets.Load<Sprite>("Icons/Star");
        star.PreserveAspect = true;
        star.RaycastTarget = false;
        return image;
    }
}
