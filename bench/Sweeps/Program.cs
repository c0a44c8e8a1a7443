namespace Tiko.Bench;

/// <summary>
/// Correctness sweeps of the real round: replays, kills, broken journals, invariants, odds and a soak (never run by the tests):
///   replay-identity [rounds] [workers] [turns]  classic and story rounds recorded headless, replayed at 1x and 8x
///   replay-kills [kills] [workers] [turns]  headless rounds killed at random moments, continued, against their replay
///   window-identity [rounds] [workers] [turns]  classic and story rounds recorded in the window (under Xvfb) with the
///                               speed changed by the F key, replayed headless at 1x and 8x
///   window-kills [kills] [workers] [turns] [seconds]  window rounds killed at random moments after their round opened,
///                               continued headless, against the replay of their whole journal
///   spend-kills, first-start, journal-fuzz, long-replay  kills and broken journals (see KillFuzz)
///   invariants [turns] [workers] the built-in player's headless rounds, classic and league patterns alternating,
///                               checked every physics step until that many turns have been played
///   offers [days]               the offer schedule over that many days of a controlled clock, against its rules
///   spin-odds [spins] [seed] [workers]  the lucky spin's prizes over many headless spins against their odds
///   soak [--minutes M] OUT_DIR [WxH]  story, classic and league rounds in the window against the embedded server for
///                               M minutes (30 by default): a CSV of figures each minute, the data folder checked at the end
/// </summary>
static partial class Program
{
    static int Main(string[] args)
    {
        var (mode, rest) = Mode(args);
        switch (mode)
        {
            case "journal-run": return ReplayMeasures.Run(rest);
            case "replay-identity": return ReplayMeasures.Identity(rest.Length > 0 ? int.Parse(rest[0]) : 50, rest.Length > 1 ? int.Parse(rest[1]) : 6,
                rest.Length > 2 ? int.Parse(rest[2]) : 40);
            case "replay-kills": return ReplayMeasures.Kills(rest.Length > 0 ? int.Parse(rest[0]) : 100, rest.Length > 1 ? int.Parse(rest[1]) : 6,
                rest.Length > 2 ? int.Parse(rest[2]) : 40);
            case "spend-kills": return KillFuzz.SpendKills(rest.Length > 0 ? int.Parse(rest[0]) : 50, rest.Length > 1 ? int.Parse(rest[1]) : 4,
                rest.Length > 2 ? int.Parse(rest[2]) : 60);
            case "first-start": return KillFuzz.FirstStart(rest.Length > 0 ? int.Parse(rest[0]) : 10, rest.Length > 1 ? int.Parse(rest[1]) : 4);
            case "journal-fuzz": return KillFuzz.Fuzz(rest.Length > 0 ? int.Parse(rest[0]) : 1);
            case "long-replay": return KillFuzz.LongReplay(rest.Length > 0 ? int.Parse(rest[0]) : 6, rest.Length > 1 ? int.Parse(rest[1]) : 400);
            case "profile-of": return KillFuzz.ProfileOf(rest[0]);
            case "long-run": return KillFuzz.LongRun(int.Parse(rest[0]), int.Parse(rest[1]), int.Parse(rest[2]), rest[3]);
            case "window-journal-run": return WindowJournals.Run(rest);
            case "window-identity": return WindowJournals.Identity(rest.Length > 0 ? int.Parse(rest[0]) : 50, rest.Length > 1 ? int.Parse(rest[1]) : 6,
                rest.Length > 2 ? int.Parse(rest[2]) : 12);
            case "window-kills": return WindowJournals.Kills(rest.Length > 0 ? int.Parse(rest[0]) : 100, rest.Length > 1 ? int.Parse(rest[1]) : 6,
                rest.Length > 2 ? int.Parse(rest[2]) : 12, rest.Length > 3 ? double.Parse(rest[3]) : 30);
            case "invariants": return Invariants.Run(rest.Length > 0 ? int.Parse(rest[0]) : 10_000, rest.Length > 1 ? int.Parse(rest[1]) : Environment.ProcessorCount);
            case "invariants-run": return Invariants.One(int.Parse(rest[0]), rest[1], int.Parse(rest[2]));
            case "offers": return OfferSchedule.Run(rest.Length > 0 ? int.Parse(rest[0]) : 30);
            case "spin-odds":
                return SpinOdds.Run(rest.Length > 0 ? int.Parse(rest[0]) : 100_000, rest.Length > 1 ? int.Parse(rest[1]) : 729,
                    rest.Length > 2 ? int.Parse(rest[2]) : Math.Min(8, Environment.ProcessorCount));
            case "spin-odds-run": return SpinOdds.One(int.Parse(rest[0]), int.Parse(rest[1]));
            case "soak": return Soak.Run(rest);
            default:
                Console.Error.WriteLine("usage: Sweeps replay-identity | replay-kills | window-identity | window-kills | spend-kills | first-start | journal-fuzz [seed] | long-replay | invariants [turns] [workers] | offers [days] | spin-odds [spins] | soak OUT_DIR");
                return 2;
        }
    }
}
