/*
 * Runs the booted game against a real game server on loopback and checks the traffic of league
 * play: tickets, posted scores, the period reward and the card that shows the standing. The
 * constructor points the game at the server, boots it and waits for the login; each test then
 * pumps frames until requests and popups have come through. Canned replies or handlers replace an
 * endpoint where a test needs a failure or a fixed answer. LeagueLogics, the league cache and the
 * round journal are static, so a test sets the standing it relies on first.
 */
using Engine.Graphics;
using Nimbra.Localization;
using Nimbra.Online;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.League;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;
using Tiko.Tests.profile;

namespace Tiko.Tests.League;

/// <summary>League runs and the league card against our game server: what is posted, and the period reward.</summary>
public sealed class LeagueServerTests : IDisposable
{
    readonly ProfileScope scope = new();
    /// <summary>
    /// The server is started on a pool thread and waited for, so blocking the test's thread cannot
    /// hold up a continuation that wants to return to it.
    /// </summary>
    readonly GameServer server = Task.Run(() => GameServer.StartAsync()).GetAwaiter().GetResult();

    public LeagueServerTests()
    {
        // The domain has to be set before Boot.Start, because start-up logs in and the wait below
        // needs that login to succeed.
        ProfileScope.Domain(server.Domain);
        TextMeasure.Current = new FixedTextMeasurer();
        LocalizationService.ResetInstance();
        // A standing cached by an earlier test would be served in place of this server's answer.
        Online.League.ClearCache();
        Boot.Start(scope.Runtime);
        scope.Pump(() => Game.Instance.CurrentState is State_Main && Popup_Loading.instance == null && Profile.IsLoggedIn);
        LeagueLogics.info = GlobalConfig.Leagues[0];
        LeagueLogics.LeagueIndex = 0;
        LeagueLogics.leaderboard = new Online.League.Leaderboard();
    }

    public void Dispose()
    {
        LeagueLogics.data = null;
        Online.League.ClearCache();
        LocalizationService.ResetInstance();
        scope.Dispose();
        Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Ends a ball-league run with the given score without playing one, so no journal stands behind
    /// it. OnLose compares the score with LeagueLogics.data and posts it if it is higher.
    /// </summary>
    void LoseRun(int score)
    {
        PlayModel.Reset(PlayModel.Type.LeagueBalls);
        PlayModel.result.totalBalls = score;
        LeagueLogics.OnLose(_ => { });
    }

    int ServerScore()
    {
        // Without clearing the cache GetData could return the local standing instead of asking the
        // server. The -1 tells a missing standing from a stored score of 0.
        Online.League.ClearCache();
        int stored = -1;
        Assert.True(scope.Await(done => Online.League.GetData(LeagueLogics.info.id, (ok, d) =>
        {
            stored = d?.score ?? -1;
            done(ok);
        })));
        return stored;
    }

    [Fact]
    public void Only_a_run_above_the_stored_score_is_posted_and_one_without_a_played_round_is_not_ranked()
    {
        LeagueLogics.data = new Online.League.Data();
        LoseRun(40);
        scope.Pump(() => server.Count("league-set-score.php") == 1);

        // 30 is below the 40 already counted and changes nothing; 50 is above it and is added,
        // giving 90. The sum is there right after the call, before any frame has brought an
        // answer.
        LoseRun(30);
        Assert.Equal(40, LeagueLogics.data!.score);
        LoseRun(50);
        Assert.Equal(90, LeagueLogics.data!.score);
        scope.Pump(() => server.Count("league-set-score.php") == 2);
        // The 30 was never sent. No round was played for these scores, so there is no journal to replay: the
        // server ranks neither, whatever the game counted locally.
        Assert.Equal(2, server.Count("league-set-score.php"));
        Assert.Equal(0, ServerScore());
    }

    /// <summary>The card over a standing the server sent and then changed as <paramref name="change"/> says (the cache shares it).</summary>
    Popup_LeagueInfo OpenCard(Action<Online.League.Data> change)
    {
        Assert.True(scope.Await(done => Online.League.GetData(LeagueLogics.info.id, (ok, d) =>
        {
            if (d != null) change(d);
            done(ok && d != null);
        })));
        var popup = Game.Instance.OpenPopup<Popup_LeagueInfo>()!.Setup(0, LeagueLogics.leaderboard);
        // The card loads its standing over several frames; an enabled play button shows that it is
        // ready to be read.
        scope.Pump(() => LeagueLogics.data != null && popup.playButton!.Interactable);
        popup.tutorial?.Hide();
        return popup;
    }

    [Fact]
    public void The_period_reward_is_granted_only_once_the_server_takes_the_claim()
    {
        var popup = OpenCard(d =>
        {
            d.end_rank = 3;
            d.end_score = 320;
        });
        Assert.True(popup.rewardButton!.Node.ActiveSelf);
        Assert.False(popup.rewardsButton!.Node.ActiveSelf);
        int gems = Profile.Gems;

        server.Reply("league-set-rewarded.php", 500, "");
        popup.OnRewardButton(LeagueLogics.info);
        // The request count alone says only that the claim arrived. The enabled button and the
        // closed loading popup show that the failure was handled, so the unchanged gems mean
        // something.
        scope.Pump(() => server.Count("league-set-rewarded.php") == 1 && popup.rewardButton.Interactable && Popup_Loading.instance == null);
        Assert.Equal(gems, Profile.Gems);
        Assert.True(popup.rewardButton.Node.ActiveSelf);

        server.Reply("league-set-rewarded.php", 200, "{\"msg\":\"ok\",\"data\":\"\"}");
        popup.OnRewardButton(LeagueLogics.info);
        scope.Pump(() => Game.Instance.CurrentPopup is Popup_Rewards);
        // The silver medal (from 300) pays 100.
        Assert.Equal(gems + 100, Profile.Gems);
        scope.Pump(() => popup.rewardsButton.Node.ActiveSelf && !popup.rewardButton.Node.ActiveSelf);
    }

    [Fact]
    public void Time_left_and_the_players_board_row_refresh_every_second()
    {
        var popup = OpenCard(d =>
        {
            d.start_time = Online.Timer.CurrentSeconds;
            // 61 seconds is one whole minute, so the card starts in the minutes text. Three
            // seconds later 58 are left and it changes to seconds.
            d.duration = 61;
            d.score = 5;
            d.rank = 2;
        });
        Assert.Equal(LocalizationService.Format(111963, LocalizationService.Format(111008, 1)), popup.timeLabel!.ShownText);

        scope.Clock.Advance(TimeSpan.FromSeconds(3));
        LeagueLogics.leaderboard.current.Add(new Online.League.Profile { username = Profile.Username, score = 70, rank = 1 });
        // The server time moves only through scope.Clock, so these frames do not shorten the 58
        // seconds; they just let the card's periodic refresh come round.
        scope.Runtime.Run(70);
        Assert.Equal(LocalizationService.Format(111963, LocalizationService.Format(111009, 58)), popup.timeLabel.ShownText);
        // A higher score from the board is taken; a lower rank number is not.
        Assert.Equal((70, 2), (LeagueLogics.data!.score, LeagueLogics.data.rank));
    }

    [Fact]
    public void A_pending_run_leaves_the_standing_to_the_server_and_a_stale_base_is_posted_again_on_the_score_the_server_names()
    {
        // The handler runs on the server's threads while the test reads from its own, hence the
        // concurrent queues.
        var posts = new System.Collections.Concurrent.ConcurrentQueue<System.Text.Json.JsonElement>();
        var replies = new System.Collections.Concurrent.ConcurrentQueue<string>(
            ["""{"msg":"pending","data":40}""", """{"msg":"stale_score","data":25}""", """{"msg":"pending","data":75}"""]);
        server.On("league-set-score.php", async http =>
        {
            using var body = await System.Text.Json.JsonDocument.ParseAsync(http.Request.Body);
            // The element is cloned because the document it belongs to is disposed when the
            // handler ends.
            posts.Enqueue(body.RootElement.Clone());
            await Microsoft.AspNetCore.Http.HttpResponseWritingExtensions.WriteAsync(http.Response, replies.TryDequeue(out var r) ? r : "");
        });
        Assert.True(scope.Await(done => Online.League.GetData(LeagueLogics.info.id, (ok, d) =>
        {
            LeagueLogics.data = d;
            done(ok && d != null);
        })));
        int downloads = server.Count("league-get.php");

        LoseRun(40);
        // An arrived post is not yet an answered one: the request must also have left
        // Http.requests before the reply's effect can be checked.
        scope.Pump(() => posts.Count == 1 && !Http.requests.Any(r => r.url.Contains("league-set-score")));
        // The next run names the score the pending one leaves, but the standing shown next is the server's own.
        Assert.Equal(40, LeagueLogics.data!.score);
        Assert.True(scope.Await(done => Online.League.GetData(LeagueLogics.info.id, (ok, _) => done(ok))));
        // The extra download shows that the pending reply dropped the cached standing, since a
        // cached one would have been returned without a request.
        Assert.Equal(downloads + 1, server.Count("league-get.php"));

        LoseRun(50);
        scope.Pump(() => posts.Count == 3 && !Http.requests.Any(r => r.url.Contains("league-set-score")));
        var sent = posts.Select(p => (p.GetProperty("score").GetInt32(), p.GetProperty("value").GetInt32(), p.GetProperty("hash").GetString())).ToList();
        // Each entry is base, run and hash. The first run posts 40 on 0. The second posts 50 on
        // 40, is told the base is stale and really 25, and goes out again as 50 on 25, which
        // leaves 75. The hash covers the base, so it has to be computed anew for the repeat.
        Assert.Equal([
            (0, 40, Online.League.ScoreHash(0, 40, LeagueLogics.info.id)),
            (40, 50, Online.League.ScoreHash(40, 50, LeagueLogics.info.id)),
            (25, 50, Online.League.ScoreHash(25, 50, LeagueLogics.info.id)),
        ], sent);
        Assert.Equal(75, LeagueLogics.data!.score);
    }
    // The round runs on the test's thread frame by frame, so the store is asked synchronously.
    Tiko.Server.Store.RunTicket? StoredTicket(string id) =>
        Task.Run(() => server.Server.Store.GetTicketAsync(7, id)).GetAwaiter().GetResult();

    [Fact]
    public void A_league_round_plays_the_start_of_the_servers_ticket_and_its_journal_names_the_ticket()
    {
        int hearts = Profile.Hearts;
        LeagueLogics.Start(() => Game.Instance.OpenState<State_Playing>(resetStack: false));
        scope.Pump(() => State_Playing.Current != null && RoundJournal.Current != null);

        // The journal's opening record holds what the round was really started with. Comparing it
        // with the ticket in the server's store proves that the game played the deal it was given
        // and not one of its own.
        var header = RoundJournal.Current!.Start;
        Assert.NotNull(header.ticket);
        var ticket = StoredTicket(header.ticket!);
        Assert.NotNull(ticket);
        Assert.Equal((ticket!.Seed, ticket.Theme, ticket.Pattern, ticket.Balls, ticket.LeagueId),
            (header.seed, header.theme, header.pattern, header.balls, header.league));
        Assert.Equal((ticket.Bombs, ticket.Hammers, ticket.Missiles), (header.bombs, header.hammers, header.missiles));
        Assert.Equal(hearts - 1, Profile.Hearts);
        // The kept journal a closed window leaves names the ticket too, so a continued run is posted on it.
        Assert.Contains("\"ticket\":\"" + header.ticket + "\"", File.ReadAllText(RoundJournal.ContinuePath));
    }

    [Fact]
    public void Without_a_ticket_the_round_does_not_start_the_player_is_told_and_keeps_the_heart()
    {
        server.Reply("league-ticket.php", 500, "");
        int hearts = Profile.Hearts;
        bool played = false, failed = false;
        LeagueLogics.Start(() => played = true, () => failed = true);
        scope.Pump(() => Game.Instance.CurrentPopup is Popup_Confirm);

        var message = (Popup_Confirm)Game.Instance.CurrentPopup!;
        Assert.False(played);
        Assert.Equal(hearts, Profile.Hearts);
        Assert.Null(State_Playing.Current);
        message.Back();
        // The failure callback is waited for only after the message has been closed.
        scope.Pump(() => failed);
    }
    [Fact]
    public void Playing_again_from_the_lose_popup_takes_a_new_ticket()
    {
        LeagueLogics.data = new Online.League.Data();
        LeagueLogics.Start(() => Game.Instance.OpenState<State_Playing>(resetStack: false));
        scope.Pump(() => State_Playing.Current != null && RoundJournal.Current?.Start.ticket != null);
        string first = RoundJournal.Current!.Start.ticket!;
        // The old round is kept because State_Playing.Current may still be it while the replay is
        // being set up; only a different instance together with a different ticket proves a new
        // start.
        var round = State_Playing.Current;

        PlayModel.result.totalBalls = 3;
        LeagueLogics.OnLose(_ => { });
        scope.Pump(() => Game.Instance.CurrentPopup is Popup_Lose);
        ((Popup_Lose)Game.Instance.CurrentPopup!).onReplayFunc!(() => Game.Instance.OpenState<State_Playing>(resetStack: false));
        scope.Pump(() => State_Playing.Current != null && State_Playing.Current != round && RoundJournal.Current?.Start.ticket is { } t && t != first);
        Assert.Equal(2, server.Count("league-ticket.php"));
    }

    [Fact]
    public void A_busy_server_is_shown_as_try_again_shortly_and_the_run_is_sent_once_more_when_it_says()
    {
        var posts = new System.Collections.Concurrent.ConcurrentQueue<(string Body, DateTime At)>();
        server.On("league-set-score.php", async http =>
        {
            using var reader = new StreamReader(http.Request.Body);
            posts.Enqueue((await reader.ReadToEndAsync(), DateTime.UtcNow));
            // Every post is answered "busy" with a wait of 2 seconds, so a game that kept
            // repeating would show up as a third post.
            await Microsoft.AspNetCore.Http.HttpResponseWritingExtensions.WriteAsync(http.Response, """{"msg":"busy","data":2}""");
        });
        LeagueLogics.data = new Online.League.Data();
        var toast = UiToast.Current!;
        int frames = 0;

        LoseRun(40);
        scope.Pump(() => posts.Count == 1 && toast.Shown != null);
        Assert.Equal(LocalizationService.Get(LeagueLogics.BusyText), toast.Shown);
        Assert.Equal(LocalizationService.Get(LeagueLogics.BusyTitle), toast.title!.ShownText);
        // Sent again after the two seconds the server asked for (on the game's unscaled clock), with the same base.
        // The post travels over real loopback: wait for it in real time, and count the frames it took at least.
        scope.Pump(() => { frames++; return posts.Count == 2; });
        // At 60 frames a second the wait is 120 frames, but counting starts only once the toast is
        // up, some frames into it, so the bound is lower.
        Assert.True(frames >= 100, $"sent again after {frames} frames, before the two seconds were up");
        Assert.Equal(posts.First().Body, posts.Last().Body);
        // Once: a second "busy" leaves the run to the next one.
        frames = 0;
        // Runs 300 more frames, well beyond another two-second wait, to give an unwanted third
        // post time to appear.
        scope.Pump(() => ++frames > 300);
        Assert.Equal(2, posts.Count);
    }
}
