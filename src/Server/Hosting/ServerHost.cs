using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Tiko.Server.Api;
using Tiko.Server.Store;

namespace Tiko.Server.Hosting;

/// <summary>How a server instance is run, apart from its settings.</summary>
public sealed class RunOptions
{
    /// <summary>Addresses to listen on; a port of 0 picks a free one.</summary>
    public string[] Urls { get; set; } = ["http://127.0.0.1:5080"];

    /// <summary>The server's clock; tests move it.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Where log lines go instead of the console (the embedding game passes its own log).</summary>
    public Action<LogLevel, string>? LogSink { get; set; }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    /// <summary>What replays posted league runs; by default a pool of replay worker processes of this program.</summary>
    public Verify.IRunVerifier? Verifier { get; set; }

    /// <summary>
    /// Whether SIGTERM and Ctrl+C stop the server. A server inside the game leaves them to the game, which
    /// saves and then stops the server itself.
    /// </summary>
    public bool StopsOnSignals { get; set; } = true;
}

/// <summary>A running server: its listening addresses and its store; disposing stops both.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly Verify.RunVerification verification;
    int disposed;

    internal RunningServer(WebApplication app, IGameStore store, IReadOnlyList<Uri> addresses, Verify.RunVerification verification)
    {
        this.app = app;
        this.verification = verification;
        Store = store;
        Addresses = addresses;
    }

    public IReadOnlyList<Uri> Addresses { get; }

    /// <summary>The first address, ending in "/".</summary>
    public Uri BaseAddress => Addresses[0];

    public IGameStore Store { get; }

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        await app.StopAsync();
        await app.DisposeAsync();
        await verification.DisposeAsync();
        await Store.DisposeAsync();
    }
}

public static class ServerHost
{
    /// <summary>Opens the store named in the settings (migrating it), then starts listening.</summary>
    public static async Task<RunningServer> StartAsync(ServerSettings settings, RunOptions? options = null)
    {
        var store = await GameStores.OpenAsync(settings.Database, settings.Sqlite);
        try
        {
            return await StartAsync(settings, store, options ?? new RunOptions());
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>Starts listening on a store that is already open; the running server owns it from then on.</summary>
    public static async Task<RunningServer> StartAsync(ServerSettings settings, IGameStore store, RunOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.WebHost.UseUrls(options.Urls);
        if (!options.StopsOnSignals) builder.Services.AddSingleton<IHostLifetime, NoSignalLifetime>();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = Math.Max(settings.Limits.MaxBodyBytes, 1024) * 4L;
        });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(options.MinimumLevel);
        // The framework's own request lines are noise at this rate; its warnings and errors still show.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        if (options.LogSink != null) builder.Logging.AddProvider(new SinkLoggerProvider(options.LogSink));
        else Monitoring.AddConsole(builder.Logging, settings.Monitoring);
        Monitoring.AddServices(builder, settings, options);

        RateLimits.Add(builder.Services, settings);
        var app = builder.Build();
        RateLimits.Use(app);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tiko.Server");
        var content = new ContentFiles(settings.Content);
        var verification = Verify.Verification.Start(settings, store, content, options, log);
        Monitoring.UseRequestMetrics(app);
        Monitoring.Map(app, settings, store, verification, options.Time, log);
        new GameApi(settings, store, content, options.Time, log, verification).Map(app);
        ContentEndpoints.Map(app, settings.Content.Path, content);
        await Analytics.AnalyticsApi.MapAsync(app, settings, options.Time, log);
        app.MapGet("/health", async (HttpContext http) =>
        {
            bool ok;
            try { ok = await store.PingAsync(http.RequestAborted); }
            catch (Exception ex) when (ex is not OperationCanceledException) { ok = false; }
            http.Response.StatusCode = ok ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable;
            http.Response.ContentType = "application/json";
            await http.Response.WriteAsync(ok ? $"{{\"status\":\"ok\",\"store\":\"{store.Kind}\"}}" : "{\"status\":\"unavailable\"}");
        });

        await app.StartAsync();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
            .Select(a => new Uri(a.EndsWith('/') ? a : a + "/"))
            .ToList();
        log.LogInformation("Tiko server on {Addresses}, store {Store}, content from {Content}",
            string.Join(", ", addresses), store.Kind, content.Source);
        return new RunningServer(app, store, addresses, verification);
    }

    sealed class NoSignalLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    sealed class SinkLoggerProvider(Action<LogLevel, string> sink) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new SinkLogger(sink);
        public void Dispose() { }
    }

    sealed class SinkLogger(Action<LogLevel, string> sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string text = "server: " + formatter(state, exception);
            if (exception != null) text += " (" + exception.GetType().Name + ": " + exception.Message + ")";
            sink(logLevel, text);
        }
    }
}
