/*
 * Posts league runs to a running test server and checks which are stored and which are refused.
 * Score builds each post with a matching digest and a journal made for the claimed value, so a
 * refusal comes from the rule under test and not from a malformed post. The tests cover the
 * highest value a league allows, the spacing between two posts of one player, and many posts sent
 * at once. Time moves only where a test advances the server's clock, and league-get reads back
 * what was stored.
 */
using Tiko.Server.Hosting;
using Tiko.Server.Rules;

namespace Tiko.Server.Tests;

/// <summary>League runs above what the league's rules allow, and posts that come too fast.</summary>
public class PlausibilityTests
{
    /// <summary>
    /// Becomes MaxTurnsPerRun and is the 100 in the sums above the cases, so changing it means
    /// working out 770 and 1640 again.
    /// </summary>
    const int Turns = 100;

    /// <summary>
    /// The score argument is the total the client believes is stored, and value is what the run
    /// adds to it: 40 and 5 leave 45. The digest covers both numbers and the league, so all three
    /// must match the body.
    /// </summary>
    static async Task<string> Score(TestServer server, string token, int league, int score, int value) =>
        $$"""{"id":{{league}},"score":{{score}},"value":{{value}},"hash":"{{LeagueDigest.Compute(server.Settings.Digest, score, value, league)}}","journal":{{TestRuns.Member(await TestRuns.Journal(server, token, league, value))}}}""";

    static string ConfigFolder()
    {
        // The random suffix gives each case its own folder, so that one case deleting its folder
        // cannot disturb another.
        string folder = Path.Combine(Path.GetTempPath(), "tiko-plausible-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "4"));
        // Leagues 1 to 3 carry the play types 2 to 4, league 5 has none, and league 9 is left out;
        // the cases below rely on all of these.
        File.WriteAllText(Path.Combine(folder, "4", "config.txt"),
            """{"leagues":[{"id":1,"playType":2,"startBallCount":{"x":5,"y":40}},{"id":2,"playType":3,"startBallCount":{"x":5,"y":40}},{"id":3,"playType":4,"startBallCount":{"x":5,"y":40}},{"id":5}]}""");
        return folder;
    }

    // 7 × (10 + 100) = 770 for balls and blocks; 100 + 2 × 770 = 1640 for legends and for a league the configuration does not name.
    [Theory]
    [InlineData(1, 770, "ok")]
    [InlineData(1, 771, "implausible")]
    [InlineData(2, 770, "ok")]
    [InlineData(2, 771, "implausible")]
    [InlineData(3, 1640, "ok")]
    [InlineData(3, 1641, "implausible")]
    [InlineData(5, 771, "implausible")] // no play type: the game's default, balls
    // Within the bound, but a league the served configuration does not hold has no rules to check a journal against.
    [InlineData(9, 1640, "wrong_league")]
    [InlineData(9, 1641, "implausible")]
    public async Task A_run_above_the_league_bound_is_refused(int league, int value, string code)
    {
        string folder = ConfigFolder();
        await using var server = await TestServer.StartAsync("sqlite", s =>
        {
            s.Content.Directory = folder;
            // The league patterns a ticket is drawn from.
            s.Content.ShippedRoot = ContentFiles.LocateShipped();
            s.Plausibility.MaxTurnsPerRun = Turns;
        });
        string token = await server.Login(1);

        var answer = await server.Call("league-set-score", await Score(server, token, league, 0, value), token);

        Assert.Equal(code, answer.Msg);
        // Reads the score back through the API: a refused run must leave 0, and an accepted one
        // exactly its value.
        int stored = (await server.Call("league-get", $$"""{"id":{{league}}}""", token)).Data.GetProperty("score").GetInt32();
        Assert.Equal(code == "ok" ? value : 0, stored);
        Directory.Delete(folder, true);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_player_posts_at_most_once_in_the_spacing_and_the_refusal_tells_the_stored_score(string store)
    {
        await using var server = await TestServer.StartAsync(store, s =>
        {
            s.Plausibility.MinSecondsBetweenPosts = 10;
            s.Content.ShippedRoot = ContentFiles.LocateShipped();
        });
        string token = await server.Login(1);
        string other = await server.Login(2);
        var s = server.Settings;

        Assert.Equal("ok", (await server.Call("league-set-score", await Score(server, token, 1, 0, 40), token)).Msg);
        // One second short of the spacing. The further second below makes it exactly 10, which
        // must already be enough.
        server.Time.Advance(TimeSpan.FromSeconds(9));
        var early = await server.Call("league-set-score", await Score(server, token, 1, 40, 5), token);
        // The refusal carries the stored 40, not the 45 the run would have made.
        Assert.Equal(("too_soon", 40), (early.Msg, early.Data.GetInt32()));
        // Another player, and the same player in another league, are not held back.
        Assert.Equal("ok", (await server.Call("league-set-score", await Score(server, other, 1, 0, 7), other)).Msg);
        Assert.Equal("ok", (await server.Call("league-set-score", await Score(server, token, 2, 0, 7), token)).Msg);

        server.Time.Advance(TimeSpan.FromSeconds(1));
        // Accepted 10 seconds after the first post although another was refused at 9, so a refusal
        // does not restart the spacing.
        Assert.Equal("ok", (await server.Call("league-set-score", await Score(server, token, 1, 40, 5), token)).Msg);
        Assert.Equal(45, (await server.Call("league-get", """{"id":1}""", token)).Data.GetProperty("score").GetInt32());
    }

    [Fact]
    public async Task A_flood_of_posts_from_one_player_ranks_one_run()
    {
        await using var server = await TestServer.StartAsync("sqlite", s =>
        {
            s.Content.ShippedRoot = ContentFiles.LocateShipped();
            // Each of the forty posts below needs its own journal for the same account, so the
            // ticket limit is raised well above forty.
            s.Tickets.MaxPerAccount = 100;
        });
        string token = await server.Login(1);
        // All forty name 0 as the stored score and run concurrently, so they compete to be the
        // first one ranked.
        var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(async _ => await server.Call("league-set-score", await Score(server, token, 1, 0, 30), token)));
        // Only the single success is fixed; what the others are told is left open, as it can
        // depend on how the calls interleave.
        Assert.Single(answers, a => a.Msg == "ok");
        Assert.Equal(30, (await server.Call("league-get", """{"id":1}""", token)).Data.GetProperty("score").GetInt32());
    }
}
