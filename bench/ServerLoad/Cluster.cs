using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Nimbra.Manager;
using Npgsql;
using Tiko.Server.Rules;
using Tiko.Server.Store;

namespace Tiko.ServerLoad;

/// <summary>
/// Server processes of their own on loopback: two instances on one PostgreSQL, or one on SQLite. Players post at once
/// in waves (each through its own instance), one instance is killed with SIGKILL halfway and started again, then the
/// standings are read from every instance and checked against what each player was told; hostile requests follow.
/// </summary>
static class Cluster
{
    const int League = 1;
    /// <summary>
    /// Upper bound on the waves left out of the latency samples. Measure takes the smaller of this
    /// and a third of the waves: 6 waves skip 2, 30 waves skip 5.
    /// </summary>
    const int Warmup = 5;

    /// <summary>The runs are the recorded inputs on tickets of the server under load, replayed first with <see cref="Pool"/>.</summary>
    public sealed record Options(string Store, string? Postgres, int Players, int Waves, int MaxSeconds, Tiko.Server.Verify.IRunVerifier Pool, string Recorded);

    internal sealed class Instance(string[] arguments, int port) : IAsyncDisposable
    {
        Process? process;
        public int Port => port;
        public Uri Base => new($"http://127.0.0.1:{port}/");

        public async Task StartAsync()
        {
            string server = Path.Combine(AppContext.BaseDirectory, "Tiko.Server.dll");
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(server);
            foreach (var a in arguments) info.ArgumentList.Add(a);
            info.ArgumentList.Add("--urls");
            info.ArgumentList.Add($"http://127.0.0.1:{port}");
            process = Process.Start(info)!;
            process.OutputDataReceived += (_, e) => { if (e.Data != null && e.Data.Contains("fail", StringComparison.OrdinalIgnoreCase)) Console.Error.WriteLine($"   [{port}] {e.Data}"); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine($"   [{port}] {e.Data}"); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            using var http = new HttpClient { BaseAddress = Base, Timeout = TimeSpan.FromSeconds(2) };
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until)
            {
                try
                {
                    if ((await http.GetAsync("health")).IsSuccessStatusCode) return;
                }
                catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException) { }
                if (process.HasExited) throw new InvalidOperationException($"the instance on port {port} exited with {process.ExitCode}");
                await Task.Delay(100);
            }
            throw new TimeoutException($"the instance on port {port} did not answer /health");
        }

        /// <summary>SIGKILL: no shutdown, no flush, no goodbye.</summary>
        public void Kill()
        {
            process?.Kill();
            process?.WaitForExit();
        }

        public ValueTask DisposeAsync()
        {
            if (process is { HasExited: false }) Kill();
            process?.Dispose();
            return ValueTask.CompletedTask;
        }
    }

    public static async Task<int> RunAsync(Options options)
    {
        string folder = Path.Combine(Path.GetTempPath(), "tiko-cluster-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string? schema = null;
        string database;
        if (options.Store == "sqlite") database = "sqlite:" + Path.Combine(folder, "load.db");
        else
        {
            schema = "cluster_" + Guid.NewGuid().ToString("N");
            await Sql(options.Postgres!, $"CREATE SCHEMA {schema}");
            // Three instances share the database server's connections (100 by default): each keeps a pool of 25.
            database = "postgres:" + options.Postgres + ";Search Path=" + schema + ";Maximum Pool Size=25";
        }
        int instances = options.Store == "sqlite" ? 1 : 2;

        await using (var store = await GameStores.OpenAsync(database))
            await store.CreateDemoPlayersAsync(7, options.Players, DateTimeOffset.UtcNow.ToUnixTimeSeconds());

        // The load posts a player's runs back to back, so without the spacing; the hostile tries use the defaults.
        // Metrics on, as an operator runs it: the bench scrapes them while it loads the instances.
        string[] load = ["--db", database, "--Tiko:Plausibility:MinSecondsBetweenPosts", "0", "--Tiko:Monitoring:Metrics", "true",
            "--Tiko:Monitoring:StoreCountSeconds", "2"];
        var servers = new List<Instance>();
        for (int i = 0; i < instances; i++) servers.Add(new Instance(load, FreePort()));
        var hostile = new Instance(["--db", database], FreePort());
        int result = 1;
        try
        {
            foreach (var s in servers) await s.StartAsync();
            result = await Measure(options, servers, hostile, database);
        }
        finally
        {
            foreach (var s in servers) await s.DisposeAsync();
            await hostile.DisposeAsync();
            if (schema != null) await Sql(options.Postgres!, $"DROP SCHEMA {schema} CASCADE");
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return result;
    }

    /// <summary>
    /// What one simulated client knows. Within a wave a player is handled by a single task, and
    /// waves follow one another, so these fields are changed without a lock.
    /// </summary>
    sealed class Player(int number)
    {
        public int Number = number;
        public string Token = "";
        public int Known;          // the score as this player last heard it
        public int LastAcked;      // the score an accepted post last answered
        public int Failures;
        public int Acked;          // posts answered ok or pending: runs the server holds
        public bool LostAck;       // a later read showed less than an acknowledged score
    }

    static async Task<int> Measure(Options options, List<Instance> servers, Instance hostile, string database)
    {
        var clients = servers.Select(s => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Players, UseProxy = false })
        {
            BaseAddress = s.Base,
            Timeout = TimeSpan.FromSeconds(15),
        }).ToList();
        HttpClient For(Player p) => clients[p.Number % clients.Count];

        var players = Enumerable.Range(1, options.Players).Select(n => new Player(n)).ToList();
        foreach (var p in players) p.Token = await Login(For(p), DemoPlayers.DeviceId(p.Number));

        string? wal = database.StartsWith("sqlite:", StringComparison.Ordinal) ? database["sqlite:".Length..] + "-wal" : null;
        long walMax = 0;
        using var stopWatching = new CancellationTokenSource();
        var watcher = wal == null ? Task.CompletedTask : Task.Run(async () =>
        {
            while (!stopWatching.IsCancellationRequested)
            {
                try { walMax = Math.Max(walMax, new FileInfo(wal).Exists ? new FileInfo(wal).Length : 0); } catch (IOException) { }
                await Task.Delay(100);
            }
        });

        Console.WriteLine();
        Console.WriteLine($"== cluster {options.Store}: {servers.Count} instance(s), {options.Players} players posting at once, {options.Waves} waves, {Environment.ProcessorCount} cores");

        var scrapes = clients.Select(c => new MetricsScrape(c)).ToList();
        var posts = new List<double>();
        var serverSide = new List<double>();
        // The store write's share of the same posts' server time (the rest: parsing, the journal's check, the stack).
        var storeTimes = new List<double>();
        var toRanked = new List<double>();
        int http500 = 0, posted = 0;
        var clock = Stopwatch.StartNew();
        int killAt = options.Waves / 2;
        Task? restart = null;
        // Each acknowledged post: the score its player should reach once it is ranked, and when it was sent.
        var waiting = new List<(Player P, int After, long Sent)>();
        using var stopPolling = new CancellationTokenSource();
        var poller = Task.Run(async () =>
        {
            while (!stopPolling.IsCancellationRequested)
            {
                try
                {
                    var board = (await Board(clients[0], players[0].Token, options.Players))
                        // Pages read while scores move may show a row twice.
                        .GroupBy(r => r.Item1).ToDictionary(g => g.Key, g => g.Max(r => r.Item2));
                    long now = Stopwatch.GetTimestamp();
                    lock (waiting)
                        waiting.RemoveAll(w =>
                        {
                            if (!board.TryGetValue(DemoPlayers.Username(w.P.Number), out int score) || score < w.After) return false;
                            toRanked.Add(Stopwatch.GetElapsedTime(w.Sent, now).TotalMilliseconds);
                            return true;
                        });
                }
                catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException) { }
                await Task.Delay(50);
            }
        });
        string ticketRequest = LeagueJournals.TicketRequest(options.Recorded);
        int noTicket = 0;
        for (int wave = 0; wave < options.Waves && clock.Elapsed.TotalSeconds < options.MaxSeconds; wave++)
        {
            // Every player's run of the wave on a ticket of its own, played here first, then held to its pace: the
            // posts go out together.
            var prepared = await Task.WhenAll(players.Select(p => LeagueJournals.MakeAsync(() => TicketAnywhere(p, For(p), clients, ticketRequest),
                options.Pool, options.Recorded)));
            await Task.WhenAll(prepared.Select(r => r?.PaceAsync() ?? Task.CompletedTask));
            if (wave == killAt)
            {
                // Killed while the wave's posts are on their way.
                var victim = servers[0];
                restart = Task.Run(async () =>
                {
                    await Task.Delay(15);
                    victim.Kill();
                    Console.WriteLine($"   wave {wave}: instance on port {victim.Port} killed (SIGKILL)");
                    await victim.StartAsync();
                    Console.WriteLine($"   instance on port {victim.Port} restarted");
                });
            }
            int w = wave;
            await Task.WhenAll(players.Select(async p =>
            {
                if (prepared[p.Number - 1] is not { } run)
                {
                    Interlocked.Increment(ref noTicket);
                    return;
                }
                for (int attempt = 0; attempt < 2; attempt++)
                {
                    long sent = Stopwatch.GetTimestamp();
                    var (status, msg, data, ms, server, storeMs) = await PostTimed(For(p), "league-set-score", Score(p.Known, run.Score, run.Journal), p.Token);
                    if (status == 500) Interlocked.Increment(ref http500);
                    if (msg is "ok" or "pending")
                    {
                        // The first waves warm up the JIT and the pools; they count for the sums, not for the times.
                        if (w >= Math.Min(Warmup, options.Waves / 3))
                            lock (posts)
                            {
                                posts.Add(ms);
                                if (server >= 0) serverSide.Add(server);
                                if (storeMs >= 0) storeTimes.Add(storeMs);
                            }
                        Interlocked.Increment(ref posted);
                        p.Known = data.GetInt32();
                        p.Acked++;
                        if (msg == "ok") p.LastAcked = p.Known;
                        else lock (waiting) waiting.Add((p, p.Known, sent));
                        return;
                    }
                    // A base that left out a run still queued: the answer names the score to post on.
                    if (msg == "stale_score" && attempt == 0)
                    {
                        p.Known = data.GetInt32();
                        continue;
                    }
                    p.Failures++;
                    await Resync(p, For(p), clients);
                    return;
                }
            }));
        }
        if (restart != null) await restart;
        double postSeconds = clock.Elapsed.TotalSeconds;

        // Every queued run decided: by either instance, the restarted one taking over what the killed one held.
        int left = int.MaxValue;
        while (left > 0 && clock.Elapsed.TotalSeconds < options.MaxSeconds + 600)
        {
            left = (int)(await Count(database, "SELECT COUNT(*) FROM league_runs WHERE state = 0"));
            if (left > 0) await Task.Delay(200);
        }
        double seconds = clock.Elapsed.TotalSeconds;
        await Task.Delay(300);
        // The killed instance counts from its restart; the other's figures are whole.
        for (int i = 0; i < scrapes.Count; i++)
        {
            await scrapes[i].ReportAsync(new Dictionary<string, long>
            {
                ["league-set-score"] = players.Where(p => clients[p.Number % clients.Count] == clients[i]).Sum(p => (long)p.Acked),
            }, $"metrics of port {servers[i].Port}{(i == 0 ? " (killed once: counts from its restart)" : "")}");
            await scrapes[i].DisposeAsync();
        }
        stopPolling.Cancel();
        await poller;
        stopWatching.Cancel();
        await watcher;

        // Every instance must tell every player the same, and no less than its last acknowledged score.
        foreach (var p in players) await Resync(p, For(p), clients);
        int lost = players.Count(p => p.LostAck);
        var standings = new List<List<(string, int, int)>>();
        foreach (var c in clients) standings.Add(await Board(c, players[0].Token, options.Players));
        bool same = standings.All(s => s.SequenceEqual(standings[0]));
        var scores = standings[0].Select(r => r.Item2).ToList();
        // The board against the store's own record of the runs: each player's score is the sum of their ranked runs,
        // and every acknowledged post left a run.
        var byPlayer = await RunsByPlayer(database);
        int runsMissing = players.Count(p => (byPlayer.TryGetValue(DemoPlayers.Username(p.Number), out var r) ? r.Runs : 0) < p.Acked);
        int ranked = byPlayer.Values.Sum(r => r.Ranked), refused = byPlayer.Values.Sum(r => r.Refused);
        bool sums = standings[0].All(row => byPlayer.TryGetValue(row.Item1, out var r) && r.RankedSum == row.Item2);
        bool ordered = scores.Zip(scores.Skip(1)).All(x => x.First >= x.Second) && sums;

        double P(List<double> list, double q)
        {
            var sorted = list.Order().ToArray();
            return sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"   posts acknowledged {posted} in {postSeconds:0.0} s ({posted / postSeconds:0} /s); post p50 {P(posts, 0.5):0.0} ms  p99 {P(posts, 0.99):0.0} ms" +
            $" (server side p50 {P(serverSide, 0.5):0.00} ms  p99 {P(serverSide, 0.99):0.00} ms, of it the store write p50 {P(storeTimes, 0.5):0.00} ms  p99 {P(storeTimes, 0.99):0.00} ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"   post-to-ranked p50 {P(toRanked, 0.5):0} ms  p99 {P(toRanked, 0.99):0} ms over {toRanked.Count} runs; {ranked + refused} runs decided in {seconds:0.0} s ({(ranked + refused) / seconds:0.0} /s): {ranked} ranked, {refused} refused by their replay"));
        Console.WriteLine($"   runs without a ticket: {noTicket}");
        Console.WriteLine($"   posts not answered (the kill): {players.Sum(p => p.Failures)}; players told less than an acknowledged score: {lost}; acknowledged runs missing from the store: {runsMissing}; left undecided: {left}");
        Console.WriteLine($"   leaderboard of {scores.Count} rows: order {(ordered ? "exact" : "WRONG")} (each row the sum of its ranked runs: {(sums ? "yes" : "NO")}), the same from every instance: {(same ? "yes" : "NO")}");
        if (wal != null) Console.WriteLine($"   SQLite log: largest {walMax / 1024.0 / 1024.0:0.0} MiB, at the end {SafeLength(wal) / 1024.0 / 1024.0:0.0} MiB");

        // ---- hostile tries, against an instance with the default settings ---------------------------------
        await hostile.StartAsync();
        using var rough = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = hostile.Base, Timeout = TimeSpan.FromSeconds(15) };
        var (tries, errors, forgedRanked) = await Hostile(rough, hostile, options.Players + 1, options, database);
        long walAfter = wal == null ? 0 : SafeLength(wal);
        Console.WriteLine($"   hostile tries {tries}: HTTP 500 {errors}, forged or implausible scores ranked {forgedRanked}" +
                          (wal != null ? $", SQLite log afterwards {walAfter / 1024.0 / 1024.0:0.0} MiB" : ""));

        bool pass = http500 == 0 && noTicket == 0 && lost == 0 && runsMissing == 0 && left == 0 && same && ordered && errors == 0 && forgedRanked == 0
                    && (wal == null || walMax < 256L * 1024 * 1024);
        Console.WriteLine(pass ? "   result: pass" : "   result: FAIL");
        foreach (var c in clients) c.Dispose();
        return pass ? 0 : 1;
    }

    /// <summary>
    /// For the printed sizes: 0 when the file does not exist, -1 when it could not be looked at.
    /// </summary>
    static long SafeLength(string path)
    {
        try { return new FileInfo(path).Exists ? new FileInfo(path).Length : 0; } catch (IOException) { return -1; }
    }

    /// <summary>A ticket through the player's instance, or any other that answers while it is down (the kill).</summary>
    static async Task<(string Msg, JsonElement Data)> TicketAnywhere(Player p, HttpClient preferred, List<HttpClient> all, string request)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            foreach (var c in new[] { preferred }.Concat(all))
            {
                var (_, msg, data, _) = await Post(c, "league-ticket", request, p.Token);
                if (msg != "unanswered" || DateTime.UtcNow > until) return (msg, data);
            }
            await Task.Delay(200);
        }
    }

    /// <summary>After a post without an answer: read the score again, through any instance that answers.</summary>
    static async Task Resync(Player p, HttpClient preferred, List<HttpClient> all)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            // The player's own instance is asked first, then each of them in turn, so the score
            // can be read from the survivor while the other one restarts.
            foreach (var c in new[] { preferred }.Concat(all))
            {
                var (_, msg, data, _) = await Post(c, "league-get", $$"""{"id":{{League}}}""", p.Token);
                if (msg != "ok") continue;
                int score = data.GetProperty("score").GetInt32();
                // Compared with the last score answered "ok". The flag is not reset, so one low
                // reading at any time during the run is enough to fail it.
                if (score < p.LastAcked) p.LostAck = true;
                p.Known = score;
                return;
            }
            await Task.Delay(200);
        }
        throw new TimeoutException("no instance answered league-get for a minute");
    }

    /// <summary>
    /// Reads the standings in pages of 100 in the order the server gives them: 250 players take
    /// requests from 0, 100 and 200. Any answer but "ok" throws, which the poller relies on while
    /// an instance is down.
    /// </summary>
    static async Task<List<(string, int, int)>> Board(HttpClient http, string token, int players)
    {
        var rows = new List<(string, int, int)>();
        for (int from = 0; from < players; from += 100)
        {
            var (_, msg, data, _) = await Post(http, "league-get-leaderboard", $$"""{"id":{{League}},"from":{{from}},"count":100}""", token);
            if (msg != "ok") throw new InvalidOperationException("leaderboard: " + msg);
            foreach (var r in data.GetProperty("current").EnumerateArray())
                rows.Add((r.GetProperty("username").GetString()!, r.GetProperty("score").GetInt32(), r.GetProperty("rank").GetInt32()));
        }
        return rows;
    }

    /// <summary>Garbage, texts no store keeps, forged digests, implausible runs, a flood, torn bodies: counts HTTP 500s and forged scores ranked.</summary>
    static async Task<(int Tries, int Errors, int ForgedRanked)> Hostile(HttpClient http, Instance target, int device,
        Options options, string database)
    {
        string token = await Login(http, DemoPlayers.DeviceId(device));
        int tries = 0, errors = 0;
        async Task Try(string endpoint, string body)
        {
            var (status, _, _, _) = await Post(http, endpoint, body, token);
            tries++;
            if (status >= 500) errors++;
        }
        string[] endpoints = ["profile-set-nickname", "profile-set-status", "profile-set-avatar", "data-set", "data-get-public", "stats-set",
            "friends-add", "league-get", "league-get-leaderboard", "league-set-score", "league-set-rewarded", "analytics-send"];
        string[] garbage = ["", "garbage", "{", "[1,2]", "null", "123", "{\"id\":99999999999}", "{\"value\":1e400}",
            """{"nickname":"\u0000","status":"\u0000","avatar":"\u0000","username":"\u0000","hash":"\u0000","private_data":"\u0000","public_data":"\u0000","events":[{"id":"\u0000","category":"design","action":"\u0000"}]}""",
            """{"nickname":"\ud800","status":"\udfff x","username":"\ud83d"}""",
            "{\"hash\":\"" + new string('x', 300_000) + "\"}"];
        foreach (var e in endpoints)
            foreach (var g in garbage) await Try(e, g);

        // Forged digests, a digest of other numbers, values no league run reaches, and a flood of one run.
        for (int i = 0; i < 50; i++) await Try("league-set-score", $$"""{"id":{{League}},"score":0,"value":{{1000 + i}},"hash":"{{new string((char)('a' + i % 6), 32)}}"}""");
        await Try("league-set-score", $$"""{"id":{{League}},"score":0,"value":2147483647,"hash":"{{LeagueDigest.Compute(new(), 0, 2147483647, League)}}"}""");
        await Try("league-set-score", $$"""{"id":{{League}},"score":0,"value":999999,"hash":"{{LeagueDigest.Compute(new(), 0, 999999, League)}}"}""");
        await Task.WhenAll(Enumerable.Range(0, 300).Select(_ => Try("league-set-score", Score(0, 50))));
        // Forged journals: each class of forgery refused on sight with its own code, then a real run claiming more,
        // the same run torn, padded past the limit, looping on one tick, and a flood of real runs of which the
        // spacing lets one through.
        var (forgeries, wrongCodes, honest, flood) = await Forgeries(http, token, await Login(http, DemoPlayers.DeviceId(device + 1)), options, database);
        tries += forgeries;
        errors += wrongCodes;
        await Try("league-set-score", Score(0, honest.Score, honest.Journal[..(honest.Journal.Length / 2)]));
        await Try("league-set-score", Score(0, honest.Score, honest.Journal + new string(' ', 200_000)));
        await Try("league-set-score", Score(0, honest.Score, honest.Journal.Split('\n')[0] + "\n" +
            string.Concat(Enumerable.Repeat("{\"t\":5,\"k\":\"shot\",\"x\":0,\"y\":1065353216}\n", 2000))));
        await Task.WhenAll(flood.Select(r => Try("league-set-score", Score(honest.Score, r.Score, r.Journal))));
        // Decided before the standing is read.
        for (int i = 0; i < 600 && await Count(database, "SELECT COUNT(*) FROM league_runs WHERE state = 0") > 0; i++) await Task.Delay(200);

        // A torn chunked body, straight on the socket.
        using (var tcp = new TcpClient())
        {
            await tcp.ConnectAsync(IPAddress.Loopback, target.Port);
            var stream = tcp.GetStream();
            await stream.WriteAsync(Encoding.ASCII.GetBytes("POST /games/api/data-set.php HTTP/1.1\r\nHost: x\r\nToken: " + token +
                "\r\nTransfer-Encoding: chunked\r\n\r\n4\r\n{\"ha\r\nqq\r\n"));
            var buffer = new byte[1024];
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            int read = await stream.ReadAsync(buffer, limit.Token);
            tries++;
            if (Encoding.ASCII.GetString(buffer, 0, read).StartsWith("HTTP/1.1 5", StringComparison.Ordinal)) errors++;
        }

        // The honest run and at most one of the flood may be ranked, once each; nothing forged, implausible or without a journal.
        var (_, _, standing, _) = await Post(http, "league-get", $$"""{"id":{{League}}}""", token);
        int score = standing.GetProperty("score").GetInt32();
        return (tries, errors, score == honest.Score || flood.Any(r => honest.Score + r.Score == score) ? 0 : 1);
    }

    /// <summary>
    /// A run of the hostile player's, ranked, then one post per class of forgery, each of which must be refused with
    /// its own code. Prints each class with its answer; returns the tries, the answers not the class's code, the
    /// honest run and a flood of real runs for the caller.
    /// </summary>
    static async Task<(int Tries, int Wrong, LeagueJournals.Run Honest, List<LeagueJournals.Run> Flood)> Forgeries(HttpClient http, string token,
        string stranger, Options options, string database)
    {
        string request = LeagueJournals.TicketRequest(options.Recorded);
        async Task<(string, JsonElement)> Ticket()
        {
            var (_, msg, data, _) = await Post(http, "league-ticket", request, token);
            return (msg, data);
        }
        async Task<LeagueJournals.Run> Fresh() => await LeagueJournals.MakeAsync(Ticket, options.Pool, options.Recorded)
                                                  ?? throw new InvalidOperationException("no ticket for the hostile player");
        // A journal on a fresh ticket, not played here: the forgeries never reach a replay.
        async Task<LeagueJournals.Run> Unplayed()
        {
            var (msg, data) = await Ticket();
            if (msg != "ok") throw new InvalidOperationException("no ticket for the hostile player: " + msg);
            string journal = LeagueJournals.OnTicket(options.Recorded, data);
            return new LeagueJournals.Run(journal, 500, 2546, Stopwatch.GetTimestamp());
        }
        static string Before(string journal, string record)
        {
            int last = journal.LastIndexOf("{\"t\":", StringComparison.Ordinal);
            int tick = JsonNode.Parse(journal[last..].TrimEnd('\n'))!["t"]!.GetValue<int>();
            return journal.Insert(last, record.Replace("\"t\":0", $"\"t\":{tick}") + "\n");
        }
        static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

        var honest = await Fresh();
        await honest.PaceAsync();
        var (_, first, _, _) = await Post(http, "league-set-score", Score(0, honest.Score, honest.Journal), token);
        long honestAt = Stopwatch.GetTimestamp();
        if (first is not ("ok" or "pending")) throw new InvalidOperationException("the hostile player's honest run was refused: " + first);
        for (int i = 0; i < 600 && await Count(database, "SELECT COUNT(*) FROM league_runs WHERE state = 0") > 0; i++) await Task.Delay(200);

        string shot = System.Text.RegularExpressions.Regex.Match(honest.Journal, "\"x\":(-?\\d+)").Groups[1].Value;
        var cases = new List<(string What, string Token, Func<Task<string>> Journal, bool Paced, string Code)>
        {
            ("copy, another theme", token, async () => honest.With(Set(honest.Header(), "theme", 7)), true, "ticket_mismatch"),
            ("copy, last bit of a shot flipped", token, async () => honest.Journal.Replace($"\"x\":{shot}", $"\"x\":{int.Parse(shot) ^ 1}"), true, "ticket_used"),
            ("another player's run", stranger, async () => honest.Journal, true, "foreign_ticket"),
            ("a seed of the client's", token, async () => { var r = await Unplayed(); return r.With(Set(r.Header(), "seed", 42)); }, true, "ticket_mismatch"),
            ("time at 16x", token, async () => Before((await Unplayed()).Journal, $$"""{"t":0,"k":"scale","s":{{Bits(16)}}}"""), true, "bad_scale"),
            ("time backwards", token, async () => Before((await Unplayed()).Journal, $$"""{"t":0,"k":"scale","s":{{Bits(-1)}}}"""), true, "bad_scale"),
            ("boosters beyond the ticket's", token, async () => Before((await Unplayed()).Journal,
                string.Join("\n", Enumerable.Repeat("""{"t":0,"k":"ability","a":1}""", 9))), true, "bad_abilities"),
            ("Leagues/../Classics/4", token, async () => { var r = await Unplayed(); return r.With(Set(r.Header(), "pattern", "Game/Patterns/Leagues/../Classics/4")); }, true, "bad_pattern"),
            ("fallback pattern", token, async () => { var r = await Unplayed(); return r.With(Set(r.Header(), "pattern", "fallback")); }, true, "bad_pattern"),
            ("no ticket", token, async () => { var r = await Unplayed(); var h = r.Header(); h.Remove("ticket"); return r.With(h); }, true, "no_ticket"),
            // Past the spacing: the same play with a time scale of 1 added is the run already ranked.
            ("copy, time scale 1.0 added", token, async () => Before(honest.Journal, $$"""{"t":0,"k":"scale","s":{{Bits(1)}}}"""), true, "stale_score"),
            // Last: its ticket is the account's newest, the one that drops the honest run's from what the account holds.
            ("posted too soon", token, async () => (await Unplayed()).Journal, false, "too_fast"),
        };
        // The forged runs wait out their pace (and the spacing after the honest post) as an honest one would, so the
        // class each stands for is what is refused; the one posted too soon is made and posted at once.
        var texts = new Dictionary<string, string>();
        foreach (var (what, _, journal, paced, _) in cases)
            if (paced) texts[what] = await journal();
        var wait = TimeSpan.FromSeconds(11) - Stopwatch.GetElapsedTime(honestAt);
        await Task.Delay(TimeSpan.FromSeconds(Math.Max(2546 / (60.0 * LeagueTickets.FastestSpeed) + 1.2, wait.TotalSeconds)));
        int wrong = 0;
        foreach (var (what, who, journal, paced, code) in cases)
        {
            string text = paced ? texts[what] : await journal();
            var (_, msg, _, _) = await Post(http, "league-set-score", Score(who == token ? honest.Score : 0, 500, text), who);
            if (msg != code) wrong++;
            Console.WriteLine($"   forgery {what,-34} -> {msg}{(msg == code ? "" : $" (WRONG: expected {code})")}");
        }
        var flood = (await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => Fresh()))).ToList();
        await Task.WhenAll(flood.Select(r => r.PaceAsync()));
        // A real run claiming more than it scores: queued, refused by its replay.
        var claim = await Fresh();
        await claim.PaceAsync();
        var (_, claimed, _, _) = await Post(http, "league-set-score", Score(honest.Score, claim.Score + 5, claim.Journal), token);
        Console.WriteLine($"   a real run claiming 5 more -> {claimed} (its replay refuses it)");
        return (cases.Count + 2, wrong, honest, flood);
    }

    static JsonObject Set(JsonObject header, string name, JsonNode value)
    {
        header[name] = value;
        return header;
    }

    internal static string Score(int score, int value, string? journal = null) =>
        $$"""{"id":{{League}},"score":{{score}},"value":{{value}},"hash":"{{LeagueDigest.Compute(new(), score, value, League)}}"{{(journal == null ? "" : ",\"journal\":" + JsonSerializer.Serialize(journal))}}}""";

    /// <summary>A post with the server's own time for it (its Server-Timing header; -1 without one).</summary>
    static async Task<(int Status, string Msg, JsonElement Data, double Ms, double ServerMs, double StoreMs)> PostTimed(HttpClient http, string endpoint, string json, string token)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "games/api/" + endpoint + ".php") { Content = new StringContent(json, Encoding.UTF8, "application/json") };
            request.Headers.TryAddWithoutValidation("token", token);
            using var response = await http.SendAsync(request);
            // The body is read in full before the clock stops, so the time covers the whole answer
            // and not just its headers.
            byte[] body = await response.Content.ReadAsByteArrayAsync();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            double server = -1, storeMs = -1;
            // In a header such as "app;dur=1.5, store;dur=0.4" the first "dur=" up to the comma
            // gives 1.5 as the server's time, and the text after "store;dur=" gives 0.4. The
            // store's part is parsed to the end of the header, so it has to be the last entry. A
            // failed parse sets 0, hence the reset to -1, which keeps it out of the samples.
            if (response.Headers.TryGetValues("Server-Timing", out var timing)
                && timing.FirstOrDefault() is { } t && t.IndexOf("dur=", StringComparison.Ordinal) is int at and >= 0)
            {
                string first = t[(at + 4)..];
                int comma = first.IndexOf(',');
                double.TryParse(comma < 0 ? first : first[..comma], NumberStyles.Float, CultureInfo.InvariantCulture, out server);
                if (t.IndexOf("store;dur=", StringComparison.Ordinal) is int st and >= 0
                    && !double.TryParse(t[(st + 10)..], NumberStyles.Float, CultureInfo.InvariantCulture, out storeMs))
                    storeMs = -1;
            }
            if (response.StatusCode != HttpStatusCode.OK) return ((int)response.StatusCode, "http " + (int)response.StatusCode, default, ms, server, storeMs);
            using var doc = JsonDocument.Parse(body);
            return (200, doc.RootElement.GetProperty("msg").GetString() ?? "", doc.RootElement.GetProperty("data").Clone(), ms, server, storeMs);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
        {
            // Status 0 marks a request without an HTTP answer: refused, broken off by the kill or
            // timed out.
            return (0, "unanswered", default, Stopwatch.GetElapsedTime(start).TotalMilliseconds, -1, -1);
        }
    }


    internal static async Task<long> Count(string database, string sql)
    {
        await using var c = Open(database);
        await c.OpenAsync();
        await using var command = c.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    internal static System.Data.Common.DbConnection Open(string database) => database.StartsWith("sqlite:", StringComparison.Ordinal)
        ? new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + database["sqlite:".Length..] + ";Pooling=False")
        : new NpgsqlConnection(database["postgres:".Length..].Replace(";Maximum Pool Size=25", ";Maximum Pool Size=2"));

    /// <summary>Each player's runs in the store: how many, how many ranked and refused, and the sum of the ranked values.</summary>
    internal static async Task<Dictionary<string, (int Runs, int Ranked, int Refused, int RankedSum)>> RunsByPlayer(string database)
    {
        await using var c = Open(database);
        await c.OpenAsync();
        await using var command = c.CreateCommand();
        command.CommandText =
            """
            SELECT a.username, COUNT(*), SUM(CASE WHEN r.state = 1 THEN 1 ELSE 0 END), SUM(CASE WHEN r.state <> 1 THEN 1 ELSE 0 END),
                   SUM(CASE WHEN r.state = 1 THEN r.value ELSE 0 END)
            FROM league_runs r JOIN accounts a ON a.id = r.account_id GROUP BY a.username
            """;
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new Dictionary<string, (int, int, int, int)>();
        while (await reader.ReadAsync())
            rows[reader.GetString(0)] = (Convert.ToInt32(reader.GetValue(1)), Convert.ToInt32(reader.GetValue(2)), Convert.ToInt32(reader.GetValue(3)),
                Convert.ToInt32(reader.GetValue(4)));
        return rows;
    }

    internal static async Task<string> Login(HttpClient http, string device)
    {
        var (_, msg, data, _) = await Post(http, "login", $$"""{"game_id":7,"device_id":"{{device}}"}""", null);
        if (msg != "ok") throw new InvalidOperationException("login failed: " + msg);
        return data.GetString()!;
    }

    internal static async Task<(int Status, string Msg, JsonElement Data, double Ms)> Post(HttpClient http, string endpoint, string json, string? token)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "games/api/" + endpoint + ".php")
            {
                Content = new StringContent(json, Encoding.UTF8, "application/json"),
            };
            if (token != null) request.Headers.TryAddWithoutValidation("token", token);
            using var response = await http.SendAsync(request);
            byte[] body = await response.Content.ReadAsByteArrayAsync();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (response.StatusCode != HttpStatusCode.OK) return ((int)response.StatusCode, "http " + (int)response.StatusCode, default, ms);
            using var doc = JsonDocument.Parse(body);
            return (200, doc.RootElement.GetProperty("msg").GetString() ?? "", doc.RootElement.GetProperty("data").Clone(), ms);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
        {
            return (0, "unanswered", default, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    internal static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    internal static async Task Sql(string connection, string sql)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var command = new NpgsqlCommand(sql, c);
        await command.ExecuteNonQueryAsync();
    }
}
