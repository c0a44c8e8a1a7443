namespace Tiko.Server.Hosting;

/// <summary>What an operator watches: the metrics scrape endpoint and the console log's format.</summary>
public sealed class MonitoringSettings
{
    /// <summary>
    /// Serve metrics for Prometheus at <see cref="MetricsPath"/>. Unset, they are served when the server listens on
    /// any address beyond loopback, and not by a server on loopback alone (the one inside the game).
    /// </summary>
    public bool? Metrics { get; set; }

    public string MetricsPath { get; set; } = "/metrics";

    /// <summary>One JSON object a line on the console instead of plain lines, for a log collector.</summary>
    public bool JsonLogs { get; set; }

    /// <summary>How often the store is asked for the waiting runs and live sessions the metrics report.</summary>
    public int StoreCountSeconds { get; set; } = 30;

    /// <summary>Whether metrics are served for these listening addresses.</summary>
    public bool MetricsFor(IEnumerable<string> urls) => Metrics ?? urls.Any(u => !IsLoopback(u));

    static bool IsLoopback(string url)
    {
        // Kestrel's wildcards ("http://*:80", "http://+:80") are not valid URIs' hosts; they listen everywhere.
        string text = url.Replace("://*", "://wildcard.invalid").Replace("://+", "://wildcard.invalid");
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return false;
        if (uri.IsLoopback) return true;
        return System.Net.IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && System.Net.IPAddress.IsLoopback(ip);
    }
}
