using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Tiko.Art;

namespace Tiko.Economy;

/// <summary>Pieces the shop's screens share: pack pictures, ribbons, countdown chips, price pills and labels.</summary>
static class ShopArt
{
    public static readonly Color Gold = Color.FromHex("#ffd166");
    public static readonly Color GoldDeep = Color.FromHex("#f59e0b");
    public static readonly Color Card = Color.FromHex("#ffffff");
    public static readonly Color CardLip = Color.FromHex("#d9d4f3");
    public static readonly Color Sheet = Color.FromHex("#efecfc");

    /// <summary>A label with a pattern of the string tables (or none: the code sets the text), kept in the player's language.</summary>
    public static LocalText Local(Node node, float size, Color color, bool bold = false, int stringId = 0,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = Ui.Text(node, "", size, color, align, bold);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return node.AddComponent(new LocalText { target = label, stringId = stringId });
    }

    /// <summary>
    /// The pictures of the four pack sizes, one child each, from a couple of gems to an open chest spilling them.
    /// Only the pack's own picture is shown.
    /// </summary>
    public static Node Pictures(Node parent, string name, Vector2 anchor, float size, Vector2 position)
    {
        var node = Ui.Rect(parent, name, anchor, new(size, size), position);
        var glow = Ui.Rect(node, "Glow", new(0.5f, 0.5f), new(size * 1.25f, size * 1.25f));
        var glowImage = glow.AddComponent<Image>();
        glowImage.Sprite = PlayArt.Glow;
        glowImage.Color = Color.FromHex("#b9a8ff").WithAlpha(0.55f);
        glowImage.RaycastTarget = false;
        var images = Ui.Stretch(node, "Images");
        Pile(images, "Pile0", size, new[] { (-0.16f, -0.1f, 0.5f), (0.16f, -0.06f, 0.56f) });
        Pile(images, "Pile1", size, new[] { (-0.22f, -0.16f, 0.44f), (0.22f, -0.16f, 0.44f), (0, -0.12f, 0.5f), (0, 0.16f, 0.46f) });
        Pile(images, "Pile2", size, new[]
        {
            (-0.3f, -0.2f, 0.4f), (0, -0.22f, 0.42f), (0.3f, -0.2f, 0.4f), (-0.15f, 0.04f, 0.42f), (0.15f, 0.04f, 0.42f), (0, 0.26f, 0.44f),
        });
        var chest = Ui.Stretch(images, "Pile3");
        Ui.Icon(Ui.Rect(chest, "Chest", new(0.5f, 0.5f), new(size * 0.92f, size * 0.92f), new(0, -size * 0.06f)), "Icons/ChestOpen");
        foreach (var (x, y, s) in new[] { (-0.2f, 0.22f, 0.36f), (0.2f, 0.22f, 0.36f), (0, 0.34f, 0.42f) })
            Ui.Icon(Ui.Rect(chest, "Gem", new(0.5f, 0.5f), new(size * s, size * s), new(size * x, size * y)), "Icons/Gem");
        return images;
    }

    static void Pile(Node images, string name, float size, (float X, float Y, float Scale)[] gems)
    {
        var pile = Ui.Stretch(images, name);
        foreach (var (x, y, s) in gems)
            Ui.Icon(Ui.Rect(pile, "Gem", new(0.5f, 0.5f), new(size * s, size * s), new(size * x, size * y)), "Icons/Gem");
    }

    /// <summary>The red corner tag with the discount; its node is the label's parent, hidden for a pack without one.</summary>
    public static LocalText Ribbon(Node parent, Vector2 anchor, Vector2 position, float width = 180)
    {
        var ribbon = Ui.Rect(parent, "Ribbon", anchor, new(width, 48), position);
        Ui.Fill(Ui.Stretch(ribbon, "Lip", 0, -5, 0, 0), Palette.DangerDeep, 25).RaycastTarget = false;
        Ui.Fill(ribbon, Palette.Danger, 25).RaycastTarget = false;
        return Local(Ui.Stretch(ribbon, "Label", 8, 2, 8, 0), 24, Palette.TextOnDark, bold: true, stringId: 111802);
    }

    /// <summary>A dark chip with a little clock and the time left; the chip is the label's parent, hidden on rows without a countdown.</summary>
    public static LocalText Countdown(Node parent, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null)
    {
        var chip = Ui.Rect(parent, "Timer", anchor, size, position);
        Ui.Fill(chip, new Color(0.07f, 0.04f, 0.2f, 0.78f), size.Y / 2).RaycastTarget = false;
        Clock(chip, new(size.Y * 0.55f, 0), size.Y * 0.56f);
        return Local(Ui.Stretch(chip, "Time", size.Y * 0.9f, 0, 12, 0), size.Y * 0.56f, color ?? Palette.TextOnDark, bold: true);
    }

    public static void Clock(Node parent, Vector2 position, float size)
    {
        var clock = Ui.Rect(parent, "Clock", new(0, 0.5f), new(size, size), position);
        Ui.Fill(clock, Palette.TextOnDark, size / 2).RaycastTarget = false;
        Ui.Fill(Ui.Rect(clock, "Hour", new(0.5f, 0.5f), new(size * 0.15f, size * 0.36f), new(0, size * 0.15f)), Palette.Ink, 2).RaycastTarget = false;
        Ui.Fill(Ui.Rect(clock, "Minute", new(0.5f, 0.5f), new(size * 0.32f, size * 0.15f), new(size * 0.13f, 0)), Palette.Ink, 2).RaycastTarget = false;
    }

    /// <summary>An amount with its picture before it: a gem, a bomb, a hammer or scissors.</summary>
    public static LocalText Amount(Node parent, string name, string icon, Vector2 position, float size, Color color, float? width = null)
    {
        var node = Ui.Rect(parent, name, new(0.5f, 0.5f), new(width ?? size * 3.4f, size * 1.3f), position);
        Ui.Icon(Ui.Rect(node, "Icon", new(0, 0.5f), new(size * 1.2f, size * 1.2f)), icon);
        return Local(Ui.Stretch(node, "Label", size * 1.35f, 0, 0, 0), size, color, bold: true, align: TextAnchor.MiddleLeft);
    }

    /// <summary>A price in a bright pill that is the pack's button.</summary>
    public static Button PriceButton(Node parent, Vector2 anchor, Vector2 size, Vector2 position, out LocalText price,
        Color? face = null, Color? lip = null, float textSize = 32)
    {
        var node = Ui.Rect(parent, "Buy", anchor, size, position);
        Ui.Fill(Ui.Stretch(node, "Lip", 0, -8, 0, 0), lip ?? Palette.PositiveDeep, size.Y / 2);
        var image = Ui.Fill(Ui.Stretch(node, "Face"), face ?? Palette.Positive, size.Y / 2);
        Ui.Fill(Ui.Stretch(node, "Shine", 12, size.Y * 0.52f, 12, 5), Color.White.WithAlpha(0.2f), size.Y / 4).RaycastTarget = false;
        // The line box leaves room below for descenders that captions and digits rarely have; centred as it is,
        // the ink sat high on the short pill. A few units down puts it in the face's middle.
        price = Local(Ui.Stretch(node, "Price", 8, -3, 8, 5), textSize, Palette.TextOnDark, bold: true, stringId: 111801);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.82f, 0.82f, 0.86f), Disabled = new Color(0.7f, 0.7f, 0.75f) };
        return button;
    }

    /// <summary>The price before the discount, small and struck through.</summary>
    public static LocalText LastPrice(Node parent, Vector2 anchor, Vector2 size, Vector2 position, float textSize = 24)
    {
        var node = Ui.Rect(parent, "LastPrice", anchor, size, position);
        var label = Local(node, textSize, Palette.InkSoft, stringId: 111801);
        Ui.Fill(Ui.Rect(node, "Strike", new(0.5f, 0.5f), new(size.X * 0.8f, 3), new(0, 0)), Palette.Danger.WithAlpha(0.85f)).RaycastTarget = false;
        return label;
    }

    /// <summary>A round close button in a corner of a panel.</summary>
    public static Button Close(Node panel, Vector2 position)
    {
        var back = Ui.Rect(panel, "Close", new(1, 1), new(84, 84), position);
        back.GetComponent<LayoutRect>()!.Pivot = new(1, 1);
        Ui.Fill(Ui.Stretch(back, "Face"), Color.White.WithAlpha(0.24f), 42);
        Ui.Icon(Ui.Stretch(back, "Icon", 20, 20, 20, 20), "Icons/Close");
        return back.AddComponent<Button>();
    }

    public static Node Dim(Node root, float alpha = 0.7f)
    {
        var dim = Ui.Stretch(root, "Dim");
        Ui.Fill(dim, Palette.Dim.WithAlpha(alpha));
        Ui.ShowHide(dim, Vector2.Zero, Vector2.Zero);
        return dim;
    }

    /// <summary>A coloured band with a title across the top of a panel, squared off at its lower edge.</summary>
    public static void Band(Node panel, float width, float height, Color top, Color bottom, int titleId, float titleSize)
    {
        var band = Ui.Rect(panel, "Band", new(0.5f, 1), new(width, height), new(0, 0));
        band.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        Ui.Fill(Ui.Stretch(band, "Face"), top, 36).RaycastTarget = false;
        Ui.Fill(Ui.Rect(band, "Square", new(0.5f, 0), new(width, 36), new(0, 0)), top).RaycastTarget = false;
        // A deeper lower half gives the band some depth.
        Ui.Fill(Ui.Rect(band, "Depth", new(0.5f, 0), new(width, 8), new(0, 0)), bottom).RaycastTarget = false;
        Ui.Caption(Ui.Stretch(band, "Title", 110, 8, 110, 8), titleId, titleSize, Palette.TextOnDark, bold: true);
    }
}
