/*
 * Drives failing requests end to end: each test gives one endpoint a canned reply, opens the
 * screen or popup that sends the request, and lets Notice wait for the confirm card that explains
 * the failure. The reply has to be in place before the request goes out. xUnit builds a new
 * instance for each case, so every case runs in its own SocialScope, and Dispose ends it.
 */
using Nimbra.Localization;
using Nimbra.Online;
using Tiko.Content;
using Tiko.League;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Social;

namespace Tiko.Tests.Social;

/// <summary>Online requests a player makes that fail end in a card the player reads, never a screen that just goes back.</summary>
public sealed class FailureNoticeTests : IDisposable
{
    readonly SocialScope s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Waits until the card is on top and no loading popup is counted any more, so a loading popup
    /// that is never taken down fails here as well.
    /// </summary>
    Popup_Confirm Notice()
    {
        Assert.True(s.Pump(() => s.Game.CurrentPopup is Popup_Confirm && Popup_Loading.count == 0), $"no notice (top: {s.Game.CurrentPopup?.GetType().Name ?? "none"})");
        return (Popup_Confirm)s.Game.CurrentPopup!;
    }

    [Theory]
    [InlineData("leaderboard", "league-get-leaderboard.php")]
    [InlineData("friends", "friends-get.php")]
    [InlineData("league card", "league-get.php")]
    public void A_screen_whose_data_cannot_be_loaded_goes_back_and_says_the_server_was_not_reached(string screen, string endpoint)
    {
        s.Server.Reply(endpoint, 500, "");
        switch (screen)
        {
            case "leaderboard": s.Open<State_Leaderboards>().Setup(0); break;
            case "friends": s.Open<State_Friends>(); break;
            default: s.Game.OpenPopup<Popup_LeagueInfo>()!.Setup(0, new Online.League.Leaderboard()); break;
        }
        var notice = Notice();
        // The label may hold line breaks, so they are turned into spaces before the texts are
        // compared.
        Assert.Equal(LocalizationService.Get(OnlineNotice.Unreachable), notice.descLabel!.Text.Replace("\n", " "));
        Assert.IsType<State_Main>(s.Game.CurrentState);
        s.Round.Seconds(0.7f); // the card slides in
        s.Round.Click(notice.okButton!);
        Assert.True(s.Pump(() => s.Game.CurrentPopup == null), "the notice did not close");
    }

    [Theory]
    [InlineData(500, "", OnlineNotice.Unreachable)]
    [InlineData(200, "{\"msg\":\"bad_nickname\",\"data\":\"\"}", Popup_Profile.RefusedNickname)]
    public void A_paid_nickname_change_the_server_does_not_take_is_given_back_and_explained(int status, string body, int shown)
    {
        s.Server.Reply("profile-set-nickname.php", status, body);
        Profile.EarnGems(GlobalConfig.Shop.nicknamePrice + 10);
        // Read after earning and before paying, so the equality at the end holds only if the price
        // has come back in full.
        int gems = Profile.Gems;
        var profile = (Popup_Profile)s.Game.OpenPopup("Popup_Profile")!;
        s.Round.Seconds(0.7f);
        profile.nicknameInput!.Text = "Tikotiko";
        s.Round.Click(profile.nicknameButton!);

        var notice = Notice();
        Assert.Equal(LocalizationService.Get(shown).Replace("\n", " "), notice.descLabel!.Text.Replace("\n", " "));
        Assert.Equal(gems, Profile.Gems);
        Assert.Equal("Tiko", Profile.Nickname);
    }
}
