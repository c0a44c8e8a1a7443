using Engine.Core;
using Engine.Graphics;
using Engine.Resources;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.UI;
using Tiko.Art;

namespace Tiko.Shell;

/// <summary>The toast over every screen: a dark pill at the bottom with a tick, what happened, and the message beneath.</summary>
public static class ToastLayout
{
    public const string Path = "Menus/UiToast";

    public static Node Build()
    {
        var root = Ui.Screen(nameof(UiToast));
        // Its own layer above every screen and popup; it never takes the pointer.
        root.AddComponent(new Canvas { OverrideSorting = true, SortingOrder = 500 });
        var group = root.AddComponent<CanvasGroup>();
        var panel = Ui.Rect(root, "Panel", new(0.5f, 0), new(640, 150), new(0, -220));
        panel.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0);
        Ui.Fill(Ui.Stretch(panel, "Shadow", -6, -12, -6, 0), Palette.Shadow, 44).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(panel, "Face"), Palette.Ink.WithAlpha(0.95f), 40).RaycastTarget = false;
        var tick = Ui.Rect(panel, "Tick", new(1, 0.5f), new(64, 64), new(-52, 0));
        Ui.Fill(tick, Palette.Positive, 32).RaycastTarget = false;
        Ui.Fill(Ui.Rect(tick, "Short", new(0.5f, 0.5f), new(8, 20), new(-8, -3)), Palette.TextOnDark, 3).RaycastTarget = false;
        Ui.Fill(Ui.Rect(tick, "Long", new(0.5f, 0.5f), new(8, 34), new(6, 2)), Palette.TextOnDark, 3).RaycastTarget = false;
        tick.Find("Short")!.LocalRotation = 45;
        tick.Find("Long")!.LocalRotation = -35;
        var title = Ui.Caption(Ui.Stretch(panel, "Title", 30, 84, 100, 16), 111818, 30, Palette.TextOnDark, bold: true);
        var message = Ui.Text(Ui.Stretch(panel, "Message", 30, 14, 100, 66), "", 22, Palette.TextOnDarkSoft);
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        root.AddComponent(new UiToast
        {
            panel = panel.GetComponent<LayoutRect>(), message = message, group = group,
            title = title.Node.GetComponent<LocalText>(), defaultTitle = 111818,
        });
        return root;
    }

    /// <summary>Puts the toast on the root canvas for the whole run.</summary>
    public static void Spawn(Canvas canvas)
    {
        if (Assets.Spawn(Path, canvas.Node) == null) Engine.Diagnostics.Log.Error("game could not find UiToast");
    }
}
