namespace Tiko.Server.Tests;

/// <summary>
/// Classes whose servers serve metrics run one after another: OpenTelemetry listens to meters by name, so a second
/// server's scrape in the same process would show, or crowd out, the first one's series.
/// </summary>
[CollectionDefinition(Name)]
public sealed class MetricsCollection
{
    public const string Name = "metrics";
}
