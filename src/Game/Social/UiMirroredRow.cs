using System.Numerics;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;

namespace Tiko.Social;

/// <summary>
/// A list row laid out for a left-to-right reader, turned around for Persian: its direct children swap sides and
/// their texts align to the other edge. The flag travels with a cloned row, so a copy of a turned row stays turned.
/// </summary>
public class UiMirroredRow : Base
{
    public bool mirrored;

    protected override void Awake() => Place();

    protected override void OnEnable() => Place();

    void Place()
    {
        bool want = LocalizationService.IsPersian;
        if (want == mirrored || IsDestroyed) return;
        mirrored = want;
        foreach (var child in Node.Children)
        {
            if (child.Name is "Frame" or "Lip" or "Face") continue;
            if (child.GetComponent<LayoutRect>() is not { } rect) continue;
            var min = rect.AnchorMin;
            var max = rect.AnchorMax;
            rect.AnchorMin = new Vector2(1 - max.X, min.Y);
            rect.AnchorMax = new Vector2(1 - min.X, max.Y);
            rect.Pivot = new Vector2(1 - rect.Pivot.X, rect.Pivot.Y);
            rect.AnchoredPosition = new Vector2(-rect.AnchoredPosition.X, rect.AnchoredPosition.Y);
            if (child.GetComponent<Label>() is { } label) label.Alignment = Flip(label.Alignment);
        }
    }

    static TextAnchor Flip(TextAnchor a) => a switch
    {
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.MiddleRight => TextAnchor.MiddleLeft,
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        TextAnchor.UpperRight => TextAnchor.UpperLeft,
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        TextAnchor.LowerRight => TextAnchor.LowerLeft,
        _ => a,
    };
}
