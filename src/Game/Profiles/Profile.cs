using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Routines;
using Engine.Storage;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.Security;
using Nimbra.Serialization;
using Nimbra.Storage;
using Tiko.Content;

namespace Tiko.Profiles;

/// <summary>
/// The one owner of the player's <see cref="ProfileData"/> while the game runs: balances, identity, collection and
/// progress, heart refills, and the synchronisation with the game server. Everything is class-wide; the component
/// only carries the once-a-second routine and the saves at pause and quit.
/// </summary>
public sealed partial class Profile : Base
{
    public const string DataKey = "Profile.Data";
    public const string LastHashdataKey = "Profile.LastHashdata";
    public const string NodeName = "Profile";
    /// <summary>"Player" in the player's language, for someone with neither a nickname nor an account yet.</summary>
    public const int DefaultNicknameId = 112263;

    static ProfileData? record;
    static Profile? instance;

    /// <summary>
    /// The record. Read from storage on first use, so nothing can save a blank record over the stored one
    /// before it has been loaded.
    /// </summary>
    public static ProfileData data
    {
        get => record ??= PlayerPrefsEx.GetObject(DataKey, new ProfileData()) ?? new ProfileData();
        set => record = value ?? new ProfileData();
    }

    static PrivateData Private => data.privateData;

    /// <summary>Makes the profile component on its own node, kept across scene loads, unless one is alive.</summary>
    public static Profile Init()
    {
        if (instance is { IsDestroyed: false } alive && alive.NodeOrNull?.Runtime == Runtime.Current) return alive;
        var node = Node.Create(NodeName);
        node.KeepAcrossLoads();
        return node.AddComponent<Profile>();
    }

    // ---- balances -----------------------------------------------------------------------------------

    /// <summary>Change it with <see cref="EarnGems"/> and <see cref="SpendGems"/>.</summary>
    public static int Gems => Private.gems.Value;

    /// <summary>Not clamped on write: bought hearts may exceed the refill maximum.</summary>
    public static int Hearts { get => Private.hearts.Value; set => Private.hearts = new CryptoInt(value); }
    public static int Bombs { get => Private.bombs.Value; set => Private.bombs = new CryptoInt(value); }
    public static int Missiles { get => Private.missles.Value; set => Private.missles = new CryptoInt(value); }
    public static int Hammers { get => Private.hammers.Value; set => Private.hammers = new CryptoInt(value); }
    public static int Skill { get => Private.skill.Value; set => Private.skill = new CryptoInt(value); }
    public static int Version { get => Private.version.Value; set => Private.version = new CryptoInt(value); }
    public static int Sessions { get => Private.sessions.Value; set => Private.sessions = new CryptoInt(value); }
    public static int MaxClassicScore { get => Private.classicScore.Value; set => Private.classicScore = new CryptoInt(value); }
    public static bool IsFirstSession => Sessions == 1;

    public static void EarnGems(int value)
    {
        if (value <= 0) return;
        // Saturate: a wrapped sum would turn a rich player's balance negative.
        Private.gems = new CryptoInt((int)Math.Min((long)Gems + value, int.MaxValue));
    }

    /// <summary>Takes the gems when there are enough; false (and nothing taken) otherwise.</summary>
    public static bool SpendGems(int value)
    {
        if (value < 0)
        {
            // A negative price would hand out gems.
            Log.Error($"refused to spend a negative amount of gems ({value})");
            return false;
        }
        if (Gems < value) return false;
        Private.gems = new CryptoInt(Gems - value);
        return true;
    }

    // ---- identity -----------------------------------------------------------------------------------

    public static string Username => data.info.username;
    public static string Password => data.info.password;

    /// <summary>The chosen nickname, else the username, else "Player" in the player's language. Writing changes the local record only.</summary>
    public static string Nickname
    {
        get => HasNickname ? data.info.nickname : !string.IsNullOrEmpty(Username) ? Username : Nimbra.Localization.LocalizationService.Get(DefaultNicknameId);
        set => data.info.nickname = value ?? "";
    }

    public static string Status
    {
        get => data.info.status;
        set => data.info.status = value ?? "";
    }

    public static bool HasNickname => !string.IsNullOrEmpty(data.info.nickname);
    public static bool HasStatus => !string.IsNullOrEmpty(data.info.status);

    /// <summary>The Datahash of the last successful upload, kept in clear; "" when none.</summary>
    public static string LastHashdata
    {
        get => SettingsStore.Current.GetString(LastHashdataKey, "");
        set => SettingsStore.Current.SetString(LastHashdataKey, value ?? "");
    }

    /// <summary>The avatar, parsed, and its text form as other players see it.</summary>
    public static class Avatar
    {
        public static AvatarData Current => data.avatar;

        public static int Angle
        {
            get => Current.angle;
            set
            {
                Current.angle = value;
                Store();
            }
        }

        public static int BallId
        {
            get => Current.ballId;
            set
            {
                Current.ballId = value;
                Store();
            }
        }

        public static string Json => data.info.avatar;

        static void Store() => data.info.avatar = JsonRecords.ToJson(Current);
    }

    // ---- collection and progress --------------------------------------------------------------------

    public static bool HasBall(int id) => Private.balls.Contains(id);

    public static IReadOnlyList<int> OwnedBalls => Private.balls;

    /// <summary>Levels passed in every season, and the stars of those levels.</summary>
    public static (int Levels, int Stars) LevelTotals =>
        (Private.seasons.Sum(s => s.levels.Count), Private.seasons.Sum(s => s.levels.Sum()));

    public static void AddBall(int id)
    {
        if (!Private.balls.Contains(id)) Private.balls.Add(id);
    }

    static SeasonData? Season(int seasonId) => Private.seasons.Find(s => s.id == seasonId);

    public static int GetSeasonRewarded(int seasonId) => Season(seasonId)?.rewarded ?? 0;

    public static void SetSeasonRewarded(int seasonId, int rewarded)
    {
        if (Season(seasonId) is not { } season) return;
        season.rewarded = rewarded;
        SaveLocal();
    }

    /// <summary>True up to and including the first level not yet passed; makes an empty entry for a new season (unsaved).</summary>
    public static bool CanOpenLevel(int seasonId, int index)
    {
        if (index < 0) return false;
        var season = Season(seasonId);
        if (season == null) Private.seasons.Add(season = new SeasonData { id = seasonId });
        return index <= season.levels.Count;
    }

    /// <summary>The global number of the next level to play: sorts the entries by season id.</summary>
    public static int GetLevelsPassed()
    {
        var seasons = Private.seasons;
        if (seasons.Count == 0) return 0;
        seasons.Sort((a, b) => a.id.CompareTo(b.id));
        var last = seasons[^1];
        return GlobalFactory.Seasons.GetLevelNumber(last.id, last.levels.Count);
    }

    public static int GetSeasonProgress(int seasonId) => Season(seasonId)?.levels.Count ?? 0;

    public static bool IsLevelPassed(int seasonId, int index) =>
        index >= 0 && Season(seasonId) is { } season && index < season.levels.Count;

    public static int GetLevelStars(int seasonId, int index) =>
        IsLevelPassed(seasonId, index) ? Season(seasonId)!.levels[index] : 0;

    /// <summary>Passes the next level of a season, or keeps the best stars of a passed one; saves.</summary>
    public static void SetLevelStars(int seasonId, int index, int stars)
    {
        if (index < 0 || Season(seasonId) is not { } season || index > season.levels.Count) return;
        if (index == season.levels.Count) season.levels.Add(stars);
        else if (stars > season.levels[index]) season.levels[index] = stars;
        SaveLocal();
    }

    public static void ResetLevels()
    {
        Private.seasons.Clear();
        SaveLocal();
    }

    /// <summary>False below the reward level; otherwise makes an entry for the friend (unsaved) and tells whether it was rewarded.</summary>
    public static bool IsFriendRewarded(int id, int level)
    {
        if (level < GlobalConfig.Friends.minRewardLevel) return false;
        return Friend(id).rewarded > 0;
    }

    public static void SetFriendRewarded(int id, int gems)
    {
        Friend(id).rewarded = gems;
        SaveLocal();
    }

    static FriendData Friend(int id)
    {
        var friend = Private.friends.Find(f => f.id == id);
        if (friend == null) Private.friends.Add(friend = new FriendData { id = id });
        return friend;
    }

    // ---- local storage and sessions -----------------------------------------------------------------

    public static void LoadLocal() => record = PlayerPrefsEx.GetObject(DataKey, data) ?? data;

    public static void SaveLocal() => PlayerPrefsEx.SetObject(DataKey, data);

    /// <summary>Counts the session; the very first one hands out the starting stock.</summary>
    public static void StartSession()
    {
        Sessions++;
        if (!IsFirstSession) return;
        var preset = GlobalConfig.ProfilePreset;
        EarnGems(preset.gems);
        Hearts = preset.hearts;
        Bombs = preset.bombs;
        Hammers = preset.hammers;
        Missiles = preset.missles;
        GlobalAnalytics.SourceGem(preset.gems, "first");
    }

    /// <summary>On the first session the lucky spin becomes free a minute from now.</summary>
    public static void RunFirstSission()
    {
        if (IsFirstSession) Online.Timer.Set(GlobalConfig.Luckyspin.timerId, 60);
    }

    /// <summary>The whole record as indented JSON in the log, the password left out.</summary>
    [Nimbra.Debugging.Console("profile", "display", "Display all profile data")]
    public static void Display()
    {
        var copy = JsonRecords.FromJson<ProfileData>(JsonRecords.ToJson(data)) ?? new ProfileData();
        copy.info.password = "";
        Log.Info(JsonRecords.ToIndentedJson(copy));
    }

    // ---- the component ------------------------------------------------------------------------------

    /// <summary>Wall seconds between two background synchronisations.</summary>
    public const int SyncEveryTicks = 10;

    // A background sync still waiting for its answer: the next one would only send the same requests again.
    // A chain that never reports back is given up after a minute so the syncs do not stop for good.
    bool syncing;
    double syncStarted;
    const double SyncGiveUpSeconds = 60;

    protected override void Awake()
    {
        instance = this;
        LoadLocal();
        StartSession();
    }

    protected override void Start()
    {
        StartRoutine(Tick());
        StartRoutine(BackgroundSync());
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveLocal();
    }

    protected override void OnApplicationQuit() => SaveLocal();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Game seconds: the refill stretches with slow motion like every other wait of the round.
    IEnumerator Tick()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            RefillHearts();
        }
    }

    // Wall seconds: a round played fast (or a headless run flat out) must not send the server more requests.
    IEnumerator BackgroundSync()
    {
        while (true)
        {
            yield return Wait.WallSeconds(SyncEveryTicks);
            double now = Runtime.Current?.Clock.WallTimeExact ?? 0;
            if (syncing && now - syncStarted < SyncGiveUpSeconds) continue;
            syncing = true;
            syncStarted = now;
            Sync(true, _ => syncing = false);
        }
    }

    /// <summary>
    /// One heart when the heart timer runs out, plus one for every further whole interval that passed meanwhile,
    /// up to the preset maximum; then the timer starts again.
    /// </summary>
    public static void RefillHearts()
    {
        var heart = GlobalConfig.Heart;
        if (heart.interval <= 0)
        {
            Log.Error($"heart interval {heart.interval} is not a duration; hearts are not refilled");
            return;
        }
        int remain = Online.Timer.GetRemainSeconds(heart.timerId, heart.interval);
        if (remain >= 0) return;
        int n = remain / heart.interval;
        int max = GlobalConfig.ProfilePreset.hearts;
        // Refilling tops up to the maximum; it never takes away hearts the player bought beyond it.
        if (Hearts < max) Hearts = Math.Clamp(Hearts + 1 - n, 0, max);
        Online.Timer.Set(heart.timerId, heart.interval);
    }

    /// <summary>Back to a fresh process: nothing loaded, no run flags (tests).</summary>
    internal static void ResetForTests()
    {
        record = null;
        instance = null;
        lastGetPrfoileTime = DateTime.MinValue;
        lastSetProfileTime = DateTime.MinValue;
        IsGlobalConfigUpdated = false;
        IsLoggedIn = false;
        restoring = false;
        replaceServerCopy = false;
        Merged = null;
        Restored = null;
    }
}
