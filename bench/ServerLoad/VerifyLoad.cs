/*
 * Measures how fast recorded league runs are verified, first by the worker pool alone and then
 * through whole HTTP posts. Run replays the journals once and keeps each score; later replays are
 * compared with those scores, and the posts claim them as their values. One pool serves both
 * phases: Run owns it and lends it through Kept to the server that each round starts on a new
 * database. In a round every player must go through Login first, since Post sends the token it
 * returns. The exit code is 0 when the number of ranked posts equals the number posted, otherwise
 * 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Tiko.Server.Hosting;
using Tiko.Server.Rules;
using Tiko.Server.Verify;

namespace Tiko.ServerLoad;

/// <summary>
/// verify DIR [--workers N] [--rounds R]: the league journals in DIR (recorded by the built-in player with --record)
/// replayed by a worker pool flat out (runs verified per second), then posted at once by one player each to a fresh
/// SQLite server, R times: post-to-ranked p50/p99 and how many were ranked.
/// </summary>
static class VerifyLoad
{
    public static async Task<int> Run(string[] args)
    {
        string dir = args[0];
        // Without the option a quarter of the processors is used, but at least one worker: 16
        // processors give 4, while 2 give 2 / 4 = 0, raised to 1.
        int workers = Int(args, "--workers") ?? Math.Max(1, Environment.ProcessorCount / 4);
        int rounds = Int(args, "--rounds") ?? 3;
        string? content = ContentFiles.LocateShipped();
        var journals = Directory.GetFiles(dir, "*.journal").Select(File.ReadAllText).ToList();
        Console.WriteLine($"{journals.Count} journals, {workers} workers, {Environment.ProcessorCount} processors");

        // Replays alone: every journal once to warm the workers, then every journal again, all at once.
        var scores = new int[journals.Count];
        // Declared at method level so that it outlives each round's server; it is disposed when
        // Run returns.
        await using var pool = new WorkerPool(workers, content, 1024, Console.Error.WriteLine);
        {
            var limits = new ReplayLimits(60 * 60 * 60, TimeSpan.FromSeconds(60));
            var first = await Task.WhenAll(journals.Select(j => pool.ReplayAsync(j, limits)));
            // Task.WhenAll returns results in the order of its tasks, so scores[i] belongs to
            // journals[i]. The rest of the method relies on that shared index.
            for (int i = 0; i < first.Length; i++) scores[i] = first[i].Score;
            for (int r = 0; r < rounds; r++)
            {
                var watch = Stopwatch.StartNew();
                var again = await Task.WhenAll(journals.Select(j => pool.ReplayAsync(j, limits)));
                double s = watch.Elapsed.TotalSeconds;
                // A replay counts only if it ended with Over and repeated the score of the first
                // pass, so a run cut short is left out even when its score matches.
                int same = again.Where((f, i) => f.End == ReplayEnd.Over && f.Score == scores[i]).Count();
                Console.WriteLine($"replays: {journals.Count} in {s:F2} s = {journals.Count / s:F1} runs/s; {same} gave their first score");
            }
        }

        var latencies = new List<double>();
        int ranked = 0, posted = 0;
        for (int r = 0; r < rounds; r++)
        {
            // A new GUID per round gives each server an empty database, so no round sees the
            // players or scores of another.
            string folder = Path.Combine(Path.GetTempPath(), "tiko-verify-load-" + Guid.NewGuid().ToString("N"));
            var settings = new ServerSettings { Database = "sqlite:" + Path.Combine(folder, "load.db") };
            settings.Content.ShippedRoot = content;
            settings.Verify.Workers = workers;
            settings.Verify.AnswerWithinSeconds = 60;
            // The same warm workers serve each round's fresh database, as they would a running server.
            await using var server = await ServerHost.StartAsync(settings, new RunOptions
            {
                Urls = ["http://127.0.0.1:0"], MinimumLevel = LogLevel.Information, Verifier = new Kept(pool),
                LogSink = (_, line) => { if (line.Contains("not ranked") || line.Contains("afresh")) Console.WriteLine("  " + line); },
            });
            // The client waits longer than the 60 seconds set for the server's answer, so a slow
            // verification is reported by the server and not cut off here.
            using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(120) };
            var tokens = new List<string>();
            // Logins run one after another before any stopwatch starts, so they don't count in the
            // latencies. Device numbers differ within a round because i does: journal 5 is 1005 in
            // round 0 and 2005 in round 1.
            for (int i = 0; i < journals.Count; i++) tokens.Add(await Login(http, 1000 + r * 1000 + i));
            // WhenAll starts every post before waiting for any, so each latency includes the time
            // spent queueing behind the others.
            var answers = await Task.WhenAll(journals.Select(async (j, i) =>
            {
                var watch = Stopwatch.StartNew();
                var (msg, _) = await Post(http, tokens[i], settings, scores[i], j);
                return (msg, ms: watch.Elapsed.TotalMilliseconds);
            }));
            posted += answers.Length;
            ranked += answers.Count(a => a.msg == "ok");
            latencies.AddRange(answers.Select(a => a.ms));
            Console.WriteLine($"posts round {r}: {answers.Count(a => a.msg == "ok")} of {answers.Length} ranked, slowest {answers.Max(a => a.ms):F0} ms");
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        // Pct reads by position and needs ascending order.
        latencies.Sort();
        if (latencies.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"post-to-ranked: p50 {Pct(latencies, 0.5):F0} ms, p99 {Pct(latencies, 0.99):F0} ms over {latencies.Count} posts; {ranked} of {posted} ranked"));
        return ranked == posted ? 0 : 1;
    }

    /// <summary>The pool lent to a server, which would otherwise stop it with itself.</summary>
    sealed class Kept(IRunVerifier pool) : IRunVerifier
    {
        public Task<ReplayFigures> ReplayAsync(string journal, ReplayLimits limits, CancellationToken ct = default) => pool.ReplayAsync(journal, limits, ct);
        public Task<ReplayFigures> ReplayAfreshAsync(string journal, ReplayLimits limits, CancellationToken ct = default) => pool.ReplayAfreshAsync(journal, limits, ct);
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    /// <summary>
    /// Nearest-rank percentile: the smallest value with at least the share p of the list at or
    /// below it. For 5 values, p 0.5 gives ceiling(2.5) - 1 = index 2, the middle one. The list
    /// must be sorted and not empty.
    /// </summary>
    static double Pct(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    static int? Int(string[] args, string name)
    {
        // Null, when the name is absent or is the last argument, lets the caller's default apply.
        // Text that is not a number makes int.Parse throw.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : null;
    }

    static async Task<string> Login(HttpClient http, int device)
    {
        // X32 pads the number to 32 hexadecimal digits, so 1000 becomes 3E8 behind 29 zeros.
        var body = $$"""{"game_id":7,"device_id":"{{device.ToString("X32")}}"}""";
        using var response = await http.PostAsync("games/api/login.php", new StringContent(body, Encoding.UTF8, "application/json"));
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("data").GetString()!;
    }

    static async Task<(string Msg, int Data)> Post(HttpClient http, string token, ServerSettings s, int value, string journal)
    {
        // The digest is computed over the same score 0, value and id 1 that the body carries, so a
        // change to one of them must be made in both places. Serialize adds the journal's quotes
        // and escapes its line breaks, which is why its placeholder has no quotes around it.
        string body = $$"""{"id":1,"score":0,"value":{{value}},"hash":"{{LeagueDigest.Compute(s.Digest, 0, value, 1)}}","journal":{{JsonSerializer.Serialize(journal)}}}""";
        using var request = new HttpRequestMessage(HttpMethod.Post, "games/api/league-set-score.php") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.TryAddWithoutValidation("token", token);
        using var response = await http.SendAsync(request);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (doc.RootElement.GetProperty("msg").GetString()!, doc.RootElement.GetProperty("data").GetInt32());
    }
}
