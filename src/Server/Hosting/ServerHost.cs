using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;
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
    int disposed;

    internal RunningServer(WebApplication app, IGameStore store, IReadOnlyList<Uri> addresses)
    {
        this.app = app;
        Store = store;
        Addresses = addresses;
    }

    public IReadOnlyList<Uri> Addresses { get; }

    /// <summary>The first address, ending in "/".</summary>
    public Uri BaseAddress => Addresses[0];

    public IGameStore Store { get; }

    /// <summary>The route pattern of every endpoint the server maps.</summary>
    internal IEnumerable<string> Routes => app.Services.GetServices<EndpointDataSource>()
        .SelectMany(source => source.Endpoints).OfType<RouteEndpoint>().Select(e => e.RoutePattern.RawText ?? "");

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        await app.StopAsync();
        // The container stops the verification it started.
        await app.DisposeAsync();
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
        var content = new ContentFiles(settings.Content);
        var analytics = await Analytics.AnalyticsStore.OpenAsync(settings.Database);
        AddServices(builder.Services, settings, store, content, analytics, options);
        var app = builder.Build();
        app.Lifetime.ApplicationStopped.Register(() => analytics.DisposeAsync().AsTask().GetAwaiter().GetResult());
        // Every answer says where its time went, whatever endpoint or limiter gives it.
        app.Use((http, next) =>
        {
            ServerTiming.Answer(http);
            return next(http);
        });
        RateLimits.Use(app);
        var log = app.Services.GetRequiredService<ServerLog>().Logger;
        var verification = app.Services.GetRequiredService<Verify.RunVerification>();
        Monitoring.UseRequestMetrics(app);
        Monitoring.Map(app, settings, store, verification, options.Time, log);
        var routes = WireRoutes.Map(app);
        app.Services.GetRequiredService<GameApi>().Map(routes);
        app.Services.GetRequiredService<Analytics.AnalyticsApi>().Map(routes);
        ContentEndpoints.Map(app, settings.Content.Path, content);
        app.MapGet("/health", async (HttpContext http) =>
        {
            bool ok;
            try { ok = await store.PingAsync(http.RequestAborted); }
            catch (Exception ex) when (ex is not OperationCanceledException) { ok = false; }
            http.Response.StatusCode = ok ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable;
            http.Response.ContentType = "application/json";
            await http.Response.WriteAsync(ok ? $"{{\"status\":\"ok\",\"store\":\"{store.Kind}\"}}" : "{\"status\":\"unavailable\"}");
        });

        await WarmUp.RunAsync(store, settings, content);
        await app.StartAsync();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
            .Select(a => new Uri(a.EndsWith('/') ? a : a + "/"))
            .ToList();
        log.LogInformation("Tiko server on {Addresses}, store {Store}, content from {Content}",
            string.Join(", ", addresses), store.Kind, content.Source);
        return new RunningServer(app, store, addresses);
    }

    /// <summary>The server's services and settings, for the host's container; the store and files are opened before.</summary>
    static void AddServices(IServiceCollection services, ServerSettings settings, IGameStore store, ContentFiles content,
        Analytics.AnalyticsStore analytics, RunOptions options)
    {
        services.AddSingleton(Options.Create(settings));
        services.AddSingleton(Options.Create(settings.Analytics));
        services.AddSingleton(store);
        services.AddSingleton(content);
        services.AddSingleton(analytics);
        services.AddSingleton(options.Time);
        services.AddSingleton<ServerLog>();
        // Started once the host is built; the container stops it before the store closes.
        services.AddSingleton(sp => Verify.Verification.Start(settings, store, content, options, sp.GetRequiredService<ServerLog>().Logger));
        services.AddSingleton<SessionCache>();
        services.AddSingleton<TokenFilter>();
        services.AddSingleton(sp => new FaultFilter(sp.GetRequiredService<ServerLog>().Logger));
        services.AddSingleton<GameApi>();
        services.AddSingleton<Analytics.AnalyticsApi>();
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
