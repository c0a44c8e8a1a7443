/*
 * Builds the node tree of the profile popup in code and hands its live controls to a Popup_Profile
 * component, which does the pricing, sending and scrolling. Build lays out the window from top to
 * bottom, calling Field twice, HairSlider and BallCell once each, and attaches the popup after
 * them. The text direction is read from LocalizationService while building, so mirrored positions
 * stay as they are until the popup is built again. Sizes and offsets are fixed numbers that depend
 * on each other.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Text;
using Nimbra.UI;
using Tiko.Art;
using Tiko.Economy;
using Tiko.Widgets;

namespace Tiko.Profiles;

/// <summary>
/// The profile popup: a sheet under a violet band, the avatar with its hair dial on one side, nickname and status
/// fields with their save pills on the other, and the ball skins as a scrolled grid of cards below.
/// </summary>
public static class ProfileLayout
{
    public const string Path = "Menus/Popup_Profile";
    const float Width = 680, Height = 1180;
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Vertical offsets are chained by hand, measured from the window's top: the band takes 120,
    /// the card runs from 140 to 500, the heading from 530 to 586, and the grid starts at 596 and
    /// stops 24 above the bottom, which leaves 560 of the 1180. Changing one height means moving
    /// what follows it.
    /// </summary>
    public static Node Build()
    {
        var root = Ui.Screen(nameof(Popup_Profile));
        var dim = ShopArt.Dim(root);
        var window = Ui.Rect(root, "Window", Centre, new(Width, Height), new(0, -30));
        Ui.ShowHide(window, new(0, -0.5f), new(0, -0.5f), showDelay: 0.05f);
        Ui.Fill(Ui.Stretch(window, "Shadow", -6, -14, -6, 2), Palette.Shadow, 44);
        Ui.Fill(Ui.Stretch(window, "Face"), ShopArt.Sheet, 40);
        ShopArt.Band(window, Width, 120, Palette.Secondary, Palette.SecondaryDeep, 112020, 48);
        var close = ShopArt.Close(window, new(-18, -18));

        // The avatar stands on the reader's first side, with the dial that turns its hair under it.
        var card = Ui.Rect(window, "Card", new(0.5f, 1), new(Width - 40, 360), new(0, -140));
        card.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        Ui.Fill(Ui.Stretch(card, "Lip", 0, -8, 0, 0), ShopArt.CardLip, 30).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(card, "Face"), ShopArt.Card, 30).RaycastTarget = false;
        bool rtl = LocalizationService.IsPersian;
        // Flips the two halves of the card. Left to right, the 190 wide avatar at -215 covers -310
        // to -120 and the 400 wide fields at 105 cover -95 to 305, inside the card's half width of
        // 320; right to left, the signs swap.
        float side = rtl ? 1 : -1;
        var avatar = UiAvatarLayout.Build(card, "Avatar", Centre, 190, new(side * 215, 45));
        Ui.Caption(Ui.Rect(card, "HairCaption", Centre, new(220, 36), new(side * 215, -88)), 112024, 26, Palette.InkSoft);
        var slider = HairSlider(card, new(side * 215, -134));

        var nickname = Field(card, "Nickname", 112021, new(-side * 105, 118), out var nicknameButton, out var nicknamePrice);
        var status = Field(card, "Status", 112022, new(-side * 105, -52), out var statusButton, out var statusPrice);
        // These limits cap length alone. Cleaning and the checks on content happen in
        // Popup_Profile when a save pill is pressed.
        nickname.CharacterLimit = 20;
        status.CharacterLimit = 40;

        var heading = Ui.Rect(window, "BallsHeading", new(0.5f, 1), new(Width - 60, 56), new(0, -530));
        heading.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        Ui.Caption(heading, 112025, 34, Palette.Ink, bold: true);

        var view = Ui.Stretch(window, "Balls", 20, 24, 20, 596);
        view.AddComponent<RectMask>();
        // Invisible, yet its RaycastTarget is not switched off as on the decorative fills, so a
        // drag that begins in a gap between cards can still reach the scroll view.
        Ui.Fill(view, Color.Clear);
        var content = Ui.Rect(view, "Content", new(0.5f, 1), new(Width - 60, 600), new(0, 0));
        content.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        // Four cells of 142 with three gaps of 16 make 616, just inside the content's 620, so a
        // wider cell or gap needs the others trimmed.
        content.AddComponent(new UiColumn { spacing = 18, columns = 4, columnSpacing = 16 });
        content.AddComponent<UIScrollOptimizer>();
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content.GetComponent<LayoutRect>();
        scroll.Horizontal = false;
        BallCell(content);

        // Attached last and with its fields filled, because Popup_Profile.Awake looks for the ball
        // template under ballsScroller.Content: the scroller must be assigned and the cell must
        // exist by then.
        root.AddComponent(new Popup_Profile
        {
            avatar = avatar, nicknameInput = nickname, nicknamePrice = nicknamePrice, nicknameButton = nicknameButton,
            statusInput = status, statusPrice = statusPrice, statusButton = statusButton, hairSlider = slider,
            ballsScroller = scroll, closeButton = close,
        });
        _ = dim;
        return root;
    }

    /// <summary>A caption, a rounded field and a save pill that shows the price of a change once the first is made.</summary>
    static InputField Field(Node card, string name, int captionId, Vector2 position, out Button save, out LocalText price)
    {
        var group = Ui.Rect(card, name, Centre, new(400, 150), position);
        bool rtl = LocalizationService.IsPersian;
        var align = rtl ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        Ui.Caption(Ui.Rect(group, "Caption", new(0.5f, 1), new(380, 40), new(0, -18)), captionId, 26, Palette.InkSoft, align);

        var box = Ui.Rect(group, "Box", Centre, new(400, 70), new(0, -16));
        var face = Ui.Fill(box, Palette.PaperShade, 20);
        var textNode = Ui.Stretch(box, "Text", 20, 4, 20, 4);
        var label = Ui.Text(textNode, "", 32, Palette.Ink, align, bold: true);
        // Long text runs on in one line instead of wrapping in a box with room for 62 units of
        // height.
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var input = box.AddComponent<InputField>();
        input.TargetGraphic = face;
        input.TextComponent = label;
        input.CaretColor = Palette.Secondary;
        // The field is drawn shaped, the caret where the next letter goes; what the player typed stays as typed.
        ShapedInput.Attach(input, text => LocalizationService.IsPersian || CommonEx.HasRtl(text));

        // The pill and the price tag swap sides around the group's centre: left to right, the pill
        // covers 20 to 200 and the tag -185 to -35.
        var pillX = rtl ? -110 : 110;
        save = ShopArt.PriceButton(group, Centre, new(180, 56), new(pillX, -88), out var saveCaption, textSize: 26);
        saveCaption.stringId = 112023;
        // A small gem tag beside the caption: only there once a change costs.
        var tag = Ui.Rect(group, "Price", Centre, new(150, 48), new(-pillX, -86));
        Ui.Fill(tag, Palette.Secondary.WithAlpha(0.14f), 24).RaycastTarget = false;
        Ui.Icon(Ui.Rect(tag, "Gem", new(rtl ? 1 : 0, 0.5f), new(42, 42), new(rtl ? -26 : 26, 0)), "Icons/Gem");
        // Popup_Profile shows and hides the tag through this label's Node.Parent, so the label
        // must stay a direct child of the tag. The inset of 48 clears the gem, which ends 47 from
        // the edge on its side.
        price = ShopArt.Local(Ui.Stretch(tag, "Amount", rtl ? 8 : 48, 0, rtl ? 48 : 8, 0), 26, Palette.SecondaryDeep, bold: true);
        return input;
    }

    /// <summary>
    /// The range is not set here: Popup_Profile.Starting gives the dial 0 to 360 and the saved
    /// angle before it listens for changes.
    /// </summary>
    static Slider HairSlider(Node card, Vector2 position)
    {
        var node = Ui.Rect(card, "Hair", Centre, new(230, 44), position);
        Ui.Fill(Ui.Rect(node, "Track", Centre, new(230, 14)), Palette.PaperShade, 7).RaycastTarget = false;
        var fillArea = Ui.Rect(node, "FillArea", Centre, new(230, 14));
        var fill = Ui.Stretch(fillArea, "Fill");
        Ui.Fill(fill, Palette.Secondary, 7).RaycastTarget = false;
        // Inset by 20 at both ends so that the 44 wide handle, centred on an end of this area,
        // sticks out 2 past the track instead of 22.
        var handleArea = Ui.Stretch(node, "HandleArea", 20, 0, 20, 0);
        var handle = Ui.Rect(handleArea, "Handle", Centre, new(44, 44));
        Ui.Fill(Ui.Stretch(handle, "Shadow", -2, -4, -2, 0), Palette.Shadow, 24).RaycastTarget = false;
        var knob = Ui.Fill(Ui.Stretch(handle, "Knob"), Palette.Primary, 22);
        var slider = node.AddComponent<Slider>();
        slider.TargetGraphic = knob;
        slider.FillRect = fill.GetComponent<LayoutRect>();
        slider.HandleRect = handle.GetComponent<LayoutRect>();
        // The dial reads from the reader's side.
        slider.Direction = LocalizationService.IsPersian ? SliderDirection.RightToLeft : SliderDirection.LeftToRight;
        return slider;
    }

    /// <summary>The cell template: a card with the skin, and a price tag (or "?") under it while it is not owned.</summary>
    static void BallCell(Node content)
    {
        // Popup_Profile hides this cell and clones it for each skin that has a sprite, so a change
        // here reaches the whole grid.
        var cell = Ui.Rect(content, "Ball", new(0.5f, 1), new(142, 172));
        Ui.Fill(Ui.Stretch(cell, "Lip", 0, -6, 0, 0), ShopArt.CardLip, 26).RaycastTarget = false;
        var back = Ui.Fill(Ui.Stretch(cell, "Face"), Color.White, 26);
        var ball = Ui.Rect(cell, "Skin", Centre, new(96, 96), new(0, 22));
        var ballImage = ball.AddComponent<Image>();
        ballImage.PreserveAspect = true;
        ballImage.RaycastTarget = false;
        var tag = Ui.Rect(cell, "PriceTag", new(0.5f, 0), new(124, 42), new(0, 14));
        // Pivoted on its lower edge, the tag covers 14 to 56 from the cell's bottom. The skin,
        // centred 22 above the middle of 172, starts at 60, which leaves a gap of 4.
        tag.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0);
        Ui.Fill(tag, Palette.Secondary, 21).RaycastTarget = false;
        Ui.Icon(Ui.Rect(tag, "Gem", new(0, 0.5f), new(34, 34), new(20, 0)), "Icons/Gem");
        var price = ShopArt.Local(Ui.Stretch(tag, "Price", 38, 0, 6, 0), 24, Palette.TextOnDark, bold: true);
        var button = cell.AddComponent<Button>();
        button.TargetGraphic = back;
        cell.AddComponent(new UiProfileBallItem { backImage = back, ballImage = ballImage, priceLabel = price, button = button });
    }
}
