using System.Globalization;
using Engine.Core;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Replay;

namespace Tiko.Bench;

/// <summary>
/// Tells a measurement the tick on which each round is decided, as the game itself marks it (the journal's
/// <see cref="RoundJournal.RoundEnded"/>): lost (its field stops) or won (a won story level goes on to its popups
/// and the next level, whose journal would replace this one's). Headless and window runs use this one watch.
/// </summary>
static class RoundEnd
{
    /// <summary>True if the last round that ended was won.</summary>
    public static bool Won { get; private set; }

    /// <summary>Rounds ended so far in this process.</summary>
    public static int Count { get; private set; }

    /// <summary>Calls <paramref name="ended"/> once per round, on the tick it is decided, with how many have ended so far.</summary>
    public static void Watch(Runtime runtime, Action<int> ended)
    {
        State_Playing? seen = null;
        runtime.AfterTick += _ =>
        {
            if (State_Playing.Current is not { } screen || !RoundJournal.RoundEnded || screen == seen) return;
            seen = screen;
            // A lost round stops its field before it is settled; a won one keeps it running under its popups.
            Won = !screen.IsOver;
            Count++;
            ended(Count);
        };
    }

    /// <summary>
    /// Writes the round's state after every tick to <paramref name="path"/>, to find the first tick two runs of a
    /// journal part on; from tick <paramref name="dumpFrom"/> on, five ticks list every ball and block.
    /// </summary>
    public static void Trace(Runtime runtime, string? path, int? dumpFrom)
    {
        if (path == null) return;
        var trace = new StreamWriter(path);
        runtime.AfterTick += rt =>
        {
            if (State_Playing.Current == null) return;
            var r = PlayModel.result;
            trace.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{RoundJournal.Tick} turn {r.totalTurn} balls {r.totalBalls} blocks {r.totalBlocks} scale {rt.Clock.TimeScale} glide {BallManager.IsGliding} dt {rt.Clock.DeltaTime:R} field {RoundReplay.FieldDigest()}"));
            if (dumpFrom is { } from && RoundJournal.Tick >= from && RoundJournal.Tick < from + 5)
            {
                foreach (var b in BallManager.balls)
                    trace.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ball {b.Node.LocalPosition.X:R} {b.Node.LocalPosition.Y:R} v {b.Velocity.X:R} {b.Velocity.Y:R}"));
                foreach (var k in BlockManager.blocks)
                    trace.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  block {k.GetType().Name} {k.Position.x} {k.Position.y} {(k is BlockValue v ? v.Health : 0)} {k.Node.LocalPosition.X:R} {k.Node.LocalPosition.Y:R}"));
            }
            trace.Flush();
        };
    }
}
