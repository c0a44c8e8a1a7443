/*
 * Boots the whole game without a server and follows rewarded videos from a request to the result
 * handed to the caller. ZestAd.Rewarded loads and shows an advert for a place, Popup_VideoAd waits
 * for it on screen, and HouseAdCard plays it and decides whether the reward is earned. Time passes
 * only when a test runs frames through Seconds, so each wait is set against HouseAds.LoadSeconds
 * or HouseAds.VideoSeconds. The shared results list collects the callbacks, which lets a test see
 * a wrong answer as well as one reported twice.
 */
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Tests.profile;

/// <summary>Rewarded videos on the house network, through the booted game: the places, the waiting popup, the card.</summary>
public sealed class AdsTests : IDisposable
{
    readonly ProfileScope scope = new();
    /// <summary>
    /// One entry per callback: true for loaded or rewarded, false for a failure or no reward.
    /// Comparing the whole list also catches a second report.
    /// </summary>
    readonly List<bool> results = [];

    /// <summary>
    /// A place with a zone chosen by the test; an empty zone stands for a place that has none.
    /// </summary>
    sealed class Place(string zone) : ZestAd.Segment
    {
        public override string ZoneId => zone;
    }

    public AdsTests()
    {
        // No server: the start-up ends at once and the ads need none.
        ProfileScope.Domain("127.0.0.1:1");
        TextMeasure.Current = new FixedTextMeasurer();
        // The localization instance is static, so it is reset before the boot and again in Dispose
        // to keep one test's language state out of the next.
        LocalizationService.ResetInstance();
        Boot.Start(scope.Runtime);
        // The tests need the main state with the loading popup gone, since they look at which
        // popup is on top.
        scope.Pump(() => Game.Instance.CurrentState is State_Main && Popup_Loading.instance == null);
    }

    public void Dispose()
    {
        LocalizationService.ResetInstance();
        scope.Dispose();
    }

    /// <summary>
    /// Turns seconds into whole frames at 60 a second: 0.05 gives 3 frames and 0.07 gives 4, so the
    /// two together reach 7 frames, just past a tenth of a second.
    /// </summary>
    void Seconds(float seconds) => scope.Runtime.Run((int)MathF.Round(seconds * 60), 1f / 60f);

    void Click(Button? button)
    {
        // Clicks where the layout has put the button, so the press goes through the real input
        // path and the button must already be laid out.
        var at = button!.Node.GetComponent<LayoutRect>()!.ScreenRect.Center;
        scope.Runtime.Input.Source = new ScriptedInput().Click(at);
        Seconds(0.05f);
    }

    void PressBack()
    {
        scope.Runtime.Input.Source = new ScriptedInput().Key(Key.Escape);
        Seconds(0.05f);
    }

    /// <summary>
    /// Reads the adverts' events from the queue, oldest first, as action:placement. They are still
    /// there because no server takes them away.
    /// </summary>
    List<string> AdEvents() => GlobalAnalytics.Queue.Events.Where(e => e.category == "ad").Select(e => e.action + ":" + e.placement).ToList();

    [Fact]
    public void The_network_starts_with_the_builds_key_and_logs_its_name()
    {
        Assert.True(HouseAds.IsInitialized);
        Assert.Contains(scope.Lines, l => l == "house Initialized Successfully.");
    }

    /// <summary>
    /// The accepted key has 36 + 26 + 8 = 70 characters. The last two cases are just as long and
    /// fail only for their capitals or the dash.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("short", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789abcdefghijklmnopqrstuvwxyz01234567", true)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789abcdefghijklmnopqrstuvwxyz01234567", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789abcdefghijklmnopqrstuvwxyz0123456-", false)]
    public void Only_a_key_of_seventy_lower_case_letters_and_digits_starts_the_network(string key, bool starts)
    {
        string? name = null, error = null;
        HouseAds.Initialize(key, n => name = n, e => error = e);
        // The boot has already started the network, so a refused key must also switch it off
        // again. Exactly one of the two callbacks fires.
        Assert.Equal(starts, HouseAds.IsInitialized);
        Assert.Equal(starts ? "house" : null, name);
        Assert.Equal(!starts, error != null);
    }

    [Fact]
    public void A_place_without_a_zone_fails_after_a_tenth_of_a_second_without_asking_the_network()
    {
        ZestAd.Rewarded.Request(new Place(""), results.Add);
        // Three frames are too early for the answer, so a failure reported within the request
        // itself would be caught here.
        Seconds(0.05f);
        Assert.Empty(results);
        Seconds(0.07f);
        Assert.Equal([false], results);
        Assert.Equal(0, HouseAds.Requests);
    }

    [Fact]
    public void A_loaded_advert_is_reported_again_after_a_tenth_of_a_second_without_a_new_request()
    {
        var place = new Place("house_shop_gems");
        ZestAd.Rewarded.Request(place, results.Add);
        Seconds(HouseAds.LoadSeconds + 0.05f);
        Assert.Equal([true], results);
        Assert.True(place.IsReady);

        ZestAd.Rewarded.Request(place, results.Add);
        Seconds(0.05f);
        Assert.Single(results);
        Seconds(0.07f);
        Assert.Equal([true, true], results);
        // The second answer came from the advert already held by the place, so the network still
        // counts one request.
        Assert.Equal(1, HouseAds.Requests);
    }

    [Fact]
    public void A_watched_advert_rewards_once_and_closing_it_afterwards_reports_nothing_more()
    {
        var place = GlobalConfig.Advertise.shopFreeGems;
        var popup = Game.Instance.OpenPopup<Popup_VideoAd>()!.Setup(place, "shopad", results.Add);
        Seconds(HouseAds.LoadSeconds + 0.1f);

        Assert.True(popup.IsDestroyed);
        var card = Assert.IsType<HouseAdCard>(Game.Instance.CurrentPopup);
        // The card opened somewhere within the wait above, so a little of its countdown may
        // already have run.
        Assert.InRange(card.Remaining, HouseAds.VideoSeconds - 0.3f, HouseAds.VideoSeconds);
        Assert.NotEmpty(card.countdown!.Text);
        // Stops shortly before the countdown ends, and the next 0.6 seconds carry it past the end.
        // The reward is thus tied to the countdown and not to closing the card.
        Seconds(HouseAds.VideoSeconds - 0.5f);
        Assert.Empty(results);
        Seconds(0.6f);
        Assert.Equal([true], results);
        Assert.True(card.HasRewarded);

        Click(card.closeButton);
        Seconds(0.5f);
        Assert.Equal([true], results);
        // Showing uses the advert up, so the place has to load another before it is ready again.
        Assert.False(place.IsReady);
        Assert.Null(Game.Instance.CurrentPopup);
        Assert.Equal(["request:shopad", "show:shopad"], AdEvents());
    }

    /// <summary>Each drawn line is the next stretch of the logical text, shaped on its own: the sentence reads from its start.</summary>
    static void AssertWrappedInReadingOrder(Label label, string logical)
    {
        var words = logical.Split(' ');
        var lines = label.Text.Split('\n');
        Assert.True(lines.Length > 1, "the text should need more than one line: " + logical);
        int taken = 0;
        foreach (var line in lines)
        {
            // The number of words on a drawn line tells which slice of the sentence it should
            // hold: if the first line has four, it must equal words 0 to 3 shaped alone. A line
            // with the sentence's end on top would fail.
            int count = line.Split(' ').Length;
            Assert.Equal(CommonEx.Persian(string.Join(' ', words.Skip(taken).Take(count))), line);
            taken += count;
        }
        Assert.Equal(words.Length, taken);
        // Nothing is left for the label's own left-to-right wrapping to break.
        Assert.Equal(lines, label.Lines);
    }

    [Fact]
    public void The_cards_long_persian_texts_wrap_in_reading_order()
    {
        var creative = HouseAds.Inventory[3];
        var card = Game.Instance.OpenPopup<HouseAdCard>()!;
        // A countdown of 0.1 seconds is over within the 0.3 run below, so the countdown label
        // already shows its final text when it is compared.
        card.Play("house_test", creative, 0.1f, new HouseAds.ShowListener());
        Seconds(0.3f);
        Assert.True(card.HasRewarded);
        AssertWrappedInReadingOrder(card.body!, LocalizationService.Get(creative.BodyId));
        AssertWrappedInReadingOrder(card.countdown!, LocalizationService.Get(111442));
    }

    [Fact]
    public void Closing_the_card_before_the_countdown_ends_reports_no_reward_once()
    {
        var place = GlobalConfig.Advertise.winClaim;
        Game.Instance.OpenPopup<Popup_VideoAd>()!.Setup(place, "winclaim", results.Add);
        Seconds(HouseAds.LoadSeconds + 0.1f);
        var card = Assert.IsType<HouseAdCard>(Game.Instance.CurrentPopup);
        Seconds(1);
        PressBack();
        // Runs for a full video length after closing, to show that the abandoned countdown does
        // not report a reward later.
        Seconds(HouseAds.VideoSeconds);
        Assert.Equal([false], results);
        Assert.False(card.HasRewarded);
        Assert.False(place.IsReady);
    }

    [Fact]
    public void A_card_the_game_takes_away_reports_an_error_once()
    {
        var place = GlobalConfig.Advertise.winClaim;
        Game.Instance.OpenPopup<Popup_VideoAd>()!.Setup(place, "winclaim", results.Add);
        Seconds(HouseAds.LoadSeconds + 0.1f);
        Assert.IsType<HouseAdCard>(Game.Instance.CurrentPopup);
        // Closes the card from outside, without its button or the back key; the caller must still
        // get its one answer.
        Game.Instance.ClosePopup(closeAll: true);
        Seconds(1);
        Assert.Equal([false], results);
        Assert.False(place.IsReady);
    }

    [Fact]
    public void Cancelling_the_wait_reports_no_reward_and_the_advert_loaded_later_is_not_shown()
    {
        // Loading is made slow enough for the click at 0.8 seconds to come before the advert does.
        // The later wait then runs past the load.
        HouseAds.LoadSeconds = 2;
        var place = GlobalConfig.Advertise.shopFreeGems;
        var popup = Game.Instance.OpenPopup<Popup_VideoAd>()!.Setup(place, "shopad", results.Add);
        Seconds(0.8f);
        Click(popup.cancelButton);
        Seconds(HouseAds.LoadSeconds + 0.2f);

        Assert.Equal([false], results);
        Assert.Null(Game.Instance.CurrentPopup);
        Assert.Equal(["request:shopad", "failed_show:shopad"], AdEvents());
        // The advert stays loaded for the next time.
        Assert.True(place.IsReady);
    }

    [Fact]
    public void Without_an_advert_the_popup_waits_for_the_player_to_cancel()
    {
        // A refused key turns off the network that the boot started, so the request below cannot
        // succeed.
        HouseAds.Initialize("not a key", null, null);
        var popup = Game.Instance.OpenPopup<Popup_VideoAd>()!.Setup(GlobalConfig.Advertise.shopFreeGems, "shopad", results.Add);
        Seconds(1);
        Assert.Same(popup, Game.Instance.CurrentPopup);
        Assert.Equal(["request:shopad", "failed_show:shopad"], AdEvents());
        // The failed show is logged at once, but the caller hears nothing until the player
        // cancels.
        Assert.Empty(results);
        PressBack();
        Assert.Equal([false], results);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void Showing_a_place_with_nothing_loaded_does_nothing()
    {
        ZestAd.Rewarded.Show(new Place("house_win_claim"), results.Add);
        Seconds(1);
        // The callback is not called at all, not even with false, so a caller must not wait for
        // one here.
        Assert.Empty(results);
        Assert.Null(Game.Instance.CurrentPopup);
    }
}
