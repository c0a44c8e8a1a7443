using System.Numerics;
using Engine.Randomness;

namespace Engine.Graphics;

/// <summary>A value drawn uniformly between two bounds for each new particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float value) => new(value, value);
    public float Draw(Rng rng) => Min == Max ? Min : rng.Range(Min, Max);
}

/// <summary>A number of particles at a moment of the system's cycle, repeated <see cref="Cycles"/> times.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.1f);

/// <summary>Where new particles start and which way they fly.</summary>
public enum EmitShape
{
    /// <summary>From the node, in a cone of <see cref="ParticleSystem.Spread"/> degrees about the direction.</summary>
    Cone,
    /// <summary>From a random point in a circle of the shape radius, flying outward.</summary>
    Circle,
    /// <summary>From a random point in a box of the shape size, flying in the cone of the direction.</summary>
    Box,
}

public enum ParticleLook { Circle, Square, Sprite }

/// <summary>A sprite cut into a grid of frames that a particle runs through over its life, row by row from the top.</summary>
public readonly record struct TextureSheet(int TilesX, int TilesY, bool Enabled = true)
{
    public int FrameCount => Math.Max(1, TilesX) * Math.Max(1, TilesY);

    /// <summary>The frame a particle shows at a fraction of its life.</summary>
    public int FrameAt(float lifeFraction) => Math.Clamp((int)(lifeFraction * FrameCount), 0, FrameCount - 1);

    /// <summary>The part of a region (pixels, origin top-left) that one frame takes.</summary>
    public RectF Frame(RectF region, int frame)
    {
        int tx = Math.Max(1, TilesX), ty = Math.Max(1, TilesY);
        float w = region.Width / tx, h = region.Height / ty;
        return new RectF(region.X + frame % tx * w, region.Y + frame / tx % ty * h, w, h);
    }
}

/// <summary>What happens to the node once a system has stopped and its last particle died.</summary>
public enum StopAction { None, Disable, Destroy }

public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;
    public Color Color;

    public readonly float NormalizedAge => Lifetime <= 0 ? 1 : Age / Lifetime;
}

/// <summary>
/// Particle effects: emission by rate and by bursts over a cycle of <see cref="Duration"/> seconds (looping or once),
/// random start lifetime, speed, size, rotation and colour, gravity and drag, colour and size over life.
/// Play, stop and restart reach the systems on child nodes too unless told otherwise.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    Particle[] particles = new Particle[16];
    int count;
    Rng rng = new(1);
    float spawnCredit;
    float time, delayLeft;
    double rateAccumulator;
    bool playing, emitting;

    // ---- main ----
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public float StartDelay { get; set; }
    public MinMax StartLifetime { get; set; } = 1f;
    public MinMax StartSpeed { get; set; } = 2f;
    public MinMax StartSize { get; set; } = 0.1f;
    /// <summary>Degrees.</summary>
    public MinMax StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public MinMax AngularVelocity { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle's colour is a random blend between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }
    /// <summary>World units per second squared; (0, −9.8) falls.</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Runs on real time, so effects go on while the game is slowed or paused.</summary>
    public bool UseUnscaledTime { get; set; }
    /// <summary>When false particles move with the node.</summary>
    public bool WorldSpace { get; set; } = true;
    /// <summary>A fixed seed repeats the same effect; null seeds from the shared generator.</summary>
    public int? Seed { get; set; }
    public StopAction StopAction { get; set; }

    // ---- emission ----
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    // ---- shape ----
    public EmitShape Shape { get; set; } = EmitShape.Cone;
    /// <summary>Direction of the cone in degrees, counter-clockwise from +x; 90 is up.</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Full opening of the cone in degrees; 360 flies every way.</summary>
    public float Spread { get; set; } = 30f;
    public float ShapeRadius { get; set; } = 0.1f;
    public Vector2 ShapeSize { get; set; } = Vector2.One;

    // ---- over life ----
    /// <summary>Multiplies the start colour over the particle's life (0 to 1).</summary>
    public Gradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size over the particle's life (0 to 1).</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    // ---- look ----
    public ParticleLook Look { get; set; } = ParticleLook.Circle;
    public Sprite? Sprite { get; set; }
    /// <summary>When set and enabled, a sprite particle shows the frames of its sprite in turn over its life.</summary>
    public TextureSheet? TextureSheetAnimation { get; set; }

    /// <summary>Playing: started and not yet finished (still emitting, or particles still alive).</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => playing && emitting;
    public bool IsAlive => playing || count > 0;
    public int ParticleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play(withChildren: false);
    }

    protected internal override void OnDisable()
    {
        playing = emitting = false;
        count = 0;
    }

    public void Play(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren))
        {
            if (ps.playing && ps.emitting) continue;
            ps.Begin();
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var ps in Systems(withChildren))
        {
            ps.emitting = false;
            if (clear) ps.count = 0;
            if (ps.count == 0 && ps.playing) ps.Finish();
        }
    }

    /// <summary>Removes every live particle without stopping.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren)) ps.count = 0;
    }

    /// <summary>Clears and plays again from the start of the cycle.</summary>
    public void Restart(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren))
        {
            ps.count = 0;
            ps.Begin();
        }
    }

    /// <summary>Emits particles at once, whether playing or not.</summary>
    public void Emit(int amount)
    {
        for (int i = 0; i < amount; i++) Spawn();
    }

    /// <summary>Advances the system by a number of seconds as a frame would (tests and warm-up).</summary>
    public void Simulate(float seconds) => Advance(seconds);

    void Begin()
    {
        // Sparks are for the eye: an unseeded system draws from the cosmetic generator, so how many effects play
        // (a praise shown by chance, a pause in a replay) never moves the round's own draws.
        rng = new Rng(Seed ?? Rng.Cosmetic.Range(int.MinValue, int.MaxValue));
        time = 0;
        delayLeft = StartDelay;
        rateAccumulator = 0;
        playing = emitting = true;
    }

    IEnumerable<ParticleSystem> Systems(bool withChildren) =>
        withChildren && NodeOrNull is { } n ? n.GetComponentsInChildren<ParticleSystem>() : new[] { this };

    protected internal override void Update()
    {
        var clock = Runtime.Clock;
        Advance(UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    void Advance(float dt)
    {
        if (dt < 0) dt = 0;
        AgeParticles(dt);
        if (playing && emitting) EmitOver(dt);
        if (playing && !emitting && count == 0) Finish();
    }

    void EmitOver(float dt)
    {
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            dt = -delayLeft;
            delayLeft = 0;
        }
        while (emitting)
        {
            float step = Duration > 0 ? MathF.Min(dt, Duration - time) : dt;
            float from = time, to = time + step;
            bool cycleEnds = Duration > 0 && to >= Duration - 1e-6f;
            EmitBursts(from, to, includeEnd: cycleEnds && !Loop);
            rateAccumulator += RateOverTime * step;
            int n = (int)Math.Floor(rateAccumulator + 1e-6);
            rateAccumulator -= n;
            for (int i = 0; i < n; i++) Spawn();
            time = to;
            dt -= step;
            if (cycleEnds)
            {
                if (Loop) time = 0;
                else { emitting = false; time = Duration; }
            }
            if (dt <= 0 || (Loop && step <= 0 && !cycleEnds)) break;
        }
    }

    /// <summary>Bursts due in [from, to): a burst at 0 fires as the cycle starts.</summary>
    void EmitBursts(float from, float to, bool includeEnd)
    {
        foreach (var b in Bursts)
        {
            for (int c = 0; c < Math.Max(1, b.Cycles); c++)
            {
                float at = b.Time + c * b.Interval;
                if ((at >= from && at < to) || (includeEnd && at == to))
                    for (int i = 0; i < b.Count; i++) Spawn();
            }
        }
    }

    void AgeParticles(float dt)
    {
        float drag = Math.Clamp(1 - Drag * dt, 0, 1);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            float life = p.NormalizedAge;
            p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(life) ?? 1);
            p.Color = ColorOverLifetime is { } g ? p.StartColor * g.Evaluate(life) : p.StartColor;
        }
    }

    void Spawn()
    {
        if (count >= MaxParticles) return;
        // At a lower density only a share of the particles asked for is made, spread evenly over the asks.
        spawnCredit += NodeOrNull?.Runtime?.ParticleDensity ?? 1f;
        if (spawnCredit < 1f - 1e-6f) return;
        spawnCredit -= 1f;
        if (count == particles.Length) Array.Resize(ref particles, particles.Length * 2);

        Vector2 offset = Vector2.Zero, dir;
        float Angle(float deg) => deg * (MathF.PI / 180f);
        float coneAngle = Angle(Direction + (Spread > 0 ? rng.Range(-Spread / 2, Spread / 2) : 0));
        switch (Shape)
        {
            case EmitShape.Circle:
                float a = rng.Range(0f, MathF.Tau);
                float r = ShapeRadius * MathF.Sqrt(rng.Value);
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                offset = dir * r;
                break;
            case EmitShape.Box:
                offset = new Vector2(rng.Range(-0.5f, 0.5f) * ShapeSize.X, rng.Range(-0.5f, 0.5f) * ShapeSize.Y);
                dir = new Vector2(MathF.Cos(coneAngle), MathF.Sin(coneAngle));
                break;
            default:
                dir = new Vector2(MathF.Cos(coneAngle), MathF.Sin(coneAngle));
                break;
        }

        float rot = NodeOrNull?.Rotation ?? 0;
        if (rot != 0)
        {
            dir = Rotate(dir, rot);
            offset = Rotate(offset, rot);
        }
        var origin = WorldSpace && NodeOrNull != null ? Node.Position2D : Vector2.Zero;
        var color = StartColorMax is { } max ? Color.Lerp(StartColor, max, rng.Value) : StartColor;
        float size = StartSize.Draw(rng);
        particles[count++] = new Particle
        {
            Position = origin + offset,
            Velocity = dir * StartSpeed.Draw(rng),
            Lifetime = MathF.Max(1e-4f, StartLifetime.Draw(rng)),
            StartSize = size,
            Size = size * (SizeOverLifetime?.Evaluate(0) ?? 1),
            Rotation = StartRotation.Draw(rng),
            AngularVelocity = AngularVelocity.Draw(rng),
            StartColor = color,
            Color = ColorOverLifetime is { } g ? color * g.Evaluate(0) : color,
        };
    }

    void Finish()
    {
        playing = false;
        switch (StopAction)
        {
            case StopAction.Disable: Node.SetActive(false); break;
            case StopAction.Destroy: Node.Destroy(); break;
        }
    }

    public override void Draw(IGraphics graphics, Camera camera)
    {
        var map = camera.Mapping;
        float ppu = map.PixelsPerUnit;
        var origin = WorldSpace ? Vector2.Zero : Node.Position2D;
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var color = p.Color * Color;
            if (color.A <= 0 || p.Size <= 0) continue;
            var at = map.WorldToScreen(origin + p.Position);
            float px = p.Size * ppu;
            switch (Look)
            {
                case ParticleLook.Sprite when Sprite != null:
                    var source = TextureSheetAnimation is { Enabled: true } sheet
                        ? sheet.Frame(Sprite.Region, sheet.FrameAt(p.NormalizedAge))
                        : Sprite.Region;
                    graphics.DrawTexture(Sprite.Texture, source, at, new Vector2(px, px), -p.Rotation, color);
                    break;
                case ParticleLook.Square:
                    var h = px / 2;
                    quad[0] = at + Rotate(new Vector2(-h, -h), -p.Rotation);
                    quad[1] = at + Rotate(new Vector2(h, -h), -p.Rotation);
                    quad[2] = at + Rotate(new Vector2(h, h), -p.Rotation);
                    quad[3] = at + Rotate(new Vector2(-h, h), -p.Rotation);
                    graphics.FillPolygon(quad, color);
                    break;
                default:
                    graphics.FillCircle(at, px / 2, color);
                    break;
            }
        }
    }
}
