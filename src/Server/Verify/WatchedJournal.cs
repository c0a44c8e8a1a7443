extern alias game;
using G = game::Tiko.Replay;

namespace Tiko.Server.Verify;

/// <summary>A kept journal as a watcher gets it: read by the game's own reader first, so nothing it would refuse leaves the server.</summary>
public static class WatchedJournal
{
    /// <summary>The run's turns (its shots), or null for a journal the reader refuses.</summary>
    public static int? Turns(string text)
    {
        try
        {
            return G.Journal.Parse(text).Entries.Count(e => e.Kind == G.Journal.Kind.Shot);
        }
        catch (G.Journal.Unreadable)
        {
            return null;
        }
    }
}
