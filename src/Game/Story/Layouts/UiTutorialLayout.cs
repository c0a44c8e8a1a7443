using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Tiko.Art;
using Character = Tiko.Story.UiCharacterArt.Character;

namespace Tiko.Story;

/// <summary>
/// The tutorial balloon over a whole screen: a tap anywhere closes it; a speech bubble near the bottom with
/// a figure standing beside it.
/// </summary>
public static class UiTutorialLayout
{
    /// <summary>Builds the balloon under a screen. Its node name is part of the once-only keys: keep it per screen.</summary>
    public static UiTutorial Build(Node screen, string name = "Tutorial", Character who = Character.Tiko)
    {
        var root = Ui.Stretch(screen, name);

        var back = Ui.Stretch(root, "Back");
        Ui.Fill(back, Palette.Dim.WithAlpha(0.25f));
        var backButton = back.AddComponent<Button>();

        var bubble = Ui.Panel(root, "Bubble", new(0.5f, 0), new(470, 250), new(95, 300));
        var tail = Ui.Rect(bubble, "Tail", new(0, 0), new(44, 44), new(10, 58));
        tail.SiblingIndex = 1;
        Ui.Fill(tail, Palette.Paper, 6).RaycastTarget = false;
        tail.LocalRotation = 45;

        var textNode = Ui.Stretch(bubble, "Text", 34, 26, 34, 26);
        var label = Ui.Text(textNode, "", 34, Palette.Ink, TextAnchor.MiddleLeft);
        var text = textNode.AddComponent(new LocalText { target = label, autoRtl = true });

        var figure = UiCharacterLayout.Build(root, "Character", who, new(0, 0), 300, new(24, 80));
        figure.Node.GetComponent<LayoutRect>()!.Pivot = new(0, 0);

        return root.AddComponent(new UiTutorial { label = text, backButton = backButton, character = figure });
    }
}
