using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tiko.Server.Rules;
using Tiko.Server.Store;

namespace Tiko.ServerLoad;

/// <summary>
/// Accounts flood the run queue with the costliest journals tickets let a client send (the long recorded run's inputs
/// on every ticket the account may hold, a score they do not replay to, posted the moment its pace allows, "busy"
/// ignored) while honest players play runs on tickets of their own, post them and wait for each to be ranked. Server processes of their own on loopback (two
/// on one PostgreSQL, or one on SQLite); one is killed with SIGKILL halfway and started again. Reports post-to-ranked
/// of the honest runs, the queue's size, the store's growth, and whether every acknowledged honest run was ranked once.
/// </summary>
static class Flood
{
    const int League = 1;

    /// <summary>Honest runs are the recorded inputs on their own tickets, replayed here first with <see cref="Pool"/>.</summary>
    public sealed record Options(string Store, string? Postgres, int Flooders, int Honest, int Seconds, Tiko.Server.Verify.IRunVerifier Pool,
        string Recorded);

    /// <summary>Tickets one account may hold at once: the server's default, which the flood runs against.</summary>
    const int TicketsHeld = 8;

    public static async Task<int> RunAsync(Options o)
    {
        string folder = Path.Combine(Path.GetTempPath(), "tiko-flood-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string? schema = null;
        string database;
        if (o.Store == "sqlite") database = "sqlite:" + Path.Combine(folder, "flood.db");
        else
        {
            schema = "flood_" + Guid.NewGuid().ToString("N");
            await Cluster.Sql(o.Postgres!, $"CREATE SCHEMA {schema}");
            database = "postgres:" + o.Postgres + ";Search Path=" + schema + ";Maximum Pool Size=25";
        }
        await using (var store = await GameStores.OpenAsync(database))
            await store.CreateDemoPlayersAsync(7, o.Flooders + o.Honest, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        // No spacing between posts: the flood is as dense as the bounds let it be.
        string[] args = ["--db", database, "--Tiko:Plausibility:MinSecondsBetweenPosts", "0"];
        var servers = Enumerable.Range(0, o.Store == "sqlite" ? 1 : 2).Select(_ => new Cluster.Instance(args, Cluster.FreePort())).ToList();
        try
        {
            foreach (var s in servers) await s.StartAsync();
            return await Measure(o, servers, database);
        }
        finally
        {
            foreach (var s in servers) await s.DisposeAsync();
            if (schema != null) await Cluster.Sql(o.Postgres!, $"DROP SCHEMA {schema} CASCADE");
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static async Task<int> Measure(Options o, List<Cluster.Instance> servers, string database)
    {
        // The flood's own replays here, so they hold back no honest player's run before it is posted.
        await using var floodPool = new Tiko.Server.Verify.WorkerPool(Math.Max(1, Environment.ProcessorCount / 4), LeagueJournals.ContentRoot, 1024,
            Console.Error.WriteLine);
        var clients = servers.Select(s => new HttpClient(new System.Net.Http.SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = 256 })
        {
            BaseAddress = s.Base,
            Timeout = TimeSpan.FromSeconds(15),
        }).ToList();
        int accounts = o.Flooders + o.Honest;
        var tokens = new string[accounts + 1];
        for (int n = 1; n <= accounts; n++) tokens[n] = await Cluster.Login(clients[n % clients.Count], DemoPlayers.DeviceId(n));

        string longRun = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "long-league-run.journal"));

        Console.WriteLine();
        Console.WriteLine($"== flood {o.Store}: {servers.Count} instance(s), {o.Flooders} flooding accounts (a {longRun.Length / 1024.0:0.0} KB run of " +
                          $"{Regex.Matches(longRun, "\"shot\"").Count} shots on each of {TicketsHeld} tickets held, a wrong score each), {o.Honest} honest players, {o.Seconds} s, {Environment.ProcessorCount} cores, load {Load()}");

        long sizeBefore = await StoreBytes(database);
        var answers = new ConcurrentDictionary<string, int>();
        var honestAnswers = new ConcurrentDictionary<string, int>();
        // Post-to-ranked of each honest run, with when it was posted and ranked (the kill's window is told apart).
        var toRanked = new ConcurrentBag<(double Ms, long Sent, long Ranked)>();
        long killedAt = long.MaxValue, restartedAt = long.MaxValue;
        int unranked = 0, noTicket = 0;
        var ticketAnswers = new ConcurrentDictionary<string, int>();
        // What each flood journal replayed to here (its claim is one more): how much replay the flood buys.
        var floodReplays = new ConcurrentBag<(Tiko.Server.Verify.ReplayEnd End, int Turns, int Ticks, double Ms)>();
        var acked = new int[accounts + 1];
        var unanswered = new int[accounts + 1];
        using var stop = new CancellationTokenSource();
        long maxWaiting = 0, maxAccountWaiting = 0, twoInWorkers = 0, maxSize = sizeBefore;

        var monitor = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
                    maxWaiting = Math.Max(maxWaiting, await Cluster.Count(database, "SELECT COUNT(*) FROM league_runs WHERE state = 0"));
                    maxAccountWaiting = Math.Max(maxAccountWaiting, await Cluster.Count(database,
                        "SELECT COALESCE(MAX(n), 0) FROM (SELECT COUNT(*) AS n FROM league_runs WHERE state = 0 GROUP BY account_id) w"));
                    twoInWorkers = Math.Max(twoInWorkers, await Cluster.Count(database,
                        $"SELECT COUNT(*) FROM (SELECT account_id FROM league_runs WHERE state = 0 AND lease_until >= {now} GROUP BY account_id HAVING COUNT(*) > 1) w"));
                    maxSize = Math.Max(maxSize, await StoreBytes(database));
                }
                catch (Exception ex) when (ex is not OperationCanceledException) { }
                try { await Task.Delay(250, stop.Token); } catch (OperationCanceledException) { }
            }
        });

        // Each flooder holds as many tickets as the server lets it, the long run's inputs on each, and posts the oldest
        // the moment its pace allows; a "busy" post is sent again at once, as a client that ignores the retry would.
        string floodRequest = LeagueJournals.TicketRequest(longRun);
        int longTicks = LeagueJournals.LastTick(longRun);
        var flooders = Enumerable.Range(1, o.Flooders).Select(n => Task.Run(async () =>
        {
            var http = clients[n % clients.Count];
            int known = 0;
            var held = new Queue<(LeagueJournals.Run Run, Task<int> Claim)>();
            async Task<int> Claim(string journal)
            {
                long replayed = Stopwatch.GetTimestamp();
                var f = await LeagueJournals.ReplayAsync(floodPool, journal);
                floodReplays.Add((f.End, f.Turns, f.Ticks, Stopwatch.GetElapsedTime(replayed).TotalMilliseconds));
                return f.Score + 1;
            }
            while (!stop.IsCancellationRequested)
            {
                while (held.Count < TicketsHeld && !stop.IsCancellationRequested)
                {
                    long at = Stopwatch.GetTimestamp();
                    var (_, msg, data, _) = await Cluster.Post(http, "league-ticket", floodRequest, tokens[n]);
                    ticketAnswers.AddOrUpdate(msg, 1, (_, c) => c + 1);
                    if (msg != "ok") { await Delay(200, stop.Token); break; }
                    // The server keeps an account's newest tickets by the second they were issued: tickets of one
                    // second are dropped in no set order, so a flooder that keeps all it holds takes one a second.
                    await Delay(1000, stop.Token);
                    string journal = LeagueJournals.OnTicket(longRun, data);
                    // Replayed here while the ticket's pace runs, not before the next ticket is fetched.
                    held.Enqueue((new LeagueJournals.Run(journal, 0, longTicks, at), Claim(journal)));
                }
                if (held.Count == 0) continue;
                var (run, claim) = held.Peek();
                await Wait(run.PaceAsync(), stop.Token);
                if (stop.IsCancellationRequested) break;
                var a = await Cluster.Post(http, "league-set-score", Cluster.Score(known, await claim, run.Journal), tokens[n]);
                answers.AddOrUpdate(a.Msg, 1, (_, c) => c + 1);
                if (a.Msg is "pending" or "stale_score" or "ok" && a.Data.ValueKind == JsonValueKind.Number) known = a.Data.GetInt32();
                // Kept for another try while the server has not taken it (busy, a stale score, no answer).
                if (a.Msg is not ("busy" or "stale_score" or "unanswered")) held.Dequeue();
                await Delay(a.Msg == "unanswered" ? 200 : 10, stop.Token);
            }
            // No replay of ours left running into the next measurement.
            foreach (var (_, claim) in held) await claim;
        })).ToList();

        string honestRequest = LeagueJournals.TicketRequest(o.Recorded);
        var honest = Enumerable.Range(o.Flooders + 1, o.Honest).Select(n => Task.Run(async () =>
        {
            var http = clients[n % clients.Count];
            int known = 0;
            while (!stop.IsCancellationRequested)
            {
                // A round started on a ticket of the server's (through any instance that answers), played, then held to its pace.
                var run = await LeagueJournals.MakeAsync(() => TicketAnywhere(clients, http, honestRequest, tokens[n]), o.Pool, o.Recorded);
                if (run == null) { Interlocked.Increment(ref noTicket); continue; }
                await run.PaceAsync();
                if (stop.IsCancellationRequested) break;
                long sent = Stopwatch.GetTimestamp();
                int expected = -1;
                for (int attempt = 0; attempt < 4 && expected < 0; attempt++)
                {
                    var a = await Cluster.Post(http, "league-set-score", Cluster.Score(known, run.Score, run.Journal), tokens[n]);
                    honestAnswers.AddOrUpdate(a.Msg, 1, (_, c) => c + 1);
                    switch (a.Msg)
                    {
                        case "pending" or "ok":
                            expected = a.Data.GetInt32();
                            Interlocked.Increment(ref acked[n]);
                            break;
                        case "stale_score":
                            known = a.Data.GetInt32();
                            break;
                        case "busy":
                            await Task.Delay(TimeSpan.FromSeconds(a.Data.GetInt32()));
                            break;
                        default:
                            // The instance was killed under the post: whether it was queued shows in the store at the end.
                            Interlocked.Increment(ref unanswered[n]);
                            http = clients[(n + attempt + 1) % clients.Count];
                            await Task.Delay(500);
                            known = await Score(http, tokens[n]) ?? known;
                            attempt = 4;
                            break;
                    }
                }
                if (expected < 0) continue;
                known = expected;
                // Ranked when the standing reaches the score the answer named, through any instance that answers.
                var until = DateTime.UtcNow.AddSeconds(120);
                while (DateTime.UtcNow < until)
                {
                    int? score = await Score(http, tokens[n]);
                    if (score == null) http = clients[(clients.IndexOf(http) + 1) % clients.Count];
                    else if (score >= expected)
                    {
                        long ranked = Stopwatch.GetTimestamp();
                        toRanked.Add((Stopwatch.GetElapsedTime(sent, ranked).TotalMilliseconds, sent, ranked));
                        break;
                    }
                    await Task.Delay(100);
                }
                if (DateTime.UtcNow >= until) Interlocked.Increment(ref unranked);
            }
        })).ToList();

        var killer = Task.Run(async () =>
        {
            await Task.Delay(TimeSpan.FromSeconds(o.Seconds / 2.0));
            killedAt = Stopwatch.GetTimestamp();
            servers[0].Kill();
            Console.WriteLine($"   instance on port {servers[0].Port} killed (SIGKILL) at {o.Seconds / 2} s");
            await servers[0].StartAsync();
            restartedAt = Stopwatch.GetTimestamp();
            Console.WriteLine($"   and started again {Stopwatch.GetElapsedTime(killedAt, restartedAt).TotalSeconds:0.0} s later");
        });

        await Task.Delay(TimeSpan.FromSeconds(o.Seconds));
        stop.Cancel();
        await Task.WhenAll(flooders);
        await Task.WhenAll(honest);
        await killer;
        await monitor;

        // Every queued run decided.
        var drain = Stopwatch.StartNew();
        long left;
        while ((left = await Cluster.Count(database, "SELECT COUNT(*) FROM league_runs WHERE state = 0")) > 0 && drain.Elapsed.TotalSeconds < 600) await Task.Delay(500);
        long sizeAfter = await StoreBytes(database);

        var byPlayer = await Cluster.RunsByPlayer(database);
        int floodRanked = Enumerable.Range(1, o.Flooders).Sum(n => byPlayer.TryGetValue(DemoPlayers.Username(n), out var r) ? r.Ranked : 0);
        int lost = 0, twice = 0;
        foreach (int n in Enumerable.Range(o.Flooders + 1, o.Honest))
        {
            var r = byPlayer.TryGetValue(DemoPlayers.Username(n), out var x) ? x : default;
            // Each acknowledged run ranked (its replay agrees: it is a real run), and none more than the posts sent.
            if (r.Ranked < acked[n]) lost += acked[n] - r.Ranked;
            if (r.Ranked > acked[n] + unanswered[n]) twice += r.Ranked - acked[n] - unanswered[n];
        }
        double P(IEnumerable<double> values, double q)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
        string Counts(ConcurrentDictionary<string, int> d) => string.Join(", ", d.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}"));
        Console.WriteLine($"   flood tickets: {Counts(ticketAnswers)}");
        Console.WriteLine($"   flood answers: {Counts(answers)}");
        var over = floodReplays.Where(r => r.End == Tiko.Server.Verify.ReplayEnd.Over).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"   flood journals replayed here: {floodReplays.Count} ({string.Join(", ", floodReplays.GroupBy(r => r.End).Select(g => $"{g.Key} {g.Count()}"))});" +
            $" turns p50 {P(over.Select(r => (double)r.Turns), 0.5)} max {P(over.Select(r => (double)r.Turns), 1)}," +
            $" ticks max {P(floodReplays.Select(r => (double)r.Ticks), 1)}, replay here (queued behind each other) p50 {P(floodReplays.Select(r => r.Ms), 0.5):0} ms max {P(floodReplays.Select(r => r.Ms), 1):0} ms"));
        Console.WriteLine($"   honest answers: {Counts(honestAnswers)}");
        // A run waiting while its instance was down waits for the restart (and the dead claim's lease): counted apart.
        var across = toRanked.Where(r => r.Sent < restartedAt && r.Ranked > killedAt).Select(r => r.Ms).ToList();
        var steady = toRanked.Where(r => !(r.Sent < restartedAt && r.Ranked > killedAt)).Select(r => r.Ms).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"   honest post-to-ranked over {steady.Count} runs: p50 {P(steady, 0.5) / 1000:0.00} s  p99 {P(steady, 0.99) / 1000:0.00} s  max {P(steady, 1) / 1000:0.00} s;" +
            $" {across.Count} runs across the kill: max {P(across, 1) / 1000:0.00} s; not ranked within 120 s: {unranked}; no ticket: {noTicket}"));
        Console.WriteLine($"   queue: at most {maxWaiting} runs waiting, at most {maxAccountWaiting} of one account, two runs of one account in workers at once: {twoInWorkers}; left undecided {left} ({drain.Elapsed.TotalSeconds:0} s to drain)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"   store: {sizeBefore / 1048576.0:0.0} MiB before, at most {maxSize / 1048576.0:0.0} MiB, {sizeAfter / 1048576.0:0.0} MiB after; runs stored {byPlayer.Values.Sum(r => r.Runs)}"));
        Console.WriteLine($"   flood runs ranked {floodRanked}; acknowledged honest runs {acked.Sum()} (unanswered posts {unanswered.Sum()}): lost {lost}, ranked more than once {twice}");
        bool pass = floodRanked == 0 && lost == 0 && twice == 0 && left == 0 && unranked == 0 && noTicket == 0 && twoInWorkers == 0 && steady.Count > 0 && P(steady, 0.99) <= 30_000;
        Console.WriteLine(pass ? "   result: pass" : "   result: FAIL");
        foreach (var c in clients) c.Dispose();
        return pass ? 0 : 1;
    }

    /// <summary>A ticket through the preferred instance, or any other that answers while it is down (the kill).</summary>
    static async Task<(string Msg, JsonElement Data)> TicketAnywhere(List<HttpClient> all, HttpClient preferred, string request, string token)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            foreach (var c in new[] { preferred }.Concat(all))
            {
                var (_, msg, data, _) = await Cluster.Post(c, "league-ticket", request, token);
                if (msg != "unanswered" || DateTime.UtcNow > until) return (msg, data);
            }
            await Task.Delay(200);
        }
    }

    static async Task Delay(int ms, CancellationToken stop)
    {
        try { await Task.Delay(ms, stop); } catch (OperationCanceledException) { }
    }

    static Task Wait(Task task, CancellationToken stop) => task.WaitAsync(stop).ContinueWith(_ => { }, TaskScheduler.Default);

    static async Task<int?> Score(HttpClient http, string token)
    {
        var a = await Cluster.Post(http, "league-get", $$"""{"id":{{League}}}""", token);
        return a.Msg == "ok" ? a.Data.GetProperty("score").GetInt32() : null;
    }

    static async Task<long> StoreBytes(string database)
    {
        if (database.StartsWith("sqlite:", StringComparison.Ordinal))
        {
            string file = database["sqlite:".Length..];
            return new[] { file, file + "-wal" }.Sum(f => File.Exists(f) ? new FileInfo(f).Length : 0);
        }
        return await Cluster.Count(database, "SELECT pg_total_relation_size('league_runs')");
    }

    static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";
}
