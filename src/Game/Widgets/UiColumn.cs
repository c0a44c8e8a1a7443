using System.Numerics;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;

namespace Tiko.Widgets;

/// <summary>
/// Stacks the shown children from the top down, in one or more columns, and takes their height as its own, so a
/// list grows with the rows copied into it and closes up when one hides. Columns fill from the right in Persian.
/// </summary>
public sealed class UiColumn : Base
{
    public float spacing = 16;
    public int columns = 1;
    public float columnSpacing = 16;

    protected override void LateUpdate()
    {
        if (RectTransform is not { } own) return;
        int perRow = Math.Max(1, columns);
        bool rtl = LocalizationService.IsPersian;
        float y = 0, rowHeight = 0;
        int inRow = 0, shown = 0;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<LayoutRect>() is not { } rect) continue;
            var size = rect.SizeDelta;
            if (inRow == perRow)
            {
                y += rowHeight + spacing;
                rowHeight = 0;
                inRow = 0;
            }
            float x = 0;
            if (perRow > 1)
            {
                float width = size.X * perRow + columnSpacing * (perRow - 1);
                float left = -width / 2 + size.X / 2 + inRow * (size.X + columnSpacing);
                x = rtl ? -left : left;
            }
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1);
            rect.Pivot = new Vector2(0.5f, 1);
            var wanted = new Vector2(x, -y);
            if (rect.AnchoredPosition != wanted) rect.AnchoredPosition = wanted;
            rowHeight = MathF.Max(rowHeight, size.Y);
            inRow++;
            shown++;
        }
        float height = shown == 0 ? 0 : y + rowHeight;
        if (MathF.Abs(own.SizeDelta.Y - height) > 0.01f) own.SizeDelta = new Vector2(own.SizeDelta.X, height);
    }
}
