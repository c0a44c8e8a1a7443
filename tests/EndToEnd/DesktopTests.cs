
/*
 * Runs the desktop game as a separate process, windowed, headless and with bad arguments, and
 * judges it by exit code, output, log and screenshot. Runs that are checked by their files get a
 * fresh folder from Game.NewDataDir, so nothing left by another run can satisfy a check. Game.Run
 * returns only after the process has exited, so the files are read once the game has finished with
 * them.
 */
namespace EndToEnd;

public class DesktopTests
{
    const string NoXvfb = "xvfb-run is not installed: the window tests need it (apt-get install xvfb xauth)";

    [SkippableTheory]
    [InlineData(null, 540, 960)]
    [InlineData("800x600", 800, 600)]
    public void The_window_saves_a_screenshot_of_its_size_that_shows_a_picture(string? window, int width, int height)
    {
        Skip.IfNot(Game.HasXvfb, NoXvfb);
        string data = Game.NewDataDir();
        string shot = Path.Combine(data, "shot.png");
        var args = new List<string> { "--data-dir", data, "--screenshot", shot, "--after", "3" };
        // With null no --window is passed, so that case pins the default size of 540 by 960.
        if (window != null) args.AddRange(new[] { "--window", window });

        var run = Game.Run(args, window: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot\n" + run.Stderr);
        var png = Png.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        // More than a cleared window: a gradient, shapes and anti-aliased text give many colours.
        Assert.True(png.DistinctColours() > 50, $"{png.DistinctColours()} colours");
        // Compares two pixels of the middle column, for 800x600 (400, 2) and (400, 597), so a
        // background of one flat colour fails.
        Assert.NotEqual(png[width / 2, 2], png[width / 2, height - 3]);
        Assert.True(File.Exists(Path.Combine(data, "tiko.log")), "the log goes into the data folder");
    }

    [Fact]
    public void A_headless_run_steps_its_frames_and_exits_cleanly()
    {
        string data = Game.NewDataDir();
        var run = Game.Run(new[] { "--headless", "--data-dir", data, "--after", "2", "--lang", "en" }, window: false);

        Assert.True(run.ExitCode == 0, run.Stderr);
        string log = File.ReadAllText(Path.Combine(data, "tiko.log"));
        Assert.Contains("starting headless", log);
        Assert.Contains("stopped", log);
        Assert.Equal("", run.Stdout); // stdout is kept for machine-readable output
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--window=12", "--window takes")]
    public void A_bad_command_line_is_refused_with_exit_code_2(string arg, string message)
    {
        var run = Game.Run(new[] { arg }, window: false);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Stderr);
        Assert.Contains("usage:", run.Stderr);
    }
}
