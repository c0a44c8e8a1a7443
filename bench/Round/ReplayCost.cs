/*
 * Measures the cost of replaying recorded runs headlessly, first as separate game processes and
 * then as calls inside this one. Cost records a run per seed with one child process, replays it
 * with a second, and keeps the journal along with the JSON line the replay printed. InProcess then
 * replays those journals through HeadlessReplay.Run and checks its figures against that JSON. Here
 * enters at InProcess directly with a single journal and nothing to compare. Child CPU comes from
 * the difference of two getrusage readings, so children must run one after another.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Engine.Core;
using Engine.Platform;
using Engine.Storage;
using Tiko.Autoplay;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Replay;
using Tiko.Shell;

namespace Tiko.Bench;
/// <summary>What a headless replay costs, as a process of the game and inside this one.</summary>
static partial class ReplayMeasures
{
    /// <summary>
    /// CPU seconds of the game's own headless replay of a recorded classic run, as a whole process
    /// (start-up included) and as the replay reports its own round.
    /// </summary>
    public static int Cost(int samples, int turns, string? desktop)
    {
        desktop ??= FindDesktop();
        if (desktop == null)
        {
            Console.Error.WriteLine("build src/Desktop first (dotnet build src/Desktop -c Release), or give the path of Tiko.Desktop.dll");
            return 1;
        }
        Console.WriteLine($"Headless replays of recorded classic runs ({turns} turns at most) with {desktop}; user+system CPU of each replay process, one at a time.");
        var cpu = new List<double>();
        var wall = new List<double>();
        var journals = new List<(string Path, JsonElement? Replayed)>();
        // Journals are copied here because each sample's own folder is deleted at the end of its
        // pass, while InProcess reads them after the last one.
        var kept = TempDir();
        for (int s = 1; s <= samples; s++)
        {
            var dir = TempDir();
            var journal = Path.Combine(dir, "run.txt");
            string T(int v) => v.ToString(CultureInfo.InvariantCulture);
            // The sample number is the seed, so the same arguments ask for the same seeds again.
            // Recording and replay get separate data folders, "p" and "r", so the replay does not
            // start from what the recording saved.
            var recorded = Desktop(desktop, out _, out _, "--headless", "--offline", "--data-dir", Path.Combine(dir, "p"), "--autoplay", "classic",
                "--turns", T(turns), "--seed", T(s), "--record", journal);
            var replayed = Desktop(desktop, out double cpuSeconds, out double wallSeconds, "--headless", "--offline", "--data-dir", Path.Combine(dir, "r"), "--replay", journal);
            cpu.Add(cpuSeconds);
            wall.Add(wallSeconds);
            Console.WriteLine($"seed {s}: recorded {recorded.LastOrDefault(l => l.StartsWith('{')) ?? "nothing"}");
            Console.WriteLine($"         replay CPU {cpuSeconds:0.000} s, wall {wallSeconds:0.000} s: {replayed.LastOrDefault(l => l.StartsWith('{')) ?? "nothing"}");
            if (File.Exists(journal))
            {
                var keep = Path.Combine(kept, $"run{s}.txt");
                File.Copy(journal, keep);
                // Clone detaches the element from its JsonDocument, so it can be kept in the list.
                // Without a JSON line the entry holds null, and the journal is still timed but not
                // compared.
                journals.Add((keep, replayed.LastOrDefault(l => l.StartsWith('{')) is { } json ? JsonDocument.Parse(json).RootElement.Clone() : null));
            }
            Directory.Delete(dir, true);
        }
        cpu.Sort();
        wall.Sort();
        // The lists are sorted by now, so the middle index gives the median; for 10 samples that
        // is index 5, the upper of the two middle values.
        Console.WriteLine($"\n{samples} replays: CPU median {cpu[cpu.Count / 2]:0.000} s (least {cpu[0]:0.000}, most {cpu[^1]:0.000}); wall median {wall[wall.Count / 2]:0.000} s");
        InProcess(journals, rounds: 3);
        Directory.Delete(kept, true);
        return 0;
    }

    /// <summary>
    /// The same journals replayed inside this process through the game's entry point, each several times: the
    /// first call of the process pays for loading and compiling, later ones are what a long-lived server pays.
    /// </summary>
    public static int Here(string journal, int times)
    {
        InProcess(new List<(string, JsonElement?)> { (journal, null) }, times);
        return 0;
    }

    static void InProcess(List<(string Path, JsonElement? Replayed)> journals, int rounds)
    {
        Console.WriteLine($"\nThe same journals replayed in this process (HeadlessReplay.Run), {rounds} rounds over all of them; CPU of this process per call.");
        var self = Process.GetCurrentProcess();
        var warm = new List<double>();
        int differ = 0;
        for (int round = 0; round < rounds; round++)
            foreach (var (path, replayed) in journals)
            {
                var text = File.ReadAllText(path);
                // Process caches its figures, so it is refreshed before each of the two CPU
                // readings; otherwise the difference could come from stale values.
                self.Refresh();
                var before = self.TotalProcessorTime;
                var watch = Stopwatch.StartNew();
                var f = HeadlessReplay.Run(text);
                watch.Stop();
                self.Refresh();
                double seconds = (self.TotalProcessorTime - before).TotalSeconds;
                // Leaves out just the first call, which carries the loading and compiling: 10
                // journals over 3 rounds give 29 warm samples. A single call leaves the list
                // empty, and the summary is skipped.
                if (round > 0 || path != journals[0].Path) warm.Add(seconds);
                bool same = replayed is { } e && e.GetProperty("score").GetInt32() == f.Score && e.GetProperty("turns").GetInt32() == f.Turns
                            && e.GetProperty("balls").GetInt32() == f.Balls && e.GetProperty("blocks").GetInt32() == f.Blocks;
                if (!same && replayed != null) differ++;
                Console.WriteLine($"{Path.GetFileName(path)} round {round + 1}: CPU {seconds:0.000} s, wall {watch.Elapsed.TotalSeconds:0.000} s, {f.Ticks} ticks: " +
                                  $"score {f.Score} turns {f.Turns} balls {f.Balls} blocks {f.Blocks} field {f.Field}" + (same || replayed == null ? "" : "  DIFFERS from the process's replay"));
            }
        warm.Sort();
        if (warm.Count > 0)
            Console.WriteLine($"in-process, after the first call: CPU median {warm[warm.Count / 2]:0.000} s (least {warm[0]:0.000}, most {warm[^1]:0.000}); {differ} calls differed from the process's replay");
    }

    static List<string> Desktop(string dll, out double cpuSeconds, out double wallSeconds, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        var before = ChildrenCpu();
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Standard error is drained and dropped: a redirected pipe that nobody reads can fill up
        // and block the child while the loop below waits on its output.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var lines = new List<string>();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null) lines.Add(line);
        process.WaitForExit();
        wallSeconds = watch.Elapsed.TotalSeconds;
        // The children's CPU is counted once they are reaped; only one child runs at a time here.
        cpuSeconds = ChildrenCpu() - before;
        return lines;
    }

    /// <summary>
    /// Mirrors the 64-bit Linux rusage layout: two times as seconds and microseconds, then 14
    /// longs. The unread tail must stay, since libc fills the whole structure.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct RUsage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 14)] public long[] Rest;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int getrusage(int who, ref RUsage usage);

    /// <summary>
    /// Passing -1 asks for the running total over children already waited for, so a caller needs a
    /// reading before the child starts and another after WaitForExit.
    /// </summary>
    static double ChildrenCpu()
    {
        var u = new RUsage { Rest = new long[14] };
        if (getrusage(-1, ref u) != 0) throw new InvalidOperationException("getrusage failed");
        return u.UserSeconds + u.UserMicros / 1e6 + u.SystemSeconds + u.SystemMicros / 1e6;
    }
}
