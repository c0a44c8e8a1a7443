/*
 * Builds two views of the special offer from the same ShopArt pieces. Build makes the popup: the
 * pack's labels, pictures and buy button go to a UiShopItem on the card, and a Popup_Offer on the
 * root holds that presenter with the hint and the close button. Badge hangs a smaller view under a
 * screen the caller owns and returns its UiShopOffer component instead of a node. Neither method
 * reads an offer; they only hand over the parts that show one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Tiko.Art;
using Tiko.Gameplay;
using Tiko.Widgets;

namespace Tiko.Economy;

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
        // The panel reaches from 460 above the screen's middle to 440 below it. The hint further
        // down, 90 high at -520, starts at -475, so a taller panel soon runs into it.
        var panel = Ui.Rect(root, "Panel", new(0.5f, 0.5f), new(640, 900), new(0, 10));
        Ui.ShowHide(panel, new(0, -0.45f), new(0, -0.45f), showDelay: 0.05f);
        Ui.Fill(Ui.Stretch(panel, "Shadow", -6, -14, -6, 2), Palette.Shadow, 44);
        Ui.Fill(Ui.Stretch(panel, "Rim"), ShopArt.GoldDeep, 40);
        // Stretch insets run left, bottom, right, top. Eight on each side leaves the rim visible
        // as a gold border of that width.
        Ui.Fill(Ui.Stretch(panel, "Face", 8, 8, 8, 8), Palette.Paper, 34);
        ShopArt.Band(panel, 640, 140, Palette.Danger, Palette.DangerDeep, 111803, 54);
        var close = ShopArt.Close(panel, new(-24, -28));

        // Keeps inside the border and leaves the top 140 to the header band. The card is thus 624
        // by 752, and centred children can sit up to 376 above or below its middle.
        var card = Ui.Stretch(panel, "Pack", 8, 8, 8, 140);
        var centre = new Vector2(0.5f, 0.5f);
        // Created before the pictures and at the same offset, so the glow lies behind them; move
        // both together.
        var rays = Ui.Rect(card, "Rays", centre, new(420, 420), new(0, 190));
        var raysImage = rays.AddComponent<Image>();
        raysImage.Sprite = PlayArt.Glow;
        raysImage.Color = ShopArt.Gold.WithAlpha(0.9f);
        raysImage.RaycastTarget = false;
        rays.AddComponent<Pulse>().amount = 0.06f;
        var images = ShopArt.Pictures(card, "Picture", centre, 240, new(0, 190));
        var title = ShopArt.Local(Ui.Rect(card, "Title", centre, new(560, 56), new(0, 40)), 40, Palette.Ink, bold: true);
        var gems = ShopArt.Amount(card, "Gems", "Icons/Gem", new(0, -20), 56, Palette.SecondaryDeep, 260);
        // The three boosters are placed relative to this row, so moving the row moves them as a
        // set.
        var boosters = Ui.Rect(card, "Boosters", centre, new(560, 60), new(0, -90));
        var bombs = ShopArt.Amount(boosters, "Bombs", "Icons/Bomb", new(-170, 0), 34, Palette.Ink, 120);
        var hammers = ShopArt.Amount(boosters, "Hammers", "Icons/Hammer", new(0, 0), 34, Palette.Ink, 120);
        var missiles = ShopArt.Amount(boosters, "Missiles", "Icons/Scissors", new(170, 0), 34, Palette.Ink, 120);
        var time = ShopArt.Countdown(card, centre, new(260, 52), new(0, -152), ShopArt.Gold);
        // Without insets the group has the card's own area, so offsets inside it count from the
        // same edges as those of its siblings.
        var discountGroup = Ui.Stretch(card, "Discount");
        var last = ShopArt.LastPrice(discountGroup, centre, new(240, 44), new(0, -205), 30);
        var discount = ShopArt.Ribbon(discountGroup, new(0, 1), new(20, -22), 200);
        // Turns the label's parent, so the ribbon and its text tilt as one.
        discount.Node.Parent!.LocalRotation = 10;
        var buy = ShopArt.PriceButton(card, new(0.5f, 0), new(440, 110), new(0, 36), out var price, ShopArt.Gold, ShopArt.GoldDeep, 44);
        price.target!.Color = Palette.Ink;
        buy.Node.AddComponent<Pulse>().amount = 0.04f;
        var presenter = card.AddComponent(new UiShopItem
        {
            title = title, images = images, gemsLabel = gems, bombLabel = bombs, hammerLabel = hammers, missileLabel = missiles,
            discountLabel = discount, priceLabel = price, lastPriceLabel = last, timeLabel = time, button = buy,
        });

        // The hint's component sits on the whole line, so the line hides and shows with it.
        var hintNode = Ui.Rect(root, "Hint", new(0.5f, 0.5f), new(600, 90), new(0, -520));
        Ui.Fill(Ui.Stretch(hintNode, "Back"), new Color(0.03f, 0.02f, 0.14f, 0.55f), 45).RaycastTarget = false;
        var hintLabel = Ui.Text(Ui.Stretch(hintNode, "Text", 24, 6, 24, 6), "", 30, Palette.TextOnDark);
        // Names its target explicitly because the label is on a child node, not on this one.
        var hint = hintNode.AddComponent(new LocalText { target = hintLabel });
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
        var holder = Ui.Rect(screen, "Offer", new(0, 1), new(170, 220), new(12, -240));
        Ui.ShowHide(holder, new(-0.3f, 0), new(-0.3f, 0), showDelay: 0.2f);
        // The visible parts hang under this child while the component sits on the holder, so they
        // can be switched off without disabling the component.
        var presenter = Ui.Stretch(holder, "Presenter");
        var coin = Ui.Rect(presenter, "Coin", new(0.5f, 1), new(124, 124), new(0, 0));
        Ui.Fill(Ui.Stretch(coin, "Lip", 0, -8, 0, 0), ShopArt.GoldDeep, 66).RaycastTarget = false;
        var face = Ui.Fill(Ui.Stretch(coin, "Face"), ShopArt.Gold, 66);
        Ui.Fill(Ui.Stretch(coin, "Shine", 16, 70, 16, 8), Color.White.WithAlpha(0.3f), 30).RaycastTarget = false;
        // Shows the picture at index 1, whatever the offer contains.
        ShopArt.Pictures(coin, "Picture", new(0.5f, 0.5f), 100, new(0, 4)).SetActiveChild(1);
        // Pulse and button are both on the coin: the ribbon and the countdown, its siblings,
        // neither beat nor belong to the button.
        coin.AddComponent<Pulse>().amount = 0.05f;
        var discount = ShopArt.Ribbon(presenter, new(0.5f, 1), new(0, -128), 170);
        discount.Node.Parent!.LocalRotation = -6;
        var time = ShopArt.Countdown(presenter, new(0.5f, 1), new(170, 44), new(0, -178));
        var button = coin.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.85f, 0.85f, 0.88f) };
        return holder.AddComponent(new UiShopOffer { presenter = presenter, timeLabel = time, discountLabel = discount, button = button });
    }
}
