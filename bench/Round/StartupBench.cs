using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Tiko.Bench;

/// <summary>
/// Start-up time: from starting the process to the main menu's first frame on screen, against a bare Raylib
/// window of the same size opening and showing one frame ("dotnet RoundBench.dll bare-window").
/// Cold: file caches dropped (when this may write /proc/sys/vm/drop_caches) and a fresh data folder;
/// warm: caches as the previous run left them and that run's data folder, as a returning player starts.
/// The game is the built Tiko.Desktop.dll unless another (a published executable) is named.
///   startup [runs] [WxH] [Tiko.Desktop.dll|published executable] [-- game options...]
///   bare-window W H   (the reference the bench starts)
/// </summary>
static class StartupBench
{
    const string BareText = "bare window frame drawn";
    const string MenuText = "first menu frame drawn";
    static readonly Regex SinceStart = new(@"(\d+) ms after the process started");

    public static int Run(string[] args)
    {
        var options = new List<string>();
        int dash = Array.IndexOf(args, "--");
        if (dash >= 0)
        {
            options.AddRange(args.Skip(dash + 1));
            args = args.Take(dash).ToArray();
        }
        int runs = args.Length > 0 ? int.Parse(args[0]) : 5;
        string size = args.Length > 1 ? args[1] : "540x960";
        string? desktop = args.Length > 2 ? args[2] : ReplayMeasures.FindDesktop();
        if (desktop == null)
        {
            Console.Error.WriteLine("build src/Desktop first (dotnet build src/Desktop -c Release), or give the path of Tiko.Desktop.dll");
            return 1;
        }
        var wh = size.Split('x');
        string self = typeof(StartupBench).Assembly.Location;
        bool canDrop = DropCaches();
        Console.WriteLine($"{runs} runs, window {size}, game {desktop} {string.Join(' ', options)}");
        Console.WriteLine(canDrop ? "cold: file caches dropped before each cold start, fresh data folder"
            : "cold: the file caches could not be dropped (no root); a fresh data folder only");

        var figures = new Dictionary<string, List<Timing>>
        {
            ["bare cold"] = new(), ["game cold"] = new(), ["bare warm"] = new(), ["game warm"] = new(),
        };
        for (int i = 0; i < runs; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "tiko-startup-" + Guid.NewGuid().ToString("N"));
            string[] game = [desktop, "--data-dir", data, "--window", size, "--screenshot", Path.Combine(data, "menu.png"), "--after", "6", .. options];
            if (canDrop) DropCaches();
            Add(figures["bare cold"], Time(BareText, self, "bare-window", wh[0], wh[1]));
            if (canDrop) DropCaches();
            Add(figures["game cold"], Time(MenuText, game));
            Add(figures["bare warm"], Time(BareText, self, "bare-window", wh[0], wh[1]));
            Add(figures["game warm"], Time(MenuText, game));
        }

        Console.WriteLine("median of the runs, ms from starting the process to the frame on screen (seen by the bench / told by the process):");
        foreach (var (name, list) in figures)
            Console.WriteLine($"  {name,-10} {Median(list, t => t.Seen),7:0} / {Median(list, t => t.Told),7:0}   ({list.Count} of {runs} runs reached it)");
        foreach (var kind in new[] { "cold", "warm" })
        {
            double bare = Median(figures["bare " + kind], t => t.Seen), menu = Median(figures["game " + kind], t => t.Seen);
            Console.WriteLine($"  {kind}: the menu takes {menu / bare:0.00}x the bare window");
        }
        return figures.Values.All(l => l.Count == runs) ? 0 : 1;
    }

    readonly record struct Timing(double Seen, double Told);

    static void Add(List<Timing> list, Timing? timing)
    {
        if (timing is { } t) list.Add(t);
    }

    /// <summary>Starts "dotnet ARGS" and waits for the line saying the frame was drawn; null if the process ended without it.</summary>
    static Timing? Time(string marker, params string[] args)
    {
        // A published game is started as its own executable, a built one through the dotnet host.
        bool dll = args[0].EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(dll ? "dotnet" : args[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in dll ? args : args.Skip(1)) start.ArgumentList.Add(a);
        double seen = -1, told = -1;
        var gate = new object();
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        void Line(string? line)
        {
            if (line == null || !line.Contains(marker, StringComparison.Ordinal)) return;
            lock (gate)
            {
                if (seen >= 0) return;
                seen = watch.Elapsed.TotalMilliseconds;
                var m = SinceStart.Match(line);
                if (m.Success) told = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            }
        }
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"  {args[0]} did not end within a minute");
        }
        process.WaitForExit();
        lock (gate)
        {
            if (seen < 0)
            {
                Console.Error.WriteLine($"  {Path.GetFileName(args[0])} {args.ElementAtOrDefault(1)}: never said \"{marker}\" (exit {process.ExitCode})");
                return null;
            }
            return new Timing(seen, told);
        }
    }

    /// <summary>Drops the page cache; false when this process may not.</summary>
    static bool DropCaches()
    {
        try
        {
            File.WriteAllText("/proc/sys/vm/drop_caches", "3");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static double Median(List<Timing> list, Func<Timing, double> figure)
    {
        var sorted = list.Select(figure).OrderBy(v => v).ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    /// <summary>The reference: a window opened with the game's own flags, one frame cleared and shown, closed.</summary>
    public static int BareWindow(int width, int height)
    {
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        R.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        R.InitWindow(width, height, "bare");
        if (!R.IsWindowReady()) return 1;
        R.BeginDrawing();
        R.ClearBackground(new Color(13, 16, 48, 255));
        R.EndDrawing();
        using (var self = Process.GetCurrentProcess())
            Console.Error.WriteLine($"{BareText} {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms after the process started");
        R.CloseWindow();
        return 0;
    }
}
