using Engine.Core;
using Engine.Diagnostics;
using Engine.Platform;
using Nimbra.Manager;
using Tiko.Shell;
using Tiko.Story;

namespace Tiko.Replay;

/// <summary>
/// A round cut short (the window closed, a crash, a kill) left its journal in the data folder. On the first arrival
/// at the main menu this asks whether to go on; yes rebuilds the round from the journal and play goes on, no
/// rebuilds it too and leaves it, so the mode's lose rules apply as if the player had left.
/// </summary>
public sealed class RoundResume : Base
{
    public const int Question = 111920;

    bool ask = true;
    bool done;

    /// <summary>True until the start-up check has decided about an unfinished round: nothing else may start one meanwhile.</summary>
    public static bool Pending { get; private set; }

    [ProcessReset]
    static void ResetState() => Pending = false;

    public static RoundResume Install(Runtime runtime, bool ask)
    {
        var node = new Node("RoundResume");
        runtime.Scene.Add(node);
        node.KeepAcrossLoads();
        Pending = true;
        return node.AddComponent(new RoundResume { ask = ask });
    }

    protected override void Update()
    {
        if (done) return;
        if (Game.Instance.CurrentState is not State_Main || Game.Instance.CurrentPopup is Popup_Loading) return;
        done = true;
        // Headless without --continue leaves an unfinished round alone for a later start.
        if (ask && LaunchOptions.Current.Headless) Pending = false;
        else Offer(ask);
        Node.Destroy();
    }

    /// <summary>
    /// Looks for an unfinished round: asks about it (or, without <paramref name="ask"/>, goes on at once). True when
    /// one was found and is being asked about or rebuilt; a journal that cannot be read is set aside.
    /// </summary>
    public static bool Offer(bool ask = true)
    {
        Pending = false;
        string path = RoundJournal.ContinuePath;
        if (!File.Exists(path)) return false;
        Journal journal;
        try
        {
            journal = Journal.Load(path);
            RoundReplay.Check(journal);
        }
        catch (Exception ex) when (ex is Journal.Unreadable or IOException or UnauthorizedAccessException)
        {
            RoundJournal.SetAside(ex.Message);
            return false;
        }
        if (!ask) return GoOn(journal, true);
        Pending = true;
        var confirm = Game.Instance.OpenPopup<Popup_Confirm>();
        if (confirm == null)
        {
            Pending = false;
            return false;
        }
        confirm.Setup(Question, true, true, yes =>
        {
            Pending = false;
            GoOn(journal, yes);
        });
        confirm.Character?.SetBody(UiCharacter.BodyHandup);
        return true;
    }

    static bool GoOn(Journal journal, bool play)
    {
        try
        {
            RoundReplay.Open(journal, resume: true, leave: !play);
        }
        catch (Journal.Unreadable ex)
        {
            RoundJournal.SetAside(ex.Message);
            return false;
        }
        Log.Info(play ? "continuing the unfinished round" : "the unfinished round is left");
        return true;
    }
}
