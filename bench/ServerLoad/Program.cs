/*
 * Turns load runs against the server into an exit code: in the default, cluster and flood modes 0
 * means no store failed, 1 that one did, and 2 follows a usage line. Main picks the mode by its
 * first argument; cluster and flood hand each store to Cluster or Flood, while a call without a
 * mode word goes through Parse to RunStore. RunStore drives a fresh server per store through
 * warm-up, time calls, league calls, sum check, contention and clean-up, in that order. Phase runs
 * one task per session token and gathers latencies in a Stats, with Post and TimeCall making and
 * timing the HTTP calls. League runs must be made and paced before they are posted, and the queue
 * must drain before sums are compared.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Npgsql;
using Tiko.Server.Hosting;
using Tiko.Server.Rules;
using Tiko.Server.Verify;

namespace Tiko.ServerLoad;

/// <summary>
/// A bounded load on a server started in this process on 127.0.0.1: clients hammer "time.php" (the ceiling of the
/// HTTP stack), then "league-set-score" and "league-get-leaderboard", and the stored scores are checked against the
/// sum of the accepted values. Nothing leaves the loopback address; every phase stops at its request count or time limit.
/// </summary>
static class Program
{
    const int League = 1;

    /// <summary>
    /// Filled by Parse, which has already capped the numbers, so RunStore uses them unchecked.
    /// MaxSeconds limits each phase on its own, not the whole run.
    /// </summary>
    sealed record Options(string[] Stores, string? Postgres, int Clients, int Requests, int ContentionClients, int MaxSeconds, bool Metrics = false);

    /// <summary>
    /// The mode word is cut off before the rest is passed on. "verify" needs at least one argument
    /// after it; alone it reaches Parse, which refuses it as an unknown option, and the usage line
    /// is printed.
    /// </summary>
    static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "cluster") return await ClusterMain(args[1..]);
        if (args.Length > 1 && args[0] == "verify") return await VerifyLoad.Run(args[1..]);
        if (args.Length > 0 && args[0] == "flood") return await FloodMain(args[1..]);
        Options options;
        try
        {
            // Parse stands alone in the try, so a FormatException thrown later, during a load, is
            // not mistaken for a bad command line.
            options = Parse(args);
        }
        catch (FormatException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine("usage: ServerLoad [--store sqlite|postgres|both] [--postgres CONNECTION] [--clients 64] [--requests 2000] [--max-seconds 120] [--metrics]");
            return 2;
        }

        int failures = 0;
        foreach (var store in options.Stores)
        {
            // A skipped store adds nothing to failures, so with "both" and no connection string
            // the exit code rests on sqlite.
            if (store == "postgres" && string.IsNullOrWhiteSpace(options.Postgres))
            {
                Console.WriteLine("postgres: skipped (no --postgres and no TIKO_TEST_POSTGRES)");
                continue;
            }
            // RunStore gives 0 or 1, so the total is the number of stores that failed; a failed
            // store does not keep the next from running.
            failures += await RunStore(store, options);
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>cluster [--store sqlite|postgres|both] [--players 200] [--waves 6] [--max-seconds 300]: every post a real league run, replayed</summary>
    static async Task<int> ClusterMain(string[] args)
    {
        string store = "both";
        string? postgres = Environment.GetEnvironmentVariable("TIKO_TEST_POSTGRES");
        int players = 200, waves = 6, maxSeconds = 300;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own i onto the value: for "--players 50" at i = 0 it returns "50"
            // and leaves i at 1, and the loop's i++ then goes on to the next option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value");
            // NumberStyles.None takes digits alone, so "-5", "+5" and "1,000" are refused, as are
            // 0 and anything too large for an int.
            int Number() => int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new FormatException("a positive number");
            switch (args[i])
            {
                case "--store": store = Value(); break;
                case "--postgres": postgres = Value(); break;
                // Numbers above the cap are lowered to it without a message: "--players 5000" runs
                // 2000.
                case "--players": players = Math.Min(Number(), 2000); break;
                case "--waves": waves = Math.Min(Number(), 10_000); break;
                case "--max-seconds": maxSeconds = Math.Min(Number(), 1800); break;
                default:
                    Console.Error.WriteLine("usage: ServerLoad cluster [--store sqlite|postgres|both] [--postgres CONNECTION] [--players 200] [--waves 6] [--max-seconds 300]");
                    return 2;
            }
        }
        int failures = 0;
        // The runs posted: the recorded inputs on each post's own ticket, replayed here first to learn their score.
        await using var pool = new Tiko.Server.Verify.WorkerPool(Math.Max(1, Environment.ProcessorCount / 4), LeagueJournals.ContentRoot, 1024, Console.Error.WriteLine);
        // The recorded text and the pool above serve every store of the loop; the pool is disposed
        // when the method returns, after the last cluster run has ended.
        string recorded = LeagueJournals.RecordedRun();
        foreach (var kind in store == "both" ? new[] { "sqlite", "postgres" } : [store])
        {
            if (kind == "postgres" && string.IsNullOrWhiteSpace(postgres))
            {
                Console.WriteLine("postgres: skipped (no --postgres and no TIKO_TEST_POSTGRES)");
                continue;
            }
            failures += await Cluster.RunAsync(new Cluster.Options(kind, postgres, players, waves, maxSeconds, pool, recorded));
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// flood [--store sqlite|postgres|both] [--flooders 40] [--honest 4] [--seconds 180]: a hostile flood beside honest
    /// players; the flood's first posts come once the long run's pace (71 s) has passed, so the load lasts well beyond it.
    /// </summary>
    static async Task<int> FloodMain(string[] args)
    {
        string store = "both";
        string? postgres = Environment.GetEnvironmentVariable("TIKO_TEST_POSTGRES");
        int flooders = 40, honest = 4, seconds = 180;
        for (int i = 0; i < args.Length; i++)
        {
            // Same stepping as in ClusterMain: reading a value advances i, so the switch never
            // meets a value as if it were an option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value");
            int Number() => int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new FormatException("a positive number");
            switch (args[i])
            {
                case "--store": store = Value(); break;
                case "--postgres": postgres = Value(); break;
                case "--flooders": flooders = Math.Min(Number(), 500); break;
                case "--honest": honest = Math.Min(Number(), 50); break;
                case "--seconds": seconds = Math.Min(Number(), 1800); break;
                default:
                    Console.Error.WriteLine("usage: ServerLoad flood [--store sqlite|postgres|both] [--postgres CONNECTION] [--flooders 40] [--honest 4] [--seconds 180]");
                    return 2;
            }
        }
        // The honest runs: the recorded inputs on each run's own ticket, replayed here first to learn their score.
        await using var pool = new WorkerPool(Math.Max(1, Environment.ProcessorCount / 4), LeagueJournals.ContentRoot, 1024, Console.Error.WriteLine);
        string recorded = LeagueJournals.RecordedRun();
        int failures = 0;
        foreach (var kind in store == "both" ? new[] { "sqlite", "postgres" } : [store])
        {
            if (kind == "postgres" && string.IsNullOrWhiteSpace(postgres))
            {
                Console.WriteLine("postgres: skipped (no --postgres and no TIKO_TEST_POSTGRES)");
                continue;
            }
            // The same pool and recorded run go to each store, one store after the other, so the
            // two floods do not compete for the processor.
            failures += await Flood.RunAsync(new Flood.Options(kind, postgres, flooders, honest, seconds, pool, recorded));
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Measures one store and returns 0 for a pass, 1 for a failure. The queue setting below leaves
    /// room for every run this method posts: with the defaults it is 4 * (64 + 8) * 3 = 864 places
    /// for at most 216 runs, which still fit in the 648 that remain without the last quarter.
    /// </summary>
    static async Task<int> RunStore(string store, Options options)
    {
        // A new folder name for each call keeps one run's database apart from another's.
        string folder = Path.Combine(Path.GetTempPath(), "tiko-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string? schema = null;
        // The load measures the store and the stack; the post spacing would refuse most of it, and the queue's total
        // (whose last quarter is kept for accounts with nothing waiting) would answer busy to every run past 150 of
        // the clients' runs posted at once. The contention clients share one account, each holding tickets of its own.
        var settings = new ServerSettings { Plausibility = { MinSecondsBetweenPosts = 0 }, Tickets = { MaxPerAccount = 64 },
            Queue = { MaxWaitingTotal = 4 * (options.Clients + options.ContentionClients) * RunsPerClient },
            Monitoring = { Metrics = options.Metrics } };
        if (store == "sqlite") settings.Database = "sqlite:" + Path.Combine(folder, "load.db");
        else
        {
            // The GUID in "N" form is letters and digits only, so the name can stand unquoted in
            // the SQL here and in the DROP at the end, as well as in the search path.
            schema = "load_" + Guid.NewGuid().ToString("N");
            // The schema has to exist before the server starts, because the server's connections
            // name it as their search path.
            await Sql(options.Postgres!, $"CREATE SCHEMA {schema}");
            // No more connections than the database server has (100 by default), whatever the number of clients.
            settings.Database = "postgres:" + options.Postgres + ";Search Path=" + schema + ";Maximum Pool Size=" + Math.Min(options.Clients + 8, 80);
        }

        // Raised from the log sink, which may be called on several threads at once, hence the
        // Interlocked. A single error line fails the run, even if every client got a good answer.
        int serverErrors = 0;
        // Port 0 lets the system choose a free port, so the address is known only from BaseAddress
        // once the server has started.
        await using var server = await ServerHost.StartAsync(settings, new RunOptions
        {
            Urls = ["http://127.0.0.1:0"],
            MinimumLevel = LogLevel.Warning,
            LogSink = (level, line) => { if (level >= LogLevel.Error) Interlocked.Increment(ref serverErrors); Console.Error.WriteLine(line); },
        });
        if (server.BaseAddress.Host != "127.0.0.1") throw new InvalidOperationException("the load stays on loopback");

        // Twice as many connections as clients keeps the client's own connection limit from
        // holding back the phases, the scraper or the contention. UseProxy = false keeps a system
        // proxy out of the measurement.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Clients * 2, UseProxy = false })
        {
            BaseAddress = server.BaseAddress,
            Timeout = TimeSpan.FromSeconds(30),
        };

        int total = options.Clients + 1; // the last one is shared by the contention clients
        await server.Store.CreateDemoPlayersAsync(7, total, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        var tokens = new string[total];
        // tokens[n] belongs to demo player n + 1. With 64 clients the phases take tokens[..64],
        // players 1 to 64, and player 65 is left for Contention, so its runs cannot disturb the
        // per-player sums.
        for (int n = 0; n < total; n++) tokens[n] = await Login(http, DemoPlayers.DeviceId(n + 1));

        Console.WriteLine();
        Console.WriteLine($"== {store}: {options.Clients} clients, {options.Requests} requests each per endpoint, {Environment.ProcessorCount} cores, client and server in one process");

        // Warm up the JIT, the pools and the connections, so the first store measured is not the cold one.
        await Phase(http, tokens[..options.Clients], 500, options.MaxSeconds, (c, i, t) => TimeCall(http));
        // The Stats of both warm-up phases are dropped, so their errors do not count towards the
        // result. Their request counts, 500 and 100 per client, are repeated in the metrics report
        // below and must be changed together with it.
        await Phase(http, tokens[..options.Clients], 100, options.MaxSeconds, async (c, i, token) =>
        {
            // In a $$ raw string only doubled braces are filled in; the single ones are the JSON's
            // own.
            var board = await Post(http, "league-get-leaderboard", $$"""{"id":{{League}},"from":0,"count":50}""", token);
            return (board.Msg == "ok", board.Ms);
        });

        // Scraping begins in the constructor, so creating it here keeps the warm-up out of the
        // scrape latencies. Without --metrics it is null, which await using accepts.
        await using var scrape = options.Metrics ? new MetricsScrape(http) : null;
        // Besides its own report line, this rate is the divisor of the league/time ratio at the
        // end.
        var time = await Phase(http, tokens[..options.Clients], options.Requests, options.MaxSeconds, (c, i, t) => TimeCall(http));
        Report("time.php", time);

        // Every post is a real run on a ticket of its own (the recorded inputs on the ticket's start), replayed here
        // first and held to its pace: a run the server does not rank is the server's finding.
        await using var pool = new WorkerPool(Math.Max(1, Environment.ProcessorCount / 4), LeagueJournals.ContentRoot, 1024, Console.Error.WriteLine);
        string recorded = LeagueJournals.RecordedRun();
        var prepare = Stopwatch.StartNew();
        // Returns once every run may be posted, so the league phase need not wait. The time
        // printed next therefore includes the pacing wait as well as the replays.
        var runs = await Runs(http, pool, recorded, tokens[..options.Clients], RunsPerClient);
        Console.WriteLine($"   {runs.Sum(r => r.Count)} runs on tickets made and replayed here in {prepare.Elapsed.TotalSeconds:0.0} s");

        // Slot c of both arrays is written by client c's task alone, so no lock is needed. stored
        // is the score the server last named, accepted the sum of the values it took; both start
        // at 0, so the sum check relies on players starting without a league score.
        var stored = new int[options.Clients];
        var accepted = new long[options.Clients];
        var scoreLatencies = new Stats();
        var boardLatencies = new Stats();
        // Requests is doubled because two endpoints share the phase; by default each client makes
        // 4000 calls.
        var league = await Phase(http, tokens[..options.Clients], options.Requests * 2, options.MaxSeconds, async (client, i, token) =>
        {
            // Even indexes post while runs last, the rest read the board. With three runs the
            // posts fall at i = 0, 2 and 4, and every later even index reads too.
            if (i % 2 == 0 && i / 2 < runs[client].Count)
            {
                var run = runs[client][i / 2];
                // The post names the score this client last got back. A client's calls run one
                // after another, so the previous answer is already in stored when the next post is
                // built.
                var (msg, data, ms) = await Post(http, "league-set-score", Score(stored[client], run.Score, run.Journal), token);
                scoreLatencies.Add(ms);
                // Answered once queued: with the score the player's queued runs leave.
                if (msg is not ("ok" or "pending")) return (false, ms);
                // The server's answer is kept rather than a sum made here, so the next post builds
                // on what the server holds.
                stored[client] = data.GetInt32();
                accepted[client] += run.Score;
                return (true, ms);
            }
            var board = await Post(http, "league-get-leaderboard", $$"""{"id":{{League}},"from":0,"count":50}""", token);
            boardLatencies.Add(board.Ms);
            return (board.Msg == "ok", board.Ms);
        });
        // Both lines take the elapsed time of the shared phase, so their rates are parts of one
        // total and add up to the rate of "league (both)". The phase counts errors for both
        // endpoints together, and that count is shown on this line.
        Report("league-set-score", scoreLatencies.With(league.Elapsed, league.Errors));
        Report("league-get-leaderboard", boardLatencies.With(league.Elapsed, 0));
        Report("league (both)", league);
        if (scrape != null)
            await scrape.ReportAsync(new Dictionary<string, long>
            {
                ["league-set-score"] = scoreLatencies.Count,
                ["league-get-leaderboard"] = boardLatencies.Count + 100L * options.Clients,
                ["time"] = time.Count + 500L * options.Clients, // with the warm-up calls before the scrapes began
            });

        // Every queued run replayed and ranked before the sums are compared.
        int mismatches = 0;
        // One clock for all players: the deadline, 120 + 300 = 420 s by default, covers the whole
        // loop, not each player.
        var decided = Stopwatch.StartNew();
        for (int c = 0; c < options.Clients; c++)
        {
            int score;
            // Asks again about every 200 ms until the stored score equals the accepted sum. The do
            // loop reads each player at least once, even when an earlier one has used up the time.
            do score = (await Post(http, "league-get", $$"""{"id":{{League}}}""", tokens[c])).Data.GetProperty("score").GetInt32();
            while (score != accepted[c] && decided.Elapsed.TotalSeconds < options.MaxSeconds + 300 && await Later());
            if (score != accepted[c]) mismatches++;
        }
        Console.WriteLine($"   every queued run ranked {decided.Elapsed.TotalSeconds:0.0} s after the last post");
        Console.WriteLine($"   sum check: {accepted.Sum()} accepted = stored for {options.Clients - mismatches} of {options.Clients} players");

        // Several clients on one account, each starting from what it last saw: no accepted run may be lost.
        var contention = await Contention(http, pool, recorded, options.Clients + 1, options.ContentionClients, options.MaxSeconds);
        Console.WriteLine($"   contention: {options.ContentionClients} clients on one account, {contention.Accepted} accepted, {contention.Stale} stale refusals, " +
                          $"sum {contention.Sum} vs stored {contention.Stored}: {(contention.Sum == contention.Stored ? "equal" : "DIFFERENT")}");

        // Printed for the reader and not part of the verdict. At 3000 league and 12000 time
        // requests a second it shows 0.25.
        double ratio = league.Rps / time.Rps;
        Console.WriteLine($"   ratio league/time: {ratio:0.00} (time.php {time.Rps:0} req/s is the HTTP stack's ceiling here)");
        Console.WriteLine($"   server error lines: {serverErrors}");

        // The server must let go of its database before the schema and the folder are removed. The
        // await using above disposes it a second time on return, so its DisposeAsync has to bear a
        // repeat. The scraper, if any, was already stopped by ReportAsync.
        await server.DisposeAsync();
        if (schema != null) await Sql(options.Postgres!, $"DROP SCHEMA {schema} CASCADE");
        // A database file still held open leaves the folder behind but does not fail the run.
        try { Directory.Delete(folder, true); } catch (IOException) { }

        // A phase cut at its time limit fails the run even without errors, since it did not make
        // all its requests. Stale refusals in the contention are expected and do not count; only
        // its two sums must agree.
        bool ok = time.Errors == 0 && league.Errors == 0 && mismatches == 0 && contention.Sum == contention.Stored && serverErrors == 0
                  && !time.Cut && !league.Cut;
        Console.WriteLine(ok ? "   result: pass" : "   result: FAIL");
        return ok ? 0 : 1;
    }

    // ---- phases ------------------------------------------------------------------------------------

    sealed class Stats
    {
        /// <summary>
        /// Also serves as the lock, because all clients of a phase add to the same list.
        /// </summary>
        readonly List<double> samples = new();
        public TimeSpan Elapsed;
        /// <summary>
        /// A field rather than a property, because Interlocked.Increment needs a reference to it.
        /// </summary>
        public int Errors;
        /// <summary>
        /// Tasks only ever set this to true, so it does not matter which of them comes first.
        /// </summary>
        public bool Cut;

        public void Add(double ms)
        {
            lock (samples) samples.Add(ms);
        }

        public int Count { get { lock (samples) return samples.Count; } }

        /// <summary>
        /// Calls that threw left no sample and are not in the rate. The lower bound avoids a
        /// division by zero while Elapsed is unset.
        /// </summary>
        public double Rps => Count / Math.Max(Elapsed.TotalSeconds, 1e-9);

        public double Percentile(double p)
        {
            lock (samples)
            {
                if (samples.Count == 0) return double.NaN;
                var sorted = samples.Order().ToArray();
                // Nearest rank on the sorted samples: for 10 samples p = 0.50 gives rank 5, index
                // 4, and p = 0.99 gives rank 10, index 9. The clamp keeps p = 0 from yielding
                // index -1.
                return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
            }
        }

        /// <summary>
        /// Changes this object and returns it for chaining; it does not make a copy.
        /// </summary>
        public Stats With(TimeSpan elapsed, int errors)
        {
            Elapsed = elapsed;
            Errors = errors;
            return this;
        }
    }

    /// <summary>
    /// One call of one client. It reports its own time, so work before and after the HTTP exchange
    /// can stay out of the sample; Ok = false counts as an error.
    /// </summary>
    delegate Task<(bool Ok, double Ms)> Step(int client, int index, string token);

    /// <summary>
    /// Each client sends its next request only after the last was answered, so there are never more
    /// requests under way than tokens, and a slower server lowers the rate instead of building a
    /// backlog.
    /// </summary>
    static async Task<Stats> Phase(HttpClient http, string[] tokens, int requests, int maxSeconds, Step step)
    {
        var stats = new Stats();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(maxSeconds));
        var clock = Stopwatch.StartNew();
        // The position in tokens becomes the client number, which steps use as an index into their
        // own arrays.
        await Task.WhenAll(tokens.Select((token, client) => Task.Run(async () =>
        {
            for (int i = 0; i < requests; i++)
            {
                // Looked at between calls only: a call under way is not cancelled, so a phase can
                // outlast its limit by one request, up to the client's 30 s timeout.
                if (limit.IsCancellationRequested) { stats.Cut = true; return; }
                try
                {
                    var (ok, ms) = await step(client, i, token);
                    // A refused call is still a sample, since the server did the work of answering
                    // it.
                    stats.Add(ms);
                    if (!ok) Interlocked.Increment(ref stats.Errors);
                }
                catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or JsonException)
                {
                    // A failed connection, a timeout (which HttpClient raises as
                    // TaskCanceledException) or a body that is not JSON costs one error and the
                    // client goes on. Other exceptions end the phase through WhenAll.
                    Interlocked.Increment(ref stats.Errors);
                }
            }
        })));
        stats.Elapsed = clock.Elapsed;
        return stats;
    }

    sealed record ContentionResult(int Accepted, int Stale, long Sum, int Stored);

    /// <summary>Runs posted by each client of the league phase and of the contention.</summary>
    const int RunsPerClient = 3;

    /// <summary>
    /// The constant true lets the pause stand last in a loop's &amp;&amp; condition, where it is
    /// reached only if another try is due.
    /// </summary>
    static async Task<bool> Later()
    {
        await Task.Delay(200);
        return true;
    }

    /// <summary>Each token's runs on tickets of its own, replayed here and held until their pace lets them be posted.</summary>
    static async Task<List<LeagueJournals.Run>[]> Runs(HttpClient http, WorkerPool pool, string recorded, string[] tokens, int each)
    {
        // One request text fits all tokens, because it depends on the recorded run alone.
        string request = LeagueJournals.TicketRequest(recorded);
        var runs = await Task.WhenAll(tokens.Select(async token =>
        {
            var list = new List<LeagueJournals.Run>();
            // Tokens work side by side, but each gets its tickets one by one. A null from
            // MakeAsync is skipped, so a list can be shorter than asked for and callers must go by
            // its Count.
            for (int i = 0; i < each; i++)
                if (await LeagueJournals.MakeAsync(async () =>
                    {
                        var (msg, data, _) = await Post(http, "league-ticket", request, token);
                        return (msg, data);
                    }, pool, recorded) is { } run)
                    list.Add(run);
            return list;
        }));
        // All waits run at once, so this takes as long as the longest one left, not their sum.
        await Task.WhenAll(runs.SelectMany(r => r).Select(r => r.PaceAsync()));
        return runs;
    }

    static async Task<ContentionResult> Contention(HttpClient http, WorkerPool pool, string recorded, int player, int clients, int maxSeconds)
    {
        // Each client holds its own session of the same demo player.
        var shared = new string[clients];
        for (int i = 0; i < shared.Length; i++) shared[i] = await Login(http, DemoPlayers.DeviceId(player));
        // All these tickets fall on one account: 8 clients with 3 runs make 24, within the 64 per
        // account that RunStore sets.
        var runs = await Runs(http, pool, recorded, shared, RunsPerClient);
        // Shared by all the tasks below, hence the Interlocked calls; after WhenAll they can be
        // read plainly.
        int accepted = 0, stale = 0;
        long sum = 0;
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(maxSeconds));
        await Task.WhenAll(shared.Select((token, client) => Task.Run(async () =>
        {
            // Each client's own view of the score, left to go out of date on purpose of the test:
            // if A and B both hold 0 and A's run of 50 is taken, B's post on 0 is stale, the
            // answer names 50, and B's second try builds on 50.
            int seen = 0;
            foreach (var run in runs[client])
            {
                if (limit.IsCancellationRequested) break;
                // One more try on the score a stale answer names, as the game does.
                for (int attempt = 0; attempt < 2; attempt++)
                {
                    // The digest covers the score as well as the value, so the body is built anew
                    // for each try.
                    var (msg, data, _) = await Post(http, "league-set-score", Score(seen, run.Score, run.Journal), token);
                    // Answers without a number leave the last known score in place.
                    seen = data.ValueKind == JsonValueKind.Number ? data.GetInt32() : seen;
                    if (msg is "ok" or "pending") { Interlocked.Increment(ref accepted); Interlocked.Add(ref sum, run.Score); break; }
                    // Any refusal but a stale score gives this run up and goes on to the next.
                    if (msg != "stale_score") break;
                    // Counts answers, not runs: a run that is stale twice adds 2 here and nothing
                    // to the sum.
                    Interlocked.Increment(ref stale);
                }
            }
        })));
        int stored;
        var until = Stopwatch.StartNew();
        // Any session will do, as all share the account. If the time runs out, the last score read
        // is returned and the caller sees the difference.
        do stored = (await Post(http, "league-get", $$"""{"id":{{League}}}""", shared[0])).Data.GetProperty("score").GetInt32();
        while (stored != sum && until.Elapsed.TotalSeconds < maxSeconds + 300 && await Later());
        return new ContentionResult(accepted, stale, sum, stored);
    }

    // ---- calls -------------------------------------------------------------------------------------

    static string Score(int score, int value, string journal) =>
        $$"""{"id":{{League}},"score":{{score}},"value":{{value}},"hash":"{{LeagueDigest.Compute(new DigestSettings(), score, value, League)}}","journal":{{JsonSerializer.Serialize(journal)}}}""";

    /// <summary>
    /// Returns the session token that Post sends as a header. A refused login throws, because no
    /// phase can run without it. The device id goes into the JSON unescaped, so it must hold no
    /// quotes or backslashes.
    /// </summary>
    static async Task<string> Login(HttpClient http, string device)
    {
        var (msg, data, _) = await Post(http, "login", $$"""{"game_id":7,"device_id":"{{device}}"}""", null);
        if (msg != "ok") throw new InvalidOperationException("login failed: " + msg);
        return data.GetString()!;
    }

    static async Task<(bool, double)> TimeCall(HttpClient http)
    {
        long start = Stopwatch.GetTimestamp();
        using var response = await http.GetAsync("games/api/time.php");
        // The clock stops after the body is read, so the sample covers the whole answer.
        string body = await response.Content.ReadAsStringAsync();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // A comparison of the first characters spares the client a JSON parse, but relies on msg
        // coming first and without spaces.
        return (response.StatusCode == HttpStatusCode.OK && body.StartsWith("{\"msg\":\"ok\"", StringComparison.Ordinal), ms);
    }

    static async Task<(string Msg, JsonElement Data, double Ms)> Post(HttpClient http, string endpoint, string json, string? token)
    {
        long start = Stopwatch.GetTimestamp();
        using var request = new HttpRequestMessage(HttpMethod.Post, "games/api/" + endpoint + ".php")
        {
            Content = new StringContent(json, Encoding.UTF8, "application/json"),
        };
        if (token != null) request.Headers.TryAddWithoutValidation("token", token);
        using var response = await http.SendAsync(request);
        byte[] body = await response.Content.ReadAsByteArrayAsync();
        // Taken before parsing, so the client's JSON work is not charged to the server.
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // Other statuses come back as a message such as "http 503" with an undefined Data, so
        // callers have to check Msg before they read a value from it.
        if (response.StatusCode != HttpStatusCode.OK) return ("http " + (int)response.StatusCode, default, ms);
        using var doc = JsonDocument.Parse(body);
        // Clone detaches the data from the document, which is disposed on return and would make
        // the element unusable. Every 200 answer must carry both msg and data.
        return (doc.RootElement.GetProperty("msg").GetString() ?? "", doc.RootElement.GetProperty("data").Clone(), ms);
    }

    static void Report(string name, Stats stats) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"   {name,-24} {stats.Count,8} requests {stats.Rps,9:0} req/s  p50 {stats.Percentile(0.50),6:0.00} ms  p99 {stats.Percentile(0.99),6:0.00} ms  errors {stats.Errors}{(stats.Cut ? "  (cut at the time limit)" : "")}"));

    /// <summary>
    /// Opens its own connection from the plain connection string, so it works before the server
    /// starts and after it has stopped.
    /// </summary>
    static async Task Sql(string connection, string sql)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var command = new NpgsqlCommand(sql, c);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Every bad argument ends in a FormatException, which Main turns into the message, the usage
    /// line and exit code 2.
    /// </summary>
    static Options Parse(string[] args)
    {
        string store = "both";
        string? postgres = Environment.GetEnvironmentVariable("TIKO_TEST_POSTGRES");
        int clients = 64, requests = 2000, maxSeconds = 120;
        bool metrics = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value");
            // By the time the message is built Value has moved i onto the value, so args[i - 1] is
            // the option: "--clients abc" gives "--clients takes a positive number".
            int Number() => int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new FormatException(args[i - 1] + " takes a positive number");
            switch (args[i])
            {
                case "--store": store = Value(); break;
                case "--postgres": postgres = Value(); break;
                case "--clients": clients = Math.Min(Number(), 512); break;
                case "--requests": requests = Math.Min(Number(), 100_000); break;
                case "--max-seconds": maxSeconds = Math.Min(Number(), 1800); break;
                case "--metrics": metrics = true; break;
                default: throw new FormatException("unknown option " + args[i]);
            }
        }
        // Checked after the loop, so a repeated --store counts with its last value. The order in
        // the array is the order of the runs.
        string[] stores = store switch
        {
            "sqlite" => ["sqlite"],
            "postgres" => ["postgres"],
            "both" => ["sqlite", "postgres"],
            _ => throw new FormatException("--store is sqlite, postgres or both"),
        };
        // The number of contention clients is fixed here and has no option of its own.
        return new Options(stores, postgres, clients, requests, ContentionClients: 8, maxSeconds, metrics);
    }
}
