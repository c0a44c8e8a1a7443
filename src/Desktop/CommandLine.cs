/*
 * Turns the argument list into a LaunchOptions or throws UsageException, with one table behind the
 * parser, the fault wording and the usage text. Parse lets System.CommandLine split the arguments,
 * has FirstFault look for syntax faults, applies the given rows to a fresh LaunchOptions and
 * finally rejects contradictory combinations. Values are checked inside the rows' own functions,
 * so a bad value is reported before a bad combination. The caller has to ask WantsHelp and
 * WantsVersion first, because the rows for those two options change nothing.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Platform;

namespace Tiko.Desktop;

/// <summary>A command line the executable cannot run: the message goes to stderr and the exit code is 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>
/// Parses the executable's options into <see cref="LaunchOptions"/> with System.CommandLine. Each option is one row of
/// the table below: its symbol and how its value changes the options. "--name value" and "--name=value" both work.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Apply returns a changed copy of the options it is given, and throws UsageException when the
    /// text is not acceptable.
    /// </summary>
    sealed record Row(Option Symbol, Func<LaunchOptions, string, LaunchOptions> Apply);

    /// <summary>
    /// The value stays plain text for the parser, so converting it, and wording the complaint, is
    /// left to apply.
    /// </summary>
    static Row Value(string name, string valueName, string help, Func<LaunchOptions, string, LaunchOptions> apply) =>
        new(new Option<string>(name) { HelpName = valueName, Description = help, Arity = ArgumentArity.ExactlyOne }, apply);

    /// <summary>
    /// An arity of zero is also how FirstFault tells a flag from an option that takes a value. The
    /// text handed to a flag's function is ignored.
    /// </summary>
    static Row Flag(string name, string help, Func<LaunchOptions, LaunchOptions> apply) =>
        new(new Option<bool>(name) { Description = help, Arity = ArgumentArity.Zero }, (o, _) => apply(o));

    static readonly Row[] Rows =
    {
        Value("--data-dir", "DIR", "where profile, settings and logs go", (o, v) => o with { DataDir = v }),
        Value("--lang", "fa|en", "interface language", (o, v) => v is "fa" or "en"
            ? o with { Language = v }
            : throw new UsageException($"--lang takes fa or en, not '{v}'")),
        Value("--window", "WxH", "window size in pixels, such as 540x960", (o, v) =>
        {
            var (w, h) = ParseSize(v);
            return o with { WindowWidth = w, WindowHeight = h };
        }),
        Value("--screenshot", "PATH", "save a PNG of the window (after --after seconds) and exit", (o, v) => o with { ScreenshotPath = v }),
        Value("--after", "SECONDS", "seconds of frames before the screenshot, or before a headless run ends", (o, v) =>
            o with { After = ParseSeconds(v) }),
        Value("--server", "URL|HOST:PORT", "join a shared game server (http://HOST:PORT, https://HOST, or HOST:PORT); default: one inside the game", (o, v) => Uri.TryCreate(v.Contains("://") ? v : "http://" + v, UriKind.Absolute, out var u) && u.Scheme is "http" or "https"
            ? o with { ServerUrl = v }
            : throw new UsageException($"--server takes a URL (http://HOST:PORT, https://HOST) or HOST:PORT, not '{v}'")),
        Flag("--offline", "play without a game server", o => o with { Offline = true }),
        Flag("--headless", "no window: the same frames with null drawing and sound", o => o with { Headless = true }),
        Value("--autoplay", "MODE", "a built-in player plays: classic (a run), story (level after level), league (a league run) or leaderboard (walks to a league's board and stays); headless, it prints its figures as one JSON line",
            (o, v) => v is "classic" or "story" or "league" or "leaderboard"
                ? o with { Autoplay = v }
                : throw new UsageException($"--autoplay takes classic, story, league or leaderboard, not '{v}'")),
        Value("--turns", "N", "the built-in player stops after N turns", (o, v) => o with { Turns = ParseCount(v, "--turns", 1) }),
        Value("--record", "PATH", "also write each round's journal (its start and the player's inputs) to PATH", (o, v) => o with { RecordPath = v }),
        Value("--replay", "PATH", "play a round's journal back (headless: prints its figures as one JSON line)", (o, v) => o with { ReplayPath = v }),
        Flag("--continue", "continue the round left unfinished in the data folder (headless: with the built-in player, whose JSON line says \"resumedFromTurn\")",
            o => o with { Continue = true }),
        Value("--seed", "N", "seed of the built-in player's run", (o, v) => o with { Seed = ParseCount(v, "--seed", 0) }),
        Flag("--buy-ball", "with --autoplay league or leaderboard: the built-in player first buys the next ball skin", o => o with { BuyBall = true }),
        Value("--log-level", "LEVEL", "the least level the log writes: debug, info (default), warning or error; debug adds a line per web request",
            (o, v) => LogLine.TryParseLevel(v, out var level)
                ? o with { LogLevel = level }
                : throw new UsageException($"--log-level takes debug, info, warning or error, not '{v}'")),
        Value("--friend", "USERNAME", "with --autoplay league or leaderboard: the built-in player first adds this player as a friend", (o, v) => o with { Friend = v }),
        Flag("--version", "print the version and exit", o => o),
        Flag("--help", "show this text and exit", o => o),
    };

    /// <summary>
    /// Must stay below Rows: static fields are initialised in textual order, and Build would find
    /// Rows still null if this came first.
    /// </summary>
    static readonly Command Root = Build();

    // A plain command rather than a RootCommand: help and version are rows of our own table, and no directives or
    // response files ("@file" is a path like any other here).
    static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    static Command Build()
    {
        // Stray arguments are then collected in UnmatchedTokens instead of becoming parser errors,
        // which lets FirstFault word them itself.
        var root = new Command("Tiko.Desktop") { TreatUnmatchedTokensAsErrors = false };
        foreach (var row in Rows) root.Options.Add(row.Symbol);
        return root;
    }

    /// <summary>One line per option, from the same table the parser reads.</summary>
    public static string Usage
    {
        get
        {
            var lines = new List<string> { "usage: Tiko.Desktop [options]" };
            foreach (var option in Root.Options)
            {
                string named = option.HelpName == null ? option.Name : option.Name + " " + option.HelpName;
                // Names are padded to 32 characters to line up the descriptions; a longer name
                // would push its description to the right.
                lines.Add($"  {named,-32} {option.Description}");
            }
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
        // Parsing does not throw on bad input but records the faults in its result, so FirstFault
        // has to pass before any value is read.
        var parsed = Root.Parse(args, Parsing);
        if (FirstFault(args, parsed) is { } fault) throw new UsageException(fault);

        var result = new LaunchOptions();
        foreach (var row in Rows)
        {
            // An implicit result stands for an option the player did not type, so its
            // LaunchOptions default is kept.
            if (parsed.GetResult(row.Symbol) is not OptionResult { Implicit: false } given) continue;
            // A flag has no token and gets an empty text, which its function ignores. Rows are
            // applied in table order, whatever the order on the command line.
            result = row.Apply(result, given.Tokens.Count == 1 ? given.Tokens[0].Value : "");
        }

        // The combination checks come after the loop because they need the final options; the
        // first one that fails is the only one reported.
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
        // --continue is enough for --turns and --seed too, since a continued headless run also has
        // the built-in player.
        if (result.Autoplay == null && !result.Continue && (result.Turns != null || result.Seed != null))
            throw new UsageException("--turns and --seed need --autoplay");
        // The pattern also holds for a null Autoplay, so leaving --autoplay out is refused as
        // well.
        if ((result.Friend != null || result.BuyBall) && result.Autoplay is not ("league" or "leaderboard"))
            throw new UsageException("--friend and --buy-ball need --autoplay league or leaderboard");
        return result;
    }

    // Our own wording for the faults a player makes most, in the order the old parser found them; the parser's
    // message for anything else.
    static string? FirstFault(IReadOnlyList<string> args, ParseResult parsed)
    {
        foreach (string arg in args)
        {
            int eq = arg.IndexOf('=');
            // Needs at least one character between the dashes and the equals sign, so "--=x" is
            // left to the later checks. "--offline=true" goes on and is answered with "--offline
            // takes no value".
            if (!arg.StartsWith("--") || eq <= 2) continue;
            if (Rows.FirstOrDefault(r => r.Symbol.Name == arg[..eq]) is { } row && row.Symbol.Arity.MaximumNumberOfValues == 0)
                return $"{row.Symbol.Name} takes no value";
        }
        foreach (var row in Rows)
            if (args.Count(a => a == row.Symbol.Name || a.StartsWith(row.Symbol.Name + "=")) > 1)
                return $"{row.Symbol.Name} is given twice";
        if (parsed.UnmatchedTokens.Count > 0)
        {
            string token = parsed.UnmatchedTokens[0];
            // Only the name is quoted: "--foo=3" gives unknown option '--foo', while a bare word
            // is an unexpected argument.
            return token.StartsWith('-') ? $"unknown option '{token.Split('=')[0]}'" : $"unexpected argument '{token}'";
        }
        foreach (var row in Rows)
        {
            string name = row.Symbol.Name;
            if (row.Symbol.Arity.MaximumNumberOfValues == 0) continue;
            // Catches a missing value, an empty one as in "--data-dir=", and one beginning with
            // "--", which is more likely the next option. A single dash passes, so "--seed=-5" is
            // left for ParseCount to refuse.
            if (parsed.GetResult(row.Symbol) is OptionResult { Implicit: false } given
                && (given.Tokens.Count != 1 || given.Tokens[0].Value.Length == 0 || given.Tokens[0].Value.StartsWith("--")))
                return $"{name} needs a value ({row.Symbol.HelpName})";
        }
        return parsed.Errors.Count > 0 ? parsed.Errors[0].Message.TrimEnd('.') : null;
    }

    /// <summary>
    /// Accepts a capital X as well. NumberStyles.None allows digits only, so signs and spaces fail,
    /// as do a third part such as "540x960x2" and a side of 99.
    /// </summary>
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

    /// <summary>
    /// A number too large for int fails to parse and gets the same message as one below min or one
    /// with a sign.
    /// </summary>
    static int ParseCount(string v, string name, int min)
    {
        if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min) return n;
        throw new UsageException($"{name} takes a whole number from {min} up, not '{v}'");
    }

    /// <summary>
    /// The invariant culture makes "1.5" mean the same on every system, and "1e3" is accepted as
    /// 1000. NaN fails the s &gt;= 0 comparison. The limit of 86400 keeps the headless tick count
    /// small enough for an int: at 60 ticks a second it is about 5.2 million.
    /// </summary>
    static float ParseSeconds(string v)
    {
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 0 && float.IsFinite(s) && s <= 86400)
            return s;
        throw new UsageException($"--after takes a number of seconds (0 or more), not '{v}'");
    }
}
