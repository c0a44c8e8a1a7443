using System.Numerics;
using Engine.Numerics;
using Engine.Physics;
using Engine.Randomness;
using Tiko.Gameplay;

namespace Tiko.Autoplay;

/// <summary>
/// The built-in player's choice of a shot: a handful of bounces traced for each candidate angle inside the cone,
/// scored by what the ball would meet first on each leg (weak and low blocks, ball blocks), with a little seeded
/// noise so equal shots are chosen deterministically for a seed but not always the same way.
/// </summary>
public sealed class AimPlanner
{
    readonly Rng rng;
    readonly RaycastHit[] hits = new RaycastHit[32];

    public AimPlanner(int seed) => rng = new Rng(seed);

    public float StepDegrees { get; set; } = 2.5f;
    public float MaxDegrees { get; set; } = 78f;
    public int Bounces { get; set; } = 5;

    /// <summary>The best direction from <paramref name="from"/> (normalised), or null when nothing can be aimed at.</summary>
    public Vector2? Choose(PhysicsWorld physics, Vector2 from, float radius)
    {
        Vector2? best = null;
        float bestScore = float.NegativeInfinity;
        for (float a = -MaxDegrees; a <= MaxDegrees + 1e-3f; a += StepDegrees)
        {
            var dir = Direction(a);
            float score = Score(physics, from, dir, radius) + rng.Range(0f, 0.35f);
            if (score > bestScore)
            {
                bestScore = score;
                best = dir;
            }
        }
        return best;
    }

    /// <summary>The unit vector at <paramref name="degrees"/> from straight up, counter-clockwise positive.</summary>
    public static Vector2 Direction(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(-Trig.Sin(r), Trig.Cos(r));
    }

    float Score(PhysicsWorld physics, Vector2 from, Vector2 dir, float radius)
    {
        float score = 0;
        var at = from + dir * 0.01f;
        for (int leg = 0; leg < Bounces; leg++)
        {
            int n = physics.CircleCastAll(at, radius, dir, 30, hits, PlayLayers.PreviewMask);
            RaycastHit? solid = null;
            for (int i = 0; i < n; i++)
            {
                if (hits[i].Collider.IsTrigger)
                {
                    if (hits[i].Collider.NodeOrNull?.GetComponent<BlockBall>() is { released: false }) score += 2.5f / (leg + 1);
                    continue;
                }
                solid = hits[i];
                break;
            }
            if (solid is not { } h) break;
            if (h.Collider.NodeOrNull?.GetComponent<BlockValue>() is { Health: > 0 } block)
            {
                // Weak blocks break soon, low ones are the danger; later legs matter less.
                float weight = 1 + 2f / block.Health + MathF.Max(0, 1 - block.position.Y) * 0.35f;
                score += weight / (leg + 1);
            }
            at = h.Point + h.Normal * (radius + 0.01f);
            dir = Vector2.Reflect(dir, h.Normal);
            if (dir.Y < 0 && leg > 0) score += 0.05f; // heading home: the rest of the path matters little
        }
        return score;
    }
}
