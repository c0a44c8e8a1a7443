/*
 * Plays days of special offers in simulated time and checks what was seen against the schedule's
 * rules. Run sets a hand-moved clock before it starts the headless game, then passes each player
 * to Simulate and adds up the broken rules for its result. The players go one after another over
 * the same static profile, timers and clock; Simulate resets the first two, while the clock only
 * moves forward. Within Simulate a loop records every offer as it comes and goes, and the rules
 * are judged from those records once the loop is over.
 */
using System.Globalization;
using Engine.Storage;
using Nimbra.Online;
using Nimbra.Storage;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// The special-offer schedule over days of a clock the bench moves by hand, in the headless game with the shipped
/// configuration: every minute the menu's badge asks for the offer due (as it does every second), and two players
/// spend and buy in their own way. Prints when offers came up, with which index and how they ended, then each rule
/// of the schedule with what was measured.
/// </summary>
static class OfferSchedule
{
    /// <summary>
    /// Seconds between two checks. Starts and ends are noticed only at a check, so this is also the
    /// tolerance of the duration rule.
    /// </summary>
    const int Step = 60;

    /// <summary>
    /// Time stands still until Now is assigned, and the UTC zone keeps the machine's own time zone
    /// out of the result.
    /// </summary>
    sealed class HandClock(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now = start;
        public override DateTimeOffset GetUtcNow() => Now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// Start and End are seconds since the player's run began. End and NextIndex stay -1 while the
    /// offer is up, and How becomes "ran out" or "taken" when it ends.
    /// </summary>
    sealed record Offer(long Start, int Index, string Why)
    {
        public long End = -1;
        public string How = "";
        public int NextIndex = -1;
    }

    /// <summary>A player: a starting balance, what the balance does each step, and whether the n-th offer is taken.</summary>
    sealed record Player(string Name, int Gems, Func<long, int> SpendAt, Func<int, bool> Takes, int TakeAfter);

    public static int Run(int days)
    {
        var clock = new HandClock(new DateTimeOffset(2026, 3, 1, 9, 0, 0, TimeSpan.Zero));
        // Set before the game starts, so that its start already reads the simulated time.
        Online.Clock = clock;
        var runtime = Headless.Start();
        if (!Headless.Until(runtime, () => Game.Instance.CurrentState is State_Main))
        {
            Console.Error.WriteLine("the main menu did not open");
            return 1;
        }
        // The menu's badge sets the schedule up from the configuration on its first frame.
        runtime.Run(3, Headless.Frame);
        var o = GlobalConfig.Offers;
        Console.WriteLine($"rules: first delay {o.firstDelay} s, low balance < {o.minResource} gems waits {o.resourceTime} s, " +
                          $"offer {o.offerDuration} s, cool-down {o.coolTime} s, due {o.lastPurchaseTime} s after the last pack; " +
                          $"start index {PurchaseOffer.Config.startIndex}, last index {PurchaseOffer.Config.maxIndex} ({GlobalConfig.Shop.offers.Count} offers); " +
                          $"one check a minute, {days} days");
        // Takes gets a number counted from 0, so n % 2 == 1 means the second offer, the fourth and
        // so on. The daily spending also falls on t = 0: the "low" player goes from 100 to 60 gems
        // at the first check.
        var players = new[]
        {
            // Short of gems from the start, spends 40 a day, takes every second offer two hours in.
            new Player("low", 100, t => t % 86400 == 0 ? 40 : 0, n => n % 2 == 1, 7200),
            // Well off and never low, takes every second offer half an hour in.
            new Player("rich", 5000, _ => 0, n => n % 2 == 1, 1800),
        };
        int failures = 0;
        foreach (var player in players) failures += Simulate(player, clock, days);
        Console.WriteLine(failures == 0 ? "every rule held" : $"{failures} rule(s) broken");
        return failures == 0 ? 0 : 1;
    }

    static int Simulate(Player player, HandClock clock, int days)
    {
        // A fresh device: no timers, no index, the player's balance.
        Online.Timer.data = [];
        Online.Timer.Save();
        SettingsStore.Current.DeleteKey(PlayerPrefsEx.EncryptName(PurchaseOffer.IndexKey));
        // Spending the whole balance and earning the new one leaves exactly the player's gems,
        // whatever the player before had left.
        Profile.SpendGems(Profile.Gems);
        Profile.EarnGems(player.Gems);
        var o = GlobalConfig.Offers;
        // When the low-balance timer was first seen, or null. It is cleared when an offer comes
        // up, so one wait explains one offer only.
        long? lowSeen = null;
        var offers = new List<Offer>();
        Offer? running = null;
        int sameIndexBreaks = 0;

        // Counts from 0 for each player and includes the last second, so one day makes 1441
        // checks.
        for (long t = 0; t <= days * 86400L; t += Step)
        {
            clock.Now = clock.Now.AddSeconds(t == 0 ? 0 : Step);
            // Capped at the balance, so a player who runs out spends what is left.
            Profile.SpendGems(Math.Min(Profile.Gems, player.SpendAt(t)));
            // Looked at before and after asking for the offer: a timer that appears across that
            // call is dated to this step.
            bool lowTimer = Online.Timer.Exist(PurchaseOffer.LowBalanceTimer);
            var pack = Game.GetOfferPackage();
            if (!lowTimer && Online.Timer.Exist(PurchaseOffer.LowBalanceTimer)) lowSeen = t;
            // A negative remaining time means that no offer is up, shown here as -1.
            int index = PurchaseOffer.RemainedTime >= 0 ? PurchaseOffer.Config.Index : -1;

            // The end is handled before the start, so one check can close an offer and record the
            // next. NextIndex is read after the schedule has reacted to the end.
            if (running != null && running.End < 0 && PurchaseOffer.RemainedTime < 0)
            {
                running.End = t;
                running.How = "ran out";
                running.NextIndex = PurchaseOffer.Config.Index;
                running = null;
            }
            if (running == null && PurchaseOffer.RemainedTime >= 0)
            {
                // With a wait of 3600 s, for example, a timer seen at 600 labels an offer at 4200
                // "low 01h00". If the timer is missing or younger than the wait, the label is
                // "since last". The rules below sort the offers by this text.
                string why = lowSeen is { } seen && t - seen >= o.resourceTime ? $"low {Clock(t - seen)}" : "since last";
                running = new Offer(t, PurchaseOffer.Config.Index, why);
                offers.Add(running);
                lowSeen = null;
            }
            else if (running != null && index != running.Index) sameIndexBreaks++;

            // Offers.Count - 1 is the running offer's number from 0. It is taken at the first
            // check where it is old enough, and only if a pack was returned.
            if (running != null && pack != null && t - running.Start >= player.TakeAfter && player.Takes(offers.Count - 1))
            {
                // What the offer popup does once the pack is granted.
                Profile.EarnGems(pack.gems);
                PurchaseOffer.SetPurchaseResult(true);
                running.End = t;
                running.How = "taken";
                // Read after the purchase result is set, so it shows the index the schedule moved
                // to.
                running.NextIndex = PurchaseOffer.Config.Index;
                running = null;
            }
        }

        Console.WriteLine();
        Console.WriteLine($"player '{player.Name}' (starts with {player.Gems} gems)");
        Console.WriteLine("  #  up at (d hh:mm)  index  pack            why            ended after  how      next index");
        for (int i = 0; i < offers.Count; i++)
        {
            var f = offers[i];
            string sku = f.Index < GlobalConfig.Shop.offers.Count ? GlobalConfig.Shop.offers[f.Index].sku : "(none)";
            string ended = f.End < 0 ? "(running)" : Clock(f.End - f.Start);
            Console.WriteLine($"  {i + 1,-2} {Day(f.Start),-16} {f.Index,5}  {sku,-15} {f.Why,-14} {ended,-12} {f.How,-8} {(f.NextIndex < 0 ? "" : f.NextIndex.ToString(CultureInfo.InvariantCulture))}");
        }

        // The rules, each with what was measured.
        int failures = 0;
        // Prints the verdict and counts a broken rule. A rule over an empty list holds, so the
        // measured text says when there was nothing to judge.
        void Rule(string rule, bool held, string measured)
        {
            Console.WriteLine($"  [{(held ? "ok" : "BROKEN")}] {rule}: {measured}");
            if (!held) failures++;
        }
        var first = offers.FirstOrDefault();
        Rule("no offer within the first delay", first == null || first.Start >= o.firstDelay, first == null ? "no offer" : $"first at {Day(first.Start)}");
        // An offer ending at 7200 and the next one starting at 93600 make a gap of 86400, printed
        // as 1d 00h00.
        var gaps = offers.Zip(offers.Skip(1)).Where(p => p.First.End >= 0).Select(p => p.Second.Start - p.First.End).ToList();
        Rule("no offer within the cool-down after one ends", gaps.All(g => g >= o.coolTime),
            gaps.Count == 0 ? "one offer only" : $"shortest gap {Clock(gaps.Min())}");
        var ranOut = offers.Where(f => f.How == "ran out").ToList();
        Rule("an untaken offer stays up its whole duration", ranOut.All(f => Math.Abs(f.End - f.Start - o.offerDuration) <= Step),
            ranOut.Count == 0 ? "none ran out" : string.Join(", ", ranOut.Select(f => Clock(f.End - f.Start)).Distinct()));
        Rule("one that runs out steps the index down (not below 0)", ranOut.All(f => f.NextIndex == Math.Max(0, f.Index - 1)),
            string.Join(", ", ranOut.Select(f => $"{f.Index}->{f.NextIndex}")));
        var taken = offers.Where(f => f.How == "taken").ToList();
        // Taken from the shop's list: with six offers it is 5, so taking index 2 must lead to 3
        // and taking index 5 must stay at 5.
        int max = GlobalConfig.Shop.offers.Count - 1;
        Rule("one taken steps the index up (not above the last offer)", taken.All(f => f.NextIndex == Math.Min(max, f.Index + 1)),
            string.Join(", ", taken.Select(f => $"{f.Index}->{f.NextIndex}")));
        Rule("the same index all through a running offer", sameIndexBreaks == 0, $"{sameIndexBreaks} change(s)");
        var lows = offers.Where(f => f.Why.StartsWith("low", StringComparison.Ordinal)).ToList();
        // Compares printed times, so the offer has to come in the same minute in which the wait is
        // over; a check later would break the rule.
        Rule("a low balance brings an offer after its wait", lows.All(f => f.Why == "low " + Clock(o.resourceTime)),
            lows.Count == 0 ? "no low-balance offer" : string.Join(", ", lows.Select(f => f.Why).Distinct()));
        var others = offers.Where(f => f.Why == "since last").ToList();
        // Measured from the last pack taken before the offer, or from 0 if there was none: taken
        // at 7200 and up again at 180000 gives 172800, or 2d 00h00.
        var since = others.Select(f => f.Start - (offers.LastOrDefault(p => p.How == "taken" && p.End < f.Start)?.End ?? 0)).ToList();
        Rule("otherwise an offer is due a while after the first check or the last pack taken", others.Count == 0 || since.All(s => s >= o.lastPurchaseTime),
            others.Count == 0 ? "none" : string.Join(", ", since.Select(Clock).Distinct()));
        return failures;
    }

    /// <summary>
    /// A point in time, seconds dropped: 93780 is "1d 02:03".
    /// </summary>
    static string Day(long seconds) => $"{seconds / 86400}d {seconds % 86400 / 3600:00}:{seconds % 3600 / 60:00}";

    /// <summary>
    /// A length of time, with the days left out below one day: 5400 is "01h30" and 93780 is "1d
    /// 02h03".
    /// </summary>
    static string Clock(long seconds) => seconds >= 86400 ? $"{seconds / 86400}d {seconds % 86400 / 3600:00}h{seconds % 3600 / 60:00}" : $"{seconds / 3600:00}h{seconds % 3600 / 60:00}";
}
