/*
 * Splits a header at commas and each entry at semicolons, and keeps an entry under its name only
 * when a later piece holds a readable dur number.
 */
using System.Globalization;

namespace Tiko.ServerLoad;

/// <summary>Reads a Server-Timing header ("app;dur=3.1, store;dur=1.2") into its spans by name.</summary>
static class ServerTimingHeader
{
    public static Dictionary<string, double> Parse(string header)
    {
        var spans = new Dictionary<string, double>();
        foreach (var entry in header.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(';', StringSplitOptions.TrimEntries);
            // "store;dur=1.2" gives store = 1.2; when a name comes twice, the later value replaces
            // the earlier.
            foreach (var part in parts.Skip(1))
                if (part.StartsWith("dur=", StringComparison.Ordinal)
                    && double.TryParse(part[4..], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
                    spans[parts[0]] = ms;
        }
        return spans;
    }
}
