/*
 * Drives the main menu of a started headless game and checks what it shows and opens: durations,
 * the league lock, the lucky spin, the update reward, the back key, the greeting and jokes. Each
 * test builds a MenuScope, which starts the game, switches to English and by default taps the
 * greeting away. The test then changes Profile, a timer or GlobalConfig, lets game time run, and
 * reads labels or popups. Much of that state is static, so the scope has to be disposed for its
 * cleanup to run, and a change made after the menu is up needs frames or a Reopen before it is
 * read.
 */
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Tiko.Content;
using Tiko.Economy;
using Tiko.League;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Story;

namespace Tiko.Tests.Menus;

public class MainMenuTests
{
    /// <summary>
    /// Units are cut, not rounded: 3599 seconds is 59 whole minutes, so it stays "59m", and 90000
    /// seconds is 25 hours, which reads "1d". A negative duration stays in seconds with its sign.
    /// </summary>
    [Theory]
    [InlineData(59, "59s")]
    [InlineData(60, "1m")]
    [InlineData(3599, "59m")]
    [InlineData(3600, "1h")]
    [InlineData(90000, "1d")]
    [InlineData(-5, "-5s")]
    public void A_duration_reads_in_its_largest_whole_unit(int seconds, string expected)
    {
        using var scope = new MenuScope();
        Assert.Equal(expected, State_Main.TimeToString(seconds));
    }

    /// <summary>
    /// The label shows the level count minus the levels passed, so 21 of 24 leaves 3. At 24 it
    /// turns to the chest, and once the chest is opened the label's parent is hidden, which the
    /// null row stands for.
    /// </summary>
    [Theory]
    [InlineData(0, false, "24 levels to go")]
    [InlineData(21, false, "3 levels to go")]
    [InlineData(24, false, "Open the chest")]
    [InlineData(24, true, null)]
    public void The_locked_league_button_says_how_far_the_leagues_are(int passed, bool chestOpened, string? shown)
    {
        using var scope = new MenuScope();
        // The rows above are worked out for a season of 24 levels; if the content changes, this
        // fails first and points at the cause.
        Assert.Equal(24, GlobalFactory.Seasons.Get(0)!.levelCount);
        Profile.CanOpenLevel(0, 0); // the season's entry, as the levels map makes it
        for (int i = 0; i < passed; i++) Profile.SetLevelStars(0, i, 1);
        if (chestOpened) Profile.SetSeasonRewarded(0, 1);
        // Gives the menu just over a second of game time to take in the new progress before the
        // label is read.
        scope.Round.Seconds(1.05f);

        var label = scope.Menu.leagueLockLabel!;
        Assert.Equal(shown != null, label.Node.Parent!.ActiveInHierarchy);
        if (shown != null) Assert.Equal(shown, label.ShownText);
    }

    [Fact]
    public void The_spin_label_counts_down_in_hours_minutes_and_seconds_and_turns_to_ready()
    {
        using var scope = new MenuScope();
        var label = scope.Menu.luckyTimeLabel!;
        var spin = GlobalConfig.Luckyspin;

        // The timer is set inside the reading, so a retry starts again from the full 3725 seconds
        // (1 hour, 2 minutes, 5 seconds). Set outside, a second attempt would find less time left
        // than the expected 1:02:05.
        var args = MenuScope.WithinOneClockSecond(() =>
        {
            Online.Timer.Set(spin.timerId, 3725);
            scope.Round.Seconds(1.05f);
            return label.localargs!.ToArray();
        });
        Assert.Equal(new object[] { 1, 2, 5 }, args);
        Assert.Equal("1:02:05", label.ShownText);
        Assert.False(label.Node.GetChild(0).ActiveSelf);
        Assert.True(label.Node.GetChild(1).ActiveSelf);

        // With nothing left, the label's two children swap: child 0 is active only when the spin
        // is ready, child 1 only while it counts down.
        Online.Timer.Set(spin.timerId, 0);
        scope.Round.Seconds(1.05f);
        Assert.True(label.Node.GetChild(0).ActiveSelf);
        Assert.False(label.Node.GetChild(1).ActiveSelf);
        Assert.False(label.target!.Enabled);
    }

    [Fact]
    public void The_spin_button_says_how_long_to_wait_and_when_ready_restarts_the_timer_and_opens_the_spin()
    {
        using var scope = new MenuScope();
        var spin = GlobalConfig.Luckyspin;
        // 7300 seconds is 2 hours, 1 minute and 40 seconds, and the notice names only the largest
        // whole unit, "2h".
        Online.Timer.Set(spin.timerId, 7300);
        scope.Round.Click(scope.Menu.luckyButton!);
        var confirm = scope.Round.WaitPopup<Popup_Confirm>();
        Assert.Equal("Not yet! Come back in 2h.", confirm.descLabel!.Text);
        Assert.True(confirm.okButton!.Node.ActiveSelf);
        Assert.False(confirm.cancelButton!.Node.ActiveSelf);
        Assert.DoesNotContain(scope.Round.Game.stateStack, p => p is Popup_LuckySpine);
        scope.Round.Click(confirm.okButton);
        Assert.True(scope.Round.Until(() => scope.Round.Game.CurrentPopup == null, 2));

        Online.Timer.Set(spin.timerId, 0);
        scope.Round.Frames(2);
        scope.Round.Click(scope.Menu.luckyButton!);
        scope.Round.WaitPopup<Popup_LuckySpine>();
        // A nearly full interval proves the click restarted the timer. The two seconds of slack
        // cover the clock moving on while the popup opens.
        Assert.InRange(Online.Timer.GetRemainSeconds(spin.timerId, spin.interval), spin.interval - 2, spin.interval);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leagues_open_only_once_the_first_seasons_chest_is_claimed(bool claimed)
    {
        using var scope = new MenuScope();
        if (claimed)
        {
            Profile.CanOpenLevel(0, 0);
            Profile.SetSeasonRewarded(0, 1);
        }
        // Opened states are collected from the event instead of read from CurrentState, so a
        // league screen counts even if another state follows it within the three frames.
        var opened = new List<GameState>();
        void Opened(GameState state) => opened.Add(state);
        Game.Instance.OnOpenState += Opened;
        scope.Round.Click(scope.Menu.onlineButton!);
        scope.Round.Frames(3);
        Game.Instance.OnOpenState -= Opened;
        var balloon = scope.Menu.tutorial!;
        Assert.Equal(claimed, opened.Any(s => s is State_SelectLeague));
        Assert.Equal(!claimed, balloon.Visible);
        if (!claimed) Assert.Equal(LocalizationService.Get(State_Main.LeaguesLocked), balloon.label!.ShownText);
    }

    [Fact]
    public void The_levels_button_opens_the_map_and_asks_for_attention_only_in_the_first_session()
    {
        using var scope = new MenuScope();
        var attention = scope.Menu.levelsButton!.Node.GetComponent<Engine.Graphics.Animation>()!;
        Assert.True(attention.IsPlaying);
        scope.Round.Click(scope.Menu.levelsButton!);
        Assert.True(scope.Round.Until(() => scope.Round.Game.CurrentState is State_Levels, 2), "the levels map did not open");

        // Leaves the first session and marks the current version as seen; with an older version
        // the update notice would come up on reopening.
        Profile.Sessions = 2;
        Profile.Version = GlobalConfig.Instance.version;
        var menu = scope.Reopen();
        Assert.False(menu.levelsButton!.Node.GetComponent<Engine.Graphics.Animation>()!.IsPlaying);
    }

    [Fact]
    public void A_new_player_is_never_offered_the_update_reward_in_the_first_session_or_the_next()
    {
        using var scope = new MenuScope();
        Assert.True(Profile.IsFirstSession);
        // By version alone the reward would be due, so only the first session can be what holds it
        // back.
        Profile.Version = 0;
        Assert.True(GlobalConfig.Instance.version > Profile.Version);
        int gems = Profile.Gems;
        scope.Reopen();
        scope.Round.Seconds(1);
        Assert.Null(scope.Round.Game.CurrentPopup);

        // The second start is not a returning player's first look at a new build.
        Profile.Sessions = 2;
        // Version is not set back to 0 here, unlike in the returning player's test, so what the
        // first-session visit recorded has to keep the notice away.
        scope.Reopen();
        scope.Round.Seconds(1);
        Assert.Null(scope.Round.Game.CurrentPopup);
        Assert.Equal(gems, Profile.Gems);
    }

    [Fact]
    public void A_returning_player_gets_the_update_reward_once_per_configuration_version()
    {
        using var scope = new MenuScope();
        Profile.Sessions = 2;
        Profile.Version = 0;
        int gems = Profile.Gems;
        int reward = GlobalConfig.Update.rewardGems;
        // With a reward of zero the gem comparisons below would hold even if nothing were paid.
        Assert.True(reward > 0);

        scope.Reopen();
        var notice = scope.Round.WaitPopup<Popup_Confirm>();
        // Recorded before the notice is answered: leaving now cannot earn it twice.
        Assert.Equal(GlobalConfig.Instance.version, Profile.Version);
        Assert.Equal(LocalizationService.Get(State_Main.UpdateThanks), notice.descLabel!.Text);
        Assert.False(notice.cancelButton!.Node.ActiveSelf);
        scope.Round.Click(notice.okButton!);

        var rewards = scope.Round.WaitPopup<Popup_Rewards>();
        Assert.Equal(reward, rewards.rgems);
        // The total is still the old one when the rewards popup appears; the reward is in it once
        // the popup has counted up and been closed.
        Assert.Equal(gems, Profile.Gems);
        Assert.True(scope.Round.Until(() => rewards.Counted, 6));
        rewards.Back();
        scope.Round.Frames(3);
        Assert.Equal(gems + reward, Profile.Gems);

        // Version now equals the configured one, so another visit brings neither a notice nor
        // gems.
        scope.Reopen();
        scope.Round.Seconds(1);
        Assert.Null(scope.Round.Game.CurrentPopup);
        Assert.Equal(gems + reward, Profile.Gems);
    }

    [Fact]
    public void Back_first_closes_the_balloon_then_asks_before_quitting()
    {
        // Keeps the greeting on screen, because the order of what back closes is under test:
        // greeting, follow-up, then the quit question.
        using var scope = new MenuScope(closeGreeting: false);
        var balloon = scope.Menu.tutorial!;
        Assert.True(balloon.Visible);
        scope.Back();
        Assert.Null(scope.Round.Game.CurrentPopup);
        // The greeting's follow-up comes next; back closes that one too.
        Assert.True(balloon.Visible);
        Assert.Equal(LocalizationService.Get(State_Main.WelcomeNext), balloon.label!.ShownText);
        scope.Back();
        Assert.False(balloon.Visible);
        Assert.Null(scope.Round.Game.CurrentPopup);

        scope.Back();
        var question = scope.Round.WaitPopup<Popup_Confirm>();
        Assert.Equal(LocalizationService.Get(State_Main.QuitQuestion), question.descLabel!.Text);
        scope.Round.Click(question.cancelButton!);
        Assert.DoesNotContain("Quit", scope.Platform.Calls);

        // The cancelled question left no trace, so it has to be asked again. Quitting is only
        // written to Calls, which lets the test go on after OK.
        scope.Back();
        question = scope.Round.WaitPopup<Popup_Confirm>();
        scope.Round.Click(question.okButton!);
        Assert.Contains("Quit", scope.Platform.Calls);
    }

    [Fact]
    public void Once_greeted_the_menu_tells_a_ready_joke_instead()
    {
        using var scope = new MenuScope();
        // Set after the scope is built, since its constructor clears the ready joke. The greeting
        // was used up there too, so reopening leaves the balloon to the joke, whose first line
        // shows first.
        GlobalFactory.Jokes.current = new[] { "Why did the ball bounce?", "It had a point to make." };
        var menu = scope.Reopen();
        Assert.True(menu.tutorial!.Visible);
        Assert.Equal("Why did the ball bounce?", menu.tutorial.label!.ShownText);
    }
}
