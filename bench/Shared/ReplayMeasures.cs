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
/// Journals measured: one headless run of a round (journal-run, the child every journal measurement starts), its
/// figures and field digest, and what the measurements share. The cost of a replay is measured in bench/Round, whether
/// record, replay and continue agree in bench/Sweeps.
/// </summary>
static partial class ReplayMeasures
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
        if (Get("--die-after") is { } kind) DieAfter(runtime, kind, Int("--die-count") ?? 1);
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

    /// <summary>Kills this process at the end of the tick whose input wrote the <paramref name="count"/>th line of <paramref name="kind"/>.</summary>
    public static void DieAfter(Runtime runtime, string kind, int count)
    {
        Journal? seen = null;
        int lines = 0, written = 0;
        runtime.AfterTick += _ =>
        {
            if (RoundJournal.Current is not { } j || RoundJournal.Replaying) return;
            if (j != seen)
            {
                (seen, lines) = (j, -1);
            }
            // The header counts as the round's first line.
            for (; lines < j.Entries.Count; lines++)
            {
                string k = lines < 0 ? "header" : j.Entries[lines].Kind switch
                {
                    Journal.Kind.Shot => "shot", Journal.Kind.EndTurn => "end", Journal.Kind.Ability => "ability",
                    Journal.Kind.Scale => "scale", _ => "lose",
                };
                if (k == kind && ++written == count) Process.GetCurrentProcess().Kill();
            }
        };
    }
}
