using Engine.Graphics;
using Nimbra.Manager;

namespace Tiko.Gameplay;

/// <summary>Makes the dots of the aim line march away from the launch point.</summary>
public sealed class DotMarch : Base
{
    public LineRenderer? line;
    public float speed = 0.9f;

    protected override void Update()
    {
        if (line != null) line.DotOffset += speed * Runtime.Clock.UnscaledDeltaTime;
    }
}
