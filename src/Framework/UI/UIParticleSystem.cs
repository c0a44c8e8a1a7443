using System.Numerics;
using Engine.Graphics;
using Engine.UI;

namespace Nimbra.UI;

/// <summary>
/// Draws the live particles of the particle effect on its node as interface quads, so an effect sits between
/// interface layers (under a popup's buttons, over its panel) instead of in the world behind every canvas. The
/// effect keeps simulating itself; its own world drawing is switched off through the hidden shader.
/// </summary>
public sealed class UIParticleSystem : Graphic
{
    public const string HiddenShaderName = "Nimbra/UI/Hidden";

    static readonly Shader Hidden = Shader.Register(new Shader(HiddenShaderName, drawsInWorld: false));

    public Shader? hiddenShader;
    public Texture? particleTexture;
    public Sprite? particleSprite;

    ParticleSystem? effect;
    Particle[] buffer = [];
    readonly Vector2[] quad = new Vector2[4];
    RectF uv;
    TextureSheet? sheet;
    int frames = 1;
    Vector2 frameSize = Vector2.One;

    public UIParticleSystem() => RaycastTarget = false;

    public ParticleSystem? Effect => effect;

    /// <summary>Texture coordinates (0 to 1, origin top-left) of the picture each particle shows.</summary>
    public RectF TextureRect => uv;

    public int SheetFrames => frames;

    public Vector2 FrameSize => frameSize;

    protected override void Awake()
    {
        hiddenShader ??= Shader.Find(HiddenShaderName) ?? Hidden;
        if (!Initialize()) Enabled = false;
    }

    bool Initialize()
    {
        effect = Node.GetComponent<ParticleSystem>();
        if (effect == null) return false;
        effect.Shader = hiddenShader;
        particleTexture ??= particleSprite?.Texture ?? effect.Sprite?.Texture;
        buffer = new Particle[Math.Max(1, effect.MaxParticles)];
        var picture = particleSprite;
        uv = picture != null && picture.Texture.Width > 0 && picture.Texture.Height > 0
            ? new RectF(picture.Region.X / picture.Texture.Width, picture.Region.Y / picture.Texture.Height,
                picture.Region.Width / picture.Texture.Width, picture.Region.Height / picture.Texture.Height)
            : new RectF(0, 0, 1, 1);
        sheet = effect.TextureSheetAnimation;
        if (sheet is { Enabled: true } s)
        {
            frames = s.FrameCount;
            frameSize = new Vector2(1f / Math.Max(1, s.TilesX), 1f / Math.Max(1, s.TilesY));
        }
        return true;
    }

    /// <summary>How many particles the last draw handed over.</summary>
    public int Drawn { get; private set; }

    protected override void Draw(Painter painter)
    {
        Drawn = 0;
        if (effect == null || !effect.IsActiveAndEnabled) return;
        var live = effect.Particles;
        if (live.Length > buffer.Length) buffer = new Particle[live.Length];
        live.CopyTo(buffer);
        var node = Node;
        // The effect keeps its particles in world units; under a canvas those are canvas units.
        var origin = effect.WorldSpace ? Vector2.Zero : node.Position2D;
        var scale = node.LossyScale;
        float unit = MathF.Max(MathF.Abs(scale.X), 1e-6f);
        var graphics = painter.Graphics;
        for (int i = 0; i < live.Length; i++)
        {
            ref var p = ref buffer[i];
            var color = painter.Fade(p.Color * effect.Color * Color * Tint);
            if (color.A <= 0 || p.Size <= 0) continue;
            var local = node.InverseTransformPoint(origin + p.Position);
            var at = painter.ToScreenPoint(local);
            float px = p.Size / unit * painter.Scale;
            Drawn++;
            switch (effect.Look)
            {
                case ParticleLook.Sprite when particleTexture != null:
                    graphics.DrawTexture(particleTexture, SourceOf(p), at, new Vector2(px, px), -p.Rotation, color);
                    break;
                case ParticleLook.Square:
                    float h = px / 2;
                    for (int k = 0; k < 4; k++)
                    {
                        var corner = new Vector2(k is 1 or 2 ? h : -h, k >= 2 ? h : -h);
                        quad[k] = at + Turn(corner, -p.Rotation);
                    }
                    graphics.FillPolygon(quad, color);
                    break;
                default:
                    graphics.FillCircle(at, px / 2, color);
                    break;
            }
        }
    }

    /// <summary>The texture pixels a particle shows: its sheet frame by life fraction when the sheet runs.</summary>
    RectF SourceOf(in Particle p)
    {
        var t = particleTexture!;
        var region = new RectF(uv.X * t.Width, uv.Y * t.Height, uv.Width * t.Width, uv.Height * t.Height);
        return sheet is { Enabled: true } s ? s.Frame(region, s.FrameAt(p.NormalizedAge)) : region;
    }

    static Vector2 Turn(Vector2 v, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
