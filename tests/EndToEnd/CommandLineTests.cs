/*
 * Checks the command line at two levels. Tests that call CommandLine.Parse cover which options,
 * values and combinations are accepted, what the defaults are, and that everything else throws
 * UsageException. Tests that go through Game.Run cover what the caller of the program sees: exit
 * code, standard output and standard error. The Documented list ties the help text to the options,
 * so adding or removing an option in the help means changing the list as well.
 */
using System.Text.RegularExpressions;
using Tiko.Desktop;

namespace EndToEnd;

public class CommandLineTests
{
    [Fact]
    public void Every_option_reaches_the_launch_options()
    {
        // Covers both "--name value" and "--name=value", and a window size written with a capital
        // X.
        var o = CommandLine.Parse(new[] { "--data-dir", "/tmp/d", "--lang=en", "--window", "720X1280", "--screenshot", "a.png", "--after", "2.5" });
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("en", o.Language);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("a.png", o.ScreenshotPath);
        Assert.Equal(2.5f, o.After);
        Assert.False(o.Headless);
    }

    [Theory]
    [InlineData("127.0.0.1:5080")]
    [InlineData("https://games.example.org")]
    public void A_shared_server_is_taken_as_given(string url)
    {
        var o = CommandLine.Parse(new[] { "--server", url });
        // The text comes back unchanged: no scheme is added to the bare host and port.
        Assert.Equal(url, o.ServerUrl);
        Assert.False(o.Offline);
        Assert.True(CommandLine.Parse(new[] { "--offline" }).Offline);
    }

    /// <summary>
    /// The upper-case row shows that case does not matter in a level's name.
    /// </summary>
    [Theory]
    [InlineData("debug", Engine.Diagnostics.LogLevel.Debug)]
    [InlineData("WARNING", Engine.Diagnostics.LogLevel.Warning)]
    [InlineData("error", Engine.Diagnostics.LogLevel.Error)]
    public void The_log_level_is_read_by_name(string name, Engine.Diagnostics.LogLevel level) =>
        Assert.Equal(level, CommandLine.Parse(new[] { "--log-level", name }).LogLevel);

    [Fact]
    public void No_options_give_the_defaults()
    {
        var o = CommandLine.Parse(Array.Empty<string>());
        Assert.Equal(Engine.Diagnostics.LogLevel.Info, o.LogLevel);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        // Null stands for "not given", which keeps an absent option apart from any value a user
        // could pass.
        Assert.Null(o.Language);
        Assert.Null(o.After);
    }

    /// <summary>
    /// The rows mix bad values, missing values, repeated options and combinations that do not go
    /// together. Some parts are valid elsewhere: --screenshot with --after passes in the first
    /// test, so in the row that adds --headless, that option causes the refusal.
    /// </summary>
    [Theory]
    [InlineData("--lang", "de")]
    [InlineData("--lang")]
    [InlineData("--window", "540")]
    [InlineData("--window", "0x960")]
    [InlineData("--window", "540x-960")]
    [InlineData("--after", "-1")]
    [InlineData("--after", "soon")]
    [InlineData("--after", "--headless")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--headless", "--screenshot", "a.png", "--after", "1")]
    [InlineData("--headless=yes")]
    [InlineData("--lang", "fa", "--lang", "en")]
    [InlineData("stray")]
    [InlineData("--data-dir=")]
    [InlineData("--offline", "--server", "127.0.0.1:5080")]
    [InlineData("--server", "ftp://example.org")]
    [InlineData("--offline=1")]
    [InlineData("--replay", "r.journal", "--autoplay", "classic")]
    [InlineData("--record")]
    [InlineData("--continue")]
    [InlineData("--continue", "--headless", "--replay", "r.journal")]
    [InlineData("--autoplay", "classic", "--friend", "123456789")]
    [InlineData("--autoplay", "story", "--buy-ball")]
    [InlineData("--friend", "123456789")]
    [InlineData("--log-level", "loud")]
    [InlineData("--log-level")]
    public void Malformed_command_lines_are_refused(params string[] args) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));

    /// <summary>
    /// The order here is free, because the help test sorts both sides before comparing.
    /// </summary>
    static readonly string[] Documented =
    {
        "--data-dir", "--lang", "--window", "--screenshot", "--after", "--server", "--offline", "--headless", "--autoplay",
        "--turns", "--record", "--replay", "--continue", "--seed", "--buy-ball", "--friend", "--log-level", "--version", "--help",
    };

    [Fact]
    public void Help_lists_every_option_on_one_line_of_its_own()
    {
        var result = Game.Run(new[] { "--help" }, window: false);
        Assert.Equal(0, result.ExitCode);
        var lines = result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        Assert.StartsWith("usage:", lines[0]);
        // Every other line is one option with its explanation: nothing wraps onto a line of its own.
        var named = lines.Skip(1).Select(l => Regex.Match(l, @"^  (--[a-z-]+)(?: \S+)?\s{2,}\S").Groups[1].Value).ToList();
        // A line that does not fit the pattern yields an empty group, so this catches wrapped
        // text. A line such as "  --lang CODE  text" yields "--lang": two leading spaces, at most
        // one word for the value, then at least two spaces before the explanation.
        Assert.DoesNotContain("", named);
        // Comparing sorted sequences, not sets, also catches an option listed twice.
        Assert.Equal(Documented.Order(), named.Order());
    }

    [Fact]
    public void Version_prints_the_version_alone()
    {
        var result = Game.Run(new[] { "--version" }, window: false);
        Assert.Equal(0, result.ExitCode);
        // The \S* leaves room for a suffix, as in 1.2.3-beta.
        Assert.Matches(@"^Tiko \d+\.\d+\.\d+\S*\r?\n$", result.Stdout);
    }

    /// <summary>
    /// The first string of each row is the text the message must contain; the rest become the
    /// arguments. The second row thus runs "--headless --autoplay classic --turns 0" and expects
    /// "--turns" to be named.
    /// </summary>
    [Theory]
    [InlineData("'--fullscreen'", "--fullscreen")]
    [InlineData("--turns", "--headless", "--autoplay", "classic", "--turns", "0")]
    [InlineData("--server", "--server", "ftp://example.org")]
    [InlineData("--lang", "--lang")]
    [InlineData("--headless", "--headless=yes")]
    [InlineData("--lang", "--lang", "fa", "--lang", "en")]
    [InlineData("--after", "--after", "--headless")]
    [InlineData("'@options.txt'", "@options.txt")] // a token like any other, never a file of options to read
    public void A_bad_command_line_exits_2_with_a_message_that_names_the_fault(string named, params string[] args)
    {
        var result = Game.Run(args, window: false);
        Assert.Equal(2, result.ExitCode);
        Assert.Empty(result.Stdout);
        Assert.StartsWith("Tiko: ", result.Stderr);
        // Only the first line counts, so an option name that appears further down in the error
        // output cannot satisfy the check.
        Assert.Contains(named, result.Stderr.Split('\n')[0]);
    }
}
