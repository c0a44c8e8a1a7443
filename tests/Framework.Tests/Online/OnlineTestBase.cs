using Engine.Core;
using Engine.Diagnostics;
using Nimbra.Online;

namespace Nimbra.Tests.Online;

using CoreAsset = Nimbra.Security.Core;

/// <summary>
/// A fresh engine runtime, data folder and online state for one test, a device clock the test moves,
/// and the log lines of the exchanges. Frames are stepped with short real pauses so loopback replies arrive.
/// </summary>
public abstract class OnlineTestBase : IDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    readonly TempStorage storage = new();
    readonly string domain;
    readonly int gameId;
    protected readonly Runtime runtime = new();
    protected readonly ManualClock device = new(Start);
    protected readonly List<(double At, string Line)> log = new();
    protected readonly List<(double At, LogLevel Level, string Line)> leveled = new();
    readonly List<(double At, string Line)> attempts = new();

    protected OnlineTestBase()
    {
        domain = CoreAsset.Instance.onlineOptions.onlineDomain;
        gameId = CoreAsset.Instance.onlineOptions.gameId;
        Nimbra.Online.Online.header.Clear();
        Nimbra.Online.Online.error = null;
        Nimbra.Online.Online.Clock = device;
        Http.Offline = false;
        Nimbra.Online.Online.Friends.ClearCache();
        Nimbra.Online.Online.League.ClearCache();
        Nimbra.Online.Online.Timer.Reset();
        NetworkState.Reset();
        Log.Written += Record;
        Http.AttemptStarted += RecordAttempt;
    }

    void Record(LogLine line)
    {
        lock (log)
        {
            log.Add((runtime.Clock.UnscaledTimeExact, line.Message));
            leveled.Add((runtime.Clock.UnscaledTimeExact, line.Level, line.Message));
        }
    }

    void RecordAttempt(Http.Request request)
    {
        lock (log) attempts.Add((runtime.Clock.UnscaledTimeExact, (request.postData != null ? "POST " : "GET ") + request.url));
    }

    protected static void Domain(string value) => CoreAsset.Instance.onlineOptions.onlineDomain = value;

    protected static void GameId(int value) => CoreAsset.Instance.onlineOptions.gameId = value;

    /// <summary>Steps frames of dt until the condition holds; fails after a few real seconds.</summary>
    protected void Pump(Func<bool> until, float dt = 1f / 60f, double realSeconds = 60)
    {
        runtime.MakeCurrent();
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!until())
        {
            Assert.True(DateTime.UtcNow < deadline, "gave up waiting for the exchange");
            runtime.Step(dt);
            if (!until()) Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames until the engine clock has moved on by seconds.</summary>
    protected void Run(double seconds, float dt = 0.25f)
    {
        runtime.MakeCurrent();
        double end = runtime.Clock.UnscaledTimeExact + seconds - 1e-6;
        while (runtime.Clock.UnscaledTimeExact < end)
        {
            runtime.Step(dt);
            Thread.Sleep(1);
        }
    }

    /// <summary>The attempts that went on the wire ("METHOD URL"), with the engine time each started at.</summary>
    protected List<(double At, string Line)> Sent(string endpoint)
    {
        lock (log) return attempts.Where(l => l.Line.Contains(endpoint)).ToList();
    }

    protected List<string> Lines()
    {
        lock (log) return log.Select(l => l.Line).ToList();
    }

    public virtual void Dispose()
    {
        Log.Written -= Record;
        Http.AttemptStarted -= RecordAttempt;
        Domain(domain);
        GameId(gameId);
        Nimbra.Online.Online.Clock = TimeProvider.System;
        Nimbra.Online.Online.header.Clear();
        Nimbra.Online.Online.Timer.Reset();
        storage.Dispose();
    }
}
