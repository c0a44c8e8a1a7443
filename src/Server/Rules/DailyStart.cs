extern alias game;
using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tiko.Server.Store;
using Tiko.Server.Verify;
using Tiko.Wire;
using GameContent = game::Tiko.Content;

namespace Tiko.Server.Rules;

/// <summary>
/// The day's round start, the same for every player and every instance: drawn from the day's number and the
/// server's secret alone, so no instance has to store or agree on it.
/// </summary>
public static class DailyStart
{
    public readonly record struct Start(int Seed, int Theme, string Pattern, int Balls);

    public static long DayAt(DailySettings settings, DateTimeOffset now) => LeaguePeriods.PeriodAt(settings.Schedule, now);

    /// <summary>Seconds from <paramref name="now"/> until the next day starts.</summary>
    public static long SecondsLeft(DailySettings settings, DateTimeOffset now)
    {
        var schedule = settings.Schedule;
        long day = DayAt(settings, now);
        long end = LeaguePeriods.ToYearOneSeconds(schedule.Start) + (day + 1) * schedule.DurationSeconds;
        return Math.Max(1, end - LeaguePeriods.ToYearOneSeconds(now));
    }

    /// <summary>The start of <paramref name="day"/>; <paramref name="patterns"/> is the content folder's league patterns in their sorted order.</summary>
    public static Start For(DailySettings settings, long day, IReadOnlyList<string> patterns)
    {
        byte[] draw = HMACSHA256.HashData(Encoding.UTF8.GetBytes(settings.Secret ?? ""),
            Encoding.UTF8.GetBytes("daily:" + day.ToString(CultureInfo.InvariantCulture)));
        uint Part(int i) => BinaryPrimitives.ReadUInt32LittleEndian(draw.AsSpan(i * 4, 4));
        int min = settings.MinBalls, max = settings.MaxBalls;
        return new Start(
            Seed: (int)(Part(0) & int.MaxValue),
            Theme: (int)(Part(1) % 1000),
            Pattern: patterns[(int)(Part(2) % (uint)patterns.Count)],
            // The game's range: from the least up to, not including, the most.
            Balls: max <= min ? min : min + (int)(Part(3) % (uint)(max - min)));
    }

    /// <summary>The rules the day's journals are checked against, as a league's are.</summary>
    public static RunRules.LeagueRules Rules(DailySettings settings) =>
        new(((GameContent.PlayModel.Type)settings.PlayType).ToString(), settings.MinBalls, Math.Max(settings.MinBalls, settings.MaxBalls));

    /// <summary>The day's start as the ticket of one player's try.</summary>
    public static RunTicket Ticket(AccountRef account, long day, Start start, DailyTicketRequest held, long now) =>
        new(Secrets.NewToken(), account.GameId, DailyBoard.LeagueId, day, account.Id, start.Seed, start.Theme, start.Pattern, start.Balls,
            held.bombs, held.hammers, held.missiles, now);

    public static DailyTicket ToWire(RunTicket t, DailySettings settings, int attempt, int lifetime) => new()
    {
        ticket = t.Id, league = t.LeagueId, seed = t.Seed, theme = t.Theme, pattern = t.Pattern, balls = t.Balls,
        bombs = t.Bombs, hammers = t.Hammers, missiles = t.Missiles, lifetime = lifetime,
        playType = settings.PlayType, attempt = attempt, tries = settings.Tries,
    };

    /// <summary>Gems for a place on yesterday's board; 0 past the paid places.</summary>
    public static int RewardFor(DailySettings settings, int rank) =>
        rank >= 1 && rank <= settings.PaidGems.Count ? Math.Max(0, settings.PaidGems[rank - 1]) : 0;
}
