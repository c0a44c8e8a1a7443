using Nimbra.Manager;

namespace Tiko.Widgets;

/// <summary>A hammer's swing: it rears back and strikes, over and over while shown.</summary>
public sealed class Swing : Base
{
    protected override void Update()
    {
        float t = Runtime.Clock.UnscaledTime * 2.2f % 1f;
        Node.LocalRotation = t < 0.7f ? 40 * t / 0.7f : 40 - 90 * (t - 0.7f) / 0.3f;
    }
}
