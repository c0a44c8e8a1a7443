using Engine.Audio;
using Engine.Core;
using Engine.Graphics;
using Engine.Platform;
using Engine.Resources;
using Engine.Storage;
using Engine.UI;
using Nimbra.Online;
using Tiko.Autoplay;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Sound;
using Tiko.Story;

namespace Tiko.Replay;

/// <summary>
/// Replays a journal in this process without a window, sound, drawing or menus (a server checking a posted run),
/// through the same round code as the game, and returns the round's figures. The round's state is global, so
/// replays in one process run one at a time.
/// </summary>
public static class HeadlessReplay
{
    /// <summary>The figures of a replayed round; <see cref="Field"/> is the digest of every ball and block at the end.</summary>
    public readonly record struct Figures(string Mode, int Score, int Turns, int Balls, int Blocks, string Field, bool Over, int Ticks);

    static readonly object gate = new();

    /// <summary>Replays <paramref name="journalText"/> until every entry is fed and the field is still, or the round is over.</summary>
    /// <exception cref="Journal.Unreadable">for a journal this game cannot replay.</exception>
    /// <exception cref="TimeoutException">when the round does not come to rest within <see cref="RoundJournal.RestLimit"/> ticks of its last input.</exception>
    public static Figures Run(string journalText) => Run(journalText, null, null);

    /// <summary>
    /// A replay that is heard: <paramref name="audio"/> plays the round's sounds and the music (a tool rendering a
    /// round's mix offline), and <paramref name="afterTick"/> runs after every tick, where such a tool lets its
    /// sound time pass.
    /// </summary>
    public static Figures Run(string journalText, IAudioBackend? audio, Action<Runtime>? afterTick)
    {
        var journal = Journal.Parse(journalText);
        lock (gate)
        {
            // Process-wide state the round's start swaps, put back afterwards for the caller.
            var previous = Runtime.Current;
            var (folder, store, options, backend, services, screen, offline) =
                (DataFolders.Overridden, SettingsStore.Opened, LaunchOptions.Current, Audio.Backend, Platform.Services, Screen.Size, Http.Offline);
            var data = Path.Combine(Path.GetTempPath(), "tiko-replay-" + Guid.NewGuid().ToString("N"));
            Runtime? runtime = null;
            try
            {
                // Nothing is drawn: the story characters need not be painted.
                UiCharacterArt.Blank = true;
                runtime = Start(data, audio);
                if (afterTick != null) runtime.AfterTick += afterTick;
                RoundReplay.Open(journal);
                int start = runtime.Clock.FrameCount;
                // Two ticks let the screen wake and take its journal before the first check, as the window's replay does.
                runtime.RunTicks(2);
                while (!RoundReplay.Finished)
                {
                    if (RoundJournal.NeverCameToRest) throw new TimeoutException("the replayed round never came to rest: " + RoundReplay.Busy);
                    runtime.RunTicks(1);
                }
                var r = PlayModel.result;
                return new Figures(PlayModel.type.ToString().ToLowerInvariant(), PlayModel.GetScore(), r.totalTurn, r.totalBalls, r.totalBlocks,
                    RoundReplay.FieldDigest(), RoundReplay.Over, runtime.Clock.FrameCount - start);
            }
            finally
            {
                RoundJournal.End();
                runtime?.Quit();
                Game.Bare = false;
                UiCharacterArt.Blank = false;
                Profile.ResetForTests();
                DataFolders.Override(folder);
                SettingsStore.Current = store!;
                LaunchOptions.Current = options;
                Audio.Backend = backend;
                Platform.Services = services;
                Screen.Size = screen;
                Http.Offline = offline;
                previous?.MakeCurrent();
                try
                {
                    Directory.Delete(data, true);
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>
    /// The headless command line's replay: the journal at <paramref name="path"/> replayed in-process, as the
    /// built-in player's report; a journal that cannot be read or replayed is logged and reported "unreadable".
    /// </summary>
    public static AutoPlayer.RunReport Report(string path)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var f = Run(File.ReadAllText(path));
            var report = new AutoPlayer.RunReport(f.Mode, f.Turns, f.Balls, f.Blocks, f.Score, f.Over ? "over" : "replayed", f.Ticks, watch.ElapsedMilliseconds);
            Engine.Diagnostics.Log.Info("replay: " + report.ToJson() + " field " + f.Field);
            return report;
        }
        catch (Exception ex) when (ex is Journal.Unreadable or IOException or UnauthorizedAccessException or TimeoutException)
        {
            Engine.Diagnostics.Log.Error($"the journal {path} cannot be replayed: {ex.Message}");
            return new AutoPlayer.RunReport(PlayModel.type.ToString().ToLowerInvariant(), 0, 0, 0, 0, "unreadable", 0, watch.ElapsedMilliseconds);
        }
    }

    /// <summary>A runtime with the null backends and only what a round needs: the camera, the canvas, the game's manager.</summary>
    static Runtime Start(string data, IAudioBackend? audio)
    {
        Directory.CreateDirectory(data);
        DataFolders.Override(data);
        // A fresh profile and settings in the replay's own folder: nothing from the caller or an earlier replay.
        SettingsStore.Current = null!;
        Profile.ResetForTests();
        // A replay asks no server anything: the round does not depend on it.
        Http.Offline = true;
        LaunchOptions.Current = new LaunchOptions { Headless = true, DataDir = data };
        Audio.Backend = audio ?? new NullAudioBackend();
        Platform.Services = new HeadlessPlatform();
        var runtime = new Runtime();
        runtime.Clock.UseWallClock(Engine.Timing.Clock.RealWall());
        // The size the game's own headless runs report, so the canvas lays out as in theirs.
        Screen.Size = new System.Numerics.Vector2(540, 960);
        var root = Boot.Scene(runtime);
        Game.Bare = true;
        Game.Instance.canvas = root;
        GameAudio.Install(music: audio != null);
        runtime.RunTicks(1);
        // Nothing points at the screen in a replay: the interface need not look for what lies under the pointer.
        EventSystem.Ensure(runtime).Enabled = false;
        return runtime;
    }
}
