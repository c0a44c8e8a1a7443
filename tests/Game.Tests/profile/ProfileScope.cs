using Engine.Core;
using Engine.Diagnostics;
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

    readonly string domain = Core.Instance.onlineOptions.onlineDomain;
    readonly List<string> lines = [];

    public TempStorage Storage { get; }
    public Runtime Runtime { get; private set; } = null!;
    public ManualClock Clock { get; } = new(Start);

    public ProfileScope(TempStorage? storage = null)
    {
        Storage = storage ?? new TempStorage();
        Online.Clock = Clock;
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
        GlobalAnalytics.ResetForTests();
        Profile.ResetForTests();
        ZestAd.ResetForTests();
        HouseAds.ResetForTests();
        LocalNotification.ResetForTests();
        Popup_Loading.ResetForTests();
        GlobalConfig.ResetInstance();
        GlobalConfig.TextDownloader = null;
        Online.header.Clear();
        Online.error = null;
        Online.Timer.instance = null;
        Online.Timer.deltaTime = TimeSpan.Zero;
        Online.Timer.data = [];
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
        GlobalAnalytics.ResetForTests();
        LocalNotification.ResetForTests();
        Profile.ResetForTests();
        Online.Clock = TimeProvider.System;
        Online.header.Clear();
        Domain(domain);
        GlobalConfig.ResetInstance();
        GlobalConfig.TextDownloader = null;
        Storage.Dispose();
    }
}
