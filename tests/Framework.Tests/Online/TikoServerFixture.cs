using Tiko.Server.Hosting;

namespace Nimbra.Tests.Online;

/// <summary>Our game server, embedded as the desktop runs it, with a clock of its own that the tests move.</summary>
public sealed class TikoServerFixture : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tiko-client-server-" + Guid.NewGuid().ToString("N"));

    public ManualClock Clock { get; } = new(OnlineTestBase.Start);

    /// <summary>League periods of this server: an hour each, the first started 100 seconds before the tests' start.</summary>
    public static readonly DateTimeOffset LeagueStart = OnlineTestBase.Start.AddSeconds(-100);

    public RunningServer Server { get; }

    public string Domain => Server.BaseAddress.Authority;

    public TikoServerFixture()
    {
        Directory.CreateDirectory(folder);
        Server = EmbeddedServer.StartAsync(folder, new EmbeddedOptions
        {
            Time = Clock,
            ShippedContentRoot = Path.Combine(folder, "content"),
            Configure = s => s.DefaultLeague = new LeagueSchedule { Start = LeagueStart, DurationSeconds = 3600 },
        }).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
