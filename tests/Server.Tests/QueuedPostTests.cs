using Tiko.Server.Hosting;
using Tiko.Server.Rules;
using Tiko.Server.Store;
using Tiko.Server.Verify;

namespace Tiko.Server.Tests;

/// <summary>
/// League posts answered once their run is queued: the spacing, copies and the base score are checked before any
/// replay, a post names the score the player's queued runs leave, and a run is ranked once whatever its neighbours do.
/// </summary>
public class QueuedPostTests
{
    const int Spacing = 10;

    static Task<TestServer> Start(string store, IRunVerifier verifier) => TestServer.StartAsync(store, s =>
    {
        s.Content.ShippedRoot = ContentFiles.LocateShipped();
        s.Verify.AnswerWithinSeconds = 0;
        s.Plausibility.MinSecondsBetweenPosts = Spacing;
        // The tests move the clock past the spacing while replays are held; a lease must not run out meanwhile.
        s.Verify.LeaseSeconds = 3600;
    }, verifier);

    static async Task<string> Post(TestServer server, string token, int score, int value, int claimed) =>
        $$"""{"id":1,"score":{{score}},"value":{{value}},"hash":"{{LeagueDigest.Compute(server.Settings.Digest, score, value, 1)}}","journal":{{TestRuns.Member(await TestRuns.Journal(server, token, 1, claimed))}}}""";

    static async Task<(string, int)> Send(TestServer server, string token, int score, int value, int? replaysTo = null)
    {
        var answer = await server.Call("league-set-score", await Post(server, token, score, value, replaysTo ?? value), token);
        return (answer.Msg, answer.Data.GetInt32());
    }

    static async Task<int> Ranked(TestServer server, string token) =>
        (await server.Call("league-get", """{"id":1}""", token)).Data.GetProperty("score").GetInt32();

    static async Task<int> RankedOnce(TestServer server, string token, int expected)
    {
        int score = -1;
        await Eventually.Holds(async () => (score = await Ranked(server, token)) == expected);
        return score;
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_post_is_answered_pending_at_once_and_the_next_names_the_score_the_queued_runs_leave(string store)
    {
        var gate = new TaskCompletionSource();
        var replays = new TestRuns.ClaimedScores();
        await using var server = await Start(store, new Held(gate.Task, replays));
        string token = await server.Login(1);

        Assert.Equal(("pending", 12), await Send(server, token, 0, 12));
        // Not ranked while its replay waits.
        Assert.Equal(0, await Ranked(server, token));
        server.Time.Advance(TimeSpan.FromSeconds(Spacing));
        Assert.Equal(("pending", 17), await Send(server, token, 12, 5));
        server.Time.Advance(TimeSpan.FromSeconds(Spacing));
        // A base that leaves out a queued run is told the score to name.
        Assert.Equal(("stale_score", 17), await Send(server, token, 0, 3));
        Assert.Equal(("stale_score", 17), await Send(server, token, 12, 3));
        Assert.Equal(("pending", 20), await Send(server, token, 17, 3));

        gate.SetResult();
        Assert.Equal(20, await RankedOnce(server, token, 20));
        Assert.Equal(3, replays.Replays);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_post_inside_the_spacing_is_refused_without_a_replay_and_counts_from_the_last_queued_run(string store)
    {
        var replays = new TestRuns.ClaimedScores();
        await using var server = await Start(store, replays);
        string token = await server.Login(1);

        Assert.Equal(("pending", 12), await Send(server, token, 0, 12));
        server.Time.Advance(TimeSpan.FromSeconds(Spacing - 1));
        Assert.Equal(("too_soon", 12), await Send(server, token, 12, 5));
        // Refused posts do not move the spacing: the next second is the spacing after the queued run.
        server.Time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(("pending", 17), await Send(server, token, 12, 5));
        // A run its replay refuses was still accepted into the queue, and is what the next spacing counts from.
        server.Time.Advance(TimeSpan.FromSeconds(Spacing));
        Assert.Equal(("pending", 57), await Send(server, token, 17, 40, replaysTo: 4));
        server.Time.Advance(TimeSpan.FromSeconds(Spacing - 1));
        Assert.Equal("too_soon", (await Send(server, token, 17, 5)).Item1);

        Assert.Equal(17, await RankedOnce(server, token, 17));
        // Three queued runs, one replay each (the one that disagreed too); the refused posts cost none.
        await Eventually.Holds(() => replays.Replays >= 3);
        // A fourth replay, which would be wrong, gets a moment to show itself.
        await Task.Delay(200);
        Assert.Equal(3, replays.Replays);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_run_its_replay_refuses_does_not_hold_back_the_run_queued_after_it(string store)
    {
        var gate = new TaskCompletionSource();
        await using var server = await Start(store, new Held(gate.Task, new TestRuns.ClaimedScores()));
        string token = await server.Login(1);

        Assert.Equal(("pending", 50), await Send(server, token, 0, 50, replaysTo: 5));
        server.Time.Advance(TimeSpan.FromSeconds(Spacing));
        // Named on the forged run's score, as the client saw it; ranked on what is stored when its turn comes.
        Assert.Equal(("pending", 57), await Send(server, token, 50, 7));
        gate.SetResult();

        Assert.Equal(7, await RankedOnce(server, token, 7));
        await Eventually.Holds(async () => (await server.Query("SELECT state FROM league_runs WHERE state = 0")).Count == 0);
        Assert.Equal(["1", "2"], (await server.Query("SELECT state FROM league_runs")).Order());
        // The standing is the server's own again: the next post names it.
        server.Time.Advance(TimeSpan.FromSeconds(Spacing));
        Assert.Equal(("stale_score", 7), await Send(server, token, 57, 2));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_run_decided_twice_is_ranked_once(string store)
    {
        // The server's own workers claim the run and never finish it: what a claimer that died looks like.
        await using var server = await Start(store, new Held(new TaskCompletionSource().Task, new TestRuns.ClaimedScores()));
        string token = await server.Login(1);
        Assert.Equal(("pending", 12), await Send(server, token, 0, 12));
        long id = 0;
        await Eventually.Holds(async () =>
        {
            var claimed = await server.Query("SELECT id FROM league_runs WHERE claimed_by <> ''");
            if (claimed.Count > 0) id = long.Parse(claimed[0]);
            return id != 0;
        });
        Assert.NotEqual(0, id);
        long account = long.Parse((await server.Query("SELECT account_id FROM league_runs"))[0]);
        long period = long.Parse((await server.Query("SELECT period FROM league_runs"))[0]);
        var run = new PendingRun(id, 7, 1, period, account, 0, 12, "", 1);

        var first = await server.Store.RankRunAsync(run, 1000);
        var again = await server.Store.RankRunAsync(run, 1001);

        Assert.Equal(new RunVerdict(RunState.Ranked, 12, ""), first);
        Assert.Equal(first, again);
        Assert.Equal(12, await Ranked(server, token));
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
