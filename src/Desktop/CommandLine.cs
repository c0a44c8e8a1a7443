using System.Globalization;
using Engine.Diagnostics;
using Engine.Platform;

namespace Tiko.Desktop;

/// <summary>A command line the executable cannot run: the message goes to stderr and the exit code is 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>
/// Parses the executable's options into <see cref="LaunchOptions"/>. Each option is one row of the table below:
/// a name, whether it takes a value, and how it changes the options. "--name value" and "--name=value" both work.
/// </summary>
public static class CommandLine
{
    sealed record Option(string Name, string? ValueName, string Help, Func<LaunchOptions, string, LaunchOptions> Apply);

    static readonly Option[] Options =
    {
        new("--data-dir", "DIR", "where profile, settings and logs go", (o, v) => o with { DataDir = v }),
        new("--lang", "fa|en", "interface language", (o, v) => v is "fa" or "en"
            ? o with { Language = v }
            : throw new UsageException($"--lang takes fa or en, not '{v}'")),
        new("--window", "WxH", "window size in pixels, such as 540x960", (o, v) =>
        {
            var (w, h) = ParseSize(v);
            return o with { WindowWidth = w, WindowHeight = h };
        }),
        new("--screenshot", "PATH", "save a PNG of the window (after --after seconds) and exit", (o, v) => o with { ScreenshotPath = v }),
        new("--after", "SECONDS", "seconds of frames before the screenshot, or before a headless run ends", (o, v) =>
            o with { After = ParseSeconds(v) }),
        new("--server", "URL|HOST:PORT", "join a shared game server (http://HOST:PORT, https://HOST, or HOST:PORT); default: one inside the game", (o, v) => Uri.TryCreate(v.Contains("://") ? v : "http://" + v, UriKind.Absolute, out var u) && u.Scheme is "http" or "https"
            ? o with { ServerUrl = v }
            : throw new UsageException($"--server takes a URL (http://HOST:PORT, https://HOST) or HOST:PORT, not '{v}'")),
        new("--offline", null, "play without a game server", (o, _) => o with { Offline = true }),
        new("--headless", null, "no window: the same frames with null drawing and sound", (o, _) => o with { Headless = true }),
        new("--autoplay", "MODE", "a built-in player plays: classic (a run), story (level after level), league (a league run), leaderboard (walks to a league's board and stays) or daily (a try of the daily challenge); headless, it prints its figures as one JSON line",
            (o, v) => v is "classic" or "story" or "league" or "leaderboard" or "daily"
                ? o with { Autoplay = v }
                : throw new UsageException($"--autoplay takes classic, story, league, leaderboard or daily, not '{v}'")),
        new("--turns", "N", "the built-in player stops after N turns", (o, v) => o with { Turns = ParseCount(v, "--turns", 1) }),
        new("--record", "PATH", "also write each round's journal (its start and the player's inputs) to PATH", (o, v) => o with { RecordPath = v }),
        new("--replay", "PATH", "play a round's journal back (headless: prints its figures as one JSON line)", (o, v) => o with { ReplayPath = v }),
        new("--continue", null, "continue the round left unfinished in the data folder (headless: with the built-in player, whose JSON line says \"resumedFromTurn\")",
            (o, _) => o with { Continue = true }),
        new("--seed", "N", "seed of the built-in player's run", (o, v) => o with { Seed = ParseCount(v, "--seed", 0) }),
        new("--buy-ball", null, "with --autoplay league or leaderboard: the built-in player first buys the next ball skin", (o, _) => o with { BuyBall = true }),
        new("--log-level", "LEVEL", "the least level the log writes: debug, info (default), warning or error; debug adds a line per web request",
            (o, v) => LogLine.TryParseLevel(v, out var level)
                ? o with { LogLevel = level }
                : throw new UsageException($"--log-level takes debug, info, warning or error, not '{v}'")),
        new("--friend", "USERNAME", "with --autoplay league or leaderboard: the built-in player first adds this player as a friend", (o, v) => o with { Friend = v }),
    };

    public static string Usage
    {
        get
        {
            var lines = new List<string> { "usage: Tiko.Desktop [options]" };
            foreach (var o in Options)
                lines.Add($"  {(o.ValueName == null ? o.Name : o.Name + " " + o.ValueName),-32} {o.Help}");
            lines.Add($"  {"--version",-32} print the version and exit");
            lines.Add($"  {"--help",-32} show this text and exit");
            return string.Join(Environment.NewLine, lines);
        }
    }

    /// <summary>True for a request for the usage text.</summary>
    public static bool WantsHelp(IReadOnlyList<string> args) => args.Any(a => a is "--help" or "-h");

    /// <summary>True for a request for the version alone.</summary>
    public static bool WantsVersion(IReadOnlyList<string> args) => args.Any(a => a is "--version");

    /// <exception cref="UsageException">for an unknown option, a missing or malformed value, or a contradiction.</exception>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var result = new LaunchOptions();
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--") && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            var option = Options.FirstOrDefault(o => o.Name == name)
                         ?? throw new UsageException(arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            if (!seen.Add(name)) throw new UsageException($"{name} is given twice");
            if (option.ValueName == null)
            {
                if (value != null) throw new UsageException($"{name} takes no value");
                result = option.Apply(result, "");
                continue;
            }
            if (value == null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--"))
                    throw new UsageException($"{name} needs a value ({option.ValueName})");
                value = args[++i];
            }
            if (value.Length == 0) throw new UsageException($"{name} needs a value ({option.ValueName})");
            result = option.Apply(result, value);
        }

        if (result.Offline && result.ServerUrl != null)
            throw new UsageException("--offline and --server cannot be combined");
        if (result.Headless && result.ScreenshotPath != null)
            throw new UsageException("--screenshot needs a window; it cannot be combined with --headless");
        if (result.ScreenshotPath != null && result.After == null)
            throw new UsageException("--screenshot needs --after SECONDS");
        if (result.ReplayPath != null && result.Autoplay != null)
            throw new UsageException("--replay and --autoplay cannot be combined");
        if (result.Continue && !result.Headless)
            throw new UsageException("--continue needs --headless; the window offers to continue by itself");
        if (result.Continue && result.ReplayPath != null)
            throw new UsageException("--continue and --replay cannot be combined");
        if (result.Autoplay == null && !result.Continue && (result.Turns != null || result.Seed != null))
            throw new UsageException("--turns and --seed need --autoplay");
        if ((result.Friend != null || result.BuyBall) && result.Autoplay is not ("league" or "leaderboard"))
            throw new UsageException("--friend and --buy-ball need --autoplay league or leaderboard");
        return result;
    }

    static (int W, int H) ParseSize(string v)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 100 and <= 16384 && h is >= 100 and <= 16384)
            return (w, h);
        throw new UsageException($"--window takes WIDTHxHEIGHT in pixels (100 to 16384), such as 540x960, not '{v}'");
    }

    static int ParseCount(string v, string name, int min)
    {
        if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min) return n;
        throw new UsageException($"{name} takes a whole number from {min} up, not '{v}'");
    }

    static float ParseSeconds(string v)
    {
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 0 && float.IsFinite(s) && s <= 86400)
            return s;
        throw new UsageException($"--after takes a number of seconds (0 or more), not '{v}'");
    }
}
