using System.Text.Json;
using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>
/// Two game instances (two devices) play the daily challenge against one standalone server whose days are a few
/// minutes long: both get the day's start, a retry costs a heart only when granted and the day's limit is refused,
/// one board holds both players' best verified runs, each row's stored journal replays to its score, and once the day
/// is over its top places are paid once, however often the board is opened.
/// </summary>
public sealed class DailyChallengeTests(ITestOutputHelper output)
{
    // Room for four tries and their replays, each posted no sooner than its ticks take at 8x.
    const int DaySeconds = 240;
    static readonly int[] RewardGems = [100, 50];

    sealed record Row(string Username, int Score, long Run);

    [Fact]
    public void Two_players_share_the_days_start_and_board_a_retry_costs_a_heart_and_yesterdays_top_is_paid_once()
    {
        var dayStart = DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        using var server = new StandaloneServer(JsonSerializer.Serialize(new { Tiko = new
        {
            Daily = new { Start = dayStart.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ"), DurationSeconds = DaySeconds, Tries = 2, RewardGems },
            Verify = new { AnswerWithinSeconds = 12 },
        } }));
        string a = Game.NewDataDir(), b = Game.NewDataDir();

        var a1 = Play(server, a, 1);
        var b1 = Play(server, b, 2);
        Assert.Equal(("lost", 1), (a1.GetProperty("outcome").GetString(), Attempt(a1)));
        Assert.Equal(("lost", 1), (b1.GetProperty("outcome").GetString(), Attempt(b1)));
        Assert.Equal(a1.GetProperty("start").GetString(), b1.GetProperty("start").GetString());
        string userA = a1.GetProperty("username").GetString()!, userB = b1.GetProperty("username").GetString()!;
        Assert.NotEqual(userA, userB);

        // The second try is granted and costs its heart; the third is past the day's two and costs nothing.
        var a2 = Play(server, a, 3);
        Assert.Equal(2, Attempt(a2));
        Assert.Equal(a1.GetProperty("start").GetString(), a2.GetProperty("start").GetString());
        Assert.Equal(Hearts(a1) - 1, Hearts(a2));
        var a3 = Play(server, a, 4);
        Assert.Equal("no-tries", a3.GetProperty("outcome").GetString());
        Assert.Equal(Hearts(a2), Hearts(a3));

        var board = Board(server, "current");
        int bestA = Math.Max(a1.GetProperty("score").GetInt32(), a2.GetProperty("score").GetInt32());
        Assert.True(bestA > 0 && b1.GetProperty("score").GetInt32() > 0, "a run scored nothing, so nothing was posted");
        Assert.Equal(new[] { (userA, bestA), (userB, b1.GetProperty("score").GetInt32()) }.OrderBy(r => r.Item1),
            board.Select(r => (r.Username, r.Score)).OrderBy(r => r.Item1));
        Assert.Equal(bestA, a2.GetProperty("best").GetInt32());

        // The run behind each row, as the server keeps it, replays to the row's score.
        foreach (var row in board)
        {
            var replay = Replay(server, row.Run);
            Assert.Equal(("over", row.Score), (replay.GetProperty("outcome").GetString(), replay.GetProperty("score").GetInt32()));
        }

        var now = DateTimeOffset.UtcNow;
        Assert.True(now < dayStart.AddSeconds(DaySeconds),
            $"the day ended {now - dayStart.AddSeconds(DaySeconds)} before its tries were done; the machine is too slow for {DaySeconds} s");

        // The next day: each place is paid once, on the first visit to the board, and never again.
        Thread.Sleep(dayStart.AddSeconds(DaySeconds + 2) - DateTimeOffset.UtcNow);
        int Gems(string user) => RewardGems.ElementAtOrDefault(Rank(board, user) - 1);
        var a4 = Play(server, a, 5);
        Assert.Equal((1, Gems(userA)), (Attempt(a4), a4.GetProperty("rewards").GetInt32()));
        var a5 = Play(server, a, 6);
        Assert.Equal((2, 0), (Attempt(a5), a5.GetProperty("rewards").GetInt32()));
        var b2 = Play(server, b, 7);
        Assert.Equal(Gems(userB), b2.GetProperty("rewards").GetInt32());
        Assert.NotEqual(a1.GetProperty("start").GetString(), a4.GetProperty("start").GetString());
        Assert.Equal(board.Select(r => (r.Username, r.Score)), Board(server, "last").Select(r => (r.Username, r.Score)));
        Assert.Equal(board.Count(r => Gems(r.Username) > 0), Claims(server, "Paid"));

        output.WriteLine($"A1 {a1}\nB1 {b1}\nA2 {a2}\nA3 {a3}\nA4 {a4}\nA5 {a5}\nB2 {b2}");
    }

    JsonElement Play(StandaloneServer server, string data, int seed)
    {
        var args = new List<string> { "--data-dir", data, "--server", server.Url, "--headless", "--autoplay", "daily", "--turns", "4", "--seed", seed.ToString() };
        // A try walks the menus, the board and a claim before its round: on a machine loaded many times over that took minutes.
        var run = Game.Run(args, window: false, TimeSpan.FromSeconds(360));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {string.Join(' ', args)}\n{run.Stderr}");
        server.WaitForVerdicts();
        string line = Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        output.WriteLine($"daily seed {seed}: {line}");
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    /// <summary>The stored journal of a ranked run, played back headless by the game.</summary>
    JsonElement Replay(StandaloneServer server, long run)
    {
        string journal = Scalar(server, $"SELECT journal FROM league_runs WHERE id = {run} AND state = 1");
        Assert.False(string.IsNullOrEmpty(journal), $"run {run} keeps no journal");
        string path = Path.Combine(Game.NewDataDir(), "run.journal");
        File.WriteAllText(path, journal);
        var replay = Game.Run(["--data-dir", Game.NewDataDir(), "--offline", "--headless", "--replay", path], window: false, TimeSpan.FromSeconds(120));
        Assert.True(replay.ExitCode == 0, $"replay exit {replay.ExitCode}\n{replay.Stderr}");
        string line = Assert.Single(replay.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        output.WriteLine($"replay of run {run}: {line}");
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    static int Attempt(JsonElement report) => report.GetProperty("attempt").GetInt32();

    static int Hearts(JsonElement report) => report.GetProperty("profile").GetProperty("hearts").GetInt32();

    static int Rank(List<Row> board, string user) => 1 + board.Count(r => r.Score > board.Single(x => x.Username == user).Score);

    static List<Row> Board(StandaloneServer server, string part) =>
        server.Call("daily-get-leaderboard", new { from = 0, count = 100 }).GetProperty(part).EnumerateArray()
            .Select(r => new Row(r.GetProperty("username").GetString()!, r.GetProperty("score").GetInt32(), r.GetProperty("run").GetInt64()))
            .ToList();

    static int Claims(StandaloneServer server, string outcome) =>
        int.Parse(Scalar(server, $"SELECT COUNT(*) FROM league_reward_claims WHERE league_id = 1000000 AND outcome = '{outcome}'"));

    static string Scalar(StandaloneServer server, string sql)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(server.Folder, "server.db") + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }
}
