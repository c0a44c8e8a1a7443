using Engine.Core;

namespace Tiko.Bench;

/// <summary>
/// Tells a measurement the tick on which the open round is decided: lost (its field stops) or won (the mode's win
/// rules run; a won story level goes on to the next one, whose journal would replace this one's).
/// </summary>
static class RoundEnd
{
    /// <summary>True once the round being watched was won.</summary>
    public static bool Won { get; private set; }

    // TIKO_TRACE=FILE lists, tick by tick, the second ball and the turn's state: where two runs of a journal part.
    static readonly string? Trace = Environment.GetEnvironmentVariable("TIKO_TRACE");

    public static void Watch(Runtime runtime, Action ended)
    {
        State_Playing? watched = null;
        bool won = false;
        runtime.AfterTick += _ =>
        {
            var screen = State_Playing.Current;
            if (Trace != null && screen != null && BallManager.balls.Count > 1)
            {
                var b = BallManager.balls[1];
                var m = screen.Node.GetComponentInChildren<BallManager>();
                File.AppendAllText(Trace, FormattableString.Invariant($"{RoundJournal.Tick} {b.Node.LocalPosition.X:R} {b.Node.LocalPosition.Y:R} {b.Velocity.X:R} {b.Velocity.Y:R} turn {m?.turnStarted} glide {BallManager.IsGliding} scale {runtime.Clock.TimeScale} dt {runtime.Clock.DeltaTime:R}\n"));
            }
            if (screen != null && screen != watched)
            {
                watched = screen;
                won = false;
                // The rules are in place once the screen is open; a win is known when they are called.
                var onWin = PlayModel.onWin;
                if (onWin != null)
                    PlayModel.onWin = exit =>
                    {
                        won = true;
                        Won = true;
                        onWin(exit);
                    };
            }
            if (screen != null && (screen.IsOver || won)) ended();
        };
    }
}
