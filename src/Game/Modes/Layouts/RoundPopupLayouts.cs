/*
 * Builds, in code, the node trees of four round popups and of the hammer animation one of them
 * uses. Each builder starts from a Ui.Screen root, lays a dim and the content over it, and ends by
 * adding the popup's component with references to the nodes it has to drive. Building order
 * matters, since later siblings are drawn over earlier ones. The private helpers make the repeated
 * pieces: dim, localized label, heading, booster card and amount row. Some lookups go by child
 * name, so renaming a node can break a builder.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Resources;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.UI;
using Tiko.Art;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.Profiles;

namespace Tiko.Modes;

/// <summary>The popups around a round: pre-lose (boosters), lose (score), rewards (chest) and the booster effect.</summary>
public static class RoundPopupLayouts
{
    public const string PreLosePath = "Menus/Popup_PreLose";
    public const string LosePath = "Menus/Popup_Lose";
    public const string RewardsPath = "Menus/Popup_Rewards";
    public const string EffectsPath = "Menus/Popup_Effects";

    /// <summary>
    /// Call this before building the popup's content, so that the content is drawn over the dim. It
    /// passes zero vectors to ShowHide where the panels pass an offset, as a full-screen cover has
    /// nowhere to slide from.
    /// </summary>
    static Node Dim(Node root, float alpha = 0.6f)
    {
        var dim = Ui.Stretch(root, "Dim");
        Ui.Fill(dim, Palette.Dim.WithAlpha(alpha));
        Ui.ShowHide(dim, Vector2.Zero, Vector2.Zero);
        return dim;
    }

    /// <summary>
    /// The label starts empty and LocalText writes into it. Callers that leave stringId at 0 hand
    /// the result to the popup component, because scores, counts and speech are known only at run
    /// time.
    /// </summary>
    static LocalText Local(Node node, float size, Color color, bool bold = false, int stringId = 0, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = Ui.Text(node, "", size, color, align, bold);
        return node.AddComponent(new LocalText { target = label, stringId = stringId, autoRtl = false });
    }

    // ---- pre-lose -------------------------------------------------------------------------------

    /// <summary>The panel's height with the give-up button, and as the ability chooser, which has none.</summary>
    public const float PreLoseHeight = 640, ChooserHeight = 510;

    public static Node PreLose()
    {
        var root = Ui.Screen(nameof(Popup_PreLose));
        Dim(root);
        var panel = Ui.Panel(root, "Panel", new(0.5f, 0.5f), new(640, PreLoseHeight), new(0, 0));
        Ui.ShowHide(panel, new(0, -0.4f), new(0, -0.4f), showDelay: 0.05f);
        // A block at the bottom is bad news in red; choosing a booster between turns is a calm choice. The chooser's
        // title keeps clear of its close button on both sides, so it stays centred.
        var danger = Heading(panel, "Danger", Palette.Danger, 111275, 38, 30, 111491);
        // Fills the same area as the danger heading, so the component gets both and can choose.
        // The margin of 110 comes from the close button: 84 wide and 20 in from the edge, it
        // covers 104 of the band, which leaves 6 clear.
        var chooser = Heading(panel, "Chooser", Palette.Secondary, 111490, 44, 110, 111492);

        var bomb = Booster(panel, "Bomb", "Icons/Bomb", 111276, -200, out var bombLabel);
        var hammer = Booster(panel, "Hammer", "Icons/Hammer", 111277, 0, out var hammerLabel);
        // The missile booster wears the scissors icon, here as in the rewards and the effect
        // popup.
        var missile = Booster(panel, "Missile", "Icons/Scissors", 111278, 200, out var missileLabel);

        // Wraps the button so that it can be hidden as a group. The booster cards end 455 below
        // the panel's top (225 + 230), so the 510-high chooser has just 55 left under them, too
        // little for this 120-high group.
        var homeContent = Ui.Rect(panel, "HomeContent", new(0.5f, 0), new(560, 120), new(0, 40));
        homeContent.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0);
        var home = Ui.Button(homeContent, "Home", 111222, new(0.5f, 0.5f), new(360, 100), new(0, 0), Palette.Paper, Palette.PaperShade);

        // Built after the headings so that it lies over their bands and stays visible with either
        // one.
        var back = Ui.Rect(panel, "Back", new(1, 1), new(84, 84), new(-20, -22));
        back.GetComponent<LayoutRect>()!.Pivot = new(1, 1);
        // A radius of 42 is half of 84, which makes the face a circle.
        Ui.Fill(Ui.Stretch(back, "Face"), Color.White.WithAlpha(0.22f), 42);
        Ui.Icon(Ui.Stretch(back, "Icon", 20, 20, 20, 20), "Icons/Close");
        back.AddComponent<Button>();

        root.AddComponent(new Popup_PreLose
        {
            bombButton = bomb, bombLabel = bombLabel,
            hammerButton = hammer, hammerLabel = hammerLabel,
            missleButton = missile, missleLabel = missileLabel,
            backButton = back, homeContent = homeContent, homeButton = home,
            panel = panel.GetComponent<LayoutRect>(), dangerContent = danger, chooserContent = chooser,
        });
        return root;
    }

    /// <summary>The coloured band with its title across the top of the panel, and the line under it.</summary>
    static Node Heading(Node panel, string name, Color color, int titleId, float titleSize, float titleMargin, int askId)
    {
        // Band and question share this group, so switching it off removes the whole heading at
        // once.
        var group = Ui.Stretch(panel, name);
        var band = Ui.Rect(group, "Band", new(0.5f, 1), new(640, 130), new(0, 0));
        band.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        Ui.Fill(band, color, 36);
        // Covers the lower 40 of the band, hiding its bottom corners of radius 36. The band then
        // looks rounded at the top, like the panel, and straight where it meets the card.
        Ui.Fill(Ui.Rect(band, "Square", new(0.5f, 0), new(640, 40), new(0, 0)), color).RaycastTarget = false;
        Ui.Caption(Ui.Stretch(band, "Title", titleMargin, 10, titleMargin, 10), titleId, titleSize, Palette.TextOnDark, bold: true);
        Ui.Caption(Ui.Rect(group, "Ask", new(0.5f, 1), new(580, 60), new(0, -148)), askId, 32, Palette.InkSoft);
        return group;
    }

    /// <summary>
    /// The x is measured from the panel's middle. With cards 176 wide and 200 apart, 24 stays free
    /// between neighbours and 32 at each side of the 640 panel. The count label comes back through
    /// the out parameter, since the popup needs it as well as the button.
    /// </summary>
    static Button Booster(Node panel, string name, string icon, int captionId, float x, out LocalText count)
    {
        var node = Ui.Rect(panel, name, new(0.5f, 1), new(176, 230), new(x, -225));
        // The -8 inset lets the lip reach 8 past the node, and the face built over it leaves only
        // that rim showing.
        Ui.Fill(Ui.Stretch(node, "Lip", 0, -8, 0, 0), Palette.PaperShade, 30).RaycastTarget = false;
        var face = Ui.Fill(Ui.Stretch(node, "Face"), Color.FromHex("#f3f1ff"), 30);
        Ui.Icon(Ui.Rect(node, "Icon", new(0.5f, 1), new(124, 124), new(0, -24)), icon);
        Ui.Caption(Ui.Rect(node, "Name", new(0.5f, 0), new(170, 50), new(0, 18)), captionId, 30, Palette.Ink, bold: true);
        var badge = Ui.Rect(node, "Count", new(1, 1), new(64, 64), new(-4, -4));
        Ui.Fill(badge, Palette.Primary, 32).RaycastTarget = false;
        count = Local(badge, 32, Palette.Ink, bold: true);
        var button = node.AddComponent<Button>();
        // The press tint goes to the face alone; icon, name and count badge keep their colours.
        button.TargetGraphic = face;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.85f, 0.85f, 0.9f) };
        return button;
    }

    // ---- lose -----------------------------------------------------------------------------------

    public static Node Lose()
    {
        var root = Ui.Screen(nameof(Popup_Lose));
        Dim(root, 0.7f);
        var panel = Ui.Panel(root, "Panel", new(0.5f, 0.5f), new(640, 820), new(0, -20));
        Ui.ShowHide(panel, new(0, -0.4f), new(0, -0.4f), showDelay: 0.05f);
        Ui.Caption(Ui.Rect(panel, "Title", new(0.5f, 1), new(560, 80), new(0, -40)), 111274, 52, Palette.Ink, bold: true);
        Ui.Caption(Ui.Rect(panel, "ScoreCaption", new(0.5f, 1), new(560, 50), new(0, -125)), 111271, 32, Palette.InkSoft);
        var scoreNode = Ui.Rect(panel, "Score", new(0.5f, 1), new(560, 150), new(0, -175));
        var score = Local(scoreNode, 130, Palette.Secondary, bold: true);
        var descNode = Ui.Rect(panel, "Desc", new(0.5f, 1), new(560, 56), new(0, -335));
        var desc = Local(descNode, 30, Palette.InkSoft, stringId: 111273);

        var bubble = Ui.Rect(panel, "Baloon", new(0.5f, 1), new(560, 110), new(0, -410));
        Ui.Fill(bubble, Color.FromHex("#efeaff"), 28).RaycastTarget = false;
        var baloon = Local(Ui.Stretch(bubble, "Text", 24, 10, 24, 10), 30, Palette.Ink);

        // The column above ends 520 below the top of the 820 panel and this button's top edge is
        // at 552 (820 - 158 - 110), so a taller balloon or button soon uses up the 32 between
        // them.
        var replay = Ui.Button(panel, "Replay", 111213, new(0.5f, 0), new(420, 110), new(0, 158), Palette.Primary, Palette.PrimaryDeep, textSize: 44);
        var invite = Ui.Button(panel, "Invite", 111214, new(0.5f, 0), new(250, 90), new(-140, 45), Palette.Secondary, Palette.SecondaryDeep, Palette.TextOnDark, 34);
        var home = Ui.Button(panel, "Home", 111211, new(0.5f, 0), new(250, 90), new(140, 45), Palette.Paper, Palette.PaperShade, textSize: 34);

        var popup = root.AddComponent(new Popup_Lose { scoreLabel = score, descLabel = desc, inviteButton = invite, replayButton = replay, baloon = baloon });
        // The component has no field set for this button, so its listener is added here, once
        // AddComponent has returned the popup.
        home.OnClick.AddListener(popup.Back);
        return root;
    }

    // ---- rewards --------------------------------------------------------------------------------

    public static Node Rewards()
    {
        var root = Ui.Screen(nameof(Popup_Rewards));
        Dim(root, 0.72f);
        var window = Ui.Rect(root, "Window", new(0.5f, 0.5f), new(640, 900), new(0, -160));
        Ui.ShowHide(window, new(0, -0.3f), new(0, -0.3f));
        Ui.Caption(Ui.Rect(window, "Title", new(0.5f, 1), new(600, 90), new(0, -20)), 111384, 56, Palette.TextOnDark, bold: true);

        var chestNode = Ui.Rect(window, "Chest", new(0.5f, 1), new(330, 330), new(0, -120));
        // Built first to glow behind the chest. At 560 it reaches 115 past each side of the 330
        // chest node, so its raycasts are off to keep it from catching taps out there.
        var rays = Ui.Rect(chestNode, "Rays", new(0.5f, 0.5f), new(560, 560), new(0, 0));
        var raysImage = rays.AddComponent<Image>();
        raysImage.Sprite = PlayArt.Glow;
        raysImage.Color = Color.FromHex("#ffe28a").WithAlpha(0.8f);
        raysImage.RaycastTarget = false;
        var sparkles = EffectLayouts.Sparkles(chestNode, "Sparkles");
        var closed = Ui.Rect(chestNode, "Closed", new(0.5f, 0.5f), new(300, 300), new(0, 0));
        Ui.Icon(closed, "Icons/Chest");
        // Same place and size as the closed chest, so swapping the two does not move it. The gem
        // and the avatar are children of this node and therefore appear only with the open chest.
        var opened = Ui.Rect(chestNode, "Opened", new(0.5f, 0.5f), new(300, 300), new(0, 0));
        Ui.Icon(opened, "Icons/ChestOpen");
        var chestGem = Ui.Rect(opened, "Gem", new(0.5f, 1), new(130, 130), new(0, 40));
        Ui.Icon(chestGem, "Icons/Gem");
        var ball = UiAvatarLayout.Build(opened, "Avatar", new(0.5f, 1), 170, new(0, 24));
        var tap = Ui.Rect(chestNode, "Tap", new(0.5f, 0), new(400, 60), new(0, -40));
        Ui.Caption(tap, 111383, 32, Palette.TextOnDarkSoft);
        var chestButton = chestNode.AddComponent<Button>();
        // Draws nothing, but gives the button a surface to be tapped across the whole chest node.
        var hit = chestNode.AddComponent<Image>();
        hit.Color = Color.Clear;
        var chest = chestNode.AddComponent(new UiChest { button = chestButton, buttonText = tap, closed = closed, opened = opened, rays = rays, burst = sparkles });

        var amounts = Ui.Rect(window, "Amounts", new(0.5f, 1), new(600, 220), new(0, -480));
        var gems = Amount(amounts, "Gems", "Icons/Gem", new(0, 50), 80);
        // Groups the three booster amounts so the popup can show or hide them together, apart from
        // the gems.
        var boosters = Ui.Rect(amounts, "Boosters", new(0.5f, 0.5f), new(600, 90), new(0, -60));
        var bombs = Amount(boosters, "Bombs", "Icons/Bomb", new(-200, 0), 48);
        var hammers = Amount(boosters, "Hammers", "Icons/Hammer", new(0, 0), 48);
        var missiles = Amount(boosters, "Missiles", "Icons/Scissors", new(200, 0), 48);

        var claim = Ui.Button(window, "WinClaim", 111220, new(0.5f, 0), new(420, 100), new(0, 40), Palette.Positive, Palette.PositiveDeep, Palette.TextOnDark, 38);
        // Depends on Ui.Button naming its child "Face"; the icon is placed on that face so that it
        // belongs to the button's look.
        Ui.Icon(Ui.Rect(claim.Node.Find("Face")!, "Video", new(0, 0.5f), new(60, 60), new(50, 0)), "Icons/Video");
        // Parented to the root and not to the window, so it keeps its place at the bottom of the
        // screen while the window slides.
        var close = Ui.Button(root, "Close", 111209, new(0.5f, 0), new(360, 104), new(0, 90), Palette.Primary, Palette.PrimaryDeep, textSize: 42);

        // The gems label sits on the row's "Label" child, so its parent is the row, and the row's
        // "Icon" is where the flying gems start. Both names come from Amount.
        var gemsFlight = Ui.Rect(gems.Node.Parent!.Find("Icon")!, "Flight", new(0.5f, 0.5f), new(84, 84)).AddComponent(new UiResourceParticle
        {
            sprite = Assets.Load<Sprite>("Icons/Gem"), life = 0.9f,
            sizeOverLife = AnimationCurve.Smooth((0, 0.4f), (0.3f, 1.3f), (0.8f, 1), (1, 0.5f)),
        });

        var popup = root.AddComponent(new Popup_Rewards
        {
            avatar = ball.Node, chestGem = chestGem,
            gemsLabel = gems, bombsLabel = bombs, hammersLabel = hammers, missilesLabel = missiles,
            boosterContent = boosters, chest = chest, window = window.GetComponent<LayoutRect>(), winClaimButton = claim,
            gemsFlight = gemsFlight,
        });
        close.OnClick.AddListener(popup.Back);
        return root;
    }

    /// <summary>
    /// Everything scales with size. At 80 the row is 272 by 112, the icon 96 wide, and the label
    /// starts at 108, leaving a gap of 12. Left alignment keeps the number next to its icon however
    /// many digits it has.
    /// </summary>
    static LocalText Amount(Node parent, string name, string icon, Vector2 position, float size)
    {
        var node = Ui.Rect(parent, name, new(0.5f, 0.5f), new(size * 3.4f, size * 1.4f), position);
        Ui.Icon(Ui.Rect(node, "Icon", new(0, 0.5f), new(size * 1.2f, size * 1.2f), new(0, 0)), icon);
        return Local(Ui.Stretch(node, "Label", size * 1.35f, 0, 0, 0), size, Palette.TextOnDark, bold: true, align: TextAnchor.MiddleLeft);
    }

    // ---- booster effect -------------------------------------------------------------------------

    public static Node Effects()
    {
        var root = Ui.Screen(nameof(Popup_Effects));
        // Made without the Dim helper: it is lighter and has no ShowHide transition.
        var dim = Ui.Stretch(root, "Dim");
        Ui.Fill(dim, Palette.Dim.WithAlpha(0.35f));
        var bomb = Ui.Rect(root, "Bomb", new(0.5f, 0.5f), new(360, 360), new(0, 60));
        Ui.Icon(bomb, "Icons/Bomb");
        bomb.AddComponent<Pulse>().amount = 0.12f;
        var hammer = Ui.Rect(root, "Hammer", new(0.5f, 0.5f), new(360, 360), new(0, 60));
        Ui.Icon(hammer, "Icons/Hammer");
        hammer.AddComponent<Swing>();
        // Starts 900 right of the centre and, unlike the bomb and the hammer, gets no animation
        // component here; Popup_Effects receives its node.
        var scissor = Ui.Rect(root, "Scissor", new(0.5f, 0.5f), new(300, 300), new(900, -250));
        Ui.Icon(scissor, "Icons/Scissors");
        root.AddComponent(new Popup_Effects { bomb = bomb, hammer = hammer, scissor = scissor });
        return root;
    }
}

/// <summary>A hammer's swing: it rears back and strikes, over and over while shown.</summary>
public sealed class Swing : Base
{
    protected override void Update()
    {
        // The phase t runs from 0 to 1 about 2.2 times a second, on unscaled time, so the swing
        // ignores the game's time scale. For the first 0.7 the angle climbs from 0 to 40, then it
        // drops to -50 in the remaining 0.3: t = 0.35 gives 20, t = 0.85 gives -5. The next cycle
        // begins at 0 again.
        float t = Runtime.Clock.UnscaledTime * 2.2f % 1f;
        Node.LocalRotation = t < 0.7f ? 40 * t / 0.7f : 40 - 90 * (t - 0.7f) / 0.3f;
    }
}
