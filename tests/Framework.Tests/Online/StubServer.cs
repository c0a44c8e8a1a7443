/*
 * Runs a real web server inside the test process on a loopback port and answers by exact path from
 * a table the test fills. The constructor blocks until the server listens, so the base address is
 * known as soon as it returns. Each request is read to its end, queued as a hit, then passed to
 * the responder of its path, or answered with 404 when there is none. Requests arrive on server
 * threads while the test reads or changes the tables, hence the concurrent collections.
 */
using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Nimbra.Tests.Online;

/// <summary>
/// A loopback server whose replies a test chooses: a status, raw bytes, silence. It records every request it gets.
/// </summary>
public sealed class StubServer : IAsyncDisposable, IDisposable
{
    public sealed record Hit(string Method, string Path, Dictionary<string, string> Headers, string Body);

    public delegate Task Responder(HttpContext http);

    readonly WebApplication app;
    readonly ConcurrentDictionary<string, Responder> routes = new();
    /// <summary>
    /// Releases the requests that Silent holds open; without it they would wait until their client
    /// gave up.
    /// </summary>
    readonly CancellationTokenSource stopping = new();

    public ConcurrentQueue<Hit> Hits { get; } = new();

    public Uri BaseAddress { get; }

    /// <summary>"127.0.0.1:port", the form of the domain setting.</summary>
    public string Domain => BaseAddress.Authority;

    public StubServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port; the real one is read back from the server after
        // the start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.Run(async http =>
        {
            using var reader = new StreamReader(http.Request.Body, Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            // Queued before the responder runs, so a request that is never answered still counts
            // as a hit.
            Hits.Enqueue(new Hit(http.Request.Method, http.Request.Path.Value ?? "",
                http.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase), body));
            if (routes.TryGetValue(http.Request.Path.Value ?? "", out var responder)) await responder(http);
            else http.Response.StatusCode = 404;
        });
        app.StartAsync().GetAwaiter().GetResult();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseAddress = new Uri(address.TrimEnd('/') + "/");
    }

    public string Url(string path) => new Uri(BaseAddress, path.TrimStart('/')).ToString();

    /// <summary>
    /// "a/b" and "/a/b" are the same route, and setting a path again replaces its earlier
    /// responder.
    /// </summary>
    public void On(string path, Responder responder) => routes["/" + path.TrimStart('/')] = responder;

    public void Status(string path, int code, string body = "") => On(path, async http =>
    {
        http.Response.StatusCode = code;
        if (body.Length > 0) await http.Response.WriteAsync(body);
    });

    public void Bytes(string path, byte[] body) => On(path, async http =>
    {
        http.Response.StatusCode = 200;
        http.Response.ContentLength = body.Length;
        await http.Response.Body.WriteAsync(body);
    });

    /// <summary>Never answers (until the stub stops).</summary>
    public void Silent(string path) => On(path, async http =>
    {
        try { await Task.Delay(Timeout.Infinite, CancellationTokenSource.CreateLinkedTokenSource(stopping.Token, http.RequestAborted).Token); }
        catch (OperationCanceledException) { }
    });

    public List<Hit> HitsOn(string path) => Hits.Where(h => h.Path == "/" + path.TrimStart('/')).ToList();

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// <summary>
    /// Empties the record of requests only; the routes stay as they were set.
    /// </summary>
    public void Clear() => Hits.Clear();

    public async ValueTask DisposeAsync()
    {
        // Comes before the stop, which waits for requests still in progress.
        stopping.Cancel();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
