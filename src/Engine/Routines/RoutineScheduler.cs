using Engine.Core;

namespace Engine.Routines;

/// <summary>Steps the live routines of a runtime: waits in the routine phase, end-of-frame waits later.</summary>
public sealed class RoutineScheduler
{
    readonly Runtime runtime;
    readonly List<Routine> running = new();

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    internal void Start(Routine routine)
    {
        running.Add(routine);
        routine.Step(runtime);
        if (routine.IsDone) running.Remove(routine);
    }

    internal void RunPhase(bool endOfFrame)
    {
        // Routines started during the phase are appended (and stepped once by Start), so the count taken now
        // keeps them out of this phase without copying the list; nothing else removes from it before the end.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone || r.WaitsForEndOfFrame != endOfFrame) continue;
            if (!r.Owner.IsActiveAndEnabled && !OwnerStillRuns(r.Owner)) { r.Stop(); continue; }
            if (r.Ready(runtime)) r.Step(runtime);
        }
        running.RemoveAll(static r => r.IsDone);
    }

    // A disabled component keeps its routines; only an inactive or destroyed node ends them.
    static bool OwnerStillRuns(Component owner) =>
        !owner.IsDestroyed && owner.NodeOrNull is { IsLive: true } n && n.ActiveInHierarchy;
}
