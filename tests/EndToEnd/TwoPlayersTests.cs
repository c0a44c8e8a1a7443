using System.Text.Json;
using Tiko.Profiles;
using Tiko.Shell;
using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>
/// Two game instances (two data folders, so two devices) against one standalone server with a short league period:
/// they set nicknames, befriend each other, play league runs with the built-in player, see each other on the
/// leaderboard with the server's scores, are paid the period's reward once, and a third folder holding the first
/// one's install id restores its profile.
/// </summary>
public sealed class TwoPlayersTests(ITestOutputHelper output)
{
    // Room for six league runs, each posted no sooner than its ticks take at 8x after its ticket.
    const int PeriodSeconds = 120;

    sealed record Row(string Username, string Nickname, int Score);

    [SkippableFact]
    public void Two_players_befriend_each_other_share_a_leaderboard_are_paid_once_and_a_profile_moves_to_another_folder()
    {
        Skip.IfNot(Game.HasXvfb, "xvfb-run is not installed: the leaderboard screenshots need a window (apt-get install xvfb xauth)");
        var periodStart = DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        using var server = new StandaloneServer(
            // The boards are read right after each run, so each post waits for its replay's verdict.
            JsonSerializer.Serialize(new { Tiko = new
            {
                DefaultLeague = new { Start = periodStart.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ"), DurationSeconds = PeriodSeconds },
                Verify = new { AnswerWithinSeconds = 12 },
            } }));
        string a = Game.NewDataDir(), b = Game.NewDataDir();

        // A passes a few story levels, then buys a skin on the way to its first league run.
        var story = Play(server, a, "story", "--turns", "10", "--seed", "4");
        Assert.True(story.GetProperty("won").GetInt32() >= 1, "the story run passed no level: " + story);
        var a1 = Play(server, a, "league", "--turns", "5", "--seed", "1", "--buy-ball");
        string userA = a1.GetProperty("username").GetString()!;
        Assert.Matches("^[0-9]{9}$", userA);
        Assert.Equal("Tiko1", a1.GetProperty("nickname").GetString());
        Assert.Equal(2, Profile(a1).GetProperty("balls").GetArrayLength());

        var b1 = Play(server, b, "league", "--turns", "5", "--seed", "2", "--friend", userA);
        string userB = b1.GetProperty("username").GetString()!;
        Assert.NotEqual(userA, userB);
        Assert.Equal("Tiko2", b1.GetProperty("nickname").GetString());
        Assert.Contains(userA, Strings(b1, "friends"));

        int league = a1.GetProperty("league").GetInt32();
        var beforeA2 = Board(server, league, "current");
        var a2 = Play(server, a, "league", "--turns", "5", "--seed", "1", "--friend", userB);
        Assert.Contains(userB, Strings(a2, "friends"));
        Assert.Equal(beforeA2, Rows(a2));
        Assert.Equal(new[] { userA, userB }.Order(), beforeA2.Select(r => r.Username).Order());

        var beforeB2 = Board(server, league, "current");
        var b2 = Play(server, b, "league", "--turns", "5", "--seed", "2");
        Assert.Equal(beforeB2, Rows(b2));
        var periodBoard = Board(server, league, "current");
        Assert.All(periodBoard, r => Assert.True(r.Score > 0, $"{r.Username} has no score"));

        // Each side's leaderboard in the window, with both players on it.
        var shots = new[] { ("a", a), ("b", b) }.AsParallel().Select(s => WindowBoard(server, s.Item1, s.Item2)).ToList();
        foreach (var rows in shots) Assert.Equal(periodBoard, rows);

        var now = DateTimeOffset.UtcNow;
        Assert.True(now < periodStart.AddSeconds(PeriodSeconds),
            $"the first period ended {now - periodStart.AddSeconds(PeriodSeconds)} before the runs in it were done; the machine is too slow for {PeriodSeconds} s");

        // The period ends: each player is paid its reward once, and the board keeps the period's best.
        Thread.Sleep(periodStart.AddSeconds(PeriodSeconds + 2) - DateTimeOffset.UtcNow);
        var a3 = Play(server, a, "league", "--turns", "5", "--seed", "1");
        Assert.Equal(1, a3.GetProperty("rewards").GetInt32());
        Assert.True(Profile(a3).GetProperty("gems").GetInt32() > Profile(a2).GetProperty("gems").GetInt32(), "the reward paid no gems: " + a3);
        var b3 = Play(server, b, "league", "--turns", "5", "--seed", "2");
        Assert.Equal(1, b3.GetProperty("rewards").GetInt32());
        var a4 = Play(server, a, "league", "--turns", "5", "--seed", "1");
        Assert.Equal(0, a4.GetProperty("rewards").GetInt32());
        Assert.Equal(Profile(a3).GetProperty("gems").GetInt32(), Profile(a4).GetProperty("gems").GetInt32());
        Assert.Equal(periodBoard.Take(3), Board(server, league, "last"));

        // A second folder with A's install id is A on another device: it restores the skin and the story's stars.
        string c = Game.NewDataDir();
        File.Copy(Path.Combine(a, "device-id"), Path.Combine(c, "device-id"));
        var c1 = Play(server, c, "leaderboard");
        Assert.Equal(userA, c1.GetProperty("username").GetString());
        foreach (var field in new[] { "levels", "stars" })
            Assert.Equal(Profile(a1).GetProperty(field).GetInt32(), Profile(c1).GetProperty(field).GetInt32());
        Assert.True(Profile(c1).GetProperty("stars").GetInt32() > 0);
        Assert.Equal(Strings(Profile(a1), "balls", n => n.GetInt32().ToString()), Strings(Profile(c1), "balls", n => n.GetInt32().ToString()));

        output.WriteLine($"story {story}\nA1 {a1}\nB1 {b1}\nA2 {a2}\nB2 {b2}\nA3 {a3}\nB3 {b3}\nA4 {a4}\nC1 {c1}");
    }

    JsonElement Play(StandaloneServer server, string data, string mode, params string[] more)
    {
        var args = new List<string> { "--data-dir", data, "--server", server.Url, "--headless", "--autoplay", mode };
        args.AddRange(more);
        var run = Game.Run(args, window: false, TimeSpan.FromSeconds(180));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {string.Join(' ', args)}\n{run.Stderr}");
        server.WaitForVerdicts();
        string line = Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        output.WriteLine($"{mode} {string.Join(' ', more)}: {line}");
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    /// <summary>The leaderboard in the window, left up for a screenshot; the rows it showed come from the log.</summary>
    List<Row> WindowBoard(StandaloneServer server, string name, string data)
    {
        string shot = Path.Combine(ShotFolder, $"leaderboard-{name}.png");
        var run = Game.Run(new[] { "--data-dir", data, "--server", server.Url, "--autoplay", "leaderboard", "--screenshot", shot, "--after", "12" },
            window: true, TimeSpan.FromSeconds(180));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.True(Png.Read(shot).DistinctColours() > 50, "the screenshot is blank");
        output.WriteLine("screenshot: " + shot);
        string? line = File.ReadAllLines(Path.Combine(data, "tiko.log")).LastOrDefault(l => l.Contains("autoplay: {\"mode\":\"leaderboard\""));
        Assert.True(line != null, "the window's built-in player never saw the leaderboard");
        return Rows(JsonDocument.Parse(line[line.IndexOf('{')..]).RootElement);
    }

    static string ShotFolder => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "tiko-two-players")).FullName;

    static JsonElement Profile(JsonElement report) => report.GetProperty("profile");

    static List<string> Strings(JsonElement e, string name, Func<JsonElement, string>? read = null) =>
        e.GetProperty(name).ValueKind == JsonValueKind.Array
            ? e.GetProperty(name).EnumerateArray().Select(read ?? (x => x.GetString()!)).ToList()
            : [];

    static List<Row> Rows(JsonElement report) =>
        report.GetProperty("board").EnumerateArray()
            .Select(r => new Row(r.GetProperty("username").GetString()!, r.GetProperty("nickname").GetString()!, r.GetProperty("score").GetInt32()))
            .ToList();

    static List<Row> Board(StandaloneServer server, int league, string part) =>
        server.Call("league-get-leaderboard", new { id = league, from = 0, count = 100 }).GetProperty(part).EnumerateArray()
            .Select(r => new Row(r.GetProperty("username").GetString()!, r.GetProperty("nickname").GetString()!, r.GetProperty("score").GetInt32()))
            .ToList();
}
