using System.Numerics;
using Engine.Timing;
using Nimbra.Manager;

namespace Tiko.Shell;

/// <summary>A star that lights up pops: it grows past its size and settles, in real time.</summary>
public sealed class UiStarPop : Base
{
    public float duration = 0.3f;
    float progress = 1;

    protected override void OnEnable()
    {
        progress = 0;
        Apply();
    }

    protected override void Update()
    {
        if (progress >= 1) return;
        progress = MathF.Min(1, progress + Time.UnscaledDeltaTime / duration);
        Apply();
    }

    void Apply()
    {
        // An eased rise to 1.25 in the first half, then back to 1.
        float s = progress < 0.5f ? 0.5f + 0.75f * Ease(progress * 2) : 1.25f - 0.25f * Ease(progress * 2 - 1);
        Node.LocalScale = new Vector2(s, s);
    }

    static float Ease(float t) => 1 - (1 - t) * (1 - t);
}
