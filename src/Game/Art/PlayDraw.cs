using System.Numerics;
using Engine.Core;
using Engine.Graphics;

namespace Tiko.Art;

/// <summary>
/// Builders for the playfield's world pieces (sprites, texts, particles, clips), as <see cref="Ui"/> is for screens.
/// Sorting orders of the field, from back to front.
/// </summary>
public static class PlayDraw
{
    public const int BackgroundOrder = -100, FrameOrder = -60, AimOrder = -20, BlockOrder = 0, NumberOrder = 6,
        BallOrder = 20, EffectOrder = 30, PraiseOrder = 40;

    public static SpriteRenderer Sprite(Node node, Sprite sprite, Vector2 size, int order, Color? color = null)
    {
        var r = node.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.SortingOrder = order;
        r.Color = color ?? Color.White;
        return r;
    }

    public static Node Child(Node parent, string name, Vector2 at = default, float z = 0)
    {
        var node = parent.AddChild(name);
        node.LocalPosition = new Vector3(at, z);
        return node;
    }

    /// <summary>A bold number with a soft shadow beneath it; the shadow is a child so both leave together.</summary>
    public static TextRenderer Number(Node parent, string name, Vector2 at, float size, int order)
    {
        var node = Child(parent, name, at);
        var label = node.AddComponent<TextRenderer>();
        label.Font = Fonts.Bold;
        label.Size = size;
        label.Color = Color.White;
        label.SortingOrder = order + 1;
        var shadow = Child(node, "Shadow", new Vector2(0.015f, -0.035f)).AddComponent<ShadowText>();
        shadow.source = label;
        shadow.Font = Fonts.Bold;
        shadow.Size = size;
        shadow.Color = new Color(0.05f, 0.03f, 0.15f, 0.45f);
        shadow.SortingOrder = order;
        return label;
    }

    public static AnimationCurve Keys(params (float Time, float Value)[] keys) =>
        new(keys.Select(k => new Keyframe(k.Time, k.Value)).ToArray());

    /// <summary>A burst of particles once, fading out; the usual shape of every playfield effect.</summary>
    public static ParticleSystem Burst(Node node, int count, Sprite? sprite, MinMax speed, MinMax size, MinMax life, Color color,
        int order, bool playOnAwake = false)
    {
        var ps = node.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = playOnAwake;
        ps.Loop = false;
        ps.Duration = 0.05f;
        ps.RateOverTime = 0;
        ps.Bursts.Add(new ParticleBurst(0, count));
        ps.Shape = EmitShape.Circle;
        ps.ShapeRadius = 0.15f;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartLifetime = life;
        ps.StartColor = color;
        ps.Drag = 2.5f;
        ps.Look = sprite != null ? ParticleLook.Sprite : ParticleLook.Circle;
        ps.Sprite = sprite;
        ps.SortingOrder = order;
        ps.ColorOverLifetime = new Gradient(new[] { new GradientColorKey(Color.White, 0), new GradientColorKey(Color.White, 1) },
            new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(1, 0.5f), new GradientAlphaKey(0, 1) });
        ps.SizeOverLifetime = Keys((0, 1), (1, 0.4f));
        return ps;
    }
}

/// <summary>Draws another text renderer's text, a little offset: the drop shadow of the playfield's numbers.</summary>
public sealed class ShadowText : Renderer
{
    public TextRenderer? source;
    public Font? Font { get; set; }
    public float Size { get; set; } = 0.4f;

    public override void Draw(IGraphics graphics, Camera camera)
    {
        if (source is not { IsActiveAndEnabled: true } s || string.IsNullOrEmpty(s.Text) || Color.A <= 0) return;
        float px = Size * MathF.Abs(Node.LossyScale.Y) * camera.PixelsPerUnit;
        if (px < 1) return;
        var measured = TextMeasure.Current.Measure(Font, s.Text, px);
        var center = camera.WorldToScreen(Node.Position2D);
        graphics.DrawText(Font, s.Text, new Vector2(center.X - measured.X / 2, center.Y - px / 2), px, Color);
    }
}
