/*
 * Drives StoryLogic, PlayModel and Profile through a started Round and checks what a win, a loss,
 * the next level and giving up do to hearts and skill. SetPlayModel has to come first: it takes
 * the heart and fills PlayModel with the level and its callbacks, and StartPlaying then opens the
 * round from that. The skill tests invoke onWin or onLose right after SetPlayModel, while the
 * tests about popups and the running state go through Play. All of this state is static, so each
 * test creates its Round before touching it.
 */
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Story;
using Tiko.Tests.Gameplay;
using static Tiko.Tests.Gameplay.Round;

namespace Tiko.Tests.Story;

/// <summary>The story rules on the started game: hearts, skill, the way on after a win and giving up.</summary>
public class StoryRulesTests
{
    static SeasonModel Season(int id) => GlobalFactory.Seasons.Get(id)!;

    /// <summary>
    /// Pins the factors so the expected skills can be worked out by hand, whatever the shipped
    /// difficulty says.
    /// </summary>
    static void Factors()
    {
        var d = GlobalConfig.Difficulty;
        (d.winFactorPositive, d.winFactorNegative, d.loseFactor) = (5, 15, 5);
    }

    /// <summary>Opens a story level the way the level info popup does, with a pattern of our own.</summary>
    static State_Playing Play(Round round, int season, int index, PatternConfig? pattern = null)
    {
        // The heart is spent here, so the profile needs at least one. The pattern can only be
        // swapped between this call, which creates the level, and StartPlaying, which plays it.
        Assert.True(StoryLogic.SetPlayModel(Season(season), index), "no heart for the level");
        if (pattern != null) PlayModel.level.pattern = pattern;
        StoryLogic.StartPlaying(null);
        Assert.True(round.Until(() => State_Playing.Current != null && BlockManager.blocks.Count > 0, 3), "the level did not open");
        round.Seconds(0.6f);
        if (round.Playing.tutorial is { Visible: true } t) t.Hide();
        round.Frames(2);
        return round.Playing;
    }

    static Action<bool> Exit(List<bool> exits) => exits.Add;

    /// <summary>
    /// With the factors 5 and 15, a negative skill climbs faster: -3 + 15 = 12, but 7 + 5 = 12.
    /// Zero counts as not negative, so it gains 5. Season 0 leaves the skill alone.
    /// </summary>
    [Theory]
    [InlineData(0, -3, -3)]
    [InlineData(0, 40, 40)]
    [InlineData(1, -3, 12)]
    [InlineData(1, 0, 5)]
    [InlineData(3, 7, 12)]
    public void A_win_moves_the_skill_from_the_second_season_on(int season, int skill, int after)
    {
        using var round = new Round();
        Factors();
        StoryLogic.SetPlayModel(Season(season), 0);
        // Written after the level is prepared, so the number checked below comes from the callback
        // alone.
        Profile.Skill = skill;
        PlayModel.onWin!(_ => { });
        Assert.Equal(after, Profile.Skill);
    }

    /// <summary>
    /// One loss factor serves both signs: 10 - 5 = 5, and 0 - 5 = -5, so the skill may fall below
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 10)]
    [InlineData(1, 10, 5)]
    [InlineData(3, 0, -5)]
    public void A_loss_costs_skill_from_the_second_season_on(int season, int skill, int after)
    {
        using var round = new Round();
        Factors();
        StoryLogic.SetPlayModel(Season(season), 0);
        Profile.Skill = skill;
        var exits = new List<bool>();
        PlayModel.onLose!(Exit(exits));
        Assert.Equal(after, Profile.Skill);
        Assert.Equal([true], exits);
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 4)]
    public void A_won_level_costs_no_heart_and_a_lost_one_costs_one(bool win, int hearts)
    {
        using var round = new Round();
        Profile.Hearts = 5;
        Play(round, 0, 3);
        // The heart is charged on opening, 5 to 4. A win gives it back, which is why a won level
        // ends at 5 and a lost one stays at 4.
        Assert.Equal(4, Profile.Hearts);
        if (win) PlayModel.onWin!(_ => { });
        else round.Playing.PlayerLose();
        round.Frames(3);
        Assert.Equal(hearts, Profile.Hearts);
    }

    [Fact]
    public void Without_a_heart_nothing_is_prepared()
    {
        using var round = new Round();
        // A classic model is set up first, so a refused story call can be seen to leave the type
        // and the missing win callback as they were.
        ClassicLogics.SetPlayModel();
        Profile.Hearts = 0;
        Assert.False(StoryLogic.SetPlayModel(Season(0), 2));
        Assert.Equal(PlayModel.Type.Classic, PlayModel.type);
        Assert.Null(PlayModel.onWin);
        Assert.Equal(0, Profile.Hearts);
    }

    [Fact]
    public void The_next_level_is_charged_and_the_last_level_of_a_season_has_none()
    {
        using var round = new Round();
        Profile.Hearts = 5;
        var season = Season(0);
        // Starting one before the last level costs 5 to 4, and the step to the last costs 4 to 3.
        // The refused step after that must change neither the index nor the hearts.
        Assert.True(StoryLogic.SetPlayModel(season, season.levelCount - 2));
        Assert.True(StoryLogic.NextLevel());
        Assert.Equal(season.levelCount - 1, PlayModel.level.index);
        Assert.Equal(3, Profile.Hearts);
        Assert.False(StoryLogic.NextLevel());
        Assert.Equal(season.levelCount - 1, StoryLogic.index);
        Assert.Equal(3, Profile.Hearts);
    }

    [Fact]
    public void Next_level_from_the_win_of_a_season_s_last_level_goes_back()
    {
        using var round = new Round();
        var season = Season(0);
        Play(round, 0, season.levelCount - 1);
        int hearts = Profile.Hearts;
        var exits = new List<bool>();
        PlayModel.onWin!(Exit(exits));
        // The season's last level ends the chapter with its scene before the stars are counted.
        var scene = round.WaitPopup<Popup_Cinematic>();
        // The number of clicks the scene needs is not fixed here; the loop ends once another
        // popup, or none, is on top.
        while (round.Game.CurrentPopup == scene)
        {
            round.Click(scene.nextButton!);
            round.Frames(2);
        }
        var win = round.WaitPopup<Popup_Win>();
        // True asks for the next level. The season has none left, so the request falls through to
        // the exit callback given to onWin.
        win.nextTaskFunc!(true);
        Assert.Equal([true], exits);
        Assert.Equal(hearts + 1, Profile.Hearts);
    }

    [Fact]
    public void Next_level_before_a_mission_opens_its_round_and_asks_for_its_targets()
    {
        using var round = new Round();
        var season = Season(0);
        var mission = season.missions[0];
        // Plays the level just before the first mission, so that going on from its win lands on
        // the mission itself.
        Play(round, 0, mission.index - 1);
        PlayModel.onWin!(_ => { });
        var win = round.WaitPopup<Popup_Win>();
        round.Storage.Errors.Clear();
        win.nextTaskFunc!(true);
        round.Frames(3);
        Assert.Equal(mission.index, PlayModel.level.index);
        Assert.Equal(mission.targetBalls, PlayModel.level.targetBalls);
        Assert.NotNull(State_Playing.Current);
        var info = round.WaitPopup<Popup_LevelInfo>();
        Assert.True(info.targetItemsDesc!.ActiveSelf);
    }

    [Fact]
    public void Giving_up_at_the_bottom_restarts_the_same_level_for_another_heart()
    {
        using var round = new Round();
        Profile.Hearts = 5;
        var first = Play(round, 0, 3);
        var exits = new List<bool>();
        PlayModel.onPreLose!(Exit(exits));
        round.Frames(3);
        Assert.Equal([false], exits);
        // Two hearts are gone: one for the first opening and one for the restart. The exit
        // callback gets false, and a new playing state replaces the first.
        Assert.Equal(3, Profile.Hearts);
        Assert.Equal(3, PlayModel.level.index);
        Assert.NotSame(first, State_Playing.Current);
        Assert.NotNull(State_Playing.Current);
    }
}
