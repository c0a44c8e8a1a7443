/*
 * Builds the node tree of the loading cover in code and returns its root, carrying the
 * Popup_Loading component. Under the root lie a background and two alternative panels, "Default"
 * with the title and hopping ball and "Update" with a message and button. Popup_Loading receives
 * references to both panels and the button, so the children must exist before it is added.
 * Game.Start shows the cover and hides it once preloading and profile synchronisation are both
 * done.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Tiko.Art;

namespace Tiko.Shell;

/// <summary>The loading cover: the game's name over a hopping ball, or the forced-update notice.</summary>
public static class LoadingLayout
{
    public const string Path = "Menus/Popup_Loading";

    public static Node Build()
    {
        var root = Ui.Screen(nameof(Popup_Loading));
        var background = Ui.Stretch(root, "Background");
        Ui.Gradient(background, Palette.SkyTop, Palette.SkyBottom);
        // Both offsets are zero, so the background stays in place and only its alpha changes;
        // hiding it is held back by 0.15.
        Ui.ShowHide(background, Vector2.Zero, Vector2.Zero, showAlpha: 1, hideAlpha: 0, hideDelay: 0.15f);

        var normal = Ui.Rect(root, "Default", new(0.5f, 0.5f), new(600, 700));
        Ui.ShowHide(normal, new(0, 0.1f), new(0, -0.1f));
        var title = Ui.Rect(normal, "Title", new(0.5f, 1), new(600, 220), new(0, -40));
        Ui.Caption(title, 111243, 140, Palette.TextOnDark, bold: true);
        var tagline = Ui.Rect(normal, "Tagline", new(0.5f, 1), new(600, 70), new(0, -230));
        Ui.Caption(tagline, 111244, 38, Palette.TextOnDarkSoft);

        var hopper = Ui.Rect(normal, "Hopper", new(0.5f, 0.5f), new(120, 200), new(0, -90));
        var shadow = Ui.Rect(hopper, "Shadow", new(0.5f, 0), new(90, 22), new(0, 0));
        Ui.Fill(shadow, Palette.Shadow, 11);
        var ball = Ui.Rect(hopper, "Ball", new(0.5f, 0), new(64, 64), new(0, 0));
        // With the pivot at the bottom middle, the ball's position refers to its lowest point. At
        // offset zero it therefore rests on the hopper's lower edge, where the shadow lies, rather
        // than being sunk halfway through it.
        ball.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0);
        Ui.Fill(ball, Palette.Paper, 32);
        hopper.AddComponent(new UiBouncingBall { ball = ball.GetComponent<LayoutRect>(), shadow = shadow.GetComponent<LayoutRect>() });

        var caption = Ui.Rect(normal, "Caption", new(0.5f, 0), new(600, 60), new(0, 60));
        Ui.Caption(caption, 111207, 36, Palette.TextOnDarkSoft);

        var update = Ui.Panel(root, "Update", new(0.5f, 0.5f), new(600, 420));
        Ui.ShowHide(update, new(0, 0.2f), new(0, -0.2f));
        var message = Ui.Stretch(update, "Message", 50, 170, 50, 50);
        Ui.Caption(message, 111420, 40, Palette.Ink);
        var button = Ui.Button(update, "UpdateButton", 111221, new(0.5f, 0), new(360, 110), new(0, 50), Palette.Primary, Palette.PrimaryDeep);
        // The panel starts inactive, so the cover comes up with "Default" alone; Popup_Loading
        // keeps the reference through updateObject.
        update.SetActive(false);

        root.AddComponent(new Popup_Loading { defaultObject = normal, updateObject = update, updateButton = button });
        return root;
    }
}
