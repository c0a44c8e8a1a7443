using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Nimbra.UI;

namespace Tiko.Art;

/// <summary>
/// Particle effects that live among the interface's layers: drawn by the canvas in the element's place, so they
/// fall in front of a panel and behind the buttons built after them. Sizes and speeds are canvas units.
/// </summary>
public static class EffectLayouts
{
    static readonly Gradient FadeAtEnd = new(
        new[] { new GradientColorKey(Color.White, 0), new GradientColorKey(Color.White, 1) },
        new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(1, 0.7f), new GradientAlphaKey(0, 1) });

    /// <summary>Paper confetti thrown up from a band and fluttering down; two colour pairs in one burst.</summary>
    public static ParticleSystem Confetti(Node parent, string name, Vector2 position, float width)
    {
        var node = Ui.Rect(parent, name, new(0.5f, 1), new(width, 10), position);
        var warm = ConfettiSystem(node, Color.FromHex("#ffd23f"), Color.FromHex("#ff5d8f"), width, 7);
        var cool = Ui.Rect(node, "Cool", new(0.5f, 0.5f), new(width, 10));
        ConfettiSystem(cool, Color.FromHex("#3ee0c5"), Color.FromHex("#7c6cff"), width, 8);
        return warm;
    }

    static ParticleSystem ConfettiSystem(Node node, Color from, Color to, float width, int seed)
    {
        var ps = node.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false, Duration = 0.3f, Loop = false, UseUnscaledTime = true, Seed = seed,
            RateOverTime = 0, StartLifetime = new MinMax(1.6f, 2.6f), StartSpeed = new MinMax(450, 950),
            StartSize = new MinMax(14, 24), StartRotation = new MinMax(0, 360), AngularVelocity = new MinMax(-360, 360),
            StartColor = from, StartColorMax = to, Gravity = new Vector2(0, -900), Drag = 1.4f, MaxParticles = 120,
            Shape = EmitShape.Box, ShapeSize = new Vector2(width, 10), Direction = 90, Spread = 80,
            Look = ParticleLook.Square, ColorOverLifetime = FadeAtEnd,
        });
        ps.Bursts.Add(new ParticleBurst(0, 36));
        ps.Bursts.Add(new ParticleBurst(0.2f, 18));
        node.AddComponent<UIParticleSystem>();
        return ps;
    }

    /// <summary>Sparks bursting out of a chest as it opens, shrinking as they fall away.</summary>
    public static ParticleSystem Sparkles(Node parent, string name)
    {
        var node = Ui.Rect(parent, name, new(0.5f, 0.5f), new(10, 10), new(0, 20));
        var ps = node.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false, Duration = 0.2f, Loop = false, UseUnscaledTime = true, Seed = 5,
            RateOverTime = 0, StartLifetime = new MinMax(0.8f, 1.4f), StartSpeed = new MinMax(350, 800),
            StartSize = new MinMax(12, 26), StartColor = Color.FromHex("#fff3b0"), StartColorMax = Color.FromHex("#ffb627"),
            Gravity = new Vector2(0, -700), Drag = 1.2f, MaxParticles = 80, Shape = EmitShape.Circle, ShapeRadius = 60,
            Look = ParticleLook.Circle, ColorOverLifetime = FadeAtEnd, SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.2f),
        });
        ps.Bursts.Add(new ParticleBurst(0, 50));
        node.AddComponent<UIParticleSystem>();
        return ps;
    }
}
