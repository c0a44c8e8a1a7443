using System.Diagnostics;
using System.Diagnostics.Metrics;
using Tiko.Server.Api;
using Tiko.Server.Store;
using Tiko.Server.Verify;

namespace Tiko.Server.Hosting;

/// <summary>
/// The server's own instruments, on a meter of the host's metrics factory so two servers in one process keep apart.
/// Requests are counted by endpoint and answer; the verification and store figures are read when a scrape asks.
/// Tags carry names and codes only, never a request's values.
/// </summary>
public sealed class ServerMetrics
{
    public const string MeterName = "Tiko.Server";

    // Most calls take well under a millisecond on a quiet server; a post waiting for its replay takes seconds.
    static readonly InstrumentAdvice<double> Buckets = new()
    {
        HistogramBucketBoundaries = [0.25, 0.5, 1, 2.5, 5, 10, 25, 50, 100, 250, 500, 1000, 2500, 5000, 10000, 30000],
    };

    readonly Counter<long> requests;
    readonly Histogram<double> duration;
    readonly Histogram<double> storeWrite;

    public ServerMetrics(IMeterFactory factory)
    {
        Meter = factory.Create(MeterName);
        requests = Meter.CreateCounter<long>("tiko.server.requests", description: "Requests by endpoint, HTTP status and the envelope's answer code");
        duration = Meter.CreateHistogram("tiko.server.request.duration", "ms", "Time the server spent on a request, by endpoint", null, Buckets);
        storeWrite = Meter.CreateHistogram("tiko.server.store.write.duration", "ms", "Time of the store write a request waited for, by endpoint", null, Buckets);
    }

    public Meter Meter { get; }

    /// <summary>Counts one finished request and its times.</summary>
    public void Request(HttpContext http, double ms)
    {
        string endpoint = Endpoint(http);
        string answer = http.Items[Envelope.AnswerItem] as string ?? "";
        requests.Add(1, new TagList { { "endpoint", endpoint }, { "status", http.Response.StatusCode }, { "answer", answer } });
        duration.Record(ms, new KeyValuePair<string, object?>("endpoint", endpoint));
        if (ServerTiming.Find(http)?.Get(ServerTiming.Store) is { } store) storeWrite.Record(store, new KeyValuePair<string, object?>("endpoint", endpoint));
    }

    /// <summary>
    /// The endpoint's name from the route that served the request ("login" for "/games/api/login.php"), or "none"
    /// when no route matched: a path a caller makes up must not make a new series.
    /// </summary>
    public static string Endpoint(HttpContext http)
    {
        if (http.GetEndpoint() is not RouteEndpoint { RoutePattern.RawText: { } route }) return "none";
        if (route.StartsWith(GameApi.Prefix, StringComparison.Ordinal) && route.EndsWith(".php", StringComparison.Ordinal))
            return route[GameApi.Prefix.Length..^4];
        return route;
    }

    /// <summary>The verification's figures and the store's counts, read at each scrape.</summary>
    public void Watch(RunVerification verification, StoreCounts counts)
    {
        Meter.CreateObservableGauge("tiko.verify.pending", () => counts.PendingRuns, description: "League runs waiting for a replay in the store (all instances)");
        Meter.CreateObservableGauge("tiko.verify.running", () => verification.Running, description: "Replays running on this instance");
        Meter.CreateObservableCounter("tiko.verify.decided", () => Enum.GetValues<RunState>()
            .Where(s => s != RunState.Pending)
            .Select(s => new Measurement<long>(verification.Decided(s), new KeyValuePair<string, object?>("verdict", s.ToString().ToLowerInvariant()))),
            description: "League runs this instance decided, by verdict (their rate is the verifications a second)");
        if (verification.Verifier is WorkerPool pool)
        {
            Meter.CreateObservableCounter("tiko.verify.worker.starts", () => (long)pool.Started, description: "Replay workers started, the first ones and replacements");
            Meter.CreateObservableCounter("tiko.verify.worker.restarts", () => (long)Math.Max(0, pool.Started - pool.Size),
                description: "Replay workers started beyond the pool's size: replacements of killed or crashed workers");
        }
        Meter.CreateObservableGauge("tiko.sessions.active", () => counts.Sessions, description: "Sessions not yet expired in the store");
    }
}
