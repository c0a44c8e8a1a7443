using System.Text.Json;
using Tiko.Desktop;

namespace EndToEnd;

public class AutoplayTests
{
    [Fact]
    public void A_headless_classic_run_prints_one_line_of_its_figures_and_exits()
    {
        var result = Game.Run(new[] { "--data-dir", Game.NewDataDir(), "--offline", "--headless", "--autoplay", "classic", "--turns", "3", "--seed", "5" },
            window: false, TimeSpan.FromSeconds(120));
        Assert.Equal(0, result.ExitCode);
        var line = Assert.Single(result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var json = JsonDocument.Parse(line).RootElement;
        Assert.Equal("classic", json.GetProperty("mode").GetString());
        Assert.Equal(3, json.GetProperty("turns").GetInt32());
        Assert.Equal("turns", json.GetProperty("outcome").GetString());
        foreach (var name in new[] { "balls", "blocks", "score", "frames", "ms" }) Assert.True(json.GetProperty(name).GetInt64() >= 0);
        Assert.True(json.GetProperty("frames").GetInt32() > 0);
    }

    [Theory]
    [InlineData("--turns", "5")]
    [InlineData("--seed", "1")]
    public void The_players_options_need_the_player(params string[] args) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));

    [Theory]
    [InlineData("story")]
    [InlineData("classics")]
    public void Only_classic_can_be_played_by_the_built_in_player_so_far(string mode) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--autoplay", mode }));

    [Fact]
    public void The_players_options_reach_the_launch_options()
    {
        var o = CommandLine.Parse(new[] { "--autoplay", "classic", "--turns", "12", "--seed=9", "--headless" });
        Assert.Equal(("classic", 12, 9), (o.Autoplay, o.Turns, o.Seed));
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--autoplay", "classic", "--turns", "0" }));
    }
}
