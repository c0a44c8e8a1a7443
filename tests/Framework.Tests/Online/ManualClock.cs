namespace Nimbra.Tests.Online;

/// <summary>A device or server clock moved by hand, in a chosen time zone.</summary>
public sealed class ManualClock(DateTimeOffset start, TimeZoneInfo? zone = null) : TimeProvider
{
    DateTimeOffset now = start;

    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone { get; } = zone ?? TimeZoneInfo.Utc;

    public void Advance(double seconds) => now = now.AddSeconds(seconds);

    public void Set(DateTimeOffset to) => now = to;
}
