/*
 * Drives an iterator in slices across frames. RoutineScheduler calls Step once at start, then
 * again in a later phase whenever Ready allows it. Step records why it paused in wait, awaited and
 * resumeNotBeforeFrame, and Ready reads those to decide. Finish and Stop both end the routine and
 * make its owner forget it, but only Stop sets WasStopped.
 */
using System.Collections;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Routines;

/// <summary>A running iterator routine owned by a component. Nested iterators run on its own stack.</summary>
public sealed class Routine : IPendingRequest
{
    readonly Stack<IEnumerator> stack = new();
    internal Wait? wait;
    internal object? awaited;
    internal int resumeNotBeforeFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>True when stopped from outside before reaching its end.</summary>
    public bool WasStopped { get; private set; }

    internal bool WaitsForEndOfFrame => wait is Wait.EndOfFrameWait;

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        WasStopped = true;
        stack.Clear();
        Owner.ForgetRoutine(this);
    }

    /// <summary>True when the routine may run now.</summary>
    internal bool Ready(Runtime runtime)
    {
        if (IsDone) return false;
        if (runtime.Clock.FrameCount < resumeNotBeforeFrame) return false;
        // A stopped routine also counts as done, so whoever awaits it wakes up rather than
        // hanging.
        if (awaited is IPendingRequest pending) return pending.IsDone;
        if (wait != null) return !wait.KeepWaiting(runtime);
        return true;
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Step(Runtime runtime)
    {
        // Left in place, an old wait would keep WaitsForEndOfFrame true and run the routine in the
        // wrong phase.
        wait = null;
        awaited = null;
        while (!IsDone)
        {
            if (stack.Count == 0) { Finish(); return; }
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // An exception in a nested iterator ends the whole routine; the outer iterators
                // are not resumed.
                Log.Error($"routine of {Owner} failed: {ex}");
                Finish();
                return;
            }
            if (IsDone) return; // stopped from inside
            // The parent iterator continues within this same call, so finishing a nested one costs
            // no frame.
            if (!moved) { stack.Pop(); continue; }

            switch (top.Current)
            {
                case null:
                    resumeNotBeforeFrame = runtime.Clock.FrameCount + 1;
                    return;
                case Wait w:
                    // Begin may return a new object holding this yield's own deadline, so its
                    // result is kept, not w.
                    wait = w.Begin(runtime);
                    // End-of-frame resumes this frame; every other wait is checked from the next frame on.
                    resumeNotBeforeFrame = w is Wait.EndOfFrameWait && !runtime.InEndOfFrame
                        ? runtime.Clock.FrameCount
                        : runtime.Clock.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case IPendingRequest pending:
                    awaited = pending;
                    // At frame 10, a finished request resumes at 11; an unfinished one may still
                    // resume in 10 if it completes before a later check.
                    resumeNotBeforeFrame = runtime.Clock.FrameCount + (pending.IsDone ? 1 : 0);
                    return;
                // An unrecognised value waits one frame, like null.
                default:
                    resumeNotBeforeFrame = runtime.Clock.FrameCount + 1;
                    return;
            }
        }
    }

    void Finish()
    {
        IsDone = true;
        stack.Clear();
        Owner.ForgetRoutine(this);
    }
}
