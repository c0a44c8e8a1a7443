using Tiko.Server.Hosting;
using Tiko.Server.Rules;

namespace Tiko.Server.Tests;

/// <summary>Two server instances on one PostgreSQL database answer as one server.</summary>
public class InstancesTests
{
    [Theory, OnPostgres]
    public async Task Two_instances_share_sessions_scores_saves_and_standings(string store)
    {
        await using var a = await TestServer.StartAsync(store, s =>
        {
            s.Plausibility.MinSecondsBetweenPosts = 0;
            s.Content.ShippedRoot = ContentFiles.LocateShipped();
        });
        await using var b = await a.StartSecondInstanceAsync();

        // Players log in on either instance and post through both at once.
        var tokens = new List<string>();
        for (int n = 1; n <= 12; n++) tokens.Add(await (n % 2 == 0 ? a : b).Login(n));
        var posts = tokens.Select(async (token, i) =>
        {
            int score = 0;
            for (int run = 0; run < 10; run++)
            {
                var server = run % 2 == 0 ? a : b;
                int value = 1 + (i * 7 + run) % 11;
                var answer = await server.Call("league-set-score",
                    $$"""{"id":1,"score":{{score}},"value":{{value}},"hash":"{{LeagueDigest.Compute(a.Settings.Digest, score, value, 1)}}","journal":{{TestRuns.Member(await TestRuns.Journal(server, token, 1, value))}}}""", token);
                Assert.Equal("ok", answer.Msg);
                score = answer.Data.GetInt32();
            }
            return score;
        }).ToList();
        int[] finals = await Task.WhenAll(posts);

        const string Board = """{"id":1,"from":0,"count":50}""";
        string fromA = (await a.Call("league-get-leaderboard", Board, tokens[0])).Data.GetProperty("current").GetRawText();
        string fromB = (await b.Call("league-get-leaderboard", Board, tokens[1])).Data.GetProperty("current").GetRawText();
        Assert.Equal(fromA, fromB);
        var scores = (await a.Call("league-get-leaderboard", Board, tokens[0])).Data.GetProperty("current").EnumerateArray()
            .Select(r => r.GetProperty("score").GetInt32()).ToList();
        Assert.Equal(finals.OrderDescending(), scores);
        // Each instance verified runs posted to either.
        Assert.Equal(["1"], await a.Query("SELECT DISTINCT state FROM league_runs"));
        Assert.Equal(2, (await a.Query("SELECT DISTINCT claimed_by FROM league_runs")).Count);

        // One copy of the player's data: a save through one instance makes the other's starting copy stale.
        string first = (await a.Call("data-set", """{"hash":"H1|","private_data":"a","public_data":"","base_digest":""}""", tokens[0])).Data.GetString()!;
        Assert.Equal("stale_data", (await b.Call("data-set", """{"hash":"H2|","private_data":"b","public_data":"","base_digest":""}""", tokens[0])).Msg);
        Assert.Equal("ok", (await b.Call("data-set", $$"""{"hash":"H2|","private_data":"b","public_data":"","base_digest":"{{first}}"}""", tokens[0])).Msg);

        // The operator's flag, set through the store, is what both instances answer.
        string username = await a.Username(tokens[2]);
        Assert.True(await a.Store.SetShameAsync(username, true));
        Assert.Equal("shame", (await b.Call("profile-get", token: tokens[2])).Data.GetProperty("datahash").GetString());
    }

    [Theory, OnPostgres]
    public async Task A_session_dropped_on_one_instance_ends_on_the_other_within_the_cache_time(string store)
    {
        await using var a = await TestServer.StartAsync(store, s => { s.MaxSessionsPerAccount = 1; s.SessionCacheSeconds = 60; });
        await using var b = await a.StartSecondInstanceAsync();
        string old = await a.Login(1);
        Assert.Equal("ok", (await b.Call("profile-get", token: old)).Msg); // b now trusts it for a while

        await a.Login(1); // the account's only session is now the new one
        Assert.Equal("invalid_token", (await a.Call("profile-get", token: old)).Msg);
        a.Time.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal("invalid_token", (await b.Call("profile-get", token: old)).Msg);
    }
}
