using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.UI;
using Tiko.Art;
using Tiko.Gameplay;
using Tiko.Widgets;
using Character = Tiko.Story.UiCharacterArt.Character;

namespace Tiko.Story;

/// <summary>
/// The story scene: its picture over the whole screen, two figures of each character standing on the left and
/// right, and the dialogue panel at the bottom with the speaker's name, the typed line and a small cue to tap.
/// A tap anywhere goes on.
/// </summary>
public static class Popup_CinematicLayout
{
    public const string Path = "Menus/Popup_Cinematic";

    const float FigureHeight = 540;
    const float PanelWidth = 680, PanelHeight = 300, PanelBottom = 34;

    public static Node Build()
    {
        var root = Ui.Screen(nameof(Popup_Cinematic));

        var backgroundNode = Ui.Stretch(root, "Background");
        var background = backgroundNode.AddComponent<Image>();
        background.RaycastTarget = false;
        Ui.ShowHide(backgroundNode, Vector2.Zero, Vector2.Zero);

        // A shade under the panel keeps the line readable on any picture.
        var shade = Ui.Rect(root, "Shade", new(0.5f, 0), new(720, 560), new(0, 0));
        shade.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0);
        Ui.Gradient(shade, Color.Black.WithAlpha(0), Color.Black.WithAlpha(0.55f)).RaycastTarget = false;
        Ui.ShowHide(shade, Vector2.Zero, Vector2.Zero);

        var figures = Ui.Stretch(root, "Figures");
        Ui.ShowHide(figures, Vector2.Zero, Vector2.Zero);
        var nanu = Pair(figures, Character.Nanu);
        var tiko = Pair(figures, Character.Tiko);
        var joker = Pair(figures, Character.Joker);

        var panel = Ui.Panel(root, "Panel", new(0.5f, 0), new(PanelWidth, PanelHeight), new(0, PanelBottom));
        panel.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0);
        Ui.ShowHide(panel, new(0, 0.08f), new(0, 0.08f), showDelay: 0.1f);

        var textNode = Ui.Stretch(panel, "Line", 46, 66, 46, 58);
        var label = Ui.Text(textNode, "", 36, Palette.Ink, TextAnchor.UpperLeft);
        label.LineSpacing = 1.1f;
        var line = textNode.AddComponent(new LocalText { target = label, autoRtl = true });
        var typer = textNode.AddComponent(new TextTyper { target = label, delayTime = 0.03f });

        var tag = Ui.Rect(panel, "Name", new(1, 1), new(220, 70), new(-36, 0));
        var tagFace = Ui.Fill(Ui.Stretch(tag, "Face"), Palette.Primary, 35);
        tagFace.RaycastTarget = false;
        var nameNode = Ui.Stretch(tag, "Text", 16, 4, 16, 0);
        var nameText = Ui.Text(nameNode, "", 34, Palette.TextOnDark, TextAnchor.MiddleCenter, bold: true);
        var name = nameNode.AddComponent(new LocalText { target = nameText });

        // Placed for the reading direction when the scene starts.
        var cue = Ui.Rect(panel, "TapCue", new(0, 0), new(300, 44), new(34, 18));
        Ui.Caption(Ui.Stretch(cue, "Text"), 111513, 26, Palette.InkSoft);
        var arrow = Ui.Rect(cue, "Arrow", new(0, 0.5f), new(30, 30));
        Ui.Icon(arrow, "Icons/Play").Color = Palette.Secondary;
        cue.AddComponent<Pulse>().amount = 0.05f;

        // Over everything and clear: a tap anywhere on the scene goes on.
        var nextNode = Ui.Stretch(root, "Next");
        nextNode.AddComponent<Image>().Color = Color.Clear;
        var next = nextNode.AddComponent<Button>();

        root.AddComponent(new Popup_Cinematic
        {
            backgroundImage = background,
            nanu = nanu,
            tiko = tiko,
            jocker = joker,
            dialogLabel = line,
            nextButton = next,
            nameTag = tag.GetComponent<LayoutRect>(),
            nameTagFace = tagFace,
            nameLabel = name,
            typer = typer,
            tapCue = cue.GetComponent<LayoutRect>(),
        });
        return root;
    }

    /// <summary>One figure per side, standing on the panel, each sliding in from its own edge.</summary>
    static UiCharacter[] Pair(Node parent, Character who) => [Side(parent, who, 0), Side(parent, who, 1)];

    static UiCharacter Side(Node parent, Character who, int side)
    {
        var figure = UiCharacterLayout.Build(parent, $"{who}{side}", who, new(side, 0), FigureHeight);
        var rect = figure.Node.GetComponent<LayoutRect>()!;
        rect.Pivot = new(side, 0);
        rect.AnchoredPosition = new(side == 0 ? -30 : 30, PanelBottom + PanelHeight - 70);
        figure.Node.AddComponent(new UiSlideIn { from = new(side == 0 ? -420 : 420, 0) });
        figure.Node.SetActive(false);
        return figure;
    }
}
