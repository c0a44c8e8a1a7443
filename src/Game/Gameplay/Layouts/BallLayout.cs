using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Engine.Resources;
using Tiko.Art;

namespace Tiko.Gameplay;

/// <summary>
/// The ball template of skin 0 (other skins are dressed from it) and the effects balls leave behind.
/// A ball is a unit circle scaled to its diameter; it keeps its speed: no gravity, no damping, no friction,
/// restitution 1, and continuous collision so a fast ball never slips through a block or a wall.
/// </summary>
public static class BallLayout
{
    public const string Path = "Balls/0";
    public const string KillEffectPath = "Effects/BlockKill";
    public const float Diameter = 0.24f;

    public static Node Build()
    {
        var root = new Node("Ball") { Layer = PlayLayers.Ball, LocalScale = new Vector2(Diameter, Diameter) };
        var body = root.AddComponent<Body>();
        body.Type = BodyType.Dynamic;
        body.UseGravity = false;
        body.IsBullet = true;
        body.FixedRotation = true;
        body.LinearDamping = 0;
        var circle = root.AddComponent<CircleCollider>();
        circle.Radius = 0.5f;
        circle.Restitution = 1;
        circle.Friction = 0;
        // Launched balls switch it on; resting balls take no contacts.
        circle.Enabled = false;
        PlayDraw.Sprite(root, PlayArt.Ball, new Vector2(1, 1), PlayDraw.BallOrder);

        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.075f;
        trail.StartWidth = Diameter * 0.75f;
        trail.EndWidth = 0;
        trail.MinVertexDistance = 0.06f;
        trail.Color = Color.White.WithAlpha(0.45f);
        trail.EndColor = Color.White.WithAlpha(0);
        trail.SortingOrder = PlayDraw.BallOrder - 1;

        // The contact sparks come from the field's shared emitter (ContactSparks), not from each ball.
        root.AddComponent(new Ball { killEffect = Assets.Load<Node>(KillEffectPath) });
        return root;
    }

    /// <summary>A burst of sparks where a ball's contact broke a block; it removes itself when done.</summary>
    public static Node KillEffect()
    {
        var root = new Node("BlockKill");
        var sparks = PlayDraw.Burst(root, 10, PlayArt.Spark, new MinMax(1.5f, 5f), new MinMax(0.12f, 0.26f), new MinMax(0.2f, 0.4f),
            Color.FromHex("#fff4c2"), PlayDraw.EffectOrder + 1, playOnAwake: true);
        sparks.StopAction = StopAction.Destroy;
        var ring = PlayDraw.Child(root, "Ring");
        var flash = PlayDraw.Burst(ring, 1, PlayArt.HitRing, 0, new MinMax(0.5f, 0.5f), new MinMax(0.22f, 0.22f),
            Color.White.WithAlpha(0.7f), PlayDraw.EffectOrder, playOnAwake: true);
        flash.ShapeRadius = 0.001f;
        flash.SizeOverLifetime = PlayDraw.Keys((0, 0.6f), (1, 2.2f));
        return root;
    }
}
