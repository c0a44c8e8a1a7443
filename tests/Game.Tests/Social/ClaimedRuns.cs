using System.Text.Json;
using Tiko.Content;
using Tiko.Replay;
using Tiko.Server.Verify;

namespace Tiko.Tests.Social;

/// <summary>
/// Made-up league runs for seeding boards: a journal whose start the league allows and whose seed holds the score,
/// and a stand-in for the server's replay that believes it. Each journal is new (its theme is drawn).
/// </summary>
sealed class ClaimedRuns : IRunVerifier
{
    /// <summary>A run of the ticket's start whose replay here gives the score, written in its skin.</summary>
    public static string Journal(int leagueId, int score, Tiko.Wire.LeagueTicket ticket)
    {
        var league = GlobalConfig.Leagues.First(l => l.id == leagueId);
        var header = new Journal.Header
        {
            mode = league.playType.ToString(), league = leagueId, seed = ticket.seed, theme = ticket.theme, pattern = ticket.pattern,
            balls = ticket.balls, minHealth = ticket.balls / 2, maxHealth = ticket.balls * 3 / 2, skin = score, ticket = ticket.ticket,
        };
        var journal = new Journal(header);
        journal.Entries.Add(new Journal.Entry(10, Tiko.Replay.Journal.Kind.Lose));
        return journal.Text();
    }

    /// <summary>The same from the reply data of "league-ticket".</summary>
    public static string Journal(int leagueId, int score, System.Text.Json.JsonElement ticket) => Journal(leagueId, score, new Tiko.Wire.LeagueTicket
    {
        ticket = ticket.GetProperty("ticket").GetString()!, seed = ticket.GetProperty("seed").GetInt32(), theme = ticket.GetProperty("theme").GetInt32(),
        pattern = ticket.GetProperty("pattern").GetString()!, balls = ticket.GetProperty("balls").GetInt32(),
    });

    public Task<ReplayFigures> ReplayAsync(string journal, ReplayLimits limits, CancellationToken ct = default)
    {
        var h = Tiko.Replay.Journal.Parse(journal).Start;
        return Task.FromResult(new ReplayFigures(ReplayEnd.Over, h.mode, h.skin));
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
