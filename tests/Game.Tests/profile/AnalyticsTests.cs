/*
 * Runs the analytics client against a real GameServer in the same process and checks when queued
 * events leave, when they are kept and when they are dropped. A test calls Start to point the
 * client at a domain, then Login, because nothing is sent without a session, and then moves the
 * clock in quarter-second frames. GlobalAnalytics holds the queue in static state, and the scope's
 * Restart shows what survives on disk. The server's request counts and stored events are compared
 * with what is left in the queue.
 */
using Nimbra.Online;
using Nimbra.Security;
using Tiko.Profiles;

namespace Tiko.Tests.profile;

/// <summary>The analytics client against our server: batches, the queue kept on disk while offline, remote values.</summary>
public sealed class AnalyticsTests : IDisposable
{
    ProfileScope scope = new();
    /// <summary>
    /// Starting on a pool thread keeps the blocking wait from depending on the test's own
    /// synchronization context. The four groups set here are the same 4 used to work out the
    /// expected group below.
    /// </summary>
    readonly GameServer server = Task.Run(() => GameServer.StartAsync(s => s.Analytics.Groups = 4)).GetAwaiter().GetResult();

    public void Dispose()
    {
        scope.Dispose();
        Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    /// <summary>
    /// The domain is set before Init, and a test that restarts the game calls this again, since the
    /// new start has to be initialized too.
    /// </summary>
    void Start(string domain)
    {
        ProfileScope.Domain(domain);
        scope.Runtime.MakeCurrent();
        GlobalAnalytics.Init();
    }

    void Login() => Assert.True(scope.Await(done => Online.Login(Core.GameId, Core.DeviceId, done)));

    /// <summary>
    /// Cycles through three kinds, so 120 events hold 40 of each. The index goes into the events:
    /// number 4 is a level event and is stored as Levels:1:4.
    /// </summary>
    static void SomeEvents(int count)
    {
        for (int i = 0; i < count; i++)
        {
            switch (i % 3)
            {
                case 0: GlobalAnalytics.SourceGem(10 + i, "level"); break;
                case 1: GlobalAnalytics.Levels.Complete(1, i, 3); break;
                default: GlobalAnalytics.Ad.Rewarded.Show("shopad"); break;
            }
        }
    }

    [Fact]
    public void Events_wait_for_a_session_and_then_go_up_in_batches()
    {
        Start(server.Domain);
        SomeEvents(120);
        // 120 frames of a quarter second are 30 seconds without a session, and no request may go
        // out in that time.
        scope.Runtime.Run(120, 0.25f);
        Assert.Equal(0, server.Count("analytics-send.php"));

        Login();
        scope.Pump(() => GlobalAnalytics.Queue.Count == 0, dt: 0.25f);

        var stored = server.Events();
        Assert.Equal(120, stored.Count);
        // Three requests for 120 events show that they travel in batches and not one by one.
        Assert.Equal(3, server.Count("analytics-send.php"));
        Assert.Contains(("resource", "source", "level"), stored.Select(e => (e.Category, e.Action, e.Item)));
        Assert.Contains(("progression", "complete", "Levels:1:4"), stored.Select(e => (e.Category, e.Action, e.Item)));
        Assert.Contains(("ad", "show", "shopad"), stored.Select(e => (e.Category, e.Action, e.Item)));
    }

    [Fact]
    public void A_few_events_go_up_together_after_the_send_interval()
    {
        Start(server.Domain);
        Login();
        SomeEvents(3);
        // Four frames make a second, so taking 8 off stops two seconds short of the send interval.
        scope.Runtime.Run((int)(GlobalAnalytics.SendSeconds * 4) - 8, 0.25f);
        Assert.Equal(0, server.Count("analytics-send.php"));
        scope.Pump(() => GlobalAnalytics.Queue.Count == 0, dt: 0.25f);
        Assert.Equal((1, 3), (server.Count("analytics-send.php"), server.Events().Count));
    }

    [Fact]
    public void Offline_events_are_kept_on_disk_across_a_restart_and_sent_when_the_server_is_back()
    {
        Start("127.0.0.1:1");
        // The login has to fail here, so the events stay queued for the 50 seconds that follow.
        Login(false);
        SomeEvents(7);
        scope.Runtime.Run(200, 0.25f);
        Assert.Equal(7, GlobalAnalytics.Queue.Count);
        scope.Restart();

        Start(server.Domain);
        Assert.Equal(7, GlobalAnalytics.Queue.Count);
        Login();
        scope.Pump(() => GlobalAnalytics.Queue.Count == 0, dt: 0.25f);
        Assert.Equal(7, server.Events().Count);

        // The emptied queue is what the next start finds.
        scope.Runtime.Run(8, 0.25f);
        scope.Restart();
        Assert.Equal(0, GlobalAnalytics.Queue.Count);
    }

    /// <summary>
    /// Waits for the login to finish and checks its outcome, so a test can also demand a failure.
    /// </summary>
    void Login(bool expected) => Assert.Equal(expected, scope.Await(done => Online.Login(Core.GameId, Core.DeviceId, done)));

    [Fact]
    public void A_batch_the_server_cannot_take_is_dropped_and_one_it_did_not_get_is_kept()
    {
        Start(server.Domain);
        Login();
        // An answer that refuses the content would come back the same each time, so the client
        // gives the batch up. The empty 500 below may pass, so that batch is kept.
        server.Reply("analytics-send.php", 200, "{\"msg\":\"bad_request\",\"data\":0}");
        SomeEvents(GlobalAnalytics.BatchSize);
        scope.Pump(() => server.Count("analytics-send.php") == 1 && GlobalAnalytics.Queue.Count == 0, dt: 0.25f);

        server.Reply("analytics-send.php", 500, "");
        SomeEvents(GlobalAnalytics.BatchSize);
        scope.Pump(() => server.Count("analytics-send.php") == 2, dt: 0.25f);
        // Kept, and not asked for again every second while the server fails.
        scope.Runtime.Run((int)(GlobalAnalytics.RetrySeconds - 2) * 4, 0.25f);
        // The run above ends two seconds before the retry is due, so the count must still be 2.
        Assert.Equal(2, server.Count("analytics-send.php"));
        Assert.Equal(GlobalAnalytics.BatchSize, GlobalAnalytics.Queue.Count);

        server.Honest();
        scope.Pump(() => GlobalAnalytics.Queue.Count == 0, dt: 0.25f);
        // Only the second batch is stored, because the first was dropped for good.
        Assert.Equal(GlobalAnalytics.BatchSize, server.Events().Count);
    }

    [Fact]
    public void A_batch_holding_a_text_the_server_cannot_store_is_dropped_not_sent_for_ever()
    {
        Start(server.Domain);
        Login();
        // A placement name that came from a broken string somewhere: U+0000 inside.
        GlobalAnalytics.SinkGem(5, "shop\0", "ball");
        // Together with the event above this makes exactly one batch. It is refused as a whole, so
        // the good events in it are lost as well.
        SomeEvents(GlobalAnalytics.BatchSize - 1);
        scope.Pump(() => GlobalAnalytics.Queue.Count == 0, dt: 0.25f);

        Assert.Equal(1, server.Count("analytics-send.php"));
        Assert.Empty(server.Events());
        Assert.Contains(scope.Lines, l => l.Contains("bad_request"));
    }

    [Fact]
    public void Remote_values_arrive_after_login_and_the_group_is_read_from_them()
    {
        Start(server.Domain);
        // Before any values arrive GetGroup returns the fallback it is given, while the dimension
        // is clamped, so 5 becomes group_3.
        Assert.Equal(5, GlobalAnalytics.ABTest.GetGroup(5));
        Assert.Equal("group_3", GlobalAnalytics.Dimension);
        Assert.DoesNotContain(scope.Lines, l => l.Contains(" ~> "));

        int received = 0;
        GlobalAnalytics.ABTest.OnRecieved = () => received++;
        Login();
        scope.Pump(() => received == 1, dt: 0.25f);

        string username = server.Peek().Profile.GetProperty("username").GetString()!;
        // The server's own function gives the expected group, so the test holds for any username
        // the login creates.
        int group = Tiko.Server.Analytics.AnalyticsApi.GroupOf(username, 4, "");
        // The fallback of -1 cannot be a real group, so getting it back would mean the value never
        // arrived.
        Assert.Equal(group, GlobalAnalytics.ABTest.GetGroup(-1));
        Assert.Equal("group_" + group, GlobalAnalytics.Dimension);
        Assert.Contains(scope.Lines, l => l == $"group = -1 ~> {group}");
        Assert.Equal("fallback", GlobalAnalytics.ABTest.Get("missing", "fallback"));
        Assert.Equal(12, GlobalAnalytics.ABTest.Get("missing", 12));
    }

    /// <summary>
    /// Four groups are numbered 0 to 3, so 7 comes down to 3, -1 goes up to 0 and 2 stays.
    /// </summary>
    [Theory]
    [InlineData(7, "group_3")]
    [InlineData(-1, "group_0")]
    [InlineData(2, "group_2")]
    public void The_dimension_is_the_group_clamped_to_four(int group, string dimension)
    {
        GlobalAnalytics.SetGroup(group);
        Assert.Equal(dimension, GlobalAnalytics.Dimension);
        GlobalAnalytics.SourceGem(1, "x");
        // The event carries the dimension in force when it was queued, read here from the newest
        // entry.
        Assert.Equal(dimension, GlobalAnalytics.Queue.Events[^1].dimension);
    }
}
