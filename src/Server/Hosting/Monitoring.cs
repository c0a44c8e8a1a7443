using System.Diagnostics;
using Microsoft.Extensions.Logging.Console;
using OpenTelemetry.Metrics;
using Tiko.Server.Store;
using Tiko.Server.Verify;

namespace Tiko.Server.Hosting;

/// <summary>
/// What the server offers an operator: the console log's format, metrics through the host's meters and
/// OpenTelemetry with a Prometheus scrape endpoint, and liveness and readiness apart.
/// </summary>
public static class Monitoring
{
    public const string LivePath = "/health/live";
    public const string ReadyPath = "/health/ready";

    /// <summary>The console logger: plain single lines, or JSON objects when the settings ask.</summary>
    public static void AddConsole(ILoggingBuilder logging, MonitoringSettings settings)
    {
        if (settings.JsonLogs)
            logging.AddJsonConsole(o =>
            {
                o.UseUtcTimestamp = true;
                o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
                o.IncludeScopes = false;
            });
        else logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
    }

    /// <summary>The meters and, when metrics are served, OpenTelemetry's reader behind the scrape endpoint.</summary>
    public static void AddServices(WebApplicationBuilder builder, ServerSettings settings, RunOptions options)
    {
        if (!settings.Monitoring.MetricsFor(options.Urls)) return;
        builder.Services.AddMetrics();
        builder.Services.AddSingleton<ServerMetrics>();
        builder.Services.AddOpenTelemetry().WithMetrics(m => m
            .AddMeter(ServerMetrics.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel")
            .AddPrometheusExporter(o => o.ScrapeResponseCacheDurationMilliseconds = 0));
    }

    /// <summary>Counts each request; goes before the endpoints so it sees every one of them.</summary>
    public static void UseRequestMetrics(WebApplication app)
    {
        if (app.Services.GetService<ServerMetrics>() is not { } metrics) return;
        app.Use(async (http, next) =>
        {
            long start = Stopwatch.GetTimestamp();
            try
            {
                await next(http);
            }
            finally
            {
                metrics.Request(http, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        });
    }

    /// <summary>The health endpoints, and the scrape endpoint with the verification's figures when metrics are served.</summary>
    public static void Map(WebApplication app, ServerSettings settings, IGameStore store, RunVerification verification,
        TimeProvider time, ILogger log)
    {
        app.MapGet(LivePath, () => Results.Text("{\"status\":\"live\"}", "application/json"));
        app.MapGet(ReadyPath, async (HttpContext http) =>
        {
            var ready = await Readiness.CheckAsync(store, verification, http.RequestAborted);
            http.Response.StatusCode = ready.Ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable;
            http.Response.ContentType = "application/json";
            await http.Response.WriteAsync(ready.Json);
        });

        if (app.Services.GetService<ServerMetrics>() is not { } metrics) return;
        var counts = new StoreCounts(store, time, TimeSpan.FromSeconds(Math.Max(1, settings.Monitoring.StoreCountSeconds)), log,
            app.Lifetime.ApplicationStopping);
        metrics.Watch(verification, counts);
        app.MapPrometheusScrapingEndpoint(settings.Monitoring.MetricsPath);
    }
}
