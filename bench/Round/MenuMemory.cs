/*
 * Starts each given game build as a child process, waits for its output to announce the menu, lets
 * it settle and reads its memory from /proc, so it needs Linux. Run splits the arguments, calls
 * Sample once per game in every round and prints medians. Sample owns the child and its temporary
 * data folder, and returns null when the menu never showed.
 */
using System.Diagnostics;

namespace Tiko.Bench;

/// <summary>
/// Resident memory at the main menu: each named game (built Tiko.Desktop.dll files, so two builds compare in one
/// run) is started with a fresh data folder, and some seconds after its menu's first frame the bench reads the
/// process's resident set (all, anonymous, file-backed) from /proc. Runs alternate between the games.
///   menu-memory [runs] [seconds] GAME.dll [GAME.dll ...] [-- game options, e.g. --offline]
/// </summary>
static class MenuMemory
{
    /// <summary>
    /// Matched against the child's output, so it must stay identical to what the game prints.
    /// </summary>
    const string MenuText = "first menu frame drawn";

    /// <summary>
    /// Both numbers must be present, in this order, before the game paths. Returns 0 only if every
    /// run of every game gave a sample.
    /// </summary>
    public static int Run(string[] args)
    {
        var options = new List<string>();
        // Cut off first, so that game options are not taken for game paths.
        int dash = Array.IndexOf(args, "--");
        if (dash >= 0)
        {
            options.AddRange(args.Skip(dash + 1));
            args = args.Take(dash).ToArray();
        }
        int runs = int.Parse(args[0]);
        double settle = double.Parse(args[1]);
        var games = args.Skip(2).ToArray();
        Console.WriteLine($"{runs} runs, resident memory {settle:0} s after the menu's first frame, options: {string.Join(' ', options)}");
        // Keyed by path, so naming the same path twice throws.
        var figures = games.ToDictionary(g => g, _ => new List<(double Rss, double Anon, double File)>());
        for (int i = 0; i < runs; i++)
            foreach (var game in games)
                if (Sample(game, settle, options) is { } s) figures[game].Add(s);
        foreach (var (game, list) in figures)
        {
            // With an even count this takes the upper middle: the third smallest of four.
            double Median(Func<(double Rss, double Anon, double File), double> f) =>
                list.Count == 0 ? double.NaN : list.Select(f).OrderBy(v => v).ElementAt(list.Count / 2);
            Console.WriteLine($"  {game}: resident {Median(s => s.Rss):0} MB (anonymous {Median(s => s.Anon):0}, files {Median(s => s.File):0}), " +
                $"median of {list.Count}; all runs: {string.Join(" ", list.Select(s => s.Rss.ToString("0")))}");
        }
        return figures.Values.All(l => l.Count == runs) ? 0 : 1;
    }

    static (double, double, double)? Sample(string game, double settle, List<string> options)
    {
        var data = Path.Combine(Path.GetTempPath(), "tiko-memory-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--data-dir", data, "--screenshot", Path.Combine(data, "menu.png"), "--after", (settle + 30).ToString() })
            start.ArgumentList.Add(a);
        foreach (var o in options) start.ArgumentList.Add(o);
        using var shown = new ManualResetEventSlim();
        using var process = Process.Start(start)!;
        // Called from reader threads for both streams. A null line marks the end of a stream, and
        // setting the event again does no harm.
        void Line(string? line)
        {
            if (line != null && line.Contains(MenuText, StringComparison.Ordinal)) shown.Set();
        }
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        process.OutputDataReceived += (_, e) => Line(e.Data);
        // Both pipes have to be drained, or a child that writes a lot would block on a full one.
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        (double, double, double)? result = null;
        if (shown.Wait(TimeSpan.FromSeconds(60)))
        {
            Thread.Sleep(TimeSpan.FromSeconds(settle));
            var status = File.ReadAllLines($"/proc/{process.Id}/status");
            // A line such as "VmRSS: 204800 kB" splits into three parts, and the middle one over
            // 1024 gives 200 MB. The colon keeps a key from matching a longer name.
            double Kb(string key) => double.Parse(status.First(l => l.StartsWith(key + ":")).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024;
            result = (Kb("VmRSS"), Kb("RssAnon"), Kb("RssFile"));
        }
        else Console.Error.WriteLine($"  {game}: no menu within a minute");
        process.Kill(entireProcessTree: true);
        // Waits for the exit before deleting, as the game may still be writing to its folder. A
        // folder that is missing or cannot be removed does not spoil the sample.
        process.WaitForExit();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return result;
    }
}
