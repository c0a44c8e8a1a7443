using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Raylib;
using Nimbra.Localization;
using Nimbra.Manager;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.League;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// Watching a recorded run in the window. Screenshots (`watch-shot SCENE PATH [WxH] [SECONDS] [fa|en]`): "watch" (the
/// run playing at 2x a few turns in), "watch-paused" (held in a turn with balls in the air), "watch-end" (sought to
/// its end). The measure (`watch-open [TURNS] [TIMES]`): from the call that plays a journal (its text in hand, as
/// after the download) to the first frame shown of it, and from a seek to its end to the frame that shows the end,
/// in milliseconds, each watch opened afresh.
/// </summary>
static class WatchShots
{
    /// <summary>The built-in player's classic run of that many turns, recorded by a child process.</summary>
    static string Record(int turns, int seed)
    {
        string dir = ReplayMeasures.TempDir();
        string journal = Path.Combine(dir, "watched.journal");
        Headless.RunChild("journal-run", "--data", Path.Combine(dir, "p"), "--autoplay", "classic", "--turns",
            turns.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--record", journal);
        if (!File.Exists(journal)) throw new InvalidOperationException("the run to watch was not recorded");
        return File.ReadAllText(journal);
    }

    public static int Shot(string scene, string path, int width, int height, float seconds, string? language)
    {
        string journal = Record(turns: 12, seed: 11);
        return ShotWindow.Run(new Director { scene = scene, language = language, journal = journal }, path, width, height, seconds);
    }

    sealed class Director : Base, ShotWindow.IReady
    {
        public string scene = "", journal = "";
        public string? language;
        int stage;

        public bool Ready => stage == 3;

        protected override void Update()
        {
            var game = Game.Instance;
            if (language != null && LocalizationService.SetLanguage(language)) language = null;
            if (game.CurrentState is State_Main { tutorial.Visible: true } menu) menu.tutorial!.Hide();
            switch (stage)
            {
                case 0 when game.CurrentState is State_Main && game.CurrentPopup == null:
                    Profile.Init();
                    RunWatch.Play(journal, "Sara", -1, -1);
                    stage = 1;
                    break;
                case 1 when Bar() is { } bar:
                    if (scene == "watch-end") bar.Seek(1);
                    else RunWatch.Speed = 2;
                    stage = 2;
                    break;
                case 2 when Bar() is { Seeking: false } bar:
                    if (scene == "watch-end") stage = 3;
                    else if (PlayModel.result.totalTurn >= 3 && BallManager.balls.Count(b => b.Velocity.LengthSquared() > 1) >= 3)
                    {
                        if (scene == "watch-paused") bar.TogglePause();
                        stage = 3;
                    }
                    break;
            }
        }
    }

    static UiRunWatch? Bar() => State_Playing.Current is { Watched: true } s ? s.Node.GetComponentInChildren<UiRunWatch>() : null;

    public static int Measure(int turns, int times)
    {
        string journal = Record(turns, seed: 11);
        var data = Path.Combine(Path.GetTempPath(), "tiko-watch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Engine.Storage.DataFolders.Override(data);
        using var host = RaylibHost.Open(new WindowSettings { Width = 540, Height = 960, CountFrom = () => true });
        if (host == null)
        {
            Console.Error.WriteLine("no window could be opened");
            return 1;
        }
        var runtime = new Runtime();
        host.Install(runtime);
        Boot.Start(runtime);
        var meter = new Meter { journal = journal, times = times };
        host.FrameShown += meter.Shown;
        var node = new Node("Meter");
        runtime.Scene.Add(node);
        node.KeepAcrossLoads();
        node.AddComponent(meter);
        int code = host.Run(runtime);
        if (meter.Open.Count < times) return code == 0 ? 1 : code;
        Console.WriteLine($"watch of a {meter.Turns}-turn run ({Journal.Parse(journal).Entries.Count} inputs, {meter.Ticks} ticks), {times} times, " +
                          $"load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}:");
        Report("open to first frame", meter.Open);
        Report("seek to the end", meter.Seek);
        return code;
    }

    static void Report(string what, List<double> ms)
    {
        ms.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-20} median {ms[ms.Count / 2],7:F1} ms   min {ms[0],7:F1}   max {ms[^1],7:F1}"));
    }

    sealed class Meter : Base
    {
        public string journal = "";
        public int times;
        public readonly List<double> Open = new(), Seek = new();
        public int Turns, Ticks;
        readonly Stopwatch clock = new();
        int stage;

        protected override void Update()
        {
            var game = Game.Instance;
            if (game.CurrentState is State_Main { tutorial.Visible: true } menu) menu.tutorial!.Hide();
            if (stage == 0 && game.CurrentState is State_Main && game.CurrentPopup == null)
            {
                Profile.Init();
                clock.Restart();
                RunWatch.Play(journal, "Sara", -1, -1);
                stage = 1;
            }
            else if (stage == 2 && Bar() is { } bar)
            {
                clock.Restart();
                bar.Seek(1);
                stage = 3;
            }
        }

        /// <summary>After a frame is on the screen: the first of a watch, or the first that shows its end.</summary>
        public void Shown()
        {
            if (stage == 1 && Bar() != null && RoundJournal.Replaying)
            {
                Open.Add(clock.Elapsed.TotalMilliseconds);
                stage = 2;
            }
            else if (stage == 3 && Bar() is { Seeking: false } && RoundReplay.Finished)
            {
                Seek.Add(clock.Elapsed.TotalMilliseconds);
                (Turns, Ticks) = (PlayModel.result.totalTurn, RoundJournal.Tick);
                RunWatch.Leave();
                stage = Seek.Count < times ? 0 : 4;
                if (stage == 4) Engine.Platform.Platform.RequestQuit();
            }
        }
    }
}
