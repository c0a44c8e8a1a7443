/*
 * Builds two views of the special offer from the same ShopArt pieces. Build makes the popup: it
 * collects the card's labels and buy button into a UiShopItem, then passes that presenter, the
 * hint and the close button to Popup_Offer on the root. Badge hangs a smaller version on a screen
 * the caller supplies and returns its UiShopOffer. Neither method is given a price, amount or
 * time; they only place the labels and wire up the references.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra;

namespace Tiko.Layouts;

/// <summary>
/// The special offer: its popup (a golden card with the pack, the old and new price, the countdown, a big buy
/// button and a line of encouragement) and its badge on the main menu.
/// </summary>
public static class OfferLayout
{
    public const string Path = "Menus/Popup_Offer";

    public static Node Build()
    {
        var root = Ui.Screen(nameof(Popup_Offer));
        ShopArt.Dim(root, 0.75f);
        var panel = Ui.Rect(root, "Panel", new(0.5f, 0.5f), new(640, 900), new(0, 10));
        Ui.ShowHide(panel, new(0, -0.45f), new(0, -0.45f), showDelay: 0.05f);
        Ui.Fill(Ui.Stretch(panel, "Shadow", -6, -14, -6, 2), Palette.Shadow, 44);
        // The face is inset by 8 on each side over the full-size rim, which leaves a gold border 8
        // wide; its radius is smaller as well, so the corners follow the rim's.
        Ui.Fill(Ui.Stretch(panel, "Rim"), ShopArt.GoldDeep, 40);
        Ui.Fill(Ui.Stretch(panel, "Face", 8, 8, 8, 8), Palette.Paper, 34);
        ShopArt.Band(panel, 640, 140, Palette.Danger, Palette.DangerDeep, 111803, 54);
        var close = ShopArt.Close(panel, new(-24, -28));

        // The inset of 140 clears the title band, leaving a card of 624 by 752. The offsets below
        // count from this card's edges, not the panel's.
        var card = Ui.Stretch(panel, "Pack", 8, 8, 8, 140);
        var rays = Ui.Rect(card, "Rays", new(0.5f, 1), new(480, 480), new(0, -150));
        var raysImage = rays.AddComponent<Image>();
        raysImage.Sprite = PlayArt.Glow;
        raysImage.Color = ShopArt.Gold.WithAlpha(0.9f);
        raysImage.RaycastTarget = false;
        // Pulse grows only above the rest size unless bothWays is set, so the rays swing between
        // 480 and about 509 wide. It overwrites the node's scale every frame, so no other scale
        // can be kept on this node.
        rays.AddComponent<Pulse>().amount = 0.06f;
        var images = ShopArt.Pictures(card, "Picture", new(0.5f, 1), 250, new(0, -150));
        var title = ShopArt.Local(Ui.Rect(card, "Title", new(0.5f, 1), new(560, 56), new(0, -300)), 38, Palette.Ink, bold: true);
        var gems = ShopArt.Amount(card, "Gems", "Icons/Gem", new(0.5f, 1), new(0, -365), 56, Palette.SecondaryDeep);
        var boosters = Ui.Rect(card, "Boosters", new(0.5f, 1), new(560, 60), new(0, -440));
        var bombs = ShopArt.Amount(boosters, "Bombs", "Icons/Bomb", new(0.5f, 0.5f), new(-170, 0), 34, Palette.Ink);
        var hammers = ShopArt.Amount(boosters, "Hammers", "Icons/Hammer", new(0.5f, 0.5f), new(0, 0), 34, Palette.Ink);
        var missiles = ShopArt.Amount(boosters, "Missiles", "Icons/Scissors", new(0.5f, 0.5f), new(170, 0), 34, Palette.Ink);
        var discount = ShopArt.Ribbon(card, new(0, 1), new(100, -30), 170);
        // Ribbon returns the label, so the tilt goes on its parent and turns the text along with
        // it.
        discount.Node.Parent!.LocalRotation = 12;
        var time = ShopArt.Countdown(card, new(0.5f, 1), new(260, 52), new(0, -510), ShopArt.Gold);
        var last = ShopArt.LastPrice(card, new(0.5f, 0), new(240, 44), new(0, 168), 30);
        var buy = ShopArt.PriceButton(card, new(0.5f, 0), new(440, 110), new(0, 50), out var price, ShopArt.Gold, ShopArt.GoldDeep, 44);
        // The price sits on a gold button here, so its text is set to dark ink after PriceButton
        // has made it.
        price.target!.Color = Palette.Ink;
        buy.Node.AddComponent<Pulse>().amount = 0.04f;
        var presenter = card.AddComponent(new UiShopItem
        {
            title = title, images = images, gemsLabel = gems, bombLabel = bombs, hammerLabel = hammers, missileLabel = missiles,
            discountLabel = discount, priceLabel = price, lastPriceLabel = last, timeLabel = time, button = buy,
        });

        var hintNode = Ui.Rect(root, "Hint", new(0.5f, 0.5f), new(600, 90), new(0, -520));
        Ui.Fill(hintNode, new Color(0.03f, 0.02f, 0.14f, 0.55f), 45).RaycastTarget = false;
        var hint = ShopArt.Local(Ui.Stretch(hintNode, "Text", 24, 6, 24, 6), 30, Palette.TextOnDark);
        // The text area is 552 wide, 600 less 24 at each side; a longer hint breaks into lines
        // instead of running past it.
        hint.target!.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Replaces the default slide from the side with a short rise of 40. It sits on the hint's
        // outer node, so backing and text move and fade together.
        hintNode.AddComponent<UiSlideIn>().from = new(0, -40);

        root.AddComponent(new Popup_Offer { presenter = presenter, hint = hint, closeButton = close });
        return root;
    }

    /// <summary>
    /// The offer's badge for the main menu, under the player's name: a golden coin with a gem pile, the discount on a
    /// ribbon and the time left beneath. Hidden until an offer runs.
    /// </summary>
    public static UiShopOffer Badge(Node screen)
    {
        var holder = Ui.Rect(screen, "Offer", new(0, 1), new(170, 220), new(100, -250));
        Ui.ShowHide(holder, new(-0.3f, 0), new(-0.3f, 0), showDelay: 0.2f);
        // Everything visible hangs under this inner node while UiShopOffer sits on the holder, so
        // the contents can be switched off without switching off the component itself.
        var presenter = Ui.Stretch(holder, "Presenter");
        var coin = Ui.Rect(presenter, "Coin", new(0.5f, 1), new(132, 132), new(0, -66));
        Ui.Fill(Ui.Stretch(coin, "Lip", 0, -8, 0, 0), ShopArt.GoldDeep, 66).RaycastTarget = false;
        var face = Ui.Fill(Ui.Stretch(coin, "Face"), ShopArt.Gold, 66);
        Ui.Fill(Ui.Stretch(coin, "Shine", 16, 70, 16, 8), Color.White.WithAlpha(0.3f), 30).RaycastTarget = false;
        ShopArt.Pictures(coin, "Picture", new(0.5f, 0.5f), 100, new(0, 4)).SetActiveChild(1);
        // Only the coin throbs, with its picture and shine; the ribbon and countdown are its
        // siblings and keep their size.
        coin.AddComponent<Pulse>().amount = 0.05f;
        var discount = ShopArt.Ribbon(presenter, new(0.5f, 1), new(0, -140), 160);
        discount.Node.Parent!.LocalRotation = -6;
        var time = ShopArt.Countdown(presenter, new(0.5f, 1), new(168, 44), new(0, -192));
        var button = coin.AddComponent<Button>();
        // The face is the one coin fill left open to pointer hits, so it both catches the press
        // and shows the button's pressed colour.
        button.TargetGraphic = face;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.85f, 0.85f, 0.88f) };
        return holder.AddComponent(new UiShopOffer { presenter = presenter, timeLabel = time, discountLabel = discount, button = button });
    }
}
