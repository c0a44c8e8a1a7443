using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Diagnostics;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;

namespace Tiko.League;

/// <summary>
/// Watching a recorded run: a ranked run the server keeps (a board row, a friend, the player's best) or a journal file
/// dropped onto the window. The run replays on the playing screen as it was played, under a bar that pauses, steps
/// the speed and seeks; nothing of the watcher's changes. Leaving goes back to the screen the watch began on.
/// </summary>
public static class RunWatch
{
    public const int WatchingText = 112500, ScoreText = 112501, TurnText = 112502, OverText = 112503, NotKeptText = 112504,
        UnreadableText = 112505, NewerText = 112506, TooLargeText = 112507, OtherLevelText = 112513, FileTitleText = 112514,
        ErrorTitle = 112512, BusyText = 112515;

    /// <summary>The run being watched: its journal, whose it is, the score it was ranked with (-1: unknown) and its turns.</summary>
    public sealed record Watched(Journal Journal, string Nickname, int Score, int Turns)
    {
        /// <summary>The tick of the journal's last input: where the progress bar ends.</summary>
        public int LastTick => Journal.Entries.Count == 0 ? 1 : Math.Max(1, Journal.Entries[^1].Tick);
    }

    /// <summary>The speeds the watch steps through, as the round's fast-forward does.</summary>
    public static readonly int[] Speeds = [1, 2, 4, 8];

    public static Watched? Current { get; private set; }

    /// <summary>Ticks per tick of real time the watched run plays at; kept across seeks and turns.</summary>
    public static int Speed { get; set; } = 1;

    /// <summary>A seek back reopens the run; the reopened screen's bar then catches up to this tick.</summary>
    internal static (int Tick, bool Paused)? PendingSeek { get; set; }

    /// <summary>The popups open when the watch began, bottom first (a board over a league card): open again when it ends.</summary>
    static List<Type> returnPopups = new();

    /// <summary>The last message a watch that could not start showed (tests and the log read it).</summary>
    public static int LastRefusal { get; private set; }

    /// <summary>Downloads a ranked run's journal and plays it; a run the server no longer keeps says so.</summary>
    [ProcessReset]
    static void ResetState()
    {
        (Current, Speed, PendingSeek, LastRefusal) = (null, 1, null, 0);
        returnPopups = new();
    }

    public static void Open(long runId)
    {
        if (runId <= 0) return;
        Loading.Show();
        Online.League.GetRun(runId, (success, run) =>
        {
            Loading.Hide();
            if (!success || run == null)
            {
                if (OnlineNotice.IsUnreachable(Online.error)) OnlineNotice.Show();
                else Refuse(Online.error == "too_large" ? TooLargeText : NotKeptText, $"the server does not serve run {runId}: {Online.error}");
                return;
            }
            Play(run.journal, NameOf(run), run.score, run.turns);
        });
    }

    /// <summary>The name the heading shows: the nickname, the player's own as this device knows it, else the username.</summary>
    static string NameOf(Online.League.Run run)
    {
        if (run.username == Profile.Username && Profile.Nickname.Length > 0) return Profile.Nickname;
        return run.nickname.Length > 0 ? run.nickname : run.username;
    }

    /// <summary>Plays a journal file (one dropped onto the window); a file that is no journal this game can play says why.</summary>
    public static bool OpenFile(string path)
    {
        string text;
        try
        {
            var file = new FileInfo(path);
            // Refused before it is read: a large file is no journal the game wrote.
            if (file.Exists && file.Length > JournalReader.MaxBytes) return Refuse(TooLargeText, $"{path} is {file.Length} bytes, more than a journal holds");
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse(UnreadableText, $"{path} cannot be read: {ex.Message}");
        }
        return Play(text, Path.GetFileNameWithoutExtension(path), score: -1, turns: -1);
    }

    /// <summary>Plays a journal's text; false (with the message shown) when the strict reader or this game's content refuses it.</summary>
    public static bool Play(string text, string nickname, int score, int turns)
    {
        if (State_Playing.Current is { Watched: false, IsOver: false }) return Refuse(BusyText, "a round is being played");
        Journal journal;
        try
        {
            journal = Journal.Parse(text);
            RoundReplay.Check(journal);
        }
        catch (Journal.Unreadable ex)
        {
            return Refuse(WhyUnreadable(text, ex), "the run cannot be watched: " + ex.Message);
        }
        if (turns < 0) turns = journal.Entries.Count(e => e.Kind == Journal.Kind.Shot);
        // A run dropped onto a watch replaces it; the way back stays the first one's.
        if (Current == null)
            returnPopups = Enumerable.Reverse(Game.Instance.stateStack).Where(p => p is not Popup_Loading).Select(p => p.GetType()).ToList();
        Current = new Watched(journal, nickname, score, turns);
        Speed = 1;
        PendingSeek = null;
        Show();
        return true;
    }

    /// <summary>The message for a journal the reader or the content refused.</summary>
    static int WhyUnreadable(string text, Journal.Unreadable ex)
    {
        if (text.Length > JournalReader.MaxBytes) return TooLargeText;
        if (NewerVersion(text)) return NewerText;
        return ex.Message.StartsWith("the pattern", StringComparison.Ordinal) ? OtherLevelText : UnreadableText;
    }

    /// <summary>True for a header of a journal format later than the one this game reads.</summary>
    static bool NewerVersion(string text)
    {
        int end = text.IndexOf('\n');
        string first = end < 0 ? text : text[..end];
        if (first.Length > JournalReader.MaxHeaderBytes) return false;
        try
        {
            using var header = JsonDocument.Parse(first);
            return header.RootElement.ValueKind == JsonValueKind.Object && header.RootElement.TryGetProperty("v", out var v)
                   && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int version) && version > Journal.Version;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    static bool Refuse(int text, string reason)
    {
        LastRefusal = text;
        Log.Warning(reason);
        UiToast.Current?.Show(LocalizationService.Get(text), ErrorTitle);
        return false;
    }

    /// <summary>Opens the watched run afresh from its start, under the watch's bar.</summary>
    static void Show()
    {
        if (Current == null) return;
        Game.Instance.ClosePopup(true);
        var screen = RoundReplay.Open(Current.Journal);
        // Watching changes nothing of the watcher's: none of the mode's rules run (a classic record, a level's stars).
        PlayModel.onWin = null;
        PlayModel.onLose = null;
        PlayModel.onPreLose = null;
        if (screen == null) return;
        screen.Watch();
        RunWatchLayout.Attach(screen);
    }

    /// <summary>
    /// Plays the watched run to <paramref name="tick"/> flat out (to its end with <see cref="int.MaxValue"/>): forward from
    /// where it is, or from its start again for a tick already passed. A paused watch is paused again there.
    /// </summary>
    public static void SeekTo(int tick)
    {
        if (Current == null || State_Playing.Current is not { Watched: true } screen) return;
        bool paused = RoundJournal.Held;
        RoundJournal.Hold(false);
        if (tick < RoundJournal.Tick)
        {
            PendingSeek = (tick, paused);
            Show();
            return;
        }
        screen.Node.GetComponentInChildren<UiRunWatch>()?.CatchUp(tick, paused);
    }

    /// <summary>Back to the screen the watch began on.</summary>
    public static void Leave()
    {
        Current = null;
        PendingSeek = null;
        RoundJournal.Hold(false);
        var game = Game.Instance;
        game.ClosePopup(true);
        if (State_Playing.Current is { } screen)
        {
            game.Back(screen);
            if (game.CurrentState == screen) game.OpenState<State_Main>(resetStack: true);
        }
        // Their state is kept where they left it (the board's league, the card's standing).
        foreach (var popup in returnPopups) game.OpenPopup(popup.Name);
        returnPopups = new();
    }
}
