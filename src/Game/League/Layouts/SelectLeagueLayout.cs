using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Tiko.Art;
using Tiko.Widgets;

namespace Tiko.League;

/// <summary>The league list: a title bar, a column of league cards with their cups, and the friends card below.</summary>
public static class SelectLeagueLayout
{
    public const string Path = "Menus/State_SelectLeague";

    // More cards than leagues are authored; the extra ones remove themselves.
    public const int Cards = 3;

    public static Node Build()
    {
        var root = Ui.Screen(nameof(State_SelectLeague));

        // The menu's top bar (avatar, gems, hearts) stays over this screen: the header starts beneath it.
        var header = Ui.Rect(root, "Header", new(0.5f, 1), new(720, 230));
        header.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        Ui.ShowHide(header, new(0, 0.3f), new(0, 0.3f));
        var back = Ui.RoundButton(header, "Back", "Icons/Back", new(0, 1), new(58, -182), 80, Color.White.WithAlpha(0.2f));
        var titlePanel = Ui.Panel(header, "TitlePanel", new(0.5f, 1), new(320, 96), new(0, -134), radius: 48);
        Ui.Caption(Ui.Stretch(titlePanel, "Title", 20, 4, 20, 0), 111960, 48, Palette.Ink, TextAnchor.MiddleCenter, true);

        var list = Ui.Rect(root, "Leagues", new(0.5f, 1), new(660, 700), new(0, -250));
        list.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        Ui.ShowHide(list, new(0, -0.5f), new(0, -0.5f), showDelay: 0.06f);
        for (int i = 0; i < Cards; i++) LeagueCard(list, i);

        var friends = Ui.Rect(root, "Friends", new(0.5f, 0), new(660, 200), new(0, 110));
        Ui.ShowHide(friends, new(0, -0.5f), new(0, -0.5f), showDelay: 0.14f);
        var friendsButton = Card(friends, "Card", Color.FromHex("#2dd4bf"), Color.FromHex("#0f9488"));
        var friendsIcon = Ui.Rect(friendsButton.Node, "Icon", new(0, 0.5f), new(130, 130), new(40, 0));
        friendsIcon.AddComponent<UiLeadingSide>();
        Ui.Icon(friendsIcon, "Icons/Friends");
        var friendsName = Ui.Rect(friendsButton.Node, "Name", new(1, 0.5f), new(460, 70), new(-30, 44));
        friendsName.AddComponent<UiLeadingSide>();
        Ui.Caption(friendsName, 111961, 46, Palette.TextOnDark, bold: true);
        var descNode = Ui.Rect(friendsButton.Node, "Desc", new(1, 0.5f), new(460, 90), new(-30, -34));
        descNode.AddComponent<UiLeadingSide>();
        Ui.Caption(descNode, 111962, 32, Palette.TextOnDark.WithAlpha(0.9f), TextAnchor.MiddleCenter, false, 0);

        root.AddComponent(new State_SelectLeague
        {
            friendsDesc = descNode.GetComponent<LocalText>(), friendsButton = friendsButton, backButton = back,
        });
        return root;
    }

    static readonly (Color Face, Color Lip)[] Shades =
    {
        (Color.FromHex("#ff8a3d"), Color.FromHex("#d9600f")),
        (Color.FromHex("#7c6cff"), Color.FromHex("#4a3bd6")),
        (Color.FromHex("#ff5d73"), Color.FromHex("#d63a52")),
    };

    static void LeagueCard(Node list, int index)
    {
        var slot = Ui.Rect(list, "League" + index, new(0.5f, 1), new(660, 220), new(0, -index * 240));
        var (face, lip) = Shades[index % Shades.Length];
        var button = Card(slot, "Card", face, lip);

        var cupNode = Ui.Rect(button.Node, "Cup", new(0, 0.5f), new(170, 170), new(26, 4));
        cupNode.AddComponent<UiLeadingSide>();
        Ui.Fill(Ui.Stretch(cupNode, "Glow", -6, -6, -6, -6), Color.White.WithAlpha(0.16f), 91).RaycastTarget = false;
        var cup = Ui.Stretch(cupNode, "Picture", 14, 14, 14, 14).AddComponent<Image>();
        cup.PreserveAspect = true;
        cup.RaycastTarget = false;

        // The texts sit away from the cup, mirrored with it in Persian.
        var nameNode = Ui.Rect(button.Node, "Name", new(1, 0.5f), new(420, 70), new(-30, 50));
        nameNode.AddComponent<UiLeadingSide>();
        Ui.Text(nameNode, "", 48, Palette.TextOnDark, TextAnchor.MiddleCenter, bold: true);
        var descNode = Ui.Rect(button.Node, "Desc", new(1, 0.5f), new(420, 100), new(-30, -34));
        descNode.AddComponent<UiLeadingSide>();
        var desc = Ui.Text(descNode, "", 28, Palette.TextOnDark.WithAlpha(0.92f));

        var ribbon = Ui.Rect(button.Node, "Ribbon", new(1, 1), new(190, 56), new(-110, -6));
        ribbon.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0.5f);
        ribbon.AddComponent<UiLeadingSide>();
        ribbon.LocalRotation = 8;
        Ui.Fill(ribbon, Palette.Primary, 28).RaycastTarget = false;
        var ribbonText = Ui.Stretch(ribbon, "Text", 10, 2, 10, 0);
        Ui.Text(ribbonText, "", 28, Palette.Ink, bold: true);

        slot.AddComponent(new UiLeagueItem
        {
            index = index, image = cup,
            nameLabel = nameNode.AddComponent(new LocalText { target = nameNode.GetComponent<Label>() }),
            descLabel = descNode.AddComponent(new LocalText { target = desc }),
            ribbonLabel = ribbonText.AddComponent(new LocalText { target = ribbonText.GetComponent<Label>() }),
            button = button,
        });
    }

    /// <summary>A tappable coloured card: a lip beneath, a soft shine on top.</summary>
    static Button Card(Node parent, string name, Color face, Color lip)
    {
        var node = Ui.Stretch(parent, name);
        Ui.Fill(Ui.Stretch(node, "Shadow", -4, -16, -4, 0), Palette.Shadow, 40).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(node, "Lip", 0, -10, 0, 0), lip, 40).RaycastTarget = false;
        var image = Ui.Fill(node, face, 40);
        Ui.Fill(Ui.Stretch(node, "Shine", 16, 140, 16, 8), Color.White.WithAlpha(0.14f), 30).RaycastTarget = false;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.85f, 0.85f, 0.9f) };
        return button;
    }
}
