using System.Numerics;
using Nimbra.Manager;

namespace Tiko.Widgets;

/// <summary>
/// A gentle breathing scale, in real time: a throb above the rest size (a warning, a button that asks to be
/// pressed), or a breath either side of it.
/// </summary>
public sealed class Pulse : Base
{
    public float amount = 0.06f;
    /// <summary>Radians of the breath per second.</summary>
    public float speed = 6f;
    /// <summary>Shrink below the rest size as much as it grows above it.</summary>
    public bool bothWays;

    protected override void Update()
    {
        float wave = MathF.Sin(Runtime.Clock.UnscaledTime * speed);
        float s = bothWays ? 1 + amount * wave : 1 + amount * (0.5f + 0.5f * wave);
        Node.LocalScale = new Vector2(s, s);
    }
}
