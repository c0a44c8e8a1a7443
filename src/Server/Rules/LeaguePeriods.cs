using Tiko.Server.Hosting;

namespace Tiko.Server.Rules;

/// <summary>
/// League periods repeat back to back from a start instant. Times on the wire are whole seconds of UTC
/// counted from the start of year 1: the same scale as the game's synced clock, so "time left" is the
/// same for every player whatever their time zone.
/// </summary>
public static class LeaguePeriods
{
    /// <summary>Seconds from 0001-01-01 UTC to the Unix epoch.</summary>
    public const long UnixEpochSeconds = 62_135_596_800;

    public static long ToYearOneSeconds(DateTimeOffset instant) => instant.UtcTicks / TimeSpan.TicksPerSecond;

    public static LeagueSchedule For(ServerSettings settings, int leagueId) =>
        settings.Leagues.TryGetValue(leagueId, out var own) ? own : settings.DefaultLeague;

    /// <summary>The number of the period that holds <paramref name="now"/>; negative before the first one starts.</summary>
    public static long PeriodAt(LeagueSchedule schedule, DateTimeOffset now)
    {
        long duration = Math.Max(1, schedule.DurationSeconds);
        long elapsed = ToYearOneSeconds(now) - ToYearOneSeconds(schedule.Start);
        long period = elapsed / duration;
        return elapsed % duration < 0 ? period - 1 : period;
    }
}
