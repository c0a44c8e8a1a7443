using Engine.Core;

namespace Engine.Routines;

/// <summary>
/// What a routine can yield. <c>yield return null</c> waits one frame; an <see cref="System.Collections.IEnumerator"/>
/// runs as a nested routine; a <see cref="Routine"/> or <see cref="IPendingRequest"/> is waited on until done.
/// </summary>
public abstract class Wait
{
    /// <summary>Waits a number of game seconds (subject to the time scale).</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realTime: false);

    /// <summary>Waits a number of real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);

    /// <summary>Waits seconds on the wall clock: for network retries, which must not speed up with the ticks.</summary>
    public static Wait WallSeconds(float seconds) => new SecondsWait(seconds, realTime: true, wall: true);

    /// <summary>Resumes after this frame's updates and after-updates, before destruction and drawing.</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, until: true);

    public static Wait While(Func<bool> condition) => new ConditionWait(condition, until: false);

    /// <summary>Called when the routine yields this wait.</summary>
    internal virtual Wait Begin(Runtime runtime) => this;

    /// <summary>True while the routine must stay asleep (checked in the routine phase of later frames).</summary>
    internal abstract bool KeepWaiting(Runtime runtime);

    sealed class SecondsWait : Wait
    {
        readonly float seconds;
        readonly bool realTime;
        readonly bool wall;
        double resumeAt = double.NaN;

        public SecondsWait(float seconds, bool realTime, bool wall = false)
        {
            this.seconds = seconds;
            this.realTime = realTime;
            this.wall = wall;
        }

        internal override Wait Begin(Runtime runtime)
        {
            // Each yield gets its own deadline, so one Wait object may be yielded again safely.
            var started = new SecondsWait(seconds, realTime, wall);
            started.resumeAt = Now(runtime) + seconds;
            return started;
        }

        double Now(Runtime runtime) =>
            wall ? runtime.Clock.WallTimeExact : realTime ? runtime.Clock.UnscaledTimeExact : runtime.Clock.TimeExact;

        // A small tolerance keeps float sums of frame times from costing a whole extra frame.
        internal override bool KeepWaiting(Runtime runtime) => Now(runtime) < resumeAt - 1e-6;
    }

    internal sealed class EndOfFrameWait : Wait
    {
        internal override bool KeepWaiting(Runtime runtime) => false;
    }

    sealed class ConditionWait : Wait
    {
        readonly Func<bool> condition;
        readonly bool until;

        public ConditionWait(Func<bool> condition, bool until)
        {
            this.condition = condition;
            this.until = until;
        }

        internal override bool KeepWaiting(Runtime runtime) => until ? !condition() : condition();
    }
}

/// <summary>Something that completes later, such as a web request, that a routine can wait on.</summary>
public interface IPendingRequest
{
    bool IsDone { get; }
}
