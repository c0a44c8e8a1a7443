/*
 * Builds two screens as node trees in code, a waiting popup and a full-screen card, and holds two
 * small components that keep parts of them moving. Each builder creates a root named after its
 * controller class, hangs the visuals under it, and adds the controller last, because its
 * initialiser takes references to nodes made earlier. UiPulse and UiDrift then work on their own
 * nodes each frame, using unscaled time, so a zero time scale doesn't stop them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Resources;
using Engine.Timing;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.UI;
using Tiko.Art;
using Tiko.Shell;

namespace Tiko.Economy;

/// <summary>The advert waiting popup, and the house network's full-screen card with its countdown and close button.</summary>
public static class VideoAdLayout
{
    public const string PopupPath = "Menus/Popup_VideoAd";
    public const string CardPath = "Menus/HouseAdCard";

    public static Node BuildPopup()
    {
        var root = Ui.Screen(nameof(Popup_VideoAd));
        var dim = Ui.Stretch(root, "Dim");
        Ui.Fill(dim, Palette.Dim);
        Ui.ShowHide(dim, Vector2.Zero, Vector2.Zero, showAlpha: 1);

        var panel = Ui.Panel(root, "Panel", new(0.5f, 0.5f), new(560, 600));
        Ui.ShowHide(panel, new(0, -0.3f), new(0, 0.3f), showDelay: 0.05f);
        var icon = Ui.Rect(panel, "Icon", new(0.5f, 1), new(120, 120), new(0, -70));
        icon.AddComponent<Image>().Sprite = Assets.Load<Sprite>("Icons/Video");
        icon.AddComponent(new UiPulse());

        var hopper = Ui.Rect(panel, "Hopper", new(0.5f, 0.5f), new(100, 120), new(0, 15));
        var shadow = Ui.Rect(hopper, "Shadow", new(0.5f, 0), new(70, 18));
        Ui.Fill(shadow, Palette.PaperShade, 9);
        var ball = Ui.Rect(hopper, "Ball", new(0.5f, 0), new(44, 44));
        // With the pivot on its bottom edge, the ball's position measures its underside, so a Y of
        // zero rests it on the hopper's floor.
        ball.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0);
        Ui.Fill(ball, Palette.Secondary, 22);
        hopper.AddComponent(new UiBouncingBall { height = 60, ball = ball.GetComponent<LayoutRect>(), shadow = shadow.GetComponent<LayoutRect>() });

        Ui.Caption(Ui.Rect(panel, "Caption", new(0.5f, 0.5f), new(500, 60), new(0, -105)), 111207, 38, Palette.Ink);
        var cancel = Ui.Button(panel, "Cancel", 111201, new(0.5f, 0), new(300, 100), new(0, 45), Palette.Secondary, Palette.SecondaryDeep, Palette.TextOnDark);

        root.AddComponent(new Popup_VideoAd { cancelButton = cancel });
        return root;
    }

    public static Node BuildCard()
    {
        var root = Ui.Screen(nameof(HouseAdCard));
        var backdrop = Ui.Stretch(root, "Backdrop");
        var background = Ui.Gradient(backdrop, Palette.SkyTop, Palette.SkyBottom);
        Ui.Gradient(Ui.Stretch(backdrop, "Shade"), Color.White.WithAlpha(0.1f), Palette.Shadow);
        Ui.ShowHide(backdrop, Vector2.Zero, Vector2.Zero, showAlpha: 1, hideDelay: 0.1f);
        Sparkles(Ui.Stretch(root, "Sparkles"));

        var badge = Ui.Rect(root, "Badge", new(0, 1), new(200, 60), new(130, -70));
        Ui.Fill(badge, Color.Black.WithAlpha(0.35f), 30);
        Ui.Caption(Ui.Stretch(badge, "Text"), 111440, 30, Palette.TextOnDark, bold: true);

        var close = Ui.Rect(root, "Close", new(1, 1), new(96, 96), new(-70, -70));
        Ui.Fill(close, Color.Black.WithAlpha(0.35f), 48);
        var cross = Ui.Stretch(close, "Icon", 22, 22, 22, 22);
        cross.AddComponent<Image>().Sprite = Assets.Load<Sprite>("Icons/Close");
        var closeButton = close.AddComponent<Button>();
        // The lookup finds the image that Ui.Fill put on this same node, so the fill has to come
        // first.
        closeButton.TargetGraphic = close.GetComponent<Image>();

        var hero = Ui.Rect(root, "Hero", new(0.5f, 0.5f), new(420, 420), new(0, 200));
        Ui.ShowHide(hero, new(0, 0.4f), new(0, -0.4f), showDelay: 0.05f);
        // Negative insets grow the halo by 40 on each side, to 500 across, so radius 250 makes it
        // a full circle. The disc fills the 420 square with radius 210 for the same reason.
        Ui.Fill(Ui.Stretch(hero, "Halo", -40, -40, -40, -40), Color.White.WithAlpha(0.14f), 250);
        Ui.Fill(Ui.Stretch(hero, "Disc"), Color.White.WithAlpha(0.2f), 210);
        var iconNode = Ui.Stretch(hero, "Icon", 70, 70, 70, 70);
        var icon = iconNode.AddComponent<Image>();
        // The sprite is left unset here; a picture that isn't square keeps its proportions inside
        // the 280 square left by the insets of 70.
        icon.PreserveAspect = true;
        // The scale runs between 0.93 and 1.07. UiPulse overwrites this node's scale every frame,
        // so another scale set on it wouldn't last.
        hero.AddComponent(new UiPulse { amount = 0.07f, period = 1.1f });

        var words = Ui.Rect(root, "Words", new(0.5f, 0.5f), new(640, 300), new(0, -170));
        Ui.ShowHide(words, new(0, -0.3f), new(0, 0.3f), showDelay: 0.12f);
        // Title and body start empty and carry no string id, unlike the captions; the controller
        // receives both labels.
        var title = Ui.Text(Ui.Rect(words, "Title", new(0.5f, 1), new(640, 120)), "", 64, Palette.TextOnDark, bold: true);
        var body = Ui.Text(Ui.Rect(words, "Body", new(0.5f, 1), new(600, 150), new(0, -130)), "", 38, Palette.TextOnDarkSoft);

        var footer = Ui.Rect(root, "Footer", new(0.5f, 0), new(600, 150), new(0, 110));
        // The show delays climb from 0.05 for the hero through 0.12 for the words to 0.18 here, so
        // the three enter in turn.
        Ui.ShowHide(footer, new(0, -0.3f), new(0, 0.3f), showDelay: 0.18f);
        var track = Ui.Rect(footer, "Track", new(0.5f, 0), new(560, 24));
        Ui.Fill(track, Color.Black.WithAlpha(0.3f), 12);
        // The language is read once during the build, so this code doesn't move the pivot after a
        // later switch.
        var barNode = Ui.Stretch(track, "Bar");
        Ui.Fill(barNode, Palette.Primary, 12).RaycastTarget = false;
        // The bar grows from its reading start: the left end in English, the right end in Persian.
        barNode.GetComponent<LayoutRect>()!.Pivot = new(LocalizationService.IsPersian ? 1 : 0, 0.5f);
        var bar = barNode.AddComponent<UIProgressBar>();
        var countdown = Ui.Text(Ui.Rect(footer, "Countdown", new(0.5f, 0), new(600, 70), new(0, 50)), "", 40, Palette.TextOnDark, bold: true);

        root.AddComponent(new HouseAdCard
        {
            title = title, body = body, icon = icon, background = background,
            countdown = countdown, progress = bar, closeButton = closeButton,
        });
        return root;
    }

    // Soft dots drifting up behind the card's picture.
    static void Sparkles(Node parent)
    {
        // A fixed seed gives the same dots on every build. Each dot draws size, x, y, alpha and
        // speed in that order, so adding or moving a draw changes the values after it.
        var rng = new Engine.Randomness.Rng(11);
        for (int i = 0; i < 16; i++)
        {
            float size = rng.Range(10f, 34f);
            var dot = Ui.Rect(parent, $"Dot{i}", new(0.5f, 0.5f), new(size, size), new(rng.Range(-330f, 330f), rng.Range(-620f, 620f)));
            Ui.Fill(dot, Color.White.WithAlpha(rng.Range(0.08f, 0.22f)), size / 2).RaycastTarget = false;
            dot.AddComponent(new UiDrift { speed = rng.Range(30f, 90f) });
        }
    }
}

/// <summary>A gentle breathing scale, in real time.</summary>
public sealed class UiPulse : Base
{
    public float amount = 0.05f;
    public float period = 1.4f;
    [NonSerialized] float phase;

    protected override void Update()
    {
        // Phase is the fraction of a cycle done, and the remainder keeps it below 1. With the
        // defaults, 0.35 seconds gives 0.35 / 1.4 = 0.25, the sine's peak, and a scale of 1.05.
        // Period must not be zero.
        phase = (phase + Time.UnscaledDeltaTime / period) % 1f;
        float s = 1 + amount * MathF.Sin(phase * MathF.Tau);
        Node.LocalScale = new Vector2(s, s);
    }
}

/// <summary>Rises slowly and wraps round from the top of the canvas to the bottom, in real time.</summary>
public sealed class UiDrift : Base
{
    public float speed = 50;

    protected override void Update()
    {
        if (RectTransform is not { } rect) return;
        var p = rect.AnchoredPosition;
        p.Y += speed * Time.UnscaledDeltaTime;
        // The limits lie beyond the starting range of ±620. At speed 50 the 1360 units take about
        // 27 seconds. Only the upper edge wraps, so speed has to be positive.
        if (p.Y > 680) p.Y = -680;
        rect.AnchoredPosition = p;
    }
}
