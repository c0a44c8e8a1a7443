using Engine.Diagnostics;
using Engine.Storage;
using Nimbra.Helpers;
using Nimbra.Security;
using Nimbra.Serialization;
using Nimbra.Storage;
using Tiko.Wire;

namespace Tiko.Profiles;

/// <summary>
/// The analytics events waiting for the server, kept in a scrambled object file so that they survive being offline
/// and restarts. Writes run one after another off the main thread; only the quit writes while the caller waits.
/// </summary>
internal sealed class AnalyticsQueue
{
    public const string Key = "GlobalAnalytics.Queue";

    /// <summary>The most events kept; beyond it the oldest go, so months offline cannot fill the disk.</summary>
    public const int MaxEvents = 2000;

    readonly List<AnalyticsEvent> events;
    readonly object gate = new();
    Task writes = Task.CompletedTask;
    bool changed;
    bool warnedFull;

    AnalyticsQueue(List<AnalyticsEvent> events) => this.events = events;

    public static AnalyticsQueue Load()
    {
        var stored = PlayerPrefsEx.GetObject<List<AnalyticsEvent>>(Key, []) ?? [];
        stored.RemoveAll(e => e == null || string.IsNullOrEmpty(e.id));
        return new AnalyticsQueue(stored);
    }

    public int Count => events.Count;

    public IReadOnlyList<AnalyticsEvent> Events => events;

    public void Add(AnalyticsEvent e)
    {
        events.Add(e);
        if (events.Count > MaxEvents)
        {
            events.RemoveRange(0, events.Count - MaxEvents);
            if (!warnedFull) Log.Warning($"more than {MaxEvents} analytics events are waiting; the oldest are dropped");
            warnedFull = true;
        }
        changed = true;
    }

    /// <summary>A copy of the oldest events, at most count.</summary>
    public List<AnalyticsEvent> Peek(int count) => events.Take(count).ToList();

    public void Remove(IEnumerable<AnalyticsEvent> sent)
    {
        var ids = sent.Select(e => e.id).ToHashSet(StringComparer.Ordinal);
        if (events.RemoveAll(e => ids.Contains(e.id)) > 0) changed = true;
    }

    public void SaveIfChanged()
    {
        if (changed) SaveSoon();
    }

    /// <summary>Writes the queue as it is now, after any earlier write, off the main thread.</summary>
    public void SaveSoon()
    {
        changed = false;
        var (path, snapshot) = Snapshot();
        lock (gate) writes = writes.ContinueWith(_ => Write(path, snapshot), TaskScheduler.Default);
    }

    /// <summary>Writes the queue and waits for it (at quit, when no later moment comes).</summary>
    public void SaveNow()
    {
        SaveSoon();
        WaitForWrites();
    }

    public void WaitForWrites()
    {
        Task pending;
        lock (gate) pending = writes;
        pending.Wait();
    }

    // The file's full name is fixed on the main thread: a data folder switched later must not receive the write.
    (string Path, List<AnalyticsEvent> Events) Snapshot() =>
        (System.IO.Path.Combine(PlayerPrefsEx.PersistentFolder, PlayerPrefsEx.EncryptName(Key) + PlayerPrefsEx.ObjectExtension),
         events.ToList());

    static void Write(string path, List<AnalyticsEvent> snapshot)
    {
        try
        {
            byte[] bytes = Core.Encrypt(CommonEx.GetBytes(JsonRecords.ToJson(new ObjectData<List<AnalyticsEvent>>(snapshot))));
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Can't save the file: " + ex.Message);
        }
    }
}
