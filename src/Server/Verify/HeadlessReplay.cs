extern alias game;
using Engine.Resources;
using GameReplay = game::Tiko.Replay;

namespace Tiko.Server.Verify;

/// <summary>
/// Replays journals with the game itself, booted headless in this process once (no window, sound or network);
/// the journals then run one after another, each as it would in a fresh process. The game keeps its state in
/// statics, so one process holds one of these: the server runs it in worker processes.
/// </summary>
public sealed class HeadlessReplay
{
    readonly GameReplay.ReplaySession session;

    public HeadlessReplay(string? contentRoot)
    {
        if (contentRoot != null) ContentFolder.Root = contentRoot;
        session = new GameReplay.ReplaySession();
    }

    public ReplayFigures Replay(string text, ReplayLimits limits)
    {
        GameReplay.ReplaySession.Result result;
        try
        {
            result = session.Replay(GameReplay.Journal.Parse(text), limits.MaxTicks, limits.MaxTime);
        }
        catch (GameReplay.Journal.Unreadable ex)
        {
            return ReplayFigures.Refused(ReplayEnd.Unreadable, ex.Message);
        }
        var end = result.End switch
        {
            GameReplay.ReplaySession.End.Waiting => ReplayEnd.Waiting,
            GameReplay.ReplaySession.End.Over => ReplayEnd.Over,
            GameReplay.ReplaySession.End.TooLong => ReplayEnd.TooLong,
            _ => ReplayEnd.TimedOut,
        };
        var f = result.Figures;
        return new ReplayFigures(end, result.Type.ToString(), f.Score, f.Turns, f.Ticks);
    }
}
