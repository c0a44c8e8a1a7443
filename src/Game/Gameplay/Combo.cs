using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Randomness;
using Nimbra.Manager;
using Tiko.Content;
using Tiko.Sound;

namespace Tiko.Gameplay;

/// <summary>
/// Counts the blocks broken in a turn (a burst within 400 ms counts once) and now and then shows one of nine
/// praise effects near the block that just broke. The effects are this node's children 0 … 8.
/// </summary>
public sealed class Combo : Base, IMessageHandler
{
    public bool started;
    public int count;
    /// <summary>Milliseconds of the local clock when the last counted block broke.</summary>
    public long countTime;
    public Vector3 lastPos = new(1000, 1000, 1000);

    /// <summary>The local clock in milliseconds; the game's unscaled time by default.</summary>
    public Func<long>? clock;

    /// <summary>(k = count mod 17) → (effect, chance in percent); other k show nothing.</summary>
    static readonly Dictionary<int, (int Effect, int Chance)> Table = new()
    {
        [3] = (0, 70), [4] = (1, 70), [5] = (2, 70), [6] = (3, 70), [7] = (4, 70),
        [8] = (5, 80), [10] = (6, 90), [12] = (7, 90), [14] = (8, 90), [16] = (6, 80),
    };

    /// <summary>The effect a count may show and its chance, or null.</summary>
    public static (int Effect, int Chance)? EffectFor(int count) => Table.TryGetValue(count % 17, out var e) ? e : null;

    protected override void Awake()
    {
        for (int i = 0; i < Node.ChildCount; i++) Node.GetChild(i).SetActive(false);
    }

    long Now() => clock?.Invoke() ?? (long)(Runtime.Clock.UnscaledTimeExact * 1000);

    public void OnMessage(Messages.Param param)
    {
        switch (param.type)
        {
            case Messages.Type.TurnStarted:
                count = 0;
                started = true;
                break;
            case Messages.Type.TurnEnded:
                count = 0;
                started = false;
                break;
            case Messages.Type.BlockDead when started && param.value is BlockBase block && block.Type != BlockType.Obstacle:
                long now = Now();
                if (now - countTime > 400)
                {
                    count += 1;
                    countTime = now;
                    CheckCount(param);
                }
                break;
        }
    }

    public void CheckCount(Messages.Param param)
    {
        // The praise is for the eye only, counted on unscaled time: its draw must not move the round's generator,
        // or a pause in a replay (more unscaled time between two breaks) would change the rows that follow.
        int r = Rng.Cosmetic.Range(0, 100);
        if (EffectFor(count) is { } e && r < e.Chance) Display(e.Effect, param);
    }

    public void Display(int index, Messages.Param param)
    {
        if (index < 0 || index >= Node.ChildCount || param.value is not BlockBase block) return;
        var child = Node.GetChild(index);
        var pos = block.Node.Position + new Vector3(0, 0, -1);
        if (Vector3.Distance(pos, lastPos) < 2) return;
        lastPos = pos;
        child.Position = new Vector3(0.7f * pos.X, pos.Y, pos.Z);
        child.SetActive(true);
        GameSounds.Play(GameSound.Combo);
        if (child.GetComponent<ParticleSystem>() is { } effect) effect.Restart(withChildren: true);
        if (child.GetComponent<Animation>() is { } clip) clip.Play();
    }
}
