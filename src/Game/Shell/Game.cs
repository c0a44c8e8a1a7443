using Engine.Core;
using Engine.Diagnostics;
using Nimbra.Manager;
using Nimbra.Online;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;

namespace Tiko.Shell;

/// <summary>
/// The game's own manager, kept across scene loads: starts the application (loading cover, then the main menu)
/// and carries the screen manager.
/// </summary>
public partial class Game : GameManager
{
    static Game? instance;

    /// <summary>The stored manager, else one in the scene, else a new node "Game" kept across loads.</summary>
    public static Game Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed && instance.NodeOrNull?.Runtime == Runtime.Current) return instance;
            instance = Runtime.Current?.Scene.FindComponent<Game>(includeInactive: true);
            if (instance != null) return instance;
            var node = Node.Create("Game");
            node.KeepAcrossLoads();
            return instance = node.AddComponent<Game>();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // The desktop reports a single pointer, so there is no multi-touch to switch off here.
        instance ??= this;
    }

    /// <summary>
    /// Set before the manager starts for a round replayed in-process: no loading cover, menus, synchronisation,
    /// ads or notifications, only the profile the round reads.
    /// </summary>
    internal static bool Bare { get; set; }

    protected override void Start()
    {
        if (Bare)
        {
            // The round reads the profile's record; its synchronisation and saving every few seconds it does not need.
            Profile.Init().Node.SetActive(false);
            return;
        }
        Nimbra.Debugging.Console.OnDisplayInfo -= ConsoleInfo;
        Nimbra.Debugging.Console.OnDisplayInfo += ConsoleInfo;
        Popup_Loading.Show();
        Online.InitializeTimer();
        Profile.Init();
        GlobalAnalytics.Init();

        // Behind the cover: the pictures and fonts every screen needs, and the profile synchronisation. The menu opens
        // when both are done, whether the synchronisation succeeded or not.
        bool preloaded = false, synced = false;
        StartRoutine(ContentPreload.Run(() =>
        {
            preloaded = true;
            if (synced) StartUpFinished();
        }));
        Profile.Sync(false, _ =>
        {
            synced = true;
            if (preloaded) StartUpFinished();
        });

        HouseAds.Initialize(AdSettings.Instance.appKey,
            network => Log.Info(network + " Initialized Successfully."),
            error => Log.Error("the ad network could not start: " + error));
        LocalNotification.Initialize(GlobalConfig.Notifications.items);
        LocalNotification.OnScheduleNotification -= PlanNotifications;
        LocalNotification.OnScheduleNotification += PlanNotifications;
        CheckABTest();
        GlobalAnalytics.ABTest.OnRecieved = CheckABTest;
    }

    void StartUpFinished()
    {
        Popup_Loading.Hide();
        OpenState<State_Main>(resetStack: false);
    }

    /// <summary>The game's own notifications while the player is away: hearts refilled, lucky spin free again.</summary>
    internal static void PlanNotifications()
    {
        var preset = GlobalConfig.ProfilePreset;
        // The time to refill every heart, however many are missing.
        if (Profile.Hearts < preset.hearts)
            LocalNotification.SendNotification(preset.hearts * GlobalConfig.Heart.interval, GlobalConfig.Notifications.heartFull, LocalNotification.DefaultIcon);
        var spin = GlobalConfig.Luckyspin;
        int untilSpin = Online.Timer.GetRemainSeconds(spin.timerId, spin.interval);
        if (untilSpin > 10) LocalNotification.SendNotification(untilSpin, GlobalConfig.Notifications.luckySpine, LocalNotification.DefaultIcon);
    }

    /// <summary>The player's A/B group from the remote configuration (the current one until it arrives), kept.</summary>
    static void CheckABTest()
    {
        GlobalConfig.Group = GlobalAnalytics.ABTest.GetGroup(GlobalConfig.Group);
        GlobalConfig.Save();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }
}
