/*
 * Runs the friends screen and its add popup through real clicks, with SocialScope supplying the
 * server, the other players and the game. A test first prepares players, levels and friendships,
 * then opens the list with OpenFriends, and reads the rows or goes on to OpenAdd and Add.
 * Friendships and levels have to exist before the list is opened, since the rows come from that
 * load. Requests run asynchronously, so results are awaited with Pump, while fixed waits give
 * popups time to open or close.
 */
using Engine.Graphics;
using Nimbra.Localization;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Social;

namespace Tiko.Tests.Social;

/// <summary>The friends list and the add-friend popup against our real server.</summary>
public sealed class FriendsTests : IDisposable
{
    readonly SocialScope s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The wait also ends when the screen is destroyed, so a load that fails does not use up the
    /// whole waiting time; the caller's own row checks then decide. The seconds that follow let the
    /// opening run on before anything is clicked.
    /// </summary>
    State_Friends OpenFriends()
    {
        var screen = s.Open<State_Friends>();
        Assert.True(s.Pump(() => screen.Rows.Count > 0 || screen.IsDestroyed), "the list did not load");
        s.Round.Seconds(0.6f);
        return screen;
    }

    /// <summary>
    /// Single throws when the name is missing or listed twice, so each lookup also checks that the
    /// player has exactly one row.
    /// </summary>
    static UIFriendItem Row(State_Friends screen, string username) => screen.Rows.Single(r => r.friend!.username == username);

    [Fact]
    public void Friends_are_ranked_by_passed_levels_with_the_player_among_them()
    {
        s.MakePlayers(3);
        s.PassLevels(1, 5);
        s.PassLevels(2, 30);
        // Player 3 has never reported a level: the server lists no number, which counts as none.
        foreach (int n in new[] { 1, 2, 3 }) s.Befriend(n);
        Assert.True(Profile.CanOpenLevel(0, 0));
        Profile.SetLevelStars(0, 0, 3);
        Profile.SetLevelStars(0, 1, 3);
        // Two passed levels put the player between player 1 with 5 and player 3 with none, so the
        // expected order is 30, 5, 2, 0.
        Assert.Equal(2, Profile.GetLevelsPassed());

        var screen = OpenFriends();
        var order = screen.Rows.Select(r => (r.friend!.username, r.rankLabel!.Text)).ToList();
        Assert.Equal([(SocialScope.Name(2), "1"), (SocialScope.Name(1), "2"),
            (Profile.Username, "3"), (SocialScope.Name(3), "4")], order);

        var own = Row(screen, Profile.Username);
        Assert.Equal(new Color(0, 1, 0, 1), own.background!.Color);
        // Another row is checked too, because a green given to all rows would satisfy the line
        // above.
        Assert.NotEqual(new Color(0, 1, 0, 1), Row(screen, SocialScope.Name(1)).background!.Color);
        Assert.True(own.IsSettled);

        // Tapping the player's own row does nothing; another's fetches that player's data and shows their card.
        s.Round.Click(own.button!);
        // A popup would need a moment to appear, so frames have to pass before its absence means
        // anything.
        s.Round.Frames(2);
        Assert.Null(s.Game.CurrentPopup);
        s.Round.Click(Row(screen, SocialScope.Name(1)).button!);
        // The loading count must be back at zero before the next line, or the popup on top could
        // still be the loading one.
        Assert.True(s.Pump(() => s.Server.Count("data-get-public.php") == 1 && Popup_Loading.count == 0));
        Assert.IsType<Popup_ProfileInfo>(s.Game.CurrentPopup);
    }

    [Fact]
    public void A_friend_at_the_reward_level_is_claimed_once_and_stays_settled()
    {
        // The two friends stand on either side of the threshold: with a minimum of 12, friend 1
        // has 12 and can be claimed, while friend 2 has 11, reads "11 of 12 levels" and has a
        // disabled button.
        int min = GlobalConfig.Friends.minRewardLevel, gems = GlobalConfig.Friends.rewardGems;
        s.MakePlayers(2);
        s.PassLevels(1, min);
        s.PassLevels(2, min - 1);
        s.Befriend(1);
        s.Befriend(2);

        var screen = OpenFriends();
        var below = Row(screen, SocialScope.Name(2));
        Assert.False(below.IsSettled);
        Assert.False(below.rewardButton!.Interactable);
        Assert.Equal($"{min - 1} of {min} levels", below.rewardDescLabel!.ShownText);

        var due = Row(screen, SocialScope.Name(1));
        Assert.False(due.IsSettled);
        // At the threshold the row no longer counts levels ("12 of 12"): the reward is waiting.
        Assert.Equal(LocalizationService.Get(UIFriendItem.RewardReady), due.rewardDescLabel!.ShownText);
        Assert.False(due.medalImage!.Node.ActiveSelf);
        int before = Profile.Gems;
        s.Round.Click(due.rewardButton!);
        // The gems are paid on the click itself, before the rewards popup is closed; the row's
        // settled state follows later.
        Assert.Equal(before + gems, Profile.Gems);
        var rewards = s.Round.WaitPopup<Popup_Rewards>();
        // The first back opens the chest; only closing the popup settles the row.
        rewards.Back();
        s.Round.Seconds(1.5f);
        Assert.False(due.IsSettled);
        rewards.Back();
        s.Round.Seconds(0.5f);
        Assert.True(due.IsSettled);
        Assert.True(due.medalImage.Node.ActiveSelf);

        // A new screen builds its rows again, so the claim has to be remembered outside the old
        // row. The unchanged gems show that listing the friend again pays nothing.
        s.Game.CloseCurrentState();
        s.Round.Seconds(0.6f);
        screen = OpenFriends();
        Assert.True(Row(screen, SocialScope.Name(1)).IsSettled);
        Assert.False(Row(screen, SocialScope.Name(2)).IsSettled);
        Assert.Equal(before + gems, Profile.Gems);
    }

    Popup_AddFriend OpenAdd(State_Friends screen)
    {
        s.Round.Click(screen.addFriendButton!);
        return s.Round.WaitPopup<Popup_AddFriend>();
    }

    /// <summary>
    /// Submits a name and waits for this popup to leave the stack, whether the server accepts or
    /// refuses the name; the caller checks which it was. The stack is searched instead of looking
    /// at the top popup, because a refusal card may already be there.
    /// </summary>
    void Add(Popup_AddFriend popup, string name)
    {
        popup.usernameInput!.Text = name;
        s.Round.Click(popup.addButton!);
        Assert.True(s.Pump(() => !s.Game.stateStack.Contains(popup)), "the add popup did not close");
        s.Round.Seconds(0.6f);
    }

    [Fact]
    public void A_friend_added_by_name_joins_the_end_of_the_list_once()
    {
        s.MakePlayers(2);
        s.PassLevels(1, 40);
        s.PassLevels(2, 3);
        s.Befriend(2);
        var screen = OpenFriends();
        // One row is the friend and the other is the player.
        Assert.Equal(2, screen.Rows.Count);

        // Only the difference from this count matters, so requests sent during the preparation do
        // not disturb the check.
        int adds = s.Server.Count("friends-add.php");
        var popup = OpenAdd(screen);
        Assert.True(popup.addButton!.Interactable);
        Assert.Equal($"Get {GlobalConfig.Friends.rewardGems} gems for every friend!", popup.titleLabel!.ShownText);
        // Quotation marks are not part of a name; one unit is too short to send.
        popup.usernameInput!.Text = "x";
        s.Round.Click(popup.addButton);
        s.Round.Frames(3);
        Assert.Equal(adds, s.Server.Count("friends-add.php"));

        // Capitals and outer spaces must not matter: the name still finds player 1, and the new
        // row carries the name in its usual form.
        Add(popup, " " + SocialScope.Name(1).ToUpperInvariant() + " ");
        Assert.Equal(3, screen.Rows.Count);
        // The newcomer has the most levels, yet is shown last, numbered by the new count.
        var added = screen.Rows[^1];
        Assert.Equal((SocialScope.Name(1), "3"), (added.friend!.username, added.rankLabel!.Text));

        // Again: the server refuses a friend twice, and nothing on the screen changes.
        Add(OpenAdd(screen), SocialScope.Name(1));
        var refusal = s.Round.WaitPopup<Popup_Confirm>();
        Assert.Equal(Nimbra.Localization.LocalizationService.Get(111124), refusal.descLabel!.Text);
        Assert.Equal(3, screen.Rows.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("x")]
    public void A_name_too_short_to_send_is_explained_and_the_popup_stays(string name)
    {
        var screen = OpenFriends();
        var popup = OpenAdd(screen);
        // Taken before the click, so an equal count afterwards proves that the short name was
        // stopped on the client.
        int adds = s.Server.Count("friends-add.php");
        popup.usernameInput!.Text = name;
        s.Round.Click(popup.addButton!);
        s.Round.Seconds(0.5f);

        Assert.Equal(adds, s.Server.Count("friends-add.php"));
        Assert.Same(popup, s.Game.CurrentPopup);
        var toast = UiToast.Current!;
        // The 2 filled into the text is the least length a name needs, which is why both the empty
        // name and "x" are refused.
        Assert.Equal(Nimbra.Localization.LocalizationService.Format(Popup_AddFriend.ShortNameText, 2), toast.Shown);
        Assert.Equal(Nimbra.Localization.LocalizationService.Get(Popup_AddFriend.ShortNameTitle), toast.title!.ShownText);
    }

    [Fact]
    public void An_unknown_name_is_refused_with_a_message()
    {
        var screen = OpenFriends();
        Add(OpenAdd(screen), "nobody_here");
        var refusal = s.Round.WaitPopup<Popup_Confirm>();
        Assert.Equal(Nimbra.Localization.LocalizationService.Get(111124), refusal.descLabel!.Text);
        // The row that remains is the player's own, as nobody was befriended here.
        Assert.Single(screen.Rows);
    }

    [Fact]
    public void With_a_full_list_the_add_button_is_disabled()
    {
        int max = GlobalConfig.Friends.maxCount;
        // The player takes a row too, so max - 1 friends make max rows and fill the list.
        s.MakePlayers(max - 1);
        for (int n = 1; n < max; n++) s.Befriend(n);
        var screen = OpenFriends();
        Assert.Equal(max, screen.Rows.Count);
        Assert.False(OpenAdd(screen).addButton!.Interactable);
    }

    [Fact]
    public void A_failed_list_takes_the_player_back()
    {
        s.Server.Reply("friends-get.php", 500, "");
        var screen = s.Open<State_Friends>();
        // Opened without OpenFriends, since no rows are expected: the sign of failure is the
        // return to the main state, and the loading popup must be gone with it.
        Assert.True(s.Pump(() => s.Game.CurrentState is State_Main));
        Assert.Equal(0, Popup_Loading.count);
    }
}
