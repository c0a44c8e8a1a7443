extern alias game;
using System.Diagnostics;
using Engine.Core;
using Engine.Resources;
using G = game::Tiko;

namespace Tiko.Server.Verify;

/// <summary>
/// Replays journals with the game itself, booted headless in this process (no window, sound or network) and
/// brought to its main menu once; each journal then opens its round the way a player's replay does, runs tick by
/// tick without drawing, and the menu comes back for the next one. The game keeps its state in statics, so one
/// process holds one of these and replays one journal at a time: the server runs it in worker processes.
/// </summary>
public sealed class HeadlessReplay
{
    readonly Runtime runtime;

    public HeadlessReplay(string? contentRoot)
    {
        if (contentRoot != null) ContentFolder.Root = contentRoot;
        // Nothing a replay does may reach a server.
        Nimbra.Http.Offline = true;
        runtime = G.Headless.Start();
        if (!G.Headless.Until(runtime, AtMenu, realSeconds: 120)) throw new InvalidOperationException("the game did not reach its main menu");
        // A process's first round differs from later ones (it parted from its recording by a few balls, cause not
        // found); later rounds agree with the player's. A short round played first takes that difference away.
        Replay(WarmUp, new ReplayLimits(60 * 60, TimeSpan.FromSeconds(60)));
    }

    const string WarmUp = """
        {"v":1,"mode":"Classic","seed":1,"theme":0,"pattern":"fallback","balls":3,"minHealth":1,"maxHealth":3}
        {"t":60,"k":"shot","x":0,"y":1065353216}
        {"t":900,"k":"lose"}

        """;

    static bool AtMenu() => G.Game.Instance.CurrentState is G.State_Main && G.Game.Instance.CurrentPopup is not G.Popup_Loading;

    public ReplayFigures Replay(string text, ReplayLimits limits)
    {
        G.Journal journal;
        try
        {
            journal = G.Journal.Parse(text);
            G.RoundReplay.Open(journal);
        }
        catch (G.Journal.Unreadable ex)
        {
            return ReplayFigures.Refused(ReplayEnd.Unreadable, ex.Message);
        }
        var watch = Stopwatch.StartNew();
        int ticks = 0;
        ReplayEnd end;
        while (true)
        {
            runtime.RunTicks(1);
            ticks++;
            // The screen opens on the tick after the call; the journal counts from its first tick.
            if (ticks > 2 && G.RoundReplay.Finished)
            {
                end = G.State_Playing.Current is { IsOver: false } ? ReplayEnd.Waiting : ReplayEnd.Over;
                break;
            }
            if (ticks >= limits.MaxTicks)
            {
                end = ReplayEnd.TooLong;
                break;
            }
            if ((ticks & 255) == 0 && watch.Elapsed > limits.MaxTime)
            {
                end = ReplayEnd.TimedOut;
                break;
            }
        }
        var figures = new ReplayFigures(end, G.PlayModel.type.ToString(), G.PlayModel.GetScore(), G.PlayModel.result.totalTurn, ticks);
        BackToMenu();
        return figures;
    }

    void BackToMenu()
    {
        G.Game.Instance.OpenState<G.State_Main>(resetStack: true);
        if (!G.Headless.Until(runtime, () => AtMenu() && G.State_Playing.Current == null, realSeconds: 30))
            throw new InvalidOperationException("the game did not come back to its main menu after a replay");
    }
}
