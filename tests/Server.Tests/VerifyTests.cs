using System.Text.Json;
using Tiko.Server.Hosting;
using Tiko.Server.Rules;
using Tiko.Server.Verify;

namespace Tiko.Server.Tests;

/// <summary>Replay workers booted once for the class: they take seconds to start.</summary>
public sealed class Workers : IAsyncDisposable
{
    public WorkerPool Pool { get; } = new(2, ContentFiles.LocateShipped(), 1024, _ => { });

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
        // Time stopped for ever, and an input far in the future: the tick limit ends both.
        { "frozen", Header + "{\"t\":5,\"k\":\"scale\",\"s\":0}\n{\"t\":2000000000,\"k\":\"lose\"}\n", ReplayEnd.TimedOut },
        { "far future", Header + "{\"t\":2000000000,\"k\":\"lose\"}\n", ReplayEnd.TooLong },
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
        var slow = await Replay(Header + "{\"t\":2000000000,\"k\":\"lose\"}\n", new ReplayLimits(int.MaxValue, TimeSpan.FromMilliseconds(200)));
        Assert.Equal(ReplayEnd.TimedOut, slow.End);
        // Two at once: one of them needs the worker started in place of the stopped one.
        var next = await Task.WhenAll(Replay(Run), Replay(Run));
        Assert.All(next, f => Assert.Equal(RunScore, f.Score));
        Assert.True(workers.Pool.Started > before, "the stopped worker was not replaced");
    }

    public static TheoryData<string, string, int, string> Refused => new()
    {
        { "no journal", "", 1, "no journal" },
        { "another league's journal", Run, 2, "a journal of league 1" },
        { "a classic round", Classic, 1, "a journal of league 0" },
        { "a start the league does not allow", Run.Replace("\"balls\":29", "\"balls\":900"), 1, "a start outside the league's rules" },
        { "boosters beyond any purchase", Run.Replace("\"bombs\":3", "\"bombs\":100000"), 1, "boosters out of range" },
        { "a pattern of another mode", Run.Replace("Game/Patterns/Leagues/0", "Game/Patterns/Classics/2"), 1, "not a league pattern" },
        { "oversized", Run + new string(' ', 200_000), 1, "journal too large" },
    };

    [Theory, MemberData(nameof(Refused))]
    public void A_journal_that_cannot_be_this_leagues_run_is_refused_before_any_replay(string what, string journal, int league, string reason)
    {
        var content = new ContentFiles(new ContentSettings { ShippedRoot = ContentFiles.LocateShipped() });
        var check = RunRules.Check(journal, league, new VerifySettings(), content);
        Assert.False(check.Ok, what);
        Assert.Equal(reason, check.Reason);
    }

    [Fact]
    public void The_same_run_is_known_again_through_a_torn_tail_other_spacing_or_another_skin()
    {
        var content = new ContentFiles(new ContentSettings { ShippedRoot = ContentFiles.LocateShipped() });
        string Hash(string j) => RunRules.Check(j, 1, new VerifySettings(), content).Hash;
        string hash = Hash(Run);
        Assert.Equal(64, hash.Length);
        Assert.Equal(hash, Hash(Run + "{\"t\":99"));
        Assert.Equal(hash, Hash(Run.Replace("\"skin\":0", "\"skin\":7")));
        Assert.Equal(hash, Hash(Run.Replace("{\"t\":1561,", "{ \"t\" : 1561 ,")));
        Assert.NotEqual(hash, Hash(Run.Replace("\"seed\":1004838323", "\"seed\":1004838324")));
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

    [Theory, OnSqlite, OnPostgres]
    public async Task A_replayed_run_is_ranked_a_copy_by_another_player_and_a_forged_claim_are_not(string store)
    {
        await using var server = await TestServer.StartAsync(store, Leagues, new Borrowed(workers.Pool));
        string player = await server.Login(1), copier = await server.Login(2), forger = await server.Login(3);

        var ranked = await server.Call("league-set-score", Post(server.Settings, 0, RunScore, Run), player);
        Assert.Equal(("ok", RunScore), (ranked.Msg, ranked.Data.GetInt32()));
        Assert.Equal("unverified", (await server.Call("league-set-score", Post(server.Settings, 0, RunScore, Run), copier)).Msg);
        var forged = Run.Replace("\"seed\":1004838323", "\"seed\":5");
        Assert.Equal("unverified", (await server.Call("league-set-score", Post(server.Settings, 0, 40, Run.Replace("\"theme\":51", "\"theme\":52")), forger)).Msg);
        server.Time.Advance(TimeSpan.FromSeconds(server.Settings.Plausibility.MinSecondsBetweenPosts));
        Assert.Equal("unverified", (await server.Call("league-set-score", Post(server.Settings, 0, 40, forged), forger)).Msg);

        var board = (await server.Call("league-get-leaderboard", """{"id":1,"from":0,"count":10}""", player)).Data.GetProperty("current");
        var row = Assert.Single(board.EnumerateArray());
        Assert.Equal(RunScore, row.GetProperty("score").GetInt32());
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
        Assert.Equal("unverified", (await server.Call("league-set-score", Post(server.Settings, 0, 40, Run), token)).Msg);
        Assert.Equal("unverified", (await server.Call("league-set-score", """{"id":1,"score":0,"value":9,"hash":"@"}""".Replace("@", LeagueDigest.Compute(server.Settings.Digest, 0, 9, 1)), token)).Msg);
        Assert.Equal(0, (await server.Call("league-get", """{"id":1}""", token)).Data.GetProperty("score").GetInt32());
        var rows = await server.Values("league_runs");
        // Both kept (state 3), the replayed one with its journal and the reason.
        Assert.Equal(2, rows.Count(v => v == "3"));
        Assert.Contains(rows, v => v == "the replay scored 10, the post claims 40");
        Assert.Contains(rows, v => v == "no journal");
        Assert.Contains(rows, v => v == Run);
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
        var answer = await server.Call("league-set-score", Post(server.Settings, 0, 12, TestRuns.Journal(1, 12)), token);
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
