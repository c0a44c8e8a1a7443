/*
 * Measures whether rounds are deterministic by comparing the figures that separate processes
 * report for the same journal. Identity records a round in one child process, replays its journal
 * in two more and compares the three keys. Kills lets KillAfter end a round midway, continues it
 * from the data folder left behind, then replays the saved journal of the whole round in a fresh
 * folder. Both hand numbered jobs to a pool of workers, so counters and console output are shared
 * under one lock, while each job keeps its files in a temporary folder of its own.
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
/// <summary>
/// Whether a round recorded headless replays to the same figures and field at 1x and 8x, and whether a killed round
/// continued headless ends as replaying its whole journal does. Every round runs in a process of its own.
/// </summary>
static partial class ReplayMeasures
{
    /// <summary>Rounds of classic and story recorded headless, each replayed at 1x and at 8x.</summary>
    public static int Identity(int roundsPerMode, int workers, int turns)
    {
        Console.WriteLine($"The built-in player's rounds recorded headless ({turns} turns at most), replayed headless at 1x and at 8x; {roundsPerMode} of each mode, {workers} at a time.");
        var gate = new object();
        // Both modes are entered up front because the jobs use ++ through the indexer, which
        // throws on a key that is absent.
        var same = new Dictionary<string, int> { ["classic"] = 0, ["story"] = 0 };
        var done = new Dictionary<string, int> { ["classic"] = 0, ["story"] = 0 };
        var fastSame = new Dictionary<string, int> { ["classic"] = 0, ["story"] = 0 };
        var watch = Stopwatch.StartNew();
        Parallel(roundsPerMode * 2, workers, i =>
        {
            // Even jobs are classic and odd ones story, and each pair shares a seed: jobs 6 and 7
            // are classic and story with seed 4.
            string mode = i % 2 == 0 ? "classic" : "story";
            int seed = i / 2 + 1;
            var dir = TempDir();
            var journal = Path.Combine(dir, "round.txt");
            string T(int v) => v.ToString(CultureInfo.InvariantCulture);
            var record = new List<string> { "journal-run", "--data", Path.Combine(dir, "p"), "--autoplay", mode, "--turns", T(turns), "--seed", T(seed), "--record", journal };
            // Story seeds stop after their first to sixth round, so the levels after the first are measured too.
            if (mode == "story") record.AddRange(["--round", T(1 + (seed - 1) % 6)]);
            var played = Figures(Program.Child(record.ToArray()));
            // Each replay gets its own data folder, so nothing the recording or the other replay
            // stored can influence it. Without a journal there is nothing to replay and the result
            // stays null.
            var one = File.Exists(journal) ? Figures(Program.Child(["journal-run", "--data", Path.Combine(dir, "r1"), "--replay", journal, .. AtTick(played)])) : null;
            var eight = File.Exists(journal) ? Figures(Program.Child(["journal-run", "--data", Path.Combine(dir, "r8"), "--replay", journal, "--speed", "8", .. AtTick(played)])) : null;
            // A missing result becomes the text "none", and two of those compare equal. That is
            // why the tests below also ask for a result that is not null.
            string a = played is { } p ? Key(p) : "none", b = one is { } o ? Key(o) : "none", c = eight is { } e ? Key(e) : "none";
            bool ok = played != null && a == b && b == c;
            // Counted apart from the full match: if the played round gives X and both replays give
            // Y, the round is reported as DIFFER but still counts here, which shows that speed was
            // not the cause.
            lock (gate) if (b == c && one != null) fastSame[mode]++;
            lock (gate)
            {
                done[mode]++;
                if (ok) same[mode]++;
                Console.WriteLine(ok ? $"{mode} seed {seed}: same  {a}" : $"{mode} seed {seed}: DIFFER\n  played {a}\n  1x     {b}\n  8x     {c}");
            }
            // The journal goes too, even after a difference; the printed mode and seed are what is
            // left to repeat the round with.
            Directory.Delete(dir, true);
        });
        Console.WriteLine();
        foreach (var mode in same.Keys)
            Console.WriteLine($"{mode}: {same[mode]} of {done[mode]} rounds with the same figures and field played, at 1x and at 8x; 1x and 8x alike in {fastSame[mode]}");
        Console.WriteLine($"in {watch.Elapsed.TotalMinutes:0.0} min");
        // Differences do not change the exit code; the result is in the printed lines.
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
            // The seed drives both the child's round and the delay before its kill, so a repeated
            // sweep asks for the same delays, though the turn each one hits still depends on the
            // machine's speed.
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
                // Reached when KillAfter gave up waiting for the journal and killed the process
                // anyway, or when the journal was gone again by the time of the kill.
                outcome = "killed before a round was open";
                lock (gate) noJournal++;
            }
            else
            {
                var full = Path.Combine(dir, "full.txt");
                // Runs on the killed round's own data folder, since its journal is what gets
                // continued. The full journal is saved outside that folder and replayed from a
                // clean one.
                var went = Figures(Program.Child("journal-run", "--data", data, "--continue", "--turns", T(turns), "--seed", T(seed), "--save", full, "--minutes", "2"));
                var replayed = File.Exists(full) ? Figures(Program.Child(["journal-run", "--data", Path.Combine(dir, "r"), "--replay", full, "--minutes", "2", .. AtTick(went)])) : null;
                string a = went is { } w ? Key(w) + $" from turn {w.GetProperty("resumedFromTurn").GetInt32()}" : "none";
                string b = replayed is { } r ? Key(r) : "none";
                // Compares the bare key, because the text in a also carries the turn the round
                // resumed from. A missing result on either side counts as different.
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
        // Under the dotnet host the process path is the host itself, so the assembly has to come
        // first among the arguments; a native executable takes them directly.
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) is "dotnet") start.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // The output is read and thrown away: with both streams redirected, a child that filled an
        // unread pipe would block and never reach its round.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var started = Stopwatch.StartNew();
        // The file must not exist before the call, or the countdown would start at once. The 5 ms
        // wait for exit doubles as the polling pause.
        while (!File.Exists(opened))
        {
            if (process.WaitForExit(TimeSpan.FromMilliseconds(5))) return false;
            // Leaves the loop without returning, so a child that never opens a round still gets
            // the delay and the kill, and the caller sees true.
            if (started.Elapsed.TotalMinutes > 2) break;
        }
        if (process.WaitForExit(TimeSpan.FromSeconds(seconds))) return false;
        process.Kill(entireProcessTree: true);
        // Kill does not wait for the end, so this makes sure the process is gone before the caller
        // reads or continues its data folder.
        process.WaitForExit();
        return true;
    }
}
