/*
 * Drives the daily challenge through a test server: a player takes a ticket, a journal is built
 * from that ticket's start, and the post is judged and shown on the day's board. The helpers
 * follow that path, with Play joining ticket, journal and post, and Board reading the result back.
 * Days pass when a test moves the server's clock, which decides which start, tries, tickets and
 * rewards apply. Two tests need no server and check the pure rules for a day's start and for
 * configured rewards.
 */
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Tiko.Server.Hosting;
using Tiko.Server.Rules;
using Tiko.Wire;

namespace Tiko.Server.Tests;

/// <summary>
/// The daily challenge: one start a day for every player and instance, a bounded number of tries, the day's best
/// verified run on its board, and yesterday's top places paid once.
/// </summary>
public class DailyTests
{
    // The tests' clock starts at noon; this is the day's last minute.
    static readonly DateTimeOffset BeforeMidnight = new(2026, 3, 10, 23, 59, 0, TimeSpan.Zero);

    /// <summary>
    /// Two paid places, 150 and 100 gems, so a third player is the first to go unpaid. The caller's
    /// changes run last and can override these settings.
    /// </summary>
    static Task<TestServer> Start(string store, Action<DailySettings>? daily = null) => TestServer.StartAsync(store, s =>
    {
        s.Content.ShippedRoot = ContentFiles.LocateShipped();
        s.Daily.RewardGems = [150, 100];
        daily?.Invoke(s.Daily);
    });

    static async Task<TestServer.Answer> Ticket(TestServer server, string token) =>
        await server.Call("daily-ticket", """{"bombs":0,"hammers":1,"missiles":0}""", token);

    /// <summary>
    /// Each call spends one of the account's tries for the day, so a test must count its calls
    /// against the limit.
    /// </summary>
    static async Task<JsonElement> Granted(TestServer server, string token)
    {
        var answer = await Ticket(server, token);
        Assert.Equal("ok", answer.Msg);
        return answer.Data;
    }

    /// <summary>
    /// The part of a ticket that everyone shares on a day, as a tuple so that two starts compare by
    /// value. The ticket's own id and attempt number are left out because they differ between
    /// grants.
    /// </summary>
    static (int, int, string, int) StartOf(JsonElement t) =>
        (t.GetProperty("seed").GetInt32(), t.GetProperty("theme").GetInt32(), t.GetProperty("pattern").GetString()!, t.GetProperty("balls").GetInt32());

    /// <summary>
    /// A run of the ticket's start whose stand-in replay scores <paramref name="score"/> (kept in the skin). Runs of one
    /// score play alike: everyone plays the day's start, so the same inputs are a copy whoever posts them.
    /// </summary>
    static string Run(JsonElement t, int score, int league = DailyBoard.LeagueId)
    {
        // The header has to repeat what the ticket granted, so everything but the score and the
        // league is copied or derived from it. The health bounds use integer division: 13 balls
        // give 6 and 19.
        int balls = t.GetProperty("balls").GetInt32();
        return Tiko.Replay.Journal.HeaderLine(new Tiko.Replay.Journal.Header
        {
            mode = "LeagueBalls", league = league, seed = t.GetProperty("seed").GetInt32(), theme = t.GetProperty("theme").GetInt32(),
            pattern = t.GetProperty("pattern").GetString()!, balls = balls, minHealth = balls / 2, maxHealth = balls * 3 / 2, skin = score,
            bombs = t.GetProperty("bombs").GetInt32(), hammers = t.GetProperty("hammers").GetInt32(), missiles = t.GetProperty("missiles").GetInt32(),
            ticket = t.GetProperty("ticket").GetString(),
        }) + "\n" + $$"""{"t":{{10 + score}},"k":"lose"}""" + "\n";
    }

    /// <summary>
    /// The digest is computed over the posted value with an old score of 0 and the daily's league
    /// id, so a refusal in these tests comes from the journal or ticket rather than from the hash.
    /// </summary>
    static async Task<TestServer.Answer> Post(TestServer server, string token, string journal, int value) =>
        await server.Call("daily-set-score",
            $$"""{"value":{{value}},"hash":"{{LeagueDigest.Compute(server.Settings.Digest, 0, value, DailyBoard.LeagueId)}}","journal":{{TestRuns.Member(journal)}}}""",
            token);

    /// <summary>
    /// Takes a fresh ticket for each run, so playing three times needs a limit of at least three
    /// tries.
    /// </summary>
    static async Task<TestServer.Answer> Play(TestServer server, string token, int score) =>
        await Post(server, token, Run(await Granted(server, token), score), score);

    /// <summary>
    /// Rows keep the order the server sent them in, so comparing the list also checks the ranking.
    /// Pass "last" for yesterday's board.
    /// </summary>
    static async Task<List<(string User, int Score, long Run)>> Board(TestServer server, string token, string part = "current")
    {
        var answer = await server.Call("daily-get-leaderboard", """{"from":0,"count":100}""", token);
        Assert.Equal("ok", answer.Msg);
        return answer.Data.GetProperty(part).EnumerateArray()
            .Select(r => (r.GetProperty("username").GetString()!, r.GetProperty("score").GetInt32(), r.GetProperty("run").GetInt64())).ToList();
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Every_player_and_instance_gets_the_days_start_and_a_new_one_at_midnight_utc(string store)
    {
        await using var server = await Start(store);
        server.Time.Set(BeforeMidnight);
        await using var twin = await server.StartSecondInstanceAsync();
        // The players log in at different instances, and A's token is later used at the twin:
        // sessions and starts must not depend on which instance answers.
        string a = await server.Login(1), b = await twin.Login(2);

        var ta = await Granted(server, a);
        var tb = await Granted(twin, b);
        Assert.Equal(StartOf(ta), StartOf(tb));
        Assert.NotEqual(ta.GetProperty("ticket").GetString(), tb.GetProperty("ticket").GetString());
        // Good until midnight and no longer.
        Assert.Equal(60, ta.GetProperty("lifetime").GetInt64());

        // From 23:59:00 this lands on 00:00:01 of the next day. Moving the first server's clock
        // moves the twin's as well, as the next request shows.
        server.Time.Advance(TimeSpan.FromSeconds(61));
        var next = await Granted(twin, a);
        Assert.NotEqual(StartOf(ta), StartOf(next));
        Assert.Equal(StartOf(next), StartOf(await Granted(server, b)));
        // A already used a try yesterday, so a first attempt here shows that the count starts over
        // with the day.
        Assert.Equal(1, next.GetProperty("attempt").GetInt32());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Tries_past_the_days_limit_are_refused_with_their_own_code_even_when_asked_at_once(string store)
    {
        await using var server = await Start(store, d => d.Tries = 3);
        // Phone and tablet are two sessions of the same account, while A is another account whose
        // used tries must not count against them.
        string a = await server.Login(1), phone = await server.Login(2), tablet = await server.Login(2);

        var attempts = new List<int>();
        for (int i = 0; i < 3; i++) attempts.Add((await Granted(server, a)).GetProperty("attempt").GetInt32());
        Assert.Equal([1, 2, 3], attempts);
        // The refusal carries the limit in its data, and the check after it shows that the refused
        // request did not raise the used count to 4.
        var refused = await Ticket(server, a);
        Assert.Equal("daily_tries_used", refused.Msg);
        Assert.Equal(3, refused.Data.GetProperty("tries").GetInt32());
        Assert.Equal(3, (await server.Call("daily-get", token: a)).Data.GetProperty("tries_used").GetInt32());

        // Two devices of one account asking together still get the day's three tries between them.
        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => Ticket(server, i % 2 == 0 ? phone : tablet)));
        Assert.Equal(3, answers.Count(x => x.Msg == "ok"));
        Assert.Equal(3, answers.Count(x => x.Msg == "daily_tries_used"));
        // Which request wins is open, so the attempts are sorted first. Two grants made from the
        // same stale count would show up as a repeated number, such as 1, 2, 2.
        Assert.Equal([1, 2, 3], answers.Where(x => x.Msg == "ok").Select(x => x.Data.GetProperty("attempt").GetInt32()).Order().ToList());

        server.Time.Advance(TimeSpan.FromDays(1));
        Assert.Equal(1, (await Granted(server, a)).GetProperty("attempt").GetInt32());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_days_best_verified_run_stands_on_the_board_and_a_worse_one_does_not_lower_it(string store)
    {
        // A plays three times here, and the limit is set to leave room for that.
        await using var server = await Start(store, d => d.Tries = 4);
        string a = await server.Login(1), b = await server.Login(2);
        string userA = await server.Username(a), userB = await server.Username(b);

        Assert.Equal(("ok", 40), await Answer(Play(server, a, 40)));
        // The answer is the player's best of the day, not the posted value: 25 after 40 still
        // answers 40.
        Assert.Equal(("ok", 40), await Answer(Play(server, a, 25)));
        Assert.Equal(("ok", 30), await Answer(Play(server, b, 30)));
        var board = await Board(server, b);
        Assert.Equal([(userA, 40), (userB, 30)], board.Select(r => (r.User, r.Score)));

        // The row's run is the one that made the score, a ranked run of the league runs with its journal kept to watch.
        var made = await server.Query($"SELECT value, state, LENGTH(journal) FROM league_runs WHERE id = {board[0].Run}");
        // The query returns its columns as one flat list of strings: value, state, then journal
        // length.
        Assert.Equal("40", made[0]);
        Assert.Equal("1", made[1]);
        Assert.True(int.Parse(made[2]) > 0, "the ranked run's journal was dropped");

        Assert.Equal(("ok", 55), await Answer(Play(server, a, 55)));
        var raised = await Board(server, a);
        Assert.Equal(55, raised[0].Score);
        // A better run replaces the row's run along with its score, so the board keeps pointing at
        // the journal that earned the 55.
        Assert.NotEqual(board[0].Run, raised[0].Run);
        var data = (await server.Call("daily-get", token: a)).Data;
        Assert.Equal((55, 1), (data.GetProperty("score").GetInt32(), data.GetProperty("rank").GetInt32()));
    }

    /// <summary>
    /// Reduces an answer to its message and number for one comparison. It suits calls whose data is
    /// a plain number, as GetInt32 throws on any other kind.
    /// </summary>
    static async Task<(string, int)> Answer(Task<TestServer.Answer> call)
    {
        var answer = await call;
        return (answer.Msg, answer.Data.GetInt32());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Yesterdays_top_places_are_paid_once_and_no_one_else_is(string store)
    {
        await using var server = await Start(store);
        // A gets two sessions so that its reward can be claimed from both at once.
        string a = await server.Login(1), tabletA = await server.Login(1), b = await server.Login(2), c = await server.Login(3);
        await Play(server, a, 50);
        await Play(server, b, 30);
        await Play(server, c, 10);
        // Today's board pays nothing until the day is over.
        Assert.Equal("no_reward", (await server.Call("daily-set-rewarded", token: a)).Msg);

        // The scores 50, 30 and 10 now belong to yesterday, and A at rank 1 is due the first
        // amount, 150.
        server.Time.Advance(TimeSpan.FromDays(1));
        var due = (await server.Call("daily-get", token: a)).Data;
        Assert.Equal((1, 150), (due.GetProperty("reward_rank").GetInt32(), due.GetProperty("reward_gems").GetInt32()));
        // Four claims race from two sessions of one account. Exactly one may pay; a check and a
        // write done as separate steps could let two through.
        var claims = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => server.Call("daily-set-rewarded", token: i % 2 == 0 ? a : tabletA)));
        Assert.Equal(["already_rewarded", "already_rewarded", "already_rewarded", "ok"], claims.Select(x => x.Msg).Order());
        Assert.Equal(150, claims.Single(x => x.Msg == "ok").Data.GetInt32());
        // Once claimed, the amount due reads 0, so a client has nothing left to offer.
        Assert.Equal(0, (await server.Call("daily-get", token: a)).Data.GetProperty("reward_gems").GetInt32());

        Assert.Equal(("ok", 100), await Answer(server.Call("daily-set-rewarded", token: b)));
        // C came third and there are two paid places.
        Assert.Equal("no_reward", (await server.Call("daily-set-rewarded", token: c)).Msg);
        // Claiming leaves yesterday's board as it was; the league's reward endpoint does not pay the daily's.
        Assert.Equal([50, 30, 10], (await Board(server, c, "last")).Select(r => r.Score));
        Assert.Equal("unknown_league", (await server.Call("league-set-rewarded", $$"""{"id":{{DailyBoard.LeagueId}}}""", token: c)).Msg);
        Assert.Equal(7, (await server.Values("league_reward_claims")).Count / 7);
    }

    /// <summary>
    /// The upper bound is exclusive: 10 to 30 gives 10 to 29 balls, and 12 to 13 always gives 12.
    /// With equal bounds the range would be empty, so the lower bound is used, here 20.
    /// </summary>
    [Theory]
    [InlineData(10, 30)]
    [InlineData(12, 13)]
    [InlineData(20, 20)]
    public void The_days_start_follows_from_the_day_and_the_secret_within_the_days_rules(int minBalls, int maxBalls)
    {
        string[] patterns = ["Game/Patterns/Leagues/1", "Game/Patterns/Leagues/2", "Game/Patterns/Leagues/3"];
        var settings = new DailySettings { MinBalls = minBalls, MaxBalls = maxBalls };
        // Sixty consecutive day numbers are enough to meet each of the three patterns, which the
        // check on distinct patterns relies on.
        var days = Enumerable.Range(0, 60).Select(d => DailyStart.For(settings, 20_000 + d, patterns)).ToList();
        Assert.All(days, s => Assert.InRange(s.Balls, minBalls, Math.Max(minBalls, maxBalls - 1)));
        Assert.Equal(patterns, days.Select(s => s.Pattern).Distinct().Order());
        // Computed again from new settings objects, the days come out equal, so instances with the
        // same settings agree without sharing any state.
        Assert.Equal(days, Enumerable.Range(0, 60).Select(d => DailyStart.For(new DailySettings { MinBalls = minBalls, MaxBalls = maxBalls }, 20_000 + d, patterns)));
        // Instances with another secret hand out other days.
        var other = new DailySettings { Secret = "another", MinBalls = minBalls, MaxBalls = maxBalls };
        // Compares the sequences as a whole: it holds as soon as one day's seed differs.
        Assert.NotEqual(days.Select(s => s.Seed), Enumerable.Range(0, 60).Select(d => DailyStart.For(other, 20_000 + d, patterns).Seed));
    }

    /// <summary>
    /// With nothing configured the three default places are paid. Otherwise the configured list
    /// stands alone, even when shorter: "100", "50" pays two places and no third.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { 150, 100, 60 })]
    [InlineData(new[] { "100", "50" }, new[] { 100, 50 })]
    [InlineData(new[] { "500" }, new[] { 500 })]
    public void Configured_reward_gems_replace_the_default_places(string[] configured, int[] paid)
    {
        var values = configured.Select((v, i) => new KeyValuePair<string, string?>($"Tiko:Daily:RewardGems:{i}", v));
        var settings = new ServerSettings();
        // Goes through the real binder because it appends to a collection that already has values,
        // so defaults kept in the bound list would survive beside the configured ones.
        new Microsoft.Extensions.Configuration.ConfigurationBuilder().AddInMemoryCollection(values).Build().GetSection("Tiko").Bind(settings);
        Assert.Equal(paid, settings.Daily.PaidGems);
        // The first rank past the paid places earns 0: rank 4 with the defaults, rank 2 when just
        // 500 is configured.
        Assert.Equal(0, DailyStart.RewardFor(settings.Daily, paid.Length + 1));
    }

    [Theory, OnSqlite]
    public async Task A_run_counts_only_on_its_days_ticket_and_only_as_a_daily_run(string store)
    {
        await using var server = await Start(store);
        server.Time.Set(BeforeMidnight);
        string a = await server.Login(1);
        var late = await Granted(server, a);
        // Two minutes on from 23:59 it is 00:01, past the midnight at which the ticket ended.
        server.Time.Advance(TimeSpan.FromSeconds(120));
        Assert.Equal("ticket_expired", (await Post(server, a, Run(late, 20), 20)).Msg);

        // A daily ticket's run posted to a league, and a league ticket's run posted as the day's, are refused.
        var today = await Granted(server, a);
        // The hash is right for league 1, so the refusal comes from the league written in the
        // journal.
        string body = $$"""{"id":1,"score":0,"value":20,"hash":"{{LeagueDigest.Compute(server.Settings.Digest, 0, 20, 1)}}","journal":{{TestRuns.Member(Run(today, 20))}}}""";
        Assert.Equal("wrong_league", (await server.Call("league-set-score", body, a)).Msg);
        var league = await server.Call("league-ticket", """{"id":1,"bombs":0,"hammers":0,"missiles":0}""", a);
        // The journal honestly names league 1, which is enough to refuse it as a daily run.
        Assert.Equal("wrong_league", (await Post(server, a, Run(league.Data, 20, league: 1), 20)).Msg);
        // The same league ticket under a header naming the daily's league gets past that check and
        // is stopped when the run is compared with its ticket.
        Assert.Equal("ticket_mismatch", (await Post(server, a, Run(league.Data, 20), 20)).Msg);
        Assert.Equal("bad_hash", (await server.Call("daily-set-score", $$"""{"value":20,"hash":"0","journal":{{TestRuns.Member(Run(today, 20))}}}""", a)).Msg);
        // None of the refused posts may leave a row behind.
        Assert.Empty(await Board(server, a));
    }
}
