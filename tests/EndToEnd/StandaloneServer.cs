using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Tiko.Shell;

namespace EndToEnd;

/// <summary>
/// The game server as its own process on a free loopback port, with a SQLite file and a settings file of the
/// test's choosing; and a client of its HTTP API signed in as a device of its own, for reading results.
/// </summary>
sealed class StandaloneServer : IDisposable
{
    readonly Process process;
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };
    string? token;

    public string Url { get; }
    public string Folder { get; }

    public StandaloneServer(string settingsJson)
    {
        Folder = Game.NewDataDir();
        File.WriteAllText(Path.Combine(Folder, "settings.json"), settingsJson);
        int port = FreePort();
        Url = $"http://127.0.0.1:{port}";
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Executable, "--urls", Url, "--db", "sqlite:" + Path.Combine(Folder, "server.db"), "--settings", Path.Combine(Folder, "settings.json") })
            start.ArgumentList.Add(a);
        process = Process.Start(start)!;
        var log = File.CreateText(Path.Combine(Folder, "server.log"));
        log.AutoFlush = true;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.WriteLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.WriteLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        WaitHealthy();
    }

    static string Executable
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                foreach (var config in new[] { "Debug", "Release" })
                {
                    string candidate = Path.Combine(dir.FullName, "src", "Server", "bin", config, "net10.0", "Tiko.Server.dll");
                    if (File.Exists(candidate)) return candidate;
                }
            throw new FileNotFoundException("Tiko.Server.dll was not built");
        }
    }

    static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    void WaitHealthy()
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            if (process.HasExited) throw new InvalidOperationException($"the server exited with {process.ExitCode}: {File.ReadAllText(Path.Combine(Folder, "server.log"))}");
            try
            {
                if (http.GetAsync(Url + "/health").Result.IsSuccessStatusCode) return;
            }
            catch (AggregateException) { }
            Thread.Sleep(200);
        }
        throw new TimeoutException("the server did not answer /health");
    }

    /// <summary>
    /// Waits until every posted league run has its verdict: on a slow machine a replay can outlast the post's own
    /// wait, and a board read before it would miss a run the server ranks a moment later.
    /// </summary>
    public void WaitForVerdicts(TimeSpan? within = null)
    {
        var deadline = DateTime.UtcNow + (within ?? TimeSpan.FromMinutes(2));
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(Folder, "server.db") + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var waiting = db.CreateCommand();
        waiting.CommandText = "SELECT COUNT(*) FROM league_runs WHERE state = 0";
        while (Convert.ToInt64(waiting.ExecuteScalar()) > 0)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("league runs were still waiting for their replay");
            Thread.Sleep(200);
        }
    }

    /// <summary>Calls an endpoint as the reader's own device and returns the envelope's data; fails on any other answer than "ok".</summary>
    public JsonElement Call(string endpoint, object? body = null)
    {
        token ??= Post("login", new { game_id = 7, device_id = Guid.NewGuid().ToString("N") }, null).GetString();
        return Post(endpoint, body, token);
    }

    JsonElement Post(string endpoint, object? body, string? withToken)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"{Url}/games/api/{endpoint}.php");
        if (withToken != null) request.Headers.Add("token", withToken);
        if (body != null) request.Content = JsonContent.Create(body);
        using var reply = http.Send(request);
        var envelope = JsonDocument.Parse(reply.Content.ReadAsStringAsync().Result).RootElement;
        Assert.True(envelope.GetProperty("msg").GetString() == "ok", $"{endpoint} answered {envelope}");
        return envelope.GetProperty("data").Clone();
    }

    public void Dispose()
    {
        http.Dispose();
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
        process.Dispose();
    }
}
