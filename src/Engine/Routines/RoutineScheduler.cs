using Engine.Core;

namespace Engine.Routines;

/// <summary>Steps the live routines of a runtime: waits in the routine phase, end-of-frame waits later.</summary>
public sealed class RoutineScheduler
{
    readonly Runtime runtime;
    readonly List<Routine> running = new();
    readonly List<Routine> snapshot = new();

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
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var r in snapshot)
        {
            if (r.IsDone || r.WaitsForEndOfFrame != endOfFrame) continue;
            if (!r.Owner.IsActiveAndEnabled && !OwnerStillRuns(r.Owner)) { r.Stop(); continue; }
            if (r.Ready(runtime)) r.Step(runtime);
        }
        running.RemoveAll(r => r.IsDone);
    }

    // A disabled component keeps its routines; only an inactive or destroyed node ends them.
    static bool OwnerStillRuns(Component owner) =>
        !owner.IsDestroyed && owner.NodeOrNull is { IsLive: true } n && n.ActiveInHierarchy;
}
