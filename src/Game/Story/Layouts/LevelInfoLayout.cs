/*
 * Builds the node tree of the level info popup in code: a dim backdrop, a rounded panel with its
 * title band, and the start and close buttons. Build adds the parts from back to front, since
 * later siblings draw over earlier ones, and keeps references to those the popup must fill in
 * later. BallPicture and Chip make the repeated pieces and hand back the images and labels inside
 * them. At the end the references go into a Popup_LevelInfo component on the root, which is what
 * connects the static tree to its behaviour.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Tiko.Art;
using Tiko.Gameplay;
using Tiko.Widgets;

namespace Tiko.Story;

/// <summary>The level info card: title band, the ball count with the ball skin, the targets, a big start button.</summary>
public static class LevelInfoLayout
{
    public const string Path = "Menus/Popup_LevelInfo";

    public static Node Build()
    {
        var root = Ui.Screen(nameof(Popup_LevelInfo));
        var dim = Ui.Stretch(root, "Dim");
        // The zero offsets leave the dim in place, while the panel below gets a vertical offset
        // and starts 0.05 later, so the dim is already under way when the card moves.
        Ui.Fill(dim, Palette.Dim.WithAlpha(0.65f));
        Ui.ShowHide(dim, Vector2.Zero, Vector2.Zero);

        var panel = Ui.Panel(root, "Panel", new(0.5f, 0.5f), new(640, 800), new(0, 0), radius: 44);
        Ui.ShowHide(panel, new(0, -0.45f), new(0, -0.45f), showDelay: 0.05f);

        var band = Ui.Rect(panel, "Band", new(0.5f, 1), new(640, 130));
        band.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        Ui.Gradient(band, Palette.Secondary, Palette.SecondaryDeep).CornerRadius = 44;
        // The band is rounded by 44 on its lower corners too. This strip, as tall as that radius
        // and in the gradient's lower colour, covers the rounding where the band meets the card.
        Ui.Fill(Ui.Rect(band, "Square", new(0.5f, 0), new(640, 44)), Palette.SecondaryDeep).RaycastTarget = false;
        var titleNode = Ui.Stretch(band, "Title", 100, 10, 100, 10);
        Ui.Caption(titleNode, 111252, 42, Palette.TextOnDark, TextAnchor.MiddleCenter, true, 1, 1);
        var title = titleNode.GetComponent<LocalText>()!;

        var close = Ui.Rect(panel, "Close", new(1, 1), new(80, 80), new(-24, -25));
        close.GetComponent<LayoutRect>()!.Pivot = new(1, 1);
        var closeFace = Ui.Fill(Ui.Stretch(close, "Face"), Color.White.WithAlpha(0.22f), 40);
        Ui.Icon(Ui.Stretch(close, "Icon", 20, 20, 20, 20), "Icons/Close");
        var closeButton = close.AddComponent<Button>();
        // Button state colours land on the translucent disc, not on the cross drawn over it.
        closeButton.TargetGraphic = closeFace;

        // Gathers the three balls of the row and, further down, the picture of the ball target, so
        // the popup receives four images in one array and can treat them alike.
        var balls = new List<Image>();
        var ballRow = Ui.Rect(panel, "Balls", new(0.5f, 1), new(420, 110), new(0, -160));
        Ui.Fill(ballRow, Color.FromHex("#efeaff"), 55).RaycastTarget = false;
        for (int i = 0; i < 3; i++)
        {
            // Places the balls at -58, -92 and -126 from the right edge; at 62 wide and 34 apart,
            // neighbours overlap.
            var ball = Ui.Rect(ballRow, "Ball" + i, new(1, 0.5f), new(62, 62), new(-58 - i * 34, 0));
            // Moving each new ball to the front of the child list reverses the order to Ball2,
            // Ball1, Ball0, so Ball0, the rightmost, is drawn on top.
            ball.SiblingIndex = 0;
            balls.Add(BallPicture(ball));
        }
        // The right inset of 170 leaves that side of the 420 wide row to the balls, and the count
        // gets the remaining 220.
        var ballsNode = Ui.Stretch(ballRow, "Count", 30, 0, 170, 0);
        Ui.Caption(ballsNode, 111253, 44, Palette.Ink, TextAnchor.MiddleCenter, true, 1);
        var ballsLabel = ballsNode.GetComponent<LocalText>()!;

        var targets = Ui.Rect(panel, "Targets", new(0.5f, 1), new(600, 300), new(0, -290));
        targets.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        Ui.Caption(Ui.Rect(targets, "Desc", new(0.5f, 1), new(580, 56), new(0, 0)), 111254, 36, Palette.InkSoft, bold: true);
        var chips = Ui.Rect(targets, "Chips", new(0.5f, 1), new(600, 170), new(0, -74));
        // Four chips of 128 with three gaps of 18 take 566, which fits the 600 wide row; a fifth
        // would not.
        chips.AddComponent<UiRow>().spacing = 18;
        // The two item chips get no sprite here, so the popup has to supply both picture and
        // amount; the ball and block chips below have their pictures set already.
        var (item0Image, item0Label) = Chip(chips, "Item0");
        var (item1Image, item1Label) = Chip(chips, "Item1");
        var (ballImage, ballsTarget) = Chip(chips, "TargetBalls");
        ballImage.Sprite = PlayArt.Ball;
        balls.Add(ballImage);
        var (blockImage, blocksTarget) = Chip(chips, "TargetBlocks");
        blockImage.Sprite = PlayArt.Tile;
        blockImage.Color = Palette.Danger;

        // Has the same anchor, size and offset as Targets, so the two views occupy one spot. Both
        // are handed to the popup as separate nodes.
        var all = Ui.Rect(panel, "AllItems", new(0.5f, 1), new(600, 300), new(0, -290));
        all.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        var blocks = Ui.Rect(all, "Blocks", new(0.5f, 1), new(300, 150), new(0, -20));
        var shades = new[] { Palette.Danger, Palette.Primary, Palette.Positive };
        for (int i = 0; i < 3; i++)
        {
            // Gives x of -100, 0 and 100 with the middle block 20 higher, and the rotation below
            // runs 8, 0, -8, so the three tiles form a small fan.
            var block = Ui.Rect(blocks, "Block" + i, new(0.5f, 0.5f), new(96, 96), new((i - 1) * 100, i == 1 ? 14 : -6));
            var image = block.AddComponent<Image>();
            image.Sprite = PlayArt.Tile;
            image.Color = shades[i];
            image.RaycastTarget = false;
            block.LocalRotation = (i - 1) * -8;
        }
        Ui.Caption(Ui.Rect(all, "Desc", new(0.5f, 1), new(580, 70), new(0, -190)), 111255, 40, Palette.Ink, bold: true);

        var start = Ui.Button(panel, "Start", 111210, new(0.5f, 0), new(440, 124), new(0, 56), Palette.Positive, Palette.PositiveDeep, Palette.TextOnDark, 50);
        // Relies on the child names Face and Caption that Ui.Button gives its parts; if either
        // were renamed, this lookup would fail while the card is being built.
        var startCaption = start.Node.Find("Face")!.Find("Caption")!.GetComponent<LocalText>()!;
        start.Node.AddComponent<Pulse>().amount = 0.03f;

        // The initializer fills the fields before AddComponent receives the object, so the popup
        // is not on the node with missing references.
        root.AddComponent(new Popup_LevelInfo
        {
            title = title, ballImages = balls.ToArray(), ballsLabel = ballsLabel,
            targetItemsDesc = targets, allitemsDesc = all,
            targetItem0Image = item0Image, targetItem1Image = item1Image,
            targetItem0Label = item0Label, targetItem1Label = item1Label,
            targetBallsLabel = ballsTarget, targetBlocksLabel = blocksTarget,
            startButton = start, startCaption = startCaption, closeButton = closeButton,
        });
        return root;
    }

    static Image BallPicture(Node node)
    {
        Ui.Fill(Ui.Stretch(node, "Shadow", 2, -4, 2, 2), Palette.Shadow, 31).RaycastTarget = false;
        var image = Ui.Stretch(node, "Picture").AddComponent<Image>();
        image.Sprite = PlayArt.Ball;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>One target: its picture over the amount, on a soft card; the card is the target's group.</summary>
    static (Image Picture, LocalText Amount) Chip(Node row, string name)
    {
        // Only the picture and the amount are returned; code that must reach the whole card gets
        // to it as their parent.
        var chip = Ui.Rect(row, name, new(0.5f, 0.5f), new(128, 160));
        Ui.Fill(Ui.Stretch(chip, "Lip", 0, -6, 0, 0), Palette.PaperShade, 28).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(chip, "Face"), Color.FromHex("#f3f1ff"), 28).RaycastTarget = false;
        var picture = Ui.Rect(chip, "Picture", new(0.5f, 1), new(84, 84), new(0, -16)).AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var amountNode = Ui.Rect(chip, "Amount", new(0.5f, 0), new(120, 56), new(0, 8));
        var label = Ui.Text(amountNode, "", 42, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        var amount = amountNode.AddComponent(new LocalText { target = label });
        return (picture, amount);
    }
}
