using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Routines;
using Nimbra.Manager;
using Nimbra.Online;
using Tiko.Economy;
using Tiko.Wire;

namespace Tiko.Profiles;

/// <summary>
/// The game's analytics, as a client of our game server: progression, resource and ad events are queued, kept on disk
/// and sent in batches once the device is logged in; the A/B group and remote values come from the server's remote
/// configuration. Nothing here waits on the network or the disk within a frame.
/// </summary>
public sealed partial class GlobalAnalytics : Base
{
    public const string NodeName = "GlobalAnalytics";
    public const string SendEndpoint = "analytics-send.php";
    public const string RemoteConfigEndpoint = "remote-config.php";

    /// <summary>Events per request; the server takes at most this many at once.</summary>
    public const int BatchSize = 50;
    /// <summary>Seconds between two sends while events wait.</summary>
    public const float SendSeconds = 15f;
    /// <summary>Seconds before trying again after a failed send or remote-configuration fetch.</summary>
    public const float RetrySeconds = 30f;
    /// <summary>Seconds between two fetches of the remote configuration once one arrived.</summary>
    public const float RefreshSeconds = 600f;

    // Refusals that mean the batch itself is unacceptable: sending it again would block every later event.
    static readonly HashSet<string> Unacceptable = ["bad_request", "too_large"];

    static GlobalAnalytics? instance;
    static string dimension = "group_0";

    /// <summary>Makes the analytics component on its own node, kept across scene loads, unless one is alive.</summary>
    public static GlobalAnalytics Init()
    {
        if (instance is { IsDestroyed: false } alive && alive.NodeOrNull?.Runtime == Runtime.Current) return alive;
        var node = Node.Create(NodeName);
        node.KeepAcrossLoads();
        return node.AddComponent<GlobalAnalytics>();
    }

    // ---- events -------------------------------------------------------------------------------------

    public static void SourceGem(int amount, string itemId) =>
        Add(new AnalyticsEvent { category = "resource", action = "source", currency = "gem", amount = amount, itemType = "earn", itemId = itemId ?? "" });

    public static void SinkGem(int amount, string placement, string itemId) =>
        Add(new AnalyticsEvent { category = "resource", action = "sink", currency = "gem", amount = amount, itemType = placement ?? "", itemId = itemId ?? "" });

    /// <summary>The first custom dimension: "group_" and the index clamped to 0 … 3.</summary>
    public static void SetGroup(int index) => dimension = "group_" + Math.Clamp(index, 0, 3).ToString(CultureInfo.InvariantCulture);

    public static string Dimension => dimension;

    public static class Levels
    {
        public static void Start(int season, int level) => Progression("start", season, level, 0);
        public static void Complete(int season, int level, int stars) => Progression("complete", season, level, stars);
        public static void Fail(int season, int level) => Progression("fail", season, level, 0);

        static void Progression(string status, int season, int level, int score) =>
            Add(new AnalyticsEvent
            {
                category = "progression", action = status, score = score,
                progression = "Levels:" + season.ToString(CultureInfo.InvariantCulture) + ":" + level.ToString(CultureInfo.InvariantCulture),
            });
    }

    public static class Ad
    {
        public static class Rewarded
        {
            public static void Request(string placement) => AdEvent("request", placement);
            public static void RequestFailed(string placement) => AdEvent("failed_show", placement);
            public static void Show(string placement) => AdEvent("show", placement);

            static void AdEvent(string action, string placement) =>
                Add(new AnalyticsEvent { category = "ad", action = action, adType = "rewarded_video", adNetwork = ZestAd.NetworkName, placement = placement ?? "" });
        }
    }

    static void Add(AnalyticsEvent e)
    {
        e.id = Guid.NewGuid().ToString("N");
        e.time = Online.Clock.GetUtcNow().ToUnixTimeSeconds();
        e.dimension = dimension;
        Queue.Add(e);
    }

    // ---- the component ------------------------------------------------------------------------------

    bool sending;
    // After a failed send the next waits a while, so a server in trouble is not asked every second.
    double retryAt;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        StartRoutine(SendLoop());
        StartRoutine(RemoteConfigLoop());
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Queue.SaveSoon();
    }

    protected override void OnApplicationQuit() => Queue.SaveNow();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static bool HasSession => Online.header.ContainsKey("token");

    // Real seconds: analytics must not slow down with the round's slow motion.
    IEnumerator SendLoop()
    {
        float waited = 0;
        while (true)
        {
            yield return Wait.WallSeconds(1f);
            waited += 1f;
            Queue.SaveIfChanged();
            if (sending || Queue.Count == 0 || !HasSession || Runtime.Clock.WallTimeExact < retryAt) continue;
            if (Queue.Count < BatchSize && waited < SendSeconds) continue;
            waited = 0;
            SendBatch();
        }
    }

    /// <summary>Sends the oldest waiting events now; they leave the queue once the server has taken them.</summary>
    public void SendBatch()
    {
        if (sending) return;
        var batch = Queue.Peek(BatchSize);
        if (batch.Count == 0) return;
        sending = true;
        Online.DownloadData<int>(SendEndpoint, new AnalyticsBatch { events = batch }, (success, _) =>
        {
            sending = false;
            if (success)
            {
                Queue.Remove(batch);
                return;
            }
            if (Online.error is { } refusal && Unacceptable.Contains(refusal))
            {
                Log.Error($"the server refused {batch.Count} analytics events ({refusal}); dropping them");
                Queue.Remove(batch);
                return;
            }
            if (!IsDestroyed) retryAt = Runtime.Clock.WallTimeExact + RetrySeconds;
        });
    }

    IEnumerator RemoteConfigLoop()
    {
        while (true)
        {
            yield return Wait.Until(() => HasSession);
            bool answered = false, received = false;
            Online.DownloadData<Dictionary<string, string>>(RemoteConfigEndpoint, null, (success, values) =>
            {
                answered = true;
                received = success && values != null;
                if (received) ABTest.Receive(values!);
            });
            yield return Wait.Until(() => answered);
            yield return Wait.WallSeconds(received ? RefreshSeconds : RetrySeconds);
        }
    }

    static AnalyticsQueue? queue;

    /// <summary>The waiting events, read from disk on first use.</summary>
    internal static AnalyticsQueue Queue => queue ??= AnalyticsQueue.Load();

    /// <summary>Back to a fresh process (tests).</summary>
    internal static void ResetForTests()
    {
        queue?.WaitForWrites();
        queue = null;
        instance = null;
        dimension = "group_0";
        ABTest.ResetForTests();
    }
}
