using System.Numerics;
using Engine.UI;
using Nimbra.Manager;

namespace Tiko.Widgets;

/// <summary>Lines up the shown children side by side, centred, so hiding one closes the gap.</summary>
public sealed class UiRow : Base
{
    public float spacing = 20;
    /// <summary>Right to left: the first child stands on the right, as Persian reads.</summary>
    public bool rightToLeft = true;

    protected override void LateUpdate()
    {
        float width = 0;
        int count = 0;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<LayoutRect>() is not { } rect) continue;
            width += rect.SizeDelta.X;
            count++;
        }
        if (count == 0) return;
        width += spacing * (count - 1);
        float x = rightToLeft ? width / 2 : -width / 2;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<LayoutRect>() is not { } rect) continue;
            float w = rect.SizeDelta.X;
            float centre = rightToLeft ? x - w / 2 : x + w / 2;
            var wanted = new Vector2(centre, rect.AnchoredPosition.Y);
            if (rect.AnchoredPosition != wanted) rect.AnchoredPosition = wanted;
            x += rightToLeft ? -(w + spacing) : w + spacing;
        }
    }
}
