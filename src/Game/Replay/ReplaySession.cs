using System.Diagnostics;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.Storage;
using Engine.UI;
using Nimbra.Online;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Replay;

/// <summary>
/// The game booted once without a window, sound or network and brought to its main menu, then replaying one
/// journal after another (a server's replay worker). Each journal opens its round the way a player's replay does,
/// runs tick by tick without drawing, and the menu comes back for the next one. Every replay must give what a
/// fresh process gives, so a round may take nothing from the rounds before it. The game's state is global: one
/// session per process.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    public enum End { Waiting, Over, TooLong, TimedOut }

    public readonly record struct Result(End End, PlayModel.Type Type, HeadlessReplay.Figures Figures);

    readonly Runtime runtime;
    readonly Runtime? previous;
    readonly (string?, SettingsStore?, LaunchOptions, IAudioBackend, IPlatformServices, System.Numerics.Vector2, bool) swapped;

    public ReplaySession()
    {
        previous = Runtime.Current;
        swapped = (DataFolders.Overridden, SettingsStore.Opened, LaunchOptions.Current, Audio.Backend,
            Platform.Services, Screen.Size, Http.Offline);
        // Nothing a replay does may reach a server.
        Http.Offline = true;
        runtime = Headless.Start();
        if (!Headless.Until(runtime, AtMenu, realSeconds: 120)) throw new InvalidOperationException("the game did not reach its main menu");
    }

    static bool AtMenu() => Game.Instance.CurrentState is State_Main && Game.Instance.CurrentPopup is not Popup_Loading;

    /// <summary>Replays <paramref name="journal"/> until it is fed and at rest, the round is over, or a limit is reached.</summary>
    /// <exception cref="Journal.Unreadable">for a mode this game does not know or a pattern changed since.</exception>
    public Result Replay(Journal journal, int maxTicks, TimeSpan maxTime)
    {
        RoundReplay.Open(journal);
        var watch = Stopwatch.StartNew();
        int ticks = 0;
        End end;
        while (true)
        {
            runtime.RunTicks(1);
            ticks++;
            // The screen opens on the tick after the call; the journal counts from its first tick.
            if (ticks > 2 && RoundReplay.Finished)
            {
                end = RoundReplay.Over ? End.Over : End.Waiting;
                break;
            }
            if (ticks >= maxTicks)
            {
                end = End.TooLong;
                break;
            }
            if ((ticks & 255) == 0 && watch.Elapsed > maxTime)
            {
                end = End.TimedOut;
                break;
            }
        }
        var (type, r) = (PlayModel.type, PlayModel.result);
        var figures = new HeadlessReplay.Figures(PlayModel.type.ToString().ToLowerInvariant(), PlayModel.GetScore(), r.totalTurn, r.totalBalls, r.totalBlocks,
            RoundReplay.FieldDigest(), RoundReplay.Over, ticks);
        BackToMenu();
        return new Result(end, type, figures);
    }

    void BackToMenu()
    {
        Game.Instance.OpenState<State_Main>(resetStack: true);
        if (!Headless.Until(runtime, () => AtMenu() && State_Playing.Current == null, realSeconds: 30))
            throw new InvalidOperationException("the game did not come back to its main menu after a replay");
    }

    /// <summary>Puts back the process-wide state the boot swapped, for a caller that goes on in this process.</summary>
    public void Dispose()
    {
        RoundJournal.End();
        runtime.Quit();
        Profile.ResetForTests();
        (var folder, var store, LaunchOptions.Current, Audio.Backend, Platform.Services, Screen.Size, Http.Offline) = swapped;
        DataFolders.Override(folder);
        SettingsStore.Current = store!;
        previous?.MakeCurrent();
    }
}
