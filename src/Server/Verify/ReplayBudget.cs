extern alias game;
using GameReplay = game::Tiko.Replay;

namespace Tiko.Server.Verify;

/// <summary>
/// How far a run's replay may go, from the turns its journal holds: a journal buys the worker time of an honest run
/// of as many turns, never the server's whole limit.
/// </summary>
public static class ReplayBudget
{
    public static ReplayLimits For(string journalText, VerifySettings verify, QueueSettings queue)
    {
        int turns;
        try
        {
            turns = Turns(GameReplay.Journal.Parse(journalText));
        }
        catch (Exception ex) when (ex is GameReplay.Journal.Unreadable or System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            // The replay refuses it at once; it needs no budget.
            turns = 0;
        }
        return For(turns, verify, queue);
    }

    public static ReplayLimits For(int turns, VerifySettings verify, QueueSettings queue)
    {
        // A round's last turn (the one lost) has no shot of its own after it: one more.
        long ticks = queue.BaseTicks + (long)queue.TicksPerTurn * (turns + 1);
        double seconds = queue.BaseSeconds + queue.SecondsPerTurn * (turns + 1);
        return new ReplayLimits((int)Math.Min(ticks, verify.MaxTicks), TimeSpan.FromSeconds(Math.Min(seconds, verify.MaxSeconds)));
    }

    /// <summary>A turn starts with a shot.</summary>
    public static int Turns(GameReplay.Journal journal)
    {
        int shots = 0;
        foreach (var e in journal.Entries)
            if (e.Kind == GameReplay.Journal.Kind.Shot) shots++;
        return shots;
    }
}
