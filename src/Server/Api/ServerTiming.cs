using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tiko.Server.Api;

/// <summary>
/// The spans of one request's time on the server, answered in the Server-Timing header: "app" for the whole call,
/// then a span for each step that measured itself (the token, the body, the store write, …), so a slow answer
/// shows where its time went.
/// </summary>
public sealed class ServerTiming
{
    const string Item = "tiko.timing";

    public const string App = "app";
    public const string Token = "token";
    public const string Body = "body";
    public const string Store = "store";

    readonly long start = Stopwatch.GetTimestamp();
    readonly TimeSpan pausedBefore = GC.GetTotalPauseDuration();
    readonly List<(string Name, double Ms)> spans = new(4);

    /// <summary>The request's timing, begun on its first use.</summary>
    public static ServerTiming Of(HttpContext http)
    {
        if (http.Items.TryGetValue(Item, out var found) && found is ServerTiming timing) return timing;
        timing = new ServerTiming();
        http.Items[Item] = timing;
        return timing;
    }

    /// <summary>The request's timing if anything began it.</summary>
    public static ServerTiming? Find(HttpContext http) => http.Items.TryGetValue(Item, out var found) ? found as ServerTiming : null;

    /// <summary>Times the step up to the end of the using block.</summary>
    public Span Measure(string name) => new(this, name, Stopwatch.GetTimestamp());

    public void Add(string name, double ms)
    {
        lock (spans) spans.Add((name, ms));
    }

    /// <summary>The time of a step, when it was measured.</summary>
    public double? Get(string name)
    {
        lock (spans)
            foreach (var (n, ms) in spans)
                if (n == name) return ms;
        return null;
    }

    /// <summary>"app;dur=…" with the time since the timing began, then the measured steps in the order they ended.</summary>
    public string Header()
    {
        var text = new StringBuilder(64);
        Append(text, App, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        lock (spans)
            foreach (var (name, ms) in spans) Append(text.Append(", "), name, ms);
        // The collector stops every request at once: a pause during the call is time no step of its own explains.
        double paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
        if (paused > 0) Append(text.Append(", "), "gc", paused);
        return text.ToString();
    }

    static void Append(StringBuilder text, string name, double ms) =>
        text.Append(name).Append(";dur=").Append(ms.ToString("0.###", CultureInfo.InvariantCulture));

    /// <summary>Answers the header when the response starts; call it as the request begins.</summary>
    public static void Answer(HttpContext http)
    {
        var timing = Of(http);
        http.Response.OnStarting(() =>
        {
            http.Response.Headers["Server-Timing"] = timing.Header();
            return Task.CompletedTask;
        });
    }

    public readonly struct Span(ServerTiming timing, string name, long started) : IDisposable
    {
        public void Dispose() => timing.Add(name, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }
}
