using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Tiko.Art;
using Tiko.Widgets;

namespace Tiko.Economy;

/// <summary>
/// The shop: a tall sheet under a violet band with the balance, a scrolled list of the offer and the combined
/// packs as wide cards, the free gift and the invitation side by side, and the gem packs as a grid of cards.
/// </summary>
public static class ShopLayout
{
    public const string Path = "Menus/Popup_Shop";
    const float Width = 680, ListWidth = 640;

    public static Node Build()
    {
        var root = Ui.Screen(nameof(Popup_Shop));
        ShopArt.Dim(root);
        var window = Ui.Rect(root, "Window", new(0.5f, 0.5f), new(Width, 1160), new(0, -30));
        Ui.ShowHide(window, new(0, -0.5f), new(0, -0.5f), showDelay: 0.05f);
        Ui.Fill(Ui.Stretch(window, "Shadow", -6, -14, -6, 2), Palette.Shadow, 44);
        Ui.Fill(Ui.Stretch(window, "Face"), ShopArt.Sheet, 40);
        ShopArt.Band(window, Width, 130, Palette.Secondary, Palette.SecondaryDeep, 111800, 52);
        var close = ShopArt.Close(window, new(-22, -22));

        // The balance sits in the band's other corner.
        var balance = Ui.Rect(window, "Balance", new(0, 1), new(190, 66), new(26, -32));
        Ui.Fill(balance, new Color(0.05f, 0.02f, 0.2f, 0.35f), 33).RaycastTarget = false;
        Ui.Icon(Ui.Rect(balance, "Gem", new(0, 0.5f), new(64, 64), new(18, 0)), "Icons/Gem");
        var gems = ShopArt.Local(Ui.Stretch(balance, "Gems", 56, 0, 12, 0), 32, Palette.TextOnDark, bold: true);

        var view = Ui.Stretch(window, "View", 0, 20, 0, 140);
        view.AddComponent<RectMask>();
        Ui.Fill(view, Color.Clear);
        var content = Ui.Rect(view, "Content", new(0.5f, 1), new(ListWidth, 1000), new(0, -10));
        content.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        content.AddComponent(new UiColumn { spacing = 22 });
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content.GetComponent<LayoutRect>();
        scroll.Horizontal = false;

        var combined = List(content, "Combined", 1);
        var combinedItem = Wide(combined);
        var extras = Ui.Rect(content, "Extras", new(0.5f, 1), new(ListWidth, 270));
        Free(extras);
        Invite(extras);
        var heading = Ui.Rect(content, "GemsHeading", new(0.5f, 1), new(ListWidth, 56));
        Ui.Caption(heading, 111813, 36, Palette.Ink, bold: true);
        var gemsList = List(content, "Gems", 2);
        var gemsItem = Tall(gemsList);

        root.AddComponent(new Popup_Shop { gemsLabel = gems, combinedItem = combinedItem, gemsItem = gemsItem, closeButton = close });
        return root;
    }

    static Node List(Node content, string name, int columns)
    {
        var list = Ui.Rect(content, name, new(0.5f, 1), new(ListWidth, 10));
        list.AddComponent(new UiColumn { spacing = 18, columns = columns, columnSpacing = 20 });
        return list;
    }

    static Node Card(Node parent, string name, Vector2 size, out Image face)
    {
        var node = Ui.Rect(parent, name, new(0.5f, 1), size);
        Ui.Fill(Ui.Stretch(node, "Lip", 0, -8, 0, 0), ShopArt.CardLip, 30).RaycastTarget = false;
        face = Ui.Fill(Ui.Stretch(node, "Face"), ShopArt.Card, 30);
        return node;
    }

    /// <summary>
    /// A wide card for a pack of gems and boosters (and the offer): the picture on the right with the countdown under
    /// it, the name, the gems in big digits, the boosters, and the price beside the old one.
    /// </summary>
    static UiShopItem Wide(Node list)
    {
        var card = Card(list, "Pack", new(ListWidth, 250), out _);
        var images = ShopArt.Pictures(card, "Picture", Centre, 160, new(205, 6));
        var title = ShopArt.Local(Ui.Rect(card, "Title", Centre, new(400, 50), new(-80, 82)), 34, Palette.Ink, bold: true);
        var gems = ShopArt.Amount(card, "Gems", "Icons/Gem", new(-80, 28), 42, Palette.SecondaryDeep, 200);
        var boosters = Ui.Rect(card, "Boosters", Centre, new(400, 48), new(-80, -30));
        var bombs = ShopArt.Amount(boosters, "Bombs", "Icons/Bomb", new(-125, 0), 28, Palette.Ink, 100);
        var hammers = ShopArt.Amount(boosters, "Hammers", "Icons/Hammer", new(0, 0), 28, Palette.Ink, 100);
        var missiles = ShopArt.Amount(boosters, "Missiles", "Icons/Scissors", new(125, 0), 28, Palette.Ink, 100);
        var buy = ShopArt.PriceButton(card, Centre, new(240, 62), new(-170, -86), out var price, textSize: 28);
        // The old price and the ribbon go together: both hide for a pack without a discount.
        var discountGroup = Ui.Stretch(card, "Discount");
        // Between the buy button and the countdown chip, clear of both in either language.
        var last = ShopArt.LastPrice(discountGroup, Centre, new(156, 36), new(38, -86), 22);
        // The ribbon rides on the card's top edge, clear of the picture below it.
        var discount = ShopArt.Ribbon(discountGroup, new(1, 1), new(-14, 10));
        var time = ShopArt.Countdown(card, Centre, new(180, 44), new(215, -92), ShopArt.Gold);
        return card.AddComponent(new UiShopItem
        {
            title = title, images = images, gemsLabel = gems, bombLabel = bombs, hammerLabel = hammers, missileLabel = missiles,
            discountLabel = discount, priceLabel = price, lastPriceLabel = last, timeLabel = time, button = buy,
        });
    }

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A gem pack as a card of the grid: the pile, the amount in big digits, its name and the price.</summary>
    static UiShopItem Tall(Node list)
    {
        var card = Card(list, "GemPack", new(310, 380), out _);
        var images = ShopArt.Pictures(card, "Picture", Centre, 145, new(0, 78));
        var gems = ShopArt.Local(Ui.Rect(card, "Gems", Centre, new(290, 56), new(0, -18)), 46, Palette.SecondaryDeep, bold: true);
        var title = ShopArt.Local(Ui.Rect(card, "Title", Centre, new(290, 36), new(0, -62)), 26, Palette.InkSoft);
        var buy = ShopArt.PriceButton(card, Centre, new(250, 62), new(0, -146), out var price, textSize: 28);
        var discountGroup = Ui.Stretch(card, "Discount");
        var last = ShopArt.LastPrice(discountGroup, Centre, new(160, 30), new(0, -98), 22);
        var discount = ShopArt.Ribbon(discountGroup, new(0, 1), new(10, 10), 170);
        return card.AddComponent(new UiShopItem
        {
            title = title, images = images, gemsLabel = gems, discountLabel = discount, priceLabel = price, lastPriceLabel = last, button = buy,
        });
    }

    /// <summary>The free gift for a video: ready, it asks for the video; waiting, it shows the time to the next gift.</summary>
    static void Free(Node extras)
    {
        var card = Ui.Rect(extras, "Free", new(0.5f, 1), new(310, 270), new(165, 0));
        card.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        Ui.Fill(Ui.Stretch(card, "Lip", 0, -8, 0, 0), Palette.PositiveDeep, 30).RaycastTarget = false;
        var face = Ui.Fill(Ui.Stretch(card, "Face"), Color.FromHex("#2fc48d"), 30);
        Ui.Icon(Ui.Rect(card, "Video", new(0.5f, 1), new(84, 84), new(0, -16)), "Icons/Video");
        Ui.Caption(Ui.Rect(card, "Title", new(0.5f, 1), new(290, 40), new(0, -104)), 111805, 30, Palette.TextOnDark, bold: true);
        var gems = ShopArt.Local(Ui.Rect(card, "Gems", new(0.5f, 1), new(290, 34), new(0, -146)), 26, Color.FromHex("#eafff6"), stringId: 111806);

        var back = Ui.Rect(card, "TimeBack", new(0.5f, 0), new(250, 50), new(0, 26));
        Ui.Fill(back, new Color(0, 0.25f, 0.16f, 0.35f), 25).RaycastTarget = false;
        var timeNode = Ui.Rect(card, "Time", new(0.5f, 0), new(250, 50), new(0, 26));
        var time = ShopArt.Local(timeNode, 28, Palette.TextOnDark, bold: true, stringId: 111808);
        var ready = Ui.Stretch(timeNode, "Ready");
        Ui.Fill(ready, Palette.TextOnDark, 25).RaycastTarget = false;
        Ui.Caption(ready, 111807, 26, Palette.PositiveDeep, bold: true);
        var waiting = Ui.Stretch(timeNode, "Waiting");
        ShopArt.Clock(waiting, new(26, 0), 26);

        var button = card.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.85f, 0.85f, 0.88f) };
        card.AddComponent(new UiShopItemFree { button = button, gemsLabel = gems, timeLabel = time });
    }

    /// <summary>The invitation: the gems a friend brings and a button that copies the invitation to share it.</summary>
    static void Invite(Node extras)
    {
        var card = Ui.Rect(extras, "Invite", new(0.5f, 1), new(310, 270), new(-165, 0));
        card.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        Ui.Fill(Ui.Stretch(card, "Lip", 0, -8, 0, 0), Color.FromHex("#0b84c4"), 30).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(card, "Face"), Color.FromHex("#38bdf8"), 30).RaycastTarget = false;
        Ui.Icon(Ui.Rect(card, "Friends", new(0.5f, 1), new(84, 84), new(0, -16)), "Icons/Friends");
        Ui.Caption(Ui.Rect(card, "Title", new(0.5f, 1), new(290, 40), new(0, -104)), 111809, 30, Palette.TextOnDark, bold: true);
        var gems = ShopArt.Local(Ui.Rect(card, "Gems", new(0.5f, 1), new(290, 34), new(0, -146)), 26, Color.FromHex("#e6f7ff"), stringId: 111810);
        var button = Ui.Button(card, "Share", 111811, new(0.5f, 0), new(220, 56), new(0, 30), Palette.TextOnDark, Color.FromHex("#bfe6fb"),
            Color.FromHex("#0b84c4"), 28);
        card.AddComponent(new UiShopItemInvite { friendsButton = button, gemsLabel = gems });
    }
}
