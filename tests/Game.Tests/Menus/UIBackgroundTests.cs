/*
 * Checks the background shared by the menus: its heart timer, buttons, gem count, name and avatar,
 * and how long one instance lives. The tests reach it through MenuScope.Background, which throws
 * when none is shown. After changing Profile or GlobalConfig they either call Refresh or run 0.6
 * seconds of game time, enough to pass the half-second update. UiAvatarTests feeds avatar texts to
 * the avatar on that same background.
 */
using Engine.UI;
using Nimbra.Online;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Tests.Menus;

public class UIBackgroundTests
{
    /// <summary>
    /// Counts inactive backgrounds as well, so a leftover that was merely hidden is still noticed.
    /// </summary>
    static int LiveBackgrounds(MenuScope scope) =>
        scope.Round.Runtime.Scene.FindComponents<UIBackground>(includeInactive: true).Count(b => !b.IsDestroyed);

    [Fact]
    public void Refilling_hearts_show_minutes_and_seconds_to_the_next_heart()
    {
        using var scope = new MenuScope();
        // Two is below the full count of three, so the time is shown in place of the full sign.
        Profile.Hearts = 2;
        var bg = scope.Background;
        var heart = GlobalConfig.Heart;
        // Setting the timer and refreshing belong to the reading, so a retry begins at 125 seconds
        // again: 2 minutes and 5 seconds.
        string shown = MenuScope.WithinOneClockSecond(() =>
        {
            Online.Timer.Set(heart.timerId, 125);
            bg.Refresh();
            return bg.heartsTime!.Text;
        });
        Assert.Equal("02:05", shown);
        Assert.True(bg.heartsTime!.Node.ActiveSelf);
        Assert.False(bg.heartsFull!.ActiveSelf);
        Assert.Equal("2", bg.heartsCount!.ShownText);
    }

    /// <summary>
    /// Times at or below zero read "00:00". Minutes are not carried into hours: 5999 seconds is 99
    /// minutes and 59 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(-30, "00:00")]
    [InlineData(9, "00:09")]
    [InlineData(900, "15:00")]
    [InlineData(5999, "99:59")]
    public void The_heart_time_has_two_digit_minutes_and_seconds(int seconds, string expected) =>
        Assert.Equal(expected, UIBackground.HeartTimeText(seconds));

    [Theory]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void The_hearts_button_offers_hearts_only_below_the_full_count(int hearts, bool offered)
    {
        using var scope = new MenuScope();
        // The rows treat three hearts as full, which holds only while the preset says so.
        Assert.Equal(3, GlobalConfig.ProfilePreset.hearts);
        Profile.Hearts = hearts;
        scope.Round.Seconds(0.6f);
        var bg = scope.Background;
        Assert.Equal(!offered, bg.heartsFull!.ActiveSelf);
        Assert.Equal(offered, bg.heartsTime!.Node.ActiveSelf);
        scope.Round.Click(bg.heartsButton!);
        Assert.Equal(offered, scope.Round.Game.CurrentPopup is Popup_BuyHearts);
    }

    [Fact]
    public void The_profile_button_opens_the_profile()
    {
        using var scope = new MenuScope();
        scope.Round.Click(scope.Background.profileButton!);
        Assert.IsType<Popup_Profile>(scope.Round.Game.CurrentPopup);
    }

    [Fact]
    public void The_gems_button_opens_the_shop()
    {
        using var scope = new MenuScope();
        scope.Round.Click(scope.Background.gemsButton!);
        Assert.IsType<Popup_Shop>(scope.Round.Game.CurrentPopup);
    }

    [Fact]
    public void The_update_button_shows_only_while_an_update_is_out_and_opens_the_store()
    {
        using var scope = new MenuScope();
        var bg = scope.Background;
        Assert.False(bg.updateButton!.Node.ActiveSelf);
        // The mode is static configuration; disposing the scope sets it back to Null, so later
        // tests do not see this update.
        GlobalConfig.Update.mode = GlobalConfig.Data.Update.Mode.Soft;
        scope.Round.Seconds(0.6f);
        Assert.True(bg.updateButton.Node.ActiveSelf);
        scope.Round.Click(bg.updateButton);
        Assert.Contains("OpenUrl " + GlobalConfig.Market.storeUrl, scope.Platform.Calls);
    }

    [Fact]
    public void The_bar_follows_the_profile_every_half_second()
    {
        using var scope = new MenuScope();
        var bg = scope.Background;
        // Earning the difference lands on exactly 12,345 whatever the profile started with.
        Profile.EarnGems(12345 - Profile.Gems);
        Profile.Avatar.BallId = 3;
        Profile.Avatar.Angle = 40;
        scope.Round.Seconds(0.6f);
        Assert.Equal("12,345", bg.gems!.ShownText);
        Assert.Equal(Profile.Nickname, bg.nickNameLabel!.ShownText);
        Assert.Same(GlobalFactory.Balls.GetSprite(3), bg.avatar!.head!.Sprite);
        Assert.Equal(40, bg.avatar.hair!.Node.LocalRotation, 3);
    }

    [Fact]
    public void One_background_is_shared_by_the_menus_and_a_round_removes_it()
    {
        using var scope = new MenuScope();
        var first = scope.Background;
        Assert.Equal(1, LiveBackgrounds(scope));
        // Behind the menu screen it was created for.
        Assert.True(first.Node.SiblingIndex < scope.Menu.Node.SiblingIndex);

        // Neither another Show nor a reopened menu may add a second background; both have to keep
        // the first instance.
        UIBackground.Show();
        scope.Reopen();
        Assert.Same(first, UIBackground.instance);
        Assert.Equal(1, LiveBackgrounds(scope));

        scope.Round.Click(scope.Menu.classicButton!);
        Assert.IsType<State_Playing>(scope.Round.Game.CurrentState);
        Assert.Null(UIBackground.instance);
        // The static instance is cleared as soon as the round opens, but the object itself is only
        // looked for after more than a second, which leaves time for its removal.
        scope.Round.Seconds(1.1f);
        Assert.Equal(0, LiveBackgrounds(scope));

        scope.Reopen();
        Assert.NotSame(first, UIBackground.instance);
        Assert.Equal(1, LiveBackgrounds(scope));
    }
}

public class UiAvatarTests
{
    /// <summary>
    /// The avatar first gets ball 5 at angle 15, so the outcomes can be told apart: an empty text
    /// or an empty object resets both to 0, while text that cannot be parsed leaves 5 and 15 in
    /// place.
    /// </summary>
    [Theory]
    [InlineData("{\"angle\":30,\"ballId\":2}", 2, 30)]
    [InlineData("", 0, 0)]
    [InlineData("{}", 0, 0)]
    [InlineData("not an avatar", 5, 15)]
    public void An_avatar_text_shows_its_ball_and_hair_angle_and_an_unreadable_one_keeps_the_last(string json, int ball, float angle)
    {
        using var scope = new MenuScope();
        var avatar = scope.Background.avatar!;
        avatar.Setup(new AvatarData { ballId = 5, angle = 15 });
        avatar.Setup(json);
        Assert.Same(GlobalFactory.Balls.GetSprite(ball), avatar.head!.Sprite);
        Assert.Equal(angle, avatar.hair!.Node.LocalRotation, 3);
    }
}
