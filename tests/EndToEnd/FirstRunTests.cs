
namespace EndToEnd;

public class FirstRunTests
{
    /// <summary>
    /// A brand-new player's first start, walked by the built-in player through the menu, the map, the first
    /// level's card, its cinematic and tutorial and the round: the log holds no error and nothing the game could
    /// not find.
    /// </summary>
    [Fact]
    public void The_first_run_from_a_fresh_data_folder_plays_the_first_level_with_a_clean_log()
    {
        string data = Game.NewDataDir();
        var run = Game.Run(new[] { "--data-dir", data, "--headless", "--autoplay", "story", "--turns", "8", "--seed", "1" }, window: false,
            TimeSpan.FromSeconds(120));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var log = File.ReadAllLines(Path.Combine(data, "tiko.log"));
        Assert.Contains(log, l => l.Contains("autoplay: level 1 won"));
        var bad = log.Where(l => l.Contains(" ERROR ") || l.Contains("could not find", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(bad.Count == 0, "the first run logged:\n" + string.Join('\n', bad));
    }
}
