namespace Tiko.Server.Hosting;

/// <summary>What the game may change when it runs the server inside itself.</summary>
public sealed class EmbeddedOptions
{
    /// <summary>The game ids allowed to log in; the settings' default (the shipped game) when absent.</summary>
    public int[]? GameIds { get; set; }

    /// <summary>The game's content folder, whose configuration and jokes are served.</summary>
    public string? ShippedContentRoot { get; set; }

    /// <summary>The game's log; the console when absent.</summary>
    public Action<LogLevel, string>? Log { get; set; }

    public TimeProvider? Time { get; set; }

    /// <summary>Last word on the settings (tests shorten periods, change limits).</summary>
    public Action<ServerSettings>? Configure { get; set; }
}

/// <summary>
/// The server inside the desktop game: loopback only, a free port, its SQLite database in the game's data folder.
/// </summary>
public static class EmbeddedServer
{
    public const string DatabaseFile = "tiko-server.db";

    /// <summary>Starts the server; the address ends in "/". Dispose the handle when the game quits.</summary>
    public static (Uri BaseAddress, IAsyncDisposable Server) Start(string dataDir) => Start(dataDir, null);

    public static (Uri BaseAddress, IAsyncDisposable Server) Start(string dataDir, EmbeddedOptions? options)
    {
        // Off the caller's thread, so a caller with a synchronisation context cannot deadlock on it.
        var server = Task.Run(() => StartAsync(dataDir, options)).GetAwaiter().GetResult();
        return (server.BaseAddress, server);
    }

    public static Task<RunningServer> StartAsync(string dataDir, EmbeddedOptions? options = null)
    {
        options ??= new EmbeddedOptions();
        var settings = new ServerSettings { Database = "sqlite:" + Path.Combine(Path.GetFullPath(dataDir), DatabaseFile) };
        if (options.GameIds is { Length: > 0 } ids) settings.GameIds = ids;
        if (options.ShippedContentRoot != null) settings.Content.ShippedRoot = options.ShippedContentRoot;
        // One player on their own machine: spacing protects a shared board, here it would only hold back quick runs.
        settings.Plausibility.MinSecondsBetweenPosts = 0;
        options.Configure?.Invoke(settings);
        return ServerHost.StartAsync(settings, new RunOptions
        {
            Urls = ["http://127.0.0.1:0"],
            Time = options.Time ?? TimeProvider.System,
            LogSink = options.Log,
            MinimumLevel = LogLevel.Warning,
            StopsOnSignals = false,
        });
    }
}
