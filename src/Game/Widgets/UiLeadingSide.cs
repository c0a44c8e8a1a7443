using System.Numerics;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;

namespace Tiko.Widgets;

/// <summary>
/// Keeps an element at the side a reader starts from: the right in Persian, the left in English, following a
/// change of language while its screen is open. Laid out for the left; mirrored when Persian, a tilt included.
/// </summary>
public class UiLeadingSide : Base
{
    [NonSerialized] bool mirrored;

    protected override void Awake()
    {
        LocalizationService.LanguageChanged += Place;
        Place();
    }

    protected override void OnDestroy() => LocalizationService.LanguageChanged -= Place;

    void Place()
    {
        if (IsDestroyed || RectTransform is not { } rect) return;
        bool want = LocalizationService.IsPersian;
        if (want == mirrored) return;
        mirrored = want;
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        rect.AnchorMin = new Vector2(1 - max.X, min.Y);
        rect.AnchorMax = new Vector2(1 - min.X, max.Y);
        rect.Pivot = new Vector2(1 - rect.Pivot.X, rect.Pivot.Y);
        rect.AnchoredPosition = new Vector2(-rect.AnchoredPosition.X, rect.AnchoredPosition.Y);
        Node.LocalRotation = -Node.LocalRotation;
    }
}
