/*
 * Keeps a list of timed notifications in memory, mirrors it to an encrypted JSON file after each
 * change, and shows entries once their time has come. The constructor loads the file, so entries
 * scheduled before a restart are pending again. StartChecking runs a timer whose callback,
 * FireDue, takes the due entries out under the lock, rewrites the file, and only then passes them
 * to the show delegate. Schedule and CancelAll change the same list under the same lock. Channels
 * live in memory only and have to be registered again in each process.
 */
using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Resources;
using Engine.Storage;
using Nimbra.Helpers;
using Nimbra.Security;
using Nimbra.Serialization;
using Nimbra.Storage;

namespace Tiko.Profiles;

/// <summary>
/// What stands in for the phone's notification service on the desktop: notifications scheduled for a time are kept on
/// disk and, while the process lives (minimised or not), shown when due through the desktop's notifier (notify-send
/// where present), else written to the log. Cancelling empties the schedule and its file.
/// </summary>
public sealed class DesktopNotifications : IDisposable
{
    /// <summary>
    /// The schedule's file name is derived from this key, so changing it leaves an existing
    /// schedule file unread.
    /// </summary>
    public const string ScheduleKey = "LocalNotification.Schedule";

    /// <summary>
    /// ShowOnDesktop tells only Low from the rest: Default and High both become normal urgency.
    /// </summary>
    public enum Importance { Low, Default, High }

    public sealed record Channel(string Id, string Name, string Description, Importance Importance);

    /// <summary>One scheduled notification; the time is Unix seconds (UTC).</summary>
    public sealed class Scheduled
    {
        /// <summary>
        /// Holds a channel id, looked up when the notification falls due, so a channel may be
        /// registered after scheduling.
        /// </summary>
        public string channel = "";
        public string title = "";
        public string text = "";
        public string largeIcon = "";
        public long fireAt;
    }

    readonly string path;
    readonly TimeProvider clock;
    readonly Action<Channel?, Scheduled> show;
    /// <summary>
    /// Guards pending, channels and the schedule file, because the timer calls FireDue on a
    /// thread-pool thread while other threads may schedule or cancel.
    /// </summary>
    readonly object gate = new();
    readonly List<Scheduled> pending;
    readonly Dictionary<string, Channel> channels = new(StringComparer.Ordinal);
    Timer? timer;

    /// <param name="path">The schedule's file.</param>
    /// <param name="show">Shows a due notification; by default the desktop's notifier.</param>
    public DesktopNotifications(string path, TimeProvider? clock = null, Action<Channel?, Scheduled>? show = null)
    {
        this.path = path;
        this.clock = clock ?? TimeProvider.System;
        this.show = show ?? ShowOnDesktop;
        // Entries that fell due while no process was running are loaded too, and the first check
        // shows them.
        pending = Read(path);
    }

    /// <summary>The service of this data folder, showing through notify-send or the log, checking once a second.</summary>
    public static DesktopNotifications ForDataFolder()
    {
        var service = new DesktopNotifications(Path.Combine(PlayerPrefsEx.PersistentFolder, PlayerPrefsEx.EncryptName(ScheduleKey) + PlayerPrefsEx.ObjectExtension));
        service.StartChecking(TimeSpan.FromSeconds(1));
        return service;
    }

    public IReadOnlyList<Scheduled> Pending
    {
        // The list is a copy, so a caller can enumerate it while the timer removes entries; the
        // Scheduled objects in it are the live ones.
        get { lock (gate) return pending.ToList(); }
    }

    public IReadOnlyCollection<Channel> Channels
    {
        get { lock (gate) return channels.Values.ToList(); }
    }

    /// <summary>Registers a channel; registering it again only replaces its description.</summary>
    public void RegisterChannel(Channel channel)
    {
        // The whole record under this id is replaced, in memory only; entries already pending pick
        // up the new one when they fire.
        lock (gate) channels[channel.Id] = channel;
    }

    public void Schedule(string channel, string title, string text, string largeIcon, DateTimeOffset fireAt)
    {
        lock (gate)
        {
            // The fraction of a second is cut off, as it is for the current time in FireDue, so a
            // time of 12:00:00.9 counts as due from 12:00:00.
            pending.Add(new Scheduled { channel = channel, title = title, text = text, largeIcon = largeIcon, fireAt = fireAt.ToUnixTimeSeconds() });
            Write();
        }
    }

    public void CancelAll()
    {
        lock (gate)
        {
            // An empty list alone is not enough to return: a file that could not be read leaves
            // the list empty but still has to be deleted.
            if (pending.Count == 0 && !File.Exists(path)) return;
            pending.Clear();
            Write();
        }
    }

    /// <summary>Shows and forgets every notification whose time has come; returns how many.</summary>
    public int FireDue()
    {
        List<(Channel?, Scheduled)> due;
        lock (gate)
        {
            long now = clock.GetUtcNow().ToUnixTimeSeconds();
            // The bound is inclusive: with now at 1000, an entry for 1000 fires and one for 1001
            // waits. An unregistered channel gives null, which the show delegate must accept.
            due = pending.Where(n => n.fireAt <= now).Select(n => (channels.GetValueOrDefault(n.channel), n)).ToList();
            if (due.Count == 0) return 0;
            // Entries leave the list before they are shown, so an overlapping timer callback
            // cannot show them twice; one whose showing fails is not tried again.
            pending.RemoveAll(n => n.fireAt <= now);
            Write();
        }
        // Showing happens outside the lock because the default notifier can wait up to five
        // seconds, which would hold up Schedule and CancelAll.
        foreach (var (channel, notification) in due)
        {
            try
            {
                show(channel, notification);
            }
            catch (Exception ex)
            {
                // Any exception stops here, so the remaining entries are still shown and nothing
                // escapes into the timer callback, where it would end the process. The failed
                // entry still counts in the result.
                Log.Error($"a notification could not be shown: {ex.Message}");
            }
        }
        return due.Count;
    }

    public void StartChecking(TimeSpan every)
    {
        // A second call replaces the running timer instead of adding another; the first check
        // comes after one full interval.
        timer?.Dispose();
        timer = new Timer(_ => FireDue(), null, every, every);
    }

    public void Dispose()
    {
        timer?.Dispose();
        timer = null;
    }

    /// <summary>
    /// Callers must hold the gate. A failed write is only logged: the list in memory stays ahead of
    /// the file until the next change writes all of it again.
    /// </summary>
    void Write()
    {
        try
        {
            if (pending.Count == 0)
            {
                // No file stands for an empty schedule, and Read treats a missing file the same
                // way.
                if (File.Exists(path)) File.Delete(path);
                return;
            }
            string json = JsonRecords.ToJson(new ObjectData<List<Scheduled>>(pending));
            AtomicFile.WriteAllBytes(path, Core.Encrypt(CommonEx.GetBytes(json)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Can't save the file: " + ex.Message);
        }
    }

    static List<Scheduled> Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return [];
            string json = System.Text.Encoding.UTF8.GetString(Core.Decrypt(File.ReadAllBytes(path)));
            // Text that does not parse, or parses without a list, gives an empty schedule.
            return JsonRecords.TryFromJson<ObjectData<List<Scheduled>>>(json, out var stored) && stored.obj != null ? stored.obj : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Can't read file: " + ex.Message);
            return [];
        }
    }

    // ---- the desktop's notifier ---------------------------------------------------------------------

    static readonly Lazy<string?> NotifySend = new(() => FindOnPath("notify-send"));

    static void ShowOnDesktop(Channel? channel, Scheduled n)
    {
        if (NotifySend.Value is not { } program)
        {
            Log.Info($"notification: {n.title} | {n.text}");
            return;
        }
        // Arguments go to the program as they are, never through a shell.
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("--app-name=" + (channel?.Name ?? "Tiko"));
        start.ArgumentList.Add("--urgency=" + (channel?.Importance == Importance.Low ? "low" : "normal"));
        if (IconFile(n.largeIcon) is { } icon) start.ArgumentList.Add("--icon=" + icon);
        // Ends the options, so a title or text that begins with a dash is not read as one.
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(n.title);
        start.ArgumentList.Add(n.text);
        try
        {
            using var process = Process.Start(start);
            // The wait is bounded, so a notifier that hangs holds this thread for five seconds at
            // most.
            process?.WaitForExit(5000);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info($"notification (notify-send failed: {ex.Message}): {n.title} | {n.text}");
        }
    }

    static string? IconFile(string resource)
    {
        // Null makes the caller leave out the icon argument altogether.
        if (string.IsNullOrEmpty(resource)) return null;
        return ContentFolder.Find(resource, ".png") ?? ContentFolder.Find("Icons/" + resource, ".png");
    }

    static string? FindOnPath(string program)
    {
        if (OperatingSystem.IsWindows()) return null;
        // Directories are tried in PATH order and the first match wins; empty entries are dropped
        // because they would yield a bare name, looked up in the working directory.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
