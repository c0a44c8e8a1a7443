/*
 * Tests the HTTP client against a local stub server: attempts and timeouts, how a reply's status
 * maps to an outcome, headers, text decoding, progress, offline mode and what is logged. Download
 * starts a request and records its callback in an Outcome, and the test then pumps frames until
 * the callback has come. Many tests keep running frames after that, to prove that no second
 * callback or attempt follows. Http.Offline is static, so the tests that set it restore it in a
 * finally block.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Diagnostics;
using Microsoft.AspNetCore.Http;
using Nimbra.Manager;
using Nimbra.Online;

namespace Nimbra.Tests.Online;

public sealed class HttpTests : OnlineTestBase, IClassFixture<StubServer>
{
    readonly StubServer stub;

    public HttpTests(StubServer stub)
    {
        this.stub = stub;
        // The stub server is shared by the class, so handlers and hits of the previous test are
        // removed first.
        stub.Clear();
    }

    /// <summary>
    /// Filled in by the callback. Calls is a counter rather than a flag because a request must
    /// complete exactly once.
    /// </summary>
    sealed class Outcome
    {
        public int Calls;
        public Http.Status Status;
        public string? Text;
        public double At;
        public Http.Request? Request;
    }

    Outcome Download(string url, string? post = null, Dictionary<string, string>? header = null, int timeout = 0, int efforts = 1,
        Action<float>? progress = null)
    {
        var outcome = new Outcome();
        // Selects this test's runtime before the request starts, since the request is driven by
        // the runtime's frames.
        runtime.MakeCurrent();
        outcome.Request = Http.DownloadText(url, post, header, (status, text) =>
        {
            outcome.Calls++;
            outcome.Status = status;
            outcome.Text = text;
            // Game time of completion, on the clock the timeout tests also read when they send.
            outcome.At = runtime.Clock.UnscaledTimeExact;
        }, progress, timeout, efforts);
        return outcome;
    }

    static string ClosedPort()
    {
        // Port 0 lets the system pick a free port. Once the listener has stopped nothing answers
        // there, so a connection is refused.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/nothing";
    }

    [Fact]
    public void Without_a_server_one_attempt_completes_once_with_a_network_error()
    {
        var outcome = Download(ClosedPort());
        // A refused connection may fail before the call returns; the request is the one it handed back either way.
        var request = outcome.Request!;

        Pump(() => outcome.Calls > 0);
        // Two more seconds would reveal a late retry or a second callback.
        Run(2);

        Assert.Equal(1, outcome.Calls);
        Assert.Equal(Http.Status.NetworkError, outcome.Status);
        Assert.Null(outcome.Text);
        // A finished request must leave the shared list.
        Assert.DoesNotContain(request, Http.requests);
        Assert.Contains(Lines(), l => l.StartsWith("GET http://127.0.0.1") && l.Contains(" failed after "));
    }

    [Fact]
    public void Two_attempts_against_500_run_one_second_apart_and_complete_once_with_a_server_error()
    {
        stub.Status("fail", 500, "broken");
        var outcome = Download(stub.Url("fail"), efforts: 2);
        Pump(() => outcome.Calls > 0);
        Run(2);

        Assert.Equal(1, outcome.Calls);
        Assert.Equal(Http.Status.ServerError, outcome.Status);
        // The reply had the body "broken", but text is handed over only on success.
        Assert.Null(outcome.Text);
        Assert.Equal(2, stub.HitsOn("fail").Count);
        // From the end of the first attempt to the start of the second: one second, give or take a frame.
        var ends = log.Where(l => l.Line.StartsWith("GET ") && l.Line.Contains("/fail answered 500")).ToList();
        var starts = Sent("/fail");
        Assert.Equal(2, starts.Count);
        // The lower bound allows for rounding only; the upper one grants two frames of a sixtieth
        // of a second.
        Assert.InRange(starts[1].At - ends[0].At, 1.0 - 1e-6, 1.0 + 2.0 / 60);
    }

    /// <summary>
    /// Only 200 is Done. Codes 404 and 503 are server errors, while 204 and an endless redirect
    /// count as network errors.
    /// </summary>
    [Theory]
    [InlineData(200, Http.Status.Done)]
    [InlineData(204, Http.Status.NetworkError)] // a success other than 200 is no reply the game can use
    [InlineData(302, Http.Status.NetworkError)]
    [InlineData(404, Http.Status.ServerError)]
    [InlineData(503, Http.Status.ServerError)]
    public void The_reply_status_decides_the_outcome(int code, Http.Status expected)
    {
        stub.On("status", async http =>
        {
            http.Response.StatusCode = code;
            // The target redirects to itself, so a client that follows redirects never reaches a
            // final reply.
            if (code == 302) http.Response.Headers.Location = "/status-loop";
            // A 204 reply may not carry a body, and the server would throw on writing one.
            if (code != 204) await http.Response.WriteAsync("text");
        });
        stub.On("status-loop", http => { http.Response.StatusCode = 302; http.Response.Headers.Location = "/status-loop"; return Task.CompletedTask; });
        var outcome = Download(stub.Url("status"));
        Pump(() => outcome.Calls > 0);

        Assert.Equal(expected, outcome.Status);
        Assert.Equal(expected == Http.Status.Done ? "text" : null, outcome.Text);
    }

    /// <summary>
    /// The first three bytes of the first two rows are the UTF-8 byte order mark. With nothing
    /// after it, as with an empty body, the text is an empty string and not null.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x7B, 0x7D }, "{}")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "")]
    [InlineData(new byte[0], "")]
    [InlineData(new byte[] { 0xD8, 0xB3, 0xD9, 0x84, 0xD8, 0xA7, 0xD9, 0x85 }, "سلام")]
    public void The_text_reaches_the_caller_as_utf8_without_a_byte_order_mark(byte[] body, string expected)
    {
        stub.Bytes("bom", body);
        var outcome = Download(stub.Url("bom"));
        Pump(() => outcome.Calls > 0);
        Assert.Equal(Http.Status.Done, outcome.Status);
        Assert.Equal(expected, outcome.Text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_server_that_never_answers_fails_after_the_timeout_of_each_attempt(int efforts)
    {
        stub.Silent("silent");
        var outcome = Download(stub.Url("silent"), timeout: 10, efforts: efforts);
        // No frame has run since the call, so this is the moment of sending.
        double sent = runtime.Clock.UnscaledTimeExact;
        // Long frames of 0.1 s get through the 10 or 21 s of game time quickly.
        Pump(() => outcome.Calls > 0, dt: 0.1f);

        Assert.Equal(Http.Status.NetworkError, outcome.Status);
        // 10 s per attempt, one second between attempts, and at most a frame late each time.
        double expected = 10 * efforts + (efforts - 1);
        // One attempt must end between 10 and 10.2 s; two attempts with the pause between them, 21
        // s, must end by 21.3 s.
        Assert.InRange(outcome.At - sent, expected, expected + 0.1 * (efforts + 1) + 1e-6);
    }

    [Fact]
    public void A_timeout_runs_on_the_wall_clock_however_fast_the_ticks_go()
    {
        stub.Silent("silent-fast");
        double wall = 0;
        // Puts the wall clock under the test's control: it stands still until the variable is
        // changed.
        runtime.Clock.UseWallClock(() => wall);
        var outcome = Download(stub.Url("silent-fast"), timeout: 10, efforts: 1);

        // These 3600 ticks are far more than the timeout in game time, but the wall clock still
        // reads 0, so the request must stay open.
        runtime.Run(60 * 60); // a game minute of ticks in a blink
        Assert.Equal(0, outcome.Calls);

        // Half a second past the limit; the next frames notice it and fail the request.
        wall = 10.5;
        runtime.Run(2);
        Assert.Equal(1, outcome.Calls);
        Assert.Equal(Http.Status.NetworkError, outcome.Status);
    }

    [Fact]
    public void Headers_go_out_in_order_a_caller_header_replaces_a_fixed_one_and_the_log_holds_no_header_or_body()
    {
        stub.Status("headers", 200, "ok");
        // The first header is new to the request, the second has a fixed value which the caller's
        // one must replace. The marked values make any leak into the log easy to find.
        var header = new Dictionary<string, string> { ["token"] = "SECRET-TOKEN-VALUE", ["Cache-Control"] = "max-age=5" };
        var outcome = Download(stub.Url("headers"), post: """{"device_id":"SECRET-DEVICE"}""", header: header);
        Pump(() => outcome.Calls > 0);

        var hit = Assert.Single(stub.HitsOn("headers"));
        Assert.Equal("POST", hit.Method);
        Assert.Equal("*/*", hit.Headers["Accept"]);
        Assert.Equal("max-age=5", hit.Headers["Cache-Control"]);
        Assert.Equal("SECRET-TOKEN-VALUE", hit.Headers["token"]);
        // The caller did not set this one; it comes with the body, and the test below shows it
        // missing on a GET.
        Assert.Equal("application/json", hit.Headers["Content-Type"]);
        Assert.Equal("""{"device_id":"SECRET-DEVICE"}""", hit.Body);

        var lines = Lines();
        // The size is that of the reply "ok", 2 bytes, not of the body sent.
        Assert.Contains(lines, l => l.StartsWith("POST " + stub.Url("headers") + " 200, 2 bytes, "));
        Assert.DoesNotContain(lines, l => l.Contains("SECRET") || l.Contains("max-age"));
    }

    [Fact]
    public void Without_a_body_the_request_is_a_get_with_no_content_and_the_fixed_headers()
    {
        stub.Status("plain", 200, "x");
        var outcome = Download(stub.Url("plain"));
        Pump(() => outcome.Calls > 0);

        var hit = Assert.Single(stub.HitsOn("plain"));
        Assert.Equal("GET", hit.Method);
        Assert.False(hit.Headers.ContainsKey("Content-Type"));
        Assert.Equal("", hit.Body);
        Assert.Equal("no-cache, no-store, must-revalidate", hit.Headers["Cache-Control"]);
        // The line logged on sending holds just the method and address, and there is one because a
        // single attempt was made.
        Assert.Equal("GET " + stub.Url("plain"), Assert.Single(Sent("/plain")).Line);
    }

    [Fact]
    public void Progress_is_reported_every_frame_while_the_reply_arrives()
    {
        // Holds back the second half of the reply until the test has seen the first half reported.
        var release = new TaskCompletionSource();
        stub.On("slow", async http =>
        {
            // The announced length is what turns bytes into a fraction: 100,000 of 200,000 is 0.5.
            http.Response.ContentLength = 200_000;
            await http.Response.Body.WriteAsync(new byte[100_000]);
            // Without the flush the first half could wait in a buffer, and the pump below would
            // not see 0.5.
            await http.Response.Body.FlushAsync();
            await release.Task;
            await http.Response.Body.WriteAsync(new byte[100_000]);
        });
        var fractions = new List<float>();
        var outcome = Download(stub.Url("slow"), progress: fractions.Add);
        Pump(() => fractions.Any(f => f >= 0.5f));
        release.SetResult();
        Pump(() => outcome.Calls > 0);

        Assert.Equal(Http.Status.Done, outcome.Status);
        // The body is all zero bytes, each decoded as one character, so the text is as long as the
        // body.
        Assert.Equal(200_000, outcome.Text!.Length);
        Assert.True(fractions.Count >= 2);
        // Equal to its sorted copy, so progress never went backwards.
        Assert.Equal(fractions.OrderBy(f => f), fractions);
        Assert.All(fractions, f => Assert.InRange(f, 0f, 1f));
    }

    [Fact]
    public void The_short_forms_hand_over_the_text_or_null()
    {
        stub.Status("short-ok", 200, "hello");
        stub.Status("short-fail", 500);
        // The marker tells a callback that has not come yet from one that handed over null.
        string? ok = "unset", failed = "unset", posted = "unset";
        runtime.MakeCurrent();
        Http.DownloadText(stub.Url("short-ok"), t => ok = t);
        // One attempt, so the 500 is reported without a retry.
        Http.DownloadText(stub.Url("short-fail"), t => failed = t, timeout: 5, efforts: 1);
        Http.DownloadText(stub.Url("short-ok"), "{}", t => posted = t);
        Pump(() => ok != "unset" && failed != "unset" && posted != "unset");

        Assert.Equal(("hello", (string?)null, "hello"), (ok, failed, posted));
        Assert.Contains(stub.HitsOn("short-ok"), h => h.Method == "POST" && h.Body == "{}");
    }

    [Fact]
    public void A_request_with_no_attempts_left_still_makes_one_and_completes_once()
    {
        stub.Status("zero", 200, "z");
        // Zero attempts behaves as one.
        var outcome = Download(stub.Url("zero"), efforts: 0);
        Pump(() => outcome.Calls > 0);
        // Longer than the one-second pause between attempts, so an unwanted second attempt would
        // show up.
        Run(1.5);
        Assert.Equal((1, Http.Status.Done, "z"), (outcome.Calls, outcome.Status, outcome.Text));
    }

    [Fact]
    public void Offline_every_request_fails_on_the_next_frame_without_touching_the_network()
    {
        stub.Status("offline", 200, "never");
        Http.Offline = true;
        try
        {
            var outcome = Download(stub.Url("offline"), timeout: 10, efforts: 3);
            // The failure is not delivered inside the call; callers get it on the next frame, as
            // the step below shows.
            Assert.Equal(0, outcome.Calls);
            runtime.Step(1f / 60);
            Assert.Equal((1, Http.Status.NetworkError, (string?)null), (outcome.Calls, outcome.Status, outcome.Text));
            // Three attempts were allowed, but offline mode does not retry: five seconds later
            // there is still one callback.
            Run(5);
            Assert.Equal(1, outcome.Calls);
            Assert.Empty(stub.HitsOn("offline"));
        }
        finally
        {
            Http.Offline = false;
        }
    }

    [Fact]
    public void The_runner_lives_on_the_game_manager_when_there_is_one()
    {
        runtime.MakeCurrent();
        // The manager has to exist before the runner is first asked for, so that the runner can be
        // placed on its node.
        var manager = GameManager.Game;
        Assert.Same(manager.Node, Http.Instance.Node);
        // The timer has an instance only after Init, and it shares the same node.
        Nimbra.Online.Online.Timer.Init();
        Assert.Same(manager.Node, Nimbra.Online.Online.Timer.instance!.Node);
    }

    [Fact]
    public void Requests_run_side_by_side_and_complete_as_the_network_answers()
    {
        var release = new TaskCompletionSource();
        // This reply waits for the test, although its request is sent first.
        stub.On("held", async http => { await release.Task; await http.Response.WriteAsync("held"); });
        stub.Status("quick", 200, "quick");
        var order = new List<string?>();
        runtime.MakeCurrent();
        Http.DownloadText(stub.Url("held"), t => order.Add(t));
        Http.DownloadText(stub.Url("quick"), t => order.Add(t));
        // The quick reply arrives while the first request is still open, so requests do not queue
        // behind one another.
        Pump(() => order.Count == 1);
        release.SetResult();
        Pump(() => order.Count == 2);
        Assert.Equal(["quick", "held"], order);
    }

    [Fact]
    public void A_network_that_goes_away_and_comes_back_is_one_warning_and_one_line_each_attempt_a_debug_line()
    {
        // One address is used for all three failures, so the warning can be compared with a single
        // host.
        string closed = ClosedPort();
        for (int i = 0; i < 3; i++)
        {
            var failed = Download(closed + "?attempt=" + i);
            // Waits for each failure before the next request, so these are three separate failures
            // in a row.
            Pump(() => failed.Calls > 0);
        }
        stub.Status("back", 200, "ok");
        // The host that answers is not the one that failed, and the recovery line names the one
        // that answered. So the lost network is remembered as a whole, not per host.
        var back = Download(stub.Url("back") + "?token=SECRET-QUERY");
        Pump(() => back.Calls > 0);

        List<(LogLevel Level, string Line)> lines;
        // Copied under the lock on log, so the checks below work on a list that no longer changes.
        lock (log) lines = leveled.Select(l => (l.Level, l.Line)).ToList();
        var warnings = lines.Where(l => l.Level == LogLevel.Warning).ToList();
        // Three failures give one warning, since only the first changes the state of the network.
        Assert.Single(warnings);
        Assert.StartsWith("network: no answer from " + new Uri(closed).Authority, warnings[0].Line);
        Assert.Single(lines, l => l.Level == LogLevel.Info && l.Line == "network: " + new Uri(stub.Url("back")).Authority + " answers again");
        Assert.Equal(3, lines.Count(l => l.Level == LogLevel.Debug && l.Line.Contains(" failed after ")));
        Assert.Single(lines, l => l.Level == LogLevel.Debug && l.Line.StartsWith("GET " + stub.Url("back") + " 200, 2 bytes, "));
        Assert.All(lines, l => Assert.False(l.Line.Contains('\n') || string.IsNullOrWhiteSpace(l.Line), l.Line));
        // Query strings stay out of the log: neither the token nor the attempt number may appear.
        Assert.DoesNotContain(lines, l => l.Line.Contains("SECRET") || l.Line.Contains("attempt="));
    }

    [Fact]
    public void Offline_requests_say_so_once_and_each_one_only_at_debug_level()
    {
        Http.Offline = true;
        try
        {
            var first = Download(stub.Url("never"));
            var second = Download(stub.Url("never"));
            // Both requests are started before any frame runs, and both must fail even though the
            // announcement is made once.
            Pump(() => first.Calls > 0 && second.Calls > 0);
            Assert.Equal((Http.Status.NetworkError, Http.Status.NetworkError), (first.Status, second.Status));
        }
        finally
        {
            Http.Offline = false;
        }

        List<(LogLevel Level, string Line)> lines;
        lock (log) lines = leveled.Select(l => (l.Level, l.Line)).ToList();
        Assert.Empty(stub.HitsOn("never"));
        // One line above debug level covers both requests; the count below finds one debug line
        // for each.
        Assert.Equal("offline: no request goes on the wire", Assert.Single(lines, l => l.Level > LogLevel.Debug).Line);
        Assert.Equal(2, lines.Count(l => l.Level == LogLevel.Debug && l.Line.EndsWith("/never not sent (offline)")));
    }
}
