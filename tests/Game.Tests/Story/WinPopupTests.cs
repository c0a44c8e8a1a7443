/*
 * Plays story rounds up to Popup_Win and checks its stars, its reward, its balloon and the two
 * ways out. Most tests use Passed to write the earlier progress and then Win, which opens a level,
 * fills in a fixed result and reward, and calls onWin itself. Whether the level was passed before
 * decides the course: a first win shows only the continue button until the reward is taken, a
 * repeated one offers next level and home at once. The last test shoots a real ball instead, so
 * the result comes from play.
 */
using Engine.Core;
using Engine.UI;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Tests.Gameplay;
using static Tiko.Tests.Gameplay.Round;

namespace Tiko.Tests.Story;

/// <summary>The win popup over a story round: stars, the first-win reward, the balloon and the way on.</summary>
public class WinPopupTests
{
    const int E = -1;

    static SeasonModel Season0 => GlobalFactory.Seasons.Get(0)!;

    /// <summary>Season 0 with <paramref name="passed"/> levels passed, one star each.</summary>
    static void Passed(int passed)
    {
        Profile.CanOpenLevel(0, 0);
        for (int i = 0; i < passed; i++) Profile.SetLevelStars(0, i, 1);
    }

    /// <summary>A won round of level <paramref name="index"/>: three stars and a reward that always pays 10 gems and a bomb.</summary>
    static Popup_Win Win(Round round, int index, List<bool>? next = null)
    {
        // The order matters: the level must exist before its reward is replaced, and reward and
        // result must be in place before onWin, because the popup is built from them.
        Assert.True(StoryLogic.SetPlayModel(Season0, index));
        StoryLogic.StartPlaying(null);
        round.Frames(3);
        PlayModel.level.reward = new RewardModel { gems = new(100, 10, 10), bombs = new(100, 1, 1) };
        PlayModel.result.totalTurn = 2;
        PlayModel.result.totalBlocks = 12;
        PlayModel.result.totalBalls = 4;
        PlayModel.onWin!(_ => { });
        var win = round.WaitPopup<Popup_Win>();
        // Without a list the popup keeps the way on that the story gave it; with one, the choice
        // is only recorded and no level opens.
        if (next != null) win.SetNextTask(next.Add);
        return win;
    }

    /// <summary>
    /// A button also counts as hidden when a parent node is inactive, or when the popup has no such
    /// button.
    /// </summary>
    static bool Shown(Button? b) => b != null && b.Node.ActiveInHierarchy;

    [Fact]
    public void A_first_win_counts_three_stars_in_records_them_and_pays_through_continue_once()
    {
        using var round = new Round();
        // Passes levels 0 and 1, which makes level 2 a first win.
        Passed(2);
        int gems = Profile.Gems, bombs = Profile.Bombs;
        var win = Win(round, 2);
        // The stars are recorded as soon as the popup is up, before continue is clicked, so they
        // do not depend on the reward being taken.
        Assert.Equal(3, Profile.GetLevelStars(0, 2));
        Assert.True(Shown(win.continueButton));
        Assert.False(Shown(win.nextLevelButton) || Shown(win.goHomeButton));
        // The text takes the turns, the blocks and the balls, the last being the level's starting
        // balls plus the 4 won in the round.
        Assert.Equal(new object[] { "2", "12", PlayModel.level.startBallCount + 4 }, win.desc!.localargs);
        Assert.False(win.stars[0].ActiveSelf);
        round.Until(() => win.starsShown, 3);
        Assert.All(win.stars, s => Assert.True(s.ActiveSelf));
        round.Seconds(0.3f);                                 // the last star settles after its bounce
        Assert.Equal(Vector2One, win.stars[2].LocalScale);

        Assert.Equal(gems, Profile.Gems);                     // nothing is paid before continue
        round.Click(win.continueButton!);
        Assert.Equal((gems + 10, bombs + 1), (Profile.Gems, Profile.Bombs));
        var rewards = round.WaitPopup<Popup_Rewards>();
        Assert.Equal((10, 1), (rewards.rgems, rewards.rbombs));
        Assert.False(Shown(win.continueButton));
        round.Until(() => rewards.Counted, 6);
        rewards.Back();
        round.Frames(3);
        Assert.True(Shown(win.nextLevelButton) && Shown(win.goHomeButton));
        win.Back();                                           // now the back key means the next level
        // Still only 10 more: leaving by the back key after the reward must not pay it a second
        // time.
        Assert.Equal(gems + 10, Profile.Gems);
    }

    static readonly System.Numerics.Vector2 Vector2One = System.Numerics.Vector2.One;

    [Fact]
    public void A_level_passed_before_pays_nothing_but_keeps_its_better_stars()
    {
        using var round = new Round();
        // Passes levels 0 to 3 with one star each, so level 2 is a repeat. Its stars rise from 1
        // to 3 while the season's progress stays at 4.
        Passed(4);
        int gems = Profile.Gems, bombs = Profile.Bombs;
        var win = Win(round, 2);
        Assert.False(Shown(win.continueButton));
        Assert.True(Shown(win.nextLevelButton) && Shown(win.goHomeButton));
        Assert.False(win.rewards.exist);
        Assert.Equal(3, Profile.GetLevelStars(0, 2));
        Assert.Equal(4, Profile.GetSeasonProgress(0));
        round.Seconds(3);
        Assert.Equal((gems, bombs), (Profile.Gems, Profile.Bombs));
    }

    [Fact]
    public void The_back_key_takes_the_reward_first_and_never_skips_it()
    {
        using var round = new Round();
        Passed(2);
        int gems = Profile.Gems;
        var next = new List<bool>();
        var win = Win(round, 2, next);
        // With a reward still waiting, back acts like continue: it pays and opens the rewards
        // popup, and the next task has not been called.
        win.Back();
        round.Frames(2);
        Assert.Equal(gems + 10, Profile.Gems);
        Assert.IsType<Popup_Rewards>(round.Game.CurrentPopup);
        Assert.Empty(next);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Next_level_and_home_close_the_popup_and_say_which(bool nextLevel)
    {
        using var round = new Round();
        Passed(4);
        var next = new List<bool>();
        var win = Win(round, 2, next);
        // The next task receives true for the next level and false for home.
        round.Click(nextLevel ? win.nextLevelButton! : win.goHomeButton!);
        Assert.Equal([nextLevel], next);
        Assert.DoesNotContain(win, round.Game.stateStack);
    }

    [Fact]
    public void The_popup_takes_twice_as_long_to_leave_as_its_slides()
    {
        using var round = new Round();
        Passed(4);
        var win = Win(round, 2, []);
        var node = win.Node;
        // Every slide of the popup takes its delay and half a second.
        float slides = node.GetComponentsInChildren<Nimbra.UI.UiShowHide>().Max(s => s.hideDelay) + 0.5f;
        Assert.True(slides > 0);
        round.Click(win.goHomeButton!);
        // Brackets the moment of removal: at 1.6 times the slide length the node must still exist,
        // and at 1.6 + 0.6 = 2.2 times it must be gone, so it leaves at about twice the length.
        round.Seconds(slides * 1.6f);
        Assert.False(node.IsDestroyed);
        round.Seconds(slides * 0.6f);
        Assert.True(node.IsDestroyed);
    }

    /// <summary>
    /// The texts run from 111090 to 111114, 25 in all, and the count before the win picks one by
    /// its remainder: 60 leaves 10, giving 111100. From the 25th win on, the draw must also be
    /// below 25 times the stars, so with two stars 49 speaks and 50 does not.
    /// </summary>
    [Theory]
    // balloons before, stars, draw in [0, 100) → text, or 0 when it stays hidden
    [InlineData(0, 1, 99, 111090)]
    [InlineData(23, 1, 99, 111113)]   // the 24th win always speaks
    [InlineData(24, 3, 74, 111114)]   // the 25th speaks by chance: 75 % with three stars
    [InlineData(24, 3, 75, 0)]
    [InlineData(25, 1, 24, 111090)]   // the 26th cycles back to the first text
    [InlineData(25, 1, 25, 0)]
    [InlineData(60, 2, 49, 111100)]
    [InlineData(60, 2, 50, 0)]
    public void The_balloon_speaks_for_the_first_24_wins_then_by_a_chance_of_a_quarter_per_star(int before, int stars, int draw, int text) =>
        Assert.Equal(text, Popup_Win.PickBaloon(before, stars, draw));

    /// <summary>
    /// Only the first case is sure to speak. The other two depend on a random draw, so their text
    /// is checked only when the balloon happens to show.
    /// </summary>
    [Theory]
    [InlineData(23, 111113, true)]
    [InlineData(24, 111114, false)]
    [InlineData(25, 111090, false)]
    public void Every_win_moves_the_balloon_counter_on(int before, int text, bool always)
    {
        using var round = new Round();
        Passed(4);
        Popup_Win.BaloonIndex = before;
        var win = Win(round, 2);
        // The counter must move on even when the balloon stays hidden, or the same text would be
        // up again at the next win.
        Assert.True(round.Until(() => Popup_Win.BaloonIndex == before + 1, 4));
        round.Frames(2);
        bool shown = win.baloon!.Node.ActiveSelf;
        if (always) Assert.True(shown);
        if (shown) Assert.Equal(Nimbra.Localization.LocalizationService.Get(text), win.baloon.ShownText);
    }

    [Fact]
    public void A_story_level_played_to_its_win_lands_on_the_popup_with_its_stars_and_goes_on_to_the_next()
    {
        using var round = new Round();
        // Levels 0 to 2 are passed, so level 3 is the next one open and this is its first win.
        Passed(3);
        Profile.Hearts = 5;
        Assert.True(StoryLogic.SetPlayModel(Season0, 3));
        // One block of health 1 in the middle column: the first shot clears the field.
        PlayModel.level.pattern = Pattern(Row(E, E, E, 1, E, E, E));
        PlayModel.level.startBallCount = 1;
        StoryLogic.StartPlaying(null);
        Assert.True(round.Until(() => State_Playing.Current != null && BlockManager.blocks.Count > 0, 3));
        round.Seconds(0.6f);
        if (round.Playing.tutorial is { Visible: true } t) t.Hide();
        round.Frames(2);
        Assert.Equal(4, Profile.Hearts);

        var target = Block(0, 5)!;
        round.Shoot(new(0, target.Position.y));
        Assert.True(round.FinishTurn());
        var win = round.WaitPopup<Popup_Win>();
        // The heart spent on opening, 5 to 4, comes back with the win.
        Assert.Equal(5, Profile.Hearts);
        Assert.Equal(3, win.starCount);                     // one turn for a single block
        Assert.Equal(3, Profile.GetLevelStars(0, 3));
        Assert.True(round.Until(() => win.starsShown, 3));
        Assert.All(win.stars, s => Assert.True(s.ActiveSelf));

        // The reward is the level's own here, not a fixed one, so the test accepts a popup with or
        // without something to collect.
        if (Shown(win.continueButton))
        {
            round.Click(win.continueButton!);
            var rewards = round.WaitPopup<Popup_Rewards>();
            round.Until(() => rewards.Counted, 6);
            rewards.Back();
            round.Frames(3);
        }
        round.Click(win.nextLevelButton!);
        round.Frames(3);
        Assert.Equal(4, PlayModel.level.index);
        // Opening level 4 is charged like any other level, 5 to 4.
        Assert.Equal(4, Profile.Hearts);
        Assert.NotNull(State_Playing.Current);
    }
}
