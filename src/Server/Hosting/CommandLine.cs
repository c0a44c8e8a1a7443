/*
 * Turns the process arguments into one run of the server or of an administrative command, and into
 * an exit code. RunAsync has Parse sort the arguments into a Parsed record, has Settings layer
 * that record over the file and environment configuration, then hands both to ServeAsync,
 * FlagAsync or DemoAsync. The parser library only splits words and options; the command methods
 * check how many words they accept, and a UsageException from any step ends as a message plus the
 * usage text. The exit code is 0 for success or help, 2 for a mistake in the arguments or
 * settings, and 1 when the store fails or a named player is not found.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Tiko.Server.Rules;
using Tiko.Server.Store;

namespace Tiko.Server.Hosting;

/// <summary>
/// tiko-server [serve] [--urls URLS] [--db STORE] [--content DIR] [--shipped-content DIR] [--game-ids 7,8] [--settings FILE]
///             [--Tiko:Key value]…
/// tiko-server flag USERNAME | unflag USERNAME      (the account's next profile fetch answers "shame")
/// tiko-server demo-players COUNT [--game-id N] | demo-players --remove
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand, not generated from the command tree, so a new option or command has to be
    /// added here as well as to the name arrays below.
    /// </summary>
    public const string Usage = """
        Usage:
          Tiko.Server [serve] [--urls http://127.0.0.1:5080] [--db sqlite:PATH | --db "postgres:CONNECTION STRING"]
                      [--content DIR] [--shipped-content DIR] [--game-ids 7,8] [--settings FILE.json] [--Tiko:Key value]...
          Tiko.Server flag USERNAME [--db ...]          mark an account so its next profile fetch answers "shame"
          Tiko.Server unflag USERNAME [--db ...]
          Tiko.Server demo-players COUNT [--game-id N] [--db ...]   create demo_0001 ... for load tests
          Tiko.Server demo-players --remove [--db ...]             remove every demo player
        Settings (section "Tiko", also as environment variables such as Tiko__Digest__Salt):
          Digest:Salt, Digest:Separator1, Digest:Separator2, TokenLifetimeSeconds, MaxSessionsPerAccount,
          DefaultLeague:Start, DefaultLeague:DurationSeconds, Leagues:ID:Start, Leagues:ID:DurationSeconds,
          Limits:MaxBodyBytes, Limits:MaxNickname, Limits:MaxStatus, ..., Content:Path
        """;

    /// <summary>
    /// Its message is shown to the user as it stands, after the program name; both try blocks of
    /// RunAsync turn it into exit code 2.
    /// </summary>
    sealed class UsageException(string message) : Exception(message);

    public static async Task<int> RunAsync(string[] args)
    {
        Parsed parsed;
        ServerSettings settings;
        try
        {
            // Help is answered before Settings runs, so it works even when the settings file is
            // missing or a value does not bind.
            parsed = Parse(args);
            if (parsed.Command == "help")
            {
                Console.WriteLine(Usage);
                return 0;
            }
            // A configured value that cannot be converted to its property's type surfaces from the
            // binder as InvalidOperationException, which is why the filter below counts it as a
            // usage mistake.
            settings = Settings(parsed);
        }
        catch (Exception ex) when (ex is UsageException or FormatException or InvalidOperationException or IOException)
        {
            Console.Error.WriteLine("tiko-server: " + ex.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        try
        {
            // Parse yields only "help" or a name from Commands, so the last arm is reached only if
            // a name is added there without a case here.
            return parsed.Command switch
            {
                "serve" => await ServeAsync(settings, parsed),
                "flag" or "unflag" => await FlagAsync(settings, parsed),
                "demo-players" => await DemoAsync(settings, parsed),
                _ => throw new UsageException($"unknown command \"{parsed.Command}\""),
            };
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine("tiko-server: " + ex.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine("tiko-server: " + ex.Message);
            return 2;
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or IOException)
        {
            Console.Error.WriteLine($"tiko-server: the store failed: {ex.Message}");
            return 1;
        }
    }

    static async Task<int> ServeAsync(ServerSettings settings, Parsed parsed)
    {
        // A mistyped command arrives here, because the root takes free words and means serve:
        // "srve" parses as serve with one positional word and is refused as unexpected.
        if (parsed.Positional.Count > 0) throw new UsageException($"unexpected \"{parsed.Positional[0]}\"");
        string[] urls = parsed.Options.TryGetValue("urls", out var u)
            ? u.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            : ["http://127.0.0.1:5080"];
        await using var server = await ServerHost.StartAsync(settings, new RunOptions { Urls = urls });
        await server.WaitForShutdownAsync();
        return 0;
    }

    static async Task<int> FlagAsync(ServerSettings settings, Parsed parsed)
    {
        // Serves both commands; they differ only in the bool passed to the store and in the
        // wording of the result.
        if (parsed.Positional.Count != 1) throw new UsageException($"{parsed.Command} takes one username");
        string username = parsed.Positional[0].Trim().ToLowerInvariant();
        await using var store = await GameStores.OpenAsync(settings.Database);
        if (!await store.SetShameAsync(username, parsed.Command == "flag"))
        {
            Console.Error.WriteLine($"tiko-server: no player is named \"{username}\"");
            return 1;
        }
        Console.WriteLine(parsed.Command == "flag" ? $"flagged {username}" : $"unflagged {username}");
        return 0;
    }

    static async Task<int> DemoAsync(ServerSettings settings, Parsed parsed)
    {
        await using var store = await GameStores.OpenAsync(settings.Database);
        // Tested before the count, so a count given together with --remove is ignored.
        if (parsed.Flags.Contains("remove"))
        {
            Console.WriteLine($"removed {await store.RemoveDemoPlayersAsync()} demo players");
            return 0;
        }
        // NumberStyles.None admits digits only: "+5", "-5" and "1,000" fail to parse, while 0 and
        // 10000 parse and are stopped by the range.
        if (parsed.Positional.Count != 1 || !int.TryParse(parsed.Positional[0], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
            || count < 1 || count > 9999)
            throw new UsageException("demo-players takes a count from 1 to 9999");
        // Indexing the first id is sound because Settings refuses an empty GameIds.
        int gameId = parsed.Options.TryGetValue("game-id", out var g) ? ParseInt(g, "--game-id") : settings.GameIds[0];
        int created = await store.CreateDemoPlayersAsync(gameId, count, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        Console.WriteLine($"{created} new demo players; {DemoPlayers.Username(1)} to {DemoPlayers.Username(count)} exist for game {gameId}");
        return 0;
    }

    // ---- parsing ---------------------------------------------------------------------------------

    sealed record Parsed(string Command, List<string> Positional, Dictionary<string, string> Options, HashSet<string> Flags,
        Dictionary<string, string?> Overrides);

    /// <summary>
    /// These three arrays must stay above Root: static initialisers run in textual order, and
    /// BuildRoot would otherwise loop over null.
    /// </summary>
    static readonly string[] ValueOptions = ["urls", "db", "content", "shipped-content", "game-ids", "settings", "game-id"];
    static readonly string[] FlagOptions = ["remove", "help"];
    static readonly string[] Commands = ["serve", "flag", "unflag", "demo-players"];

    // The command tree System.CommandLine parses: serve is also what no command means; every option is valid under
    // every command (the command refuses what it does not use); response files are off.
    static readonly Command Root = BuildRoot();
    static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    static Command BuildRoot()
    {
        // Unmatched tokens are not errors here, so that Parse can report an unknown option in its
        // own words.
        var root = new Command("Tiko.Server") { TreatUnmatchedTokensAsErrors = false };
        // Only parsed, never invoked: an action says no command is needed (serve is what none means).
        root.SetAction(_ => 0);
        root.Arguments.Add(new Argument<string[]>("words") { Arity = ArgumentArity.ZeroOrMore });
        // Recursive makes the subcommands accept the option too, so it may stand before or after
        // the command word.
        foreach (string name in ValueOptions)
            root.Options.Add(new Option<string>("--" + name) { Arity = ArgumentArity.ExactlyOne, Recursive = true });
        // Zero arity keeps a flag from swallowing the next word, and is also how Parse tells flags
        // from options with a value.
        foreach (string name in FlagOptions)
            root.Options.Add(new Option<bool>("--" + name) { Arity = ArgumentArity.Zero, Recursive = true });
        foreach (string name in Commands)
        {
            var command = new Command(name) { TreatUnmatchedTokensAsErrors = false };
            command.SetAction(_ => 0);
            // Each command needs its own words argument, since Parse reads the first argument of
            // whichever command matched.
            command.Arguments.Add(new Argument<string[]>("words") { Arity = ArgumentArity.ZeroOrMore });
            root.Subcommands.Add(command);
        }
        return root;
    }

    static Parsed Parse(string[] args)
    {
        // Settings ("--Tiko:Key value") are the configuration's, not options: they are taken out before parsing.
        var overrides = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--Tiko:", StringComparison.OrdinalIgnoreCase))
            {
                rest.Add(arg);
                continue;
            }
            string name = arg[2..];
            int eq = name.IndexOf('=');
            // Splits at the first "=", so a value may itself contain one: "--Tiko:A:B=x=y" stores
            // "x=y" under "Tiko:A:B". Without "=", the next argument is consumed whatever it looks
            // like, and a key given twice keeps its last value.
            if (eq >= 0) overrides[name[..eq]] = name[(eq + 1)..];
            else overrides[name] = i + 1 < args.Length ? args[++i] : throw new UsageException($"--{name} needs a value");
        }

        var parsed = Root.Parse(rest, Parsing);
        var options = new Dictionary<string, string>();
        var flags = new HashSet<string>();
        foreach (var option in Root.Options)
        {
            // An option the user did not type has no result, or only an implicit one, and stays
            // out of both collections; callers rely on its absence to fall back to defaults.
            if (parsed.GetResult(option) is not OptionResult { Implicit: false } given) continue;
            string name = option.Name[2..];
            // A value starting with "--" is taken for a forgotten one: "--db --foo" reports that
            // --db needs a value instead of opening a store named "--foo".
            if (option.Arity.MaximumNumberOfValues == 0) flags.Add(name);
            else if (given.Tokens.Count == 1 && !given.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
                options[name] = given.Tokens[0].Value;
            else throw new UsageException($"--{name} needs a value");
        }
        var words = parsed.CommandResult.Command.Arguments.Count > 0
            ? parsed.GetValue((Argument<string[]>)parsed.CommandResult.Command.Arguments[0]) ?? []
            : [];
        var positional = words.Concat(parsed.UnmatchedTokens).ToList();
        // Runs before the library's own errors are looked at, so this wording wins; "--foo=1" is
        // reported as "unknown option --foo".
        if (positional.FirstOrDefault(w => w.StartsWith("--", StringComparison.Ordinal)) is { } unknown)
            throw new UsageException($"unknown option {unknown.Split('=')[0]}");
        if (parsed.Errors.Count > 0) throw new UsageException(parsed.Errors[0].Message.TrimEnd('.'));

        string command = parsed.CommandResult.Command == Root ? "serve" : parsed.CommandResult.Command.Name;
        // Replaces whichever command was matched, but only after the checks above, so an unknown
        // option beside --help is still a usage error.
        if (flags.Contains("help")) command = "help";
        return new Parsed(command, positional, options, flags, overrides);
    }

    /// <summary>
    /// Later sources win: defaults, then the JSON file, environment variables, --Tiko: overrides,
    /// and last the dedicated options such as --db.
    /// </summary>
    static ServerSettings Settings(Parsed parsed)
    {
        var builder = new ConfigurationBuilder();
        if (parsed.Options.TryGetValue("settings", out var file))
        {
            if (!File.Exists(file)) throw new UsageException($"settings file {file} does not exist");
            // Made absolute because the configuration builder resolves a relative path against the
            // application's folder, while File.Exists above used the current directory.
            builder.AddJsonFile(Path.GetFullPath(file), optional: false);
        }
        builder.AddEnvironmentVariables();
        builder.AddInMemoryCollection(parsed.Overrides);
        var section = builder.Build().GetSection("Tiko");

        var settings = new ServerSettings();
        section.Bind(settings);
        // The binder adds to an array instead of replacing it; the configured list replaces the default.
        if (section.GetSection("GameIds").Get<int[]>() is { Length: > 0 } configured) settings.GameIds = configured;

        if (parsed.Options.TryGetValue("db", out var db)) settings.Database = db;
        if (parsed.Options.TryGetValue("content", out var content))
        {
            if (!Directory.Exists(content)) throw new UsageException($"content folder {content} does not exist");
            settings.Content.Directory = Path.GetFullPath(content);
        }
        // Has no effect when a content directory is set as well, since ContentFiles then leaves
        // the shipped root null. Unlike --content, the folder is not required to exist.
        if (parsed.Options.TryGetValue("shipped-content", out var shipped)) settings.Content.ShippedRoot = Path.GetFullPath(shipped);
        // Empty entries are dropped, so "7, 8," gives 7 and 8, while "," gives an empty array that
        // the next check refuses.
        if (parsed.Options.TryGetValue("game-ids", out var ids))
            settings.GameIds = ids.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(id => ParseInt(id, "--game-ids")).ToArray();
        if (settings.GameIds.Length == 0) throw new UsageException("--game-ids names no game");
        return settings;
    }

    /// <summary>
    /// Accepts an optional sign and digits, whatever the machine's culture; text such as "1.5" and
    /// numbers beyond the int range get the same message, which names the option.
    /// </summary>
    static int ParseInt(string text, string option) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new UsageException($"{option} takes whole numbers, not \"{text}\"");
}
