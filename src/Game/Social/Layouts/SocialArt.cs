using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.UI;
using Tiko.Art;
using Tiko.Profiles;
using Tiko.Widgets;

namespace Tiko.Social;

/// <summary>
/// The pieces the friends and leaderboard screens share: the screen with its header and scrolled list, and the
/// player row, laid out for a left-to-right reader and mirrored for Persian.
/// </summary>
public static class SocialArt
{
    public const float RowWidth = 660, RowHeight = 132;
    public static readonly Color Frame = Color.FromHex("#d9d4fb");
    public static readonly Color Gold = Color.FromHex("#ffd45c");

    /// <summary>A cup off the podium: faded and grey, so the three best stand out.</summary>
    public sealed class Muted : Material
    {
        public static readonly Muted Shared = new();

        public override void DrawTexture(Painter painter, Texture texture, RectF source, RectF rect, Color tint) =>
            painter.DrawTexture(texture, source, rect, new Color(tint.R * 0.55f, tint.G * 0.55f, tint.B * 0.65f, tint.A * 0.45f));
    }

    public static Node Screen(string className, int titleId, out Button back, out LocalText title)
    {
        var root = Ui.Screen(className);
        Ui.Gradient(root, Palette.SkyTop, Palette.SkyBottom).RaycastTarget = false;
        var header = Ui.Rect(root, "Header", new(0.5f, 1), new(720, 150));
        header.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        Ui.ShowHide(header, new(0, 0.3f), new(0, 0.3f));
        back = Ui.RoundButton(header, "Back", "Icons/Back", new(0, 1), new(58, -70), 80, Color.White.WithAlpha(0.2f));
        back.Node.AddComponent<UiLeadingSide>();
        var titlePanel = Ui.Panel(header, "TitlePanel", new(0.5f, 1), new(380, 92), new(0, -70), radius: 46);
        titlePanel.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0.5f);
        var titleNode = Ui.Stretch(titlePanel, "Title", 20, 4, 20, 0);
        Ui.Caption(titleNode, titleId, 42, Palette.Ink, TextAnchor.MiddleCenter, true);
        title = titleNode.GetComponent<LocalText>()!;
        return root;
    }

    /// <summary>A scrolled column filling the given band of the screen.</summary>
    public static Node List(Node parent, string name, float bottom, float top)
    {
        var view = Ui.Stretch(parent, name, 0, bottom, 0, top);
        view.AddComponent<RectMask>();
        Ui.Fill(view, Color.Clear);
        var content = Ui.Rect(view, "Content", new(0.5f, 1), new(RowWidth, 1000), new(0, -12));
        content.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        content.AddComponent(new UiColumn { spacing = 16 });
        // Rows off the window keep their place in the column but draw nothing.
        // The margin covers what a quick fling scrolls between two looks, so rows never come in late from below.
        content.AddComponent(new UIScrollOptimizer { extraOffset = new(0, 300) });
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content.GetComponent<LayoutRect>();
        scroll.Horizontal = false;
        Ui.ShowHide(view, new(0, -0.6f), new(0, -0.6f), showDelay: 0.08f);
        return content;
    }

    public sealed class Row
    {
        public required Node Node;
        public required Image Background;
        public required UiAvatar Avatar;
        public required Label Nickname;
        public required LocalText Status;
        public required Label Rank;
        public required Image Medal;
        public required Image Cup;
        public required Button Button;
        /// <summary>The side opposite the name, where the figures go.</summary>
        public required Node Figures;
    }

    /// <summary>Rank badge, avatar, name over status, and a column of figures at the far side.</summary>
    public static Row PlayerRow(Node parent, string name, float width = RowWidth)
    {
        var node = Ui.Rect(parent, name, new(0.5f, 1), new(width, RowHeight));
        // The frame is what turns the player's own row another colour.
        var background = Ui.Fill(Ui.Stretch(node, "Frame", -5, -5, -5, -5), Frame, 34);
        Ui.Fill(Ui.Stretch(node, "Lip", 0, -8, 0, 0), Palette.PaperShade, 30).RaycastTarget = false;
        var face = Ui.Fill(Ui.Stretch(node, "Face"), Palette.Paper, 30);

        var rankNode = Leading(Ui.Rect(node, "Rank", new(0, 0.5f), new(64, 64), new(48, 0)));
        Ui.Fill(rankNode, Palette.Secondary, 32).RaycastTarget = false;
        var rank = Ui.Text(rankNode, "", 30, Palette.TextOnDark, TextAnchor.MiddleCenter, bold: true);

        var avatar = UiAvatarLayout.Build(node, "Avatar", new(0, 0.5f), 96, new(140, 0));
        Leading(avatar.Node);

        // A clear gap after the avatar's frame (which ends at 236): a name drawn from its start edge touched it.
        var nickNode = Leading(Ui.Rect(node, "Nickname", new(0, 0.5f), new(182, 48), new(270, 22)));
        var nickname = Ui.Text(nickNode, "", 32, Palette.Ink, TextAnchor.MiddleLeft, bold: true);
        var statusNode = Leading(Ui.Rect(node, "Status", new(0, 0.5f), new(182, 40), new(270, -24)));
        var status = Ui.Text(statusNode, "", 21, Palette.InkSoft, TextAnchor.MiddleLeft);
        var statusText = statusNode.AddComponent(new LocalText { target = status, autoRtl = true });

        var figures = Leading(Ui.Rect(node, "Figures", new(1, 0.5f), new(190, RowHeight), new(-16, 0)));
        var medal = Image(figures, "Medal", new(-48, 14), 68);
        var cup = Image(figures, "Cup", new(48, 14), 56);
        cup.Material = Muted.Shared;

        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.88f, 0.88f, 0.94f) };
        node.AddComponent<UiMirroredRow>();
        return new Row
        {
            Node = node, Background = background, Avatar = avatar, Nickname = nickname, Status = statusText, Rank = rank,
            Medal = medal, Cup = cup, Button = button, Figures = figures,
        };
    }

    public static Image Image(Node parent, string name, Vector2 position, float size)
    {
        var image = Ui.Rect(parent, name, new(0.5f, 0.5f), new(size, size), position).AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    static Node Leading(Node node) => node;

}
