namespace Tiko.Server.Hosting;

/// <summary>
/// Everything an operator can set. Bound from the configuration section "Tiko" (a settings file,
/// environment variables such as Tiko__Digest__Salt, or --Tiko:Digest:Salt on the command line);
/// the defaults make a server that works with the game as shipped.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>"sqlite:PATH" or "postgres:CONNECTION STRING".</summary>
    public string Database { get; set; } = "sqlite:tiko-server.db";

    /// <summary>Games whose devices may log in; the shipped game's id is 7 (content/Configs/Core.json).</summary>
    public int[] GameIds { get; set; } = [7];

    public int TokenLifetimeSeconds { get; set; } = 30 * 24 * 3600;

    /// <summary>Sessions kept per account; a device logs in at every start, so older ones are dropped.</summary>
    public int MaxSessionsPerAccount { get; set; } = 10;

    /// <summary>
    /// How long a server remembers a checked token before asking the store again. A session dropped meanwhile
    /// (an eleventh login of the account) works on that long; 0 checks every request.
    /// </summary>
    public int SessionCacheSeconds { get; set; } = 60;

    public DigestSettings Digest { get; set; } = new();

    /// <summary>The period cycle of any league id without its own entry in <see cref="Leagues"/>.</summary>
    public LeagueSchedule DefaultLeague { get; set; } = new();

    public Dictionary<int, LeagueSchedule> Leagues { get; set; } = new();

    public LimitSettings Limits { get; set; } = new();

    public ContentSettings Content { get; set; } = new();

    public Analytics.AnalyticsSettings Analytics { get; set; } = new();

    public SqliteSettings Sqlite { get; set; } = new();

    public PlausibilitySettings Plausibility { get; set; } = new();

    public Verify.VerifySettings Verify { get; set; } = new();

    public Rules.TicketSettings Tickets { get; set; } = new();

    public MonitoringSettings Monitoring { get; set; } = new();

    public Verify.QueueSettings Queue { get; set; } = new();

    public RateLimitSettings RateLimits { get; set; } = new();

    public Rules.DailySettings Daily { get; set; } = new();
}

/// <summary>How the SQLite store keeps its write-ahead log small.</summary>
public sealed class SqliteSettings
{
    /// <summary>How often the log is copied into the database and emptied; 0 leaves it to SQLite's own checkpoints.</summary>
    public int CheckpointSeconds { get; set; } = 5;

    /// <summary>The size an emptied log is cut back to.</summary>
    public long JournalSizeLimitBytes { get; set; } = 64L * 1024 * 1024;
}

/// <summary>League scores no real run reaches, and how often one player may post.</summary>
public sealed class PlausibilitySettings
{
    /// <summary>
    /// The most turns a league run is believed to last. A run's largest score follows from it and the league's play
    /// type (see Rules/LeaguePlausibility.cs); 0 turns the bound off.
    /// </summary>
    public int MaxTurnsPerRun { get; set; } = 1000;

    /// <summary>Seconds one player must wait between two accepted posts to the same league; 0 allows any rate.</summary>
    public int MinSecondsBetweenPosts { get; set; } = 10;
}

/// <summary>The salted score digest shared with the game; the game carries the same defaults.</summary>
public sealed class DigestSettings
{
    public string Salt { get; set; } = "tk7-l34gu3";
    public string Separator1 { get; set; } = ":";
    public string Separator2 { get; set; } = "|#";
}

public sealed class LeagueSchedule
{
    /// <summary>Start of period 0. The default is a Friday 00:00 in Tehran; later periods follow back to back.</summary>
    public DateTimeOffset Start { get; set; } = new(2025, 1, 3, 20, 30, 0, TimeSpan.Zero);

    public long DurationSeconds { get; set; } = 7 * 24 * 3600;
}

public sealed class LimitSettings
{
    public int MaxBodyBytes { get; set; } = 192 * 1024;
    public int MaxUsername { get; set; } = 32;
    public int MaxNickname { get; set; } = 32;
    public int MaxStatus { get; set; } = 120;
    public int MaxAvatar { get; set; } = 256;
    public int MaxHash { get; set; } = 64;
    public int MaxPrivateData { get; set; } = 128 * 1024;
    public int MaxPublicData { get; set; } = 16 * 1024;
    public int MaxLeaderboardCount { get; set; } = 100;

    /// <summary>The largest score one run may add.</summary>
    public int MaxRunValue { get; set; } = 1_000_000;

    /// <summary>The friends limit when the served configuration names none.</summary>
    public int DefaultMaxFriends { get; set; } = 10;
}

public sealed class ContentSettings
{
    /// <summary>URL path of the configuration files; the game's configuration address ends in it.</summary>
    public string Path { get; set; } = "/games/tiko";

    /// <summary>The operator's files: "VERSION/config.txt" and "jokes.txt". When absent, the game's shipped ones are served.</summary>
    public string? Directory { get; set; }

    /// <summary>The game's content folder; found beside the server or up the folder tree when absent.</summary>
    public string? ShippedRoot { get; set; }

    /// <summary>The shipped configuration asset beneath the content folder; its "data" member is the document served.</summary>
    public string ShippedConfig { get; set; } = "Configs/GlobalConfig.json";

    /// <summary>The shipped jokes file beneath the content folder; any file named jokes.txt there serves when this one is missing.</summary>
    public string ShippedJokes { get; set; } = "Jokes.txt";
}
