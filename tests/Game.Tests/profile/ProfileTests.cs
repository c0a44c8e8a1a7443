/*
 * Drives the static Profile through its public calls and checks both the record in memory and the
 * one on disk. Some tests go through Profile.Init, which loads or creates the record and counts a
 * session; others assign Profile.data a blank record so that every balance starts from zero.
 * ProfileScope.Stored gives the saved record, which shows whether a call saved by itself. Time
 * comes from two clocks: scope.Clock moves the heart timer, while scope.Runtime.Clock moves the
 * frames that drive the component.
 */
using Nimbra.Online;
using Nimbra.Storage;
using Tiko.Content;
using Tiko.Profiles;

namespace Tiko.Tests.profile;

/// <summary>The profile on the device alone: sessions and gifts, balances, progress, hearts and saving.</summary>
public sealed class ProfileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test and every theory row, so each case gets its own
    /// scope even though Profile's state is static.
    /// </summary>
    readonly ProfileScope scope = new();

    public void Dispose() => scope.Dispose();

    static GlobalConfig.Data.ProfilePreset Preset => GlobalConfig.ProfilePreset;

    [Fact]
    public void The_first_run_grants_the_preset_once_and_the_second_run_grants_nothing()
    {
        Profile.Init();
        Assert.True(Profile.IsFirstSession);
        Assert.Equal((Preset.gems, Preset.hearts, Preset.bombs, Preset.hammers, Preset.missles),
            (Profile.Gems, Profile.Hearts, Profile.Bombs, Profile.Hammers, Profile.Missiles));
        // Single also fixes the number of events: only the gems are reported, not the hearts or
        // boosters of the same gift.
        var gift = Assert.Single(GlobalAnalytics.Queue.Events);
        Assert.Equal(("resource", "source", "gem", Preset.gems, "earn", "first"),
            (gift.category, gift.action, gift.currency, gift.amount, gift.itemType, gift.itemId));

        // Both balances are moved off the preset so that a second gift would show. Quit comes
        // before Restart because quitting is what saves them.
        Profile.SpendGems(30);
        Profile.Bombs = 0;
        scope.Runtime.Quit();
        scope.Restart();
        Profile.Init();

        Assert.Equal(2, Profile.Sessions);
        Assert.False(Profile.IsFirstSession);
        Assert.Equal((Preset.gems - 30, 0), (Profile.Gems, Profile.Bombs));
        Assert.DoesNotContain(GlobalAnalytics.Queue.Events, e => e.itemId == "first");
    }

    /// <summary>
    /// The boundary is inclusive: a price of 100 empties a balance of 100, and 101 is refused. A
    /// price of -5 is refused too, since subtracting it would raise the balance to 105.
    /// </summary>
    [Theory]
    [InlineData(100, 0, true, 100)]
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 101, false, 100)]
    [InlineData(0, 1, false, 0)]
    [InlineData(100, -5, false, 100)]
    public void SpendGems_takes_the_gems_only_when_there_are_enough(int balance, int price, bool paid, int left)
    {
        Profile.data = new ProfileData();
        Profile.EarnGems(balance);
        Assert.Equal(paid, Profile.SpendGems(price));
        Assert.Equal(left, Profile.Gems);
    }

    /// <summary>
    /// Starting from 10 makes a wrongly applied -10 visible as 0. In the last row a plain 10 +
    /// int.MaxValue would wrap to a negative number, so the sum has to stop at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(-10, 10)]
    [InlineData(25, 35)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void EarnGems_adds_only_positive_amounts_and_never_wraps(int amount, int after)
    {
        Profile.data = new ProfileData();
        Profile.EarnGems(10);
        Profile.EarnGems(amount);
        Assert.Equal(after, Profile.Gems);
    }

    [Theory]
    [InlineData("", "", "بازیکن")]  // no account yet (offline): "Player" in the player's language
    [InlineData("", "123456789", "123456789")]
    [InlineData("نانو", "123456789", "نانو")]
    public void Nickname_falls_back_to_the_username_then_to_a_word_for_player(string nickname, string username, string shown)
    {
        Profile.data = new ProfileData { info = new Online.Profile.Data { nickname = nickname, username = username } };
        Assert.Equal(shown, Profile.Nickname);
        // Only the nickname counts here: with just a username, a name is shown but HasNickname
        // stays false.
        Assert.Equal(nickname.Length > 0, Profile.HasNickname);
    }

    [Fact]
    public void Avatar_writes_keep_the_text_form_in_step()
    {
        Profile.data = new ProfileData();
        Profile.Avatar.Angle = 30;
        Profile.Avatar.BallId = 2;
        Assert.Equal("""{"angle":30,"ballId":2}""", Profile.Avatar.Json);
        // The record's own field is compared as well, so an Avatar that refreshed only its own
        // text would fail.
        Assert.Equal("""{"angle":30,"ballId":2}""", Profile.data.info.avatar);
    }

    // Season 1 has two levels passed with 3 and 1 stars.
    [Theory]
    [InlineData(3, 2, new[] { 3, 1 })]
    [InlineData(2, 2, new[] { 3, 1, 2 })]
    [InlineData(0, 1, new[] { 3, 1 })]
    [InlineData(1, 3, new[] { 3, 3 })]
    [InlineData(-1, 3, new[] { 3, 1 })]
    public void SetLevelStars_passes_the_next_level_or_keeps_the_best(int index, int stars, int[] after)
    {
        Profile.data = new ProfileData();
        Profile.data.privateData.seasons.Add(new SeasonData { id = 1, levels = [3, 1] });
        // Saved up front so that Stored has a record to compare in the rows where SetLevelStars
        // changes nothing.
        Profile.SaveLocal();
        // The list holds one star count per passed level, so with two entries index 2 is the next
        // level and is appended. Index 3 would leave a gap and -1 is out of range, so both are
        // ignored. For a passed level the higher count wins: 1 against 3 keeps 3, and 3 against 1
        // gives 3.
        Profile.SetLevelStars(1, index, stars);
        Assert.Equal(after, Profile.data.privateData.seasons[0].levels);
        Assert.Equal(after, ProfileScope.Stored!.privateData.seasons[0].levels);
    }

    [Fact]
    public void Stars_of_a_season_without_an_entry_change_nothing()
    {
        Profile.data = new ProfileData();
        Profile.SetLevelStars(4, 0, 3);
        Assert.Empty(Profile.data.privateData.seasons);
        Assert.Equal(0, Profile.GetLevelStars(4, 0));
    }

    [Fact]
    public void Level_queries_follow_the_passed_levels()
    {
        Profile.data = new ProfileData();
        // Asking about a level also gives season 0 its entry, without which SetLevelStars below
        // would change nothing.
        Assert.True(Profile.CanOpenLevel(0, 0));
        Assert.False(Profile.CanOpenLevel(0, 1));
        Assert.False(Profile.CanOpenLevel(0, -1));
        Profile.SetLevelStars(0, 0, 2);
        Assert.True(Profile.CanOpenLevel(0, 1));
        Assert.True(Profile.IsLevelPassed(0, 0));
        Assert.False(Profile.IsLevelPassed(0, 1));
        Assert.Equal((2, 0, 1), (Profile.GetLevelStars(0, 0), Profile.GetLevelStars(0, 1), Profile.GetSeasonProgress(0)));
    }

    [Fact]
    public void Levels_passed_counts_through_the_last_season_after_sorting_by_id()
    {
        Profile.data = new ProfileData();
        Assert.Equal(0, Profile.GetLevelsPassed());
        var seasons = Profile.data.privateData.seasons;
        // Season 1 is added first on purpose: without sorting, the last entry would be the full
        // season 0 and the wrong season would set the count.
        seasons.Add(new SeasonData { id = 1, levels = [1, 2, 3] });
        seasons.Add(new SeasonData { id = 0, levels = Enumerable.Repeat(3, GlobalFactory.Seasons.Get(0)!.levelCount).ToList() });
        Assert.Equal(GlobalFactory.Seasons.GetLevelNumber(1, 3), Profile.GetLevelsPassed());
        // The list is the record's own, so this shows that GetLevelsPassed reorders it in place.
        Assert.Equal([0, 1], seasons.Select(s => s.id));
    }

    [Fact]
    public void Season_rewards_are_kept_only_for_seasons_that_have_an_entry()
    {
        Profile.data = new ProfileData();
        Profile.SetSeasonRewarded(2, 1);
        Assert.Equal(0, Profile.GetSeasonRewarded(2));
        // Called for its side effect: it creates the entry for season 2, so the same reward that
        // was dropped above is now kept.
        Profile.CanOpenLevel(2, 0);
        Profile.SetSeasonRewarded(2, 1);
        Assert.Equal(1, Profile.GetSeasonRewarded(2));
        Assert.Equal(1, ProfileScope.Stored!.privateData.seasons.Single(s => s.id == 2).rewarded);
    }

    [Fact]
    public void A_friend_counts_as_rewarded_only_from_the_reward_level_on()
    {
        Profile.data = new ProfileData();
        int level = GlobalConfig.Friends.minRewardLevel;
        Assert.False(Profile.IsFriendRewarded(5, level - 1));
        // Asking below the reward level must not leave an entry for the friend.
        Assert.Empty(Profile.data.privateData.friends);
        Assert.False(Profile.IsFriendRewarded(5, level));
        Profile.SetFriendRewarded(5, 50);
        Assert.True(Profile.IsFriendRewarded(5, level));
        // The level is checked on each query, so even a friend already rewarded reads as not
        // rewarded below it.
        Assert.False(Profile.IsFriendRewarded(5, level - 1));
        Assert.Single(ProfileScope.Stored!.privateData.friends);
    }

    /// <summary>
    /// Worked example: 2.5 intervals after running out, the timer gives one heart for itself and
    /// two for the whole intervals since, so 0 becomes 3. After 9 intervals it would give 10, which
    /// the maximum cuts to 3.
    /// </summary>
    public static TheoryData<double, int, int> Refills => new()
    {
        // intervals since the timer ran out, hearts before, hearts after (the preset maximum is 3)
        { 0.2, 0, 1 },
        { 2.5, 0, 3 },
        { 1.5, 1, 3 },
        { 9, 0, 3 },
        { 0.2, 3, 3 },
        // Hearts bought beyond the maximum are never taken away.
        { 2.5, 5, 5 },
    };

    [Theory, MemberData(nameof(Refills))]
    public void A_timer_that_ran_out_adds_a_heart_and_one_per_further_whole_interval(double intervalsAgo, int before, int after)
    {
        var heart = GlobalConfig.Heart;
        Profile.data = new ProfileData();
        Profile.Hearts = before;
        Online.Timer.Set(heart.timerId, heart.interval);
        // The 1 covers the interval the timer itself needs to run out; intervalsAgo is what passes
        // after that.
        scope.Clock.Advance(TimeSpan.FromSeconds(heart.interval * (1 + intervalsAgo)));

        Profile.RefillHearts();

        Assert.Equal(after, Profile.Hearts);
        // The timer restarts with a full interval, also when the hearts were already at or over
        // the maximum. A part interval, such as the 0.5 in 2.5, is not carried over.
        Assert.Equal(heart.interval, Online.Timer.GetRemainSeconds(heart.timerId, 1));
    }

    [Fact]
    public void A_timer_still_running_adds_nothing_and_keeps_its_time()
    {
        var heart = GlobalConfig.Heart;
        Profile.data = new ProfileData();
        Online.Timer.Set(heart.timerId, heart.interval);
        scope.Clock.Advance(TimeSpan.FromSeconds(heart.interval - 10));
        Profile.RefillHearts();
        Assert.Equal(0, Profile.Hearts);
        Assert.Equal(10, Online.Timer.GetRemainSeconds(heart.timerId, 1));
    }

    [Fact]
    public void A_configuration_with_a_heart_interval_of_zero_refills_nothing_and_breaks_nothing()
    {
        // The configuration is accepted with a zero interval, so RefillHearts has to cope with an
        // interval that cannot be divided by. It is called twice, an hour apart, to cover both a
        // first call and a later one.
        Assert.True(GlobalConfig.SetData("""{"heart":[{"timerId":1,"interval":0}]}"""));
        Profile.data = new ProfileData();
        Profile.RefillHearts();
        scope.Clock.Advance(TimeSpan.FromHours(1));
        Profile.RefillHearts();
        Assert.Equal(0, Profile.Hearts);
    }

    [Fact]
    public void The_component_refills_once_a_second_of_game_time()
    {
        Profile.Init();
        // Init has just granted the preset hearts, so they are cleared to make room for a refill.
        Profile.Hearts = 0;
        var heart = GlobalConfig.Heart;
        Online.Timer.Set(heart.timerId, heart.interval);
        scope.Clock.Advance(TimeSpan.FromSeconds(heart.interval + 1));
        // At half speed and sixty frames a second, 90 frames are 0.75 seconds of game time, too
        // few for the check. The 40 that follow bring it to about 1.08.
        scope.Runtime.Clock.TimeScale = 0.5f;
        scope.Runtime.Run(90);
        Assert.Equal(0, Profile.Hearts);
        scope.Runtime.Run(40);
        Assert.Equal(1, Profile.Hearts);
    }

    [Fact]
    public void Pause_and_quit_save_and_resume_does_not()
    {
        Profile.Init();
        Profile.EarnGems(5);
        scope.Runtime.SetPaused(true);
        Assert.Equal(Preset.gems + 5, ProfileScope.Stored!.privateData.gems.Value);

        // Earned while paused, so a save on resume would show as 10 more in the store; only the
        // quit may write it.
        Profile.EarnGems(5);
        scope.Runtime.SetPaused(false);
        Assert.Equal(Preset.gems + 5, ProfileScope.Stored!.privateData.gems.Value);
        scope.Runtime.Quit();
        Assert.Equal(Preset.gems + 10, ProfileScope.Stored!.privateData.gems.Value);
    }

    [Fact]
    public void Nothing_saves_a_blank_record_over_the_stored_one()
    {
        Profile.Init();
        Profile.EarnGems(500);
        Profile.SaveLocal();
        // Leaves the stored record in place with nothing loaded, so the next call has to load it
        // before changing and saving it.
        scope.Restart();

        // A screen saves progress before anything has loaded the profile.
        Profile.SetFriendRewarded(9, 50);

        var stored = ProfileScope.Stored!;
        Assert.Equal(Preset.gems + 500, stored.privateData.gems.Value);
        Assert.Single(stored.privateData.friends);
    }

    [Fact]
    public void A_damaged_stored_record_is_set_aside_and_the_player_starts_over()
    {
        // Writes four bytes that form no record under the file name PlayerPrefsEx uses for the
        // profile's key.
        PlayerPrefsEx.SaveData(PlayerPrefsEx.EncryptName(Profile.DataKey) + PlayerPrefsEx.ObjectExtension, [1, 2, 3, 4]);
        Profile.Init();
        Assert.Equal((1, Preset.gems), (Profile.Sessions, Profile.Gems));
        // The unreadable file is kept under a new name instead of being overwritten by the fresh
        // record.
        Assert.Single(Directory.GetFiles(PlayerPrefsEx.PersistentFolder, "*.corrupt-*"));
    }

    [Fact]
    public void Display_writes_the_record_without_the_password()
    {
        Profile.data = new ProfileData { info = new Online.Profile.Data { username = "123456789", password = "s3cret-pass" } };
        Profile.Display();
        var shown = scope.Lines.Last(l => l.Contains("123456789"));
        // All the lines are searched, so the password may not slip out in an earlier one either.
        Assert.DoesNotContain("s3cret-pass", string.Join("\n", scope.Lines));
        // The field stays, with an empty value. The space after the colon and the line break
        // checked below come from indented JSON.
        Assert.Contains("\"password\": \"\"", shown);
        Assert.Contains('\n', shown);
    }
}
