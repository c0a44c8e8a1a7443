using System.Text.Json;
using Tiko.Server.Hosting;
using Tiko.Server.Rules;
using Tiko.Server.Verify;

namespace Tiko.Server.Tests;

/// <summary>Replay workers booted once for the class: they take seconds to start.</summary>
public sealed class Workers : IAsyncDisposable
{
    public WorkerPool Pool { get; } = new(2, ContentFiles.LocateShipped(), 1024, _ => { });

    /// <summary>
    /// The class fixture owns the pool, so its workers are stopped here once, after the last test
    /// of the class.
    /// </summary>
    public ValueTask DisposeAsync() => Pool.DisposeAsync();
}

/// <summary>The replay of posted league runs, by the game's own round code in worker processes.</summary>
public sealed class VerifyTests(Workers workers) : IClassFixture<Workers>
{
    /// <summary>A league-balls run of league 1 the built-in player played and lost after six turns, scoring 4.</summary>
    static readonly string Run = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "league-balls-run.journal"));
    const int RunScore = 10;

    /// <summary>A classic round of six turns, still open.</summary>
    static readonly string Classic = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "classic-run.journal"));

    static readonly ReplayLimits Limits = new(60 * 60 * 60, TimeSpan.FromSeconds(60));

    static string Header => Run[..(Run.IndexOf('\n') + 1)];

    Task<ReplayFigures> Replay(string journal, ReplayLimits? limits = null) => workers.Pool.ReplayAsync(journal, limits ?? Limits);

    [Fact]
    public async Task The_players_run_replays_to_its_score_and_is_judged_ranked_the_same_every_time()
    {
        for (int i = 0; i < 3; i++)
        {
            var f = await Replay(Run);
            Assert.Equal((ReplayEnd.Over, "LeagueBalls", RunScore), (f.End, f.Mode, f.Score));
            Assert.Null(RunRules.Judge(f, "LeagueBalls", RunScore));
        }
    }

    public static TheoryData<string, string, ReplayEnd> Hostile => new()
    {
        // Torn inside the header: nothing to replay.
        { "torn header", Run[..40], ReplayEnd.Unreadable },
        // Torn before the lose: the torn line is dropped and the round never ends.
        { "torn tail", Run[..(Run.LastIndexOf("{\"t\"", StringComparison.Ordinal) + 5)], ReplayEnd.Waiting },
        { "garbage record", Header + "{\"t\":5,\"k\":\"warp\"}\n{\"t\":9,\"k\":\"lose\"}\n", ReplayEnd.Unreadable },
        { "back in time", Header + "{\"t\":50,\"k\":\"end\"}\n{\"t\":9,\"k\":\"lose\"}\n", ReplayEnd.Unreadable },
        // Time stopped for ever: the replay passes over the standstill at once, and the run scores nothing.
        { "frozen", Header + "{\"t\":5,\"k\":\"scale\",\"s\":0}\n{\"t\":2000000000,\"k\":\"lose\"}\n", ReplayEnd.Over },
        // An input far in the future of a running round is refused before a tick is spent on it.
        { "far future", Header + "{\"t\":2000000000,\"k\":\"lose\"}\n", ReplayEnd.Unreadable },
        // Directions no pointer can give: a NaN or an infinite shot is refused before a tick is spent on it.
        { "nan shot", Header + "{\"t\":60,\"k\":\"shot\",\"x\":2143289344,\"y\":2143289344}\n{\"t\":3000,\"k\":\"lose\"}\n", ReplayEnd.Unreadable },
        { "infinite shot", Header + "{\"t\":60,\"k\":\"shot\",\"x\":2139095040,\"y\":-8388608}\n{\"t\":3000,\"k\":\"lose\"}\n", ReplayEnd.Unreadable },
    };

    [Theory, MemberData(nameof(Hostile))]
    public async Task A_hostile_journal_ends_in_a_verdict_that_ranks_nothing(string what, string journal, ReplayEnd end)
    {
        var f = await Replay(journal, new ReplayLimits(20_000, TimeSpan.FromSeconds(5)));
        // Either limit may come first (a stopped clock runs its ticks slowly, a loaded machine all of them).
        bool limit(ReplayEnd e) => e is ReplayEnd.TooLong or ReplayEnd.TimedOut;
        Assert.True(end == f.End || (limit(end) && limit(f.End)), $"{what}: {f}");
        Assert.NotNull(RunRules.Judge(f, "LeagueBalls", RunScore));
        // The worker is still good for the next player's run.
        Assert.Equal(RunScore, (await Replay(Run)).Score);
    }

    [Fact]
    public async Task A_claim_above_what_the_journal_plays_is_not_ranked()
    {
        var f = await Replay(Run);
        Assert.Equal("the replay scored 10, the post claims 40", RunRules.Judge(f, "LeagueBalls", 40));
    }

    [Fact]
    public async Task A_replay_past_its_time_stops_its_worker_and_a_fresh_one_takes_the_next_run()
    {
        int before = workers.Pool.Started;
        // As many running ticks as a journal of one record may have: seconds of work, far past the time allowed.
        var slow = await Replay(Header + "{\"t\":400000,\"k\":\"lose\"}\n", new ReplayLimits(int.MaxValue, TimeSpan.FromMilliseconds(200)));
        Assert.Equal(ReplayEnd.TimedOut, slow.End);
        // Two at once: one of them needs the worker started in place of the stopped one.
        var next = await Task.WhenAll(Replay(Run), Replay(Run));
        Assert.All(next, f => Assert.Equal(RunScore, f.Score));
        Assert.True(workers.Pool.Started > before, "the stopped worker was not replaced");
    }

    /// <summary>The fixture's header with one member set to another value (raw JSON).</summary>
    static string WithHeader(string member, string value)
    {
        var h = System.Text.Json.Nodes.JsonNode.Parse(Header)!.AsObject();
        h[member] = System.Text.Json.Nodes.JsonNode.Parse(value);
        return h.ToJsonString() + Run[Run.IndexOf('\n')..];
    }

    /// <summary>The fixture with input records added before its last one (the lose, on tick 2546).</summary>
    static string WithRecord(string record) => Run.Insert(Run.LastIndexOf("{\"t\"", StringComparison.Ordinal), record + "\n");

    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    public static TheoryData<string, string, int, string, string> Refused => new()
    {
        { "no journal", "", 1, "bad_journal", "no journal" },
        { "another league's journal", Run, 2, "wrong_league", "a journal of league 1" },
        { "a classic round", Classic, 1, "wrong_league", "a journal of league 0" },
        { "a start the league does not allow", Run.Replace("\"balls\":29", "\"balls\":400"), 1, "bad_start", "a start outside the league's rules" },
        { "boosters beyond any purchase", Run.Replace("\"bombs\":3", "\"bombs\":100000"), 1, "bad_boosters", "boosters out of range" },
        { "a pattern of another mode", Run.Replace("Game/Patterns/Leagues/0", "Game/Patterns/Classics/2"), 1, "bad_pattern", "pattern 'Game/Patterns/Classics/2' is not a league pattern" },
        { "a way out of the league's folder", WithHeader("pattern", "\"Game/Patterns/Leagues/../Classics/4\""), 1, "bad_journal", "the pattern 'Game/Patterns/Leagues/../Classics/4' is not a resource path" },
        { "the built-in pattern", WithHeader("pattern", "\"fallback\""), 1, "bad_pattern", "pattern 'fallback' is not a league pattern" },
        { "a story level's pattern draws", WithHeader("patternSeed", "7"), 1, "bad_start", "a start with a level's pattern draws" },
        { "oversized", Run + new string(' ', 200_000), 1, "bad_journal", "journal too large" },
        // Speeds no pause or hint sets: a script's fast clock, and time run backwards.
        { "time at 16x", WithRecord($$"""{"t":2546,"k":"scale","s":{{Bits(16)}}}"""), 1, "bad_journal", "a time scale outside 0 to 1" },
        { "time backwards", WithRecord($$"""{"t":2546,"k":"scale","s":{{Bits(-1)}}}"""), 1, "bad_journal", "a time scale outside 0 to 1" },
        { "almost the hint's scale", WithRecord($$"""{"t":2546,"k":"scale","s":{{Bits(0.005f) + 1}}}"""), 1, "bad_scale", "time scale 0.0050000004 at tick 2546 is not one the game sets" },
        // The fixture starts with 3 bombs, 5 hammers and 3 missiles.
        { "a fourth bomb", WithRecord(string.Concat(Enumerable.Repeat("""{"t":2546,"k":"ability","a":1}""" + "\n", 4)).TrimEnd()), 1, "bad_abilities", "a booster at tick 2546 beyond those the run started with" },
        { "a sixth hammer", WithRecord(string.Concat(Enumerable.Repeat("""{"t":2546,"k":"ability","a":3}""" + "\n", 6)).TrimEnd()), 1, "bad_abilities", "a booster at tick 2546 beyond those the run started with" },
        { "no such booster", WithRecord("""{"t":2546,"k":"ability","a":9}"""), 1, "bad_journal", "'a' is 9, outside 1 to 3" },
        // Everything else right: still no run the server let start.
        { "no ticket", Run, 1, "no_ticket", "no run ticket" },
        { "a ticket no client is given", TestRuns.WithTicket(Run, "tick\u00e9t"), 1, "bad_journal", "the header's ticket is not 1 to 128 visible ASCII characters" },
        { "a ticket too long", TestRuns.WithTicket(Run, new string('t', 129)), 1, "bad_journal", "the header's ticket is not 1 to 128 visible ASCII characters" },
    };

    [Theory, MemberData(nameof(Refused))]
    public void A_journal_that_cannot_be_this_leagues_run_is_refused_before_any_replay(string what, string journal, int league, string code, string reason)
    {
        var content = new ContentFiles(new ContentSettings { ShippedRoot = ContentFiles.LocateShipped() });
        var check = RunRules.Check(journal, league, new VerifySettings(), content);
        Assert.False(check.Ok, what);
        Assert.Equal(code, check.Code);
        Assert.Contains(reason, check.Reason);
    }

    [Fact]
    public void The_journal_the_game_writes_passes_with_every_booster_it_holds_used_and_every_scale_the_game_sets()
    {
        var content = new ContentFiles(new ContentSettings { ShippedRoot = ContentFiles.LocateShipped() });
        string used = string.Concat(Enumerable.Repeat("""{"t":2546,"k":"ability","a":1}""" + "\n", 3)) + """{"t":2546,"k":"ability","a":3}""" + "\n"
                      + $$"""{"t":2546,"k":"scale","s":{{Bits(0)}}}""" + "\n" + $$"""{"t":2546,"k":"scale","s":{{Bits(0.005f)}}}""" + "\n"
                      + $$"""{"t":2546,"k":"scale","s":{{Bits(1)}}}""";
        var check = RunRules.Check(TestRuns.WithTicket(WithRecord(used), "t-1"), 1, new VerifySettings(), content);
        Assert.True(check.Ok, check.Reason);
        Assert.Equal("t-1", check.Ticket);
    }

    [Theory]
    [InlineData(0, true)]             // the server's own limit: six hours of game time
    [InlineData(250_000, false)]      // an operator's tighter one
    public void A_run_longer_than_an_hour_is_judged_unless_the_server_says_less(int maxTicks, bool ok)
    {
        // 300 turns and more run past an hour of game time; inputs keep coming, so the journal itself allows it.
        string lose = Run[Run.LastIndexOf("{\"t\"", StringComparison.Ordinal)..];
        string longRun = Run[..^lose.Length] + """{"t":100000,"k":"end"}""" + "\n" + """{"t":200000,"k":"end"}""" + "\n"
                         + """{"t":300000,"k":"lose"}""" + "\n";
        var settings = new VerifySettings();
        if (maxTicks > 0) settings.MaxTicks = maxTicks;
        var content = new ContentFiles(new ContentSettings { ShippedRoot = ContentFiles.LocateShipped() });
        var check = RunRules.Check(TestRuns.WithTicket(longRun, "t-1"), 1, settings, content);
        Assert.True(check.Ok == ok, check.Reason);
        if (!ok) Assert.Equal("too_long_run", check.Code);
    }

    [Fact]
    public void The_same_run_is_known_again_through_what_does_not_change_its_play()
    {
        var content = new ContentFiles(new ContentSettings { ShippedRoot = ContentFiles.LocateShipped() });
        string Hash(string j) => RunRules.Check(TestRuns.WithTicket(j, "t-1"), 1, new VerifySettings(), content).Hash;
        string hash = Hash(Run);
        Assert.Equal(64, hash.Length);
        Assert.Equal(hash, Hash(Run + "{\"t\":99"));
        Assert.Equal(hash, Hash(Run.Replace("\"skin\":0", "\"skin\":7")));
        Assert.Equal(hash, Hash(Run.Replace("\"theme\":51", "\"theme\":52")));
        Assert.Equal(hash, Hash(Run.Replace("{\"t\":1561,", "{ \"t\" : 1561 ,")));
        // Time put to the speed it already runs at changes nothing; a hint's slowing does.
        Assert.Equal(hash, Hash(WithRecord($$"""{"t":2546,"k":"scale","s":{{Bits(1)}}}""")));
        Assert.NotEqual(hash, Hash(WithRecord($$"""{"t":2546,"k":"scale","s":{{Bits(0.005f)}}}""")));
        Assert.NotEqual(hash, Hash(Run.Replace("\"seed\":1004838323", "\"seed\":1004838324")));
        Assert.NotEqual(hash, Hash(Run.Replace("\"x\":-1113542871", "\"x\":-1113542872")));
        // Another ticket for the same play is still the same run: a copy under a ticket of one's own is known.
        Assert.Equal(hash, RunRules.Check(TestRuns.WithTicket(Run, "t-2"), 1, new VerifySettings(), content).Hash);
    }

    // ---- through the server ----------------------------------------------------------------------

    static void Leagues(ServerSettings s) => s.Content.ShippedRoot = ContentFiles.LocateShipped();

    static string Post(ServerSettings s, int score, int value, string journal, int league = 1) =>
        $$"""{"id":{{league}},"score":{{score}},"value":{{value}},"hash":"{{LeagueDigest.Compute(s.Digest, score, value, league)}}","journal":{{JsonSerializer.Serialize(journal)}}}""";

    sealed class Borrowed(IRunVerifier inner) : IRunVerifier
    {
        public Task<ReplayFigures> ReplayAsync(string journal, ReplayLimits limits, CancellationToken ct = default) => inner.ReplayAsync(journal, limits, ct);
        public Task<ReplayFigures> ReplayAfreshAsync(string journal, ReplayLimits limits, CancellationToken ct = default) => inner.ReplayAfreshAsync(journal, limits, ct);
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    /// <summary>The fixture's ticks at the game's fastest speed, in whole seconds and one more.</summary>
    static TimeSpan RunTime => TimeSpan.FromSeconds(2546 / (60 * 8) + 1);

    [Theory, OnSqlite, OnPostgres]
    public async Task A_replayed_run_is_ranked_a_copy_by_another_player_and_a_forged_claim_are_not(string store)
    {
        await using var server = await TestServer.StartAsync(store, Leagues, new Borrowed(workers.Pool));
        string player = await server.Login(1), copier = await server.Login(2), forger = await server.Login(3);
        string run = await TestRuns.Ticketed(server, player, Run);
        // The copier's own ticket for the very start, which the server would never draw twice.
        string copy = await TestRuns.Ticketed(server, copier, Run);
        string forged = await TestRuns.Ticketed(server, forger, Run.Replace("\"seed\":1004838323", "\"seed\":5"));
        server.Time.Advance(RunTime);

        var ranked = await server.Call("league-set-score", Post(server.Settings, 0, RunScore, run), player);
        Assert.Equal(("ok", RunScore), (ranked.Msg, ranked.Data.GetInt32()));
        Assert.Equal("foreign_ticket", (await server.Call("league-set-score", Post(server.Settings, 0, RunScore, run), copier)).Msg);
        Assert.Equal("unverified", (await server.Call("league-set-score", Post(server.Settings, 0, RunScore, copy), copier)).Msg);
        Assert.Equal("unverified", (await server.Call("league-set-score", Post(server.Settings, 0, 40, forged), forger)).Msg);

        var board = (await server.Call("league-get-leaderboard", """{"id":1,"from":0,"count":10}""", player)).Data.GetProperty("current");
        var row = Assert.Single(board.EnumerateArray());
        Assert.Equal(RunScore, row.GetProperty("score").GetInt32());
        var reasons = await server.Query("SELECT reason FROM league_runs WHERE state = 2");
        Assert.Contains(reasons, r => r.StartsWith("the replay scored", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Kept_aside_unverified_runs_keep_their_journal_and_are_never_ranked()
    {
        await using var server = await TestServer.StartAsync("sqlite", s =>
        {
            Leagues(s);
            s.Verify.Unverified = UnverifiedRuns.Keep;
            // A disagreeing replay is tried again in a new worker, which takes a while to boot on a loaded machine.
            s.Verify.AnswerWithinSeconds = 60;
        }, new Borrowed(workers.Pool));
        string token = await server.Login(1);
        string run = await TestRuns.Ticketed(server, token, Run);
        server.Time.Advance(RunTime);
        Assert.Equal("unverified", (await server.Call("league-set-score", Post(server.Settings, 0, 40, run), token)).Msg);
        Assert.Equal("bad_journal", (await server.Call("league-set-score", """{"id":1,"score":0,"value":9,"hash":"@"}""".Replace("@", LeagueDigest.Compute(server.Settings.Digest, 0, 9, 1)), token)).Msg);
        Assert.Equal(0, (await server.Call("league-get", """{"id":1}""", token)).Data.GetProperty("score").GetInt32());
        var rows = await server.Values("league_runs");
        // Both kept (state 3), the replayed one with its journal and the reason.
        Assert.Equal(2, rows.Count(v => v == "3"));
        Assert.Contains(rows, v => v == "the replay scored 10, the post claims 40");
        Assert.Contains(rows, v => v == "no journal");
        Assert.Contains(rows, v => v == run);
    }

    [Fact]
    public async Task A_post_not_decided_in_time_is_answered_pending_and_ranked_when_its_replay_ends()
    {
        var gate = new TaskCompletionSource();
        await using var server = await TestServer.StartAsync("sqlite", s =>
        {
            Leagues(s);
            s.Verify.AnswerWithinSeconds = 0.3;
        }, new Held(gate.Task, new TestRuns.ClaimedScores()));
        string token = await server.Login(1);
        var answer = await server.Call("league-set-score", Post(server.Settings, 0, 12, await TestRuns.Journal(server, token, 1, 12)), token);
        // The score the run leaves once ranked, which the client's next post names; the standing is still the ranked one.
        Assert.Equal(("pending", 12), (answer.Msg, answer.Data.GetInt32()));
        Assert.Equal(0, (await server.Call("league-get", """{"id":1}""", token)).Data.GetProperty("score").GetInt32());
        gate.SetResult();
        int score = 0;
        await Eventually.Holds(async () =>
            (score = (await server.Call("league-get", """{"id":1}""", token)).Data.GetProperty("score").GetInt32()) != 0);
        Assert.Equal(12, score);
    }

    sealed class Held(Task gate, IRunVerifier inner) : IRunVerifier
    {
        public async Task<ReplayFigures> ReplayAsync(string journal, ReplayLimits limits, CancellationToken ct = default)
        {
            await gate.WaitAsync(ct);
            return await inner.ReplayAsync(journal, limits, ct);
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
