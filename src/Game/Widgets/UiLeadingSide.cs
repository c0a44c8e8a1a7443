using Nimbra.Localization;
using Nimbra.Manager;

namespace Tiko.Widgets;

/// <summary>
/// Keeps an element at the side a reader starts from: the right in Persian, the left in English, following a
/// change of language while its screen is open. Laid out for the left; mirrored when Persian, a tilt included.
/// </summary>
public class UiLeadingSide : Base
{
    bool mirrored;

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
        UiMirror.Horizontally(rect);
        Node.LocalRotation = -Node.LocalRotation;
    }
}
