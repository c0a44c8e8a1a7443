/*
 * Tests how the online client caches the friends list, league standings and leaderboards, and how
 * it submits league scores. Most tests talk to a stub server with canned replies and move the
 * device clock by hand, then count the requests to tell a cached answer from a fetched one. Read
 * wraps the callback style of the client and also tells whether the answer came at once. The score
 * test switches to the tiko server, which checks the digest itself.
 */
namespace Nimbra.Tests.Online;

using Api = Nimbra.Online.Online;

public sealed class FriendsLeagueTests : OnlineTestBase, IClassFixture<StubServer>, IClassFixture<TikoServerFixture>
{
    readonly StubServer stub;
    readonly TikoServerFixture tiko;

    public FriendsLeagueTests(StubServer stub, TikoServerFixture tiko)
    {
        this.stub = stub;
        this.tiko = tiko;
        // The stub is shared by the tests of this class, so replies and hits left by an earlier
        // test are cleared before the defaults are set.
        stub.Clear();
        Domain(stub.Domain);
        stub.Status("games/api/friends-get.php", 200,
            """{"msg":"ok","data":[{"id":"4","username":"u4","nickname":"Nanu","status":"","avatar":"","level":"12","data":""}]}""");
        stub.Status("games/api/league-get.php", 200,
            """{"msg":"ok","data":{"start_time":1000,"duration":600,"score":40,"rank":2,"end_score":7,"end_rank":9}}""");
        stub.Status("games/api/league-get-leaderboard.php", 200,
            """{"msg":"ok","data":{"last":[],"current":[{"username":"u","nickname":"n","status":"","avatar":"","score":5,"rank":1}]}}""");
    }

    int Hits(string endpoint) => stub.HitsOn("games/api/" + endpoint).Count;

    (bool Success, T? Data, bool Synchronous) Read<T>(Action<Action<bool, T?>> call)
    {
        (bool, T?)? result = null;
        runtime.MakeCurrent();
        call((s, d) => result = (s, d));
        // Taken before any frame is pumped: a result already present means that the callback ran
        // inside the call, as it does for a cached answer.
        bool synchronous = result != null;
        Pump(() => result != null);
        return (result!.Value.Item1, result.Value.Item2, synchronous);
    }

    [Fact]
    public void The_friends_list_is_fetched_once_in_five_minutes_and_handed_over_at_once_meanwhile()
    {
        var first = Read<List<Api.Friends.Friendship>>(done => Api.Friends.Get(done));
        device.Advance(10);
        var second = Read<List<Api.Friends.Friendship>>(done => Api.Friends.Get(done));
        device.Advance(290); // 300 s after storing: still fresh
        var third = Read<List<Api.Friends.Friendship>>(done => Api.Friends.Get(done));

        Assert.Equal(1, Hits("friends-get.php"));
        Assert.False(first.Synchronous);
        Assert.True(second.Synchronous && third.Synchronous);
        // The cache hands out the same list instance, so a caller that changes it changes what the
        // next caller sees.
        Assert.Same(first.Data, second.Data);
        Assert.Equal(("Nanu", "12"), (second.Data![0].nickname, second.Data[0].level));

        // Now 301 s old, one second past the limit, so the list is fetched again.
        device.Advance(1);
        Read<List<Api.Friends.Friendship>>(done => Api.Friends.Get(done));
        Assert.Equal(2, Hits("friends-get.php"));
    }

    [Fact]
    public void Adding_a_friend_forgets_the_list_before_the_server_has_answered()
    {
        // The server never answers the add, so whatever happens to the cached list happens when
        // the request is sent and not on its reply.
        stub.Silent("games/api/friends-add.php");
        Read<List<Api.Friends.Friendship>>(done => Api.Friends.Get(done));
        runtime.MakeCurrent();
        bool added = false;
        Api.Friends.Add("u9", (_, _) => added = true);
        var again = Read<List<Api.Friends.Friendship>>(done => Api.Friends.Get(done));

        Assert.False(added);
        Assert.False(again.Synchronous);
        Assert.Equal(2, Hits("friends-get.php"));
    }

    [Fact]
    public void A_failed_read_hands_over_a_new_empty_list_and_keeps_the_cache()
    {
        var cached = Read<List<Api.Friends.Friendship>>(done => Api.Friends.Get(done));
        // Lets the cached list expire; otherwise the prepared 500 would not be requested at all.
        device.Advance(301);
        stub.Status("games/api/friends-get.php", 500);
        var failed = Read<List<Api.Friends.Friendship>>(done => Api.Friends.Get(done));

        Assert.False(failed.Success);
        Assert.Empty(failed.Data!);
        Assert.NotSame(cached.Data, failed.Data);
        // The list handed out earlier still holds its one friend, so the failure did not empty it
        // in place.
        Assert.Single(cached.Data!);
    }

    [Fact]
    public void Standings_are_cached_30_seconds_by_league_id()
    {
        var five = Read<Api.League.Data>(done => Api.League.GetData(5, done));
        device.Advance(30);
        var again = Read<Api.League.Data>(done => Api.League.GetData(5, done));
        Read<Api.League.Data>(done => Api.League.GetData(6, done));
        // At 30 s league 5 is still fresh and comes from the cache. League 6 has its own entry, so
        // the two hits are one for each id.
        Assert.Equal(2, Hits("league-get.php"));
        Assert.True(again.Synchronous);
        Assert.Same(five.Data, again.Data);
        Assert.Equal((1000L, 600L, 40, 2, 7, 9), (five.Data!.start_time, five.Data.duration, five.Data.score, five.Data.rank, five.Data.end_score, five.Data.end_rank));

        // At 31 s the standing of league 5 has expired, which makes the third request.
        device.Advance(1);
        var later = Read<Api.League.Data>(done => Api.League.GetData(5, done));
        Assert.False(later.Synchronous);
        Assert.Equal(3, Hits("league-get.php"));
        Assert.Equal(["""{"id":5}""", """{"id":6}""", """{"id":5}"""], stub.HitsOn("games/api/league-get.php").Select(h => h.Body));
    }

    [Fact]
    public void A_fresh_leaderboard_is_returned_whatever_page_is_asked_for()
    {
        var first = Read<Api.League.Leaderboard>(done => Api.League.GetLeaderboard(5, 0, 50, done));
        device.Advance(60);
        // Asks for entries from 50 on but gets the page fetched from 0, because a fresh board is
        // reused without looking at the range. It is still fresh at 60 s and fetched again at 61
        // s, this time with the range asked for.
        var second = Read<Api.League.Leaderboard>(done => Api.League.GetLeaderboard(5, 50, 50, done));
        Assert.Same(first.Data, second.Data);
        Assert.Equal(1, Hits("league-get-leaderboard.php"));

        device.Advance(1);
        Read<Api.League.Leaderboard>(done => Api.League.GetLeaderboard(5, 50, 50, done));
        Assert.Equal("""{"id":5,"from":50,"count":50}""", stub.HitsOn("games/api/league-get-leaderboard.php")[^1].Body);
    }

    [Fact]
    public void Failed_league_reads_hand_over_new_default_records()
    {
        // A 200 reply also counts as failed when its msg is not ok.
        stub.Status("games/api/league-get.php", 200, """{"msg":"unknown_league","data":{"start_time":0,"duration":1}}""");
        stub.Status("games/api/league-get-leaderboard.php", 503);
        var data = Read<Api.League.Data>(done => Api.League.GetData(5, done));
        var board = Read<Api.League.Leaderboard>(done => Api.League.GetLeaderboard(5, 0, 10, done));

        Assert.False(data.Success);
        Assert.Equal(1, data.Data!.duration);
        Assert.False(board.Success);
        Assert.Empty(board.Data!.current);
        Read<Api.League.Data>(done => Api.League.GetData(5, done));
        Assert.Equal(2, Hits("league-get.php")); // nothing was cached
    }

    /// <summary>
    /// Periods repeat back to back from the start, so the time left is duration - (now - start) %
    /// duration. At 2801, 1801 % 600 = 1 leaves 599; at 1600 the remainder is 0 and a full 600
    /// begins. A duration of 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 600, 1000, 600)]
    [InlineData(1000, 600, 1599, 1)]
    [InlineData(1000, 600, 1600, 600)]
    [InlineData(1000, 600, 2801, 599)]
    [InlineData(0, 1, 12345, 1)]    // a standing never loaded
    [InlineData(1000, 0, 1200, 0)]  // no period length: nothing to count down, and no crash
    public void Time_left_in_a_period(long start, long duration, long now, long left) =>
        Assert.Equal(left, Api.League.GetRemainedSeconds(start, duration, now));

    [Fact]
    public void The_client_digest_is_the_one_our_server_checks_and_a_run_without_a_journal_is_not_ranked()
    {
        // Replaces the stub address set in the constructor, so the calls below reach a server that
        // checks them.
        Domain(tiko.Domain);
        bool? logged = null;
        runtime.MakeCurrent();
        Api.Login(7, Guid.NewGuid().ToString("N").ToUpperInvariant(), s => logged = s);
        Pump(() => logged != null);

        // The client's digest gets past the server's check; with no journal to replay the run is then refused.
        var honest = Read<int>(done => Api.League.SetScore(5, 0, 40, Api.League.ScoreHash(0, 40, 5), (s, v) => done(s, v)));
        Assert.False(honest.Success);
        Assert.Equal("bad_journal", Api.error);
        // The digest is made for 50 but sent with a score of 500. This run has no journal either,
        // yet the error is bad_hash, so the digest is checked before the journal.
        var forged = Read<int>(done => Api.League.SetScore(5, 0, 500, Api.League.ScoreHash(0, 50, 5), (s, v) => done(s, v)));
        Assert.False(forged.Success);
        Assert.Equal("bad_hash", Api.error);
        var standing = Read<Api.League.Data>(done => Api.League.GetData(5, done));
        // Neither refused run left a score behind.
        Assert.Equal(0, standing.Data!.score);
        // Pins the digest of one fixed input, so a change in how it is built fails here even if
        // client and server change together.
        Assert.Equal("4cdbe2bdfbd90153d0ab18e631e63056", Api.League.ScoreHash(40, 50, 3));
    }
}
