/*
 * Showing the element rewinds progress to 0, Update runs it up to 1, and Apply derives position
 * and alpha from it, so the two stay in step.
 */
using System.Numerics;
using Engine.Timing;
using Engine.UI;
using Nimbra.Manager;

namespace Tiko.Widgets;

/// <summary>Slides its element in from an offset and fades it up each time it is shown, in real time.</summary>
public sealed class UiSlideIn : Base
{
    public Vector2 from = new(-300, 0);
    public float duration = 0.35f;
    Vector2 home;
    bool homeKnown;
    float progress = 1;
    CanvasGroup? group;

    protected override void OnEnable()
    {
        if (RectTransform is not { } rect) return;
        // Read on the first showing only: hidden halfway, the element stands displaced, and a
        // second reading would take that for its home.
        if (!homeKnown)
        {
            home = rect.AnchoredPosition;
            homeKnown = true;
        }
        group ??= Node.GetOrAddComponent<CanvasGroup>();
        progress = 0;
        Apply(rect);
    }

    protected override void Update()
    {
        if (progress >= 1 || RectTransform is not { } rect) return;
        progress = MathF.Min(1, progress + Time.UnscaledDeltaTime / duration);
        Apply(rect);
    }

    void Apply(LayoutRect rect)
    {
        // Cubic ease-out: at progress 0.5 eased is 0.875, so an eighth of the offset is left.
        float eased = 1 - MathF.Pow(1 - progress, 3);
        rect.AnchoredPosition = home + from * (1 - eased);
        if (group != null) group.Alpha = eased;
    }
}
