using System.Diagnostics;
using Engine.Resources;
using Nimbra.Helpers;
using Nimbra.Localization;

namespace Tiko.Bench;

/// <summary>
/// What shaping costs: every line of the Persian string table, formatted with small numbers, shaped again and again.
/// Prints the median time a line takes and the bytes a line allocates.
/// </summary>
static class ShapingBench
{
    public static int Run(int passes)
    {
        string table = Path.Combine(ContentFolder.Root, "Localization", "fa.txt");
        var lines = LocalizationKit.Parse(File.ReadAllText(table), table).kit.strings
            .SelectMany(e => string.Format(e.s, 1, 3, 12, 250, 7, 40).Split('\n', '|'))
            .Where(CommonEx.HasRtl).ToList();
        int chars = lines.Sum(l => l.Length);
        foreach (var line in lines) CommonEx.Persian(line);

        var times = new List<double>();
        long allocated = 0;
        for (int p = 0; p < passes; p++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            foreach (var line in lines) CommonEx.Persian(line);
            times.Add(watch.Elapsed.TotalMilliseconds);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        times.Sort();
        double median = times[times.Count / 2];
        Console.WriteLine($"{lines.Count} lines, {chars} units: {median:F2} ms a pass (median of {passes}), " +
            $"{median * 1000 / lines.Count:F1} µs and {allocated / lines.Count} bytes a line");
        return 0;
    }
}
