using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Raylib;
using Nimbra.Manager;
using Tiko.Autoplay;
using Tiko.Gameplay;
using Tiko.Replay;

namespace Tiko.Bench;

/// <summary>
/// Journals recorded in a real window: the built-in player's round at the window's own 60 Hz pace, the speed
/// changed now and then during running turns by the F key posted on the window's input queue (as a person's
/// key reaches the game), then set against headless replays of the journal, or killed and continued headless.
/// Run the parent commands under Xvfb; every round runs in a process of its own.
/// </summary>
static class WindowJournals
{
    /// <summary>
    /// One window round: --data DIR, --autoplay M, --turns N, --seed N, [--record F] or --replay F, [--round N] (the
    /// Nth round of the run, 1 by default), [--trace F]. Prints that round's figures on the tick it ends (or, after
    /// the built-in player's last turn, once the field is still), then closes.
    /// </summary>
    public static int Run(string[] args)
    {
        string? Get(string name)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        int? Int(string name) => Get(name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : null;
        int seed = Int("--seed") ?? 1;
        WindowRun.Offline(Get("--data"), o => o with
        {
            Autoplay = Get("--autoplay"),
            Turns = Int("--turns"),
            Seed = seed,
            RecordPath = Get("--record"),
            ReplayPath = Get("--replay"),
        });
        Engine.Diagnostics.Log.EchoToConsole = false;
        // --shot PATH --after S: a picture of the window after S seconds instead of figures (a replay with the speed control).
        float? after = Get("--after") is { } a ? float.Parse(a, CultureInfo.InvariantCulture) : null;
        if (WindowRun.Open(new WindowSettings { Width = 540, Height = 960, ScreenshotPath = Get("--shot"), ExitAfter = after }) is not { } opened) return 1;
        var (host, runtime) = opened;
        using var closing = host;
        var presser = WindowRun.Keep(runtime, "SpeedPresser", new SpeedPresser { random = new Random(seed * 7919) });

        var watch = Stopwatch.StartNew();
        int limit = Int("--minutes") ?? 10;
        bool reported = false;
        void Report(int settle)
        {
            if (reported) return;
            reported = true;
            var extra = new { presses = presser.presses, fastest = presser.fastest, ticks = runtime.Clock.FrameCount, seconds = watch.Elapsed.TotalSeconds };
            Console.Out.WriteLine("figures " + Program.Json(ReplayMeasures.Figures(settle, watch.Elapsed.TotalMinutes >= limit, extra)));
            Console.Out.Flush();
            Platform.RequestQuit();
        }
        int stopAfter = Int("--round") ?? 1;
        RoundEnd.Trace(runtime, Get("--trace"), Int("--dump-from"));
        RoundEnd.Watch(runtime, ended =>
        {
            if (ended >= stopAfter) Report(0);
        });
        // A replay in the window ends as the headless one does: fed and still.
        if (Get("--replay") != null)
            runtime.AfterTick += _ =>
            {
                if (runtime.Clock.FrameCount > 120 && State_Playing.Current != null && RoundReplay.Finished) Report(0);
            };
        // The built-in player stops at its turn limit and leaves the round open: the field is compared once still.
        bool last = false;
        AutoPlayer.RunFinished += _ => last = true;
        runtime.AfterTick += _ =>
        {
            // A round the player's last turn left as it opened is compared from its third tick on, as a replay
            // starts looking: on its first tick the field still holds the balls of the round before.
            if (last && RoundReplay.AtRest && RoundJournal.Tick >= 2) Report(0);
            else if (watch.Elapsed.TotalMinutes >= limit) Report(0);
        };
        int code = host.Run(runtime);
        return Get("--shot") != null ? code : reported ? 0 : 1;
    }

    /// <summary>Presses F at random moments while a turn runs: 1x, 2x, 4x, 8x and round again.</summary>
    sealed class SpeedPresser : Base
    {
        public Random random = new(1);
        public int presses;
        public int fastest = 1;
        bool release;

        protected override void Update()
        {
            fastest = Math.Max(fastest, Runtime.Speed);
            if (release)
            {
                release = false;
                Runtime.Input.Post(InputEvent.KeyUp(SpeedControl.Shortcut));
                return;
            }
            if (State_Playing.Current?.speedControl is not { } control || !control.Node.ActiveInHierarchy) return;
            // About once a second of ticks, whatever the speed.
            if (random.Next(60) != 0) return;
            Runtime.Input.Post(InputEvent.KeyDown(SpeedControl.Shortcut));
            release = true;
            presses++;
        }
    }

    static string T(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Rounds of classic and story recorded in the window, each replayed headless at 1x and at 8x.</summary>
    public static int Identity(int roundsPerMode, int workers, int turns)
    {
        Console.WriteLine($"The built-in player's rounds recorded in the window at 60 Hz ({turns} turns at most, the F key pressed at random during turns), " +
                          $"replayed headless at 1x and at 8x; {roundsPerMode} of each mode, {workers} at a time.");
        var gate = new object();
        var same = new Dictionary<string, int> { ["classic"] = 0, ["story"] = 0 };
        var done = new Dictionary<string, int> { ["classic"] = 0, ["story"] = 0 };
        var fastSame = new Dictionary<string, int> { ["classic"] = 0, ["story"] = 0 };
        int presses = 0, eights = 0;
        var watch = Stopwatch.StartNew();
        ReplayMeasures.Parallel(roundsPerMode * 2, workers, i =>
        {
            string mode = i % 2 == 0 ? "classic" : "story";
            int seed = i / 2 + 1;
            var dir = ReplayMeasures.TempDir();
            var journal = Path.Combine(dir, "round.txt");
            var record = new List<string> { "window-journal-run", "--data", Path.Combine(dir, "p"), "--autoplay", mode, "--turns", T(turns), "--seed", T(seed), "--record", journal };
            // As the headless measure: story seeds stop after their first to sixth round, so later levels are measured too.
            if (mode == "story") record.AddRange(["--round", T(1 + (seed - 1) % 6)]);
            var played = ReplayMeasures.Figures(Program.Child(record.ToArray()));
            var one = File.Exists(journal) ? ReplayMeasures.Figures(Program.Child(["journal-run", "--data", Path.Combine(dir, "r1"), "--replay", journal, "--first-round", .. ReplayMeasures.AtTick(played)])) : null;
            var eight = File.Exists(journal) ? ReplayMeasures.Figures(Program.Child(["journal-run", "--data", Path.Combine(dir, "r8"), "--replay", journal, "--speed", "8", "--first-round", .. ReplayMeasures.AtTick(played)])) : null;
            string a = played is { } p ? ReplayMeasures.Key(p) : "none", b = one is { } o ? ReplayMeasures.Key(o) : "none", c = eight is { } e ? ReplayMeasures.Key(e) : "none";
            string how = played is { } q && q.TryGetProperty("extra", out var x) && x.ValueKind == System.Text.Json.JsonValueKind.Object
                ? $" ({x.GetProperty("presses").GetInt32()} presses of F, up to {x.GetProperty("fastest").GetInt32()}x, {x.GetProperty("seconds").GetDouble():0} s)"
                : "";
            bool ok = played != null && a == b && b == c;
            lock (gate)
            {
                if (played is { } r && r.TryGetProperty("extra", out var y) && y.ValueKind == System.Text.Json.JsonValueKind.Object)
                {
                    presses += y.GetProperty("presses").GetInt32();
                    if (y.GetProperty("fastest").GetInt32() >= 8) eights++;
                }
                if (b == c && one != null) fastSame[mode]++;
                done[mode]++;
                if (ok) same[mode]++;
                Console.WriteLine(ok ? $"{mode} seed {seed}: same  {a}{how}" : $"{mode} seed {seed}: DIFFER{how}\n  window {a}\n  1x     {b}\n  8x     {c}\n  kept in {dir}");
            }
            if (ok) Directory.Delete(dir, true);
        });
        Console.WriteLine();
        foreach (var mode in same.Keys)
            Console.WriteLine($"{mode}: {same[mode]} of {done[mode]} window rounds with the same figures and field as their replays at 1x and at 8x; 1x and 8x alike in {fastSame[mode]}");
        Console.WriteLine($"{presses} presses of F in all; {eights} rounds reached 8x; in {watch.Elapsed.TotalMinutes:0.0} min");
        return 0;
    }

    /// <summary>Window rounds killed at a random moment, continued headless, set against replaying the continued round's whole journal.</summary>
    public static int Kills(int count, int workers, int turns, double most)
    {
        Console.WriteLine($"Classic window rounds ({turns} turns at most) killed between 0 and {most:0} s of wall time after their round opened, continued headless, then the whole journal replayed; " +
                          $"{count} kills, {workers} at a time.");
        var gate = new object();
        int same = 0, differ = 0, early = 0, noJournal = 0;
        var watch = Stopwatch.StartNew();
        ReplayMeasures.Parallel(count, workers, i =>
        {
            int seed = 2000 + i;
            var random = new Random(seed);
            var dir = ReplayMeasures.TempDir();
            var data = Path.Combine(dir, "d");
            double wait = random.NextDouble() * most;
            bool killed = ReplayMeasures.KillAfter(wait, Path.Combine(data, "round.journal"), "window-journal-run", "--data", data, "--autoplay", "classic", "--turns", T(turns), "--seed", T(seed));
            string outcome;
            bool ok = true;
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
                int entries = File.ReadAllLines(Path.Combine(data, "round.journal")).Length - 1;
                var went = ReplayMeasures.Figures(Program.Child("journal-run", "--data", data, "--continue", "--turns", T(turns), "--seed", T(seed), "--save", full, "--minutes", "2"));
                var replayed = File.Exists(full) ? ReplayMeasures.Figures(Program.Child(["journal-run", "--data", Path.Combine(dir, "r"), "--replay", full, "--minutes", "2", .. ReplayMeasures.AtTick(went)])) : null;
                string a = went is { } w ? ReplayMeasures.Key(w) + $" from turn {w.GetProperty("resumedFromTurn").GetInt32()}" : "none";
                string b = replayed is { } r ? ReplayMeasures.Key(r) : "none";
                ok = went != null && replayed != null && ReplayMeasures.Key(went.Value) == b;
                outcome = (ok ? $"same  {a}" : $"DIFFER\n  continued {a}\n  replayed  {b}\n  kept in {dir}") + $" ({entries} inputs before the kill)";
                lock (gate)
                    if (ok) same++;
                    else differ++;
            }
            lock (gate) Console.WriteLine($"kill {i + 1} after {wait:0.0} s: {outcome}");
            if (ok) Directory.Delete(dir, true);
        });
        Console.WriteLine();
        Console.WriteLine($"{same + differ} continued rounds: {same} the same as the replay, {differ} different; {early} ended before their kill, " +
                          $"{noJournal} killed before a round was open; in {watch.Elapsed.TotalMinutes:0.0} min");
        return 0;
    }
}
