extern alias game;
using Tiko.Server.Store;
using Tiko.Server.Verify;
using GameReplay = game::Tiko.Replay;

namespace Tiko.Server.Hosting;

/// <summary>
/// Runs once before the server listens: a league post's checks on a run of its own making and a first store
/// connection. A restarted instance takes its players' next burst at once; without this, the whole burst waits
/// for the journal reader's first compilation.
/// </summary>
internal static class WarmUp
{
    public static async Task RunAsync(IGameStore store, ServerSettings settings, ContentFiles content)
    {
        foreach (var (id, _) in content.Leagues().Take(1))
        {
            var rules = RunRules.League(content, id);
            int balls = rules?.MinBalls ?? 1;
            var journal = new GameReplay.Journal(new GameReplay.Journal.Header
            {
                mode = rules?.Mode ?? "", league = id, balls = balls, minHealth = balls / 2, maxHealth = balls * 3 / 2,
                pattern = RunRules.LeaguePatterns + "0", ticket = "warm-up",
            });
            journal.Entries.Add(new GameReplay.Journal.Entry(60, GameReplay.Journal.Kind.Shot, 0, 1));
            journal.Entries.Add(new GameReplay.Journal.Entry(600, GameReplay.Journal.Kind.Lose));
            // Whatever it answers: only its code's first run matters here.
            RunRules.Check(journal.Text(), id, settings.Verify, content);
        }
        // One connection only: instances share the database's connections, and an idle one must not hold more.
        await store.PingAsync();
    }
}
