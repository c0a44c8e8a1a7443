/*
 * Starts a fresh sqlite server in each test and sends it plain HTTP requests through Raw, so that
 * status, content type, body text and the Server-Timing header can be compared exactly. Two tests
 * compare analytics and game endpoints when a token is refused and when the store fails behind a
 * good token. The other two read the timing header, which Raw copies from the response and Spans
 * parses into names and milliseconds. Nothing is shared between tests except constants and the
 * tables of cases.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Tiko.Server.Tests;

/// <summary>One pipeline for every endpoint: the token filter's envelope, and Server-Timing on every route.</summary>
[Collection(MetricsCollection.Name)]
public class PipelineTests
{
    /// <summary>
    /// Sixty-four hex digits that no login here handed out, so a request carrying them has a token
    /// header but no session behind it.
    /// </summary>
    const string Forged = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Columns are endpoint, token and body. A null token sends no header and an empty body makes
    /// the request a GET. The "not json" row expects the same answer as the well-formed one, which
    /// would break if the body were parsed before the token is checked.
    /// </summary>
    public static TheoryData<string, string?, string> RefusedTokens => new()
    {
        // An analytics endpoint and a game endpoint of the same data type; the body is read only behind the token.
        { "analytics-send", null, "{\"events\":[]}" },
        { "analytics-send", Forged, "{\"events\":[]}" },
        { "analytics-send", Forged, "not json" },
        { "analytics-send", new string('t', 129), "{\"events\":[]}" },
        { "remote-config", null, "" },
        { "remote-config", Forged, "" },
    };

    [Theory]
    [MemberData(nameof(RefusedTokens))]
    public async Task A_missing_or_forged_token_on_analytics_is_refused_as_on_a_game_endpoint(string endpoint, string? token, string body)
    {
        await using var server = await TestServer.StartAsync("sqlite");
        // The returned token is dropped. An account exists, yet the requests below carry only the
        // row's token, so the refusal is not down to an empty store.
        await server.Login(1);
        // league-set-score answers a number like analytics-send; friends-get a collection like remote-config's map.
        string game = endpoint == "analytics-send" ? "league-set-score" : "friends-get";

        var analytics = await Raw(server, endpoint, body, token);
        var reference = await Raw(server, game, body, token);

        // The two endpoints are first held to each other and then to literal values, so a change
        // that moves both together still fails.
        Assert.Equal(reference.Status, analytics.Status);
        Assert.Equal(reference.ContentType, analytics.ContentType);
        // A refused token is not an HTTP error: the status stays 200 and the refusal is told by
        // msg.
        Assert.Equal(200, analytics.Status);
        // The data member keeps the endpoint's own type even in a refusal: 0 where a number is
        // answered, {} for a map, [] for a collection.
        Assert.Equal(endpoint == "analytics-send" ? "{\"msg\":\"invalid_token\",\"data\":0}" : "{\"msg\":\"invalid_token\",\"data\":{}}", analytics.Body);
        Assert.Equal(endpoint == "analytics-send" ? reference.Body : "{\"msg\":\"invalid_token\",\"data\":[]}", reference.Body);
    }

    [Fact]
    public async Task A_fault_behind_the_token_is_a_500_in_the_endpoints_envelope_on_analytics_and_game_endpoints()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        // Log in before the tables are dropped. The token must still be accepted, so that the
        // fault arises in the handler and not in the token check.
        string token = await server.Login(1);
        // The store's tables gone under the running server: every read and write fails.
        await server.Query("DROP TABLE analytics_events");
        await server.Query("DROP TABLE league_scores");

        // One event is sent rather than an empty list, so that the handler has something to store
        // and runs into the missing table.
        var analytics = await Raw(server, "analytics-send", "{\"events\":[{\"id\":\"e\",\"category\":\"design\"}]}", token);
        var game = await Raw(server, "league-get", "{\"id\":1}", token);

        Assert.Equal((500, "{\"msg\":\"server_error\",\"data\":0}"), (analytics.Status, analytics.Body));
        Assert.Equal(500, game.Status);
        // Only the start is compared: data must be an object, as league-get answers on success,
        // but its members are left open.
        Assert.StartsWith("{\"msg\":\"server_error\",\"data\":{", game.Body);
        // The client sees only server_error, so the log has to name the endpoint that failed.
        Assert.Contains(server.LogLines, l => l.Contains("analytics-send failed", StringComparison.Ordinal));
    }

    /// <summary>A call of each kind: open, behind the token, with a body and without, and the routes beside the API.</summary>
    public static TheoryData<string, string?, bool, string[]> Routes => new()
    {
        { "games/api/time.php", null, false, [] },
        { "games/api/login.php", "{\"game_id\":7,\"device_id\":\"" + TestServer.DeviceId(9) + "\"}", false, ["body"] },
        { "games/api/profile-get.php", null, true, ["token"] },
        { "games/api/league-get.php", "{\"id\":1}", true, ["token", "body"] },
        { "games/api/league-set-score.php", "{\"id\":1,\"score\":0,\"value\":5,\"hash\":\"x\"}", true, ["token", "body"] },
        { "games/api/analytics-send.php", "{\"events\":[]}", true, ["token", "body"] },
        { "games/api/remote-config.php", null, true, ["token"] },
        // Refused before the handler: the steps it passed are timed all the same.
        { "games/api/friends-get.php", null, false, [] },
        { "games/tiko/1/config.txt", null, false, [] },
        { "games/tiko/jokes.txt", null, false, [] },
        { "health", null, false, [] },
        { "health/live", null, false, [] },
        { "health/ready", null, false, [] },
        { "metrics", null, false, [] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public async Task Every_route_answers_its_time_with_the_steps_it_took(string path, string? body, bool withToken, string[] steps)
    {
        // Metrics are turned on because the table also calls the metrics route.
        await using var server = await TestServer.StartAsync("sqlite", s => s.Monitoring.Metrics = true);
        string? token = withToken ? await server.Login(1) : null;

        // These paths go out as written, since several lie outside games/api and do not end in
        // .php.
        var answer = await Raw(server, path, body, token, whole: true);

        var spans = Spans(answer.ServerTiming);
        Assert.True(spans.ContainsKey("app"), $"no app span in \"{answer.ServerTiming}\"");
        // Spans adds entries in header order and removes none, so the first key is the header's
        // first entry.
        Assert.Equal("app", spans.Keys.First());
        // The listed steps are a minimum. A span that is not listed passes, and an empty list asks
        // for nothing beyond app.
        Assert.All(steps, step => Assert.True(spans.ContainsKey(step), $"no {step} span in \"{answer.ServerTiming}\""));
        Assert.All(spans.Values, ms => Assert.InRange(ms, 0, 60_000));
    }

    [Fact]
    public async Task Every_mapped_route_answers_Server_Timing()
    {
        await using var server = await TestServer.StartAsync("sqlite", s => s.Monitoring.Metrics = true);
        string token = await server.Login(1);
        // Turns route templates into paths that can be called: the leading slash goes and a
        // version placeholder becomes 1, giving the form games/tiko/1/config.txt. Distinct drops
        // templates that occur more than once.
        var routes = server.Routes.Select(r => r.TrimStart('/').Replace("{version:int}", "1")).Distinct().ToList();
        // Guards the loop below, which would pass without checking anything if the route list came
        // back empty.
        Assert.Contains("games/api/analytics-send.php", routes);

        foreach (var route in routes)
        {
            // With no body this is a GET on every route, even those that expect a post. The status
            // is not checked, because the header is owed on refusals too.
            var answer = await Raw(server, route, null, token, whole: true);
            Assert.True(Spans(answer.ServerTiming).ContainsKey("app"), $"{route}: \"{answer.ServerTiming}\"");
        }
    }

    /// <summary>
    /// ContentType and ServerTiming are empty strings when the response lacks the header, so
    /// callers need no null checks.
    /// </summary>
    sealed record RawAnswer(int Status, string ContentType, string Body, string ServerTiming);

    /// <summary>
    /// Null and empty bodies both give a GET without content; any other text is posted as JSON,
    /// valid or not. Unless whole is set, the endpoint is a bare name: "friends-get" becomes
    /// games/api/friends-get.php.
    /// </summary>
    static async Task<RawAnswer> Raw(TestServer server, string endpoint, string? body, string? token, bool whole = false)
    {
        string path = whole ? endpoint : "games/api/" + endpoint + ".php";
        using var request = new HttpRequestMessage(string.IsNullOrEmpty(body) ? HttpMethod.Get : HttpMethod.Post, path);
        if (!string.IsNullOrEmpty(body)) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        // Skips the client's header validation, so that odd tokens reach the server and are judged
        // there.
        if (token != null) request.Headers.TryAddWithoutValidation("token", token);
        using var response = await server.Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // Several header lines are joined with the separator Spans splits on, so they read the
        // same as one line.
        string timing = response.Headers.TryGetValues("Server-Timing", out var values) ? string.Join(", ", values) : "";
        return new RawAnswer((int)response.StatusCode, response.Content.Headers.ContentType?.ToString() ?? "", text, timing);
    }

    /// <summary>
    /// Accepts "app;dur=1.5" and "app;dur=2", but not a bare "app", a description, or a name with
    /// capitals or digits.
    /// </summary>
    static readonly Regex Span = new(@"^(?<name>[a-z]+);dur=(?<ms>\d+(\.\d+)?)$");

    /// <summary>The header's spans by name, in order; a malformed entry fails the test.</summary>
    static Dictionary<string, double> Spans(string header)
    {
        var spans = new Dictionary<string, double>();
        // Splitting an empty string yields one empty entry, which would be reported as malformed.
        // Returning early lets the caller report the missing app span instead.
        if (header.Length == 0) return spans;
        foreach (var entry in header.Split(", "))
        {
            var m = Span.Match(entry);
            Assert.True(m.Success, $"malformed Server-Timing entry \"{entry}\" in \"{header}\"");
            // Add throws on a name already present, so a step reported twice fails the test. The
            // invariant culture keeps the point a decimal point on any machine.
            spans.Add(m.Groups["name"].Value, double.Parse(m.Groups["ms"].Value, CultureInfo.InvariantCulture));
        }
        return spans;
    }
}
