using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Tiko.Art;
using Tiko.Story;
using Tiko.Widgets;
using Character = Tiko.Story.UiCharacterArt.Character;

namespace Tiko.Shell;

/// <summary>
/// The rating request: Tiko leaning over the card asks how the game feels, five big stars light up to the one
/// tapped, and the send button wakes once a star is chosen.
/// </summary>
public static class RateusLayout
{
    public const string Path = "Menus/Popup_Rateus";

    const float Width = 640, Height = 620;
    const float StarSize = 104, StarStep = 112;

    public static Node Build()
    {
        var root = Ui.Screen(nameof(Popup_Rateus));
        var dim = Ui.Stretch(root, "Dim");
        Ui.Fill(dim, Palette.Dim.WithAlpha(0.7f));
        Ui.ShowHide(dim, Vector2.Zero, Vector2.Zero);

        var panel = Ui.Panel(root, "Panel", new(0.5f, 0.5f), new(Width, Height), new(0, -90));
        Ui.ShowHide(panel, new(0, -0.35f), new(0, -0.35f), showDelay: 0.05f);
        // Behind the card's face: the figure's upper half stands above the top edge.
        var character = UiCharacterLayout.Build(panel, "Character", Character.Tiko, new(0.5f, 1), 300);
        character.Node.SiblingIndex = 0;
        character.Node.GetComponent<LayoutRect>()!.Place(new(0.5f, 1), new(300 * UiCharacterLayout.Aspect, 300), new(0, -150), pivotAt: new(0.5f, 0));
        character.defaultHead = UiCharacter.FaceHappy;

        Ui.Caption(Ui.Rect(panel, "Title", new(0.5f, 1), new(560, 70), new(0, -110)), 111890, 44, Palette.Ink, bold: true);
        Ui.Caption(Ui.Rect(panel, "Ask", new(0.5f, 1), new(560, 50), new(0, -180)), 111891, 30, Palette.InkSoft);

        // The first star stands where a reader starts: on the right in Persian.
        var row = Ui.Rect(panel, "Stars", new(0.5f, 1), new(StarStep * 5, StarSize), new(0, -262));
        var stars = new Node[5];
        for (int i = 0; i < 5; i++) stars[i] = Star(row, i);
        foreach (var star in stars) star.AddComponent<UiLeadingSide>();

        var send = Ui.Button(panel, "Send", 111892, new(0.5f, 0), new(380, 110), new(0, 56), Palette.Primary, Palette.PrimaryDeep, textSize: 44);

        var closeNode = Ui.Rect(panel, "Close", new(1, 1), new(84, 84), new(-20, -22));
        closeNode.GetComponent<LayoutRect>()!.Pivot = new(1, 1);
        var face = Ui.Fill(Ui.Stretch(closeNode, "Face"), Palette.PaperShade, 42);
        Ui.Icon(Ui.Stretch(closeNode, "Icon", 14, 14, 14, 14), "Icons/Close");
        var close = closeNode.AddComponent<Button>();
        close.TargetGraphic = face;

        root.AddComponent(new Popup_Rateus { closeButton = close, stars = stars, sendButton = send });
        return root;
    }

    /// <summary>A star's grey outline, and its lit face ("On") over it.</summary>
    static Node Star(Node row, int index)
    {
        var node = Ui.Rect(row, "Star" + (index + 1), new(0, 0.5f), new(StarSize, StarSize), new(index * StarStep + (StarStep - StarSize) / 2, 0));
        var back = Ui.Icon(Ui.Stretch(node, "Off"), "Icons/Star");
        back.Color = new Color(0.55f, 0.53f, 0.7f, 0.35f);
        back.RaycastTarget = true;
        var on = Ui.Stretch(node, "On");
        Ui.Icon(on, "Icons/Star");
        on.AddComponent<UiStarPop>();
        var button = node.AddComponent<Button>();
        button.TargetGraphic = back;
        return node;
    }
}
