using System.Data.Common;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;
using Tiko.Server.Hosting;
using Tiko.Server.Store;

namespace Tiko.Server.Tests;

/// <summary>A real server on loopback over a fresh database of one store kind, with a clock the test moves.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public static readonly DateTimeOffset Epoch = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    readonly string folder;
    readonly string? schema;
    readonly string? postgres;
    // A second instance on another's database leaves the database to its owner.
    readonly bool ownsDatabase = true;
    RunningServer server = null!;

    public ManualTime Time { get; } = new(Epoch);
    /// <summary>What replays league runs; by default the stand-in that believes a test journal's score.</summary>
    public Verify.IRunVerifier Verifier { get; set; } = new TestRuns.ClaimedScores();
    public ServerSettings Settings { get; }
    public HttpClient Http { get; private set; } = null!;
    public List<string> LogLines { get; } = [];
    public string Kind { get; }

    TestServer(string kind, Action<ServerSettings>? configure)
    {
        Kind = kind;
        folder = Path.Combine(Path.GetTempPath(), "tiko-server-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Settings = new ServerSettings();
        // Most cases are about what a verdict does to the scores, so their posts wait for it; the answer at once has cases of its own.
        Settings.Verify.AnswerWithinSeconds = 20;
        Settings.Content.ShippedRoot = Path.Combine(folder, "no-content");
        if (kind == "sqlite")
        {
            Settings.Database = "sqlite:" + Path.Combine(folder, "test.db");
        }
        else
        {
            schema = "t_" + Guid.NewGuid().ToString("N");
            postgres = OnPostgresAttribute.ConnectionString + ";Search Path=" + schema;
            Settings.Database = "postgres:" + postgres;
        }
        configure?.Invoke(Settings);
    }

    TestServer(TestServer owner)
    {
        Kind = owner.Kind;
        folder = owner.folder;
        schema = owner.schema;
        postgres = owner.postgres;
        Settings = owner.Settings;
        Time = owner.Time;
        Verifier = owner.Verifier;
        ownsDatabase = false;
    }

    public string Folder => folder;

    /// <summary>Another server process in all but name: its own caches and pools, the same database and clock.</summary>
    public async Task<TestServer> StartSecondInstanceAsync()
    {
        var twin = new TestServer(this);
        await twin.StartServerAsync();
        return twin;
    }

    public static async Task<TestServer> StartAsync(string kind, Action<ServerSettings>? configure = null, Verify.IRunVerifier? verifier = null)
    {
        var test = new TestServer(kind, configure);
        if (verifier != null) test.Verifier = verifier;
        if (test.schema != null)
        {
            await using var c = new NpgsqlConnection(OnPostgresAttribute.ConnectionString);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {test.schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        await test.StartServerAsync();
        return test;
    }

    async Task StartServerAsync()
    {
        server = await ServerHost.StartAsync(Settings, new RunOptions
        {
            Urls = ["http://127.0.0.1:0"],
            Time = Time,
            MinimumLevel = LogLevel.Trace,
            LogSink = (_, line) => { lock (LogLines) LogLines.Add(line); },
            Verifier = Verifier,
        });
        Http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public Uri BaseAddress => server.BaseAddress;

    public IGameStore Store => server.Store;

    public IEnumerable<string> Routes => server.Routes;

    /// <summary>Stops and starts the server again on the same database.</summary>
    public async Task RestartAsync()
    {
        Http.Dispose();
        await server.DisposeAsync();
        await StartServerAsync();
    }

    // ---- calls -----------------------------------------------------------------------------------

    public sealed record Answer(int Status, string Msg, JsonElement Data, string Body);

    /// <summary>POSTs a raw JSON body (or GETs without one) to "/games/api/NAME.php".</summary>
    public async Task<Answer> Call(string endpoint, string? json = null, string? token = null)
    {
        using var request = new HttpRequestMessage(json == null ? HttpMethod.Get : HttpMethod.Post, "games/api/" + endpoint + ".php");
        if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        if (token != null) request.Headers.TryAddWithoutValidation("token", token);
        return await Send(request);
    }

    public async Task<Answer> Send(HttpRequestMessage request)
    {
        using var response = await Http.SendAsync(request);
        string body = await response.Content.ReadAsStringAsync();
        if (body.Length == 0 || body[0] != '{') return new Answer((int)response.StatusCode, "", default, body);
        using var doc = JsonDocument.Parse(body);
        return new Answer((int)response.StatusCode, doc.RootElement.GetProperty("msg").GetString()!,
            doc.RootElement.GetProperty("data").Clone(), body);
    }

    public static string DeviceId(int n) => n.ToString("X32");

    public async Task<string> Login(int device, int gameId = 7)
    {
        var answer = await Call("login", $$"""{"game_id":{{gameId}},"device_id":"{{DeviceId(device)}}"}""");
        Assert.Equal("ok", answer.Msg);
        return answer.Data.GetString()!;
    }

    public async Task<string> Username(string token) => (await Call("profile-get", token: token)).Data.GetProperty("username").GetString()!;

    // ---- the database as it is -------------------------------------------------------------------

    /// <summary>Every value of every row of a table, as text.</summary>
    public Task<List<string>> Values(string table) => Query("SELECT * FROM " + table);

    /// <summary>Every value of every row a query reads, as text.</summary>
    public async Task<List<string>> Query(string sql)
    {
        await using DbConnection c = Kind == "sqlite"
            ? new SqliteConnection("Data Source=" + Settings.Database["sqlite:".Length..] + ";Pooling=False")
            : new NpgsqlConnection(postgres);
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await using var r = await cmd.ExecuteReaderAsync();
        var values = new List<string>();
        while (await r.ReadAsync())
            for (int i = 0; i < r.FieldCount; i++) values.Add(r.GetValue(i)?.ToString() ?? "");
        return values;
    }

    public async ValueTask DisposeAsync()
    {
        Http?.Dispose();
        if (server != null) await server.DisposeAsync();
        if (!ownsDatabase) return;
        if (schema != null)
        {
            // The queries' idle connections to this schema would hold server slots for minutes after the test.
            if (postgres != null) NpgsqlConnection.ClearPool(new NpgsqlConnection(postgres));
            await using var c = new NpgsqlConnection(OnPostgresAttribute.ConnectionString);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
