using Nimbra.Manager;

namespace Nimbra.UI;

/// <summary>A bar whose width shows a value out of a maximum; its width as first measured is the full bar.</summary>
public sealed class UIProgressBar : Base
{
    public float initwidth;

    public void Set(float value, float maxValue)
    {
        if (RectTransform is not { } rect) return;
        if (initwidth <= 0) initwidth = rect.Width;
        if (NearZero(maxValue) || NearZero(initwidth)) return;
        rect.SetWidth(Math.Clamp(initwidth * value / maxValue, 0, initwidth));
    }

    static bool NearZero(float v) => MathF.Abs(v) < 1e-5f;
}
