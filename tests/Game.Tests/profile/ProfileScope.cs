using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;
using Nimbra.Online;
using Nimbra.Security;
using Nimbra.Storage;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Tests.profile;

/// <summary>A device clock the test moves; timers made on it fire only when the test says so.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    DateTimeOffset now = start;

    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => now += by;
}

/// <summary>
/// One test's fresh device: data folder and settings, an engine runtime, the device clock, and the profile,
/// analytics, ads, notifications and online state of a process that has just started. Log lines are kept.
/// </summary>
public sealed class ProfileScope : IDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    readonly List<string> lines = [];

    public TempStorage Storage { get; }
    public Runtime Runtime { get; private set; } = null!;
    public ManualClock Clock { get; } = new(Start);

    public ProfileScope(TempStorage? storage = null)
    {
        Storage = storage ?? new TempStorage();
        Log.Written += Record;
        Fresh();
    }

    /// <summary>As if the game were started again on the same device: memory is forgotten, files and settings stay.</summary>
    public void Restart()
    {
        Runtime?.Quit();
        Fresh();
    }

    void Fresh()
    {
        // A restarted game keeps its settings and the server the test pointed it at, as a device keeps them.
        var (settings, domain) = Runtime == null ? (null, null) : (SettingsStore.Opened, Core.OnlineDomain);
        ProcessState.ResetAll();
        Storage.Use();
        if (settings != null) SettingsStore.Current = settings;
        if (domain != null) Domain(domain);
        Online.Clock = Clock;
        Online.Timer.Load();
        Runtime = new Runtime();
    }

    void Record(LogLine line)
    {
        lock (lines) lines.Add(line.Message);
    }

    public List<string> Lines
    {
        get { lock (lines) return lines.ToList(); }
    }

    /// <summary>The record as it is stored on disk now.</summary>
    public static ProfileData? Stored => PlayerPrefsEx.GetObject<ProfileData?>(Profile.DataKey, null);

    /// <summary>Steps frames with short real pauses until the condition holds; fails after some real seconds.</summary>
    public void Pump(Func<bool> until, double realSeconds = 60, float dt = 1f / 60f)
    {
        Runtime.MakeCurrent();
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!until())
        {
            Assert.True(DateTime.UtcNow < deadline, "gave up waiting");
            Runtime.Step(dt);
            if (!until()) Thread.Sleep(1);
        }
    }

    /// <summary>Runs a chain that ends in a callback with a flag, pumping frames until it has.</summary>
    public bool Await(Action<Action<bool>> chain, double realSeconds = 60)
    {
        Runtime.MakeCurrent();
        bool? result = null;
        chain(ok => result = ok);
        Pump(() => result != null, realSeconds);
        return result!.Value;
    }

    public static void Domain(string value) => Core.Instance.onlineOptions.onlineDomain = value;

    public void Dispose()
    {
        Log.Written -= Record;
        Storage.Dispose();
    }
}
