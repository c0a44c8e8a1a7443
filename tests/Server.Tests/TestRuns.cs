using System.Text.Json;
using System.Text.Json.Nodes;
using Tiko.Server.Rules;
using Tiko.Server.Store;
using Tiko.Server.Verify;

namespace Tiko.Server.Tests;

/// <summary>
/// League runs for tests of the score rules: a journal of the start a ticket from the server names, whose "replay"
/// by <see cref="ClaimedScores"/> gives the score written in its skin (the one header member a ticket leaves to the
/// player and the replay ignores). Each journal has its own ticket, so two posts are two runs unless a test sends one
/// text twice.
/// </summary>
public static class TestRuns
{
    /// <summary>The play type of the leagues the tests configure, by id; any other league plays the game's default, balls.</summary>
    static string Mode(int league) => league switch { 2 => "LeagueBlocks", 3 => "LeagueLegends", _ => "LeagueBalls" };

    /// <summary>
    /// A run of the league on a ticket the server issued to the player. A league that issues no ticket (one the served
    /// configuration does not hold) gets a journal without one, which the post refuses.
    /// </summary>
    // The reader takes skins up to 9999; a larger claimed score is kept by ticket for the fake verifier.
    const int MaxSkin = 9999;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Claimed = new();

    public static async Task<string> Journal(TestServer server, string token, int league, int score)
    {
        var answer = await server.Call("league-ticket", $$"""{"id":{{league}},"bombs":0,"hammers":0,"missiles":0}""", token);
        // Every field of a header, as the game writes it: the reader refuses a header with one missing.
        Tiko.Replay.Journal.Header header;
        if (answer.Msg != "ok")
            header = new Tiko.Replay.Journal.Header
            {
                mode = Mode(league), league = league, seed = 1, pattern = "Game/Patterns/Leagues/1",
                balls = 10, minHealth = 5, maxHealth = 15, skin = Math.Min(score, MaxSkin),
            };
        else
        {
            var t = answer.Data;
            int balls = t.GetProperty("balls").GetInt32();
            header = new Tiko.Replay.Journal.Header
            {
                mode = Mode(league), league = league, seed = t.GetProperty("seed").GetInt32(), theme = t.GetProperty("theme").GetInt32(),
                pattern = t.GetProperty("pattern").GetString()!, balls = balls, minHealth = balls / 2, maxHealth = balls * 3 / 2,
                skin = Math.Min(score, MaxSkin), ticket = t.GetProperty("ticket").GetString(),
            };
            Claimed[header.ticket!] = score;
        }
        return Tiko.Replay.Journal.HeaderLine(header) + "\n" + """{"t":10,"k":"lose"}""" + "\n";
    }

    /// <summary>
    /// A run of the league with no ticket, its claimed score in the skin and every header field the game writes; give it to
    /// <see cref="Ticketed"/> to post it. One theme for all makes journals of equal length.
    /// </summary>
    public static string Unticketed(int league, int score, int theme = 0)
    {
        var header = new Tiko.Replay.Journal.Header
        {
            mode = Mode(league), league = league, seed = score, theme = theme, pattern = "Game/Patterns/Leagues/1",
            balls = 10, minHealth = 5, maxHealth = 15, skin = Math.Min(score, MaxSkin),
        };
        return Tiko.Replay.Journal.HeaderLine(header) + "\n" + """{"t":10,"k":"lose"}""" + "\n";
    }

    /// <summary>
    /// A recorded journal posted as the player's run: the ticket its start would have come with is put in the store
    /// for the player, issued at the server's time now, and named in its header.
    /// </summary>
    public static async Task<string> Ticketed(TestServer server, string token, string journal, string? ticketId = null)
    {
        long now = server.Time.GetUtcNow().ToUnixTimeSeconds();
        var account = (await server.Store.AccountForTokenAsync(Secrets.Hash(token), now))!.Value.Account;
        int end = journal.IndexOf('\n');
        var h = JsonNode.Parse(journal[..end])!.AsObject();
        int league = h["league"]!.GetValue<int>();
        long period = LeaguePeriods.PeriodAt(LeaguePeriods.For(server.Settings, league), server.Time.GetUtcNow());
        string id = ticketId ?? Secrets.NewToken();
        int Int(string name) => h[name]?.GetValue<int>() ?? 0;
        await server.Store.IssueTicketAsync(new RunTicket(id, account.GameId, league, period, account.Id, Int("seed"), Int("theme"),
            h["pattern"]!.GetValue<string>(), Int("balls"), Int("bombs"), Int("hammers"), Int("missiles"), now), now - 3600, 8);
        return WithTicket(journal, id);
    }

    /// <summary>The journal with its header naming the ticket.</summary>
    public static string WithTicket(string journal, string ticket)
    {
        int end = journal.IndexOf('\n');
        var h = JsonNode.Parse(journal[..end])!.AsObject();
        h["ticket"] = ticket;
        return h.ToJsonString() + journal[end..];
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
            int score = h.TryGetProperty("ticket", out var ticket) && Claimed.TryGetValue(ticket.GetString()!, out int claimed)
                ? claimed : h.GetProperty("skin").GetInt32();
            return Task.FromResult(new ReplayFigures(ReplayEnd.Over, h.GetProperty("mode").GetString()!, score));
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
