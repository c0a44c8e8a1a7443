using Engine.Diagnostics;

namespace Tiko.League;

/// <summary>Where a board's watch button opens a ranked run's replay. The watcher screen comes separately; until then this says so.</summary>
public static class RunWatch
{
    public static void Open(long runId) => Log.Error("game could not find the run watcher");
}
