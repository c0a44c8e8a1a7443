/*
 * Update moves through three stages: wait for the main menu, open the journal through RoundReplay,
 * then poll until the round finishes or fails to settle. RoundReplay and RoundJournal feed the
 * recorded entries; this component only watches their state. An unreadable journal, a stuck round
 * and a finished one all end in Done, which reports once.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Platform;
using Nimbra.Manager;
using Tiko.Content;
using Tiko.Shell;

namespace Tiko.Replay;

/// <summary>
/// Plays a journal file back once the main menu is up. Headless, it then prints the round's figures as the
/// built-in player's JSON line and quits; in the window the round stays on screen.
/// </summary>
public sealed class ReplayPlayer : Base
{
    string path = "";
    bool headless;
    bool opened, reported;
    int startFrame;
    readonly Stopwatch watch = new();

    public static ReplayPlayer Install(Runtime runtime, string path, bool headless)
    {
        var node = new Node("ReplayPlayer");
        runtime.Scene.Add(node);
        node.KeepAcrossLoads();
        return node.AddComponent(new ReplayPlayer { path = path, headless = headless });
    }

    protected override void Update()
    {
        if (reported) return;
        if (!opened)
        {
            if (Game.Instance.CurrentState is not State_Main || Game.Instance.CurrentPopup is Popup_Loading) return;
            opened = true;
            try
            {
                RoundReplay.Open(Journal.Load(path));
                startFrame = Runtime.Clock.FrameCount;
                watch.Start();
            }
            catch (Exception ex) when (ex is Journal.Unreadable or IOException or UnauthorizedAccessException)
            {
                Log.Error($"the journal {path} cannot be replayed: {ex.Message}");
                Done("unreadable");
            }
            return;
        }
        // RoundReplay.Finished is also true while no playing screen exists, and the screen opens a
        // tick after the call. Opened at frame 100, the round is first judged at frame 102, so the
        // menu does not pass for a finished replay.
        if (Runtime.Clock.FrameCount - startFrame < 2) return;
        if (RoundJournal.NeverCameToRest)
        {
            Log.Error($"the journal {path} cannot be replayed: the round never came to rest ({RoundReplay.Busy})");
            Done("unreadable");
            return;
        }
        if (!RoundReplay.Finished) return;
        // "replayed" means every entry was fed and the round still waits for the player; a round
        // won, lost or closed gives "over".
        Done(RoundReplay.Over ? "over" : "replayed");
    }

    void Done(string outcome)
    {
        // Update returns at once from here on, so the figures are reported a single time.
        reported = true;
        var r = PlayModel.result;
        var report = new RunReport(PlayModel.type.ToString().ToLowerInvariant(), r.totalTurn, r.totalBalls, r.totalBlocks,
            PlayModel.GetScore(), outcome, Runtime.Clock.FrameCount - startFrame, watch.ElapsedMilliseconds);
        Log.Info("replay: " + report.ToJson() + " field " + RoundReplay.FieldDigest());
        if (!headless) return;
        Console.Out.WriteLine(report.ToJson());
        Console.Out.Flush();
        Platform.Services.Quit();
    }
}
