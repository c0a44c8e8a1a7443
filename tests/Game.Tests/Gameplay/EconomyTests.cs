/*
 * Drives gem spending and the timed purchase offers with a clock that moves only when a test
 * advances it. The constructor puts that clock into Online.Clock, empties the timer data and sets
 * the offer timings; Dispose puts the former clock back. The offer tests query, advance past a
 * deadline and query again, because the query itself starts the next wait. Skipping a query
 * therefore shifts every later deadline.
 */
using Nimbra.Online;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Tests.Gameplay;

/// <summary>A device clock the test moves by hand.</summary>
sealed class HandClock(DateTimeOffset start) : TimeProvider
{
    DateTimeOffset now = start;
    public override DateTimeOffset GetUtcNow() => now;
    public void Advance(int seconds) => now = now.AddSeconds(seconds);
}

public class EconomyTests : IDisposable
{
    readonly Round round = new();
    readonly HandClock clock = new(new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the clock that was in
    /// place before HandClock replaces it.
    /// </summary>
    readonly TimeProvider saved = Online.Clock;

    public EconomyTests()
    {
        Online.Clock = clock;
        Online.Timer.data = [];
        PurchaseOffer.Setup(2, 3, 86400, 86400, 172800, 2400, 10800, 432000);
        PurchaseOffer.Config.Index = 2;
    }

    public void Dispose()
    {
        Online.Clock = saved;
        round.Dispose();
    }

    [Fact]
    public void Enough_gems_pay_at_once_without_a_popup()
    {
        Profile.EarnGems(50);
        // Read after the gain, so the check is on the difference of 30 and does not depend on the
        // starting balance.
        int gems = Profile.Gems;
        int paid = 0;
        Game.SpendGems(30, () => paid++);
        Assert.Equal(1, paid);
        Assert.Equal(gems - 30, Profile.Gems);
        Assert.Null(round.Game.CurrentPopup);
    }

    [Fact]
    public void Too_few_gems_and_no_offer_lead_to_the_shop_and_pay_nothing()
    {
        int gems = Profile.Gems;
        int paid = 0;
        // One gem above the balance is the smallest price that cannot be paid.
        Game.SpendGems(gems + 1, () => paid++);
        Assert.Equal(0, paid);
        Assert.Equal(gems, Profile.Gems);
        Assert.IsType<Popup_Shop>(round.Game.CurrentPopup);
    }

    [Fact]
    public void No_offer_in_the_first_day_then_one_comes_three_hours_after_the_balance_was_seen_low()
    {
        Assert.Equal(-1, PurchaseOffer.GetOfferIndex(100));
        // One second short of the 86400 second first delay; the 2 seconds that follow make 86401
        // and pass it.
        clock.Advance(86399);
        Assert.Equal(-1, PurchaseOffer.GetOfferIndex(100));
        clock.Advance(2);
        Assert.Equal(-1, PurchaseOffer.GetOfferIndex(100));   // the balance is first seen low now
        // One second short of the 10800 that run from the low balance; 2 more cross it, though the
        // balance passed in is now 5000.
        clock.Advance(10799);
        Assert.Equal(-1, PurchaseOffer.GetOfferIndex(5000));
        clock.Advance(2);
        Assert.Equal(2, PurchaseOffer.GetOfferIndex(5000));   // whatever the balance is by then
        // The full 86400 seconds remain because the query just above started the offer and the
        // clock has not moved since.
        Assert.Equal(86400, PurchaseOffer.RemainedTime);
        clock.Advance(1000);
        Assert.Equal(2, PurchaseOffer.GetOfferIndex(99999));  // the same offer while it runs
    }

    [Fact]
    public void An_offer_left_untaken_steps_down_and_one_taken_steps_up_each_with_a_cool_down()
    {
        // The first query starts the first delay.
        PurchaseOffer.GetOfferIndex(100);
        clock.Advance(86401);
        PurchaseOffer.GetOfferIndex(100);
        clock.Advance(10801);
        Assert.Equal(2, PurchaseOffer.GetOfferIndex(100));
        // One second more than the offer lasts. The next query notices the end, lowers the index
        // from 2 to 1 and starts the cool-down.
        clock.Advance(86401);
        Assert.Equal(-1, PurchaseOffer.GetOfferIndex(100));   // ran out: cool-down
        Assert.Equal(1, PurchaseOffer.Config.Index);
        Assert.Equal(-1, PurchaseOffer.RemainedTime);
        clock.Advance(172801);
        // The result is not needed, but the call is: it sees the low balance after the cool-down
        // and starts the 10800 second wait.
        PurchaseOffer.GetOfferIndex(100);
        clock.Advance(10801);
        Assert.Equal(1, PurchaseOffer.GetOfferIndex(100));
        PurchaseOffer.SetPurchaseResult(true);
        Assert.Equal(2, PurchaseOffer.Config.Index);
        Assert.Equal(-1, PurchaseOffer.GetOfferIndex(100));
        PurchaseOffer.SetPurchaseResult(true);
        Assert.Equal(2, PurchaseOffer.Config.Index);          // never above the last pack
    }

    [Fact]
    public void An_offer_index_beyond_the_packs_or_a_pack_without_discount_is_no_offer()
    {
        var offers = GlobalConfig.Shop.offers;
        offers.Clear();
        offers.Add(new GlobalConfig.Data.Package { sku = "a", discount = 0 });
        offers.Add(new GlobalConfig.Data.Package { sku = "b", discount = 30 });
        PurchaseOffer.GetOfferIndex(100);
        // These steps pass both waits, so the next query is the one that would open an offer.
        clock.Advance(86401);
        PurchaseOffer.GetOfferIndex(100);
        clock.Advance(10801);
        PurchaseOffer.Config.Index = 4;
        Assert.Null(Game.GetOfferPackage());
        // Clearing both timers and setting the low balance timer to 0 makes the next query able to
        // open an offer at once, with no further advance of the clock.
        Online.Timer.Remove(PurchaseOffer.OfferTimer);
        Online.Timer.Remove(PurchaseOffer.CoolDownTimer);
        Online.Timer.Set(PurchaseOffer.LowBalanceTimer, 0);
        PurchaseOffer.Config.Index = 0;
        Assert.Null(Game.GetOfferPackage());                  // discount 0
        Online.Timer.Remove(PurchaseOffer.OfferTimer);
        Online.Timer.Remove(PurchaseOffer.CoolDownTimer);
        Online.Timer.Set(PurchaseOffer.LowBalanceTimer, 0);
        PurchaseOffer.Config.Index = 1;
        Assert.Equal("b", Game.GetOfferPackage()?.sku);
    }
}
