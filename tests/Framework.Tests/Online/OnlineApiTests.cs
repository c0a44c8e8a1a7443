/*
 * Drives the static online API over loopback HTTP and checks the callbacks, the last error and the
 * requests on the wire. Some tests talk to a stub whose replies they script, others to the
 * embedded game server; the domain setting decides which, and the constructor points it at the
 * game server, so a stub test must change it before its first call. Each call is started, then
 * frames are pumped until its callback has filled a local. A login's token is static state and
 * goes with the later calls until the base class clears the headers.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;
using Nimbra.Online;

namespace Nimbra.Tests.Online;

using Api = Nimbra.Online.Online;

public sealed class OnlineApiTests : OnlineTestBase, IClassFixture<StubServer>, IClassFixture<TikoServerFixture>
{
    readonly StubServer stub;
    readonly TikoServerFixture tiko;

    /// <summary>
    /// The fixtures outlive the single test while this object is made anew for each, so the stub
    /// has to be emptied here. The base constructor has already noted the configured domain, which
    /// lets Dispose put it back.
    /// </summary>
    public OnlineApiTests(StubServer stub, TikoServerFixture tiko)
    {
        this.stub = stub;
        this.tiko = tiko;
        stub.Clear();
        Domain(tiko.Domain);
    }

    static string NewDevice() => Guid.NewGuid().ToString("N").ToUpperInvariant();

    /// <summary>
    /// The local stays null until the callback runs, so a refused login ends the wait too and fails
    /// at the assert instead of timing out. A second login makes the later calls those of another
    /// player.
    /// </summary>
    void Login(string? device = null)
    {
        bool? ok = null;
        Api.Login(7, device ?? NewDevice(), s => ok = s);
        Pump(() => ok != null);
        Assert.True(ok);
    }

    (bool Success, T? Data) Call<T>(Action<Action<bool, T?>> call)
    {
        (bool, T?)? result = null;
        // Pump makes the runtime current only once it is entered, which is too late for a call
        // started before it.
        runtime.MakeCurrent();
        call((s, d) => result = (s, d));
        Pump(() => result != null);
        return result!.Value;
    }

    /// <summary>
    /// Wraps the one-flag callback as a flag with null data so both forms share one wait; object
    /// only fills the type parameter.
    /// </summary>
    bool Call(Action<Action<bool>> call) => Call<object>(done => call(s => done(s, null))).Success;

    // ---- envelope and transport --------------------------------------------------------------

    [Fact]
    public void A_refusal_fails_with_the_servers_message_and_still_delivers_its_record()
    {
        Domain(stub.Domain);
        // The refusal sits in the envelope: the status is 200, but msg is not ok, so success is
        // false while the data is still read and handed over.
        stub.Status("games/api/data-get.php", 200, """{"msg":"invalid_token","data":{"hash":"H","private_data":"P","public_data":"Q"}}""");
        (bool, string?, string?)? got = null;
        runtime.MakeCurrent();
        Api.Userdata.Get((s, p, q) => got = (s, p, q));
        Pump(() => got != null);

        Assert.Equal((false, "P", "Q"), got);
        Assert.Equal("invalid_token", Api.error);
    }

    [Fact]
    public void Without_any_reply_the_record_texts_are_absent_and_the_error_names_the_network()
    {
        // Port 0 lets the system pick a free port, whose number is known only after Start.
        // Stopping the listener before the request leaves nobody to answer there.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Domain("127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port);
        listener.Stop();
        (bool, string?, string?)? got = null;
        runtime.MakeCurrent();
        Api.Userdata.Get((s, p, q) => got = (s, p, q));
        Pump(() => got != null);

        Assert.Equal((false, (string?)null, (string?)null), got);
        Assert.Equal("net_inaccessable", Api.error);
    }

    /// <summary>
    /// The three rows fail at different depths: on the status code, on a body that is not JSON, and
    /// on valid JSON whose data cannot become a long although msg is ok.
    /// </summary>
    [Theory]
    [InlineData(500, "", "server_maintenance")]
    [InlineData(200, "<html>maintenance</html>", null)]  // the parser's message
    [InlineData(200, "{\"msg\":\"ok\",\"data\":\"not a number\"}", null)]
    public void Failed_replies_set_the_error_and_hand_over_default_data(int code, string body, string? expected)
    {
        Domain(stub.Domain);
        stub.Status("games/api/time.php", code, body);
        // Marks the end of the log so far, so the later search finds only a line written after
        // this point and equal to the whole error text.
        var errorsBefore = Lines().Count;
        var (success, seconds) = Call<long>(done => Api.GetTime((s, v) => done(s, v)));

        Assert.False(success);
        Assert.Equal(0, seconds);
        if (expected != null) Assert.Equal(expected, Api.error);
        else
        {
            Assert.False(string.IsNullOrEmpty(Api.error));
            Assert.Contains(Api.error!, Lines().Skip(errorsBefore));
        }
    }

    [Fact]
    public void A_successful_call_does_not_clear_the_last_error()
    {
        Domain(stub.Domain);
        stub.Status("games/api/time.php", 500);
        // This result is dropped; the call is there to leave server_maintenance behind. Since
        // success does not reset the error, a caller may read it only as the reason for a call
        // that has just failed.
        Call<long>(done => Api.GetTime((s, v) => done(s, v)));
        stub.Status("games/api/time.php", 200, """{"msg":"ok","data":1773144000}""");
        var (success, seconds) = Call<long>(done => Api.GetTime((s, v) => done(s, v)));

        Assert.Equal((true, 1773144000L), (success, seconds));
        Assert.Equal("server_maintenance", Api.error);
    }

    [Theory]
    [InlineData(Http.Status.NetworkError, "net_inaccessable")]
    [InlineData(Http.Status.ServerError, "server_maintenance")]
    [InlineData(Http.Status.Done, "unknown")]
    [InlineData(Http.Status.Ready, "unknown")]
    public void Transport_statuses_translate_to_fixed_texts(Http.Status status, string text) =>
        Assert.Equal(text, Api.Message.TranslateHttp(status));

    /// <summary>
    /// The rows cover a missing scheme, which becomes http, a trailing slash, which is not doubled,
    /// and a given scheme, which is kept.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:81", "http://127.0.0.1:81/games/api/time.php")]
    [InlineData("play.example/", "http://play.example/games/api/time.php")]
    [InlineData("https://play.example", "https://play.example/games/api/time.php")]
    public void The_domain_setting_gives_host_port_and_optionally_the_scheme(string domain, string url)
    {
        Domain(domain);
        Assert.Equal(url, Api.ApiUrl("time.php"));
    }

    // ---- the wire form of every request record -----------------------------------------------

    public static TheoryData<string, string, string?> Requests => new()
    {
        { "login", "login.php", """{"game_id":7,"device_id":"ABC"}""" },
        { "time", "time.php", null },
        { "profile", "profile-get.php", null },
        { "nickname", "profile-set-nickname.php", """{"nickname":"نانو"}""" },
        { "status", "profile-set-status.php", """{"status":"s"}""" },
        { "avatar", "profile-set-avatar.php", """{"avatar":""}""" },
        { "data-get", "data-get.php", null },
        { "data-public", "data-get-public.php", """{"username":"u1"}""" },
        { "data-set", "data-set.php", """{"hash":"H0|","private_data":"pr","public_data":"pu"}""" },
        { "stats", "stats-set.php", """{"version":7,"gems":120,"skill":3,"level":45}""" },
        { "friends", "friends-get.php", null },
        { "friends-add", "friends-add.php", """{"username":"u2"}""" },
        { "league", "league-get.php", """{"id":5}""" },
        { "board", "league-get-leaderboard.php", """{"id":5,"from":0,"count":50}""" },
        { "score", "league-set-score.php", """{"id":5,"score":40,"value":50,"hash":"h","journal":"J"}""" },
        { "rewarded", "league-set-rewarded.php", """{"id":5}""" },
    };

    /// <summary>
    /// A null body in a row stands for a GET without Content-Type; a text must match the POST body
    /// character for character, so member order and the unescaped Persian letters count as well.
    /// </summary>
    [Theory, MemberData(nameof(Requests))]
    public void Each_call_sends_its_record_to_its_endpoint(string call, string endpoint, string? body)
    {
        Domain(stub.Domain);
        stub.Status("games/api/" + endpoint, 200, """{"msg":"ok","data":null}""");
        bool done = false;
        runtime.MakeCurrent();
        Action<bool> end = _ => done = true;
        // A row name without a case sends nothing, and the test then fails in Pump after 60 real
        // seconds.
        switch (call)
        {
            case "login": Api.Login(7, "ABC", end); break;
            case "time": Api.GetTime((s, _) => end(s)); break;
            case "profile": Api.Profile.Get((s, _) => end(s)); break;
            case "nickname": Api.Profile.SetNickname("نانو", end); break;
            case "status": Api.Profile.SetStatus("s", end); break;
            case "avatar": Api.Profile.SetAvatar("", end); break;
            case "data-get": Api.Userdata.Get((s, _, _) => end(s)); break;
            case "data-public": Api.Userdata.GetPublic("u1", (s, _) => end(s)); break;
            case "data-set": Api.Userdata.Set("H0|", "pr", "pu", end); break;
            case "stats": Api.Stats.Set(7, 120, 3, 45, end); break;
            case "friends": Api.Friends.Get((s, _) => end(s)); break;
            case "friends-add": Api.Friends.Add("u2", (s, _) => end(s)); break;
            case "league": Api.League.GetData(5, (s, _) => end(s)); break;
            case "board": Api.League.GetLeaderboard(5, 0, 50, (s, _) => end(s)); break;
            case "score": Api.League.SetScore(5, 40, 50, "h", (s, _) => end(s), "J"); break;
            case "rewarded": Api.League.SetRewarded(5, end); break;
        }
        Pump(() => done);

        var hit = Assert.Single(stub.HitsOn("games/api/" + endpoint));
        Assert.Equal(body == null ? "GET" : "POST", hit.Method);
        Assert.Equal(body ?? "", hit.Body);
        Assert.Equal(body != null, hit.Headers.ContainsKey("Content-Type"));
    }

    [Fact]
    public void The_token_goes_with_every_request_after_the_login_and_never_into_the_log()
    {
        Domain(stub.Domain);
        stub.Status("games/api/login.php", 200, """{"msg":"ok","data":"TOKEN-12345"}""");
        stub.Status("games/api/profile-get.php", 200, """{"msg":"ok","data":{}}""");
        // Sent before the login so that the first recorded hit shows a request without the token;
        // the same call after the login gives the second.
        Call<Api.Profile.Data>(done => Api.Profile.Get((s, d) => done(s, d)));
        bool? logged = null;
        Api.Login(7, "DEVICE-SECRET", s => logged = s);
        Pump(() => logged != null);
        Call<Api.Profile.Data>(done => Api.Profile.Get((s, d) => done(s, d)));

        var hits = stub.HitsOn("games/api/profile-get.php");
        Assert.False(hits[0].Headers.ContainsKey("token"));
        Assert.Equal("TOKEN-12345", hits[1].Headers["token"]);
        Assert.DoesNotContain(Lines(), l => l.Contains("TOKEN-12345") || l.Contains("DEVICE-SECRET"));
    }

    // ---- against our server -------------------------------------------------------------------

    [Fact]
    public void Before_the_login_our_server_refuses_and_after_it_serves_the_profile()
    {
        var (refused, _) = Call<Api.Profile.Data>(done => Api.Profile.Get((s, d) => done(s, d)));
        Assert.False(refused);
        Assert.Equal("invalid_token", Api.error);

        Login();
        Assert.True(Call(done => Api.Profile.SetNickname("تیکو", done)));
        Assert.True(Call(done => Api.Profile.SetStatus("سلام", done)));
        Assert.True(Call(done => Api.Profile.SetAvatar("{\"angle\":15,\"ballId\":2}", done)));
        var (ok, profile) = Call<Api.Profile.Data>(done => Api.Profile.Get((s, d) => done(s, d)));

        Assert.True(ok);
        // The avatar is JSON carried as plain text inside the JSON record, so its quotes must
        // survive the escaping both ways.
        Assert.Equal(("تیکو", "سلام", "{\"angle\":15,\"ballId\":2}"), (profile!.nickname, profile.status, profile.avatar));
        Assert.Matches("^[0-9]{9}$", profile.username);
        Assert.NotEqual("", profile.password);
    }

    [Fact]
    public void User_data_uploads_come_back_and_others_read_the_public_part()
    {
        Login();
        // The first player's user name has to be fetched now, since the later login switches the
        // identity and GetPublic needs it.
        var (_, me) = Call<Api.Profile.Data>(done => Api.Profile.Get((s, d) => done(s, d)));
        Assert.True(Call(done => Api.Userdata.Set("H1|0|0|0|0|1|", "private-text", "public-text", done)));
        (bool, string?, string?)? got = null;
        Api.Userdata.Get((s, p, q) => got = (s, p, q));
        Pump(() => got != null);
        Assert.Equal((true, "private-text", "public-text"), got);

        Login(); // another player
        var (ok, publicData) = Call<string>(done => Api.Userdata.GetPublic(me!.username, (s, d) => done(s, d)));
        Assert.Equal((true, "public-text"), (ok, publicData));
        var (_, mine) = Call<Api.Profile.Data>(done => Api.Profile.Get((s, d) => done(s, d)));
        Assert.Equal("", mine!.datahash);
        Assert.True(Call(done => Api.Stats.Set(1, 100, 0, 12, done)));
    }
}
