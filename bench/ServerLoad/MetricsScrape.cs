using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tiko.ServerLoad;

/// <summary>
/// Scrapes the server's metrics endpoint twice a second while a load runs, as Prometheus would, and afterwards reads
/// what the server counted, so the bench shows the endpoint answers under load and counts what the clients sent.
/// </summary>
sealed class MetricsScrape : IAsyncDisposable
{
    readonly HttpClient http;
    readonly CancellationTokenSource stop = new();
    readonly Task loop;
    readonly List<double> latencies = new();
    int failures;

    public MetricsScrape(HttpClient http)
    {
        this.http = http;
        loop = Task.Run(ScrapeAsync);
    }

    async Task ScrapeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            var watch = Stopwatch.StartNew();
            try
            {
                using var reply = await http.GetAsync("metrics", stop.Token);
                await reply.Content.ReadAsStringAsync(stop.Token);
                if (reply.IsSuccessStatusCode) lock (latencies) latencies.Add(watch.Elapsed.TotalMilliseconds);
                else Interlocked.Increment(ref failures);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { break; }
            catch (HttpRequestException) { Interlocked.Increment(ref failures); }
            // The client's timeout on a machine loaded past it: a failed scrape, not the end of the bench.
            catch (OperationCanceledException) { Interlocked.Increment(ref failures); }
            try { await Task.Delay(500, stop.Token); } catch (OperationCanceledException) { break; }
        }
    }

    /// <summary>Stops scraping and prints the scrapes, the counts the server gave for the endpoints named and its verdicts.</summary>
    public async Task ReportAsync(IReadOnlyDictionary<string, long> sent, string label = "metrics")
    {
        stop.Cancel();
        await loop;
        string last = await http.GetStringAsync("metrics");
        List<double> sorted;
        lock (latencies) sorted = latencies.OrderBy(l => l).ToList();
        string p50 = sorted.Count > 0 ? sorted[sorted.Count / 2].ToString("0.0", CultureInfo.InvariantCulture) : "-";
        string max = sorted.Count > 0 ? sorted[^1].ToString("0.0", CultureInfo.InvariantCulture) : "-";
        Console.WriteLine($"   {label}: {sorted.Count} scrapes under load, {failures} failed, p50 {p50} ms, max {max} ms, last {last.Length / 1024} KiB");
        foreach (var (endpoint, count) in sent)
            Console.WriteLine($"   {label}: {endpoint} counted {Sum(last, "tiko_server_requests_total", "endpoint", endpoint)} by the server, {count} by the clients' count");
        Console.WriteLine($"   {label}: verdicts counted: {Sum(last, "tiko_verify_decided_total", "verdict", "ranked")} ranked, " +
                          $"{Sum(last, "tiko_verify_decided_total", "verdict", "refused")} refused; worker starts {Sum(last, "tiko_verify_worker_starts_total")}, " +
                          $"pending now {Sum(last, "tiko_verify_pending")}, sessions {Sum(last, "tiko_sessions_active")}");
    }

    /// <summary>The sum of a series over the lines that carry the label (or all its lines).</summary>
    static long Sum(string scrape, string name, string? label = null, string? value = null) =>
        Regex.Matches(scrape, "^" + Regex.Escape(name) + @"\{([^}]*)\} (\d+)", RegexOptions.Multiline)
            .Where(m => label == null || m.Groups[1].Value.Contains(label + "=\"" + value + "\"", StringComparison.Ordinal))
            .Sum(m => long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        try { await loop; } catch (OperationCanceledException) { }
        stop.Dispose();
    }
}
