/*
 * Exercises the profile popup and another player's card over a running game that talks to a
 * GameServer started for each test. The constructor points the game at that server, logs in and
 * loads the profile; Dispose puts back the static settings it changed. Tests open the popup, type
 * through Submit or press skin cells and the hair dial, then compare Profile, the screen and the
 * requests the server counted. Answers arrive in real time, so Round.Pump waits for them, while
 * Round.Seconds only moves game time on.
 */
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Online;
using Nimbra.Security;
using Nimbra.Serialization;
using Nimbra.Text;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Tests.Shop;
using Tiko.Tests.profile;

namespace Tiko.Tests.ProfileScreens;

/// <summary>The profile popup over the main menu, logged in to our real server, driven through its controls.</summary>
public sealed class ProfilePopupTests : IDisposable
{
    /// <summary>
    /// Initialisers run from top to bottom before the constructor's body, so the domain, digest and
    /// debug mode are saved before anything here changes them.
    /// </summary>
    readonly ShopScope scope = new();
    /// <summary>
    /// A field cannot await, so the start is blocked on. Task.Run keeps it off the test's
    /// synchronization context, where a blocked wait could deadlock.
    /// </summary>
    readonly GameServer server = Task.Run(() => GameServer.StartAsync()).GetAwaiter().GetResult();
    readonly string domain = Core.Instance.onlineOptions.onlineDomain;
    readonly string savedDigest = Popup_Profile.DeveloperDigest;
    readonly bool savedDebug = GlobalConfig.DebugMode;

    public ProfilePopupTests()
    {
        ProfileScope.Domain(server.Domain);
        // Null means no answer yet, which keeps a refused login apart from one still under way.
        bool? loggedIn = null;
        Online.Login(Core.GameId, Core.DeviceId, ok => loggedIn = ok);
        Assert.True(Round.Pump(() => loggedIn != null) && loggedIn == true);
        Online.Profile.Get((ok, profile) => { if (ok && profile != null) Profile.data.info = profile; });
        // The profile arrives through a callback while the game is pumped; a user name that is no
        // longer empty shows that it did.
        Assert.True(Round.Pump(() => Profile.Username != ""));
    }

    /// <summary>
    /// Static settings go back first, then the game ends, and the server stops last so that it
    /// outlives the game that calls it.
    /// </summary>
    public void Dispose()
    {
        Popup_Profile.DeveloperDigest = savedDigest;
        GlobalConfig.DebugMode = savedDebug;
        ProfileScope.Domain(domain);
        scope.Dispose();
        Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    Gameplay.Round Round => scope.Round;

    Popup_Profile Open()
    {
        var popup = scope.Open<Popup_Profile>();
        Round.Seconds(0.3f);
        return popup;
    }

    /// <summary>
    /// Single fails when the cell is missing or appears twice, so a wrong list is noticed here and
    /// not in a later check.
    /// </summary>
    UiProfileBallItem Cell(Popup_Profile popup, int id) =>
        popup.ballsScroller!.Content!.Node.GetComponentsInChildren<UiProfileBallItem>().Single(c => c.id == id);

    /// <summary>
    /// Fills the field and taps its button, then waits for any loading cover to go. Input refused
    /// on the spot raises no cover, so the wait ends at once and the same helper serves both
    /// outcomes.
    /// </summary>
    void Submit(InputField input, Button button, string text)
    {
        input.Text = text;
        Round.Click(button);
        // The server answers in real time; the cover stays up until it has.
        Assert.True(Round.Pump(() => Popup_Loading.count == 0), "the server did not answer");
        // The cover fades out before the popup takes taps again.
        Round.Seconds(0.6f);
    }

    /// <summary>
    /// True marks names that are taken, with outer spaces trimmed off. The refused ones are a
    /// two-letter name, an underscore, quotation marks and an offensive phrase.
    /// </summary>
    public static TheoryData<string, bool> Nicknames => new()
    {
        { "نانو", true },
        { "Ali 2", true },
        { "  Tiko  ", true },
        { "No", false },
        { "tiko_", false },
        { "a\"b\"c", false },
        { "fuck off", false },
    };

    [Theory, MemberData(nameof(Nicknames))]
    public void A_nickname_is_taken_only_when_it_keeps_the_rules(string typed, bool accepted)
    {
        int gems = Profile.Gems;
        var popup = Open();
        Submit(popup.nicknameInput!, popup.nicknameButton!, typed);
        if (accepted)
        {
            Assert.Equal(typed.Trim(), Profile.Nickname);
            // One request for an accepted name and none for a refused one: the rules are applied
            // before anything is sent.
            Assert.Equal(1, server.Count("profile-set-nickname.php"));
            Assert.True(popup.nicknamePrice!.Node.Parent!.ActiveInHierarchy);
        }
        else
        {
            var refusal = Round.WaitPopup<Popup_Confirm>();
            Assert.Equal(LocalizationService.Get(Popup_Profile.RefusedNickname), refusal.descLabel!.Text);
            Assert.False(refusal.okButton!.Node.ActiveSelf);
            Assert.False(Profile.HasNickname);
            Assert.Equal(0, server.Count("profile-set-nickname.php"));
        }
        // Holds for both outcomes, since a refusal costs nothing and the first nickname is free.
        Assert.Equal(gems, Profile.Gems);
    }

    [Fact]
    public void The_username_itself_is_refused_and_Arabic_yeh_is_stored_as_Farsi()
    {
        var popup = Open();
        // Without a nickname the field starts out with the user name, so sending it unchanged is
        // an easy slip, and it is refused.
        Assert.Equal(Profile.Username, popup.nicknameInput!.Text);
        Submit(popup.nicknameInput, popup.nicknameButton!, Profile.Username);
        Round.WaitPopup<Popup_Confirm>().Back();
        Round.Seconds(0.6f);
        Assert.False(Profile.HasNickname);

        // Typed with the Arabic yeh (U+064A) and spaces around it; stored trimmed and with the
        // Farsi yeh (U+06CC), both in the local profile and on the server.
        Submit(popup.nicknameInput, popup.nicknameButton!, " علي رضا ");
        Assert.Equal("علی رضا", Profile.Nickname);
        Assert.Equal("علی رضا", server.Peek().Profile.GetProperty("nickname").GetString());
    }

    /// <summary>
    /// The user names include an empty one, a single letter, digits alone and one with an
    /// underscore, so a suggestion cannot simply be the user name handed back.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("483920175")]
    [InlineData("demo_0002")]
    [InlineData("tiko483920")]
    public void The_nickname_offered_to_a_pad_keeps_the_rules_and_is_never_the_user_name(string username)
    {
        string offered = Popup_Profile.SuggestedNickname(username);
        Assert.True(Popup_Profile.IsAcceptable(offered), offered);
        Assert.NotEqual(username, offered);
    }

    [Fact]
    public void The_first_nickname_and_status_are_free_and_changes_cost_their_price()
    {
        var shop = GlobalConfig.Shop;
        // Enough for one paid change of each kind, with 5 to spare, so neither change can end in
        // the shop.
        Profile.EarnGems(shop.nicknamePrice + shop.statusPrice + 5);
        int gems = Profile.Gems;
        var popup = Open();
        Assert.False(popup.nicknamePrice!.Node.Parent!.ActiveInHierarchy);
        Assert.False(popup.statusPrice!.Node.Parent!.ActiveInHierarchy);

        Submit(popup.nicknameInput!, popup.nicknameButton!, "Nano");
        Submit(popup.statusInput!, popup.statusButton!, "every night");
        // Both first entries leave the gems untouched; from here on the price is shown, and the
        // next change of each takes exactly its own price.
        Assert.Equal((gems, "Nano", "every night"), (Profile.Gems, Profile.Nickname, Profile.Status));
        Assert.Equal(shop.nicknamePrice.ToString(), popup.nicknamePrice.ShownText);

        Submit(popup.nicknameInput!, popup.nicknameButton!, "Nanu");
        Assert.Equal((gems - shop.nicknamePrice, "Nanu"), (Profile.Gems, Profile.Nickname));
        Submit(popup.statusInput!, popup.statusButton!, "every day");
        Assert.Equal((gems - shop.nicknamePrice - shop.statusPrice, "every day"), (Profile.Gems, Profile.Status));
        // Two requests of each kind: the free entry and the paid change.
        Assert.Equal((2, 2), (server.Count("profile-set-nickname.php"), server.Count("profile-set-status.php")));
    }

    [Fact]
    public void Without_the_gems_a_change_opens_the_shop_and_nothing_is_sent()
    {
        // With a nickname already set the next one has a price, and spending the whole balance
        // puts it out of reach.
        Profile.Nickname = "Nano";
        Profile.SpendGems(Profile.Gems);
        var popup = Open();
        Submit(popup.nicknameInput!, popup.nicknameButton!, "Nanu");
        Round.WaitPopup<Popup_Shop>();
        Assert.Equal("Nano", Profile.Nickname);
        // The price is checked before the request, so the server never hears of a change that
        // cannot be paid.
        Assert.Equal(0, server.Count("profile-set-nickname.php"));
    }

    [Fact]
    public void The_developer_phrase_turns_on_the_developer_mode_and_changes_nothing_else()
    {
        // Replaces the expected digest with that of a phrase the test knows, salted the same way;
        // Dispose puts the saved one back.
        Popup_Profile.DeveloperDigest = CommonEx.ComputeMD5("open_sesame", Core.Salt);
        GlobalConfig.DebugMode = false;
        var popup = Open();
        // Compared as typed: with a space after it, it is only a nickname with an underscore.
        Submit(popup.nicknameInput!, popup.nicknameButton!, "open_sesame ");
        Round.WaitPopup<Popup_Confirm>().Back();
        Round.Seconds(0.6f);
        Assert.False(GlobalConfig.DebugMode);

        // The exact phrase contains an underscore, which the nickname rules refuse. No refusal
        // appears, so it must be recognised before those rules are applied.
        Submit(popup.nicknameInput!, popup.nicknameButton!, "open_sesame");
        Assert.True(GlobalConfig.DebugMode);
        Assert.False(Profile.HasNickname);
        Assert.Equal(0, server.Count("profile-set-nickname.php"));
        Assert.IsNotType<Popup_Confirm>(Round.Game.CurrentPopup);
    }

    [Fact]
    public void Skins_open_one_after_another_and_a_purchase_opens_the_next()
    {
        // Skin 0 is owned from the start, so with 1 and 2 added the first one missing is 3. Only
        // that one can be bought and shows its price; those after it stay locked behind a "?".
        Profile.AddBall(1);
        Profile.AddBall(2);
        Profile.EarnGems(GlobalFactory.Balls.GetPrice(3));
        int gems = Profile.Gems;
        var popup = Open();
        var states = Enumerable.Range(0, 6).Select(id => Cell(popup, id).currState).ToArray();
        Assert.Equal([UiProfileBallItem.State.Owned, UiProfileBallItem.State.Owned, UiProfileBallItem.State.Owned,
            UiProfileBallItem.State.Enabled, UiProfileBallItem.State.Disabled, UiProfileBallItem.State.Disabled], states);
        Assert.Equal(GlobalFactory.Balls.GetPrice(3).ToString(), Cell(popup, 3).priceLabel!.ShownText);
        Assert.Equal("?", Cell(popup, 4).priceLabel!.ShownText);
        Assert.Null(Cell(popup, 1).priceLabel);

        // A locked skin does nothing when tapped.
        Cell(popup, 4).button!.OnClick.Invoke();
        Round.Frames(3);
        Assert.Same(popup, Round.Game.CurrentPopup);

        // The click is raised on the cell itself, so it need not be scrolled into view first.
        Cell(popup, 3).button!.OnClick.Invoke();
        scope.CloseRewards();
        Assert.True(Profile.HasBall(3));
        // A purchase also puts the new skin on: the price is gone and the avatar wears ball 3.
        Assert.Equal((gems - GlobalFactory.Balls.GetPrice(3), 3), (Profile.Gems, Profile.Avatar.BallId));
        Assert.Equal(UiProfileBallItem.State.Owned, Cell(popup, 3).currState);
        Assert.Equal(UiProfileBallItem.State.Enabled, Cell(popup, 4).currState);
        Assert.Equal(GlobalFactory.Balls.GetPrice(4).ToString(), Cell(popup, 4).priceLabel!.ShownText);
        Assert.Equal(UiProfileBallItem.State.Disabled, Cell(popup, 5).currState);
    }

    /// <summary>
    /// Halves go to the even neighbour: 45.5 becomes 46 but 44.5 becomes 44. A value near the top
    /// rounds to 360 and is not turned back to 0.
    /// </summary>
    [Theory]
    [InlineData(45.5f, 46)]
    [InlineData(44.5f, 44)]
    [InlineData(44.49f, 44)]
    [InlineData(359.6f, 360)]
    public void The_hair_dial_rounds_halves_to_even_and_every_avatar_follows(float value, int stored)
    {
        var popup = Open();
        popup.hairSlider!.Value = value;
        Assert.Equal(stored, Profile.Avatar.Angle);
        // The background's avatar has to turn along with the popup's own, with no frame run in
        // between.
        Assert.Equal(stored, scope.Menu.Background.avatar!.hair!.Node.LocalRotation, 3);
        Assert.Equal(stored, popup.avatar!.hair!.Node.LocalRotation, 3);
    }

    [Fact]
    public void The_avatar_is_sent_on_close_only_when_it_changed_and_the_profile_is_synchronised()
    {
        // Owning skin 4 beforehand means a tap only puts it on, with no purchase or rewards popup
        // in the way.
        Profile.AddBall(4);
        var popup = Open();
        popup.Back();
        Round.Seconds(1);
        Assert.Equal(0, server.Count("profile-set-avatar.php"));

        popup = Open();
        Cell(popup, 4).button!.OnClick.Invoke();
        Round.Frames(2);
        Assert.Equal(4, popup.avatar!.data!.ballId);
        popup.Back();
        // The proxy counts a request as it arrives: wait for the answer too, so the server has stored it.
        Assert.True(Round.Pump(() => server.Count("profile-set-avatar.php") == 1 && !Http.requests.Any(r => r.url.Contains("profile-set-avatar"))));
        Round.Seconds(1);
        // The server keeps the avatar as JSON text inside the profile's JSON, so it has to be
        // parsed a second time.
        var sent = JsonRecords.FromJson<AvatarData>(server.Peek().Profile.GetProperty("avatar").GetString()!)!;
        Assert.Equal(4, sent.ballId);

        // Turned away and back: the same avatar as when it opened is not sent again.
        popup = Open();
        // What counts is the avatar at closing against the one at opening, not whether the dial
        // moved. After a 90 degree detour the request count therefore stays at 1.
        int angle = Profile.Avatar.Angle;
        popup.hairSlider!.Value = angle + 90;
        popup.hairSlider.Value = angle;
        popup.Back();
        Round.Seconds(1);
        Assert.Equal(1, server.Count("profile-set-avatar.php"));
    }

    [Fact]
    public void Another_players_card_shows_their_figures_and_skins_newest_first()
    {
        // Public data is handed over as compressed JSON. The skins are listed in the order 0, 5,
        // 2, and the card shows them reversed: 2, 5, 0.
        var data = Utilities.CompressString(JsonRecords.ToJson(new PublicData { balls = [0, 5, 2] }))!;
        var friend = new Online.Friends.Friendship { nickname = "Sara", status = "hi there", level = "37", avatar = "{\"angle\":20,\"ballId\":5}" };
        var card = Round.Game.OpenPopup<Popup_ProfileInfo>()!.Setup(friend, data, 0);
        Round.Seconds(0.5f);
        // A rank of 0 means there is none and shows as "-". The level text "37" serves as the
        // score and, further down, also decides the medal.
        Assert.Equal(("Sara", "hi there", "37", "-"), (card.nicknameLabel!.ShownText, card.statusLabel!.ShownText, card.scoreLabel!.ShownText, card.rankLabel!.ShownText));
        Assert.Equal(5, card.avatar!.data!.ballId);
        // Only images active in the hierarchy count, so a hidden cell named "Ball" does not end up
        // in the list.
        var shown = card.Node.GetComponentsInChildren<Image>().Where(i => i.Node.Name == "Ball" && i.Node.ActiveInHierarchy).Select(i => i.Sprite).ToArray();
        Assert.Equal(new[] { 2, 5, 0 }.Select(GlobalFactory.Balls.GetSprite).ToArray(), shown);
        Assert.Equal(GlobalFactory.Friends.GetMedalName(GlobalFactory.Friends.GetLeagueIndex(37)), card.medalLabel!.ShownText);
    }

    [Fact]
    public void A_card_without_public_data_shows_the_first_skin_and_a_broken_avatar_keeps_the_default()
    {
        var friend = new Online.Friends.Friendship { nickname = "Sara", level = "2", avatar = "{not json" };
        // Null public data falls back to skin 0 alone, and a rank above zero is shown as it is.
        var card = Round.Game.OpenPopup<Popup_ProfileInfo>()!.Setup(friend, null, 4);
        Round.Seconds(0.5f);
        Assert.Equal("4", card.rankLabel!.ShownText);
        // The broken avatar text must not throw; the card keeps ball 0.
        Assert.Equal(0, card.avatar!.data!.ballId);
        var shown = card.Node.GetComponentsInChildren<Image>().Where(i => i.Node.Name == "Ball" && i.Node.ActiveInHierarchy).ToArray();
        Assert.Equal(GlobalFactory.Balls.GetSprite(0), Assert.Single(shown).Sprite);
    }
}
