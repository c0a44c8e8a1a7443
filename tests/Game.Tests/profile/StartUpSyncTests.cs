/*
 * Boots the whole game against a test GameServer and steps the runtime until a condition holds,
 * then compares the client's profile with what the server received. Each test shapes the server's
 * replies before Boot.Start, because the start-up sync begins there. Waiting is done with
 * scope.Pump, which runs frames until its condition is met, while Runtime.Run advances a fixed
 * number of frames.
 */
using Engine.Graphics;
using Nimbra.Localization;
using Nimbra.Online;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Tests.profile;

/// <summary>The game's start-up with our server: the cover while the profile synchronises, then the main menu.</summary>
public sealed class StartUpSyncTests : IDisposable
{
    readonly ProfileScope scope = new();
    /// <summary>
    /// A field initialiser cannot await, so it blocks; Task.Run keeps the continuations off the
    /// test's synchronization context, where blocking could deadlock. The four groups are the
    /// number the group test computes with.
    /// </summary>
    readonly GameServer server = Task.Run(() => GameServer.StartAsync(s => s.Analytics.Groups = 4)).GetAwaiter().GetResult();

    public StartUpSyncTests()
    {
        ProfileScope.Domain(server.Domain);
        TextMeasure.Current = new FixedTextMeasurer();
        LocalizationService.ResetInstance();
    }

    public void Dispose()
    {
        LocalizationService.ResetInstance();
        // The game side goes first, while the server is still up.
        scope.Dispose();
        Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Both parts matter: the menu state alone does not mean that the loading cover has gone.
    /// </summary>
    bool InMenu => Game.Instance.CurrentState is State_Main && Popup_Loading.instance == null;

    [Fact]
    public void A_fresh_start_makes_the_profile_logs_in_opens_the_menu_and_uploads_at_the_periodic_sync()
    {
        Boot.Start(scope.Runtime);
        scope.Runtime.Step(1f / 60);
        // Checked after a single frame, before pumping gives the sync time to take the cover away.
        Assert.NotNull(Popup_Loading.instance);
        scope.Pump(() => InMenu);

        Assert.True(Profile.IsLoggedIn);
        Assert.Equal((1, GlobalConfig.ProfilePreset.gems), (Profile.Sessions, Profile.Gems));
        Assert.Equal(server.Peek().Profile.GetProperty("username").GetString(), Profile.Username);

        // The hash stays empty until an upload has gone through. Steps of a quarter second reach
        // the periodic sync in fewer frames.
        scope.Pump(() => Profile.LastHashdata.Length > 0, dt: 0.25f);
        Assert.Equal(1, server.Count("data-set.php"));
        Assert.Equal(Profile.data.privateData.Datahash, server.Peek().Profile.GetProperty("datahash").GetString());
    }

    [Fact]
    public void The_group_comes_from_the_remote_configuration_and_is_kept()
    {
        Boot.Start(scope.Runtime);
        scope.Pump(() => InMenu && GlobalAnalytics.ABTest.IsReady, dt: 0.25f);
        scope.Runtime.Run(2);
        // The expected group comes from the server's own function, which derives it from the
        // username and the group count, so the test needs no fixed number.
        int group = Tiko.Server.Analytics.AnalyticsApi.GroupOf(Profile.Username, 4, "");
        Assert.Equal(group, GlobalConfig.Group);
        Assert.Equal("group_" + group, GlobalAnalytics.Dimension);
    }

    [Fact]
    public void A_server_that_never_answers_holds_the_menu_back_no_longer_than_the_configuration_timeout()
    {
        server.Silent("1/config.txt");
        Boot.Start(scope.Runtime);
        double started = scope.Runtime.Clock.UnscaledTimeExact;
        scope.Pump(() => InMenu);
        double waited = scope.Runtime.Clock.UnscaledTimeExact - started;

        // The lower bound proves that the menu really waited for the configuration; the upper one
        // leaves a second for the rest of the start-up. Time is read from the runtime's clock, not
        // from real time.
        Assert.InRange(waited, Profile.ConfigTimeoutSeconds - 0.5, Profile.ConfigTimeoutSeconds + 1);
        Assert.False(Profile.IsGlobalConfigUpdated);
        Assert.Equal(GlobalConfig.ProfilePreset.gems, Profile.Gems);
    }

    [Fact]
    public void The_background_sync_follows_the_wall_clock_and_never_overlaps_however_fast_the_game_runs()
    {
        // A configuration that never arrives: every background sync asks for it again.
        server.Reply("1/config.txt", 500, "down");
        bool frozen = false;
        double frozenAt = 0;
        var clock = scope.Runtime.Clock;
        // The lambda captures both variables, so the test can later stop and move the wall clock
        // without installing another one. Until then it follows the runtime.
        clock.UseWallClock(() => frozen ? frozenAt : clock.UnscaledTimeExact);
        Boot.Start(scope.Runtime);
        scope.Pump(() => InMenu, realSeconds: 60);
        // Only the configuration requests matter here; whatever else is on its way may take its time.
        bool ConfigPending() => Http.requests.Any(r => r.url.Contains("/config.txt", StringComparison.Ordinal));

        // From here the wall clock stands still: two game minutes of ticks make no sync due.
        frozenAt = clock.UnscaledTimeExact;
        // Set after frozenAt, so the clock stops at the current time and never reads 0.
        frozen = true;
        // Lets a sync that was already due send its request, so that the count taken below is
        // settled.
        scope.Runtime.Run(60);
        scope.Pump(() => !ConfigPending(), realSeconds: 60);
        int before = server.Count("1/config.txt");
        scope.Runtime.Run(120 * 60);
        scope.Pump(() => !ConfigPending(), realSeconds: 60);
        Assert.Equal(before, server.Count("1/config.txt"));

        // One interval of wall time: one sync, however many frames follow.
        frozenAt += Profile.SyncEveryTicks + 0.5;
        // Half a second past the interval makes exactly one sync due. The clock then stands still
        // again, so the 600 frames that follow must not start a second.
        scope.Pump(() => server.Count("1/config.txt") > before, realSeconds: 60);
        scope.Runtime.Run(600);
        scope.Pump(() => !ConfigPending(), realSeconds: 60);
        Assert.Equal(before + 1, server.Count("1/config.txt"));
    }
}
