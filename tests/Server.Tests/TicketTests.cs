using System.Text.Json;
using System.Text.Json.Nodes;
using Tiko.Server.Hosting;
using Tiko.Server.Rules;

namespace Tiko.Server.Tests;

/// <summary>
/// League rounds start from a ticket the server issues: the run counts only as that start, by that player, once,
/// within the ticket's lifetime and period, and no sooner than its ticks take at the game's fastest speed.
/// </summary>
public class TicketTests
{
    const int League = 1;
    const int Lifetime = 3600;

    static Task<TestServer> Start(string store) => TestServer.StartAsync(store, s =>
    {
        s.Content.ShippedRoot = ContentFiles.LocateShipped();
        s.Plausibility.MinSecondsBetweenPosts = 0;
        s.Tickets.LifetimeSeconds = Lifetime;
        s.DefaultLeague = new LeagueSchedule { Start = TestServer.Epoch.AddSeconds(-100), DurationSeconds = 100_000 };
    });

    static async Task<JsonElement> Ticket(TestServer server, string token, int bombs = 0)
    {
        var answer = await server.Call("league-ticket", $$"""{"id":{{League}},"bombs":{{bombs}},"hammers":1,"missiles":2}""", token);
        Assert.Equal("ok", answer.Msg);
        return answer.Data;
    }

    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    // A unit direction, as the aim writes it.
    static readonly float ShotY = MathF.Sqrt(1 - 0.3f * 0.3f);

    /// <summary>A run as the game writes it on the ticket: a shot, a turn ended, lost at <paramref name="loseAt"/>; its claimed score in the skin.</summary>
    static string Run(JsonElement t, int score, int loseAt = 200, Action<JsonObject>? header = null, string extra = "")
    {
        int balls = t.GetProperty("balls").GetInt32();
        // Every field of a header, as the game writes it: the reader refuses a header with one missing.
        var h = JsonNode.Parse(Tiko.Replay.Journal.HeaderLine(new Tiko.Replay.Journal.Header
        {
            mode = "LeagueBalls", league = League, seed = t.GetProperty("seed").GetInt32(), theme = t.GetProperty("theme").GetInt32(),
            pattern = t.GetProperty("pattern").GetString()!, balls = balls, minHealth = balls / 2, maxHealth = balls * 3 / 2,
            skin = score, bombs = t.GetProperty("bombs").GetInt32(), hammers = t.GetProperty("hammers").GetInt32(),
            missiles = t.GetProperty("missiles").GetInt32(), ticket = t.GetProperty("ticket").GetString(),
        }))!.AsObject();
        header?.Invoke(h);
        return h.ToJsonString() + "\n"
               + $$"""{"t":30,"k":"shot","x":{{Bits(0.3f)}},"y":{{Bits(ShotY)}}}""" + "\n" + extra
               + $$"""{"t":{{loseAt}},"k":"lose"}""" + "\n";
    }

    /// <summary>Another ball count the league allows (10 up to 29), with the health that follows from it.</summary>
    static void OtherBalls(JsonObject h)
    {
        int balls = h["balls"]!.GetValue<int>() is var b && b > 10 ? b - 1 : b + 1;
        (h["balls"], h["minHealth"], h["maxHealth"]) = (balls, balls / 2, balls * 3 / 2);
    }

    static async Task<string> Post(TestServer server, string token, int score, int value, string journal) =>
        (await server.Call("league-set-score",
            $$"""{"id":{{League}},"score":{{score}},"value":{{value}},"hash":"{{LeagueDigest.Compute(server.Settings.Digest, score, value, League)}}","journal":{{JsonSerializer.Serialize(journal)}}}""",
            token)).Msg;

    static async Task<int> Board(TestServer server, string token) =>
        (await server.Call("league-get-leaderboard", $$"""{"id":{{League}},"from":0,"count":50}""", token)).Data.GetProperty("current")
        .EnumerateArray().Sum(r => r.GetProperty("score").GetInt32());

    [Theory, OnSqlite, OnPostgres]
    public async Task A_ticket_draws_a_start_the_league_allows_and_its_honest_run_is_ranked_once(string store)
    {
        await using var server = await Start(store);
        string token = await server.Login(1);
        var t = await Ticket(server, token, bombs: 4);
        // The shipped league 1: 10 up to 30 balls (not 30 itself, as the game draws), a league pattern, the boosters held.
        Assert.InRange(t.GetProperty("balls").GetInt32(), 10, 29);
        Assert.Matches("^Game/Patterns/Leagues/[0-9]+$", t.GetProperty("pattern").GetString()!);
        Assert.Equal((4, 1, 2, Lifetime), (t.GetProperty("bombs").GetInt32(), t.GetProperty("hammers").GetInt32(),
            t.GetProperty("missiles").GetInt32(), (int)t.GetProperty("lifetime").GetInt64()));
        Assert.InRange(t.GetProperty("ticket").GetString()!.Length, 16, LeagueTickets.MaxLength);

        string run = Run(t, 12);
        Assert.Equal("ok", await Post(server, token, 0, 12, run));
        // The same run sent again (its answer was lost) is answered as a score already counted.
        Assert.Equal("stale_score", await Post(server, token, 12, 12, run));
        Assert.Equal(12, await Board(server, token));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Every_forged_copied_or_unplayed_run_is_refused_with_its_own_code_and_ranks_nothing(string store)
    {
        await using var server = await Start(store);
        string player = await server.Login(1), stranger = await server.Login(2);
        var honest = await Ticket(server, player);
        string run = Run(honest, 9);
        Assert.Equal("ok", await Post(server, player, 0, 9, run));

        // Each case: who posts, on what base, and the journal; all of them claim 500 and none may count.
        var cases = new List<(string What, Func<Task<(string Token, string Journal)>> Build, string Code)>
        {
            ("a copy with another theme", async () => (player, Run(honest, 500, header: h => h["theme"] = 7)), "ticket_mismatch"),
            ("a copy with a time scale of 1 added", async () => (player, Run(honest, 500, extra: $$"""{"t":40,"k":"scale","s":{{Bits(1)}}}""" + "\n")), "stale_score"),
            ("a copy with the last bit of a shot flipped", async () => (player, run.Replace($"\"x\":{Bits(0.3f)}", $"\"x\":{Bits(0.3f) ^ 1}")), "ticket_used"),
            ("another player's run", async () => (stranger, run), "foreign_ticket"),
            ("a seed of the client's", async () => (player, Run(await Ticket(server, player), 500, header: h => h["seed"] = 42)), "ticket_mismatch"),
            ("other balls than drawn", async () => (player, Run(await Ticket(server, player), 500, header: OtherBalls)), "ticket_mismatch"),
            ("boosters the ticket does not hold", async () => (player, Run(await Ticket(server, player), 500, header: h => h["bombs"] = 9)), "ticket_mismatch"),
            ("a bomb the run did not start with", async () => (player, Run(await Ticket(server, player), 500, extra: """{"t":50,"k":"ability","a":1}""" + "\n")), "bad_abilities"),
            // The journal reader refuses what the game never writes before any league rule is asked.
            ("time at 16x", async () => (player, Run(await Ticket(server, player), 500, extra: $$"""{"t":40,"k":"scale","s":{{Bits(16)}}}""" + "\n")), "bad_journal"),
            ("time backwards", async () => (player, Run(await Ticket(server, player), 500, extra: $$"""{"t":40,"k":"scale","s":{{Bits(-1)}}}""" + "\n")), "bad_journal"),
            ("almost the hint's scale", async () => (player, Run(await Ticket(server, player), 500, extra: $$"""{"t":40,"k":"scale","s":{{Bits(0.005f) + 1}}}""" + "\n")), "bad_scale"),
            ("a way out of the league's folder", async () => (player, Run(await Ticket(server, player), 500, header: h => h["pattern"] = "Game/Patterns/Leagues/../Classics/4")), "bad_journal"),
            ("the built-in pattern", async () => (player, Run(await Ticket(server, player), 500, header: h => h["pattern"] = "fallback")), "bad_pattern"),
            // 30 s of ticks at 8x take 30 s; posted at once.
            ("a run posted sooner than it can be played", async () => (player, Run(await Ticket(server, player), 500, loseAt: 60 * 8 * 30)), "too_fast"),
            ("no ticket", async () => (player, Run(await Ticket(server, player), 500, header: h => h.Remove("ticket"))), "no_ticket"),
            ("a ticket the server never issued", async () => (player, Run(await Ticket(server, player), 500, header: h => h["ticket"] = "made-up")), "unknown_ticket"),
        };
        foreach (var (what, build, code) in cases)
        {
            var (token, journal) = await build();
            int score = token == player ? 9 : 0;
            string answer = await Post(server, token, score, 500, journal);
            Assert.True(code == answer, $"{what}: {answer}, not {code}");
        }
        Assert.Equal(9, await Board(server, player));
        // Nothing but the honest run reached the queue.
        Assert.Single(await server.Query("SELECT id FROM league_runs"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_ticket_is_good_for_its_lifetime_and_its_period_only_and_a_long_run_waits_for_its_pace(string store)
    {
        await using var server = await Start(store);
        string token = await server.Login(1);
        var late = await Ticket(server, token);
        var slow = await Ticket(server, token);

        // Ten minutes of ticks at 8x: 75 s.
        string slowRun = Run(slow, 5, loseAt: 60 * 60 * 10);
        server.Time.Advance(TimeSpan.FromSeconds(73));
        Assert.Equal("too_fast", await Post(server, token, 0, 5, slowRun));
        server.Time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("ok", await Post(server, token, 0, 5, slowRun));

        server.Time.Advance(TimeSpan.FromSeconds(Lifetime));
        Assert.Equal("ticket_expired", await Post(server, token, 5, 3, Run(late, 3)));
        Assert.Equal(5, await Board(server, token));

        // A ticket from a period that has ended does not count in the next one.
        var old = await Ticket(server, token);
        server.Time.Advance(TimeSpan.FromSeconds(100_000));
        Assert.Equal("ticket_expired", await Post(server, token, 0, 3, Run(old, 3)));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Two_runs_on_one_ticket_at_once_rank_one(string store)
    {
        await using var server = await Start(store);
        string token = await server.Login(1);
        var t = await Ticket(server, token);
        // Eight different runs of one ticket, as a script racing the server would post them.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Post(server, token, 0, 7, Run(t, 7, loseAt: 200 + i))));
        Assert.Single(answers, a => a == "ok");
        Assert.All(answers.Where(a => a != "ok"), a => Assert.Equal("ticket_used", a));
        Assert.Equal(7, await Board(server, token));
    }

    [Fact]
    public async Task An_account_holds_a_bounded_number_of_tickets_and_bad_requests_get_none()
    {
        await using var server = await TestServer.StartAsync("sqlite", s =>
        {
            s.Content.ShippedRoot = ContentFiles.LocateShipped();
            s.Tickets.MaxPerAccount = 3;
        });
        string token = await server.Login(1);
        var first = await Ticket(server, token);
        for (int i = 0; i < 5; i++)
        {
            server.Time.Advance(TimeSpan.FromSeconds(1));
            await Ticket(server, token);
        }
        Assert.Equal(["3"], await server.Query("SELECT COUNT(*) FROM league_tickets"));
        // The oldest was dropped: its run no longer has a ticket.
        Assert.Equal("unknown_ticket", await Post(server, token, 0, 4, Run(first, 4)));

        Assert.Equal("unknown_league", (await server.Call("league-ticket", """{"id":77}""", token)).Msg);
        Assert.Equal("bad_boosters", (await server.Call("league-ticket", """{"id":1,"bombs":-1}""", token)).Msg);
        Assert.Equal("bad_boosters", (await server.Call("league-ticket", """{"id":1,"hammers":1000}""", token)).Msg);
        Assert.Equal("invalid_token", (await server.Call("league-ticket", """{"id":1}""")).Msg);
    }
}
