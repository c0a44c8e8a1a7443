/*
 * Builds the node tree of the season map. Build stacks the theme picture, a shade, the scrolling
 * map, the header, the coming-soon card and the tutorial in that order, so later parts draw over
 * earlier ones. Map makes the masked scroll view and puts one LevelItem template into its column,
 * while Progress makes the bar and chest inside the header. The pieces that change at run time are
 * passed back up and stored in a State_Levels component on the root, which takes over from there.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.UI;
using Tiko.Art;
using Tiko.Gameplay;

namespace Tiko.Story;

/// <summary>
/// The levels map: the season's theme picture behind a winding column of round level buttons, a header with
/// the season title and its arrows, and the progress bar ending in the season chest.
/// </summary>
public static class LevelsLayout
{
    public const string Path = "Menus/State_Levels";

    /// <summary>
    /// These three colours are handed to the level item, which holds them for its open, passed and
    /// locked looks; OpenFace is also the template's starting colour.
    /// </summary>
    static readonly Color OpenFace = Color.FromHex("#ffb627");
    static readonly Color PassedFace = Color.FromHex("#7c6cff");
    static readonly Color LockedFace = Color.FromHex("#55517e");

    public static Node Build()
    {
        var root = Ui.Screen(nameof(State_Levels));
        Ui.Fill(root, Palette.SkyBottom);
        var themeNode = Ui.Stretch(root, "Theme");
        var theme = themeNode.AddComponent<Image>();
        theme.RaycastTarget = false;
        Ui.ShowHide(themeNode, Vector2.Zero, Vector2.Zero);

        // Comes before the map, so it darkens the theme picture but not the level buttons, and
        // fades out downwards over 440, well past the 290 tall header.
        var shade = Ui.Rect(root, "Shade", new(0.5f, 1), new(720, 440));
        shade.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        Ui.Gradient(shade, Palette.SkyBottom.WithAlpha(0.92f), Palette.SkyBottom.WithAlpha(0)).RaycastTarget = false;

        var (map, content, item) = Map(root);
        Ui.ShowHide(map, new(0, -0.6f), new(0, -0.6f), showDelay: 0.08f, hideAlpha: 0);

        // The height of 290 is matched by the top inset of the map, so the scrolling column is cut
        // off where the header ends. Change the two together.
        var header = Ui.Rect(root, "Header", new(0.5f, 1), new(720, 290));
        header.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        Ui.ShowHide(header, new(0, 0.3f), new(0, 0.3f));

        var back = Ui.RoundButton(header, "Back", "Icons/Back", new(0, 1), new(58, -66), 80, Color.White.WithAlpha(0.2f));

        var titlePanel = Ui.Panel(header, "TitlePanel", new(0.5f, 1), new(300, 92), new(0, -66), radius: 46);
        // With the pivot in the middle, -66 is the height of the panel's centre, the same offset
        // the back and paging buttons are given.
        titlePanel.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0.5f);
        var titleNode = Ui.Stretch(titlePanel, "Title", 20, 4, 20, 0);
        Ui.Caption(titleNode, 111250, 46, Palette.Ink, TextAnchor.MiddleCenter, true, 1);
        var title = titleNode.GetComponent<LocalText>()!;

        // Paging follows reading: the next season lies to the left in Persian.
        var prev = Ui.RoundButton(header, "Prev", "Icons/Play", new(0.5f, 1), new(208, -66), 76, Palette.Secondary);
        var next = Ui.RoundButton(header, "Next", "Icons/Play", new(0.5f, 1), new(-208, -66), 76, Palette.Secondary);
        // Both arrows use the same picture, so this half turn is what makes next point the
        // opposite way to prev.
        next.Node.Find("Icon")!.LocalRotation = 180;

        var (bar, chest, chestAnimation, highlight, claim) = Progress(header, out var count);

        var soon = Ui.Panel(root, "ComingSoon", new(0.5f, 0.5f), new(560, 300), new(0, -40), radius: 44);
        Ui.Icon(Ui.Rect(soon, "Icon", new(0.5f, 1), new(150, 150), new(0, -30)), "Icons/Chest");
        Ui.Caption(Ui.Rect(soon, "Text", new(0.5f, 0), new(500, 90), new(0, 40)), 111251, 50, Palette.Ink, bold: true);
        Ui.ShowHide(soon, new(0, -0.3f), new(0, -0.3f), showDelay: 0.1f);

        // Added after the other parts of the screen, so it lies over the map, the header and the
        // coming-soon card.
        var tutorial = UiTutorialLayout.Build(root, "LevelsTutorial");

        // The fields are set before the component is attached, so State_Levels arrives on the root
        // with its references in place.
        root.AddComponent(new State_Levels
        {
            title = title, chestButton = chest, chestAnimation = chestAnimation, progressImage = bar,
            progressLabel = count, progressHighlight = highlight, claimReward = claim, themeImage = theme, levelItem = item,
            comingSoon = soon, nextButton = next, prevButton = prev, backButton = back, tutorial = tutorial,
        });
        return root;
    }

    static (Node Map, Node Content, UiLevelItem Item) Map(Node root)
    {
        var map = Ui.Stretch(root, "Map", 0, 0, 0, 290);
        map.AddComponent<RectMask>();
        // A clear picture still takes part in raycasts, which gives the scroll view something to
        // be dragged by in the gaps between level buttons.
        Ui.Fill(map, Color.Clear);
        var content = Ui.Rect(map, "Content", new(0.5f, 1), new(720, 1200));
        // Anchored and pivoted at the top edge, so a change of the content's height extends the
        // column downwards and leaves its top where it is.
        content.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        var scroll = map.AddComponent<ScrollView>();
        scroll.Content = content.GetComponent<LayoutRect>();
        scroll.Vertical = true;
        scroll.Horizontal = false;
        // Level buttons are placed by their centre and their halo reaches past them: keep a button's worth of
        // margin below the window so none pops in half drawn.
        content.AddComponent(new UIScrollOptimizer { extraOffset = new(0, 120) });
        var item = LevelItem(content);
        return (map, content, item);
    }

    /// <summary>The level button template, the first child of the scrolled column.</summary>
    public static UiLevelItem LevelItem(Node content)
    {
        // At 104 across, a corner radius of 52 makes the shadow and rim round. The face is inset
        // by 7 on each side, so it is 90 across with a radius of 45, and the white rim shows as a
        // ring of 7.
        var node = Ui.Rect(content, "LevelItem", new(0.5f, 1), new(104, 104));
        node.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0.5f);

        // The dots come first so they pass beneath the button. They are stacked at its centre here
        // and handed over as path, so placing them along the way to a neighbour is left to the
        // code that uses the item.
        var path = new Node[3];
        for (int i = 0; i < path.Length; i++)
        {
            var dot = Ui.Rect(node, "Path" + i, new(0.5f, 0.5f), new(16, 16));
            Ui.Fill(dot, Color.White.WithAlpha(0.75f), 8).RaycastTarget = false;
            path[i] = dot;
        }

        var halo = Ui.Rect(node, "Halo", new(0.5f, 0.5f), new(190, 190));
        var haloImage = halo.AddComponent<Image>();
        haloImage.Sprite = PlayArt.Glow;
        // Alpha starts at 0, so the glow stays invisible until the Next clip animates it.
        haloImage.Color = Color.FromHex("#ffe28a").WithAlpha(0);
        haloImage.RaycastTarget = false;

        Ui.Fill(Ui.Stretch(node, "Shadow", 2, -8, 2, 4), Palette.Shadow, 52).RaycastTarget = false;
        var rim = Ui.Stretch(node, "Rim");
        Ui.Fill(rim, Color.White, 52).RaycastTarget = false;
        var faceNode = Ui.Stretch(node, "Face", 7, 7, 7, 7);
        var face = Ui.Fill(faceNode, OpenFace, 45);
        // Leaves a highlight of 66 by 38 in the upper part of the 90 wide face. As a child of the
        // face it grows with it when the clip scales it.
        Ui.Fill(Ui.Stretch(faceNode, "Shine", 12, 46, 12, 6), Color.White.WithAlpha(0.22f), 20).RaycastTarget = false;

        var numberNode = Ui.Stretch(faceNode, "Number", 4, 6, 4, 0);
        var label = Ui.Text(numberNode, "1", 44, Palette.TextOnDark, TextAnchor.MiddleCenter, bold: true);
        var number = numberNode.AddComponent(new LocalText { target = label });

        var lockNode = Ui.Rect(node, "Lock", new(1, 0), new(44, 44), new(-8, 10));
        Ui.Fill(lockNode, Palette.Ink, 22).RaycastTarget = false;
        Ui.Icon(Ui.Stretch(lockNode, "Icon", 9, 9, 9, 9), "Icons/Lock");

        var stars = new Node[3];
        var starPlaces = new[] { new Vector2(-34, 6), new Vector2(0, -2), new Vector2(34, 6) };
        for (int i = 0; i < 3; i++)
        {
            // In reading order, the first star earned is the right one.
            var star = Ui.Rect(node, "Star" + i, new(0.5f, 0), new(40, 40), starPlaces[2 - i]);
            Ui.Icon(star, "Icons/Star");
            // Tilts the stars by 14, 0 and -14 for i = 0, 1 and 2, matching their places from
            // right to left.
            star.LocalRotation = (1 - i) * 14;
            stars[i] = star;
        }

        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        // Locked buttons take their look from the face colour, not a see-through tint over the picture.
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.85f, 0.85f, 0.9f), Disabled = Color.White };

        var animator = node.AddComponent<Animation>();
        // Unscaled time keeps the pulse running while the game's time scale is at zero.
        animator.UseUnscaledTime = true;
        // The last key of each curve repeats its first, so the loop has no jump at 0.9 seconds.
        // Face and Rim share the same curve, because scaling one without the other would change
        // the width of the ring. The children are found by name, so renaming Face, Rim or Halo
        // breaks the clip.
        animator.AddClip(new AnimationClip("Next", wrap: AnimationWrap.Loop)
            .Scale(PlayDraw.Keys((0, 1), (0.45f, 1.1f), (0.9f, 1)), "Face")
            .Scale(PlayDraw.Keys((0, 1), (0.45f, 1.1f), (0.9f, 1)), "Rim")
            .Alpha(PlayDraw.Keys((0, 0.35f), (0.45f, 0.9f), (0.9f, 0.35f)), "Halo"));

        return node.AddComponent(new UiLevelItem
        {
            button = button, numberLabel = number, stars = stars, animator = animator, face = face, lockIcon = lockNode,
            path = path, openColor = OpenFace, passedColor = PassedFace, lockedColor = LockedFace,
        });
    }

    /// <summary>
    /// Builds the bar and the chest at its end, and returns the parts the state changes: the fill,
    /// the chest button, its wobble, the glow and the claim tag. The count label comes back through
    /// the out parameter.
    /// </summary>
    static (Image Bar, Button Chest, Animation Wobble, Node Highlight, Node Claim) Progress(Node header, out LocalText count)
    {
        var row = Ui.Rect(header, "Progress", new(0.5f, 1), new(640, 130), new(0, -200));
        // Measured from the middle of the row, the track runs from -290 to 190 and the 130 wide
        // chest from 180 to 310, so the chest covers the last 10 of the track.
        var track = Ui.Rect(row, "Track", new(0.5f, 0.5f), new(480, 40), new(-50, 0));
        Ui.Fill(Ui.Stretch(track, "Shadow", -4, -8, -4, 0), Palette.Shadow, 24).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(track, "Back"), Color.FromHex("#1d1850").WithAlpha(0.85f), 20).RaycastTarget = false;
        var fillNode = Ui.Stretch(track, "Fill", 5, 5, 5, 5);
        var fill = Ui.Fill(fillNode, Palette.Positive, 15);
        // A filled image shows progress by revealing part of itself, so its rounded shape is not
        // squeezed the way a resized rectangle would be.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var countNode = Ui.Stretch(track, "Count", 0, 0, 0, 0);
        var countLabel = Ui.Text(countNode, "", 28, Palette.TextOnDark, TextAnchor.MiddleCenter, bold: true);
        count = countNode.AddComponent(new LocalText { target = countLabel });

        var chestNode = Ui.Rect(row, "Chest", new(0.5f, 0.5f), new(130, 130), new(245, 6));
        // The first child of the chest, so the glow lies behind the icon.
        var glow = Ui.Rect(chestNode, "Highlight", new(0.5f, 0.5f), new(250, 250));
        var glowImage = glow.AddComponent<Image>();
        glowImage.Sprite = PlayArt.Glow;
        glowImage.Color = Color.FromHex("#ffe28a").WithAlpha(0.85f);
        glowImage.RaycastTarget = false;
        glow.AddComponent<Pulse>().amount = 0.1f;
        var icon = Ui.Rect(chestNode, "Icon", new(0.5f, 0.5f), new(124, 124));
        Ui.Icon(icon, "Icons/Chest");
        // The button sits on the chest node while the visible icon is a child, so this clear image
        // gives it a steady 130 square to tap even as the icon swings.
        var hit = chestNode.AddComponent<Image>();
        hit.Color = Color.Clear;
        var chest = chestNode.AddComponent<Button>();
        // The animation is on the icon, not on the chest node, so the glow and the claim tag do
        // not rock with it.
        var wobble = icon.AddComponent<Animation>();
        wobble.UseUnscaledTime = true;
        // Five swings die out within half a second, then the value stays at 0 until 1.6, which
        // leaves a pause of 1.1 seconds before the loop shakes again.
        wobble.AddClip(new AnimationClip("Wobble", wrap: AnimationWrap.Loop)
            .Rotation(PlayDraw.Keys((0, 0), (0.1f, 12), (0.2f, -10), (0.3f, 8), (0.4f, -5), (0.5f, 0), (1.6f, 0))));

        // Moved 60 to the left so the tag stays within the row: centred on the chest it would
        // reach 360 from the middle, past the row's half width of 320, and now it ends at 300.
        var claim = Ui.Rect(chestNode, "Claim", new(0.5f, 0), new(230, 52), new(-60, -40));
        Ui.Fill(Ui.Stretch(claim, "Lip", 0, -6, 0, 0), Palette.PrimaryDeep, 26).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(claim, "Face"), Palette.Primary, 26).RaycastTarget = false;
        Ui.Caption(Ui.Stretch(claim, "Text", 10, 0, 10, 0), 111256, 28, Palette.Ink, bold: true);
        claim.AddComponent<Pulse>().amount = 0.05f;
        return (fill, chest, wobble, glow, claim);
    }

}
