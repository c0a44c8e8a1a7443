using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Randomness;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.UI;
using Tiko.Art;
using Tiko.Profiles;

namespace Tiko.Shell;

/// <summary>
/// The menus' shared background: a deep gradient that slowly breathes, the game's blocks and balls drifting
/// across it, and the top bar with the avatar and nickname on one side and the gem and heart pills and the
/// settings gear on the other.
/// </summary>
public static class UIBackgroundLayout
{
    public const string Path = UIBackground.ResourcePath;
    const float DriftSeconds = 120;
    const float BarHeight = 112;

    static readonly Color[] BlockColors =
    {
        Color.FromHex("#ff5d73"), Color.FromHex("#ffb627"), Color.FromHex("#34d399"),
        Color.FromHex("#38bdf8"), Color.FromHex("#a78bfa"),
    };

    static readonly Color PillColor = new(0.03f, 0.02f, 0.14f, 0.42f);

    public static Node Build()
    {
        var root = Ui.Screen(nameof(UIBackground));
        var drift = new AnimationClip("Drift", DriftSeconds, AnimationWrap.Loop);

        var backdrop = Ui.Stretch(root, "Backdrop");
        Ui.ShowHide(backdrop, Vector2.Zero, Vector2.Zero, showAlpha: 0, hideAlpha: 0, hideDelay: 0.3f);
        Ui.Gradient(backdrop, Palette.SkyTop, Palette.SkyBottom).RaycastTarget = false;
        // A warmer glow over the top that comes and goes: the sky never stands quite still.
        var glow = Ui.Stretch(backdrop, "Glow");
        Ui.Gradient(glow, Color.FromHex("#c026d3").WithAlpha(0.55f), Color.FromHex("#c026d3").WithAlpha(0)).RaycastTarget = false;
        drift.Alpha(AnimationCurve.Smooth((0, 0.15f), (30, 0.75f), (60, 0.3f), (90, 0.9f), (120, 0.15f)), "Backdrop/Glow");
        Decorate(Ui.Stretch(backdrop, "Decor"), drift);
        root.AddComponent<Animation>().AddClip(drift);

        var bar = Ui.Rect(root, "TopBar", new(0.5f, 1), new(720, BarHeight), new(0, -14));
        Ui.ShowHide(bar, new(0, -0.3f), new(0, 0.3f), showDelay: 0.05f);

        var profile = Ui.Rect(bar, "Profile", new(0, 0.5f), new(210, 84), new(16, 0));
        Ui.Fill(profile, PillColor, 42);
        var avatar = UiAvatarLayout.Build(profile, "Avatar", new(0, 0.5f), 96, new(-8, 0));
        var nick = Ui.Stretch(profile, "Nickname", 96, 0, 16, 0);
        var nickLabel = Ui.Text(nick, "", 30, Palette.TextOnDark, TextAnchor.MiddleCenter, bold: true);
        nickLabel.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var nickText = nick.AddComponent(new LocalText { target = nickLabel, autoRtl = true });
        var profileButton = Press(profile);

        var gems = Pill(bar, "Gems", "Icons/Gem", new(236, 0), 198, out var gemsButton);
        var gemsFlight = Flight(gems.Parent!.Find("Icon")!, "Icons/Gem");
        var gemsText = Local(gems, 28);

        var hearts = Pill(bar, "Hearts", "Icons/Heart", new(444, 0), 162, out var heartsButton);
        var count = Ui.Rect(hearts.Parent!.Find("Icon")!, "Count", new(0.5f, 0.5f), new(60, 50), new(0, 2));
        var countText = Local(count, 28);
        var heartsFlight = Flight(hearts.Parent!.Find("Icon")!, "Icons/Heart");
        var heartsTime = Ui.Text(Ui.Stretch(hearts, "Time"), "", 26, Palette.TextOnDark, bold: true);
        heartsTime.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var full = Ui.Stretch(hearts, "Full");
        Ui.Caption(full, 111240, 28, Palette.Positive, bold: true);

        var settings = Ui.Rect(bar, "Settings", new(1, 0.5f), new(84, 84), new(-16, 0));
        Ui.Fill(settings, PillColor, 42);
        Ui.Icon(Ui.Rect(settings, "Gear", new(0.5f, 0.5f), new(60, 60)), "Icons/Settings");
        var settingsButton = Press(settings);

        // Shown only while the store has a newer build.
        var update = Ui.Button(bar, "Update", 111221, new(1, 0), new(210, 72), new(-16, -96),
            Palette.Positive, Palette.PositiveDeep, Palette.TextOnDark, 30);
        update.Node.SetActive(false);

        root.AddComponent(new UIBackground
        {
            avatar = avatar, nickNameLabel = nickText, gems = gemsText, heartsCount = countText, heartsTime = heartsTime,
            heartsFull = full, backgroundAnimator = root.GetComponent<Animation>(), heartsButton = heartsButton,
            gemsButton = gemsButton, profileButton = profileButton, updateButton = update, settingsButton = settingsButton,
            gemsFlight = gemsFlight, heartsFlight = heartsFlight,
        });
        return root;
    }

    /// <summary>A counter pill: its icon overlapping the left end, a green "+" at the right; returns where the text goes.</summary>
    static Node Pill(Node bar, string name, string icon, Vector2 position, float width, out Button button)
    {
        var node = Ui.Rect(bar, name, new(0, 0.5f), new(width, 64), position);
        Ui.Fill(node, PillColor, 32);
        var iconNode = Ui.Rect(node, "Icon", new(0, 0.5f), new(76, 76), new(-12, 0));
        Ui.Icon(iconNode, icon);
        var plus = Ui.Rect(node, "Plus", new(1, 0.5f), new(40, 40), new(-10, 0));
        Ui.Fill(plus, Palette.Positive, 22).RaycastTarget = false;
        Ui.Fill(Ui.Rect(plus, "Across", new(0.5f, 0.5f), new(22, 6)), Palette.TextOnDark, 3).RaycastTarget = false;
        Ui.Fill(Ui.Rect(plus, "Down", new(0.5f, 0.5f), new(6, 22)), Palette.TextOnDark, 3).RaycastTarget = false;
        button = Press(node);
        return Ui.Stretch(node, "Value", 50, 0, 40, 0);
    }

    /// <summary>
    /// The swarm that lands on a counter's icon. It is a layer of its own above the popups, since goods are
    /// mostly granted from a popup and must be seen reaching the bar behind it.
    /// </summary>
    public static UiResourceParticle Flight(Node icon, string picture)
    {
        var node = Ui.Rect(icon, "Flight", new(0.5f, 0.5f), new(64, 64));
        node.AddComponent(new Canvas { OverrideSorting = true, SortingOrder = FlightOrder });
        return node.AddComponent(new UiResourceParticle
        {
            sprite = Engine.Resources.Assets.Load<Sprite>(picture), life = 0.8f,
            sizeOverLife = AnimationCurve.Smooth((0, 0.3f), (0.25f, 1.25f), (0.8f, 1), (1, 0.45f)),
        });
    }

    /// <summary>Above every popup, below the toast.</summary>
    public const int FlightOrder = 400;

    static LocalText Local(Node node, float size)
    {
        var label = Ui.Text(node, "", size, Palette.TextOnDark, bold: true);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return node.AddComponent(new LocalText { target = label });
    }

    static Button Press(Node node)
    {
        var button = node.AddComponent<Button>();
        button.TargetGraphic = node.GetComponent<Image>();
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.75f, 0.75f, 0.85f) };
        return button;
    }

    // The game's own pieces drifting in the sky, each on a slow loop of its own.
    static void Decorate(Node decor, AnimationClip drift)
    {
        var rng = new Rng(7);
        for (int i = 0; i < 16; i++)
        {
            float size = rng.Range(60f, 130f);
            var block = Ui.Rect(decor, $"Block{i}", new(0.5f, 0.5f), new(size, size));
            var face = Ui.Fill(block, BlockColors[i % BlockColors.Length].WithAlpha(rng.Range(0.12f, 0.22f)), size * 0.24f);
            face.RaycastTarget = false;
            Wander(drift, "Backdrop/Decor/" + block.Name, rng, 90, 30);
        }
        for (int i = 0; i < 12; i++)
        {
            float size = rng.Range(14f, 30f);
            var ball = Ui.Rect(decor, $"Ball{i}", new(0.5f, 0.5f), new(size, size));
            var image = ball.AddComponent<Image>();
            image.Sprite = PlayArt.Ball;
            image.Color = Color.White.WithAlpha(rng.Range(0.2f, 0.4f));
            image.RaycastTarget = false;
            Wander(drift, "Backdrop/Decor/" + ball.Name, rng, 160, 0);
        }
    }

    // A closed path through four points of the sky, so the loop has no seam.
    static void Wander(AnimationClip drift, string path, Rng rng, float reach, float turn)
    {
        var start = new Vector2(rng.Range(-330f, 330f), rng.Range(-600f, 600f));
        var points = new Vector2[5];
        points[0] = points[4] = start;
        for (int k = 1; k < 4; k++) points[k] = start + new Vector2(rng.Range(-reach, reach), rng.Range(-reach, reach));
        float step = DriftSeconds / 4;
        drift.Position(
            AnimationCurve.Smooth(Enumerable.Range(0, 5).Select(k => (k * step, points[k].X)).ToArray()),
            AnimationCurve.Smooth(Enumerable.Range(0, 5).Select(k => (k * step, points[k].Y)).ToArray()),
            path);
        if (turn <= 0) return;
        float angle = rng.Range(-25f, 25f);
        drift.Rotation(AnimationCurve.Smooth((0, angle), (step * 2, angle + rng.Range(-turn, turn)), (DriftSeconds, angle)), path);
    }
}
