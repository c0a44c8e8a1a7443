/*
 * Checks what an operator sees of a running server: the metrics scrape, the liveness and readiness
 * answers, and the JSON console log. The scrape test makes a known set of requests and reads the
 * resulting series through Value. The readiness tests call Readiness directly with a FailingPing
 * store, so that the store or the replay workers can fail separately. The log test starts the
 * server as a process of its own and reads its standard output.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging.Abstractions;
using Tiko.Server.Hosting;
using Tiko.Server.Rules;
using Tiko.Server.Store;
using Tiko.Server.Verify;

namespace Tiko.Server.Tests;

/// <summary>
/// The scrape test asserts exact counts, so servers that serve metrics must not run beside it in
/// this process.
/// </summary>
[Collection(MetricsCollection.Name)]
public class MonitoringTests
{
    /// <summary>
    /// With no setting, one address beyond loopback in the list is enough to serve metrics, as the
    /// mixed row shows. An explicit true or false wins over the addresses.
    /// </summary>
    [Theory]
    [InlineData(null, "http://127.0.0.1:5080", false)]
    [InlineData(null, "http://localhost:5080", false)]
    [InlineData(null, "http://[::1]:5080", false)]
    [InlineData(null, "http://127.0.0.1:5080;http://0.0.0.0:5080", true)]
    [InlineData(null, "http://*:8080", true)]
    [InlineData(null, "http://+:8080", true)]
    [InlineData(null, "http://10.1.2.3:8080", true)]
    [InlineData(true, "http://127.0.0.1:5080", true)]
    [InlineData(false, "http://0.0.0.0:5080", false)]
    public void Metrics_are_served_beyond_loopback_unless_the_setting_says_otherwise(bool? setting, string urls, bool served) =>
        Assert.Equal(served, new MonitoringSettings { Metrics = setting }.MetricsFor(urls.Split(';')));

    [Theory, OnSqlite, OnPostgres]
    public async Task The_scrape_counts_requests_by_endpoint_and_answer_the_store_write_the_verdicts_and_the_sessions(string store)
    {
        await using var server = await TestServer.StartAsync(store, s =>
        {
            // Has to be switched on here, since a test server answers 404 for metrics by default.
            s.Monitoring.Metrics = true;
            s.Monitoring.StoreCountSeconds = 1;
            s.Content.ShippedRoot = ContentFiles.LocateShipped();
        });
        string token = await server.Login(1);
        await server.Login(2);
        // The cut-off JSON is counted under the login endpoint with its own answer. The two good
        // logins and this one make the 3 expected in the duration count.
        Assert.Equal("bad_request", (await server.Call("login", "{\"game_id\":")).Msg);
        string post = $$"""{"id":1,"score":0,"value":12,"hash":"{{LeagueDigest.Compute(server.Settings.Digest, 0, 12, 1)}}","journal":{{TestRuns.Member(await TestRuns.Journal(server, token, 1, 12))}}}""";
        Assert.Equal("ok", (await server.Call("league-set-score", post, token)).Msg);

        // The store's counts come from a background count every second: wait for the two sessions to show.
        string scrape = "";
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Waits on the real clock for up to 20 seconds. Value gives -1 while the series is
        // missing, so the loop simply goes on. The last scrape is kept, and the assertions below
        // read that one text.
        while (DateTime.UtcNow < deadline)
        {
            scrape = await server.Http.GetStringAsync("metrics");
            if (Value(scrape, "tiko_sessions_active") == 2) break;
            await Task.Delay(200);
        }

        Assert.Equal(2, Value(scrape, "tiko_sessions_active"));
        Assert.Equal(2, Value(scrape, "tiko_server_requests_total", ("endpoint", "login"), ("answer", "ok"), ("status", "200")));
        Assert.Equal(1, Value(scrape, "tiko_server_requests_total", ("endpoint", "login"), ("answer", "bad_request")));
        Assert.Equal(1, Value(scrape, "tiko_server_requests_total", ("endpoint", "league-set-score"), ("answer", "ok")));
        // Without an answer label, the good and the refused logins are summed: 2 + 1 = 3.
        Assert.Equal(3, Value(scrape, "tiko_server_request_duration_milliseconds_count", ("endpoint", "login")));
        Assert.Equal(1, Value(scrape, "tiko_server_store_write_duration_milliseconds_count", ("endpoint", "league-set-score")));
        Assert.Equal(1, Value(scrape, "tiko_verify_decided_total", ("verdict", "ranked")));
        // Zero here also proves that the series exists, because a missing one would give -1.
        Assert.Equal(0, Value(scrape, "tiko_verify_pending"));
        Assert.Equal(0, Value(scrape, "tiko_verify_running"));
        Assert.DoesNotContain(token, scrape);
    }

    [Fact]
    public async Task A_loopback_server_serves_no_metrics_by_default_and_answers_liveness_and_readiness_apart()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        Assert.Equal(404, (int)(await server.Http.GetAsync("metrics")).StatusCode);
        var live = await server.Http.GetAsync("health/live");
        var ready = await server.Http.GetAsync("health/ready");
        Assert.Equal((200, 200), ((int)live.StatusCode, (int)ready.StatusCode));
        using var json = JsonDocument.Parse(await ready.Content.ReadAsStringAsync());
        Assert.Equal("ready", json.RootElement.GetProperty("status").GetString());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public async Task A_store_that_fails_its_ping_makes_the_instance_not_ready(bool throws, bool ready)
    {
        // A ping that throws and one that returns false must lead to the same result, so an
        // exception may not escape the readiness check.
        var store = FailingPing.Create(throws);
        await using var verification = new RunVerification(new VerifySettings(), store, new TestRuns.ClaimedScores(), 1, TimeProvider.System, NullLogger.Instance);
        var result = await Readiness.CheckAsync(store, verification, CancellationToken.None);
        // Verification and workers are reported healthy, which leaves the store as the only reason
        // for not being ready.
        Assert.Equal((ready, false, true, true), (result.Ready, result.Store, result.Verification, result.Workers));
        Assert.Contains("\"status\":\"not ready\"", result.Json);
    }

    [Fact]
    public async Task Replay_workers_that_cannot_boot_make_the_instance_not_ready()
    {
        // The ping succeeds here, so a not-ready answer can only come from the workers.
        var store = FailingPing.Create(throws: false, ping: true);
        // A content folder that does not exist: the worker starts and cannot boot the game.
        await using var pool = new WorkerPool(1, Path.Combine(Path.GetTempPath(), "tiko-no-content-" + Guid.NewGuid().ToString("N")), 0, _ => { });
        await using var verification = new RunVerification(new VerifySettings(), store, pool, 1, TimeProvider.System, NullLogger.Instance);
        // Before a replay is asked for, the pool still counts as healthy; the boot failure only
        // shows after the replay below.
        Assert.True((await Readiness.CheckAsync(store, verification, CancellationToken.None)).Ready);

        // The journal is one JSON object a line: a header, then a single lose event. Awaiting the
        // replay makes sure that the worker has tried to boot before readiness is checked again.
        var figures = await pool.ReplayAsync("""{"v":3,"mode":"LeagueBalls","league":1,"seed":1,"pattern":"Game/Patterns/Leagues/1","balls":10,"minHealth":5,"maxHealth":15}""" + "\n" + """{"t":10,"k":"lose"}""" + "\n", new ReplayLimits(1000, TimeSpan.FromSeconds(30)));
        Assert.Equal(ReplayEnd.Failed, figures.End);
        var result = await Readiness.CheckAsync(store, verification, CancellationToken.None);
        Assert.Equal((false, true, false), (result.Ready, result.Store, result.Workers));
    }

    [Fact]
    public async Task Json_console_logs_are_one_object_a_line_without_request_values()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tiko-json-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port, so the real address has to be read from the
        // first log line. The database goes into the temporary folder, apart from other runs.
        foreach (var a in new[] { typeof(ServerHost).Assembly.Location, "--urls", "http://127.0.0.1:0", "--db", "sqlite:" + Path.Combine(folder, "s.db"),
                     "--Tiko:Monitoring:JsonLogs", "true" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        try
        {
            // The first line also signals that the server is up; without the timeout, a silent
            // server would hang the test.
            var first = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.NotNull(first);
            using var line = JsonDocument.Parse(first!);
            string message = line.RootElement.GetProperty("Message").GetString()!;
            Assert.StartsWith("Tiko server on http://127.0.0.1:", message);
            Assert.Equal("Information", line.RootElement.GetProperty("LogLevel").GetString());

            // A refused token and a bad body: neither value may reach the log.
            var address = new Uri(Regex.Match(message, @"http://127\.0\.0\.1:\d+/").Value);
            using var http = new HttpClient { BaseAddress = address };
            using var bad = new HttpRequestMessage(HttpMethod.Post, "games/api/profile-get.php") { Content = new StringContent("{\"x\":\"BODY-VALUE\"}") };
            bad.Headers.Add("token", "TOKEN-VALUE");
            await http.SendAsync(bad);
            // The body stops in the middle of a string, so parsing fails while a recognisable
            // value is in hand, which an error message might quote.
            await http.PostAsync("games/api/login.php", new StringContent("{\"game_id\":\"NOT-A-NUMBER"));
        }
        finally
        {
            // Runs on failure too, so that a failed assertion does not leave the server process
            // behind. The exit is awaited because the folder with the open database is deleted
            // later.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        // Reads to the end, which comes once the process is gone. It holds what followed the first
        // line, including the log of both refused requests.
        string rest = await process.StandardOutput.ReadToEndAsync();
        // Parse throws on a line that is not complete JSON, so a stack trace spread over several
        // lines would fail here.
        foreach (var l in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            JsonDocument.Parse(l).Dispose();
        Assert.DoesNotContain("TOKEN-VALUE", rest);
        Assert.DoesNotContain("BODY-VALUE", rest);
        Assert.DoesNotContain("NOT-A-NUMBER", rest);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The sum of a metric's series whose labels include all the given ones; -1 when none is there.</summary>
    static double Value(string scrape, string name, params (string Label, string Value)[] labels)
    {
        double sum = 0;
        bool found = false;
        // Matches lines such as name{endpoint="login",answer="ok"} 2, with or without labels.
        // Comment lines start with # and do not match.
        foreach (Match m in Regex.Matches(scrape, @"^(?<name>[a-zA-Z_:][\w:]*)(\{(?<labels>[^}]*)\})? (?<value>\S+)", RegexOptions.Multiline))
        {
            if (m.Groups["name"].Value != name) continue;
            var have = Regex.Matches(m.Groups["labels"].Value, @"(\w+)=""([^""]*)""").ToDictionary(l => l.Groups[1].Value, l => l.Groups[2].Value);
            // Labels that the caller does not name are ignored, so series that differ only in
            // those are added together.
            if (!labels.All(l => have.TryGetValue(l.Label, out var v) && v == l.Value)) continue;
            // The scrape writes a decimal point whatever the machine's culture is.
            sum += double.Parse(m.Groups["value"].Value, CultureInfo.InvariantCulture);
            found = true;
        }
        return found ? sum : -1;
    }

    /// <summary>A store that answers nothing but its ping, which fails (or succeeds, for the worker case).</summary>
    public class FailingPing : DispatchProxy
    {
        bool throws;
        bool ping;

        public static IGameStore Create(bool throws, bool ping = false)
        {
            // DispatchProxy creates the object through a parameterless constructor, so the two
            // flags can only be set afterwards. The result is both an IGameStore and a
            // FailingPing, which is why the cast works.
            var store = DispatchProxy.Create<IGameStore, FailingPing>();
            var self = (FailingPing)(object)store;
            (self.throws, self.ping) = (throws, ping);
            return store;
        }

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            // The failure is a faulted task, not an exception thrown by the call itself, as with
            // an async method that fails while awaited.
            if (method?.Name == nameof(IGameStore.PingAsync))
                return throws ? Task.FromException<bool>(new System.IO.IOException("store gone")) : Task.FromResult(ping);
            // Answers that no run is waiting, so a RunVerification on this store finds nothing to
            // verify.
            if (method?.Name == nameof(IRunQueue.ClaimRunAsync)) return Task.FromResult<PendingRun?>(null);
            if (method?.Name == nameof(IAsyncDisposable.DisposeAsync)) return ValueTask.CompletedTask;
            // Other calls fail with the method's name, so a test that starts to depend on more of
            // the store shows which member it needs.
            throw new NotSupportedException(method?.Name);
        }
    }
}
