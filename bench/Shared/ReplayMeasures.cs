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

/// <summary>
/// Journals measured: what a headless replay costs, whether record and replay (at 1x and 8x) end on the same
/// figures and field, and whether a killed round continued headless ends as replaying its whole journal does.
/// Every round runs in a process of its own.
/// </summary>
static class ReplayMeasures
{
    /// <summary>
    /// One headless run as the desktop's headless mode boots it, then its figures and field digest on a line of its own.
    /// Options: --data DIR, --speed S (a running turn at S ticks a frame), --autoplay M, --turns N, --seed N,
    /// --record F, --replay F, --continue, --save F (the round's whole journal, written at the end), --to-tick T (the
    /// figures on tick T of the round, unless it ends before: two runs of one journal are compared on the same tick, as a
    /// field the game calls at rest may still creep, and a journal with no input says nothing of when it stopped).
    /// </summary>
    public static int Run(string[] args)
    {
        string? Get(string name)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        int? Int(string name) => Get(name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : null;
        int speed = Int("--speed") ?? 1;
        string? data = Get("--data");
        var runtime = Headless.Start(_ =>
        {
            if (data != null) DataFolders.Override(data);
            LaunchOptions.Current = LaunchOptions.Current with
            {
                DataDir = data ?? LaunchOptions.Current.DataDir,
                Autoplay = Get("--autoplay"),
                Turns = Int("--turns"),
                Seed = Int("--seed"),
                RecordPath = Get("--record"),
                ReplayPath = Get("--replay"),
                Continue = args.Contains("--continue"),
            };
        });
        AutoPlayer.Install(runtime, LaunchOptions.Current);
        // The round's figures and field on the tick it ends; with --round N the run stops when its Nth round ends
        // (a story run goes on to the next level, whose journal would replace this one's), --first-round as 1.
        var watch = Stopwatch.StartNew();
        int limit = Int("--minutes") ?? 5;
        object? atEnd = null;
        int stopAfter = Int("--round") ?? (args.Contains("--first-round") ? 1 : 0);
        RoundEnd.Trace(runtime, Get("--trace"), Int("--dump-from"));
        int? toTick = Int("--to-tick");
        RoundEnd.Watch(runtime, ended =>
        {
            if (stopAfter == 0 ? atEnd == null : ended == stopAfter) atEnd = Snapshot(settle: 0);
            if (stopAfter > 0 && ended >= stopAfter) Platform.Services.Quit();
        });
        // After the watch of the round's end, so a round decided on that very tick is reported as such.
        runtime.AfterTick += _ =>
        {
            if (toTick is { } t && atEnd == null && State_Playing.Current != null && RoundJournal.Tick == t) atEnd = Snapshot(settle: 0);
        };
        // --die-after KIND [N]: killed (SIGKILL, no clean-up) at the end of the tick that wrote the Nth line of that kind.
        if (Get("--die-after") is { } kind) KillFuzz.DieAfter(runtime, kind, Int("--die-count") ?? 1);
        while (!Platform.QuitRequested && !runtime.HasQuit && watch.Elapsed.TotalMinutes < limit)
        {
            if (speed > 1)
            {
                // As a player holding the control at its fastest whenever a turn runs.
                if (State_Playing.Current?.speedControl is { } c && c.Node.ActiveInHierarchy && runtime.Speed < speed) c.Cycle();
                runtime.Frame(1 / 60.0);
            }
            else runtime.Step(Headless.Frame);
        }
        // The built-in player quits as soon as its last turn is counted; the field is compared once it is still,
        // as a replay ends (at most ten minutes of game time).
        int settle = 0;
        // A round already decided is not stepped on: a won story level would open the next, and its journal replace this one's.
        while (atEnd == null && settle < 36_000 && State_Playing.Current is { IsOver: false } && !RoundJournal.RoundEnded
               && (toTick is { } last ? RoundJournal.Tick < last : !RoundReplay.AtRest || RoundJournal.Tick < 2))
        {
            runtime.Step(Headless.Frame);
            settle++;
        }
        if (Get("--save") is { } save && RoundJournal.Current is { } journal) JournalWriter.Rewrite(save, journal).Dispose();
        Console.Out.WriteLine("figures " + Program.Json(atEnd ?? Snapshot(settle)));
        Console.Out.Flush();
        return 0;

        object Snapshot(int settle) => Figures(settle, watch.Elapsed.TotalMinutes >= limit);
    }

    /// <summary>The open round's figures and field digest, as every journal measurement prints them.</summary>
    public static object Figures(int settle, bool stuck, object? extra = null)
    {
        // Where two digests part, the listing says which ball or block.
        if (Environment.GetEnvironmentVariable("TIKO_FIELD_LIST") is { Length: > 0 } list)
            File.WriteAllLines(list, BallManager.balls.Where(b => !b.IsDestroyed)
                .Select(b => FormattableString.Invariant($"ball {b.Node.LocalPosition.X:R} {b.Node.LocalPosition.Y:R} v {b.Velocity.X:R} {b.Velocity.Y:R}"))
                .Concat(BlockManager.blocks.Where(b => !b.IsDestroyed)
                    .Select(b => $"block {b.Position.x} {b.Position.y} {b.GetType().Name} {(b is BlockValue v ? v.Health : 0)}")));
        var r = PlayModel.result;
        return new
        {
            mode = PlayModel.type.ToString(), turns = r.totalTurn, balls = r.totalBalls, blocks = r.totalBlocks, score = PlayModel.GetScore(),
            over = State_Playing.Current is not { IsOver: false } || RoundJournal.RoundEnded, won = RoundJournal.RoundEnded && RoundEnd.Won, field = RoundReplay.FieldDigest(), level = PlayModel.level.index,
            resumedFromTurn = RoundJournal.ResumedFromTurn, quit = Platform.QuitRequested, settle, tick = RoundJournal.Tick,
            stuck, extra,
        };
    }

    /// <summary>The options that make a replay report on the tick the run it is compared with reported on.</summary>
    public static string[] AtTick(JsonElement? figures) =>
        figures is { } f && f.TryGetProperty("tick", out var t) ? ["--to-tick", t.GetInt32().ToString(CultureInfo.InvariantCulture)] : [];

    public static JsonElement? Figures(List<string> lines) =>
        lines.LastOrDefault(l => l.StartsWith("figures ", StringComparison.Ordinal)) is { } line
            ? JsonDocument.Parse(line["figures ".Length..]).RootElement.Clone()
            : null;

    // What must agree between two runs of one round: the pace (frames, milliseconds) may differ, nothing else.
    public static string Key(JsonElement e) =>
        $"{e.GetProperty("mode").GetString()} turns {e.GetProperty("turns").GetInt32()} balls {e.GetProperty("balls").GetInt32()} " +
        $"blocks {e.GetProperty("blocks").GetInt32()} score {e.GetProperty("score").GetInt32()} field {e.GetProperty("field").GetString()}" +
        (e.GetProperty("over").GetBoolean() ? " over" : "") + (e.TryGetProperty("won", out var won) && won.GetBoolean() ? " won" : "") + (e.GetProperty("stuck").GetBoolean() ? " STUCK" : "");

    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tiko-measure-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Parallel(int count, int workers, Action<int> job)
    {
        int next = 0;
        var threads = Enumerable.Range(0, Math.Max(1, workers)).Select(_ => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next) - 1) < count) job(i);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
    }

    /// <summary>Rounds of classic and story recorded headless, each replayed at 1x and at 8x.</summary>
    public static int Identity(int roundsPerMode, int workers, int turns)
    {
        Console.WriteLine($"The built-in player's rounds recorded headless ({turns} turns at most), replayed headless at 1x and at 8x; {roundsPerMode} of each mode, {workers} at a time.");
        var gate = new object();
        var same = new Dictionary<string, int> { ["classic"] = 0, ["story"] = 0 };
        var done = new Dictionary<string, int> { ["classic"] = 0, ["story"] = 0 };
        var fastSame = new Dictionary<string, int> { ["classic"] = 0, ["story"] = 0 };
        var watch = Stopwatch.StartNew();
        Parallel(roundsPerMode * 2, workers, i =>
        {
            string mode = i % 2 == 0 ? "classic" : "story";
            int seed = i / 2 + 1;
            var dir = TempDir();
            var journal = Path.Combine(dir, "round.txt");
            string T(int v) => v.ToString(CultureInfo.InvariantCulture);
            var record = new List<string> { "journal-run", "--data", Path.Combine(dir, "p"), "--autoplay", mode, "--turns", T(turns), "--seed", T(seed), "--record", journal };
            // Story seeds stop after their first to sixth round, so the levels after the first are measured too.
            if (mode == "story") record.AddRange(["--round", T(1 + (seed - 1) % 6)]);
            var played = Figures(Program.Child(record.ToArray()));
            var one = File.Exists(journal) ? Figures(Program.Child(["journal-run", "--data", Path.Combine(dir, "r1"), "--replay", journal, .. AtTick(played)])) : null;
            var eight = File.Exists(journal) ? Figures(Program.Child(["journal-run", "--data", Path.Combine(dir, "r8"), "--replay", journal, "--speed", "8", .. AtTick(played)])) : null;
            string a = played is { } p ? Key(p) : "none", b = one is { } o ? Key(o) : "none", c = eight is { } e ? Key(e) : "none";
            bool ok = played != null && a == b && b == c;
            lock (gate) if (b == c && one != null) fastSame[mode]++;
            lock (gate)
            {
                done[mode]++;
                if (ok) same[mode]++;
                Console.WriteLine(ok ? $"{mode} seed {seed}: same  {a}" : $"{mode} seed {seed}: DIFFER\n  played {a}\n  1x     {b}\n  8x     {c}");
            }
            Directory.Delete(dir, true);
        });
        Console.WriteLine();
        foreach (var mode in same.Keys)
            Console.WriteLine($"{mode}: {same[mode]} of {done[mode]} rounds with the same figures and field played, at 1x and at 8x; 1x and 8x alike in {fastSame[mode]}");
        Console.WriteLine($"in {watch.Elapsed.TotalMinutes:0.0} min");
        return 0;
    }

    /// <summary>Classic rounds killed at a random moment, continued headless, set against replaying the continued round's whole journal.</summary>
    public static int Kills(int count, int workers, int turns)
    {
        Console.WriteLine($"Headless classic rounds ({turns} turns at most) killed between 0 and 2.5 s of wall time after their round opened, continued headless, then the whole journal replayed; {count} kills, {workers} at a time.");
        var gate = new object();
        int same = 0, differ = 0, early = 0, noJournal = 0;
        var watch = Stopwatch.StartNew();
        Parallel(count, workers, i =>
        {
            int seed = 1000 + i;
            var random = new Random(seed);
            var dir = TempDir();
            var data = Path.Combine(dir, "d");
            string T(int v) => v.ToString(CultureInfo.InvariantCulture);
            double wait = random.NextDouble() * 2.5;
            // Counted from the round's opening (its journal appears), so a loaded machine's slow start-up does not
            // move the kills before the round.
            bool killed = KillAfter(wait, Path.Combine(data, "round.journal"), "journal-run", "--data", data, "--autoplay", "classic", "--turns", T(turns), "--seed", T(seed));
            string outcome;
            if (!killed)
            {
                outcome = "ended before the kill";
                lock (gate) early++;
            }
            else if (!File.Exists(Path.Combine(data, "round.journal")))
            {
                outcome = "killed before a round was open";
                lock (gate) noJournal++;
            }
            else
            {
                var full = Path.Combine(dir, "full.txt");
                var went = Figures(Program.Child("journal-run", "--data", data, "--continue", "--turns", T(turns), "--seed", T(seed), "--save", full, "--minutes", "2"));
                var replayed = File.Exists(full) ? Figures(Program.Child(["journal-run", "--data", Path.Combine(dir, "r"), "--replay", full, "--minutes", "2", .. AtTick(went)])) : null;
                string a = went is { } w ? Key(w) + $" from turn {w.GetProperty("resumedFromTurn").GetInt32()}" : "none";
                string b = replayed is { } r ? Key(r) : "none";
                bool ok = went != null && replayed != null && Key(went.Value) == b;
                outcome = ok ? $"same  {a}" : $"DIFFER\n  continued {a}\n  replayed  {b}";
                lock (gate)
                    if (ok) same++;
                    else differ++;
            }
            lock (gate) Console.WriteLine($"kill {i + 1} {wait:0.00} s into the round: {outcome}");
            Directory.Delete(dir, true);
        });
        Console.WriteLine();
        Console.WriteLine($"{same + differ} continued rounds: {same} the same as the replay, {differ} different; {early} ended before their kill, {noJournal} killed before a round was open; in {watch.Elapsed.TotalMinutes:0.0} min");
        return 0;
    }

    /// <summary>Starts this program with the arguments and kills it some seconds after <paramref name="opened"/> appears; false when it ended first.</summary>
    public static bool KillAfter(double seconds, string opened, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) is "dotnet") start.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var started = Stopwatch.StartNew();
        while (!File.Exists(opened))
        {
            if (process.WaitForExit(TimeSpan.FromMilliseconds(5))) return false;
            if (started.Elapsed.TotalMinutes > 2) break;
        }
        if (process.WaitForExit(TimeSpan.FromSeconds(seconds))) return false;
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return true;
    }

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
        var kept = TempDir();
        for (int s = 1; s <= samples; s++)
        {
            var dir = TempDir();
            var journal = Path.Combine(dir, "run.txt");
            string T(int v) => v.ToString(CultureInfo.InvariantCulture);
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
                journals.Add((keep, replayed.LastOrDefault(l => l.StartsWith('{')) is { } json ? JsonDocument.Parse(json).RootElement.Clone() : null));
            }
            Directory.Delete(dir, true);
        }
        cpu.Sort();
        wall.Sort();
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
                self.Refresh();
                var before = self.TotalProcessorTime;
                var watch = Stopwatch.StartNew();
                var f = HeadlessReplay.Run(text);
                watch.Stop();
                self.Refresh();
                double seconds = (self.TotalProcessorTime - before).TotalSeconds;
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

    internal static string? FindDesktop()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            foreach (var config in new[] { "Release", "Debug" })
            {
                var path = Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "Tiko.Desktop.dll");
                if (File.Exists(path)) return path;
            }
        return null;
    }

    static List<string> Desktop(string dll, out double cpuSeconds, out double wallSeconds, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        var before = ChildrenCpu();
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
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

    [StructLayout(LayoutKind.Sequential)]
    struct RUsage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 14)] public long[] Rest;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int getrusage(int who, ref RUsage usage);

    static double ChildrenCpu()
    {
        var u = new RUsage { Rest = new long[14] };
        if (getrusage(-1, ref u) != 0) throw new InvalidOperationException("getrusage failed");
        return u.UserSeconds + u.UserMicros / 1e6 + u.SystemSeconds + u.SystemMicros / 1e6;
    }
}
