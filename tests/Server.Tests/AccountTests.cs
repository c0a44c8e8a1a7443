/*
 * Tests accounts, tokens and sessions through the server's HTTP endpoints. Each test starts its
 * own TestServer, with changed settings where it needs them, and most log in devices by number to
 * get tokens. Answers are judged by their Msg code and Data, and some tests also read the stored
 * tables through Values. Tests marked OnSqlite and OnPostgres take the store as a parameter, and
 * the rest use SQLite. Time is advanced by hand, so expiry and the order of sessions do not depend
 * on real waiting.
 */
namespace Tiko.Server.Tests;

public class AccountTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task First_login_creates_an_account_and_later_logins_of_the_device_reach_it(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        string first = await server.Login(1);
        string again = await server.Login(1);
        string other = await server.Login(2);

        Assert.Equal(43, first.Length);
        Assert.NotEqual(first, again);
        var profile = (await server.Call("profile-get", token: first)).Data;
        Assert.Matches("^[1-9][0-9]{8}$", profile.GetProperty("username").GetString());
        Assert.Equal(12, profile.GetProperty("password").GetString()!.Length);
        // Every login gives a new token, so accounts are compared by user name: equal for the same
        // device, different for another.
        Assert.Equal(await server.Username(first), await server.Username(again));
        Assert.NotEqual(await server.Username(first), await server.Username(other));
    }

    [Theory]
    [InlineData(7, "", "bad_device")]
    [InlineData(7, "0123456789abcdef0123456789abcde", "bad_device")]   // 31 characters
    [InlineData(7, "0123456789ABCDEF0123456789ABCDEF0", "bad_device")] // 33
    [InlineData(7, "0123456789ABCDEF0123456789ABCDEG", "bad_device")]  // not hexadecimal
    [InlineData(8, "0123456789ABCDEF0123456789ABCDEF", "unknown_game")]
    public async Task Login_refuses_unknown_games_and_malformed_device_ids(int gameId, string deviceId, string code)
    {
        await using var server = await TestServer.StartAsync("sqlite");
        var answer = await server.Call("login", $$"""{"game_id":{{gameId}},"device_id":"{{deviceId}}"}""");
        Assert.Equal(code, answer.Msg);
        Assert.Equal("", answer.Data.GetString());
        // A refused login must leave no account behind. The last case has a well-formed id of 32
        // hexadecimal digits, so there only the game can be the reason.
        Assert.Empty(await server.Values("accounts"));
    }

    [Fact]
    public async Task The_game_ids_are_a_setting()
    {
        await using var server = await TestServer.StartAsync("sqlite", s => s.GameIds = [7, 8]);
        Assert.NotEqual("", await server.Login(1, gameId: 8));
        // The same device in another game is another player.
        Assert.NotEqual(await server.Username(await server.Login(1, gameId: 7)), await server.Username(await server.Login(1, gameId: 8)));
    }

    /// <summary>
    /// Bodies are filled in where an endpoint takes one, so that the answer turns on the token and
    /// not on a missing field. A new endpoint that needs a token has to be added here to be
    /// covered.
    /// </summary>
    public static TheoryData<string, string?> ClosedEndpoints => new()
    {
        { "profile-get", null },
        { "profile-set-nickname", """{"nickname":"x"}""" },
        { "profile-set-status", """{"status":"x"}""" },
        { "profile-set-avatar", """{"avatar":""}""" },
        { "data-get", null },
        { "data-get-public", """{"username":"x"}""" },
        { "data-set", """{"hash":"H","private_data":"a","public_data":"b"}""" },
        { "stats-set", """{"version":1,"gems":2,"skill":3,"level":4}""" },
        { "friends-get", null },
        { "friends-add", """{"username":"x"}""" },
        { "league-get", """{"id":1}""" },
        { "league-get-leaderboard", """{"id":1,"from":0,"count":10}""" },
        { "league-set-score", """{"id":1,"score":0,"value":5,"hash":"x"}""" },
        { "league-set-rewarded", """{"id":1}""" },
    };

    [Theory, MemberData(nameof(ClosedEndpoints))]
    public async Task Every_endpoint_but_login_and_time_needs_a_live_token(string endpoint, string? body)
    {
        await using var server = await TestServer.StartAsync("sqlite", s => s.TokenLifetimeSeconds = 3600);
        string token = await server.Login(1);
        await server.Call("profile-set-nickname", """{"nickname":"Owner"}""", token);
        // One second past the lifetime of 3600, which turns the token used above into the expired
        // one in the list below. The nickname set with it is the mark that would show profile data
        // in a refusal.
        server.Time.Advance(TimeSpan.FromSeconds(3601));

        foreach (var wrong in new[] { null, "", "not-a-token", token, new string('a', 5000) })
        {
            var answer = await server.Call(endpoint, body, wrong);
            // Refusals also come with HTTP status 200; the reason is in Msg, so a caller cannot go
            // by the status.
            Assert.Equal(200, answer.Status);
            Assert.Equal("invalid_token", answer.Msg);
            Assert.DoesNotContain("Owner", answer.Body);
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Tokens_and_device_ids_are_kept_only_as_hashes(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        string token = await server.Login(77);
        var stored = (await server.Values("sessions")).Concat(await server.Values("accounts")).ToList();
        // The device id is searched for without regard to case, because the same hexadecimal
        // digits could be kept in either. The token is matched exactly.
        Assert.DoesNotContain(stored, v => v.Contains(token) || v.Contains(TestServer.DeviceId(77), StringComparison.OrdinalIgnoreCase));
        Assert.Contains(stored, v => v.Length == 64); // the SHA-256 of the token
    }

    [Fact]
    public async Task Each_account_keeps_only_its_newest_sessions()
    {
        await using var server = await TestServer.StartAsync("sqlite", s => s.MaxSessionsPerAccount = 2);
        string oldest = await server.Login(1);
        // A second between logins gives the sessions distinct times, so which one is the oldest is
        // certain. With a limit of 2, the third login pushes out the first.
        server.Time.Advance(TimeSpan.FromSeconds(1));
        string middle = await server.Login(1);
        server.Time.Advance(TimeSpan.FromSeconds(1));
        string newest = await server.Login(1);

        Assert.Equal("invalid_token", (await server.Call("profile-get", token: oldest)).Msg);
        Assert.Equal("ok", (await server.Call("profile-get", token: middle)).Msg);
        Assert.Equal("ok", (await server.Call("profile-get", token: newest)).Msg);
    }

    [Fact]
    public async Task Time_is_the_server_clock_in_unix_seconds_without_a_token()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        var answer = await server.Call("time");
        Assert.Equal("ok", answer.Msg);
        // Exact equality is possible because the test does not advance the server's clock after
        // the start.
        Assert.Equal(TestServer.Epoch.ToUnixTimeSeconds(), answer.Data.GetInt64());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_restarted_server_keeps_its_players_and_sessions(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        string token = await server.Login(1);
        await server.Call("profile-set-nickname", """{"nickname":"Kept"}""", token);
        // The token was issued before the restart, so sessions as well as profiles have to come
        // back from the store and not from memory.
        await server.RestartAsync();
        var profile = await server.Call("profile-get", token: token);
        Assert.Equal("Kept", profile.Data.GetProperty("nickname").GetString());
    }

    [Fact]
    public async Task Health_reports_the_store()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        var response = await server.Http.GetAsync("health");
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Contains("\"store\":\"sqlite\"", await response.Content.ReadAsStringAsync());
    }
}
