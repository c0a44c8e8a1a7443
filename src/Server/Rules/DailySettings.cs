namespace Tiko.Server.Rules;

/// <summary>The daily challenge: when a day starts, how its start is drawn, how many tries it allows and what yesterday's top is paid.</summary>
public sealed class DailySettings
{
    /// <summary>
    /// Mixed into every day's draw. Every instance on one database must share it (as they share the digest salt), so
    /// all of them hand out the same start; changing it changes the start of days to come, not their boards.
    /// </summary>
    public string Secret { get; set; } = "tiko-daily-7";

    /// <summary>Start of day 0; days follow back to back. Midnight UTC, so a day is the same for every player.</summary>
    public DateTimeOffset Start { get; set; } = new(2025, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public long DurationSeconds { get; set; } = 24 * 3600;

    /// <summary>Runs one player may start a day; every one after the first costs a heart on the device.</summary>
    public int Tries { get; set; } = 3;

    /// <summary>The game's play type of the day's round: 2 balls, 3 blocks, 4 legends.</summary>
    public int PlayType { get; set; } = 2;

    /// <summary>The day's ball count is drawn from MinBalls up to, not including, MaxBalls (MinBalls alone when they meet).</summary>
    public int MinBalls { get; set; } = 10;

    public int MaxBalls { get; set; } = 30;

    /// <summary>
    /// Gems paid to yesterday's board by place: the first entry to the winner; places past the list are paid nothing.
    /// Unset, the default list pays; the binder would add a configured list to a default one rather than replace it.
    /// </summary>
    public int[]? RewardGems { get; set; }

    public static readonly int[] DefaultRewardGems = [150, 100, 60];

    public IReadOnlyList<int> PaidGems => RewardGems is { Length: > 0 } configured ? configured : DefaultRewardGems;

    public Hosting.LeagueSchedule Schedule => new() { Start = Start, DurationSeconds = Math.Max(1, DurationSeconds) };
}
