using System.Text.Json;
using Tiko.Server.Verify;

namespace Tiko.Tests.Social;

/// <summary>
/// Made-up league runs for seeding boards: a journal whose start the league allows and whose seed holds the score,
/// and a stand-in for the server's replay that believes it. Each journal is new (its theme is drawn).
/// </summary>
sealed class ClaimedRuns : IRunVerifier
{
    public static string Journal(int leagueId, int score)
    {
        var league = GlobalConfig.Leagues.First(l => l.id == leagueId);
        int balls = league.startBallCount.x;
        var header = new Journal.Header
        {
            mode = league.playType.ToString(), league = leagueId, seed = score, theme = Random.Shared.Next(), pattern = "Game/Patterns/Leagues/1",
            balls = balls, minHealth = balls / 2, maxHealth = balls * 3 / 2,
        };
        var journal = new Journal(header);
        journal.Entries.Add(new Journal.Entry(10, Tiko.Journal.Kind.Lose));
        return journal.Text();
    }

    public Task<ReplayFigures> ReplayAsync(string journal, ReplayLimits limits, CancellationToken ct = default)
    {
        var h = Tiko.Journal.Parse(journal).Start;
        return Task.FromResult(new ReplayFigures(ReplayEnd.Over, h.mode, h.seed));
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
