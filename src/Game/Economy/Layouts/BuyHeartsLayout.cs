/*
 * Builds the node tree of the heart purchase popup and returns its root. The panel is filled from
 * header to buy button, and the labels and buttons that change or react are kept in locals on the
 * way. The last step hands them to a Popup_BuyHearts component on the root. No click is wired and
 * no player data is read here.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Tiko.Art;
using Tiko.Gameplay;

namespace Tiko.Economy;

/// <summary>The heart purchase: a big beating heart with the player's count, the time to the next free heart, and a full set for gems.</summary>
public static class BuyHeartsLayout
{
    public const string Path = "Menus/Popup_BuyHearts";

    public static Node Build()
    {
        var root = Ui.Screen(nameof(Popup_BuyHearts));
        ShopArt.Dim(root);
        var panel = Ui.Panel(root, "Panel", new(0.5f, 0.5f), new(600, 700), new(0, 0));
        Ui.ShowHide(panel, new(0, -0.4f), new(0, -0.4f), showDelay: 0.05f);
        ShopArt.Band(panel, 600, 130, Palette.Danger, Palette.DangerDeep, 111815, 44);
        var close = ShopArt.Close(panel, new(-22, -22));

        var heart = Ui.Rect(panel, "Heart", new(0.5f, 1), new(230, 230), new(0, -150));
        var glow = heart.AddComponent<Image>();
        glow.Sprite = PlayArt.Glow;
        glow.Color = Palette.Danger.WithAlpha(0.35f);
        glow.RaycastTarget = false;
        var icon = Ui.Rect(heart, "Icon", new(0.5f, 0.5f), new(200, 200));
        Ui.Icon(icon, "Icons/Heart");
        // The pulse sits on the icon alone, so its siblings, the glow and the count, do not beat
        // with it.
        icon.AddComponent<Pulse>().amount = 0.07f;
        // Added after the icon, so the number is drawn over the heart.
        var hearts = ShopArt.Local(Ui.Rect(heart, "Count", new(0.5f, 0.5f), new(160, 100), new(0, 6)), 72, Palette.TextOnDark, bold: true);

        var titleNode = Ui.Rect(panel, "Next", new(0.5f, 1), new(420, 54), new(0, -395));
        Ui.Fill(titleNode, Palette.PaperShade, 27).RaycastTarget = false;
        ShopArt.Clock(titleNode, new(30, 0), 28);
        var title = ShopArt.Local(Ui.Stretch(titleNode, "Text", 50, 0, 16, 0), 28, Palette.Ink, bold: true, stringId: 111814);

        var amount = ShopArt.Local(Ui.Rect(panel, "Amount", new(0.5f, 1), new(500, 60), new(0, -462)), 40, Palette.DangerDeep, bold: true, stringId: 111816);

        var buyNode = Ui.Rect(panel, "Buy", new(0.5f, 0), new(380, 110), new(0, 50));
        // The lip reaches 10 below the button and is drawn first; the face then covers all but
        // that edge.
        Ui.Fill(Ui.Stretch(buyNode, "Lip", 0, -10, 0, 0), Palette.PositiveDeep, 55);
        var face = Ui.Fill(Ui.Stretch(buyNode, "Face"), Palette.Positive, 55);
        Ui.Fill(Ui.Stretch(buyNode, "Shine", 14, 58, 14, 6), Color.White.WithAlpha(0.2f), 26).RaycastTarget = false;
        // Caption and price chip share the button without overlapping: the chip covers -170 to -10
        // from the middle, the caption -10 to 160. Widening one means moving the other.
        Ui.Caption(Ui.Rect(buyNode, "Caption", new(0.5f, 0.5f), new(170, 90), new(75, 0)), 111817, 44, Palette.TextOnDark, bold: true);
        var priceChip = Ui.Rect(buyNode, "Price", new(0.5f, 0.5f), new(160, 70), new(-90, 0));
        Ui.Fill(priceChip, new Color(0, 0.3f, 0.2f, 0.3f), 35).RaycastTarget = false;
        Ui.Icon(Ui.Rect(priceChip, "Gem", new(0, 0.5f), new(56, 56), new(34, 0)), "Icons/Gem");
        var price = ShopArt.Local(Ui.Stretch(priceChip, "Label", 62, 0, 10, 0), 38, Palette.TextOnDark, bold: true);
        var buy = buyNode.AddComponent<Button>();
        // Ties the pressed tint to the face, not to the lip or the price chip.
        buy.TargetGraphic = face;
        buy.Colors = ColorBlock.Default with { Pressed = new Color(0.82f, 0.82f, 0.86f) };

        root.AddComponent(new Popup_BuyHearts { title = title, hearts = hearts, price = price, amount = amount, buyButton = buy, closeButton = close });
        return root;
    }
}
