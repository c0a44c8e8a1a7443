using Engine.Graphics;
using Nimbra.Manager;

namespace Tiko.Gameplay;

/// <summary>The overlay a numbered block shows once it stands in the bottom row: it pulses about every 1.26 s.</summary>
public sealed class BlockWarning : Base
{
    public SpriteRenderer? spriter;

    protected override void Awake() => spriter ??= Node.GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    protected override void Update()
    {
        if (spriter == null) return;
        float t = Runtime.Clock.Time;
        spriter.Color = spriter.Color.WithAlpha(0.5f + 0.5f * MathF.Sin(5 * t));
    }
}
