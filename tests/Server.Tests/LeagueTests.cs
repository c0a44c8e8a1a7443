/*
 * Checks the league endpoints: how a run is added to a stored score, what is refused, how players
 * are ranked, and how periods follow one another. Most tests start a server with ShortPeriods, log
 * in, and post through Submit, which sends the body built by Score and returns the new total. That
 * total is the score the next submission has to state, so one player's runs form a chain. The
 * manual clock moves a server into its next period. Two tests need no server and call the digest
 * and period arithmetic directly.
 */
using Tiko.Server.Hosting;
using Tiko.Server.Rules;

namespace Tiko.Server.Tests;

public class LeagueTests
{
    const int League = 3;

    /// <summary>
    /// Settings shared by the server tests here. A test that needs another value sets it after this
    /// call, or it would be overwritten.
    /// </summary>
    static void ShortPeriods(ServerSettings s)
    {
        // Period 0 runs from 100 seconds before Epoch to 900 seconds after it. From Epoch, an
        // advance of 900 seconds therefore lands exactly on the first second of period 1.
        s.DefaultLeague = new LeagueSchedule { Start = TestServer.Epoch.AddSeconds(-100), DurationSeconds = 1000 };
        s.Limits.MaxRunValue = 10_000;
        // These cases are about sums, ranks and periods; the spacing and the plausible bound have cases of their own.
        s.Plausibility.MinSecondsBetweenPosts = 0;
        s.Plausibility.MaxTurnsPerRun = 0;
        // The league rules a run's start is checked against.
        s.Content.ShippedRoot = ContentFiles.LocateShipped();
        // Some cases hold many tickets of one player at once.
        s.Tickets.MaxPerAccount = 100;
    }

    /// <summary>
    /// Builds a request body without posting it. It first obtains a journal from the server for
    /// this token, league and value, so the body belongs to that one player and run. The digest
    /// covers the same score, value and id as the body unless a hash is passed in, which is how a
    /// mismatch can be made.
    /// </summary>
    static async Task<string> Score(TestServer server, string token, int score, int value, int league = League, string? hash = null) =>
        $$"""{"id":{{league}},"score":{{score}},"value":{{value}},"hash":"{{hash ?? LeagueDigest.Compute(server.Settings.Digest, score, value, league)}}","journal":{{TestRuns.Member(await TestRuns.Journal(server, token, league, value))}}}""";

    /// <summary>
    /// Posts one run that must be accepted and returns the total the server now stores. Use Score
    /// with a direct call where a refusal is expected, since this method asserts ok.
    /// </summary>
    static async Task<int> Submit(TestServer server, string token, int score, int value, int league = League)
    {
        var answer = await server.Call("league-set-score", await Score(server, token, score, value, league), token);
        Assert.Equal("ok", answer.Msg);
        return answer.Data.GetInt32();
    }

    [Fact]
    public void The_digest_is_lower_case_md5_of_salt_score_separator_value_separator_id()
    {
        // md5("tk7-l34gu3" + "40" + ":" + "50" + "|#" + "3"), computed independently.
        Assert.Equal("4cdbe2bdfbd90153d0ab18e631e63056", LeagueDigest.Compute(new DigestSettings(), 40, 50, 3));
        // The digest is produced in lower case, but a client's upper-case hex has to match as
        // well.
        Assert.True(LeagueDigest.Matches(new DigestSettings(), 40, 50, 3, "4CDBE2BDFBD90153D0AB18E631E63056"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_server_adds_each_run_to_the_score_it_stores(string store)
    {
        await using var server = await TestServer.StartAsync(store, ShortPeriods);
        string token = await server.Login(1);

        // The stated score is the total before the run: 0 + 30 stores 30, then 30 + 50 stores 80.
        Assert.Equal(30, await Submit(server, token, 0, 30));
        Assert.Equal(80, await Submit(server, token, 30, 50));

        var data = (await server.Call("league-get", """{"id":3}""", token)).Data;
        Assert.Equal(80, data.GetProperty("score").GetInt32());
        Assert.Equal(1, data.GetProperty("rank").GetInt32());
    }

    /// <summary>
    /// Pairs an expected code with a request. A request that is only an @ word is turned into a
    /// body inside the test, because its digest and journal need a running server; the JSON ones
    /// are posted as they stand. Those state the stored score 30 and a value of 500, below the
    /// limit of 10,000, so the digest is what gets them refused.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        // A digest over other numbers, another salt, nothing, or no digest at all.
        { "bad_hash", """{"id":3,"score":30,"value":500,"hash":"@forged"}""" },
        { "bad_hash", """{"id":3,"score":30,"value":500,"hash":""}""" },
        { "bad_hash", """{"id":3,"score":30,"value":500}""" },
        // A replay of an earlier accepted request, and a client that claims a higher score than stored.
        { "stale_score", "@replay" },
        { "stale_score", "@claim" },
        { "bad_value", "@zero" },
        { "bad_value", "@negative" },
        { "bad_value", "@huge" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public async Task Forged_stale_and_impossible_submissions_change_nothing(string code, string request)
    {
        await using var server = await TestServer.StartAsync("sqlite", ShortPeriods);
        string token = await server.Login(1);
        // Gives the player a stored score of 30, the baseline that the requests below agree or
        // disagree with.
        await Submit(server, token, 0, 30);
        var s = server.Settings;
        // With 30 stored, a stated score of 0 is behind and 70 is ahead, and both count as stale.
        // The value cases state the right score, so only the value can be at fault; 10,001 is one
        // above the limit set in ShortPeriods.
        string body = request switch
        {
            "@forged" => await Score(server, token, 30, 500, hash: LeagueDigest.Compute(s.Digest, 30, 50, League)),
            "@replay" => await Score(server, token, 0, 30),
            "@claim" => await Score(server, token, 70, 10),
            "@zero" => await Score(server, token, 30, 0),
            "@negative" => await Score(server, token, 30, -5),
            "@huge" => await Score(server, token, 30, 10_001),
            _ => request,
        };
        var answer = await server.Call("league-set-score", body, token);

        Assert.Equal(code, answer.Msg);
        if (code == "stale_score") Assert.Equal(30, answer.Data.GetInt32()); // what the server holds, so a client can recover
        Assert.Equal(30, (await server.Call("league-get", """{"id":3}""", token)).Data.GetProperty("score").GetInt32());
    }

    [Fact]
    public async Task A_sum_beyond_32_bits_is_refused()
    {
        // The run limit is raised after ShortPeriods, which sets it to 10,000. Otherwise the first
        // large run would be refused for its own size and the sum would never be tested.
        await using var server = await TestServer.StartAsync("sqlite", s => { ShortPeriods(s); s.Limits.MaxRunValue = int.MaxValue; });
        string token = await server.Login(1);
        await Submit(server, token, 0, int.MaxValue - 5);
        // A value of 6 is fine by itself, but int.MaxValue - 5 + 6 is one more than an int can
        // hold. The refusal must leave the total as it was and report it.
        var answer = await server.Call("league-set-score", await Score(server, token, int.MaxValue - 5, 6), token);
        Assert.Equal("bad_value", answer.Msg);
        Assert.Equal(int.MaxValue - 5, answer.Data.GetInt32());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_leaderboard_ranks_by_score_and_ties_share_a_rank(string store)
    {
        await using var server = await TestServer.StartAsync(store, ShortPeriods);
        var tokens = new List<string>();
        // Players 2 and 3 tie on 80, with one player below them in third place and another in
        // fourth.
        foreach (var (device, score) in new[] { (1, 50), (2, 80), (3, 80), (4, 20) })
        {
            string token = await server.Login(device);
            await server.Call("profile-set-nickname", $$"""{"nickname":"Pro{{device}}"}""", token);
            await Submit(server, token, 0, score);
            tokens.Add(token);
        }
        // This player never posts, which shows that the board can be read without a place on it.
        string idle = await server.Login(5);

        var board = (await server.Call("league-get-leaderboard", """{"id":3,"from":0,"count":10}""", idle)).Data;
        var rows = board.GetProperty("current").EnumerateArray()
            .Select(r => (r.GetProperty("nickname").GetString(), r.GetProperty("score").GetInt32(), r.GetProperty("rank").GetInt32())).ToList();
        // Tied players share a rank and the next rank skips ahead by the size of the tie, so 80,
        // 80, 50, 20 gives 1, 1, 3, 4.
        Assert.Equal([("Pro2", 80, 1), ("Pro3", 80, 1), ("Pro1", 50, 3), ("Pro4", 20, 4)], rows);
        Assert.Equal("[]", board.GetProperty("last").GetRawText());
        Assert.Equal(["username", "nickname", "status", "avatar", "score", "rank", "run"],
            board.GetProperty("current")[0].EnumerateObject().Select(p => p.Name));

        // The offset is a zero-based row: from 2 skips both tied rows and returns Pro1, whose rank
        // is still 3.
        var page = (await server.Call("league-get-leaderboard", """{"id":3,"from":2,"count":1}""", idle)).Data.GetProperty("current");
        Assert.Equal("Pro1", page[0].GetProperty("nickname").GetString());
        Assert.Equal(3, page[0].GetProperty("rank").GetInt32());
        // The second row is the other half of the tie. Its rank must be 1, so a rank cannot be
        // taken from the row's position in the page.
        var tiedPage = (await server.Call("league-get-leaderboard", """{"id":3,"from":1,"count":1}""", idle)).Data.GetProperty("current");
        Assert.Equal(1, tiedPage[0].GetProperty("rank").GetInt32());

        Assert.Equal(4, (await server.Call("league-get", """{"id":3}""", tokens[3])).Data.GetProperty("rank").GetInt32());
        // Rank 0 means the player has no score in the period, and a league that was never played
        // reports score 0.
        Assert.Equal(0, (await server.Call("league-get", """{"id":3}""", idle)).Data.GetProperty("rank").GetInt32());
        Assert.Equal(0, (await server.Call("league-get", """{"id":4}""", tokens[1])).Data.GetProperty("score").GetInt32());
    }

    [Theory]
    [InlineData(0, -7, 0)]
    [InlineData(-3, 0, 0)]
    [InlineData(1000, 0, 2)] // capped at the largest page
    [InlineData(1000, 2, 1)]
    [InlineData(10, 5, 0)]
    public async Task Page_sizes_and_offsets_are_kept_within_bounds(int count, int from, int rows)
    {
        // Three players are on the board and a page holds at most two rows. A count of 1000 from
        // row 0 is cut to 2, from row 2 only one row is left, and an offset of 5 is past the end.
        // Negative counts and offsets must answer ok rather than fail.
        await using var server = await TestServer.StartAsync("sqlite", s => { ShortPeriods(s); s.Limits.MaxLeaderboardCount = 2; });
        string token = "";
        // The assignment inside the argument keeps the last player's token for the board request
        // below.
        for (int i = 1; i <= 3; i++) await Submit(server, token = await server.Login(i), 0, 5 * i);
        var answer = await server.Call("league-get-leaderboard", $$"""{"id":3,"from":{{from}},"count":{{count}}}""", token);
        Assert.Equal("ok", answer.Msg);
        Assert.Equal(rows, answer.Data.GetProperty("current").GetArrayLength());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_finished_period_is_reported_until_its_reward_is_taken(string store)
    {
        await using var server = await TestServer.StartAsync(store, ShortPeriods);
        string a = await server.Login(1);
        string b = await server.Login(2);
        await Submit(server, a, 0, 40);
        await Submit(server, b, 0, 90);

        var data = (await server.Call("league-get", """{"id":3}""", a)).Data;
        // The start time is sent as whole seconds of .NET ticks, counted from the year 1, not as
        // Unix time.
        long start = TestServer.Epoch.AddSeconds(-100).UtcTicks / TimeSpan.TicksPerSecond;
        Assert.Equal(start, data.GetProperty("start_time").GetInt64());
        Assert.Equal(1000, data.GetProperty("duration").GetInt64());

        server.Time.Advance(TimeSpan.FromSeconds(900)); // into the next period
        data = (await server.Call("league-get", """{"id":3}""", a)).Data;
        // In the new period the player has no score or rank yet, while end_score and end_rank hold
        // the finished one: 40 points, second behind 90.
        Assert.Equal((0, 0, 40, 2), (data.GetProperty("score").GetInt32(), data.GetProperty("rank").GetInt32(),
            data.GetProperty("end_score").GetInt32(), data.GetProperty("end_rank").GetInt32()));
        var board = (await server.Call("league-get-leaderboard", """{"id":3,"from":0,"count":10}""", a)).Data;
        Assert.Equal(2, board.GetProperty("last").GetArrayLength());
        Assert.Equal(0, board.GetProperty("current").GetArrayLength());

        // Taking the reward clears the finished result for this player alone; the other one must
        // still see 90.
        Assert.Equal("ok", (await server.Call("league-set-rewarded", """{"id":3}""", a)).Msg);
        data = (await server.Call("league-get", """{"id":3}""", a)).Data;
        Assert.Equal((0, 0), (data.GetProperty("end_score").GetInt32(), data.GetProperty("end_rank").GetInt32()));
        Assert.Equal(90, (await server.Call("league-get", """{"id":3}""", b)).Data.GetProperty("end_score").GetInt32());
    }

    [Fact]
    public async Task The_first_run_of_a_period_may_come_from_a_view_of_the_last_one()
    {
        await using var server = await TestServer.StartAsync("sqlite", ShortPeriods);
        string token = await server.Login(1);
        await Submit(server, token, 0, 40);
        server.Time.Advance(TimeSpan.FromSeconds(900));

        // The game still holds 40 from the finished period; the run counts in the new one.
        Assert.Equal(25, await Submit(server, token, 40, 25));
        // The allowance covers only the first run of the period. Now that 25 is stored, the old
        // view of 40 is stale like any other wrong score.
        Assert.Equal("stale_score", (await server.Call("league-set-score", await Score(server, token, 40, 5), token)).Msg);
    }

    [Fact]
    public async Task Each_league_id_may_have_its_own_schedule()
    {
        await using var server = await TestServer.StartAsync("sqlite", s =>
        {
            ShortPeriods(s);
            // League 9 gets its own entry, while league 3 has none and falls back to
            // DefaultLeague. A negative id is unknown and gets no default.
            s.Leagues[9] = new LeagueSchedule { Start = TestServer.Epoch.AddDays(-1), DurationSeconds = 60 };
        });
        string token = await server.Login(1);
        var nine = (await server.Call("league-get", """{"id":9}""", token)).Data;
        var three = (await server.Call("league-get", """{"id":3}""", token)).Data;
        Assert.Equal(60, nine.GetProperty("duration").GetInt64());
        Assert.Equal(1000, three.GetProperty("duration").GetInt64());
        Assert.Equal("unknown_league", (await server.Call("league-get", """{"id":-1}""", token)).Msg);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Concurrent_submissions_never_lose_an_update(string store)
    {
        await using var server = await TestServer.StartAsync(store, ShortPeriods);
        var tokens = new List<string>();
        for (int i = 1; i <= 12; i++) tokens.Add(await server.Login(i));

        // Every player plays a chain of runs while the others do the same.
        var totals = await Task.WhenAll(tokens.Select(async (token, n) =>
        {
            int stored = 0;
            // Runs of one player must follow in order, since each states the total returned by the
            // one before. Only different players overlap.
            for (int run = 1; run <= 15; run++) stored = await Submit(server, token, stored, run + n);
            return stored;
        }));
        for (int n = 0; n < tokens.Count; n++)
        {
            // Player n scores run + n for runs 1 to 15, which adds up to 120 + 15n; for n = 3 that
            // is 165.
            Assert.Equal(Enumerable.Range(1, 15).Sum() + 15 * n, totals[n]);
            Assert.Equal(totals[n], (await server.Call("league-get", """{"id":3}""", tokens[n])).Data.GetProperty("score").GetInt32());
        }

        // The same view of one score sent many times at once is accepted exactly once.
        string one = tokens[0];
        int before = totals[0];
        // Each of the 20 requests fetches its own journal, but all state the same total of 120.
        // The first one stored makes it 127, so the other 19 are stale; a lost check would add 7
        // more than once.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(async _ => await server.Call("league-set-score", await Score(server, one, before, 7), one)));
        Assert.Single(answers, a => a.Msg == "ok");
        Assert.All(answers.Where(a => a.Msg != "ok"), a => Assert.Equal("stale_score", a.Msg));
        Assert.Equal(before + 7, (await server.Call("league-get", """{"id":3}""", one)).Data.GetProperty("score").GetInt32());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(999, 0)]
    [InlineData(1000, 1)]
    [InlineData(-1, -1)] // before the cycle starts
    [InlineData(-1000, -1)]
    [InlineData(-1001, -2)]
    public void Periods_are_counted_from_the_start_and_floor_below_it(int secondsFromStart, long expected)
    {
        // Integer division rounds towards zero and would put -1 second in period 0. Flooring gives
        // -1 for -1 and for -1000, and -2 for -1001, so periods keep equal length on both sides of
        // the start.
        var schedule = new LeagueSchedule { Start = TestServer.Epoch, DurationSeconds = 1000 };
        Assert.Equal(expected, LeaguePeriods.PeriodAt(schedule, TestServer.Epoch.AddSeconds(secondsFromStart)));
    }
}
