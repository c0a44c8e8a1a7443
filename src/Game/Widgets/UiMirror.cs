using System.Numerics;
using Engine.UI;

namespace Tiko.Widgets;

/// <summary>Turns a layout rectangle around its parent's vertical centre line: anchors, pivot and offset swap sides.</summary>
public static class UiMirror
{
    public static void Horizontally(LayoutRect rect)
    {
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        rect.AnchorMin = new Vector2(1 - max.X, min.Y);
        rect.AnchorMax = new Vector2(1 - min.X, max.Y);
        rect.Pivot = new Vector2(1 - rect.Pivot.X, rect.Pivot.Y);
        rect.AnchoredPosition = new Vector2(-rect.AnchoredPosition.X, rect.AnchoredPosition.Y);
    }
}
