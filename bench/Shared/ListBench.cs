/*
 * Measures what a long scrolling list costs per frame, either headless or in a real window. Run
 * starts child processes with "list-one" and takes the ms and shown fields from a JSON line of the
 * shape that One prints. One and Window both add a Director, a component that opens the list, lets
 * it warm up and then scrolls it from Update. One times a fixed number of steps from outside,
 * while in a window the Director times the frames itself through Drawn, leaves its report in
 * Result and asks the program to quit.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Raylib;
using Engine.Resources;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.UI;
using Tiko.Content;
using Tiko.League;
using Tiko.Shell;
using Tiko.Story;

namespace Tiko.Bench;

/// <summary>
/// The cost of long lists while they scroll: the levels map of a 40-level season and a 100-row leaderboard, with
/// and without the scroll optimiser. "lists" runs each case headless in child processes and prints medians of the
/// frame cost; "list-window" counts frames a second in the real window while the list sweeps up and down.
/// </summary>
static class ListBench
{
    public static readonly string[] Lists = { "levels", "board" };

    public static int Run(int runs, int frames)
    {
        Console.WriteLine($"headless, {frames} frames per run, median of {runs} runs (a shared machine: figures are noisy)");
        foreach (var list in Lists)
            foreach (var optimized in new[] { true, false })
            {
                var costs = new List<double>();
                int drawnRows = 0;
                for (int i = 0; i < runs; i++)
                {
                    // The last line that opens with a brace is the result, so other output of the
                    // child is ignored; a run without one is skipped and the median is taken over
                    // the rest.
                    var line = Program.Child("list-one", list, optimized ? "on" : "off", frames.ToString()).LastOrDefault(l => l.StartsWith('{'));
                    if (line == null) continue;
                    var doc = System.Text.Json.JsonDocument.Parse(line).RootElement;
                    costs.Add(doc.GetProperty("ms").GetDouble());
                    drawnRows = doc.GetProperty("shown").GetInt32();
                }
                costs.Sort();
                // With an even count this picks the upper middle value: of 4 costs, index 2, the
                // third smallest.
                string median = costs.Count == 0 ? "failed" : $"{costs[costs.Count / 2]:0.000} ms a frame";
                Console.WriteLine($"{list,-7} optimiser {(optimized ? "on " : "off")}: {median} ({drawnRows} rows with parts shown at the end)");
            }
        return 0;
    }

    /// <summary>One headless case: boots the game, opens the list, sweeps it and prints the mean frame cost as JSON.</summary>
    public static int One(string list, bool optimized, int frames)
    {
        var runtime = Headless.Start();
        var director = Director.Add(runtime, list, optimized);
        if (!Headless.Until(runtime, () => director.Ready, 60))
        {
            Console.Error.WriteLine("the list never opened");
            return 1;
        }
        // The list is already sweeping during these 120 steps, so the costs of its first movement
        // stay outside the stopwatch.
        for (int i = 0; i < 120; i++) runtime.Step(Headless.Frame);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) runtime.Step(Headless.Frame);
        watch.Stop();
        Console.WriteLine(Program.Json(new { list, optimized, frames, ms = watch.Elapsed.TotalMilliseconds / frames, shown = director.ShownRows() }));
        return 0;
    }

    public static int Window(string list, bool optimized, float seconds, string? shot = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "tiko-lists-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Engine.Storage.DataFolders.Override(data);
        Engine.Diagnostics.Log.EchoToConsole = false;
        // A shot is taken mid-sweep, the list scrolled part of the way down.
        using var host = RaylibHost.Open(shot == null
            ? new WindowSettings { Width = 540, Height = 960, ExitAfter = 3600 }
            : new WindowSettings { Width = 540, Height = 960, ScreenshotPath = shot, ExitAfter = seconds });
        if (host == null)
        {
            Console.Error.WriteLine("no window could be opened");
            return 1;
        }
        var runtime = new Runtime();
        host.Install(runtime);
        Boot.Start(runtime);
        var director = Director.Add(runtime, list, optimized);
        // With a shot the zero keeps Drawn from measuring, and ExitAfter ends the run; otherwise
        // Drawn ends it, and the 3600 above is only an upper limit.
        director.windowSeconds = shot == null ? seconds : 0;
        // The host installs its own render step when it runs, so frames are counted by a layer it draws last.
        host.Renderer.Overlays.Add(new FrameTick(director.Drawn));
        host.Run(runtime);
        if (shot == null) Console.WriteLine(director.Result ?? "the window closed before the measurement ended");
        return 0;
    }

    sealed class Director : Base
    {
        public string list = "";
        public bool optimized;
        public float windowSeconds;
        const float SweepSpeed = 1500;
        public string? Result;
        /// <summary>
        /// 0 waits for the main screen, 1 warms up, 2 sweeps and measures, 3 has reported and does
        /// nothing more. It only ever grows.
        /// </summary>
        int stage;
        float warm;
        /// <summary>
        /// The element that is moved; view is its parent, whose height is the visible part. Both
        /// are set as stage 0 ends.
        /// </summary>
        LayoutRect? content;
        LayoutRect? view;
        double sweep;
        readonly Stopwatch sinceDrawn = new();
        readonly List<double> frameTimes = new();

        public bool Ready => stage >= 2;

        public static Director Add(Runtime runtime, string list, bool optimized)
        {
            var node = new Node("ListDirector");
            runtime.Scene.Add(node);
            node.KeepAcrossLoads();
            return node.AddComponent(new Director { list = list, optimized = optimized });
        }

        protected override void Update()
        {
            switch (stage)
            {
                // Until the main screen is open with no popup over it, no case matches and the
                // next update checks again.
                case 0 when Game.Instance.CurrentState is State_Main && Game.Instance.CurrentPopup == null:
                    content = list == "levels" ? OpenLevels() : OpenBoard();
                    view = content?.Node.Parent?.GetComponent<LayoutRect>();
                    if (content != null && !optimized && content.Node.GetComponent<UIScrollOptimizer>() is { } o)
                    {
                        // Off before its first look, so nothing it switched off is left off.
                        o.Enabled = false;
                        o.Destroy();
                    }
                    // Moves on whatever was found, so the list is opened once only; without both
                    // rects stage 2 moves nothing.
                    stage = 1;
                    break;
                case 1:
                    // Unscaled time keeps the warm-up, like the sweep, independent of the game's
                    // time scale.
                    warm += Runtime.Clock.UnscaledDeltaTime;
                    if (warm > 1.5f) stage = 2;
                    break;
                case 2 when content != null && view != null:
                    // Down to the end and back up at a brisk thumb's pace, 1500 units a second.
                    sweep += Runtime.Clock.UnscaledDeltaTime * SweepSpeed;
                    // The distance the content can scroll. At least 1, so the remainder below
                    // never divides by zero when the list fits its view.
                    float range = MathF.Max(1, content.Rect.Height - view.Rect.Height);
                    // One cycle is down and back, twice the range. With a range of 4000, a sweep
                    // of 5000 is past the end and gives y = 3000 on the way up; a sweep of 9000
                    // wraps to 1000.
                    float phase = (float)(sweep % (2 * range));
                    float y = phase <= range ? phase : 2 * range - phase;
                    content.AnchoredPosition = content.AnchoredPosition with { Y = y };
                    break;
            }
        }

        LayoutRect? OpenLevels()
        {
            // The level count and season are set before the state opens, so it finds them in
            // place.
            GlobalConfig.Seasons[0].levels = 40;
            State_Levels.CurrentSeason = 0;
            var map = Game.Instance.OpenState<State_Levels>();
            return map?.levelItem?.Node.Parent?.GetComponent<LayoutRect>();
        }

        LayoutRect? OpenBoard()
        {
            var canvas = Game.Instance.Canvas!;
            UIBackground.Show();
            var node = Assets.Spawn("Menus/State_Leaderboards", canvas.Node)!;
            // The rows come from a board built here rather than from a server.
            var state = node.GetComponent<State_Leaderboards>()!;
            state.Enabled = false;
            var template = state.leaderboardItem!;
            // The template stays hidden and serves only as a source for clones, which is why each
            // clone is activated and ShownRows leaves the template out.
            template.Node.SetActive(false);
            for (int i = 0; i < State_Leaderboards.BoardSize; i++)
            {
                var row = template.Clone(template.Node.Parent, worldPositionStays: false, copyTransform: true);
                row.Node.SetActive(true);
                // Scores fall by 37 a row, from 5000 at rank 1 to 1337 at rank 100, so the order
                // matches the ranks.
                row.Setup(1, new Online.League.Profile { nickname = "بازیکن " + (i + 1), username = "p" + i, score = 5000 - i * 37, rank = i + 1 }, true);
            }
            UiShowHide.ShowAll(node);
            return template.Node.Parent?.GetComponent<LayoutRect>();
        }

        /// <summary>
        /// A row that is active but has all its children switched off is not counted.
        /// </summary>
        public int ShownRows() =>
            content == null ? 0 : content.Node.Children.Count(r => r.ActiveSelf && r.Children.Any(c => c.ActiveSelf));

        /// <summary>
        /// Called once per drawn frame. The first call in stage 2 only starts the stopwatch, so the
        /// warm-up is left out and 601 frames give 600 intervals.
        /// </summary>
        public void Drawn()
        {
            if (stage != 2 || windowSeconds <= 0) return;
            if (!sinceDrawn.IsRunning)
            {
                sinceDrawn.Start();
                return;
            }
            frameTimes.Add(sinceDrawn.Elapsed.TotalSeconds);
            sinceDrawn.Restart();
            if (frameTimes.Sum() < windowSeconds) return;
            // Sorted so that positions give the figures: of 200 times, index 100 is the median and
            // index 190 the threshold of the slowest ten. The rate is count over total time, so
            // 600 frames in 10 seconds give 60.
            frameTimes.Sort();
            Result = $"window 540x960, {list} scrolling, optimiser {(optimized ? "on" : "off")}: {frameTimes.Count / frameTimes.Sum():0.0} frames a second " +
                     $"over {frameTimes.Count} frames, median {1000 * frameTimes[frameTimes.Count / 2]:0.0} ms, slowest 5% {1000 * frameTimes[(int)(frameTimes.Count * 0.95)]:0.0} ms";
            Engine.Platform.Platform.RequestQuit();
            // Stops both Update and Drawn, so frames drawn before the window closes cannot change
            // Result.
            stage = 3;
        }
    }
}
