/*
 * Builds the add-friend popup's node tree in code and hands its parts to a Popup_AddFriend
 * component, which fills in the texts and reacts to the clicks. Build lays the dimmed backdrop
 * first and the panel over it, then stacks the panel's content by offsets from its top edge, with
 * Input making the name field. The component is attached last, because it takes references to
 * nodes that must already exist.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Tiko.Art;

namespace Tiko.Social;

/// <summary>Adding a friend: the reward a friend brings, a field for the user name with its add button, and the invitation to share.</summary>
public static class AddFriendLayout
{
    public const string Path = "Menus/Popup_AddFriend";

    public static Node Build()
    {
        var root = Ui.Screen(nameof(Popup_AddFriend));
        var dim = Ui.Stretch(root, "Background");
        Ui.Fill(dim, Palette.Dim);
        // The backdrop doubles as the close button, since the panel carries none of its own.
        var close = dim.AddComponent<Button>();
        Ui.ShowHide(dim, Vector2.Zero, Vector2.Zero, showAlpha: 0, hideAlpha: 0);

        var panel = Ui.Panel(root, "Panel", new(0.5f, 0.5f), new(620, 640), new(0, -20));
        Ui.ShowHide(panel, new(0, -0.35f), new(0, -0.35f), showDelay: 0.05f);
        Ui.Icon(Ui.Rect(panel, "Friends", new(0.5f, 1), new(120, 120), new(0, 20)), "Icons/Friends");

        var titleNode = Ui.Rect(panel, "Title", new(0.5f, 1), new(560, 60), new(0, -70));
        Ui.Caption(titleNode, 111995, 36, Palette.Ink, bold: true);
        var descNode = Ui.Rect(panel, "Desc", new(0.5f, 1), new(540, 90), new(0, -140));
        Ui.Caption(descNode, 111996, 28, Palette.InkSoft);

        var input = Input(panel);
        var add = Ui.Button(panel, "Add", 111998, new(0.5f, 1), new(400, 92), new(0, -380), Palette.Primary, Palette.PrimaryDeep, textSize: 36);
        // Between the add button's lip (down to 482) and the invitation (from 520).
        var divider = Ui.Rect(panel, "Or", new(0.5f, 1), new(480, 4), new(0, -499));
        // The divider is 4 high and spans 499 to 503, so its middle at 501 is halfway between 482
        // and 520. It is decoration and takes no pointer input.
        Ui.Fill(divider, Palette.PaperShade, 2).RaycastTarget = false;
        var invite = Ui.Button(panel, "Invite", 111999, new(0.5f, 1), new(400, 86), new(0, -520), Palette.Secondary, Palette.SecondaryDeep,
            Palette.TextOnDark, 32);

        // Both captions are fetched as LocalText because the popup's Start formats numbers into
        // them.
        root.AddComponent(new Popup_AddFriend
        {
            titleLabel = titleNode.GetComponent<LocalText>(), descLabel = descNode.GetComponent<LocalText>(),
            usernameInput = input, addButton = add, inviteButton = invite, closeButton = close,
        });
        return root;
    }

    static InputField Input(Node panel)
    {
        // Spans 270 to 360 below the panel's top, which leaves 20 before the add button at 380.
        var node = Ui.Rect(panel, "Username", new(0.5f, 1), new(480, 90), new(0, -270));
        var frame = Ui.Fill(node, Palette.PaperShade, 24);
        // Placeholder and typed text use the same insets, so one takes the exact box of the other.
        var placeholderNode = Ui.Stretch(node, "Placeholder", 24, 0, 24, 0);
        var placeholder = Ui.Caption(placeholderNode, 111997, 32, Palette.InkSoft);
        var textNode = Ui.Stretch(node, "Text", 24, 0, 24, 0);
        var text = Ui.Text(textNode, "", 34, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        var field = node.AddComponent<InputField>();
        field.TargetGraphic = frame;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        // Only the upper bound is set here; the minimum length is checked when the add button is
        // pressed.
        field.CharacterLimit = 32;
        field.CaretColor = Palette.Ink;
        return field;
    }
}
