using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tiko.Server.Hosting;
using Tiko.Server.Rules;
using Tiko.Server.Verify;

namespace Tiko.ServerLoad;

/// <summary>
/// League runs for the loads, each on a ticket the server under load issued: the recorded run's inputs (the built-in
/// player's) played on the start the ticket names, so each is a journal of its own with a score of its own. Each is
/// replayed here first; kept are those that end lost with a positive score, so a run the server refuses later is the
/// server's finding. A run is posted no sooner than its ticks take at 8x, as the game posts it.
/// </summary>
static class LeagueJournals
{
    public const int League = 1;

    /// <summary>A run ready to post: its journal, the score our replay gave, and when its ticket came.</summary>
    public sealed record Run(string Journal, int Score, int Ticks, long TicketAt)
    {
        /// <summary>Waits until the run's ticks at 8x have passed since its ticket, as the game does before it posts.</summary>
        public Task PaceAsync()
        {
            var left = TimeSpan.FromSeconds(Ticks / (60.0 * LeagueTickets.FastestSpeed) + 1) - Stopwatch.GetElapsedTime(TicketAt);
            return left > TimeSpan.Zero ? Task.Delay(left) : Task.CompletedTask;
        }

        /// <summary>The header as a JSON object (a copy), for forgeries.</summary>
        public JsonObject Header() => JsonNode.Parse(Journal[..Journal.IndexOf('\n')])!.AsObject();

        /// <summary>The journal with another header.</summary>
        public string With(JsonObject header) => header.ToJsonString() + Journal[Journal.IndexOf('\n')..];
    }

    static readonly ReplayLimits Limits = new(60 * 60 * 60, TimeSpan.FromSeconds(60));

    public static string ContentRoot => ContentFiles.LocateShipped() ?? throw new InvalidOperationException("no content folder");

    public static string RecordedRun() =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(ContentRoot)!, "tests", "Server.Tests", "Fixtures", "league-balls-run.journal"));

    /// <summary>The boosters the recorded run started with, asked for with every ticket.</summary>
    public static string TicketRequest(string recorded)
    {
        var h = JsonNode.Parse(recorded[..recorded.IndexOf('\n')])!;
        return $$"""{"id":{{League}},"bombs":{{h["bombs"]}},"hammers":{{h["hammers"]}},"missiles":{{h["missiles"]}}}""";
    }

    /// <summary>The recorded inputs on the ticket's start (reply data of "league-ticket").</summary>
    public static string OnTicket(string recorded, JsonElement ticket)
    {
        int end = recorded.IndexOf('\n');
        var h = JsonNode.Parse(recorded[..end])!.AsObject();
        string pattern = ticket.GetProperty("pattern").GetString()!;
        int balls = ticket.GetProperty("balls").GetInt32();
        h["seed"] = ticket.GetProperty("seed").GetInt32();
        h["theme"] = ticket.GetProperty("theme").GetInt32();
        h["pattern"] = pattern;
        h["patternHash"] = LeaguePatternFiles.Hash(ContentRoot, pattern) ?? throw new InvalidOperationException("no pattern " + pattern);
        (h["balls"], h["minHealth"], h["maxHealth"]) = (balls, balls / 2, balls * 3 / 2);
        (h["bombs"], h["hammers"], h["missiles"]) = (ticket.GetProperty("bombs").GetInt32(), ticket.GetProperty("hammers").GetInt32(),
            ticket.GetProperty("missiles").GetInt32());
        h["ticket"] = ticket.GetProperty("ticket").GetString();
        return h.ToJsonString() + recorded[end..];
    }

    /// <summary>
    /// A run on a fresh ticket, replayed here to learn its score; a start on which the recorded inputs score nothing is
    /// left for another ticket. Null when the server gives no ticket.
    /// </summary>
    public static async Task<Run?> MakeAsync(Func<Task<(string Msg, JsonElement Data)>> ticket, IRunVerifier pool, string recorded)
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            long at = Stopwatch.GetTimestamp();
            var (msg, data) = await ticket();
            if (msg != "ok") return null;
            string journal = OnTicket(recorded, data);
            var f = await pool.ReplayAsync(journal, Limits);
            if (f.End == ReplayEnd.Over && f.Score > 0) return new Run(journal, f.Score, LastTick(journal), at);
        }
        throw new InvalidOperationException("eight tickets in a row gave the recorded inputs no score");
    }

    /// <summary>What the journal replays to here: the flood claims one more, so no flood run can be ranked by a lucky claim.</summary>
    public static Task<ReplayFigures> ReplayAsync(IRunVerifier pool, string journal) => pool.ReplayAsync(journal, Limits);

    /// <summary>The tick of the journal's last record: what its pace is counted from.</summary>
    public static int LastTick(string journal)
    {
        var lines = journal.TrimEnd('\n').Split('\n');
        return JsonNode.Parse(lines[^1])!["t"]!.GetValue<int>();
    }
}
