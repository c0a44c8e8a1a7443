/*
 * Builds the main menu's node tree in code and hands its controls to a State_Main component. Build
 * makes the root, then the logo with its ball, the Levels button and the row of modes, each in a
 * container with its own ShowHide slide. State_Main is attached last, once the buttons and labels
 * it takes exist. Round makes a mode button, while LuckyBadge and LockBadge return the LocalText
 * that sits under two of them. Later siblings draw over earlier ones, so the order of calls is
 * also the drawing order.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Tiko.Art;
using Tiko.Economy;
using Tiko.Story;
using Tiko.Widgets;

namespace Tiko.Shell;

/// <summary>
/// The main menu over the shared background: the game's name as a logo with a hopping ball, the big story
/// button, and a row of round buttons for classic, leagues and the lucky spin.
/// </summary>
public static class MainLayout
{
    public const string Path = "Menus/State_Main";

    public static Node Build()
    {
        var root = Ui.Screen(nameof(State_Main));

        var logo = Ui.Rect(root, "Logo", new(0.5f, 1), new(680, 420), new(0, -150));
        Ui.ShowHide(logo, new(0, -0.4f), new(0, 0.4f));
        var hopper = Ui.Rect(logo, "Hopper", new(0.5f, 1), new(120, 130), new(0, -10));
        var shadow = Ui.Rect(hopper, "Shadow", new(0.5f, 0), new(70, 16));
        Ui.Fill(shadow, Palette.Shadow.WithAlpha(0.18f), 8).RaycastTarget = false;
        var ball = Ui.Rect(hopper, "Ball", new(0.5f, 0), new(54, 54));
        // With its pivot at the bottom, the ball stands on the hopper's lower edge, level with its
        // shadow.
        ball.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0);
        Ui.Icon(ball, "Balls/0");
        hopper.AddComponent(new UiBouncingBall { height = 60, period = 0.9f, ball = ball.GetComponent<LayoutRect>(), shadow = shadow.GetComponent<LayoutRect>() });
        var title = Ui.Rect(logo, "Title", new(0.5f, 1), new(680, 230), new(0, -120));
        // The title is drawn twice for a raised look: this darker copy lies 12 lower and reaches 8
        // further right, under the Face copy. Both need the same string id and text size, or the
        // letters no longer line up.
        Ui.Caption(Ui.Stretch(title, "Depth", 0, -12, -8, 12), 111243, 190, Palette.SecondaryDeep, bold: true);
        Ui.Caption(Ui.Stretch(title, "Face"), 111243, 190, Palette.TextOnDark, bold: true);
        Ui.Caption(Ui.Rect(logo, "Tagline", new(0.5f, 1), new(680, 70), new(0, -350)), 111244, 42, Palette.TextOnDarkSoft);

        var play = Ui.Rect(root, "Play", new(0.5f, 0), new(560, 180), new(0, 470));
        Ui.ShowHide(play, new(0, -0.3f), new(0, -0.3f), showDelay: 0.1f);
        // The slide belongs to the Play container and the swelling clip to the button inside it,
        // so the two animations act on different nodes.
        var levels = Ui.Button(play, "Levels", 111230, new(0.5f, 0.5f), new(500, 150), Vector2.Zero, Palette.Primary, Palette.PrimaryDeep, textSize: 60);
        var caption = levels.Node.Find("Face/Caption")!.GetComponent<LayoutRect>()!;
        caption.OffsetMin += new Vector2(90, 0);
        var icon = Ui.Rect(levels.Node.Find("Face")!, "Icon", new(0, 0.5f), new(96, 96), new(34, 0));
        Ui.Icon(icon, "Icons/Play");
        levels.Node.AddComponent<Animation>().AddClip(Attention());

        var row = Ui.Rect(root, "Modes", new(0.5f, 0), new(680, 300), new(0, 110));
        Ui.ShowHide(row, new(0, -0.4f), new(0, -0.4f), showDelay: 0.18f);
        var classic = Round(row, "Classic", "Balls/0", 111231, -220, Color.FromHex("#38bdf8"), Color.FromHex("#0b84c4"));
        var online = Round(row, "Online", "Icons/Cup", 111232, 0, Color.FromHex("#ff5d73"), Palette.DangerDeep);
        var lucky = Round(row, "Lucky", "Icons/Spin", 111233, 220, Color.FromHex("#a78bfa"), Color.FromHex("#6d4fd8"));
        // Each badge repeats the x of its button, 220 for Lucky and 0 for Online, so a button
        // moved along the row needs its badge moved too. They are made after the buttons in order
        // to draw over them.
        var luckyTime = LuckyBadge(row, 220);
        var leagueLock = LockBadge(row, 0);

        OfferLayout.Badge(root);
        var tutorial = UiTutorialLayout.Build(root, "MainTutorial");

        root.AddComponent(new State_Main
        {
            onlineButton = online, classicButton = classic, levelsButton = levels, luckyButton = lucky,
            luckyTimeLabel = luckyTime, leagueLockLabel = leagueLock, tutorial = tutorial,
        });
        return root;
    }

    // Two quick swells and a rest: the button asks for a tap without shaking the whole menu.
    static AnimationClip Attention() => new AnimationClip("Attention", 1.6f, AnimationWrap.Loop)
        .Scale(AnimationCurve.Smooth((0, 1), (0.18f, 1.08f), (0.36f, 1), (0.54f, 1.06f), (0.72f, 1), (1.6f, 1)));

    /// <summary>A round icon button with its caption beneath.</summary>
    static Button Round(Node row, string name, string icon, int captionId, float x, Color face, Color lip)
    {
        // Radii and insets follow from this size: half of 156 is 78, which turns the square into a
        // circle, and the shadow, 4 wider on each side, takes 82.
        const float size = 156;
        var node = Ui.Rect(row, name, new(0.5f, 1), new(size, size), new(x, -10));
        Ui.Fill(Ui.Stretch(node, "Shadow", -4, -16, -4, 0), Palette.Shadow, size / 2 + 4).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(node, "Lip", 0, -9, 0, 0), lip, size / 2);
        var faceImage = Ui.Fill(Ui.Stretch(node, "Face"), face, size / 2);
        Ui.Fill(Ui.Stretch(node, "Shine", 18, size * 0.55f, 18, 8), Color.White.WithAlpha(0.2f), size / 4).RaycastTarget = false;
        Ui.Icon(Ui.Rect(node, "Icon", new(0.5f, 0.5f), new(size * 0.62f, size * 0.62f)), icon);
        // The caption is wider than the button, but 220 is also the spacing Build uses between
        // buttons, so neighbouring captions meet without overlapping.
        Ui.Caption(Ui.Rect(node, "Caption", new(0.5f, 0), new(220, 50), new(0, -66)), captionId, 32, Palette.TextOnDark, bold: true);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.82f, 0.82f, 0.86f) };
        return button;
    }

    /// <summary>Under the locked league button: a padlock and how far the way there still is.</summary>
    static LocalText LockBadge(Node row, float x)
    {
        var badge = Ui.Rect(row, "LeagueLock", new(0.5f, 0), new(210, 48), new(x, 18));
        Ui.Fill(badge, new Color(0.03f, 0.02f, 0.14f, 0.45f), 24).RaycastTarget = false;
        var lockIcon = Ui.Rect(badge, "Lock", new(0, 0.5f), new(30, 30), new(22, 0));
        Ui.Icon(lockIcon, "Icons/Lock");
        // Padlock and label both change sides with the reading direction; if just one did, the
        // padlock could land on the text.
        lockIcon.AddComponent<UiLeadingSide>();
        var labelNode = Ui.Stretch(badge, "Left", 38, 0, 10, 0);
        labelNode.AddComponent<UiLeadingSide>();
        var label = Ui.Text(labelNode, "", 24, Palette.TextOnDark, bold: true);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return labelNode.AddComponent(new LocalText { target = label, stringId = State_Main.LeaguesLevelsLeft, localargs = new object[] { 0 } });
    }

    /// <summary>
    /// The spin's time under its button: the label counts down beside a little clock, or gives way to "ready"
    /// (its first child) when a spin is free.
    /// </summary>
    static LocalText LuckyBadge(Node row, float x)
    {
        var badge = Ui.Rect(row, "LuckyBadge", new(0.5f, 0), new(200, 48), new(x, 18));
        Ui.Fill(badge, new Color(0.03f, 0.02f, 0.14f, 0.45f), 24).RaycastTarget = false;
        var labelNode = Ui.Stretch(badge, "LuckyTime", 34, 0, 8, 0);
        var label = Ui.Text(labelNode, "", 28, Palette.TextOnDark, bold: true);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var text = labelNode.AddComponent(new LocalText { target = label, stringId = 111235, localargs = new object[] { 0, 0, 0 } });

        // Made before the clock because Ready has to be the label's first child. The label is
        // inset 34 on the left and 8 on the right, so its middle lies 13 to the right of the
        // badge's; the -13 brings Ready back to the badge's centre.
        var ready = Ui.Rect(labelNode, "Ready", new(0.5f, 0.5f), new(200, 48), new(-13, 0));
        Ui.Caption(ready, 111234, 26, Palette.Positive, bold: true);
        var clock = Ui.Rect(labelNode, "Waiting", new(0, 0.5f), new(26, 26), new(-26, 0));
        Ui.Fill(clock, Palette.TextOnDark, 13).RaycastTarget = false;
        // The hands are bars pushed off centre so that each starts near the middle: this one
        // covers -0.5 to 8.5 upwards, the other -1 to 7 towards the right.
        var hand = Ui.Rect(clock, "Hour", new(0.5f, 0.5f), new(4, 9), new(0, 4));
        Ui.Fill(hand, Palette.Ink, 2).RaycastTarget = false;
        var minute = Ui.Rect(clock, "Minute", new(0.5f, 0.5f), new(8, 4), new(3, 0));
        Ui.Fill(minute, Palette.Ink, 2).RaycastTarget = false;
        return text;
    }
}
