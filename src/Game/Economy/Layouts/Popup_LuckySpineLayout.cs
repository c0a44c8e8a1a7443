using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Graphics;
using Engine.Resources;
using Engine.UI;
using Tiko.Art;
using Tiko.Gameplay;
using Tiko.Widgets;

namespace Tiko.Economy;

/// <summary>
/// The lucky spin: a slot machine cabinet with a title crest, a gold-rimmed window of three reels behind a
/// payline, chasing bulbs round the window, a lever at the side and a big spin button beneath.
/// </summary>
public static class Popup_LuckySpineLayout
{
    public const string Path = "Menus/Popup_LuckySpine";

    /// <summary>Where the symbols sit on a strip: "Bombs", "Missiles", "Gems", "Hammers", "Hearts" by index.</summary>
    public static readonly string[] SymbolIcons = ["Icons/Bomb", "Icons/Scissors", "Icons/Gem", "Icons/Hammer", "Icons/Heart"];

    // A reel in its own units: one symbol is 100 high and the window shows three of them.
    const float ReelWidth = 150, ReelHeight = 300, ReelGap = 16;
    // Ten slots cover every place the wrapping strip can stand: 980 high, 500 of it the repeating period.
    const float StripHeight = 980;
    const int FirstSlot = -2, SlotCount = 10;
    const float ReelsScale = 1.1f;

    static readonly Color Gold = Color.FromHex("#ffcf4d");
    static readonly Color GoldDeep = Color.FromHex("#c98a0c");
    static readonly Color BodyTop = Color.FromHex("#7b3ff2");
    static readonly Color BodyBottom = Color.FromHex("#2b1277");
    static readonly Color Well = Color.FromHex("#1a0b4d");

    public static Node Build()
    {
        var root = Ui.Screen(nameof(Popup_LuckySpine));
        var dim = Ui.Stretch(root, "Dim");
        Ui.Fill(dim, Palette.Dim.WithAlpha(0.72f));
        Ui.ShowHide(dim, Vector2.Zero, Vector2.Zero);

        // A halo round the whole machine on a win, over the dim and behind the cabinet.
        var glow = Ui.Rect(root, "WinGlow", new(0.5f, 0.5f), new(1100, 1300), new(-14, 40));
        var glowImage = glow.AddComponent<Image>();
        glowImage.Sprite = PlayArt.Glow;
        glowImage.Color = Color.FromHex("#ffe28a");
        glowImage.RaycastTarget = false;

        var cabinet = Ui.Rect(root, "Cabinet", new(0.5f, 0.5f), new(600, 940), new(-14, -20));
        Ui.ShowHide(cabinet, new(0, -0.45f), new(0, -0.45f), showDelay: 0.05f);
        Ui.Fill(Ui.Stretch(cabinet, "Shadow", -8, -18, -8, 0), Palette.Shadow, 54);
        Ui.Fill(Ui.Stretch(cabinet, "Rim"), GoldDeep, 50);
        Ui.Fill(Ui.Stretch(cabinet, "RimLight", 0, 6, 0, 0), Gold, 50);
        var body = Ui.Stretch(cabinet, "Body", 12, 14, 12, 12);
        Ui.Gradient(body, BodyTop, BodyBottom);
        // The gradient texture has square corners; a rounded inner panel keeps the rim's shape.
        Ui.Fill(Ui.Stretch(body, "Sheen", 18, 540, 18, 14), Color.White.WithAlpha(0.07f), 36).RaycastTarget = false;

        var (frame, rimLight, columns, cells, bulbs) = ReelWindow(cabinet);
        Crest(cabinet);

        var descStart = Ui.Rect(cabinet, "DescStart", new(0.5f, 0.5f), new(520, 100), new(0, -92));
        Ui.Caption(descStart, 111850, 34, Palette.TextOnDark);
        descStart.AddComponent(new UiSlideIn { from = new(0, -30), duration = 0.3f });
        var descAgain = Ui.Rect(cabinet, "DescAgain", new(0.5f, 0.5f), new(520, 100), new(0, -92));
        Ui.Caption(descAgain, 111851, 36, Color.FromHex("#ffd1dc"), bold: true);
        descAgain.AddComponent(new UiSlideIn { from = new(0, -30), duration = 0.3f });

        var payLabels = PayTable(cabinet);

        var spin = Ui.Button(cabinet, "Spin", 111852, new(0.5f, 0), new(420, 132), new(0, 44), Palette.Danger, Palette.DangerDeep,
            Palette.TextOnDark, 58);
        spin.Node.AddComponent<Pulse>().amount = 0.035f;
        Ui.Icon(Ui.Rect(spin.Node.Find("Face")!, "Icon", new(0, 0.5f), new(80, 80), new(62, 2)), "Icons/Spin");
        // The caption keeps to the room beside the wheel icon, so no letter runs under it.
        spin.Node.Find("Face/Caption")!.GetComponent<LayoutRect>()!.OffsetMin += new Vector2(140, 0);

        var lever = Lever(root);

        var close = Ui.Rect(cabinet, "Close", new(1, 1), new(84, 84), new(10, 10));
        close.GetComponent<LayoutRect>()!.Pivot = new(1, 1);
        Ui.Fill(Ui.Stretch(close, "Lip", 0, -6, 0, 0), Palette.DangerDeep, 42).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(close, "Face"), Palette.Danger, 42);
        Ui.Icon(Ui.Stretch(close, "Icon", 22, 22, 22, 22), "Icons/Close");
        var closeButton = close.AddComponent<Button>();

        var popup = root.AddComponent(new Popup_LuckySpine
        {
            blurMaterial = new MotionBlur { Direction = Vector2.UnitY, Length = 90, Samples = 14 },
            descStart = descStart,
            descAgain = descAgain,
            stopButton = spin,
            columns = columns,
        });
        closeButton.OnClick.AddListener(popup.Back);
        root.AddComponent(new UiSlotShow { popup = popup, bulbs = bulbs, cells = cells, glow = glow,
            lever = lever.GetComponent<LayoutRect>(), frame = frame.GetComponent<LayoutRect>(), payLabels = payLabels, rimLight = rimLight,
        });
        return root;
    }

    /// <summary>What two or three of each symbol pay: a chip per symbol with its icon and the two amounts.</summary>
    static Nimbra.Localization.LocalText[] PayTable(Node cabinet)
    {
        var table = Ui.Rect(cabinet, "PayTable", new(0.5f, 0.5f), new(540, 120), new(0, -212));
        var labels = new Nimbra.Localization.LocalText[5];
        for (int i = 0; i < 5; i++)
        {
            // Bombs stand first on the right, where a right-to-left reader begins.
            var chip = Ui.Rect(table, "Pay" + i, new(0.5f, 0.5f), new(100, 120), new(216 - 108 * i, 0));
            Ui.Fill(chip, Color.White.WithAlpha(0.1f), 20).RaycastTarget = false;
            Ui.Icon(Ui.Rect(chip, "Icon", new(0.5f, 1), new(62, 62), new(0, -8)), SymbolIcons[i]);
            var text = Ui.Rect(chip, "Amount", new(0.5f, 0), new(100, 44), new(0, 6));
            Ui.Caption(text, 111853, 28, Palette.TextOnDark, TextAnchor.MiddleCenter, true, 2, 3);
            labels[i] = text.GetComponent<Nimbra.Localization.LocalText>()!;
        }
        return labels;
    }

    static void Crest(Node cabinet)
    {
        var crest = Ui.Rect(cabinet, "Crest", new(0.5f, 1), new(470, 118), new(0, 6));
        Ui.Fill(Ui.Stretch(crest, "Shadow", -4, -12, -4, 0), Palette.Shadow, 59);
        Ui.Fill(Ui.Stretch(crest, "Rim"), GoldDeep, 59);
        Ui.Fill(Ui.Stretch(crest, "RimLight", 0, 5, 0, 0), Gold, 59);
        Ui.Fill(Ui.Stretch(crest, "Face", 9, 10, 9, 8), Palette.Danger, 50);
        Ui.Fill(Ui.Stretch(crest, "Shine", 26, 58, 26, 14), Color.White.WithAlpha(0.2f), 22).RaycastTarget = false;
        Ui.Caption(Ui.Stretch(crest, "Title", 30, 12, 30, 6), 111233, 52, Palette.TextOnDark, bold: true);
        Ui.Icon(Ui.Rect(crest, "StarLeft", new(0, 0.5f), new(70, 70), new(-8, 0)), "Icons/Star");
        Ui.Icon(Ui.Rect(crest, "StarRight", new(1, 0.5f), new(70, 70), new(8, 0)), "Icons/Star");
    }

    /// <summary>The gold-rimmed window: three masked reels, their shading, the payline and the bulbs round it.</summary>
    static (Node Frame, Image RimLight, Popup_LuckySpine.Column[] Columns, Node[] Cells, Image[] Bulbs) ReelWindow(Node cabinet)
    {
        float innerW = (3 * ReelWidth + 2 * ReelGap) * ReelsScale + 28, innerH = ReelHeight * ReelsScale + 28;
        var frame = Ui.Rect(cabinet, "Frame", new(0.5f, 0.5f), new(innerW + 44, innerH + 44), new(0, 170));
        Ui.Fill(Ui.Stretch(frame, "Rim"), GoldDeep, 34);
        var rimLight = Ui.Fill(Ui.Stretch(frame, "RimLight", 0, 5, 0, 0), Gold, 34);
        Ui.Fill(Ui.Stretch(frame, "Well", 22, 22, 22, 22), Well, 20);

        var reels = Ui.Rect(frame, "Reels", new(0.5f, 0.5f), new(3 * ReelWidth + 2 * ReelGap, ReelHeight), Vector2.Zero);
        reels.LocalScale = new Vector2(ReelsScale, ReelsScale);
        var tick = Assets.Load<AudioClip>("Sounds/SpinTick");
        var stop = Assets.Load<AudioClip>("Sounds/SpinStop");
        var columns = new Popup_LuckySpine.Column[3];
        var cells = new Node[3];
        for (int i = 0; i < 3; i++)
        {
            var reel = Ui.Rect(reels, "Reel" + i, new(0.5f, 0.5f), new(ReelWidth, ReelHeight), new((i - 1) * (ReelWidth + ReelGap), 0));
            Ui.Gradient(reel, Color.FromHex("#fffaf0"), Color.FromHex("#e7defc"));
            reel.AddComponent<RectMask>();
            var strip = Ui.Rect(reel, "Strip", new(0.5f, 0.5f), new(ReelWidth, StripHeight), Vector2.Zero).GetComponent<LayoutRect>()!;
            strip.Pivot = new(0.5f, 1);
            for (int j = FirstSlot; j < FirstSlot + SlotCount; j++)
            {
                int symbol = ((j % 5) + 5) % 5;
                // Slot j stands where the strip shows symbol j at the window's middle: 740 − 100 j below the top.
                var slot = Ui.Rect(strip.Node, "Slot" + j, new(0.5f, 1), new(ReelWidth, 100), new(0, -740 + 100 * j));
                slot.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0.5f);
                Ui.Icon(Ui.Rect(slot, "Icon", new(0.5f, 0.5f), new(84, 84), Vector2.Zero), SymbolIcons[symbol]);
            }
            var cell = Ui.Rect(reel, "Cell", new(0.5f, 0.5f), new(ReelWidth, 100), Vector2.Zero);
            var shine = cell.AddComponent<Image>();
            shine.Sprite = PlayArt.Glow;
            shine.Color = Color.FromHex("#fff1b8").WithAlpha(0.8f);
            shine.RaycastTarget = false;
            cells[i] = cell;
            // Darker at the top and bottom, so the strip reads as a drum turning away from the eye.
            Shade(reel, "ShadeTop", new(0.5f, 1), Color.FromHex("#1a0b4d").WithAlpha(0.55f), Color.FromHex("#1a0b4d").WithAlpha(0));
            Shade(reel, "ShadeBottom", new(0.5f, 0), Color.FromHex("#1a0b4d").WithAlpha(0), Color.FromHex("#1a0b4d").WithAlpha(0.55f));

            var stepSound = reel.AddComponent<AudioSource>();
            stepSound.Clip = tick;
            var endSound = reel.AddComponent<AudioSource>();
            endSound.Clip = stop;
            columns[i] = new Popup_LuckySpine.Column { content = strip, stepSound = stepSound, endSound = endSound };
        }

        // The payline: a thin gold bar across the middle row with a pointer at each end.
        var line = Ui.Rect(reels, "Payline", new(0.5f, 0.5f), new(3 * ReelWidth + 2 * ReelGap + 10, 4), Vector2.Zero);
        Ui.Fill(line, Gold.WithAlpha(0.75f), 2).RaycastTarget = false;
        var left = Ui.Rect(reels, "PointerLeft", new(0, 0.5f), new(34, 34), new(-20, 0));
        Ui.Icon(left, "Icons/Play");
        var right = Ui.Rect(reels, "PointerRight", new(1, 0.5f), new(34, 34), new(20, 0));
        Ui.Icon(right, "Icons/Play");
        right.LocalScale = new Vector2(-1, 1);

        var bulbs = new List<Image>();
        float w = innerW + 44, h = innerH + 44;
        const int across = 11, down = 6;
        for (int k = 0; k < across; k++)
        {
            float x = -w / 2 + 24 + k * (w - 48) / (across - 1);
            bulbs.Add(Bulb(frame, new(x, h / 2 - 11)));
        }
        for (int k = 1; k < down; k++)
            bulbs.Add(Bulb(frame, new(w / 2 - 11, h / 2 - 24 - k * (h - 48) / down)));
        for (int k = across - 1; k >= 0; k--)
        {
            float x = -w / 2 + 24 + k * (w - 48) / (across - 1);
            bulbs.Add(Bulb(frame, new(x, -h / 2 + 11)));
        }
        for (int k = down - 1; k >= 1; k--)
            bulbs.Add(Bulb(frame, new(-w / 2 + 11, h / 2 - 24 - k * (h - 48) / down)));
        return (frame, rimLight, columns, cells, bulbs.ToArray());
    }

    static void Shade(Node reel, string name, Vector2 edge, Color top, Color bottom)
    {
        var node = Ui.Rect(reel, name, edge, new(ReelWidth, 70), Vector2.Zero);
        node.GetComponent<LayoutRect>()!.Pivot = edge;
        Ui.Gradient(node, top, bottom).RaycastTarget = false;
    }

    static Image Bulb(Node frame, Vector2 at)
    {
        var node = Ui.Rect(frame, "Bulb", new(0.5f, 0.5f), new(16, 16), at);
        var image = Ui.Fill(node, UiSlotShow.BulbOff, 8);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The lever at the cabinet's right: a dark slot, a chrome arm and a red knob, pulled on every spin.</summary>
    static Node Lever(Node root)
    {
        var holder = Ui.Rect(root, "Lever", new(0.5f, 0.5f), new(60, 320), new(316, 130));
        Ui.ShowHide(holder, new(0.3f, 0), new(0.3f, 0), showDelay: 0.2f);
        Ui.Fill(Ui.Rect(holder, "Mount", new(0.5f, 0.5f), new(46, 110), new(-14, -60)), GoldDeep, 16).RaycastTarget = false;
        Ui.Fill(Ui.Rect(holder, "Slot", new(0.5f, 0.5f), new(18, 86), new(-8, -60)), Well, 9).RaycastTarget = false;
        var arm = Ui.Rect(holder, "Arm", new(0.5f, 0.5f), new(16, 190), new(-8, -60));
        var armRect = arm.GetComponent<LayoutRect>()!;
        armRect.Pivot = new(0.5f, 0);
        Ui.Fill(arm, Color.FromHex("#d9dcef"), 8).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(arm, "Edge", 9, 0, 0, 0), Color.FromHex("#9aa0c2"), 4).RaycastTarget = false;
        var knob = Ui.Rect(arm, "Knob", new(0.5f, 1), new(62, 62), new(0, 14));
        Ui.Fill(knob, Palette.DangerDeep, 31).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(knob, "Face", 0, 5, 0, 0), Palette.Danger, 31).RaycastTarget = false;
        Ui.Fill(Ui.Rect(knob, "Shine", new(0.35f, 0.7f), new(20, 14), Vector2.Zero), Color.White.WithAlpha(0.6f), 7).RaycastTarget = false;
        return arm;
    }
}
