/*
 * Builds the node trees for the blocks, each public method returning a fresh root that
 * GameplayLayouts registers as a prefab builder. The three numbered kinds share Numbered, which
 * varies by component type and by whether a fixed picture is given; Ball and Obstacle assemble
 * their own trees. Solid gives the bouncing blocks their collider. The clips find children by
 * name, so a child's name and the clip paths must change together.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Tiko.Art;

namespace Tiko.Gameplay;

/// <summary>
/// The block templates the content factory copies: a numbered block, the two damage kinds, the ball block and the
/// obstacle. Each block is one cell; its picture fills 0.9 of it and its collider matches the picture.
/// </summary>
public static class BlockLayouts
{
    public const float Face = 0.9f;
    static readonly Vector2 Picture = new(1, 1);

    public static Node Value() => Numbered<BlockValue>("Value", null);

    public static Node HorizontalDamage() => Numbered<BlockHorizontalDamage>("HorizontalDamage", PlayArt.HorizontalDamage);

    public static Node VerticalDamage() => Numbered<BlockVerticalDamage>("VerticalDamage", PlayArt.VerticalDamage);

    /// <summary>
    /// A null fixedPicture means a plain numbered block, which starts with PlayArt.Item(0); a given
    /// picture also moves the number onto a corner badge. T decides the component, and a
    /// BlockLineDamage gets a line effect as well.
    /// </summary>
    static Node Numbered<T>(string name, Sprite? fixedPicture) where T : BlockValue, new()
    {
        var root = new Node(name) { Layer = PlayLayers.Block };
        Solid(root);
        var sprite = PlayDraw.Sprite(PlayDraw.Child(root, "Sprite"), fixedPicture ?? PlayArt.Item(0), Picture, PlayDraw.BlockOrder);
        var effector = PlayDraw.Sprite(PlayDraw.Child(root, "Effector"), fixedPicture ?? PlayArt.Item(0), Picture, PlayDraw.BlockOrder + 2,
            Color.White.WithAlpha(0.6f));
        var warningNode = PlayDraw.Child(root, "Warning");
        PlayDraw.Sprite(warningNode, PlayArt.Warning, new Vector2(1.04f, 1.04f), PlayDraw.BlockOrder + 3);
        // Its spriter stays unset here: BlockWarning.Awake finds the renderer on this same node.
        var warning = warningNode.AddComponent<BlockWarning>();

        bool damage = fixedPicture != null;
        TextRenderer number;
        if (damage)
        {
            // The arrow fills the tile, so the health sits on a small dark disc in the corner.
            var badge = PlayDraw.Child(root, "Number", new Vector2(0.25f, -0.25f));
            PlayDraw.Sprite(badge, PlayArt.Disc, new Vector2(0.36f, 0.36f), PlayDraw.NumberOrder - 1, new Color(0.06f, 0.04f, 0.16f, 0.75f));
            number = PlayDraw.Number(badge, "Digits", new Vector2(0, 0.01f), 0.24f, PlayDraw.NumberOrder);
        }
        else number = PlayDraw.Number(root, "Number", new Vector2(0, 0.02f), 0.42f, PlayDraw.NumberOrder);

        var shatterNode = PlayDraw.Child(root, "Shatter");
        // Switched off before the burst is added, because the burst plays on awake: the shards
        // wait until BlockDeath's Active track turns this node on.
        shatterNode.SetActive(false);
        var shatter = PlayDraw.Burst(shatterNode, 12, PlayArt.Shard, new MinMax(2.5f, 6f), new MinMax(0.1f, 0.22f),
            new MinMax(0.45f, 0.8f), Color.White, PlayDraw.EffectOrder, playOnAwake: true);
        shatter.Gravity = new Vector2(0, -14);
        shatter.Drag = 1.2f;
        shatter.StartRotation = new MinMax(0, 360);
        shatter.AngularVelocity = new MinMax(-540, 540);
        shatter.Shape = EmitShape.Box;
        shatter.ShapeSize = new Vector2(0.7f, 0.7f);
        shatter.Spread = 360;

        var animator = root.AddComponent<Animation>();
        // Both layouts have a direct child called Number, the badge or the text itself, so one
        // path serves both; on a badge the disc and digits swell together.
        animator.AddClip(HitClip(damage ? "Number" : "Number"));
        animator.AddClip(DeathClip());

        var block = new T { spriter = sprite, effector = effector, animator = animator, numberLabel = number, warning = warning, shatter = shatter };
        if (block is BlockLineDamage line) line.effects = LineEffect(root, block is BlockHorizontalDamage);
        root.AddComponent(block);
        return root;
    }

    /// <summary>
    /// Restitution 1 and friction 0 match the ball's own collider, so a bounce costs no speed. At
    /// 0.9 the box leaves a gap of 0.1 between blocks in neighbouring cells.
    /// </summary>
    static void Solid(Node root)
    {
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector2(Face, Face);
        box.Restitution = 1;
        box.Friction = 0;
    }

    /// <summary>A squeeze of the picture and a ghost of it swelling and fading: the hit.</summary>
    static AnimationClip HitClip(string numberPath) => new AnimationClip("BlockHit")
        .Scale(PlayDraw.Keys((0, 1), (0.05f, 0.86f), (0.16f, 1)), "Sprite")
        .Scale(PlayDraw.Keys((0, 1), (0.05f, 1.18f), (0.16f, 1)), numberPath)
        .Active("Effector", (0, true), (0.18f, false))
        .Scale(PlayDraw.Keys((0, 1), (0.18f, 1.35f)), "Effector")
        .Alpha(PlayDraw.Keys((0, 0.55f), (0.18f, 0)), "Effector");

    /// <summary>A pop and a shrink to nothing while the shards fly: the break.</summary>
    static AnimationClip DeathClip() => new AnimationClip("BlockDeath")
        .Scale(PlayDraw.Keys((0, 1), (0.06f, 1.16f), (0.2f, 0)), "Sprite")
        .Alpha(PlayDraw.Keys((0, 1), (0.2f, 0)), "Sprite")
        .Active("Shatter", (0, true));

    /// <summary>Sparks along the whole row or column, played when the block strikes its line.</summary>
    static ParticleSystem LineEffect(Node root, bool horizontal)
    {
        var node = PlayDraw.Child(root, "Line");
        var ps = PlayDraw.Burst(node, 70, PlayArt.Glow, new MinMax(0.1f, 0.8f), new MinMax(0.15f, 0.4f), new MinMax(0.2f, 0.45f),
            horizontal ? Color.FromHex("#ffd166") : Color.FromHex("#67e8f9"), PlayDraw.EffectOrder);
        ps.Shape = EmitShape.Box;
        // The box is centred on the block, so its length is twice the reach: 14 gives 7 each way,
        // which spans the 7-unit field from any column, and 20 gives 10 up and down.
        ps.ShapeSize = horizontal ? new Vector2(14, 0.12f) : new Vector2(0.12f, 20);
        ps.Spread = 360;
        return ps;
    }

    /// <summary>
    /// The collider is a trigger, so balls pass through instead of bouncing. BlockBall is given the
    /// ring and the inner ball; the glow stays a plain child.
    /// </summary>
    public static Node Ball()
    {
        var root = new Node("Ball") { Layer = PlayLayers.Block };
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = new Vector2(0.8f, 0.8f);
        trigger.IsTrigger = true;
        var ring = PlayDraw.Sprite(PlayDraw.Child(root, "Block"), PlayArt.BallRing, new Vector2(0.78f, 0.78f), PlayDraw.BlockOrder);
        var glow = PlayDraw.Sprite(PlayDraw.Child(root, "Glow"), PlayArt.Glow, new Vector2(0.9f, 0.9f), PlayDraw.BlockOrder - 1,
            Color.White.WithAlpha(0.35f));
        _ = glow;
        var ball = PlayDraw.Sprite(PlayDraw.Child(root, "Ball"), PlayArt.Ball, new Vector2(0.3f, 0.3f), PlayDraw.BlockOrder + 1);
        root.AddComponent(new BlockBall { ballSpriter = ball, blockSpriter = ring });
        return root;
    }

    /// <summary>
    /// Solid like the numbered blocks but without number, warning or shards. Its clips reuse the
    /// names BlockHit and BlockDeath, so playing them by name works for both; the break takes 0.3 s
    /// here against 0.2 s.
    /// </summary>
    public static Node Obstacle()
    {
        var root = new Node("Obstacle") { Layer = PlayLayers.Block };
        Solid(root);
        var sprite = PlayDraw.Sprite(PlayDraw.Child(root, "Sprite"), PlayArt.Obstacle, Picture, PlayDraw.BlockOrder);
        var animator = root.AddComponent<Animation>();
        animator.AddClip(new AnimationClip("BlockHit").Scale(PlayDraw.Keys((0, 1), (0.05f, 0.93f), (0.14f, 1)), "Sprite"));
        animator.AddClip(new AnimationClip("BlockDeath")
            .Scale(PlayDraw.Keys((0, 1), (0.3f, 0)), "Sprite")
            .Alpha(PlayDraw.Keys((0, 1), (0.3f, 0)), "Sprite"));
        root.AddComponent(new BlockObstacle { spriter = sprite, animator = animator });
        return root;
    }
}
