using Engine.Diagnostics;
using Engine.Platform;
using Engine.Storage;
using Nimbra.Online;
using Nimbra.Security;
using Nimbra.Serialization;
using Nimbra.Storage;
using Nimbra.Text;
using Tiko.Content;
using Tiko.Shell;

namespace Tiko.Profiles;

public sealed partial class Profile
{
    /// <summary>The server's verdict that the account is to be wiped, in place of a data hash.</summary>
    public const string ShameHash = "shame";

    public static readonly TimeSpan ProfileCacheLifetime = TimeSpan.FromMinutes(10);
    public static readonly TimeSpan UploadSpacing = TimeSpan.FromMinutes(3);
    public const int ConfigTimeoutSeconds = 10;

    /// <summary>When the server profile was last fetched (UTC on the device clock).</summary>
    public static DateTime lastGetPrfoileTime = DateTime.MinValue;

    /// <summary>When the last upload was started (UTC on the device clock).</summary>
    public static DateTime lastSetProfileTime = DateTime.MinValue;

    public const string LastUploadDigestKey = "Profile.LastUploadDigest";

    /// <summary>The digest of the private record the server last acknowledged; "" when none.</summary>
    public static string LastUploadDigest
    {
        get => SettingsStore.Current.GetString(LastUploadDigestKey, "");
        set => SettingsStore.Current.SetString(LastUploadDigestKey, value ?? "");
    }

    public const string ServerDigestKey = "Profile.ServerDigest";

    /// <summary>The digest of the server's copy this device's record grew from; "" when it grew from none.</summary>
    public static string ServerDigest
    {
        get => SettingsStore.Current.GetString(ServerDigestKey, "");
        set => SettingsStore.Current.SetString(ServerDigestKey, value ?? "");
    }

    public const string PendingDigestsKey = "Profile.PendingDigests";

    // How many unanswered saves are remembered; an older one can no longer be what the server holds.
    const int MaxPendingDigests = 8;

    /// <summary>
    /// Digests of the saves sent whose answer has not come (oldest first): the server may hold any of them. Written to
    /// disk before each save goes out, so a process killed before the answer still knows the server's copy for its own.
    /// </summary>
    public static IReadOnlyList<string> PendingDigests =>
        SettingsStore.Current.GetString(PendingDigestsKey, "").Split(' ', StringSplitOptions.RemoveEmptyEntries);

    static void SetPending(IEnumerable<string> digests) =>
        SettingsStore.Current.SetString(PendingDigestsKey, string.Join(' ', digests.TakeLast(MaxPendingDigests)));

    /// <summary>Raised when a copy saved by another device was joined into the record, before the joined record is stored.</summary>
    public static event Action? Merged;

    /// <summary>Raised when the server's copy replaced the record of a device without an account, before it is stored.</summary>
    public static event Action? Restored;

    /// <summary>The server's refusal of a save made from a copy it no longer holds.</summary>
    public const string StaleDataCode = "stale_data";

    /// <summary>The remote configuration was downloaded and applied in this run.</summary>
    public static bool IsGlobalConfigUpdated { get; private set; }

    /// <summary>The device logged in to the game server in this run.</summary>
    public static bool IsLoggedIn { get; private set; }

    // A restore of this device's record from the server is on its way: nothing may upload meanwhile.
    static bool restoring;

    // The server asked for a wipe: the next upload replaces its copy instead of being joined with it.
    static bool replaceServerCopy;

    // UTC: an hour's jump of the local clock at a daylight-saving change must not hold back a fetch for an hour.
    static DateTime Now => Online.Clock.GetUtcNow().UtcDateTime;

    /// <summary>
    /// Saves, then brings the configuration, the login and the record in step with the server; nextTask gets true
    /// when every step succeeded. Any failure ends the chain with false and the local record as it was.
    /// </summary>
    public static void Sync(bool sendProfile, Action<bool> nextTask)
    {
        nextTask ??= _ => { };
        SaveLocal();
        if (IsGlobalConfigUpdated)
        {
            LoginToServer(sendProfile, nextTask);
            return;
        }
        UseWebRunnerForConfiguration();
        GlobalConfig.TextDownloader!(GlobalConfig.Instance.ConfigUrl(DateTime.Now.Ticks), ConfigTimeoutSeconds, 1, text =>
        {
            // Only a text that arrived is offered to the configuration; no network is not a bad document.
            IsGlobalConfigUpdated = text != null && GlobalConfig.SetData(text);
            if (!IsGlobalConfigUpdated)
            {
                nextTask(false);
                return;
            }
            LoginToServer(sendProfile, nextTask);
        });
    }

    public static void LoginToServer(bool sendProfile, Action<bool> nextTask)
    {
        if (IsLoggedIn)
        {
            GetProfile(sendProfile, nextTask);
            return;
        }
        Online.Login(Core.GameId, Core.DeviceId, success =>
        {
            IsLoggedIn = success;
            if (!success)
            {
                nextTask(false);
                return;
            }
            GetProfile(sendProfile, nextTask);
        });
    }

    public static void GetProfile(bool sendProfile, Action<bool> nextTask)
    {
        // Only a device that holds an account has a server profile of its own to reuse.
        if (!string.IsNullOrEmpty(Username) && Now - lastGetPrfoileTime < ProfileCacheLifetime)
        {
            SyncProfile(sendProfile, data.info, nextTask);
            return;
        }
        Online.Profile.Get((success, profile) =>
        {
            // A profile without an account name is no profile: taking it would make this device look unsynchronised.
            if (!success || profile == null || string.IsNullOrEmpty(profile.username))
            {
                if (success) Log.Error("the server sent a profile without a username; ignoring it");
                nextTask(false);
                return;
            }
            lastGetPrfoileTime = Now;
            SyncProfile(sendProfile, profile, nextTask);
        });
    }

    public static void SyncProfile(bool sendProfile, Online.Profile.Data serverProfile, Action<bool> nextTask)
    {
        if (string.IsNullOrEmpty(Username))
        {
            if (!string.IsNullOrEmpty(serverProfile.datahash))
            {
                Restore(serverProfile, nextTask);
                return;
            }
            data.info = serverProfile;
            RunFirstSission();
            SendProfileData(sendProfile, nextTask);
            return;
        }

        data.info = serverProfile;
        if (serverProfile.datahash == ShameHash) Wipe();
        SendProfileData(sendProfile, nextTask);
    }

    /// <summary>Uploads the record when asked, when anything in it changed since the last acknowledged upload and no upload started in the last 3 minutes.</summary>
    public static void SendProfileData(bool sendProfile, Action<bool> nextTask)
    {
        if (restoring)
        {
            // The record in memory is about to be replaced by the server's; uploading it would overwrite the server's.
            nextTask(false);
            return;
        }
        string hash = Private.Datahash;
        // The data hash only follows the balances; progress (stars, a best score, skill) changes the record alone.
        string digest = PrivateDataDigest.Of(Private);
        bool changed = LastHashdata != hash || LastUploadDigest != digest;
        if (!sendProfile || !changed || Now - lastSetProfileTime < UploadSpacing)
        {
            nextTask(true);
            return;
        }
        lastSetProfileTime = Now;
        Upload(mergeIfStale: true, nextTask);
    }

    // Another device saved since this one last read the server's copy: the server refuses the save, and this device
    // joins the two copies (neither loses what it earned) and saves the joined one on top of the server's. A refusal
    // naming a copy this device sent itself (its answer lost, say to a kill) is no other device's: that copy becomes
    // the base and the record is saved again as it is, or the player's spent gems would come back in the join.
    static void Upload(bool mergeIfStale, Action<bool> nextTask, bool rebaseIfOwn = true)
    {
        string hash = Private.Datahash;
        string digest = PrivateDataDigest.Of(Private);
        data.publicData.balls = Private.balls.ToList();
        string? privateText = Utilities.CompressString(JsonRecords.ToJson(Private));
        string? publicText = Utilities.CompressString(JsonRecords.ToJson(data.publicData));
        if (privateText == null || publicText == null)
        {
            nextTask(false);
            return;
        }
        string sent = Tiko.Wire.UserDataDigest.Of(hash, privateText, publicText);
        SetPending(PendingDigests.Append(sent));
        if (!SaveSettings())
        {
            // Unremembered, an accepted save whose answer is lost would later read as another device's copy.
            nextTask(false);
            return;
        }
        Action<bool, string?> done = (success, stored) =>
        {
            if (success)
            {
                replaceServerCopy = false;
                LastHashdata = hash;
                LastUploadDigest = digest;
                Acknowledge(sent);
                nextTask(true);
                return;
            }
            if (Online.error != StaleDataCode || string.IsNullOrEmpty(stored))
            {
                nextTask(false);
                return;
            }
            if (IsOwnCopy(stored))
            {
                Acknowledge(stored);
                if (rebaseIfOwn)
                {
                    Log.Info("the server holds this device's last save; saving again on top of it");
                    Upload(mergeIfStale, nextTask, rebaseIfOwn: false);
                }
                else nextTask(false);
                return;
            }
            if (mergeIfStale) MergeWithServer(nextTask);
            else nextTask(false);
        };
        if (replaceServerCopy) Online.Userdata.Set(hash, privateText, publicText, success => done(success, null));
        else Online.Userdata.Save(hash, privateText, publicText, ServerDigest, done);
    }

    static bool IsOwnCopy(string stored) => stored == ServerDigest || PendingDigests.Contains(stored);

    // The server holds this copy: it is the base of the next save, and the saves sent before it can no longer land.
    static void Acknowledge(string stored)
    {
        ServerDigest = stored;
        var pending = PendingDigests.ToList();
        int index = pending.IndexOf(stored);
        SetPending(index < 0 ? pending : pending.Skip(index + 1));
        SaveSettings();
    }

    static bool SaveSettings()
    {
        SettingsStore.Current.Save();
        return !SettingsStore.Current.IsDirty;
    }

    // The server's whole record, for a join or a restore; the sync goes on without it when it does not arrive.
    static void FetchServerRecord(Action<bool> nextTask, Action<Tiko.Wire.UserData> then)
    {
        restoring = true;
        Online.Userdata.GetRecord((success, record) =>
        {
            restoring = false;
            if (!success || record == null) nextTask(false);
            else then(record);
        });
    }

    static void MergeWithServer(Action<bool> nextTask)
    {
        FetchServerRecord(nextTask, record =>
        {
            // The server's copy may be empty (nothing saved) but never unreadable: a damaged one is not merged into ours.
            PrivateData? theirs = null;
            if (record.private_data.Length > 0 && !TryDecode(record.private_data, out theirs))
            {
                Log.Error("the server's copy of the profile cannot be read; keeping the local profile");
                nextTask(false);
                return;
            }
            if (theirs != null)
            {
                string before = PrivateDataDigest.Of(Private);
                var merged = ProfileMerge.Merge(Private, theirs);
                if (PrivateDataDigest.Of(merged) != before)
                {
                    data.privateData = merged;
                    Merged?.Invoke();
                }
            }
            // The joined record is stored before the digest it grew from: killed between the two, the next start is
            // refused again and joins again, which changes nothing; the other order would save over the other device's copy.
            SaveLocal();
            ServerDigest = Tiko.Wire.UserDataDigest.Of(record);
            SaveSettings();
            Log.Info("another device saved the profile meanwhile; both copies joined");
            Upload(mergeIfStale: false, nextTask);
        });
    }

    // A device without an account name whose account has uploaded before: take the server's record.
    // The account is taken over only together with its data, so a failed download leaves this device
    // unsynchronised (and it tries again) instead of uploading its blank record over the server's.
    static void Restore(Online.Profile.Data serverProfile, Action<bool> nextTask)
    {
        FetchServerRecord(nextTask, record =>
        {
            string? privateText = record.private_data, publicText = record.public_data;
            // A damaged private part would restore as an empty inventory and be uploaded over the server's copy; refuse it.
            if (!TryDecode(privateText, out PrivateData? restored))
            {
                Log.Error("the server's copy of the profile cannot be read; keeping the local profile and the server's copy as they are");
                nextTask(false);
                return;
            }
            TryDecode(publicText, out PublicData? restoredPublic);
            if (!string.IsNullOrEmpty(Username))
            {
                // Another chain took over the account while this download was on its way: its record stands.
                nextTask(true);
                return;
            }
            data.info = serverProfile;
            data.privateData = restored;
            data.publicData = restoredPublic ?? new PublicData { balls = restored.balls.ToList() };
            Restored?.Invoke();
            // The digest goes to disk before the record that names the account: killed between the two, the next start
            // still has no account and restores again; the other order would join the player's next changes with this
            // very copy as if another device had saved it.
            ServerDigest = Tiko.Wire.UserDataDigest.Of(record);
            SaveSettings();
            SaveLocal();
            Log.Info("profile restored from the server");
            nextTask(true);
        });
    }

    static bool TryDecode<T>(string? compressed, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value) where T : class
    {
        value = null;
        string? json = Utilities.DecompressString(compressed, null);
        return json != null && JsonRecords.TryFromJson(json, out value);
    }

    // The server's verdict: every setting and stored file goes, and the player starts over with the starting stock.
    static void Wipe()
    {
        Log.Warning("the server asked to wipe this profile");
        SettingsStore.Current.DeleteAll();
        PlayerPrefsEx.ClearData();
        data.privateData = new PrivateData();
        data.publicData = new PublicData();
        // The verdict is spent once applied; kept in the cached profile it would wipe again every ten seconds
        // until the next fetch, taking what the player earned since.
        data.info.datahash = "";
        replaceServerCopy = true;
        StartSession();
        SaveLocal();
    }

    /// <summary>
    /// Wipes the account: clears the name, status and avatar on the server, then every setting and file, starts over
    /// with the starting stock and quits.
    /// </summary>
    public static void Reset()
    {
        Popup_Loading.Show();
        Online.Profile.SetNickname("", _ =>
            Online.Profile.SetStatus("", _ =>
                Online.Profile.SetAvatar("", _ =>
                {
                    Platform.Services.Quit();
                    SettingsStore.Current.DeleteAll();
                    PlayerPrefsEx.ClearData();
                    data.privateData = new PrivateData();
                    data.publicData = new PublicData();
                    data.avatar = new AvatarData();
                    data.info.avatar = JsonRecords.ToJson(data.avatar);
                    StartSession();
                    SaveLocal();
                })));
    }

    // The configuration asset fetches through a hook; the web layer is ours to install.
    static void UseWebRunnerForConfiguration() =>
        GlobalConfig.TextDownloader ??= (url, timeout, attempts, done) => Http.DownloadText(url, done, timeout, attempts);
}
