namespace Tiko.Server.Hosting;

/// <summary>The server's own log lines, under one category whatever class writes them.</summary>
public sealed class ServerLog(ILoggerFactory factory)
{
    public const string Category = "Tiko.Server";

    public ILogger Logger { get; } = factory.CreateLogger(Category);
}
