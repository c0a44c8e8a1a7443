/*
 * Posts league runs whose journals carry a chosen number of shots, then checks what the server
 * serves, links and prunes. Two tests go through HTTP: Journal builds a run on its own ticket,
 * Post submits it, and LastRun reads back the id the server gave it. The retention test skips
 * posting and writes rows straight into the tables, because it needs 102 players and exact states
 * and times. Tests start their own server on a fresh database, so ids and counts belong to that
 * test alone.
 */
using System.Reflection;
using System.Text.Json;
using Tiko.Server.Hosting;
using Tiko.Server.Rules;
using Tiko.Server.Verify;
using Xunit.Sdk;

namespace Tiko.Server.Tests;

/// <summary>Watching a ranked run: its journal served to any signed-in player, the rows that name it, and which journals stay.</summary>
public class RunJournalTests
{
    /// <summary>Every case on SQLite, and on PostgreSQL when the environment provides one.</summary>
    sealed class OnStoresAttribute(params string[] cases) : DataAttribute
    {
        /// <summary>
        /// Crosses stores with cases, so six cases give 6 rows, or 12 when a PostgreSQL connection
        /// string is set. Without one the postgres rows are left out, not reported as skipped as
        /// OnPostgres does.
        /// </summary>
        public override IEnumerable<object[]> GetData(MethodInfo testMethod)
        {
            string[] stores = string.IsNullOrWhiteSpace(OnPostgresAttribute.ConnectionString) ? ["sqlite"] : ["sqlite", "postgres"];
            return from store in stores from c in cases select new object[] { store, c };
        }
    }

    /// <summary>
    /// These settings are applied after TestServer's own defaults and override them, including its
    /// content folder that does not exist.
    /// </summary>
    static Task<TestServer> Start(string store) => TestServer.StartAsync(store, s =>
    {
        s.Content.ShippedRoot = ContentFiles.LocateShipped();
        // A post waits for the verdict on its run, so the message it returns already says whether
        // the run was ranked.
        s.Verify.AnswerWithinSeconds = 30;
        // Leaves a run whose replay disagrees in league_runs with its journal, which the "unranked
        // run" case reads back.
        s.Verify.Unverified = UnverifiedRuns.Keep;
        // The test clock stands still between posts, so a second post by the same player would
        // come zero seconds after the first.
        s.Plausibility.MinSecondsBetweenPosts = 0;
    });

    /// <summary>
    /// Its tick, 5, lies before the "lose" at tick 10, so shots inserted ahead of that line keep
    /// the journal in time order.
    /// </summary>
    const string Shot = """{"t":5,"k":"shot","x":1049154424,"y":1064743036}""";

    /// <summary>A run of league 1 with the given shots, whose fake replay scores <paramref name="replayed"/>.</summary>
    static async Task<string> Journal(TestServer server, string token, int replayed, int shots)
    {
        // The ticket is issued from the header itself, so seed, theme and balls match it. It is
        // not among the scores ClaimedScores remembers by ticket, so the replay falls back to the
        // skin, which holds the replayed score up to 9999.
        string journal = await TestRuns.Ticketed(server, token, TestRuns.Unticketed(1, replayed, theme: shots));
        // The text must match the closing line Unticketed writes; if it were not found, the -1
        // would make the slice below throw.
        int lose = journal.IndexOf("{\"t\":10,\"k\":\"lose\"}", StringComparison.Ordinal);
        return journal[..lose] + string.Concat(Enumerable.Repeat(Shot + "\n", shots)) + journal[lose..];
    }

    /// <summary>
    /// The score argument is the base the run is posted on, 0 for a first post, and value is what
    /// the run claims. The digest covers both and the league, so it is computed from the same
    /// numbers as the body.
    /// </summary>
    static async Task<string> Post(TestServer server, string token, int score, int value, string journal)
    {
        string body = $$"""{"id":1,"score":{{score}},"value":{{value}},"hash":"{{LeagueDigest.Compute(server.Settings.Digest, score, value, 1)}}","journal":{{TestRuns.Member(journal)}}}""";
        return (await server.Call("league-set-score", body, token)).Msg;
    }

    /// <summary>
    /// Gives the run just posted only while posts are made one after another. With no runs at all,
    /// MAX yields an empty text and the parse throws.
    /// </summary>
    static async Task<long> LastRun(TestServer server) => long.Parse((await server.Query("SELECT MAX(id) FROM league_runs"))[0]);

    [Theory]
    [OnStores("no token", "unknown run", "unranked run", "dropped journal", "kept journal", "oversized journal")]
    public async Task A_ranked_runs_journal_is_served_to_any_signed_in_player(string store, string kind)
    {
        await using var server = await Start(store);
        string player = await server.Login(1), watcher = await server.Login(2);
        Assert.Equal("ok", (await server.Call("profile-set-nickname", """{"nickname":"Sara"}""", player)).Msg);
        string journal = await Journal(server, player, 40, shots: 3);
        Assert.Equal("ok", await Post(server, player, 0, 40, journal));
        long ranked = await LastRun(server);

        // The defaults describe the "kept journal" case, which has no branch in the switch; the
        // other cases change what is asked, by whom, or what is stored.
        long asked = ranked;
        string? token = watcher;
        string expected = "ok";
        switch (kind)
        {
            case "no token":
                token = null;
                expected = "invalid_token";
                break;
            case "unknown run":
                asked = ranked + 1000;
                expected = "unknown_run";
                break;
            case "unranked run":
                // Its replay scores 7, not the 9 claimed: kept aside with its journal, never ranked.
                Assert.Equal("unverified", await Post(server, player, 40, 9, await Journal(server, player, 7, shots: 1)));
                asked = await LastRun(server);
                // Requiring a stored journal shows that the refusal comes from the run's state and
                // not from a missing text.
                Assert.Equal(["3"], await server.Query($"SELECT state FROM league_runs WHERE id = {asked} AND journal <> ''"));
                expected = "unknown_run";
                break;
            case "dropped journal":
                await server.Query($"UPDATE league_runs SET journal = '' WHERE id = {ranked}");
                expected = "not_kept";
                break;
            case "oversized journal":
                // Lowered only after the post, so the journal was accepted and stored, and is now
                // one over the limit when it is asked for.
                server.Settings.Verify.MaxJournalBytes = journal.Length - 1;
                expected = "too_large";
                break;
        }

        var answer = await server.Call("run-journal", $$"""{"run":{{asked}}}""", token);
        Assert.Equal(expected, answer.Msg);
        if (expected != "ok")
        {
            // A refusal still carries a data object, with an empty journal in it.
            Assert.Equal("", answer.Data.GetProperty("journal").GetString());
            return;
        }
        Assert.Equal(journal, answer.Data.GetProperty("journal").GetString());
        Assert.Equal(ranked, answer.Data.GetProperty("run").GetInt64());
        Assert.Equal("Sara", answer.Data.GetProperty("nickname").GetString());
        Assert.Equal(await server.Username(player), answer.Data.GetProperty("username").GetString());
        Assert.Equal(40, answer.Data.GetProperty("score").GetInt32());
        // Turns equal the three shot lines put into the journal.
        Assert.Equal(3, answer.Data.GetProperty("turns").GetInt32());
        Assert.Equal(1, answer.Data.GetProperty("league").GetInt32());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Board_rows_friends_and_the_standing_name_the_best_run_still_kept(string store)
    {
        await using var server = await Start(store);
        string player = await server.Login(1), friend = await server.Login(2);
        Assert.Equal("ok", await Post(server, player, 0, 30, await Journal(server, player, 30, shots: 1)));
        long small = await LastRun(server);
        Assert.Equal("ok", await Post(server, player, 30, 50, await Journal(server, player, 50, shots: 2)));
        long best = await LastRun(server);
        Assert.Equal("ok", (await server.Call("friends-add", $$"""{"username":"{{await server.Username(player)}}"}""", friend)).Msg);

        // Reads the run id from three endpoints: the board and the friends list as the friend sees
        // them, and the player's own standing. Index 0 is enough, as only one player has posted
        // and the friend has added only that one.
        async Task<(long Row, long Friend, long Standing)> Named()
        {
            var board = await server.Call("league-get-leaderboard", """{"id":1,"from":0,"count":10}""", friend);
            var friends = await server.Call("friends-get", token: friend);
            var standing = await server.Call("league-get", """{"id":1}""", player);
            return (board.Data.GetProperty("current")[0].GetProperty("run").GetInt64(), friends.Data[0].GetProperty("run").GetInt64(),
                standing.Data.GetProperty("run").GetInt64());
        }

        Assert.Equal((best, best, best), await Named());
        // With the best run's journal gone, the next best that still has one is offered.
        await server.Query($"UPDATE league_runs SET journal = '' WHERE id = {best}");
        Assert.Equal((small, small, small), await Named());
        await server.Query($"UPDATE league_runs SET journal = '' WHERE id = {small}");
        // Run id 0 means that no journal is left to watch, while the rows themselves are still
        // listed.
        Assert.Equal((0L, 0L, 0L), await Named());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_retention_keeps_the_best_runs_of_a_boards_first_hundred_and_each_players_best_in_a_league(string store)
    {
        await using var server = await Start(store);
        // 102 players on league 1's board of period 5, account n in place n; every run decided at time 100.
        var accounts = Enumerable.Range(1, 102).Select(n => $"({n}, 7, 'd{n}', 'u{n}', 'p', 0)");
        await server.Query("INSERT INTO accounts (id, game_id, device_key, username, password, created_at) VALUES " + string.Join(", ", accounts));
        await server.Query("INSERT INTO league_scores (game_id, league_id, period, account_id, score, updated_at) VALUES "
                           + string.Join(", ", Enumerable.Range(1, 102).Select(n => $"(7, 1, 5, {n}, {10_000 - n}, 0)")));
        var runs = new List<string>();
        int id = 0;
        // Only collects a row and returns its id; nothing reaches the database until the single
        // INSERT below. The id is raised first, so the hash built from it differs for each run.
        int Run(int account, int value, int period = 5, int state = 1, int league = 1, long decided = 100)
        {
            runs.Add($"({++id}, 7, {league}, {period}, {account}, 0, {value}, 'journal', 'h{id}', {state}, 0, {decided})");
            return id;
        }
        var kept = new List<int>();
        for (int n = 1; n <= 102; n++)
        {
            // Each player's best in the league is an earlier period's and stays; a smaller run of period 5 goes.
            kept.Add(Run(n, 90, period: 4));
            // 60 is below the 90 of period 4, so only the rule for the board's first hundred can
            // save it: players 101 and 102 lose theirs.
            int bestOfPeriod = Run(n, 60);
            Run(n, 20);
            // Only the board's first hundred keep their period's best.
            if (n <= 100) kept.Add(bestOfPeriod);
        }
        // Player 1's best in another league stays too; a run kept aside goes; a pending run and one decided late stay.
        kept.Add(Run(1, 5, league: 2));
        // 500 beats player 1's 90, so counting this run as a best would wrongly displace that one.
        Run(1, 500, state: 3);
        // Neither 10 is a best. The pending run's decided time of 0 is before the cutoff, so its
        // state alone keeps it; the other is spared by 5000 lying past 1000.
        kept.Add(Run(2, 10, state: 0, decided: 0));
        kept.Add(Run(3, 10, decided: 5000));
        await server.Query("INSERT INTO league_runs (id, game_id, league_id, period, account_id, base_score, value, journal, journal_hash, state, created_at, decided_at) VALUES "
                           + string.Join(", ", runs));

        int pruned = await server.Store.PruneJournalsAsync(decidedBefore: 1000);

        var left = (await server.Query("SELECT id FROM league_runs WHERE journal <> '' ORDER BY id")).Select(int.Parse).ToList();
        kept.Sort();
        Assert.Equal(kept, left);
        // Of 310 runs 205 stay, so 105 are pruned: 102 runs of 20, two of 60 and the one kept
        // aside.
        Assert.Equal(id - kept.Count, pruned);
    }
}
