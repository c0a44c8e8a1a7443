/*
 * Builds the node tree of the player card in code and returns its root, with a Popup_ProfileInfo
 * component attached. Build lays out the window from top to bottom, keeps the labels, images and
 * buttons that will change, and hands them to the popup at the end. The labels for the player's
 * own data get no text here, while fixed captions are set by their localisation ids. Figure makes
 * the matching score and rank cards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Tiko.Art;
using Tiko.Economy;
using Tiko.Widgets;

namespace Tiko.Profiles;

/// <summary>
/// Another player's card: the avatar over a violet band, name and status, score and rank side by side with the
/// medal, and a row of the skins they own.
/// </summary>
public static class ProfileInfoLayout
{
    public const string Path = "Menus/Popup_ProfileInfo";
    /// <summary>
    /// Most inner rows are Width - 60, that is 560, wide. The three figure cards sit at fixed
    /// offsets and reach 190 + 85 = 275 to each side, 550 in all, so a Width below 610 would push
    /// them out of their row.
    /// </summary>
    const float Width = 620, Height = 860;
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Node Build()
    {
        var root = Ui.Screen(nameof(Popup_ProfileInfo));
        var dim = ShopArt.Dim(root);
        // A tap beside the card closes it as well.
        var dimButton = dim.AddComponent<Button>();
        var window = Ui.Rect(root, "Window", Centre, new(Width, Height), new(0, -20));
        Ui.ShowHide(window, new(0, -0.5f), new(0, -0.5f), showDelay: 0.05f);
        Ui.Fill(Ui.Stretch(window, "Shadow", -6, -14, -6, 2), Palette.Shadow, 44);
        Ui.Fill(Ui.Stretch(window, "Face"), ShopArt.Sheet, 40);
        ShopArt.Band(window, Width, 190, Palette.Secondary, Palette.SecondaryDeep, 112026, 34);
        var close = ShopArt.Close(window, new(-18, -18));
        var avatar = UiAvatarLayout.Build(window, "Avatar", new(0.5f, 1), 200, new(0, -120));

        var nickname = ShopArt.Local(Ui.Rect(window, "Nickname", new(0.5f, 1), new(Width - 60, 60), new(0, -350)), 44, Palette.Ink, bold: true);
        var status = ShopArt.Local(Ui.Rect(window, "Status", new(0.5f, 1), new(Width - 60, 44), new(0, -410)), 28, Palette.InkSoft);

        var figures = Ui.Rect(window, "Figures", new(0.5f, 1), new(Width - 60, 190), new(0, -440));
        bool rtl = LocalizationService.IsPersian;
        // Mirrors the row for Persian: score sits at 190 and medal at -190, otherwise score at
        // -190 and medal at 190, with rank in the middle. The language is read once per Build, so
        // a card already built keeps its order.
        float side = rtl ? 1 : -1;
        var score = Figure(figures, "Score", 112027, new(side * 190, 0));
        var rank = Figure(figures, "Rank", 112028, new(0, 0));
        var medal = Ui.Rect(figures, "Medal", Centre, new(170, 170), new(-side * 190, 0));
        Ui.Fill(Ui.Stretch(medal, "Lip", 0, -6, 0, 0), ShopArt.CardLip, 26).RaycastTarget = false;
        var medalFace = Ui.Fill(Ui.Stretch(medal, "Face"), ShopArt.Card, 26);
        var medalImage = Ui.Rect(medal, "Picture", Centre, new(96, 96), new(0, 22)).AddComponent<Image>();
        medalImage.PreserveAspect = true;
        medalImage.RaycastTarget = false;
        var medalName = ShopArt.Local(Ui.Rect(medal, "Name", new(0.5f, 0), new(160, 40), new(0, 30)), 24, Palette.Ink, bold: true);
        var medalButton = medal.AddComponent<Button>();
        // The lip and the picture ignore raycasts, which leaves the face to take the tap and serve
        // as the button's graphic.
        medalButton.TargetGraphic = medalFace;

        Ui.Caption(Ui.Rect(window, "BallsCaption", new(0.5f, 0), new(Width - 60, 40), new(0, 160)), 112029, 26, Palette.InkSoft);
        var row = Ui.Rect(window, "Balls", new(0.5f, 0), new(Width - 60, 110), new(0, 40));
        // With the pivot on its bottom edge, the row grows upwards from its offset of 40 and,
        // being 110 high, ends at 150.
        row.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0);
        Ui.Fill(row, Palette.PaperShade, 30).RaycastTarget = false;
        var list = Ui.Stretch(row, "List", 16, 10, 16, 10);
        list.AddComponent(new UiRow { spacing = 10 });
        // Only one ball is built; the popup receives it as ballTemplate.
        var ball = Ui.Rect(list, "Ball", Centre, new(80, 80)).AddComponent<Image>();
        ball.PreserveAspect = true;
        ball.RaycastTarget = false;

        var popup = root.AddComponent(new Popup_ProfileInfo
        {
            nicknameLabel = nickname, avatar = avatar, statusLabel = status, scoreLabel = score, rankLabel = rank,
            medalLabel = medalName, medalImage = medalImage, medalButton = medalButton, ballTemplate = ball, closeButton = close,
        });
        // The tap on the dimmed background is wired last because its handler belongs to the popup,
        // which needs the finished nodes first. The close and medal buttons get no listener here,
        // only a reference in the popup.
        dimButton.OnClick.AddListener(popup.Back);
        return root;
    }

    /// <summary>
    /// Returns only the value label, since the caption is fixed by its id. Lip and face ignore
    /// raycasts because the card has no button.
    /// </summary>
    static LocalText Figure(Node parent, string name, int captionId, Vector2 position)
    {
        var card = Ui.Rect(parent, name, Centre, new(170, 170), position);
        Ui.Fill(Ui.Stretch(card, "Lip", 0, -6, 0, 0), ShopArt.CardLip, 26).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(card, "Face"), ShopArt.Card, 26).RaycastTarget = false;
        Ui.Caption(Ui.Rect(card, "Caption", new(0.5f, 1), new(160, 40), new(0, -36)), captionId, 24, Palette.InkSoft);
        return ShopArt.Local(Ui.Rect(card, "Value", Centre, new(160, 70), new(0, -14)), 46, Palette.SecondaryDeep, bold: true);
    }
}
