/*
 * Checks the stored countdown timers and the clock they run on, which is the device time plus an
 * offset learnt from the server. Three clocks matter and none moves another: the device clock,
 * moved by hand; the engine clock, moved by stepping frames, which paces the syncs; and the game
 * server's own clock. Timer.Init starts the syncing, so tests without it see plain device time.
 * Timer state is static: the base class resets it around each test, and some tests read the saved
 * list separately to tell memory from file.
 */
using System.Text;
using Nimbra.Storage;

namespace Nimbra.Tests.Online;

using Api = Nimbra.Online.Online;
using Timer = Nimbra.Online.Online.Timer;

public sealed class TimerTests : OnlineTestBase, IClassFixture<StubServer>, IClassFixture<TikoServerFixture>
{
    readonly StubServer stub;
    readonly TikoServerFixture tiko;

    /// <summary>
    /// The game server's clock belongs to a fixture shared by the tests, and one test advances it,
    /// so it goes back to Start each time. The stub is the default target here.
    /// </summary>
    public TimerTests(StubServer stub, TikoServerFixture tiko)
    {
        this.stub = stub;
        this.tiko = tiko;
        stub.Clear();
        Domain(stub.Domain);
        tiko.Clock.Set(Start);
    }

    /// <summary>
    /// Whole seconds since the start of year 1 in UTC, the unit of Timer.CurrentSeconds, unlike the
    /// Unix seconds the server sends; the Unix epoch gives 62135596800.
    /// </summary>
    static long YearOneSeconds(DateTimeOffset t) => t.UtcTicks / TimeSpan.TicksPerSecond;

    static List<Timer.TimeData>? Stored() => PlayerPrefsEx.GetObject<List<Timer.TimeData>?>(Timer.StorageKey, null);

    void ServerTime(long unixSeconds) => stub.Status("games/api/time.php", 200, $$"""{"msg":"ok","data":{{unixSeconds}}}""");

    [Fact]
    public void A_timer_never_set_starts_with_the_given_duration_and_counts_down_past_zero()
    {
        Assert.False(Timer.Exist(3));
        Assert.Equal(60, Timer.GetRemainSeconds(3, 60));
        Assert.True(Timer.Exist(3));
        device.Advance(61);
        Assert.Equal(-1, Timer.GetRemainSeconds(3, 999)); // the stored duration wins
    }

    [Fact]
    public void Setting_an_id_again_restarts_it_with_the_new_duration_in_one_record()
    {
        Timer.Set(3, 60);
        device.Advance(30);
        Timer.Set(3, 100);
        // Restarting moves the start to now, so the 30 seconds gone do not count: 100 remain, not
        // 70. The 1 is ignored because the record exists.
        Assert.Equal(100, Timer.GetRemainSeconds(3, 1));
        Assert.Single(Timer.data, t => t.id == 3);
        Assert.Single(Stored()!, t => t.id == 3);
    }

    [Fact]
    public void Timers_are_stored_scrambled_under_their_key_in_the_object_form()
    {
        // A fixed start time makes the stored text independent of the clock, so names, order and
        // values can be compared exactly.
        Timer.Set(7, 90, startTime: 63_900_000_000);
        string file = Path.Combine(PlayerPrefsEx.PersistentFolder, PlayerPrefsEx.EncryptName(Timer.StorageKey) + PlayerPrefsEx.ObjectExtension);
        string json = Encoding.UTF8.GetString(Nimbra.Security.Core.Decrypt(File.ReadAllBytes(file)));
        Assert.Equal("""{"obj":[{"id":7,"startTime":63900000000,"duration":90}]}""", json);
    }

    public enum SaveBy { Pause, Resume, Quit, SetOther }

    [Theory]
    [InlineData(SaveBy.Pause)]
    [InlineData(SaveBy.Resume)]
    [InlineData(SaveBy.Quit)]
    [InlineData(SaveBy.SetOther)]
    public void A_removed_timer_leaves_the_file_only_at_the_next_save(SaveBy save)
    {
        GameId(0);
        Timer.Init();
        Timer.Set(1, 10);
        Timer.Set(2, 20);
        // Pausing saves as well, so it has to come before the removal; otherwise the pause would
        // write the file and not the resume.
        if (save == SaveBy.Resume) runtime.SetPaused(true);
        Timer.Remove(1);
        Assert.False(Timer.Exist(1));
        Assert.Contains(Stored()!, t => t.id == 1);

        switch (save)
        {
            case SaveBy.Pause: runtime.SetPaused(true); break;
            case SaveBy.Resume: runtime.SetPaused(false); break;
            case SaveBy.Quit: runtime.Quit(); break;
            case SaveBy.SetOther: Timer.Set(2, 30); break;
        }
        Assert.DoesNotContain(Stored()!, t => t.id == 1);
    }

    [Fact]
    public void A_timer_set_before_the_component_woke_keeps_the_stored_ones()
    {
        Timer.Set(1, 50);
        Timer.Reset(); // a new start of the game
        // After the reset this call must take in the stored list before saving, or timer 1 would
        // be lost.
        Timer.Set(2, 60);
        Assert.Equal([1, 2], Stored()!.Select(t => t.id).Order());
    }

    [Fact]
    public void Without_a_game_id_the_clock_is_never_synced()
    {
        // The scripted time is an hour ahead, so a sync would show in CurrentSeconds as well as in
        // the hits.
        ServerTime(Start.ToUnixTimeSeconds() + 3600);
        GameId(0);
        Timer.Init();
        Run(300);
        Assert.Empty(stub.HitsOn("games/api/time.php"));
        Assert.Equal(YearOneSeconds(Start), Timer.CurrentSeconds);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_time_of_zero_or_below_is_a_failed_sync_retried_after_five_seconds(long value)
    {
        ServerTime(value);
        Timer.Init();
        Pump(() => stub.HitsOn("games/api/time.php").Count == 1);
        // 4.5 engine seconds stay short of the five-second retry and the further 1 passes it; the
        // Pump after that leaves real time for the request to arrive.
        Run(4.5);
        Assert.Single(stub.HitsOn("games/api/time.php"));
        Run(1);
        Pump(() => stub.HitsOn("games/api/time.php").Count == 2);
        Assert.Equal(YearOneSeconds(Start), Timer.CurrentSeconds, 2.0);
    }

    [Fact]
    public void A_successful_sync_sets_the_offset_and_the_next_one_comes_two_minutes_later()
    {
        ServerTime(Start.ToUnixTimeSeconds() + 3600);
        Timer.Init();
        Pump(() => Timer.deltaTime != TimeSpan.Zero);
        Assert.Equal(TimeSpan.FromHours(1), Timer.deltaTime);
        Assert.Equal(YearOneSeconds(Start) + 3600, Timer.CurrentSeconds);

        // 110 seconds fall short of the 120-second interval; the 11 that follow pass it.
        Run(110);
        Assert.Single(stub.HitsOn("games/api/time.php"));
        Run(11);
        Pump(() => stub.HitsOn("games/api/time.php").Count == 2);
    }

    [Fact]
    public void Moving_the_device_clock_makes_timers_run_early_until_the_next_sync_restores_the_offset()
    {
        Domain(tiko.Domain);
        Timer.Init();
        Pump(() => Api.error == null && Sent("time.php").Count == 1 && Timer.instance != null);
        Run(1);
        Timer.Set(4, 600);
        Assert.Equal(600, Timer.GetRemainSeconds(4, 600));

        device.Advance(3600); // the player moves the clock forward an hour
        // 600 - 3600 leaves about -3000, since the offset still belongs to the old device time.
        Assert.True(Timer.GetRemainSeconds(4, 600) < 0);

        // The next sync, two minutes on, puts the clock back on the server's time. Both clocks move before it is
        // due, so the server cannot answer from a clock the test has not moved yet.
        device.Advance(121);
        tiko.Clock.Advance(121);
        Run(121);
        // The first answer may itself come late, after the device clock moved: the offset it leaves looks restored
        // too, so the wait is for the answer to the second request, whose time the timer then shows.
        Pump(() => Sent("time.php").Count == 2 && Timer.GetRemainSeconds(4, 600) is >= 600 - 121 - 2 and <= 600 - 121 + 1);
        Run(0.5);
        // The device stands 3721 seconds past Start and the server 121, so the new offset is about
        // -3600 and 600 - 121 = 479 remain, within 477 to 480.
        Assert.InRange(Timer.GetRemainSeconds(4, 600), 600 - 121 - 2, 600 - 121 + 1);
    }

    [Fact]
    public void Every_time_zone_sees_the_same_time_left_in_a_league_period()
    {
        // Tehran has no daylight saving; New York changed its clocks on 2026-03-08.
        var zones = new[]
        {
            TimeZoneInfo.CreateCustomTimeZone("Tehran", TimeSpan.FromHours(3.5), "Tehran", "Tehran"),
            NewYork(),
            TimeZoneInfo.Utc,
        };
        Domain(tiko.Domain);
        bool? logged = null;
        runtime.MakeCurrent();
        Api.Login(7, Guid.NewGuid().ToString("N").ToUpperInvariant(), s => logged = s);
        Pump(() => logged != null);
        Api.League.Data? data = null;
        Api.League.GetData(8, (_, d) => data = d);
        Pump(() => data != null);

        var left = new List<long>();
        foreach (var zone in zones)
        {
            // Each clock shows the same instant and differs only in its zone; it must be in place
            // before CurrentSeconds is read.
            Api.Clock = new ManualClock(Start.AddSeconds(250), zone);
            left.Add(Api.League.GetRemainedSeconds(data!.start_time, data.duration, Timer.CurrentSeconds));
        }
        // The period began 100 s before Start and lasts an hour: 350 s have gone.
        Assert.All(left, l => Assert.Equal(3600 - 350, l));
        Assert.Equal(YearOneSeconds(TikoServerFixture.LeagueStart), data!.start_time);
    }

    [Fact]
    public void The_synced_clock_ignores_daylight_saving_changes_and_shows_local_time()
    {
        var zone = NewYork();
        var before = new DateTimeOffset(2026, 3, 8, 6, 30, 0, TimeSpan.Zero); // 01:30 EST, half an hour before the change
        var clock = new ManualClock(before, zone);
        Api.Clock = clock;
        long first = Timer.CurrentSeconds;
        Assert.Equal(new DateTime(2026, 3, 8, 1, 30, 0), Timer.CurrentTime);

        Timer.Set(9, 3600);
        clock.Advance(3600); // 03:30 EDT on the wall: two wall hours, one real hour
        // CurrentSeconds counts in UTC and grows by 3600, while the local time jumps from 01:30 to
        // 03:30.
        Assert.Equal(3600, Timer.CurrentSeconds - first);
        Assert.Equal(new DateTime(2026, 3, 8, 3, 30, 0), Timer.CurrentTime);
        Assert.Equal(0, Timer.GetRemainSeconds(9, 3600));
        Assert.Equal(new DateTime(2026, 3, 8, 3, 30, 0), Timer.UnixTimeToLocalTime(clock.GetUtcNow().ToUnixTimeSeconds()));
    }

    /// <summary>
    /// Defined here rather than looked up, so the test does not depend on the machine's time zone
    /// data. Summer time adds an hour from the second Sunday in March, the 8th in 2026, to the
    /// first Sunday in November, changing at 02:00.
    /// </summary>
    static TimeZoneInfo NewYork()
    {
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 2, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 11, 1, DayOfWeek.Sunday));
        return TimeZoneInfo.CreateCustomTimeZone("NewYork", TimeSpan.FromHours(-5), "New York", "EST", "EDT", [rule]);
    }
}
