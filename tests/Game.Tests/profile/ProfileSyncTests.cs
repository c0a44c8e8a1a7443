using System.Text.Json;
using Engine.Storage;
using Nimbra.Online;
using Nimbra.Security;
using Nimbra.Serialization;
using Nimbra.Storage;
using Nimbra.Text;
using Tiko.Content;
using Tiko.Profiles;

namespace Tiko.Tests.profile;

/// <summary>The sync chain against our real server (through a proxy that can misbehave on command).</summary>
public sealed class ProfileSyncTests : IDisposable
{
    ProfileScope scope = new();
    readonly GameServer server = Task.Run(() => GameServer.StartAsync()).GetAwaiter().GetResult();

    public ProfileSyncTests() => ProfileScope.Domain(server.Domain);

    public void Dispose()
    {
        scope.Dispose();
        Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    /// <summary>Starts the profile on this thread's runtime, as the game does when it starts.</summary>
    void Init()
    {
        scope.Runtime.MakeCurrent();
        Profile.Init();
    }

    bool Sync(bool send) => scope.Await(done => Profile.Sync(send, done));

    /// <summary>A fresh data folder for this machine: the same device id, so the same account on the server.</summary>
    void NewDevice()
    {
        scope.Dispose();
        scope = new ProfileScope();
        ProfileScope.Domain(server.Domain);
    }

    static GlobalConfig.Data.ProfilePreset Preset => GlobalConfig.ProfilePreset;

    static PrivateData Decode(JsonElement data) =>
        JsonRecords.FromJson<PrivateData>(Utilities.DecompressString(data.GetProperty("private_data").GetString(), "{}")!)!;

    [Fact]
    public void A_fresh_device_logs_in_takes_its_account_and_uploads_only_when_asked()
    {
        Init();
        Assert.True(Sync(false));
        Assert.True(Profile.IsGlobalConfigUpdated && Profile.IsLoggedIn);
        Assert.Matches(@"^\d{9}$", Profile.Username);
        Assert.NotEmpty(Profile.Password);
        Assert.Equal(0, server.Count("data-set.php"));
        // A new account's first session: the lucky spin is free a minute from now.
        Assert.Equal(60, Online.Timer.GetRemainSeconds(GlobalConfig.Luckyspin.timerId, 999));

        Assert.True(Sync(true));
        var (profile, data) = server.Peek();
        string hash = Profile.data.privateData.Datahash;
        Assert.Equal((hash, hash), (profile.GetProperty("datahash").GetString(), Profile.LastHashdata));
        RecordAssert.MembersEqual(Profile.data.privateData, Decode(data));
        Assert.Equal([0], JsonRecords.FromJson<PublicData>(Utilities.DecompressString(data.GetProperty("public_data").GetString())!)!.balls);
        // The chain downloads the configuration and logs in once per run.
        Assert.Equal((1, 1, 1), (server.Count("1/config.txt"), server.Count("login.php"), server.Count("profile-get.php")));
    }

    [Fact]
    public void An_unchanged_record_is_not_uploaded_and_uploads_are_three_minutes_apart()
    {
        Init();
        Assert.True(Sync(true));
        Assert.Equal(1, server.Count("data-set.php"));
        Assert.True(Sync(true));
        Assert.Equal(1, server.Count("data-set.php"));

        Profile.EarnGems(10);
        scope.Clock.Advance(TimeSpan.FromMinutes(2.9));
        Assert.True(Sync(true));
        Assert.Equal(1, server.Count("data-set.php"));
        scope.Clock.Advance(TimeSpan.FromMinutes(0.2));
        Assert.True(Sync(true));
        Assert.Equal(2, server.Count("data-set.php"));
        // The server profile is fetched again only once ten minutes have passed.
        Assert.Equal(1, server.Count("profile-get.php"));
        scope.Clock.Advance(TimeSpan.FromMinutes(7));
        Assert.True(Sync(false));
        Assert.Equal(2, server.Count("profile-get.php"));
    }

    public static TheoryData<string> ProgressOnly => new() { "stars", "passed", "classic", "skill" };

    /// <summary>Changes that leave every balance as it was still reach the server, so a second device gets them.</summary>
    [Theory, MemberData(nameof(ProgressOnly))]
    public void Progress_that_changes_no_balance_is_uploaded(string change)
    {
        Init();
        Profile.CanOpenLevel(0, 0);
        Profile.SetLevelStars(0, 0, 1);
        Assert.True(Sync(true));
        Assert.Equal(1, server.Count("data-set.php"));
        string hash = Profile.LastHashdata;

        scope.Clock.Advance(TimeSpan.FromMinutes(3));
        // The same figures scrambled afresh are no change.
        Profile.Hearts = Profile.Hearts;
        Assert.True(Sync(true));
        Assert.Equal(1, server.Count("data-set.php"));

        switch (change)
        {
            case "stars": Profile.SetLevelStars(0, 0, 3); break;
            case "passed": Profile.SetLevelStars(0, 1, 2); break;
            case "classic": Profile.MaxClassicScore = 4321; break;
            case "skill": Profile.Skill += 7; break;
        }
        Assert.Equal(hash, Profile.data.privateData.Datahash);
        Assert.True(Sync(true));
        Assert.Equal(2, server.Count("data-set.php"));
        var (profile, data) = server.Peek();
        Assert.Equal(hash, profile.GetProperty("datahash").GetString());
        RecordAssert.MembersEqual(Profile.data.privateData, Decode(data), cryptoByValue: true);

        // Acknowledged: nothing goes up again until something changes.
        scope.Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.True(Sync(true));
        Assert.Equal(2, server.Count("data-set.php"));
    }

    [Fact]
    public void A_second_device_restores_the_profile_and_uploads_nothing_over_it()
    {
        Init();
        Assert.True(Sync(false));
        Profile.EarnGems(1234);
        Profile.AddBall(7);
        Profile.CanOpenLevel(0, 0);
        Profile.SetLevelStars(0, 0, 3);
        Profile.Nickname = "نانو";
        Assert.True(Sync(true));
        var uploaded = JsonRecords.FromJson<PrivateData>(JsonRecords.ToJson(Profile.data.privateData))!;
        string username = Profile.Username;

        // Another data folder on the same machine: the same device, a blank record.
        NewDevice();
        Init();
        Assert.Equal(1, Profile.Sessions);
        var storedWhenRestored = new List<string?>();
        Profile.Restored += () => storedWhenRestored.Add(ProfileScope.Stored?.info.username);
        Assert.True(Sync(true));

        Assert.Equal(username, Profile.Username);
        // The game hears of the restored record before it is stored.
        Assert.Equal([""], storedWhenRestored);
        RecordAssert.MembersEqual(uploaded, Profile.data.privateData, cryptoByValue: true);
        Assert.Equal([0, 7], Profile.data.publicData.balls);
        RecordAssert.MembersEqual(uploaded, ProfileScope.Stored!.privateData, cryptoByValue: true);
        Assert.Equal(1, server.Count("data-set.php"));
        RecordAssert.MembersEqual(uploaded, Decode(server.Peek().Data), cryptoByValue: true);
    }

    [Fact]
    public void A_save_refused_as_stale_joins_both_copies_and_saves_the_joined_one()
    {
        Init();
        Assert.True(Sync(false));
        Profile.EarnGems(100);
        Profile.AddBall(7);
        Assert.True(Sync(true));

        // Meanwhile another device of the account, which read that copy, spends gems on a skin and passes levels.
        var theirs = JsonRecords.FromJson<PrivateData>(JsonRecords.ToJson(Profile.data.privateData))!;
        theirs.gems = new CryptoInt(40);
        theirs.bombs = new CryptoInt(9);
        theirs.balls.Add(12);
        theirs.seasons = [new SeasonData { id = 0, levels = [3, 1] }];
        theirs.classicScore = new CryptoInt(77);
        server.SaveAsAnotherDevice(theirs.Datahash, Utilities.CompressString(JsonRecords.ToJson(theirs))!,
            Utilities.CompressString(JsonRecords.ToJson(new PublicData { balls = theirs.balls }))!);

        // This device goes on from the copy it saved: more gems, another skin, one level with fewer stars.
        Profile.EarnGems(5);
        Profile.AddBall(8);
        Profile.CanOpenLevel(0, 0);
        Profile.SetLevelStars(0, 0, 2);
        Profile.lastSetProfileTime = DateTime.MinValue;
        int merges = 0;
        Profile.Merged += () => merges++;
        Assert.True(Sync(true));
        Assert.Equal(1, merges);

        var stored = Decode(server.Peek().Data);
        Assert.Equal((Preset.gems + 105, Math.Max(9, Preset.bombs), 77), (stored.gems.Value, stored.bombs.Value, stored.classicScore.Value));
        Assert.Equal([0, 7, 8, 12], stored.balls.Order());
        Assert.Equal([3, 1], stored.seasons.Single(s => s.id == 0).levels);
        RecordAssert.MembersEqual(Profile.data.privateData, stored, cryptoByValue: true);
        // The first try was refused, the joined record saved on the second.
        Assert.Equal(3, server.Count("data-set.php"));

        // The device now starts from the joined copy: its next save goes through at once.
        Profile.EarnGems(1);
        Profile.lastSetProfileTime = DateTime.MinValue;
        Assert.True(Sync(true));
        Assert.Equal(4, server.Count("data-set.php"));
        Assert.Equal(Preset.gems + 106, Decode(server.Peek().Data).gems.Value);
    }

    /// <summary>
    /// The server stores a save, its answer is lost and the process dies before writing anything more; the player plays
    /// on after the restart. The server's copy is this device's own: the next save goes on top of it as the player left
    /// the record, gems spent stay spent. Only a copy another device saved on top of it is joined.
    /// </summary>
    [Theory, InlineData(false), InlineData(true)]
    public void A_save_whose_answer_was_lost_is_built_on_after_a_restart_and_only_another_device_is_joined(bool anotherDeviceSaved)
    {
        string settings = Path.Combine(scope.Storage.Root, "settings-on-disk.json");
        SettingsStore.Current = SettingsStore.Open(settings);
        Init();
        Assert.True(Sync(false));
        Profile.EarnGems(100);
        Assert.True(Sync(true));

        Assert.True(Profile.SpendGems(60));
        server.Lose("data-set.php");
        scope.Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.False(Sync(true));
        var lost = Decode(server.Peek().Data);
        Assert.Equal(Preset.gems + 40, lost.gems.Value);
        server.Honest();

        if (anotherDeviceSaved)
        {
            // The other device read the copy whose answer was lost and earned on top of it.
            lost.gems = new CryptoInt(Preset.gems + 540);
            lost.balls.Add(12);
            server.SaveAsAnotherDevice(lost.Datahash, Utilities.CompressString(JsonRecords.ToJson(lost))!,
                Utilities.CompressString(JsonRecords.ToJson(new PublicData { balls = lost.balls }))!);
        }

        // Killed: only what reached the disk survives.
        SettingsStore.Current = SettingsStore.Open(settings);
        scope.Restart();
        Init();
        int merges = 0, storedGemsWhenMerged = -1;
        Profile.Merged += () =>
        {
            merges++;
            storedGemsWhenMerged = ProfileScope.Stored!.privateData.gems.Value;
        };
        Assert.True(Profile.SpendGems(30));
        Assert.True(Sync(true));

        int gems = anotherDeviceSaved ? Preset.gems + 540 : Preset.gems + 10;
        Assert.Equal((gems, gems, gems), (Profile.Gems, ProfileScope.Stored!.privateData.gems.Value, Decode(server.Peek().Data).gems.Value));
        Assert.Equal(anotherDeviceSaved, Profile.OwnedBalls.Contains(12));
        // A join is a change the game hears of before it is stored.
        Assert.Equal(anotherDeviceSaved ? (1, Preset.gems + 10) : (0, -1), (merges, storedGemsWhenMerged));
        // Refused once, saved on the second try.
        Assert.Equal(4, server.Count("data-set.php"));

        // Nothing is left unanswered: the next save goes through at once.
        Profile.EarnGems(1);
        scope.Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.True(Sync(true));
        Assert.Equal(5, server.Count("data-set.php"));
        Assert.Equal(gems + 1, Decode(server.Peek().Data).gems.Value);
    }

    [Fact]
    public void A_restore_that_fails_leaves_the_device_unsynchronised_and_the_server_copy_untouched()
    {
        Init();
        Profile.EarnGems(900);
        Assert.True(Sync(false));
        scope.Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.True(Sync(true));
        var before = server.Peek().Data.GetRawText();
        NewDevice();
        Init();
        server.Reply("data-get.php", 500, "");
        Assert.False(Sync(true));
        Assert.Equal("", Profile.Username);
        // The ten-second sync comes round while the server still fails.
        Assert.False(Sync(true));
        Assert.False(Sync(true));
        Assert.Equal(before, server.Peek().Data.GetRawText());

        server.Honest();
        Assert.True(Sync(true));
        Assert.Equal(Preset.gems + 900, Profile.Gems);
    }

    [Fact]
    public void Shame_wipes_every_setting_and_file_once_and_the_player_starts_over()
    {
        Init();
        Assert.True(Sync(false));
        Profile.EarnGems(5000);
        Profile.AddBall(3);
        SettingsStore.Current.SetInt("Popup_Win.BaloonIndex", 4);
        PlayerPrefsEx.SetObject("Something.Else", new AvatarData { angle = 9 });
        scope.Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.True(Sync(true));
        int sessionsEvents = GlobalAnalytics.Queue.Events.Count(e => e.itemId == "first");

        Assert.True(server.Shame(Profile.Username));
        scope.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.True(Sync(true));

        Assert.Equal((1, Preset.gems, Preset.hearts, 1), (Profile.Sessions, Profile.Gems, Profile.Hearts, Profile.data.privateData.balls.Count));
        Assert.DoesNotContain("Popup_Win.BaloonIndex", SettingsStore.Current.Keys);
        Assert.Null(PlayerPrefsEx.GetObject<AvatarData?>("Something.Else", null));
        Assert.Equal(Preset.gems, ProfileScope.Stored!.privateData.gems.Value);
        Assert.Equal(sessionsEvents + 1, GlobalAnalytics.Queue.Events.Count(e => e.itemId == "first"));
        // The fresh record went up and the server's verdict is spent.
        Assert.Equal(Profile.data.privateData.Datahash, server.Peek().Profile.GetProperty("datahash").GetString());

        // Within the ten minutes the cached profile still holds the verdict; it is not applied a second time.
        Profile.EarnGems(40);
        Assert.True(Sync(true));
        Assert.Equal(Preset.gems + 40, Profile.Gems);
    }

    [Fact]
    public void Offline_the_chain_fails_fast_the_record_stays_and_the_changes_go_up_once_the_server_is_back()
    {
        ProfileScope.Domain("127.0.0.1:1");
        Init();
        var started = DateTime.UtcNow;
        Assert.False(Sync(true));
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(Profile.ConfigTimeoutSeconds));
        Assert.False(Profile.IsGlobalConfigUpdated);
        Profile.EarnGems(77);
        Assert.False(Sync(true));
        Assert.Equal(Preset.gems + 77, ProfileScope.Stored!.privateData.gems.Value);

        ProfileScope.Domain(server.Domain);
        Assert.True(Sync(true));
        Assert.True(Profile.IsGlobalConfigUpdated);
        Assert.Equal(Profile.data.privateData.Datahash, Profile.LastHashdata);
        Assert.Equal(1, server.Count("data-set.php"));
    }

    public static TheoryData<string, int, string> Garbage => new()
    {
        { "1/config.txt", 200, "<html>maintenance</html>" },
        { "1/config.txt", 404, "" },
        { "login.php", 200, "{\"msg\":\"ok\",\"data\":" },
        { "login.php", 200, "{\"msg\":\"unknown_game\",\"data\":\"\"}" },
        { "profile-get.php", 500, "{\"msg\":\"server_error\",\"data\":{}}" },
        { "profile-get.php", 200, "{\"msg\":\"ok\",\"data\":{\"datahash\":\"H1|\"}}" },
        { "profile-get.php", 200, "{\"msg\":\"ok\",\"data\":[1,2,3]}" },
        { "data-get.php", 200, "{\"msg\":\"ok\",\"data\":{\"hash\":\"H\",\"private_data\":\"AAAAAAAAAAAAAAAAAAAA\",\"public_data\":\"\"}}" },
        { "data-get.php", 200, "{\"msg\":\"ok\",\"data\":{\"hash\":\"H\",\"private_data\":\"\",\"public_data\":\"\"}}" },
        { "data-get.php", 200, "\u00ff\u00fe not even text" },
    };

    /// <summary>A restoring device meets a server that answers garbage or errors at one step: the chain fails and nothing changes.</summary>
    [Theory, MemberData(nameof(Garbage))]
    public void A_garbage_or_failing_answer_ends_the_chain_and_changes_nothing(string endpoint, int status, string body)
    {
        Init();
        Assert.True(Sync(false));
        Profile.EarnGems(321);
        scope.Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.True(Sync(true));
        var serverCopy = server.Peek().Data.GetRawText();
        NewDevice();
        Init();
        var local = JsonRecords.ToJson(Profile.data);
        server.Reply(endpoint, status, body);

        Assert.False(Sync(true));
        Assert.Equal(local, JsonRecords.ToJson(Profile.data));
        Assert.Equal("", Profile.Username);
        Assert.Equal(serverCopy, server.Peek().Data.GetRawText());
        Assert.Equal(1, server.Count("data-set.php"));
    }

    [Fact]
    public void A_refused_upload_is_tried_again_after_the_spacing()
    {
        Init();
        Assert.True(Sync(false));
        server.Reply("data-set.php", 200, "{\"msg\":\"too_long\",\"data\":\"\"}");
        Assert.False(Sync(true));
        Assert.Equal("", Profile.LastHashdata);
        server.Honest();
        Assert.True(Sync(true));
        Assert.Equal(1, server.Count("data-set.php"));
        scope.Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.True(Sync(true));
        Assert.Equal(2, server.Count("data-set.php"));
        Assert.Equal(Profile.data.privateData.Datahash, Profile.LastHashdata);
    }

    [Fact]
    public void The_component_uploads_on_every_tenth_second()
    {
        Init();
        Assert.True(Sync(false));
        Profile.EarnGems(10);
        scope.Pump(() => Profile.LastHashdata == Profile.data.privateData.Datahash, dt: 0.25f);
        Assert.Equal(1, server.Count("data-set.php"));
        Assert.Equal(Profile.data.privateData.Datahash, server.Peek().Profile.GetProperty("datahash").GetString());
    }

    [Fact]
    public void Reset_clears_the_server_profile_wipes_the_device_and_quits()
    {
        Init();
        Assert.True(Sync(false));
        Assert.True(scope.Await(done => Online.Profile.SetNickname("Nanu", done)));
        Assert.True(scope.Await(done => Online.Profile.SetStatus("hello", done)));
        Profile.EarnGems(700);
        SettingsStore.Current.SetInt("Popup_Win.BaloonIndex", 4);
        var platform = new QuitRecorder();
        Engine.Platform.Platform.Services = platform;
        try
        {
            Profile.Reset();
            scope.Pump(() => platform.Quits > 0);
        }
        finally
        {
            Engine.Platform.Platform.Services = new Engine.Platform.HeadlessPlatform();
        }

        var profile = server.Peek().Profile;
        Assert.Equal(("", "", ""), (profile.GetProperty("nickname").GetString(), profile.GetProperty("status").GetString(), profile.GetProperty("avatar").GetString()));
        Assert.Equal((1, Preset.gems), (Profile.Sessions, Profile.Gems));
        Assert.DoesNotContain("Popup_Win.BaloonIndex", SettingsStore.Current.Keys);
        Assert.Equal("""{"angle":0,"ballId":0}""", ProfileScope.Stored!.info.avatar);
    }

    /// <summary>A headless platform that only counts the requests to quit (the engine's own flag cannot be taken back).</summary>
    sealed class QuitRecorder : Engine.Platform.IPlatformServices
    {
        readonly Engine.Platform.HeadlessPlatform inner = new();
        public int Quits { get; private set; }
        public string ApplicationId => inner.ApplicationId;
        public string Version => inner.Version;
        public string ProductName => inner.ProductName;
        public string OperatingSystem => inner.OperatingSystem;
        public string DeviceModel => inner.DeviceModel;
        public bool OpenUrl(string url) => inner.OpenUrl(url);
        public void ShareText(string text, string title = "") => inner.ShareText(text, title);
        public void SendMail(string address, string subject, string body) => inner.SendMail(address, subject, body);
        public void Vibrate(int milliseconds, int amplitude = 0) { }
        public string? GetClipboard() => inner.GetClipboard();
        public void SetClipboard(string text) => inner.SetClipboard(text);
        public void Quit() => Quits++;
    }
}
