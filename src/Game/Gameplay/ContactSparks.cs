using System.Numerics;
using Engine.Graphics;
using Engine.Physics;
using Nimbra.Manager;

namespace Tiko.Gameplay;

/// <summary>
/// A few sparks where a ball touches something, from one shared particle system for the whole stream: a system per
/// ball would cost a thousand updates a frame. A frame shows at most a handful of new bursts.
/// </summary>
public sealed class ContactSparks : Base
{
    public ParticleSystem? sparks;
    public int perContact = 2;
    public int perFrame = 10;
    int frame = -1;
    int used;

    protected override void OnEnable() => Ball.ContactSeen += OnContact;

    protected override void OnDisable() => Ball.ContactSeen -= OnContact;

    void OnContact(Ball ball, Collision collision)
    {
        if (sparks == null || collision.PointCount == 0 || ball.NodeOrNull?.Runtime != Runtime) return;
        if (frame != Runtime.Clock.FrameCount)
        {
            frame = Runtime.Clock.FrameCount;
            used = 0;
        }
        if (used++ >= perFrame) return;
        var p = collision.GetPoint(0);
        sparks.Node.Position = new Vector3(p, 0);
        sparks.Emit(perContact);
    }
}
