using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace EndToEnd;

public class WindowRunTests
{
    /// <summary>
    /// The built-in player feeds the window's pointer input, so this is a classic run played as a person plays it:
    /// from the menu, drags that shoot, turns that end and a field that moves, with the game's own server on loopback.
    /// </summary>
    [SkippableFact]
    public void A_classic_run_in_the_window_plays_its_turns_and_the_device_joins_the_embedded_server()
    {
        Skip.IfNot(Game.HasXvfb, "xvfb-run is not installed: the window tests need it (apt-get install xvfb xauth)");
        string data = Game.NewDataDir();
        string shot = Path.Combine(data, "shot.png");

        // The window runs for a fixed span of real time; on a loaded machine its frames come slowly and game time
        // falls behind, so the span leaves the three turns room to spare.
        var run = Game.Run(new[] { "--data-dir", data, "--autoplay", "classic", "--turns", "3", "--seed", "2", "--screenshot", shot, "--after", "75" },
            window: true, TimeSpan.FromSeconds(180));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        string log = File.ReadAllText(Path.Combine(data, "tiko.log"));
        // The window hands over each press and release as it happens, so a click inside one frame counts.
        Assert.Contains("mouse buttons reported one by one", log);
        var line = log.Split('\n').LastOrDefault(l => l.Contains("autoplay: {"));
        Assert.True(line != null, "the built-in player reported nothing:\n" + log);
        var report = JsonDocument.Parse(line[(line.IndexOf('{'))..]).RootElement;
        Assert.Equal("turns", report.GetProperty("outcome").GetString());
        Assert.Equal(3, report.GetProperty("turns").GetInt32());
        Assert.True(report.GetProperty("blocks").GetInt32() > 0, "three turns broke no block: " + line);

        var png = Png.Read(shot);
        Assert.True(png.DistinctColours() > 50, $"{png.DistinctColours()} colours");

        using var db = new SqliteConnection($"Data Source={Path.Combine(data, "tiko-server.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        Assert.Equal(1L, Scalar(db, "SELECT COUNT(*) FROM accounts"));
        Assert.Equal(1L, Scalar(db, "SELECT COUNT(*) FROM userdata"));
    }

    static long Scalar(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }
}
