using System.Numerics;
using Engine.Core;
using Engine.Randomness;

namespace Engine.Graphics;

/// <summary>
/// The orthographic playfield camera. It keeps <see cref="WorldWidth"/> world units across the play column
/// whatever the window's shape: in a window narrower than <see cref="MaxAspect"/> the column is the whole width
/// and extra height shows background; in a wider one the column is centred (as the UI canvas is) and the sides
/// show background. World y points up, screen y down. The camera looks at its node's position.
/// </summary>
public sealed class Camera : Component
{
    // Per runtime, so tests running side by side never see each other's cameras.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, List<Camera>> EnabledByRuntime = new();
    readonly Rng shakeRandom = new(7);
    float shakeTime, shakeDuration, shakeAmplitude;

    /// <summary>World units across the play column: seven columns plus the walls by default.</summary>
    public float WorldWidth { get; set; } = 7.6f;

    /// <summary>Widest column (width ÷ height) before the sides show background; infinity keeps the width always.</summary>
    public float MaxAspect { get; set; } = 720f / 1280f;

    /// <summary>Cleared behind the world each frame.</summary>
    public Color Background { get; set; } = Color.FromHex("#1b1f3b");

    /// <summary>Lower depths draw first; the highest enabled camera is <see cref="Main"/>.</summary>
    public int Depth { get; set; }

    /// <summary>The window size the conversions use; the scene renderer sets it every frame.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Offset of the current shake in world units (zero when still).</summary>
    public Vector2 ShakeOffset { get; private set; }

    public bool IsShaking => shakeTime < shakeDuration;

    /// <summary>The enabled camera with the highest depth in the current runtime, or null.</summary>
    public static Camera? Main => Runtime.Current is { } r ? MainOf(r) : null;

    public static Camera? MainOf(Runtime runtime)
    {
        Camera? best = null;
        foreach (var c in EnabledByRuntime.GetOrCreateValue(runtime))
            if (c.IsActiveAndEnabled && (best == null || c.Depth > best.Depth)) best = c;
        return best;
    }

    /// <summary>The centre of the view in world units, shake included.</summary>
    public Vector2 Center => (NodeOrNull?.Position2D ?? Vector2.Zero) + ShakeOffset;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            float columnWidth = MathF.Min(ScreenSize.X, ScreenSize.Y * MaxAspect);
            return columnWidth <= 0 || WorldWidth <= 0 ? 1 : columnWidth / WorldWidth;
        }
    }

    /// <summary>The world rectangle the window shows (X, Y is the bottom-left corner).</summary>
    public RectF VisibleWorld
    {
        get
        {
            float ppu = PixelsPerUnit;
            var size = ScreenSize / ppu;
            var c = Center;
            return new RectF(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
        }
    }

    /// <summary>The play column on screen, in pixels: the part of the window that is <see cref="WorldWidth"/> wide.</summary>
    public RectF ColumnOnScreen
    {
        get
        {
            float w = WorldWidth * PixelsPerUnit;
            return new RectF((ScreenSize.X - w) / 2, 0, w, ScreenSize.Y);
        }
    }

    public Vector2 WorldToScreen(Vector2 world) => Mapping.WorldToScreen(world);

    /// <summary>The world-to-screen conversion as the camera stands now, for a renderer converting many points.</summary>
    public ScreenMapping Mapping => new(ScreenSize, Center, PixelsPerUnit);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        var c = Center;
        return new Vector2(c.X + (screen.X - ScreenSize.X / 2) / ppu, c.Y - (screen.Y - ScreenSize.Y / 2) / ppu);
    }

    /// <summary>A world length in pixels.</summary>
    public float WorldToPixels(float length) => length * PixelsPerUnit;

    /// <summary>
    /// Shakes the view for <paramref name="seconds"/> of real time by up to <paramref name="amplitude"/> world units,
    /// fading out; a new shake replaces a weaker running one. This is how the desktop stands in for vibration.
    /// </summary>
    public void Shake(float seconds, float amplitude = 0.08f)
    {
        if (seconds <= 0) return;
        if (IsShaking && shakeAmplitude * (1 - shakeTime / shakeDuration) > amplitude) return;
        shakeTime = 0;
        shakeDuration = seconds;
        shakeAmplitude = amplitude;
    }

    public void StopShake()
    {
        shakeTime = shakeDuration = 0;
        ShakeOffset = Vector2.Zero;
    }

    protected internal override void OnEnable() => EnabledByRuntime.GetOrCreateValue(Runtime).Add(this);

    protected internal override void OnDisable()
    {
        EnabledByRuntime.GetOrCreateValue(Runtime).Remove(this);
        StopShake();
    }

    protected internal override void Update()
    {
        if (!IsShaking) { ShakeOffset = Vector2.Zero; return; }
        shakeTime += Runtime.Clock.UnscaledDeltaTime;
        float strength = shakeAmplitude * MathF.Max(0, 1 - shakeTime / shakeDuration);
        ShakeOffset = IsShaking
            ? new Vector2(shakeRandom.Range(-1f, 1f), shakeRandom.Range(-1f, 1f)) * strength
            : Vector2.Zero;
    }
}

/// <summary>The camera's world-to-screen conversion, taken once.</summary>
public readonly struct ScreenMapping(Vector2 screenSize, Vector2 center, float pixelsPerUnit)
{
    public float PixelsPerUnit => pixelsPerUnit;

    public Vector2 WorldToScreen(Vector2 world) =>
        new(screenSize.X / 2 + (world.X - center.X) * pixelsPerUnit, screenSize.Y / 2 - (world.Y - center.Y) * pixelsPerUnit);
}
