using System.Text.Json;
using Tiko.Server.Verify;

namespace Tiko.Server.Tests;

/// <summary>
/// League runs for tests of the score rules: a journal with a start the shipped league allows, whose "replay"
/// by <see cref="ClaimedScores"/> gives the score written in its seed. Each journal is new (its theme is drawn), so
/// two posts are two runs unless a test sends one text twice.
/// </summary>
public static class TestRuns
{
    /// <summary>The shipped leagues' play types and first ball counts, by id.</summary>
    static readonly Dictionary<int, (string Mode, int Balls)> Leagues = new() { [1] = ("LeagueBalls", 10), [2] = ("LeagueBlocks", 15), [3] = ("LeagueLegends", 20) };

    public static string Journal(int league, int score, int? theme = null)
    {
        var (mode, balls) = Leagues[league];
        int t = theme ?? Random.Shared.Next();
        // Every field of a header, as the game writes it: the reader refuses a header with one missing.
        var header = new Tiko.Journal.Header
        {
            mode = mode, league = league, seed = score, theme = t, pattern = "Game/Patterns/Leagues/1",
            balls = balls, minHealth = balls / 2, maxHealth = balls * 3 / 2,
        };
        return Tiko.Journal.HeaderLine(header) + "\n" + """{"t":10,"k":"lose"}""" + "\n";
    }

    /// <summary>The journal as a JSON string member.</summary>
    public static string Member(string journal) => JsonSerializer.Serialize(journal);

    /// <summary>Stands in for the replay in tests of what the server does with a verdict.</summary>
    public sealed class ClaimedScores : IRunVerifier
    {
        public int Replays;

        public Task<ReplayFigures> ReplayAsync(string journal, ReplayLimits limits, CancellationToken ct = default)
        {
            Interlocked.Increment(ref Replays);
            using var header = JsonDocument.Parse(journal[..journal.IndexOf('\n')]);
            var h = header.RootElement;
            return Task.FromResult(new ReplayFigures(ReplayEnd.Over, h.GetProperty("mode").GetString()!, h.GetProperty("seed").GetInt32()));
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
