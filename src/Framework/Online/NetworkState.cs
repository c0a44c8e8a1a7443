using System.Globalization;
using Engine.Diagnostics;

namespace Nimbra.Online;

/// <summary>
/// What the log says about the network: each attempt one short debug line, and one line when the server stops
/// answering and one when it answers again, so an offline hour is two lines rather than one per retry.
/// Only the method and the address without its query go in a line; no header, body or query value.
/// </summary>
internal static class NetworkState
{
    static readonly object Gate = new();
    static string? unreachableHost;
    static bool offlineNoted;

    /// <summary>True while the last attempt got no answer at all.</summary>
    public static bool Unreachable
    {
        get { lock (Gate) return unreachableHost != null; }
    }

    public static void Attempted(string method, string url, bool finished, int code, string? error, long bytes, double seconds)
    {
        string where = Where(url);
        string ms = (seconds * 1000).ToString("0", CultureInfo.InvariantCulture);
        bool answered = finished && code > 0;
        if (answered) CameBack(url);
        else WentAway(url, error ?? "no answer");

        if (answered && error == null && code == 200)
            Log.Debug($"{method} {where} 200, {bytes} bytes, {ms} ms");
        else if (answered)
            Log.Warning($"{method} {where} answered {code} after {ms} ms");
        else
            Log.Debug($"{method} {where} failed after {ms} ms: {error ?? "no answer"}");
    }

    public static void NotSent(string method, string url)
    {
        bool first;
        lock (Gate)
        {
            first = !offlineNoted;
            offlineNoted = true;
        }
        if (first) Log.Info("offline: no request goes on the wire");
        Log.Debug($"{method} {Where(url)} not sent (offline)");
    }

    static void WentAway(string url, string error)
    {
        string host = Host(url);
        lock (Gate)
        {
            if (unreachableHost != null) return;
            unreachableHost = host;
        }
        Log.Warning($"network: no answer from {host} ({error}); retries are logged at debug level until it answers");
    }

    static void CameBack(string url)
    {
        string? was;
        lock (Gate)
        {
            was = unreachableHost;
            unreachableHost = null;
        }
        if (was != null) Log.Info($"network: {Host(url)} answers again");
    }

    /// <summary>The address without its query or fragment: those may carry values that are not the log's business.</summary>
    internal static string Where(string url)
    {
        int cut = url.IndexOfAny(['?', '#']);
        return cut < 0 ? url : url[..cut];
    }

    static string Host(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.Authority : Where(url);

    /// <summary>Forgets what was seen (a test's fresh start).</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            unreachableHost = null;
            offlineNoted = false;
        }
    }
}
