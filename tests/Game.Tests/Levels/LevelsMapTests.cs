/*
 * Drives the level map, State_Levels, through a running game and checks its level buttons, season
 * chest, paging, hints and back key. A test sets the level counts with Game, fills the profile
 * with Pass, SeenHints or direct writes, and then calls Open, because the map is expected to
 * reflect the profile as it stood at opening. Seasons and levels are zero-based here, while the
 * texts shown to the player count from one. Waits after Open matter: hints and scrolling take
 * effect some time after the first frames.
 */
using Engine.Core;
using Engine.Input;
using Engine.Resources;
using Engine.UI;
using Nimbra.Localization;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Story;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Levels;

public class LevelsMapTests
{
    /// <summary>A booted game whose first seasons have the given level counts, with no jokes to interrupt.</summary>
    static Round Game(params int[] levels)
    {
        var round = new Round();
        for (int i = 0; i < levels.Length; i++) GlobalConfig.Seasons[i].levels = levels[i];
        GlobalConfig.Jokes.Clear();
        return round;
    }

    /// <summary>
    /// Gives the first count levels of a season the same stars, in index order, so the next level
    /// to play has index count. CanOpenLevel is called ahead of each SetLevelStars and its answer
    /// is ignored.
    /// </summary>
    static void Pass(int season, int count, int stars = 2)
    {
        for (int i = 0; i < count; i++)
        {
            Profile.CanOpenLevel(season, i);
            Profile.SetLevelStars(season, i, stars);
        }
    }

    static State_Levels Open(Round round, int season = 0)
    {
        // CurrentSeason is static and outlives a map, so it is set on each opening and must be set
        // before the state opens.
        State_Levels.CurrentSeason = season;
        var map = round.Game.OpenState<State_Levels>(resetStack: false)!;
        Assert.NotNull(map);
        round.Frames(3);
        return map;
    }

    /// <summary>
    /// The first child of the column is not a level item, so it is skipped; after that, list index
    /// equals level index.
    /// </summary>
    static List<UiLevelItem> Items(State_Levels map) =>
        map.content!.Children.Skip(1).Select(n => n.GetComponent<UiLevelItem>()!).ToList();

    /// <summary>
    /// Reads the balloon's actual opacity, so a hint that has not begun to fade in counts as not
    /// shown.
    /// </summary>
    static bool Shown(UiTutorial tutorial) => tutorial.Node.GetComponent<CanvasGroup>()!.Alpha > 0;

    /// <summary>
    /// Marks hints as already shown so they stay away during a test. The key prefix has to match
    /// the stored one letter for letter, spelling included.
    /// </summary>
    static void SeenHints(params int[] ids)
    {
        foreach (int id in ids) Engine.Storage.SettingsStore.Current.SetInt("LevelsTutorial.Totorial." + id, 1);
    }

    [Fact]
    public void Twenty_levels_with_five_passed_open_six_and_point_at_the_sixth()
    {
        using var round = Game(20);
        Pass(0, 5, stars: 2);
        var map = Open(round);

        var items = Items(map);
        Assert.Equal(20, items.Count);
        // Levels 0 to 4 are passed and 5 is next, so i <= 5 gives six pressable buttons and index
        // 6 is the first with a lock.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i <= 5), items.Select(i => i.button!.Interactable));
        Assert.Equal([5], items.Select((item, i) => (item, i)).Where(p => p.item.IsAnimating).Select(p => p.i));
        Assert.Equal([true, true, false], items[0].stars.Select(s => s.ActiveSelf));
        Assert.All(items[5].stars, s => Assert.False(s.ActiveSelf));
        Assert.True(items[6].lockIcon!.ActiveSelf);
        Assert.False(items[5].lockIcon!.ActiveSelf);

        Assert.Equal(State_Levels.SeasonState.Progressing, map.seasonState);
        // Five of 20 passed gives 0.3, not 0.25, so the bar is not the plain ratio; a full season
        // gives 0.9.
        Assert.Equal(0.3f, map.progressImage!.FillAmount, 4);
        Assert.True(map.chestButton!.Node.ActiveSelf);
        Assert.False(map.claimReward!.ActiveSelf);
        Assert.False(map.progressHighlight!.ActiveSelf);
        Assert.False(map.chestAnimation!.IsPlaying);
    }

    [Fact]
    public void A_finished_season_offers_its_chest_and_claiming_pays_once_then_moves_on()
    {
        using var round = Game(20, 20);
        // With 111036 already seen, 111035 is the hint expected over the chest.
        SeenHints(111036);
        Pass(0, 20);
        var map = Open(round);

        Assert.Equal(State_Levels.SeasonState.CanClaimReward, map.seasonState);
        Assert.Equal(0.9f, map.progressImage!.FillAmount, 4);
        Assert.True(map.chestAnimation!.IsPlaying);
        Assert.True(map.claimReward!.ActiveSelf);
        Assert.True(map.progressHighlight!.ActiveSelf);
        // The hint must be absent at first and present half a second later, which pins down its
        // delay.
        Assert.False(Shown(map.tutorial!));
        round.Seconds(0.5f);
        Assert.True(Shown(map.tutorial!));
        Assert.Equal(LocalizationService.Get(111035), map.tutorial!.label!.ShownText);
        round.Click(map.tutorial.backButton!);

        // Balances are taken before the chest is pressed and compared with the amounts the rewards
        // window reports, so the test does not depend on which prize is drawn.
        int gems = Profile.Gems, bombs = Profile.Bombs, hammers = Profile.Hammers, missiles = Profile.Missiles;
        round.Click(map.chestButton!);
        var rewards = round.WaitPopup<Popup_Rewards>();
        Assert.True(rewards.rgems > 0);
        Assert.Equal(gems + rewards.rgems, Profile.Gems);
        Assert.Equal(bombs + rewards.rbombs, Profile.Bombs);
        Assert.Equal(hammers + rewards.rhammers, Profile.Hammers);
        Assert.Equal(missiles + rewards.rmissiles, Profile.Missiles);
        Assert.Equal(1, Profile.GetSeasonRewarded(0));
        // Claiming alone must not change the season; that happens after both the rewards window
        // and the rating request are closed.
        Assert.Equal(0, State_Levels.CurrentSeason);

        rewards.Back();
        // The first Back leaves the window in place, so the test waits up to 8 seconds for the
        // chest to open and the counting to end before the second Back dismisses it.
        Assert.True(round.Until(() => rewards.chest!.IsOpened && rewards.Counted, 8));
        rewards.Back();
        // A chest is a good moment: the rating request comes first, and the next season follows its closing.
        var rating = round.WaitPopup<Popup_Rateus>();
        Assert.Equal(0, State_Levels.CurrentSeason);
        round.Click(rating.closeButton!);
        round.Frames(3);
        Assert.Equal(1, State_Levels.CurrentSeason);
        // The same map object now shows season 1, so the move happens in place without opening a
        // new state.
        Assert.Equal(1, map.season!.id);
        Assert.Equal(State_Levels.SeasonState.Progressing, map.seasonState);
        Assert.True(Items(map)[0].IsAnimating);

        // The chest of the new season is not ready: pressing it only explains, and pays nothing.
        int after = Profile.Gems;
        round.Seconds(1);
        // Any balloon already up is hidden first, so the text checked below comes from pressing
        // the chest.
        map.tutorial!.Hide();
        round.Click(map.chestButton!);
        Assert.Null(round.Game.CurrentPopup);
        Assert.Equal(after, Profile.Gems);
        Assert.Equal(LocalizationService.Get(111041), map.tutorial.label!.ShownText);

        // Paging back shows the claimed season as completed: no chest any more.
        round.Click(map.tutorial.backButton!);
        round.Click(map.prevButton!);
        Assert.Equal(State_Levels.SeasonState.Completed, map.seasonState);
        Assert.False(map.chestButton!.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(20, 220)]
    [InlineData(15, 0)]
    public void The_column_opens_scrolled_near_the_next_level(int passed, float scrolled)
    {
        // A season tall enough that the scrolled position stays inside the column's edges.
        using var round = Game(40);
        Pass(0, passed);
        var map = Open(round);
        // Passed levels fill indexes 0 to passed - 1, so the highest enabled index equals the
        // number passed: 20 passed makes index 20 the next one.
        Assert.Equal(passed, map.highestEnabled);
        // The column scrolls over time, so its position is read after 0.6 seconds, to one decimal
        // place.
        round.Seconds(0.6f);
        Assert.Equal(scrolled, map.content!.GetComponent<LayoutRect>()!.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// The rows are: neither condition, a claimed chest, and developer mode with just 3 levels
    /// passed. Either condition alone is enough to open the next season.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void In_the_first_season_only_a_claimed_chest_or_developer_mode_opens_the_next(bool claimed, bool developer, bool next)
    {
        using var round = Game(20);
        GlobalConfig.DebugMode = developer;
        try
        {
            Pass(0, claimed ? 20 : 3);
            // The chest is recorded as claimed directly in the profile, so no rewards window has
            // to be played through.
            if (claimed) Profile.SetSeasonRewarded(0, 1);
            SeenHints(111041, 111054, 111055);
            var map = Open(round);
            round.Seconds(0.8f);
            Assert.False(map.prevButton!.Interactable);
            Assert.Equal(next, map.nextButton!.Interactable);

            // A button that is not interactable must also ignore the click, so the season is
            // checked after each press as well as the button's state.
            round.Click(map.prevButton!);
            Assert.Equal(0, State_Levels.CurrentSeason);
            round.Click(map.nextButton!);
            Assert.Equal(next ? 1 : 0, State_Levels.CurrentSeason);
        }
        finally
        {
            // DebugMode is static; left on, it would unlock seasons for tests that run later.
            GlobalConfig.DebugMode = false;
        }
    }

    [Fact]
    public void Level_numbers_count_on_across_seasons()
    {
        using var round = Game(20, 30);
        Pass(0, 20);
        var map = Open(round, season: 1);
        var item = Items(map)[3];
        // Index 3 of the second season follows 20 earlier levels, so its number is 20 + 3 + 1 =
        // 24.
        Assert.Equal("24", item.numberLabel!.ShownText);
        Assert.Equal(Digits.Of(24), item.numberLabel.target!.Text);
        Assert.Equal(30, Items(map).Count);
        Assert.Equal(LocalizationService.FormatText(LocalizationService.Get(111250), 2), map.title!.ShownText);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Pressing_an_open_level_asks_for_a_heart_first(int hearts)
    {
        using var round = Game(20);
        SeenHints(111041, 111054, 111055);
        Profile.Hearts = hearts;
        var map = Open(round);
        round.Seconds(0.7f);
        round.Click(Items(map)[0].button!);
        if (hearts > 0) Assert.IsType<Popup_LevelInfo>(round.Game.CurrentPopup);
        else
        {
            Assert.IsNotType<Popup_LevelInfo>(round.Game.CurrentPopup);
            // The heart shop is asked for: open, or reported missing while it has no screen.
            Assert.True(round.Game.CurrentPopup is Popup_BuyHearts || round.Storage.Errors.Contains("game could not find Popup_BuyHearts"),
                "the heart shop was not asked for");
        }
        // Opening the card costs nothing: the hearts are the same whether the card or the shop was
        // asked for.
        Assert.Equal(hearts, Profile.Hearts);
    }

    [Fact]
    public void A_locked_level_does_nothing_when_pressed()
    {
        using var round = Game(20);
        SeenHints(111041, 111054, 111055);
        var map = Open(round);
        round.Seconds(0.7f);
        // Nothing is passed, so index 0 alone is open and index 4 is locked.
        round.Click(Items(map)[4].button!);
        Assert.Null(round.Game.CurrentPopup);
    }

    [Fact]
    public void First_season_hints_follow_one_another_once_and_the_back_key_closes_the_balloon_before_the_map()
    {
        using var round = Game(20);
        var map = Open(round);
        var tutorial = map.tutorial!;
        round.Seconds(0.6f);
        // The order of this list is the expected order of the hints. Closing one brings up the
        // next within 0.4 seconds.
        foreach (int id in new[] { 111041, 111054, 111055 })
        {
            Assert.True(Shown(tutorial), $"hint {id} did not show");
            Assert.Equal(LocalizationService.Get(id), tutorial.label!.ShownText);
            round.Click(tutorial.backButton!);
            round.Seconds(0.4f);
        }
        Assert.False(Shown(tutorial));

        // Opened again, none of them comes back.
        round.Game.OpenState<State_Main>();
        round.Frames(3);
        map = Open(round);
        // Well beyond the 0.6 seconds after which the first hint appeared earlier, so a returning
        // hint would be seen.
        round.Seconds(1.5f);
        Assert.False(map.tutorial!.Visible);

        map.tutorial.Display(0, "سلام");
        round.Frames(2);
        // The first Escape closes the balloon and keeps the same map; the second, with no balloon
        // left, returns to State_Main.
        round.Input.Key(Key.Escape);
        round.Frames(2);
        Assert.False(map.tutorial.Visible);
        Assert.Same(map, round.Game.CurrentState);
        round.Input.Key(Key.Escape);
        round.Frames(2);
        Assert.IsType<State_Main>(round.Game.CurrentState);
    }
}
