using Engine.Timing;
using Nimbra.Manager;

namespace Tiko.Widgets;

/// <summary>Rises slowly and wraps round from the top of the canvas to the bottom, in real time.</summary>
public sealed class UiDrift : Base
{
    public float speed = 50;

    protected override void Update()
    {
        if (RectTransform is not { } rect) return;
        var p = rect.AnchoredPosition;
        p.Y += speed * Time.UnscaledDeltaTime;
        if (p.Y > 680) p.Y = -680;
        rect.AnchoredPosition = p;
    }
}
