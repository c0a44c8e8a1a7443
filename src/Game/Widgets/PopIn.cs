using System.Numerics;
using Nimbra.Manager;

namespace Tiko.Widgets;

/// <summary>Grows from nothing past its size and settles back, each time it is shown.</summary>
public sealed class PopIn : Base
{
    public float duration = 0.45f;
    float t;

    protected override void OnEnable()
    {
        t = 0;
        Node.LocalScale = Vector2.Zero;
    }

    protected override void Update()
    {
        if (t >= duration) return;
        t = MathF.Min(t + Runtime.Clock.UnscaledDeltaTime, duration);
        float s = Overshoot(t / duration);
        Node.LocalScale = new Vector2(s, s);
    }

    // Back-out easing: up to about 1.1 before it rests at 1.
    static float Overshoot(float x)
    {
        const float c = 1.70158f;
        float u = x - 1;
        return 1 + (c + 1) * u * u * u + c * u * u;
    }
}
