using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Storage;
using Nimbra.Manager;
using Nimbra.Online;
using Tiko.Content;

namespace Tiko.Profiles;

/// <summary>
/// Schedules the notifications for the time the player is away: at every pause or quit one per configured item,
/// rotating through each item's texts from one absence to the next, then the game's own (hearts, lucky spin).
/// Coming back cancels them all, so they never pile up.
/// </summary>
public sealed class LocalNotification : Base
{
    public const string NodeName = "LocalNotification";
    public const string DefaultIcon = "app_icon";
    public const char Separator = '|';
    public const int MinDelaySeconds = 5;
    public const string ChannelDescription = "Generic notifications";

    /// <summary>The configured notifications.</summary>
    public static List<GlobalConfig.Data.NotificationItem> items = [];

    /// <summary>Runs after the configured items have been scheduled; a failing callback is ignored.</summary>
    public static event Action? OnScheduleNotification;

    static DesktopNotifications? center;

    /// <summary>The platform's notification service; made for the data folder on first use.</summary>
    public static DesktopNotifications Center
    {
        get => center ??= DesktopNotifications.ForDataFolder();
        set
        {
            if (center != value) center?.Dispose();
            center = value;
        }
    }

    static DesktopNotifications.Channel Channel =>
        new(Platform.Services.ApplicationId, Platform.Services.ProductName, ChannelDescription, DesktopNotifications.Importance.High);

    /// <summary>Notifications have been scheduled for the current absence.</summary>
    public bool localPushScheduled;

    public static void Initialize(List<GlobalConfig.Data.NotificationItem>? notifications)
    {
        items = notifications ?? [];
        var runtime = Runtime.Current;
        if (runtime == null || runtime.Scene.FindComponent<LocalNotification>(includeInactive: true) != null) return;
        var node = Node.Create(NodeName);
        node.KeepAcrossLoads();
        node.AddComponent<LocalNotification>();
    }

    /// <summary>Title and message joined by "|" (only the first two parts count), in the player's language; anything else is dropped.</summary>
    public static void SendNotification(int delaySeconds, string? text, string largIcon = DefaultIcon)
    {
        var parts = ConfigText.Localize(text).Split(Separator);
        if (parts.Length < 2 || parts[0].Length == 0 || parts[1].Length == 0) return;
        SendNotification(delaySeconds, parts[0], parts[1], largIcon);
    }

    public static void SendNotification(int delaySeconds, string title, string message, string largIcon)
    {
        if (delaySeconds < MinDelaySeconds) return;
        Center.Schedule(Channel.Id, title, message, largIcon, Online.Clock.GetUtcNow().AddSeconds(delaySeconds));
    }

    /// <summary>The developer console's test: a text without a separator, which therefore schedules nothing.</summary>
    [Nimbra.Debugging.Console("game", "notif", "(delayInSeconds) Test local notification system")]
    public static void TestNotif(int delayInSeconds) => SendNotification(delayInSeconds, "This is a test!", DefaultIcon);

    /// <summary>Schedules this absence's notifications once.</summary>
    public void ScheduleLocalPush()
    {
        if (localPushScheduled) return;
        localPushScheduled = true;
        Center.RegisterChannel(Channel);
        var store = SettingsStore.Current;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item?.texts == null || item.texts.Count == 0) continue;
            string key = CounterKey(i);
            int n = store.GetInt(key, 0);
            store.SetInt(key, n + 1);
            int count = item.texts.Count;
            SendNotification(item.delay, item.texts[((n % count) + count) % count], DefaultIcon);
        }
        if (OnScheduleNotification == null) return;
        foreach (var callback in OnScheduleNotification.GetInvocationList().Cast<Action>())
        {
            try
            {
                callback();
            }
            catch (Exception ex)
            {
                Log.Warning($"a notification planner failed: {ex.Message}");
            }
        }
    }

    /// <summary>The rotation counter of the item at a position.</summary>
    public string CounterKey(int position) => Name + ".Notif." + position.ToString(CultureInfo.InvariantCulture) + ".Index";

    protected override void Start() => Center.CancelAll();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            ScheduleLocalPush();
            return;
        }
        Center.CancelAll();
        localPushScheduled = false;
    }

    protected override void OnApplicationQuit() => ScheduleLocalPush();

    /// <summary>Forgets the items, the planners and the service.</summary>
    [ProcessReset]
    static void ResetState()
    {
        items = [];
        OnScheduleNotification = null;
        Center = null!;
    }
}
