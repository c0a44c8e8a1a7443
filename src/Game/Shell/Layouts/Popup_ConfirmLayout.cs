using System.Numerics;
using Engine.Core;
using Engine.UI;
using Tiko.Art;
using Tiko.Story;
using Character = Tiko.Story.UiCharacterArt.Character;

namespace Tiko.Shell;

/// <summary>
/// The confirm popup: a dimmed backdrop that cancels when tapped, a rounded panel sized to its message with
/// OK and cancel beneath it, and Tiko peeking over the panel's top corner.
/// </summary>
public static class Popup_ConfirmLayout
{
    public const string Path = "Menus/Popup_Confirm";

    const float PanelWidth = 620;
    const float TextTop = 64, TextBottom = 44, TextSide = 52;
    const float ButtonHeight = 104;

    public static Node Build()
    {
        var root = Ui.Screen(nameof(Popup_Confirm));

        var dim = Ui.Stretch(root, "Background");
        Ui.Fill(dim, Palette.Dim);
        var background = dim.AddComponent<Button>();
        Ui.ShowHide(dim, Vector2.Zero, Vector2.Zero, showAlpha: 0, hideAlpha: 0);

        var panelNode = Ui.Panel(root, "Panel", new(0.5f, 0.5f), new(PanelWidth, 330), new(0, -40));
        Ui.ShowHide(panelNode, new(0, -0.35f), new(0, -0.35f), showDelay: 0.05f);
        var panel = panelNode.GetComponent<LayoutRect>()!;

        // Drawn first, behind the panel's face: only the upper half of the figure shows above the top edge,
        // and it follows that edge as the panel grows.
        var character = UiCharacterLayout.Build(panelNode, "Character", Character.Tiko, new(0, 1), 250);
        character.Node.SiblingIndex = 0;
        character.Node.GetComponent<LayoutRect>()!.Place(new(0, 1), new(250 * UiCharacterLayout.Aspect, 250), new(24, -112), pivotAt: new(0, 0));

        var descNode = Ui.Stretch(panelNode, "Desc", TextSide, TextBottom, TextSide, TextTop);
        var desc = Ui.Text(descNode, "", 38, Palette.Ink, TextAnchor.MiddleLeft);

        var buttons = Ui.Rect(panelNode, "Buttons", new(0.5f, 0), new(PanelWidth - 2 * TextSide, ButtonHeight), new(0, 40));
        buttons.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0);
        float half = (PanelWidth - 2 * TextSide - 24) / 2;
        // OK stands on the right, where a right-to-left reader looks first.
        var ok = Ui.Button(buttons, "Ok", 111200, new(1, 0.5f), new(half, ButtonHeight), new(0, 0), Palette.Primary, Palette.PrimaryDeep);
        var cancel = Ui.Button(buttons, "Cancel", 111201, new(0, 0.5f), new(half, ButtonHeight), new(0, 0), Palette.Paper, Palette.PaperShade);
        ok.Node.GetComponent<LayoutRect>()!.Pivot = new(1, 0.5f);
        cancel.Node.GetComponent<LayoutRect>()!.Pivot = new(0, 0.5f);

        root.AddComponent(new Popup_Confirm
        {
            minHeight = 330,
            maxHeight = 900,
            buttonSize = ButtonHeight + 40,
            panel = panel,
            descLabel = desc,
            okButton = ok,
            cancelButton = cancel,
            backgroundCancelButton = background,
        });
        return root;
    }
}
