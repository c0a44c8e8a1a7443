using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Graphics;
using Engine.Resources;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Tiko.Art;
using Tiko.Story;
using Tiko.Widgets;
using Character = Tiko.Story.UiCharacterArt.Character;

namespace Tiko.Modes;

/// <summary>
/// The win popup: a card with three star slots crowning it, the round's figures, Tiko speaking from a balloon
/// and the way on. It shares the lose popup's card, dim and buttons so the two read as a pair.
/// </summary>
public static class Popup_WinLayout
{
    public const string Path = "Menus/Popup_Win";

    public static Node Build()
    {
        var root = Ui.Screen(nameof(Popup_Win));
        var dim = Ui.Stretch(root, "Dim");
        Ui.Fill(dim, Palette.Dim.WithAlpha(0.7f));
        Ui.ShowHide(dim, Vector2.Zero, Vector2.Zero);

        var panel = Ui.Panel(root, "Panel", new(0.5f, 0.5f), new(640, 700), new(0, -40));
        Ui.ShowHide(panel, new(0, -0.4f), new(0, -0.4f), showDelay: 0.05f);

        // A glow behind the crown of stars, so they sit on light rather than on the dim.
        var glow = Ui.Rect(panel, "Glow", new(0.5f, 1), new(820, 560), new(0, 150));
        glow.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0.5f);
        var glowImage = glow.AddComponent<Image>();
        glowImage.Sprite = PlayArt.Glow;
        glowImage.Color = Color.FromHex("#ffe28a").WithAlpha(0.8f);
        glowImage.RaycastTarget = false;
        glow.SiblingIndex = 0;

        var band = Ui.Rect(panel, "Band", new(0.5f, 1), new(640, 120), new(0, 0));
        band.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        Ui.Fill(band, Palette.Positive, 36);
        Ui.Fill(Ui.Rect(band, "Square", new(0.5f, 0), new(640, 40), new(0, 0)), Palette.Positive).RaycastTarget = false;
        Ui.Caption(Ui.Rect(band, "Title", new(0.5f, 0), new(560, 70), new(0, 36)), 111272, 50, Palette.TextOnDark, bold: true);

        // Over the card, under the stars and the buttons built after it.
        var confetti = EffectLayouts.Confetti(panel, "Confetti", new(0, 40), 600);

        // The middle star stands higher and larger; the side ones lean out. The first stands where a reader
        // starts (the right in Persian), and all sit clear of the title as they pop in.
        var stars = new[]
        {
            Star(panel, "Star1", new(-190, 168), 170, 14),
            Star(panel, "Star2", new(0, 214), 220, 0),
            Star(panel, "Star3", new(190, 168), 170, -14),
        };

        var descNode = Ui.Rect(panel, "Desc", new(0.5f, 1), new(560, 56), new(0, -170));
        var desc = Local(descNode, 32, Palette.InkSoft, stringId: 111273);

        // Tiko speaks from the left; the balloon's tail points at him.
        var speaker = UiCharacterLayout.Build(panel, "Tiko", Character.Tiko, new(0, 1), 230);
        speaker.Node.GetComponent<LayoutRect>()!.Place(new(0, 1), new(230 * UiCharacterLayout.Aspect, 230), new(20, -470), pivotAt: new(0, 0));
        speaker.defaultBody = UiCharacter.BodyHandup;
        speaker.defaultHead = UiCharacter.FaceHappy;

        var bubble = Ui.Rect(panel, "Baloon", new(1, 1), new(400, 150), new(-30, -300));
        bubble.GetComponent<LayoutRect>()!.Pivot = new(1, 0.5f);
        var tail = Ui.Rect(bubble, "Tail", new(0, 0.3f), new(40, 40), new(4, 0));
        tail.LocalRotation = 45;
        Ui.Fill(tail, Color.FromHex("#efeaff"), 6).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(bubble, "Face"), Color.FromHex("#efeaff"), 30).RaycastTarget = false;
        // The text sits on the bubble itself, so hiding the balloon hides its face and tail too.
        var baloonLabel = Ui.Text(Ui.Stretch(bubble, "Text", 22, 12, 22, 12), "", 30, Palette.Ink);
        var baloon = bubble.AddComponent(new LocalText { target = baloonLabel, autoRtl = false });

        var cont = Ui.Button(panel, "Continue", 111209, new(0.5f, 0), new(420, 110), new(0, 90), Palette.Primary, Palette.PrimaryDeep, textSize: 44);
        var next = Ui.Button(panel, "NextLevel", 111212, new(0.5f, 0), new(300, 104), new(150, 90), Palette.Primary, Palette.PrimaryDeep, textSize: 38);
        var home = Ui.Button(panel, "Home", 111211, new(0.5f, 0), new(250, 104), new(-185, 90), Palette.PaperShade, Color.FromHex("#cbc5ec"), textSize: 38);

        root.AddComponent(new Popup_Win
        {
            stars = stars,
            desc = desc,
            continueButton = cont,
            nextLevelButton = next,
            goHomeButton = home,
            baloon = baloon,
            confetti = confetti,
            winClip = Assets.Load<AudioClip>("Sounds/Win"),
            starClips = [Assets.Load<AudioClip>("Sounds/Star_0")!, Assets.Load<AudioClip>("Sounds/Star_1")!, Assets.Load<AudioClip>("Sounds/Star_2")!],
        });
        return root;
    }

    /// <summary>A star slot: a dark empty star, and the gold one that pops in over it when earned.</summary>
    static Node Star(Node panel, string name, Vector2 position, float size, float tilt)
    {
        var slot = Ui.Rect(panel, name + "Slot", new(0.5f, 1), new(size, size), position);
        slot.LocalRotation = tilt;
        slot.AddComponent<UiLeadingSide>();
        var empty = Ui.Icon(Ui.Stretch(slot, "Empty"), "Icons/Star");
        empty.Color = Color.FromHex("#3a3470").WithAlpha(0.85f);
        var gold = Ui.Stretch(slot, name);
        Ui.Icon(gold, "Icons/Star");
        gold.AddComponent<PopIn>();
        return gold;
    }

    static LocalText Local(Node node, float size, Color color, bool bold = false, int stringId = 0)
    {
        var label = Ui.Text(node, "", size, color, TextAnchor.MiddleCenter, bold);
        return node.AddComponent(new LocalText { target = label, stringId = stringId, autoRtl = false });
    }
}

/// <summary>Grows from nothing past its size and settles back, each time it is shown.</summary>
public sealed class PopIn : Base
{
    public float duration = 0.45f;
    [NonSerialized] float t;

    protected override void OnEnable()
    {
        t = 0;
        Node.LocalScale = Vector2.Zero;
    }

    protected override void Update()
    {
        if (t >= duration) return;
        t = MathF.Min(t + Runtime.Clock.UnscaledDeltaTime, duration);
        float s = Overshoot(t / duration);
        Node.LocalScale = new Vector2(s, s);
    }

    // Back-out easing: up to about 1.1 before it rests at 1.
    static float Overshoot(float x)
    {
        const float c = 1.70158f;
        float u = x - 1;
        return 1 + (c + 1) * u * u * u + c * u * u;
    }
}
