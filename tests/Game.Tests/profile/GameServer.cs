using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tiko.Profiles;
using Tiko.Server.Hosting;

namespace Tiko.Tests.profile;

/// <summary>
/// Our game server on loopback, as the desktop embeds it, serving the shipped configuration; and in front of it a
/// proxy through which the game talks, so that a test can make any endpoint answer garbage, an error or a changed
/// reply while everything else reaches the real server. Every request is counted by path.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    public delegate Task Answer(HttpContext http);

    readonly string folder;
    readonly WebApplication proxy;
    readonly HttpClient forward;
    readonly ConcurrentDictionary<string, Answer> answers = new();
    readonly ConcurrentDictionary<string, Func<string, string>> rewrites = new();
    readonly ConcurrentDictionary<string, bool> lost = new();
    readonly CancellationTokenSource stopping = new();

    public RunningServer Server { get; }
    public ConcurrentQueue<string> Hits { get; } = new();

    /// <summary>The proxy's "127.0.0.1:port": the game's domain setting.</summary>
    public string Domain { get; }

    GameServer(RunningServer server, string folder)
    {
        this.folder = folder;
        Server = server;
        forward = new HttpClient { BaseAddress = server.BaseAddress };
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        proxy = builder.Build();
        proxy.Run(Handle);
        proxy.StartAsync().GetAwaiter().GetResult();
        Domain = new Uri(proxy.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Authority;
    }

    public static async Task<GameServer> StartAsync(Action<ServerSettings>? configure = null, Tiko.Server.Verify.IRunVerifier? verifier = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "tiko-profile-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var server = await EmbeddedServer.StartAsync(folder, new EmbeddedOptions
        {
            ShippedContentRoot = Engine.Resources.ContentFolder.Root,
            Configure = configure,
            Verifier = verifier,
            Log = (_, _) => { },
        });
        return new GameServer(server, folder);
    }

    /// <summary>The endpoint (such as "data-get.php" or "1/config.txt") answers this way instead of the server.</summary>
    public void On(string endpoint, Answer answer) => answers[endpoint] = answer;

    public void Reply(string endpoint, int status, string body) => On(endpoint, async http =>
    {
        http.Response.StatusCode = status;
        await http.Response.WriteAsync(body);
    });

    /// <summary>The endpoint never answers (until the server stops).</summary>
    public void Silent(string endpoint) => On(endpoint, async http =>
    {
        using var both = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token, http.RequestAborted);
        try { await Task.Delay(Timeout.Infinite, both.Token); }
        catch (OperationCanceledException) { }
    });

    /// <summary>The server answers, and the reply's text is changed on the way back.</summary>
    public void Rewrite(string endpoint, Func<string, string> change) => rewrites[endpoint] = change;

    /// <summary>The server handles the request, and its answer is lost on the way back (the connection drops).</summary>
    public void Lose(string endpoint) => lost[endpoint] = true;

    /// <summary>Back to the plain server for every endpoint.</summary>
    public void Honest()
    {
        answers.Clear();
        rewrites.Clear();
        lost.Clear();
    }

    public int Count(string endpoint) => Hits.Count(h => h == endpoint);

    string? peekToken;

    /// <summary>
    /// What the server keeps for this device's account, read straight from it (not through the proxy). Blocking, so that
    /// a test stays on the thread whose engine runtime it steps.
    /// </summary>
    public (JsonElement Profile, JsonElement Data) Peek() => Task.Run(async () =>
    {
        peekToken ??= (await Call("login", $$"""{"game_id":{{Nimbra.Security.Core.GameId}},"device_id":"{{Nimbra.Security.Core.DeviceId}}"}""", null)).GetString();
        return (await Call("profile-get", null, peekToken), await Call("data-get", null, peekToken));
    }).GetAwaiter().GetResult();

    /// <summary>The analytics events the server has stored, as (event id, category, action, item or placement).</summary>
    public List<(string Id, string Category, string Action, string Item)> Events()
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, EmbeddedServer.DatabaseFile) + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT event_id, category, action, item_id || placement || progression FROM analytics_events ORDER BY event_time, event_id";
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, string, string, string)>();
        while (r.Read()) rows.Add((r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)));
        return rows;
    }

    /// <summary>The compressed private data of every account, read from the server's database.</summary>
    public List<string> PrivateData()
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, EmbeddedServer.DatabaseFile) + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT private_data FROM userdata";
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add(r.GetString(0));
        return rows;
    }

    /// <summary>
    /// Another device of this account saves its own record straight to the server (not through the proxy), from the
    /// copy the server holds now; answers the reply's data, the digest of the copy stored.
    /// </summary>
    public string SaveAsAnotherDevice(string hash, string privateData, string publicData) => Task.Run(async () =>
    {
        peekToken ??= (await Call("login", $$"""{"game_id":{{Nimbra.Security.Core.GameId}},"device_id":"{{Nimbra.Security.Core.DeviceId}}"}""", null)).GetString();
        var stored = await Call("data-get", null, peekToken);
        string current = Tiko.Wire.UserDataDigest.Of(stored.GetProperty("hash").GetString(), stored.GetProperty("private_data").GetString(),
            stored.GetProperty("public_data").GetString());
        string body = JsonSerializer.Serialize(new { hash, private_data = privateData, public_data = publicData, base_digest = current });
        return (await Call("data-set", body, peekToken)).GetString()!;
    }).GetAwaiter().GetResult();

    /// <summary>The operator flags the account so that its next profile fetch answers "shame".</summary>
    public bool Shame(string username) => Task.Run(() => Server.Store.SetShameAsync(username, true)).GetAwaiter().GetResult();

    async Task<JsonElement> Call(string endpoint, string? json, string? token)
    {
        using var request = new HttpRequestMessage(json == null ? HttpMethod.Get : HttpMethod.Post, "games/api/" + endpoint + ".php");
        if (json != null) request.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        if (token != null) request.Headers.TryAddWithoutValidation("token", token);
        using var reply = await forward.SendAsync(request).ConfigureAwait(false);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync().ConfigureAwait(false));
        return doc.RootElement.GetProperty("data").Clone();
    }

    /// <summary>Milliseconds every request waits in the proxy, as over a real network.</summary>
    public int LatencyMs { get; set; }

    async Task Handle(HttpContext http)
    {
        if (LatencyMs > 0) await Task.Delay(LatencyMs);
        string path = http.Request.Path.Value ?? "";
        string endpoint = path.StartsWith("/games/api/", StringComparison.Ordinal) ? path["/games/api/".Length..]
            : path.StartsWith("/games/tiko/", StringComparison.Ordinal) ? path["/games/tiko/".Length..] : path;
        Hits.Enqueue(endpoint);
        if (answers.TryGetValue(endpoint, out var answer))
        {
            await answer(http);
            return;
        }

        using var request = new HttpRequestMessage(new HttpMethod(http.Request.Method), path + http.Request.QueryString);
        if (http.Request.Headers.TryGetValue("token", out var token)) request.Headers.TryAddWithoutValidation("token", token.ToString());
        if (http.Request.Method == "POST")
        {
            using var body = new MemoryStream();
            await http.Request.Body.CopyToAsync(body);
            request.Content = new ByteArrayContent(body.ToArray());
            request.Content.Headers.TryAddWithoutValidation("Content-Type", http.Request.ContentType ?? "application/json");
        }
        using var reply = await forward.SendAsync(request);
        string text = await reply.Content.ReadAsStringAsync();
        if (lost.ContainsKey(endpoint))
        {
            http.Abort();
            return;
        }
        if (rewrites.TryGetValue(endpoint, out var change)) text = change(text);
        http.Response.StatusCode = (int)reply.StatusCode;
        http.Response.ContentType = reply.Content.Headers.ContentType?.ToString() ?? "text/plain";
        await http.Response.WriteAsync(text);
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        forward.Dispose();
        await proxy.StopAsync();
        await proxy.DisposeAsync();
        await Server.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
