using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Tiko.Art;

namespace Tiko.League;

/// <summary>Pieces the league screens share.</summary>
public static class LeagueArt
{

    /// <summary>A dimmed backdrop and a popup card with a coloured title band; returns the card and the title's text.</summary>
    public static (Node Panel, LocalText Title, Button Close) PopupCard(Node root, Vector2 size, Color band, Color bandDeep, int titleId)
    {
        var dim = Ui.Stretch(root, "Dim");
        Ui.Fill(dim, Palette.Dim.WithAlpha(0.65f));
        Ui.ShowHide(dim, Vector2.Zero, Vector2.Zero);

        var panel = Ui.Panel(root, "Panel", new(0.5f, 0.5f), size, new(0, 0), radius: 44);
        Ui.ShowHide(panel, new(0, -0.45f), new(0, -0.45f), showDelay: 0.05f);

        var head = Ui.Rect(panel, "Band", new(0.5f, 1), new(size.X, 120));
        head.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        Ui.Gradient(head, band, bandDeep).CornerRadius = 44;
        Ui.Fill(Ui.Rect(head, "Square", new(0.5f, 0), new(size.X, 44)), bandDeep).RaycastTarget = false;
        var titleNode = Ui.Stretch(head, "Title", 110, 10, 110, 10);
        Ui.Caption(titleNode, titleId, 44, Palette.TextOnDark, TextAnchor.MiddleCenter, true);

        var close = Ui.Rect(panel, "Close", new(1, 1), new(80, 80), new(-22, -20));
        close.GetComponent<LayoutRect>()!.Pivot = new(1, 1);
        var closeFace = Ui.Fill(Ui.Stretch(close, "Face"), Color.White.WithAlpha(0.22f), 40);
        Ui.Icon(Ui.Stretch(close, "Icon", 20, 20, 20, 20), "Icons/Close");
        var closeButton = close.AddComponent<Button>();
        closeButton.TargetGraphic = closeFace;
        return (panel, titleNode.GetComponent<LocalText>()!, closeButton);
    }
}
