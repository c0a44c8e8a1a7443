using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Engine.Randomness;
using Engine.Resources;
using Engine.Routines;
using Tiko.Content;

namespace Tiko.Gameplay;

/// <summary>
/// One of the player's balls: a body that bounces off walls and blocks without losing speed, nudged when it
/// would travel exactly horizontally or vertically forever.
/// </summary>
public sealed class Ball : Component, IMessageHandler, ICollisionEnter
{
    public ParticleSystem? contactEffect;
    /// <summary>Copied where a ball's contact kills a block.</summary>
    public Node? killEffect;
    public Collider? collider;
    public Body? body;
    Routine? glide;

    /// <summary>Counts the contact corrections (for the checks of the built-in player).</summary>
    public int corrections;

    public bool IsGliding => glide is { IsDone: false };

    /// <summary>Every contact of every ball, for the checks of the built-in player; nothing listens in play.</summary>
    public static event Action<Ball, Collision>? ContactSeen;

    [ProcessReset]
    static void ResetState() => ContactSeen = null;

    protected override void Awake()
    {
        collider = Node.GetComponent<Collider>();
        body = Node.GetComponent<Body>();
    }

    public Vector2 Velocity
    {
        get => body?.Velocity ?? Vector2.Zero;
        set
        {
            if (body == null) return;
            body.Velocity = value;
            if (value != Vector2.Zero) body.WakeUp();
        }
    }

    public void SetColliderEnabled(bool on)
    {
        if (collider != null) collider.Enabled = on;
    }

    public void OnCollisionEnter(Collision collision)
    {
        ContactSeen?.Invoke(this, collision);
        var d = collision.RelativeVelocity;
        if (d.LengthSquared() > 0)
        {
            d = Vector2.Normalize(d);
            float c = 10 * d.X;
            if (MathF.Abs(c) > 9.995f) Velocity += new Vector2(0, 1);
            else if (MathF.Abs(c) < 0.005f) Velocity += new Vector2(c > 0 ? 1 : -1, 0);
            else c = float.NaN;
            if (!float.IsNaN(c)) corrections++;
        }
        if (contactEffect != null && !contactEffect.IsPlaying) contactEffect.Play(withChildren: true);
    }

    public void OnMessage(Messages.Param param)
    {
        switch (param.type)
        {
            case Messages.Type.EndTurn:
                float s = Velocity.Length();
                if (s > 0.1f)
                {
                    float r = PlayModel.Random.Range(-1f, 1f);
                    Velocity = Vector2.Normalize(new Vector2(r, -3)) * s;
                }
                break;
            case Messages.Type.TurnEnded:
                Velocity = Vector2.Zero;
                SetColliderEnabled(false);
                StopAllRoutines();
                var home = BallManager.SpawnPoint;
                if (Vector3.Distance(Node.LocalPosition, home) > 0.05f) glide = StartRoutine(MoveToMain());
                break;
        }
    }

    /// <summary>The glide back to the launch point: a quarter of a second, during which nothing touches the ball.</summary>
    public IEnumerator MoveToMain()
    {
        if (body != null) body.Type = BodyType.Kinematic;
        SetColliderEnabled(false);
        var start = Node.LocalPosition;
        float t = 0;
        while (true)
        {
            if (t >= 1)
            {
                SetColliderEnabled(true);
                if (body != null) body.Type = BodyType.Dynamic;
                yield break;
            }
            t += 4 * Runtime.Clock.DeltaTime;
            Node.LocalPosition = start + (BallManager.SpawnPoint - start) * MathF.Min(t, 1);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Ends a glide at once (a launch that comes before the glide is over).</summary>
    public void FinishGlide()
    {
        if (!IsGliding) return;
        StopRoutine(glide);
        glide = null;
        Node.LocalPosition = BallManager.SpawnPoint;
        SetColliderEnabled(true);
        if (body != null) body.Type = BodyType.Dynamic;
    }

    /// <summary>Stops the ball where it is, for good: the round is over and nothing may touch anything any more.</summary>
    public void Freeze()
    {
        StopAllRoutines();
        glide = null;
        if (body != null) body.Enabled = false;
        SetColliderEnabled(false);
    }

    /// <summary>A block this ball's contact killed: the kill effect bursts at the contact point.</summary>
    public void OnBlockDeath(BlockBase block, Collision contact)
    {
        if (killEffect == null || contact.PointCount < 1 || Node.Parent == null) return;
        var p = contact.GetPoint(0);
        var own = killEffect.LocalPosition;
        var copy = Assets.Instantiate(killEffect, Node.Parent);
        copy.LocalPosition = new Vector3(p.X + own.X, p.Y + own.Y, own.Z);
        copy.LocalRotation = killEffect.LocalRotation;
        copy.SetActive(true);
    }
}
