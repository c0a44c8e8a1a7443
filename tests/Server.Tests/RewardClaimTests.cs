using Tiko.Server.Hosting;
using Tiko.Server.Rules;

namespace Tiko.Server.Tests;

/// <summary>A finished period's reward is paid once per result, whichever device of the account claims it and however often.</summary>
public class RewardClaimTests
{
    static Task<TestServer> Start(string store) => TestServer.StartAsync(store, s =>
    {
        s.DefaultLeague = new LeagueSchedule { Start = TestServer.Epoch.AddSeconds(-100), DurationSeconds = 1000 };
        s.Plausibility.MinSecondsBetweenPosts = 0;
        s.Content.ShippedRoot = ContentFiles.LocateShipped();
    });

    static async Task Rank(TestServer server, string token, int value)
    {
        string body = $$"""{"id":3,"score":0,"value":{{value}},"hash":"{{LeagueDigest.Compute(server.Settings.Digest, 0, value, 3)}}","journal":{{TestRuns.Member(await TestRuns.Journal(server, token, 3, value))}}}""";
        Assert.Equal("ok", (await server.Call("league-set-score", body, token)).Msg);
    }

    static async Task<string> Claim(TestServer server, string token) => (await server.Call("league-set-rewarded", """{"id":3}""", token)).Msg;

    [Theory, OnSqlite, OnPostgres]
    public async Task Two_devices_claiming_at_once_are_paid_once_and_every_claim_is_recorded(string store)
    {
        await using var server = await Start(store);
        string phone = await server.Login(1);
        // A second session of the same account: the same device id logging in again, as a second install would.
        string tablet = await server.Login(1);
        string stranger = await server.Login(2);
        await Rank(server, phone, 40);

        // Inside the period nothing is finished yet.
        Assert.Equal("no_reward", await Claim(server, phone));
        server.Time.Advance(TimeSpan.FromSeconds(900));

        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => Claim(server, i % 2 == 0 ? phone : tablet)));
        Assert.Equal(["already_rewarded", "already_rewarded", "already_rewarded", "already_rewarded", "already_rewarded", "ok"], answers.Order());
        Assert.Equal("already_rewarded", await Claim(server, tablet));
        // No result in the finished period: nothing to pay.
        Assert.Equal("no_reward", await Claim(server, stranger));

        var outcomes = await server.Query("SELECT outcome FROM league_reward_claims");
        Assert.Equal(9, outcomes.Count);
        Assert.Single(outcomes, o => o == "Paid");
        Assert.Equal(2, outcomes.Count(o => o == "NoResult"));
    }
}
