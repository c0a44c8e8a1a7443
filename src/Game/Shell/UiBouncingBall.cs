using System.Numerics;
using Engine.Timing;
using Engine.UI;
using Nimbra.Manager;

namespace Tiko.Shell;

/// <summary>A ball that hops on the spot, squashing as it lands: the loading cover's sign of life (real time).</summary>
public sealed class UiBouncingBall : Base
{
    public float height = 90;
    public float period = 0.7f;
    public LayoutRect? ball;
    public LayoutRect? shadow;
    float phase;

    protected override void Update()
    {
        phase = (phase + Time.UnscaledDeltaTime / period) % 1f;
        float hop = 4 * phase * (1 - phase); // 0 at the ground, 1 at the top
        float squash = phase < 0.12f || phase > 0.88f ? 1 - 0.25f * (1 - hop * 4) : 1;
        if (ball != null)
        {
            ball.AnchoredPosition = new Vector2(0, hop * height);
            ball.Node.LocalScale = new Vector2(2 - squash, squash);
        }
        if (shadow != null) shadow.Node.LocalScale = new Vector2(1 - 0.5f * hop, 1 - 0.5f * hop);
    }
}
