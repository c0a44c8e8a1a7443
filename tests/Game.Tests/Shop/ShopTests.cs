/*
 * Plays through the shop as a user would: listing packs, paying for them, spending gems that are
 * not there, the timed offer, the free gift and buying hearts. Each test makes its own ShopScope,
 * which starts a game with a clock that moves on the test's command. Advancing the clock changes
 * only the time; the round must then run for a moment before labels and popups follow. Purchases
 * end in a rewards window, which CloseRewards dismisses, and the pending payment or callback is
 * checked after that.
 */
using Engine.Storage;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Online;
using Nimbra.Storage;
using Nimbra.Text;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Tests.Shop;

/// <summary>The shop's rows, paying for packs, spending gems through the shop and the special offer, and buying hearts.</summary>
public class ShopTests
{
    /// <summary>
    /// GetPackage may find nothing; the tests pass only a sku taken from the configuration itself.
    /// </summary>
    static GlobalConfig.Data.Package Pack(string sku) => GlobalConfig.Shop.GetPackage(sku)!;

    /// <summary>
    /// Hidden rows are left out, so index 0 is the first row the player sees: the offer while one
    /// runs, otherwise the first combined pack.
    /// </summary>
    static List<UiShopItem> Rows(Popup_Shop shop) =>
        shop.Node.GetComponentsInChildren<UiShopItem>(includeInactive: false).ToList();

    [Fact]
    public void The_shop_lists_the_running_offer_first_then_the_combined_packs_then_the_gem_packs()
    {
        using var s = new ShopScope();
        s.PutOfferUp(1);
        var shop = s.Open<Popup_Shop>();

        // A row without a pack gives null here, which then fails the comparison instead of
        // throwing.
        var skus = Rows(shop).Select(r => r.pack?.sku).ToList();
        var config = GlobalConfig.Shop;
        var expected = new[] { config.offers[1].sku }.Concat(config.combinedPackages.Select(p => p.sku)).Concat(config.gemPackages.Select(p => p.sku));
        // Compares the whole sequence, so a missing, extra or misplaced row fails as well as a
        // wrong one.
        Assert.Equal(expected, skus);
    }

    [Fact]
    public void A_row_shows_its_pack_and_the_offer_row_counts_down_until_the_offer_ends()
    {
        using var s = new ShopScope();
        // Brings the balance to exactly 12345 whatever the profile starts with: from 100 it earns
        // 12245. The label can then be checked against a fixed text with its thousands separator.
        Profile.EarnGems(12345 - Profile.Gems);
        s.PutOfferUp(1);
        var shop = s.Open<Popup_Shop>();
        Assert.Equal("12,345", shop.gemsLabel!.ShownText);

        var rows = Rows(shop);
        var offer = rows[0];
        var pack = Pack(GlobalConfig.Shop.offers[1].sku);
        // The configuration names the pack in Persian; an English player reads the tables' name for it.
        Assert.Equal("پیشنهاد ویژه", pack.title);
        Assert.Equal("Special Offer", offer.title!.ShownText);
        Assert.Equal(pack.gems.ToString("#,0"), offer.gemsLabel!.ShownText);
        Assert.Equal(pack.bombs.ToString(), offer.bombLabel!.ShownText);
        Assert.Equal($"{pack.price:#,0} Toman", offer.priceLabel!.ShownText);
        Assert.Equal($"{pack.lastPrice:#,0} Toman", offer.lastPriceLabel!.ShownText);
        Assert.Equal($"{pack.discount}% off", offer.discountLabel!.ShownText);
        Assert.True(offer.discountLabel.Node.Parent!.ActiveInHierarchy);
        // The pack's image number is the index of the child that is switched on. FindIndex gives
        // -1 if none is, which would fail too.
        Assert.Equal(pack.image, offer.images!.Children.ToList().FindIndex(c => c.ActiveSelf));
        Assert.Equal(Utilities.TimeToString(PurchaseOffer.RemainedTime), offer.timeLabel!.ShownText);

        s.Clock.Advance(3600);
        s.Round.Seconds(0.6f);
        // An offer runs for 86400 seconds, so after 3600 there are 82800 left, which is 23 hours.
        Assert.Equal(Utilities.TimeToString(86400 - 3600), offer.timeLabel.ShownText);

        // A combined pack without a discount: no ribbon, no old price, no countdown.
        var plain = rows[1];
        // The checks below hold only for a pack without a discount, so this makes sure that the
        // configuration still has one in this place.
        Assert.Equal(0, plain.pack!.discount);
        Assert.False(plain.discountLabel!.Node.Parent!.ActiveSelf);
        Assert.False(plain.lastPriceLabel!.Node.ActiveSelf);
        Assert.False(plain.timeLabel!.Node.Parent!.ActiveSelf);

        // Together with the hour above this makes 90000 seconds, past the 86400 of the offer. Only
        // the offer's row may vanish.
        s.Clock.Advance(86400);
        s.Round.Seconds(0.6f);
        Assert.False(offer.Node.ActiveSelf);
        Assert.True(plain.Node.ActiveSelf);
    }

    [Fact]
    public void A_sku_the_configuration_does_not_hold_leaves_the_row_as_authored_and_its_button_does_nothing()
    {
        using var s = new ShopScope();
        var shop = s.Open<Popup_Shop>();
        var row = Rows(shop)[0];
        string title = row.title!.ShownText;
        int gems = Profile.Gems;
        var stranger = Assets(row).Setup("tiko_nothing", null);
        Assert.Null(stranger.pack);
        s.Round.Click(stranger.button!);
        Assert.Equal(gems, Profile.Gems);
        // The shop is still on top, so the click opened neither a payment nor a rewards window.
        Assert.IsType<Popup_Shop>(s.Game.CurrentPopup);
        Assert.Equal(title, row.title.ShownText);
    }

    // A fresh copy of a row that was never set up.
    static UiShopItem Assets(UiShopItem row) => row.Clone(row.Node.Parent, false, true);

    [Fact]
    public void Taking_a_pack_grants_its_goods_shows_them_and_saves_them_before_the_rewards_show()
    {
        using var s = new ShopScope();
        var shop = s.Open<Popup_Shop>();
        // Picks a pack that holds bombs, so that the grant is checked for more than gems.
        var row = Rows(shop).First(r => r.pack!.bombs > 0);
        var pack = row.pack!;
        var before = (Profile.Gems, Profile.Bombs, Profile.Hammers, Profile.Missiles);

        s.Round.Click(row.button!);
        var rewards = s.Round.WaitPopup<Popup_Rewards>();
        // Checked while the rewards window is still open: the goods are in the profile before the
        // player closes it, and the window must name the same amounts.
        Assert.Equal((before.Gems + pack.gems, before.Bombs + pack.bombs, before.Hammers + pack.hammers, before.Missiles + pack.missiles),
            (Profile.Gems, Profile.Bombs, Profile.Hammers, Profile.Missiles));
        Assert.Equal((pack.gems, pack.bombs, pack.hammers, pack.missiles), (rewards.rgems, rewards.rbombs, rewards.rhammers, rewards.rmissiles));

        // The game killed now: what is on disk is what the next start loads.
        var stored = PlayerPrefsEx.GetObject<ProfileData?>(Profile.DataKey, null);
        Assert.NotNull(stored);
        Assert.Equal(before.Gems + pack.gems, stored.privateData.gems.Value);
        Assert.Equal(before.Bombs + pack.bombs, stored.privateData.bombs.Value);
    }

    [Fact]
    public void A_purchase_closed_during_payment_is_granted_once_and_a_second_tap_asks_for_no_second_payment()
    {
        using var s = new ShopScope();
        var provider = new HeldProvider();
        // Has to be in place before the click, since this provider only records the request and
        // leaves the answer to the test. ShopScope puts a granting provider back when it is
        // disposed.
        Purchases.Provider = provider;
        s.PutOfferUp(1);
        // Collects every result the popup reports. Comparing with a list of one entry checks both
        // the value and that the callback ran once.
        var closed = new List<bool>();
        var offer = s.Open<Popup_Offer>().Setup(Game.GetOfferPackage(), closed.Add);
        var pack = offer.presenter!.pack!;
        int gems = Profile.Gems;
        int index = PurchaseOffer.Config.Index;

        s.Round.Click(offer.presenter.button!);
        // Calls the button's handler directly instead of clicking on the screen, so the second tap
        // reaches the handler even though the button is disabled. Still only one payment may be
        // asked for.
        offer.presenter.button!.OnClick.Invoke();
        Assert.Single(provider.Asked);
        Assert.False(offer.presenter.button.Interactable);

        // The player leaves while the store still asks.
        offer.Back();
        s.Round.Seconds(0.6f);
        // Leaving during payment counts as not taken at that moment, and nothing is granted yet.
        Assert.Equal([false], closed);
        Assert.Equal(gems, Profile.Gems);

        // The store answers, twice for good measure.
        provider.Asked[0].Paid(true);
        provider.Asked[0].Paid(true);
        // Two answers, one grant: with 100 gems and a pack of 500 the balance must be 600, not
        // 1100.
        Assert.Equal(gems + pack.gems, Profile.Gems);
        s.CloseRewards();
        Assert.Equal(gems + pack.gems, Profile.Gems);
        Assert.Null(s.Game.CurrentPopup);
        // The late payment must not call the closing callback again, so the list still holds its
        // single false.
        Assert.Equal([false], closed);
        // It was paid, so the schedule knows the offer was taken.
        Assert.Equal(index + 1, PurchaseOffer.Config.Index);
        // RemainedTime is -1 when no offer is running.
        Assert.Equal(-1, PurchaseOffer.RemainedTime);
    }

    [Fact]
    public void A_payment_refused_grants_nothing_and_the_pack_can_be_tried_again()
    {
        using var s = new ShopScope();
        var provider = new HeldProvider();
        Purchases.Provider = provider;
        var shop = s.Open<Popup_Shop>();
        var row = Rows(shop)[0];
        int gems = Profile.Gems;

        s.Round.Click(row.button!);
        provider.Asked[0].Paid(false);
        Assert.Equal(gems, Profile.Gems);
        // A refusal has to release the button that the request had locked.
        Assert.True(row.button!.Interactable);
        s.Round.Click(row.button);
        // The second entry proves that the new click led to a new request.
        Assert.Equal(2, provider.Asked.Count);
    }

    [Fact]
    public void Too_few_gems_without_an_offer_open_the_shop_and_a_pack_bought_there_pays_once_the_shop_closes()
    {
        using var s = new ShopScope();
        // Ten more than the player owns, so the spending cannot go through at once and has to lead
        // to the shop.
        int price = Profile.Gems + 10;
        int paid = 0;
        Game.SpendGems(price, () => paid++);
        var shop = s.Round.WaitPopup<Popup_Shop>();
        Assert.Equal(0, paid);

        // The pack must hold at least 10 gems, or the price would still be out of reach when the
        // shop closes.
        var row = Rows(shop).First(r => r.pack!.sku.StartsWith("tiko_gems", StringComparison.Ordinal));
        int gems = Profile.Gems;
        // Clicks land at a place on the screen, so a row further down the list has to be scrolled
        // into the window first.
        s.Reveal(shop, row.button!);
        s.Round.Click(row.button!);
        s.CloseRewards();
        // The gems are there by now, but the payment waits until the player leaves the shop.
        Assert.Equal(0, paid);
        Assert.Same(shop, s.Game.CurrentPopup);

        s.Menu.Back();
        s.Round.Seconds(0.6f);
        Assert.Equal(1, paid);
        // With 100 gems at first, a price of 110 and a pack of 500, the player ends with 490.
        Assert.Equal(gems + row.pack!.gems - price, Profile.Gems);
        Assert.Null(s.Game.CurrentPopup);
    }

    [Fact]
    public void Too_few_gems_with_an_offer_open_the_offer_and_taking_it_pays()
    {
        using var s = new ShopScope();
        // A running offer changes where SpendGems leads: the offer popup opens instead of the
        // shop.
        s.PutOfferUp(1);
        int price = Profile.Gems + 10;
        int paid = 0;
        Game.SpendGems(price, () => paid++);
        var offer = s.Round.WaitPopup<Popup_Offer>();
        var pack = offer.presenter!.pack!;
        Assert.Equal(GlobalConfig.Shop.offers[1].sku, pack.sku);
        int gems = Profile.Gems;

        s.Round.Click(offer.presenter.button!);
        s.CloseRewards();
        // Unlike the way through the shop, no further step is needed: closing the rewards window
        // completes the payment.
        Assert.Equal(1, paid);
        Assert.Equal(gems + pack.gems - price, Profile.Gems);
        Assert.Null(s.Game.CurrentPopup);
    }

    [Fact]
    public void Leaving_the_offer_untaken_leads_on_to_the_shop_and_nothing_is_paid()
    {
        using var s = new ShopScope();
        s.PutOfferUp(1);
        int gems = Profile.Gems;
        int paid = 0;
        Game.SpendGems(gems + 10, () => paid++);
        // Turning down the offer is not the end of the request; the shop follows as a second
        // chance, and only leaving that too gives it up.
        s.Round.WaitPopup<Popup_Offer>().Back();
        var shop = s.Round.WaitPopup<Popup_Shop>();
        shop.Back();
        s.Round.Seconds(0.6f);
        Assert.Equal((0, gems), (paid, Profile.Gems));
    }

    [Fact]
    public void The_offer_popup_closes_by_itself_when_the_offer_runs_out()
    {
        using var s = new ShopScope();
        s.PutOfferUp(0);
        var closed = new List<bool>();
        s.Open<Popup_Offer>().Setup(Game.GetOfferPackage(), closed.Add);
        // One second past the 86400 that an offer runs. The popup notices during the frames played
        // next.
        s.Clock.Advance(86401);
        s.Round.Seconds(1.2f);
        // Running out reports the same false as leaving the offer untaken.
        Assert.Equal([false], closed);
        Assert.Null(s.Game.CurrentPopup);
    }

    [Fact]
    public void The_offer_hint_cycles_through_its_five_texts_and_goes_on_where_it_was_after_a_restart()
    {
        using var s = new ShopScope();
        string file = Path.Combine(s.Round.Storage.Root, "settings.json");
        // A store kept in a file replaces the current one before the first hint is shown, so the
        // position in the cycle is written where it can be read again. ShopScope puts the former
        // store back.
        SettingsStore.Current = SettingsStore.Open(file);
        s.PutOfferUp(0);
        var pack = Game.GetOfferPackage();

        string Hint()
        {
            var offer = s.Game.OpenPopup<Popup_Offer>()!.Setup(pack, null);
            // Lets the popup run before its text is read. Each call opens a new popup and so moves
            // the cycle on by one text.
            s.Round.Seconds(1.2f);
            string text = offer.hint!.ShownText;
            offer.Back();
            s.Round.Seconds(0.6f);
            return text;
        }

        var seen = new List<string> { Hint(), Hint() };
        // The store opened next knows only what is in the file, so the position has to be written
        // out first.
        SettingsStore.Current.Save();
        // A new process reads the store from its file.
        SettingsStore.Current = SettingsStore.Open(file);
        for (int i = 0; i < 4; i++) seen.Add(Hint());
        // Two hints before the restart and four after it: texts 0 and 1, then 2, 3, 4 and back to
        // 0. That shows both the resumed position and the wrap after the fifth text, 111049.
        var expected = new[] { 0, 1, 2, 3, 4, 0 }.Select(k => LocalizationService.Get(111045 + k));
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void The_free_gift_waits_with_its_time_and_explains_the_wait_then_gives_gems_for_a_watched_video()
    {
        using var s = new ShopScope();
        var place = GlobalConfig.Advertise.shopFreeGems;
        // 3725 seconds are 3600 + 120 + 5, shown as 01:02:05 below.
        Online.Timer.Set(place.timerId, 3725);
        var shop = s.Open<Popup_Shop>();
        var free = shop.Node.GetComponentInChildren<UiShopItemFree>()!;
        s.Reveal(shop, free.button!);
        var time = free.timeLabel!;
        Assert.Equal($"{place.rewardGems} free gems", free.gemsLabel!.ShownText);
        Assert.Equal("01:02:05", time.ShownText);
        // The label's child 0 is on when the gift is ready and child 1 while it waits; the two
        // swap once the time is up.
        Assert.False(time.Node.GetChild(0).ActiveSelf);
        Assert.True(time.Node.GetChild(1).ActiveSelf);

        s.Round.Click(free.button!);
        var wait = s.Round.WaitPopup<Popup_Confirm>();
        // One text is put inside the other. Its number, 1, matches the whole hours in 3725
        // seconds; the minutes are not mentioned.
        Assert.Equal(LocalizationService.Format(111018, LocalizationService.Format(111007, 1)), wait.descLabel!.Text);
        // This popup only explains the wait, so there is nothing to cancel.
        Assert.False(wait.cancelButton!.Node.ActiveSelf);
        wait.Close(true);
        s.Round.Seconds(0.6f);

        s.Clock.Advance(3725);
        s.Round.Seconds(1.1f);
        Assert.True(time.Node.GetChild(0).ActiveSelf);
        Assert.False(time.Node.GetChild(1).ActiveSelf);

        int gems = Profile.Gems;
        s.Round.Click(free.button!);
        // The card opens only after the advertisement has loaded, and the gift is earned only
        // after the video has run its length. The extra 0.2 seconds get past each limit.
        s.Round.Seconds(HouseAds.LoadSeconds + 0.2f);
        var card = Assert.IsType<HouseAdCard>(s.Game.CurrentPopup);
        s.Round.Seconds(HouseAds.VideoSeconds + 0.2f);
        card.Close();
        s.CloseRewards();
        Assert.Equal(gems + place.rewardGems, Profile.Gems);
        // The wait has started again at its full length. The comparison can be exact because the
        // test did not move the clock after the grant.
        Assert.Equal(place.interval, Online.Timer.GetRemainSeconds(place.timerId, place.interval));
    }

    [Fact]
    public void A_video_left_before_its_end_gives_nothing_and_the_gift_stays_ready()
    {
        using var s = new ShopScope();
        var place = GlobalConfig.Advertise.shopFreeGems;
        // Zero seconds left makes the gift ready at once, without moving the clock.
        Online.Timer.Set(place.timerId, 0);
        var shop = s.Open<Popup_Shop>();
        var free = shop.Node.GetComponentInChildren<UiShopItemFree>()!;
        s.Reveal(shop, free.button!);
        int gems = Profile.Gems;
        s.Round.Click(free.button!);
        s.Round.Seconds(HouseAds.LoadSeconds + 0.2f);
        // Closes the card as soon as it stands, before VideoSeconds have passed.
        Assert.IsType<HouseAdCard>(s.Game.CurrentPopup).Close();
        s.Round.Seconds(0.6f);
        Assert.Equal(gems, Profile.Gems);
        // Zero or less means ready: leaving early must not start the wait again.
        Assert.True(Online.Timer.GetRemainSeconds(place.timerId, place.interval) <= 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_invitation_row_closes_the_shop_and_opens_the_friends_screen_through_the_nickname_gate(bool nickname)
    {
        using var s = new ShopScope();
        if (nickname) Profile.Nickname = "Tiko";
        var shop = s.Open<Popup_Shop>();
        var invite = shop.Node.GetComponentInChildren<UiShopItemInvite>()!;
        s.Reveal(shop, invite.friendsButton!);
        Assert.Equal($"{GlobalConfig.Friends.rewardGems} gems for each friend", invite.gemsLabel!.ShownText);
        // This shop has no server behind it: the friends screen opens and then goes back for want of its list.
        var opened = new List<string>();
        // Listening starts before the click, since the friends screen may be gone again when the
        // test looks.
        s.Game.OnOpenState += st => opened.Add(st.GetType().Name);

        s.Round.Click(invite.friendsButton!);
        // A closed shop may be destroyed already or only be off the stack; either will do.
        Assert.True(shop.IsDestroyed || !s.Game.stateStack.Contains(shop), "the shop stayed open");
        if (!nickname)
        {
            var ask = s.Round.WaitPopup<Popup_Confirm>();
            // The label breaks its text into lines, so the breaks are turned back into spaces
            // before comparing.
            Assert.Equal(Nimbra.Localization.LocalizationService.Get(UiShopItemInvite.NicknameFirst), ask.descLabel!.Text.Replace("\n", " "));
            s.Round.Click(ask.okButton!);
            var profile = s.Round.WaitPopup<Popup_Profile>();
            // Stands in for typing a name. It has to be set before the profile popup closes,
            // because the gate goes on from there.
            Profile.Nickname = "Tiko";
            profile.Back();
            var done = s.Round.WaitPopup<Popup_Confirm>();
            Assert.Equal(Nimbra.Localization.LocalizationService.Get(UiShopItemInvite.NicknameSet), done.descLabel!.Text.Replace("\n", " "));
            s.Round.Click(done.okButton!);
        }
        s.Round.Frames(3);
        Assert.Contains("State_Friends", opened);
        Assert.DoesNotContain(s.Game.stateStack, p => p is Popup_Shop);
    }

    [Fact]
    public void Hearts_bought_with_enough_gems_fill_up_and_the_popup_closes()
    {
        using var s = new ShopScope();
        Profile.Hearts = 1;
        // 754 seconds are 12 minutes and 34 seconds, the 12:34 of the title.
        Online.Timer.Set(GlobalConfig.Heart.timerId, 754);
        // Makes sure the balance covers heartPrice, so that the purchase does not lead to the
        // shop.
        Profile.EarnGems(500);
        int gems = Profile.Gems;
        var popup = s.Open<Popup_BuyHearts>();
        Assert.Equal("1", popup.hearts!.ShownText);
        Assert.Equal(GlobalConfig.Shop.heartPrice.ToString(), popup.price!.ShownText);
        Assert.Equal("Next heart in 12:34", popup.title!.ShownText);

        s.Round.Click(popup.buyButton!);
        s.Round.Seconds(0.6f);
        // The preset number of hearts is added to what is left, not topped up to: with a preset of
        // 5, one heart becomes six.
        Assert.Equal(1 + GlobalConfig.ProfilePreset.hearts, Profile.Hearts);
        Assert.Equal(gems - GlobalConfig.Shop.heartPrice, Profile.Gems);
        Assert.Null(s.Game.CurrentPopup);
    }

    [Fact]
    public void Hearts_without_enough_gems_lead_to_the_shop_and_are_added_only_once_paid()
    {
        using var s = new ShopScope();
        Profile.Hearts = 0;
        // Empties the balance, so that any price above zero is too high.
        Profile.SpendGems(Profile.Gems);
        var popup = s.Open<Popup_BuyHearts>();
        s.Round.Click(popup.buyButton!);
        var shop = s.Round.WaitPopup<Popup_Shop>();
        Assert.Equal(0, Profile.Hearts);

        var gemsRow = Rows(shop).First(r => r.pack!.sku.StartsWith("tiko_gems", StringComparison.Ordinal));
        s.Reveal(shop, gemsRow.button!);
        s.Round.Click(gemsRow.button!);
        s.CloseRewards();
        // Leaving the shop is what lets the waiting purchase go through; until then the hearts
        // stay at zero. The gems pack chosen above must cover heartPrice for this.
        shop.Back();
        s.Round.Seconds(0.6f);
        Assert.Equal(GlobalConfig.ProfilePreset.hearts, Profile.Hearts);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void The_menu_badge_shows_a_running_offer_with_its_time_and_queues_the_offer_popup()
    {
        using var s = new ShopScope();
        var badge = s.Menu.Menu.Node.GetComponentInChildren<UiShopOffer>(includeInactive: true)!;
        s.Round.Seconds(1.1f);
        // Without an offer the badge itself exists, but its presenter is switched off.
        Assert.False(badge.presenter!.ActiveSelf);

        s.PutOfferUp(1);
        s.Round.Seconds(1.1f);
        Assert.True(badge.presenter.ActiveSelf);
        Assert.Equal($"{GlobalConfig.Shop.offers[1].discount}% off", badge.discountLabel!.ShownText);
        Assert.Equal(Utilities.TimeToString(PurchaseOffer.RemainedTime), badge.timeLabel!.ShownText);

        // Coming back to the menu with an offer up brings the offer popup once the menu is free of popups.
        var menu = s.Menu.Reopen();
        var offer = s.Round.WaitPopup<Popup_Offer>();
        Assert.Equal(GlobalConfig.Shop.offers[1].sku, offer.presenter!.pack!.sku);
        offer.Back();
        s.Round.Seconds(0.6f);

        // The reopened menu has a badge of its own, so it is looked up again from that menu.
        var again = menu.Node.GetComponentInChildren<UiShopOffer>()!;
        s.Round.Click(again.button!);
        Assert.IsType<Popup_Offer>(s.Game.CurrentPopup);
    }

    [Fact]
    public void A_well_off_player_sees_the_first_offer_once_the_wait_since_the_last_pack_has_passed()
    {
        using var s = new ShopScope();
        // Starts with no timers at all, so each wait in this test begins from nothing.
        Online.Timer.data = [];
        // A balance this high keeps the low-balance way to an offer out of play; the last
        // assertion confirms that its timer was never started.
        Profile.EarnGems(10000);
        Assert.Equal(-1, PurchaseOffer.GetOfferIndex(Profile.Gems));
        s.Clock.Advance(PurchaseOffer.Config.firstDelay + 1);
        // The wait since the last pack starts when it is first asked about, once the first delay is over.
        Assert.Equal(-1, PurchaseOffer.GetOfferIndex(Profile.Gems));
        // Stops two seconds short of the end, where there must be no offer yet. The two seconds
        // added next reach lastPurchaseTime exactly, so the wait counts as over at its very end
        // and not only after it.
        s.Clock.Advance(PurchaseOffer.Config.lastPurchaseTime - 2);
        Assert.Equal(-1, PurchaseOffer.GetOfferIndex(Profile.Gems));
        s.Clock.Advance(2);
        Assert.Equal(PurchaseOffer.Config.Index, PurchaseOffer.GetOfferIndex(Profile.Gems));
        Assert.False(Online.Timer.Exist(PurchaseOffer.LowBalanceTimer));
    }
}
