using System.Collections.Concurrent;
using System.Text.Json;
using Tiko.Server.Hosting;
using Tiko.Server.Rules;
using Tiko.Server.Verify;

namespace Tiko.Server.Tests;

/// <summary>Who waits for a worker: bounded per account and in all, served in turn by replay cost, one run of an account at a time.</summary>
public class FairQueueTests
{
    /// <summary>Replays one run per release, in the order the server hands them over; the seed names the run.</summary>
    sealed class OneAtATime : IRunVerifier
    {
        readonly SemaphoreSlim releases = new(0);
        public ConcurrentQueue<int> Order { get; } = new();
        public int Running;

        public void Release(int count = 1) => releases.Release(count);

        public async Task<ReplayFigures> ReplayAsync(string journal, ReplayLimits limits, CancellationToken ct = default)
        {
            Interlocked.Increment(ref Running);
            try
            {
                await releases.WaitAsync(ct);
                using var header = JsonDocument.Parse(journal[..journal.IndexOf('\n')]);
                int seed = header.RootElement.GetProperty("seed").GetInt32();
                Order.Enqueue(seed);
                return new ReplayFigures(ReplayEnd.Over, header.RootElement.GetProperty("mode").GetString()!, seed);
            }
            finally
            {
                Interlocked.Decrement(ref Running);
            }
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    static Task<TestServer> Start(string store, IRunVerifier verifier, Action<ServerSettings>? more = null) => TestServer.StartAsync(store, s =>
    {
        s.Content.ShippedRoot = ContentFiles.LocateShipped();
        s.Verify.AnswerWithinSeconds = 0;
        s.Plausibility.MinSecondsBetweenPosts = 0;
        s.Verify.LeaseSeconds = 3600;
        more?.Invoke(s);
    }, verifier);

    /// <summary>A run of the given score; with shots, a longer journal of as many more turns (which costs more replay).</summary>
    static async Task<(string Msg, int Data)> Post(TestServer server, string token, int score, int value, int shots = 0)
    {
        // One theme for all: journals of equal length cost the same, so only the accounts decide the order.
        string journal = await TestRuns.Ticketed(server, token, TestRuns.Unticketed(1, value));
        if (shots > 0)
        {
            int lose = journal.IndexOf("{\"t\":10,\"k\":\"lose\"}", StringComparison.Ordinal);
            journal = journal[..lose] + string.Concat(Enumerable.Repeat("{\"t\":5,\"k\":\"shot\",\"x\":1049154424,\"y\":1064743036}\n", shots)) + journal[lose..];
        }
        string body = $$"""{"id":1,"score":{{score}},"value":{{value}},"hash":"{{LeagueDigest.Compute(server.Settings.Digest, score, value, 1)}}","journal":{{TestRuns.Member(journal)}}}""";
        var answer = await server.Call("league-set-score", body, token);
        return (answer.Msg, answer.Data.GetInt32());
    }

    static async Task Until(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException(what);
            await Task.Delay(20);
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Workers_serve_the_account_served_longest_ago_and_never_two_runs_of_one_account_at_once(string store)
    {
        var replays = new OneAtATime();
        await using var server = await Start(store, replays, s => s.Verify.Workers = 2);
        string a = await server.Login(1), b = await server.Login(2), c = await server.Login(3);

        // A floods first; B and C post one run each after A's three.
        Assert.Equal(("pending", 11), await Post(server, a, 0, 11));
        Assert.Equal(("pending", 23), await Post(server, a, 11, 12));
        Assert.Equal(("pending", 36), await Post(server, a, 23, 13));
        await Until(() => replays.Running == 1, "A's first run was not taken");
        // Two workers, but the second does not take A's next run while A's first is in the other.
        await Task.Delay(1500);
        Assert.Equal(1, replays.Running);

        Assert.Equal(("pending", 21), await Post(server, b, 0, 21));
        Assert.Equal(("pending", 31), await Post(server, c, 0, 31));
        await Until(() => replays.Running == 2, "B's run was not taken beside A's");
        // After each replay the server takes its next run before the next is let go, so the order is the server's own.
        int[] inWorkers = [2, 2, 1, 1, 0];
        for (int i = 1; i <= 5; i++)
        {
            replays.Release();
            await Until(() => replays.Order.Count == i, "run " + i + " was not replayed");
            await Until(() => replays.Running == inWorkers[i - 1], "the next runs were not taken after run " + i);
        }

        // B and C go before A's older runs: A was served last.
        Assert.Equal([11, 21, 31, 12, 13], replays.Order.ToArray());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Long_journals_of_a_flood_wait_behind_a_short_run_posted_after_them(string store)
    {
        var replays = new OneAtATime();
        await using var server = await Start(store, replays, s => s.Verify.Workers = 1);
        string a = await server.Login(1), b = await server.Login(2), c = await server.Login(3);

        Assert.Equal("pending", (await Post(server, a, 0, 11, shots: 100)).Msg);
        await Until(() => replays.Running == 1, "A's first run was not taken");
        Assert.Equal("pending", (await Post(server, c, 0, 31, shots: 100)).Msg);
        Assert.Equal("pending", (await Post(server, a, 11, 12, shots: 100)).Msg);
        Assert.Equal("pending", (await Post(server, b, 0, 21)).Msg);
        for (int i = 1; i <= 4; i++)
        {
            replays.Release();
            await Until(() => replays.Order.Count == i, "run " + i + " was not replayed");
        }

        // B's short run first, though C's long one came before it; A, served already, last.
        Assert.Equal([11, 21, 31, 12], replays.Order.ToArray());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_post_beyond_the_queues_bounds_is_answered_busy_with_when_to_retry_and_costs_no_replay(string store)
    {
        // Runs of one account that may wait, runs of everyone that may wait.
        foreach (var (perAccount, total) in new[] { (2, 0), (0, 4) })
            await BeyondTheBounds(store, perAccount, total);
    }

    static async Task BeyondTheBounds(string store, int perAccount, int total)
    {
        var replays = new OneAtATime();
        await using var server = await Start(store, replays, s =>
        {
            s.Queue.MaxWaitingPerAccount = perAccount;
            s.Queue.MaxWaitingTotal = total;
            s.Queue.RetryAfterSeconds = 7;
        });
        string a = await server.Login(1), b = await server.Login(2), c = await server.Login(3), d = await server.Login(4);

        Assert.Equal(("pending", 5), await Post(server, a, 0, 5));
        Assert.Equal(("pending", 11), await Post(server, a, 5, 6));
        Func<Task<(string, int)>> refusedAgain;
        if (perAccount > 0)
        {
            Assert.Equal(("busy", 7), await Post(server, a, 11, 7));
            // Another account still has room.
            Assert.Equal(("pending", 8), await Post(server, b, 0, 8));
            refusedAgain = () => Post(server, a, 11, 7);
        }
        else
        {
            Assert.Equal(("pending", 8), await Post(server, b, 0, 8));
            // Three of four taken: the last place is kept for an account with nothing waiting.
            Assert.Equal(("busy", 7), await Post(server, b, 8, 9));
            Assert.Equal(("pending", 10), await Post(server, c, 0, 10));
            Assert.Equal(("busy", 7), await Post(server, d, 0, 12));
            refusedAgain = () => Post(server, b, 8, 9);
        }
        int queued = (await server.Query("SELECT id FROM league_runs WHERE state = 0")).Count;
        Assert.Equal(perAccount > 0 ? 3 : 4, queued);

        // Once the runs are decided, the same post is taken.
        replays.Release(queued);
        await Until(() => replays.Order.Count == queued, "the queued runs were not replayed");
        await Until(() => server.Query("SELECT id FROM league_runs WHERE state = 0").Result.Count == 0, "the runs were not decided");
        Assert.Equal("pending", (await refusedAgain()).Item1);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_journals_of_decided_runs_are_dropped_after_the_retention(string store)
    {
        await using var server = await Start(store, new TestRuns.ClaimedScores(), s =>
        {
            s.Verify.Unverified = UnverifiedRuns.Keep;
            s.Queue.JournalRetentionHours = 1;
        });
        string a = await server.Login(1);
        // A forged run is kept aside with its journal for an operator to look at.
        string forged = $$"""{"id":1,"score":0,"value":50,"hash":"{{LeagueDigest.Compute(server.Settings.Digest, 0, 50, 1)}}","journal":{{TestRuns.Member(await TestRuns.Journal(server, a, 1, 4))}}}""";
        Assert.Equal("pending", (await server.Call("league-set-score", forged, a)).Msg);
        await Until(() => server.Query("SELECT state FROM league_runs WHERE state = 3 AND journal <> ''").Result.Count == 1, "the run was not kept aside");

        server.Time.Advance(TimeSpan.FromMinutes(59));
        await Task.Delay(1500);
        Assert.Single(await server.Query("SELECT id FROM league_runs WHERE journal <> ''"));
        server.Time.Advance(TimeSpan.FromMinutes(62));
        await Until(() => server.Query("SELECT id FROM league_runs WHERE journal <> ''").Result.Count == 0, "the journal was kept past its retention");
        // The verdict stays.
        Assert.Equal(["3"], await server.Query("SELECT state FROM league_runs"));
    }

    /// <summary>Stopped at its wall time once (a loaded machine), then replayed as the journal says.</summary>
    sealed class SlowOnce : IRunVerifier
    {
        readonly TestRuns.ClaimedScores inner = new();
        public int Replays;

        public Task<ReplayFigures> ReplayAsync(string journal, ReplayLimits limits, CancellationToken ct = default) =>
            Interlocked.Increment(ref Replays) == 1
                ? Task.FromResult(ReplayFigures.Refused(ReplayEnd.TimedOut, "stopped"))
                : inner.ReplayAsync(journal, limits, ct);

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_replay_stopped_at_its_wall_time_is_tried_again_rather_than_refused(string store)
    {
        var replays = new SlowOnce();
        await using var server = await Start(store, replays, s => s.Verify.LeaseSeconds = 4);
        string a = await server.Login(1);
        Assert.Equal(("pending", 9), await Post(server, a, 0, 9));
        await Until(() => replays.Replays == 1, "the run was not replayed");

        // Taken up again once the stopped claim's lease runs out.
        server.Time.Advance(TimeSpan.FromSeconds(5));
        await Until(() => server.Query("SELECT state FROM league_runs").Result.SequenceEqual(["1"]), "the run was not ranked on its second replay");
        Assert.Equal(2, replays.Replays);
    }

    [Theory]
    [InlineData(0, 2 * 3600, 11)]
    [InlineData(10, 12 * 3600, 21)]
    [InlineData(100000, 6 * 60 * 60 * 60, 60)]
    public void A_replays_budget_follows_from_its_turns_up_to_the_servers_limit(int turns, int ticks, double seconds)
    {
        var limits = ReplayBudget.For(turns, new VerifySettings(), new QueueSettings());
        Assert.Equal((ticks, seconds), (limits.MaxTicks, limits.MaxTime.TotalSeconds));
    }
}
