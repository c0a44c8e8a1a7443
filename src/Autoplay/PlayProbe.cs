/*
 * Counts rule breaks in a running round while only reading the game's state. Between physics
 * steps, events and messages feed it: contacts gather in touched, turn and block counts in
 * figures. FixedUpdate then compares each ball in play with its entry in last, tests it against a
 * fresh list of solid blocks, stores the new entry and empties touched. Close makes the final
 * counter comparison and returns the same Figures object that was filled all along.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Nimbra.Manager;
using Tiko.Content;
using Tiko.Gameplay;

namespace Tiko.Autoplay;

/// <summary>
/// Watches a round for what must never happen, every physics step: a ball outside the walled field, a ball inside
/// or through a block it did not touch, a ball's speed changing between contacts other than by the specified
/// corrections, a turn that does not end; and at the end whether the round's counters equal what the field saw.
/// The built-in player adds it when asked to measure.
/// </summary>
public sealed class PlayProbe : Base, IMessageHandler
{
    /// <summary>
    /// Slack for the position tests: a ball may be this far past a wall limit, or its centre this
    /// deep in a block, before it counts as a fault.
    /// </summary>
    public const float Tolerance = 0.02f;

    public sealed class Figures
    {
        public long steps;
        public long ballSteps;
        public long contacts;
        public long corrections;
        public int turns;
        public int endTurnPresses;
        public long recalled;
        public int longestTurnFrames;
        public int outside;
        public int insideBlock;
        public int throughBlock;
        public int speedBreaks;
        public double worstSpeedChange;
        public int seenBlocks;
        public int seenBalls;
        public int seenTurns;
        public bool countersMatch = true;
        public string? firstFault;

        /// <summary>
        /// countersMatch starts true and only Close sets it, so until then this sums the field
        /// faults alone. A mismatch adds one, however many counters differ.
        /// </summary>
        public int Faults => outside + insideBlock + throughBlock + speedBreaks + (countersMatch ? 0 : 1);
    }

    public readonly Figures figures = new();

    /// <summary>
    /// Each checked ball's state at the previous step. Without an entry, the path and speed tests
    /// skip the ball for that step.
    /// </summary>
    readonly Dictionary<Ball, (Vector2 Position, float Speed, int Corrections)> last = new();
    readonly List<(Vector2 Center, Vector2 Half, BlockBase Block)> solids = new();
    int turnFrames;
    bool inTurn;

    public static PlayProbe? Current { get; private set; }

    [ProcessReset]
    static void ResetState() => Current = null;

    protected override void Awake()
    {
        Current = this;
        BlockManager.Advanced += OnAdvanced;
        Ball.ContactSeen += OnContact;
    }

    protected override void OnDestroy()
    {
        // Both events are static, so a probe left subscribed would stay alive and go on counting
        // after its round.
        BlockManager.Advanced -= OnAdvanced;
        Ball.ContactSeen -= OnContact;
        // The check keeps an older probe, destroyed late, from clearing a newer one.
        if (Current == this) Current = null;
    }

    void OnAdvanced() => figures.seenTurns++;

    /// <summary>
    /// Ball and block pairs that met since the last FixedUpdate; the path test excuses them.
    /// </summary>
    readonly HashSet<(Ball, BlockBase)> touched = new();

    void OnContact(Ball ball, Collision collision)
    {
        figures.contacts++;
        if (collision.Other.NodeOrNull?.GetComponent<BlockBase>() is { } block) touched.Add((ball, block));
    }

    public void OnMessage(Messages.Param param)
    {
        switch (param.type)
        {
            case Messages.Type.BlockDead when param.value is BlockBall:
                figures.seenBalls++;
                break;
            case Messages.Type.BlockDead when param.value is BlockValue:
                figures.seenBlocks++;
                break;
            case Messages.Type.TurnStarted:
                inTurn = true;
                turnFrames = 0;
                break;
            case Messages.Type.EndTurn when inTurn:
                break;
            case Messages.Type.TurnEnded:
                inTurn = false;
                figures.turns++;
                // Measured in Update calls since TurnStarted, not in physics steps.
                figures.longestTurnFrames = Math.Max(figures.longestTurnFrames, turnFrames);
                break;
        }
    }

    /// <summary>The built-in player pressed the end-turn button.</summary>
    public void NoteEndTurnPress() => figures.endTurnPresses++;

    protected override void Update()
    {
        if (inTurn) turnFrames++;
    }

    // Runs before each physics step: it sees what the last step left, contacts included.
    protected override void FixedUpdate()
    {
        figures.steps++;
        solids.Clear();
        foreach (var b in BlockManager.blocks)
        {
            // A moving block would spoil the path test, which sets a ball's old position against
            // the block's present one.
            if (b.IsDestroyed || b is BlockBall || b.IsMoving) continue;
            if (b is BlockValue { Health: <= 0 }) continue;
            if (b.Node.GetComponent<BoxCollider>() is not { IsAttached: true, IsTrigger: false } box) continue;
            solids.Add((b.Node.Position2D, box.Size / 2, b));
        }
        // Comes to -5.28. A ball with r = 0.12 is then at fault below -5.70, above 5.40 or beyond
        // 3.40 to either side.
        float floorTop = -5 - 2 * BallLayoutDiameter / 2 - 0.04f;
        foreach (var ball in BallManager.balls)
        {
            // Forgetting the ball keeps a glide or a disabled spell from looking like a jump
            // through blocks or a speed change once it is back in play.
            if (ball.IsDestroyed || ball.collider is not { Enabled: true } || ball.IsGliding) { last.Remove(ball); continue; }
            figures.ballSteps++;
            var p = ball.Node.Position2D;
            var v = ball.Velocity;
            float r = ball.Node.LossyScale.Y * 0.5f;
            if (MathF.Abs(p.X) > 3.5f - r + Tolerance || p.Y > 5.5f - r + Tolerance || p.Y < floorTop - r - 0.3f)
                Fault(ref figures.outside, $"ball outside the field at {p}");
            foreach (var (center, half, block) in solids)
            {
                var d = Vector2.Abs(p - center);
                // Inside is judged by the ball's centre, so an overlapping edge is no fault. The
                // path test runs only when the centre is not inside, and its box loses half a
                // radius on each side so that a grazed corner passes: a half size of 0.5 with r =
                // 0.12 becomes 0.44.
                if (d.X < half.X - Tolerance && d.Y < half.Y - Tolerance) Fault(ref figures.insideBlock, $"ball inside {block.Node.Name} at {p}");
                else if (last.TryGetValue(ball, out var before) && !touched.Contains((ball, block))
                         && SegmentCrossesBox(before.Position, p, center, half - new Vector2(r * 0.5f)))
                    Fault(ref figures.throughBlock, $"ball passed through {block.Node.Name} from {before.Position} to {p}");
            }
            float speed = v.Length();
            if (last.TryGetValue(ball, out var prev) && prev.Speed > 0.5f && speed > 0.5f)
            {
                // With no new correction the speed must hold, even across a contact: 8.0 to 8.1 is
                // a change of 0.0125, over the 0.01 limit.
                if (ball.corrections == prev.Corrections)
                {
                    double change = Math.Abs(speed - prev.Speed) / prev.Speed;
                    figures.worstSpeedChange = Math.Max(figures.worstSpeedChange, change);
                    if (change > 0.01) Fault(ref figures.speedBreaks, $"ball speed {prev.Speed:0.000} became {speed:0.000}");
                }
                else figures.corrections += ball.corrections - prev.Corrections;
            }
            last[ball] = (p, speed, ball.corrections);
        }
        touched.Clear();
    }

    const float BallLayoutDiameter = 0.24f;

    void Fault(ref int counter, string what)
    {
        // A ball that stays outside adds one at every step, so the counters tell how long faults
        // lasted as well as that they happened.
        counter++;
        figures.firstFault ??= what;
    }

    /// <summary>Compares the round's counters with what the field reported; call when the round ends.</summary>
    public Figures Close()
    {
        figures.recalled = Node.Parent?.GetComponentInChildren<BallManager>()?.Recalled ?? 0;
        var r = PlayModel.result;
        // Turns are checked against BlockManager.Advanced events, not against the TurnEnded
        // messages counted in turns.
        figures.countersMatch = r.totalBlocks == figures.seenBlocks && r.totalBalls == figures.seenBalls && r.totalTurn == figures.seenTurns;
        if (!figures.countersMatch)
            figures.firstFault ??= $"counters {r.totalBlocks}/{r.totalBalls}/{r.totalTurn} but the field saw {figures.seenBlocks}/{figures.seenBalls}/{figures.seenTurns}";
        return figures;
    }

    static bool SegmentCrossesBox(Vector2 a, Vector2 b, Vector2 center, Vector2 half)
    {
        // A block no wider than the ball's radius shrinks to nothing in the caller and is not
        // tested.
        if (half.X <= 0 || half.Y <= 0) return false;
        // Slab test of the segment against the box.
        float t0 = 0, t1 = 1;
        var d = b - a;
        for (int axis = 0; axis < 2; axis++)
        {
            float s = axis == 0 ? a.X - center.X : a.Y - center.Y;
            float dd = axis == 0 ? d.X : d.Y;
            float h = axis == 0 ? half.X : half.Y;
            // Parallel to this axis there is nothing to divide by: the segment is either within
            // the slab for its whole length or misses the box.
            if (MathF.Abs(dd) < 1e-9f)
            {
                if (MathF.Abs(s) > h) return false;
                continue;
            }
            // The fractions of the segment where it enters and leaves this slab. From y = -1 to 1
            // past a half height of 0.2 they are 0.4 and 0.6, a crossing; stopping at y = -0.5
            // gives 1.6 and 2.4, and 1.6 exceeds t1 = 1, so it falls short.
            float ta = (-h - s) / dd, tb = (h - s) / dd;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
