/*
 * Drives LocalNotification and DesktopNotifications through a test runtime and clock, and checks
 * what is pending, shown and on disk. The center is a static that the constructor replaces for
 * each test, with its schedule file in the scope's preferences folder. Most tests hand items to
 * Start, pause or quit the runtime to make an absence, and read the pending list. The planner
 * tests instead set hearts and timers and call Game.PlanNotifications directly. Expected fire
 * times are computed from the same clock that the center is given.
 */
using Engine.Storage;
using Nimbra.Online;
using Nimbra.Serialization;
using Nimbra.Storage;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;
using Item = Tiko.Content.GlobalConfig.Data.NotificationItem;

namespace Tiko.Tests.profile;

/// <summary>Local notifications: scheduling per absence, rotation, the text and delay rules, the desktop service.</summary>
public sealed class NotificationTests : IDisposable
{
    readonly ProfileScope scope = new();
    readonly List<(string Title, string Text)> shown = [];
    readonly string schedulePath;

    public NotificationTests()
    {
        // Field initializers run before this body, so the folder is read once the scope exists.
        schedulePath = Path.Combine(PlayerPrefsEx.PersistentFolder, "schedule.nimbra");
        LocalNotification.Center = NewCenter();
    }

    /// <summary>
    /// Every center built here shares one file, clock and shown list, so a second one can play a
    /// later process that finds the first one's schedule.
    /// </summary>
    DesktopNotifications NewCenter() => new(schedulePath, scope.Clock, (_, n) => shown.Add((n.title, n.text)));

    public void Dispose() => scope.Dispose();

    static DesktopNotifications Center => LocalNotification.Center;

    /// <summary>
    /// An item's position in this list is the number in its counter's key: the first counts under
    /// LocalNotification.Notif.0.Index.
    /// </summary>
    void Start(params Item[] items)
    {
        scope.Runtime.MakeCurrent();
        LocalNotification.Initialize([.. items]);
        scope.Runtime.Step(1f / 60);
    }

    void Absence()
    {
        scope.Runtime.SetPaused(true);
        scope.Runtime.SetPaused(false);
    }

    /// <summary>
    /// Joins title and text with the bar again, so that results compare directly with the texts
    /// given to the items.
    /// </summary>
    List<string> Scheduled() => Center.Pending.Select(n => n.title + "|" + n.text).ToList();

    [Fact]
    public void Each_absence_takes_the_next_text_of_an_item()
    {
        Start(new Item { delay = 3600, texts = ["A|a", "B|b"] });
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            scope.Runtime.SetPaused(true);
            seen.AddRange(Scheduled());
            scope.Runtime.SetPaused(false);
            // Coming back empties the schedule, so each round adds just its own entry to the list
            // of seen texts.
            Assert.Empty(Center.Pending);
        }
        Assert.Equal(["A|a", "B|b", "A|a"], seen);
        // The counter is stored unwrapped: with two texts, three absences leave it at 3, although
        // the third text was the first one again.
        Assert.Equal(3, SettingsStore.Current.GetInt("LocalNotification.Notif.0.Index"));
    }

    [Fact]
    public void Pausing_twice_without_coming_back_schedules_once_and_quitting_after_it_adds_nothing()
    {
        Start(new Item { delay = 3600, texts = ["A|a"] });
        scope.Runtime.SetPaused(true);
        scope.Runtime.SetPaused(false);
        scope.Runtime.SetPaused(true);
        Assert.Single(Center.Pending);
        // The runtime resumes between the two pauses, which clears the first schedule; one entry
        // remains, but the counter has moved twice.
        Assert.Equal(2, SettingsStore.Current.GetInt("LocalNotification.Notif.0.Index"));
        var component = scope.Runtime.Scene.FindComponent<LocalNotification>()!;
        // The absence is already scheduled here, so neither this direct call nor the quit after it
        // may add a second entry.
        component.ScheduleLocalPush();
        scope.Runtime.Quit();
        Assert.Single(Center.Pending);
    }

    [Theory]
    [InlineData("Title|Message", "Title|Message")]
    [InlineData("Title|Message|more", "Title|Message")]
    [InlineData("no separator", null)]
    [InlineData("Title|", null)]
    [InlineData("|Message", null)]
    [InlineData("", null)]
    public void Only_a_title_and_a_message_joined_by_a_bar_make_a_notification(string text, string? scheduled)
    {
        // Sixty seconds is well above the five-second minimum, so only the text decides whether
        // something is scheduled.
        LocalNotification.SendNotification(60, text);
        Assert.Equal(scheduled == null ? [] : [scheduled], Scheduled());
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    public void A_delay_below_five_seconds_schedules_nothing_but_the_rotation_still_moves(int delay, int count)
    {
        Start(new Item { delay = delay, texts = ["A|a", "B|b"] }, new Item(), new Item { delay = 60, texts = ["C|c"] });
        scope.Runtime.SetPaused(true);
        // The third item contributes one entry in both cases: a delay of 4 gives 0 + 1, a delay of
        // 5 gives 1 + 1.
        Assert.Equal(count + 1, Center.Pending.Count);
        Assert.Equal(1, SettingsStore.Current.GetInt("LocalNotification.Notif.0.Index"));
        // The item without texts is skipped and keeps no counter; the one after it is scheduled.
        Assert.False(SettingsStore.Current.HasKey("LocalNotification.Notif.1.Index"));
        Assert.Contains("C|c", Scheduled());
    }

    [Fact]
    public void An_item_that_names_no_delay_fires_a_day_later()
    {
        // Read from JSON so that the delay is truly absent and the record's own default applies.
        var item = JsonRecords.FromJson<Item>("""{"texts":["A|a"]}""")!;
        Start(item);
        scope.Runtime.SetPaused(true);
        Assert.Equal(scope.Clock.GetUtcNow().AddDays(1).ToUnixTimeSeconds(), Assert.Single(Center.Pending).fireAt);
    }

    [Fact]
    public void The_test_command_has_no_separator_and_schedules_nothing()
    {
        LocalNotification.TestNotif(10);
        Assert.Empty(Center.Pending);
    }

    [Fact]
    public void Planners_run_after_the_items_and_a_failing_one_does_not_stop_the_others()
    {
        var order = new List<string>();
        Start(new Item { delay = 60, texts = ["A|a"] });
        // The recorded count shows that the item was already pending when the planner ran. A plain
        // event call would end at this exception, so "second" in the list proves that the handlers
        // are guarded one by one.
        LocalNotification.OnScheduleNotification += () => { order.Add("first:" + Center.Pending.Count); throw new InvalidOperationException("broken"); };
        LocalNotification.OnScheduleNotification += () => order.Add("second");
        scope.Runtime.SetPaused(true);
        Assert.Equal(["first:1", "second"], order);
    }

    [Fact]
    public void The_channel_is_the_applications_with_high_importance()
    {
        // Even without items a pause registers the channel.
        Start();
        scope.Runtime.SetPaused(true);
        var channel = Assert.Single(Center.Channels);
        Assert.Equal((Engine.Platform.Platform.Services.ApplicationId, Engine.Platform.Platform.Services.ProductName, "Generic notifications", DesktopNotifications.Importance.High),
            (channel.Id, channel.Name, channel.Description, channel.Importance));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    public void The_planner_announces_full_hearts_after_the_whole_refill_time(int hearts, bool announced)
    {
        Profile.data = new ProfileData();
        Profile.Hearts = hearts;
        var spin = GlobalConfig.Luckyspin;
        // Five seconds is under the planner's ten-second limit, which keeps the lucky spin from
        // being announced here.
        Online.Timer.Set(spin.timerId, 5);
        Game.PlanNotifications();

        var heartFull = GlobalConfig.Notifications.heartFull;
        var due = Center.Pending.Where(n => heartFull.StartsWith(n.title + "|")).ToList();
        Assert.Equal(announced, due.Count == 1);
        // The time is that of a refill from zero, preset hearts times interval; the 2 hearts still
        // held are not deducted.
        if (announced)
            Assert.Equal(scope.Clock.GetUtcNow().AddSeconds(GlobalConfig.ProfilePreset.hearts * GlobalConfig.Heart.interval).ToUnixTimeSeconds(), due[0].fireAt);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    [InlineData(28800, true)]
    public void The_planner_announces_the_lucky_spin_only_beyond_ten_seconds(int secondsLeft, bool announced)
    {
        Profile.data = new ProfileData();
        // Full hearts keep the heart announcement away, so the lucky spin is the only entry that
        // can be pending.
        Profile.Hearts = GlobalConfig.ProfilePreset.hearts;
        Online.Timer.Set(GlobalConfig.Luckyspin.timerId, secondsLeft);
        Game.PlanNotifications();
        var pending = Center.Pending;
        Assert.Equal(announced ? 1 : 0, pending.Count);
        if (announced) Assert.Equal(scope.Clock.GetUtcNow().ToUnixTimeSeconds() + secondsLeft, pending[0].fireAt);
    }

    [Fact]
    public void Due_notifications_are_shown_once_and_the_schedule_on_disk_follows()
    {
        LocalNotification.SendNotification(60, "Soon|one minute");
        LocalNotification.SendNotification(3600, "Later|one hour");
        Assert.True(File.Exists(schedulePath));
        Assert.Equal(0, Center.FireDue());

        // One second past the first delay and far short of the second, so exactly one of the two
        // is due.
        scope.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(1, Center.FireDue());
        Assert.Equal(0, Center.FireDue());
        Assert.Equal([("Soon", "one minute")], shown);

        // What a later process finds on disk.
        using var reread = NewCenter();
        Assert.Equal(["Later|one hour"], reread.Pending.Select(n => n.title + "|" + n.text));
        // An emptied schedule removes its file instead of leaving an empty one.
        Center.CancelAll();
        Assert.False(File.Exists(schedulePath));
    }

    [Fact]
    public void A_quit_leaves_the_schedule_on_disk_and_the_next_start_clears_it()
    {
        Start(new Item { delay = 60, texts = ["A|a"] });
        // No pause comes before this, so it is the quit itself that schedules.
        scope.Runtime.Quit();
        Assert.Single(NewCenter().Pending);

        scope.Restart();
        // The path is unchanged, so this center begins with the entry left by the quit, and Start
        // has something to clear.
        LocalNotification.Center = NewCenter();
        Start(new Item { delay = 60, texts = ["A|a"] });
        Assert.Empty(Center.Pending);
        Assert.False(File.Exists(schedulePath));
    }
}
