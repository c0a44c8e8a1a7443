/*
 * Checks the level card, Popup_LevelInfo, against the season settings and mission data behind it.
 * Open shows the popup, hands Setup a season, a zero-based level index and the start flag, then
 * lets time run before anything is read or clicked. The flag changes what the button is for: with
 * false it carries another caption and pressing it leaves the player in State_Main with the same
 * hearts.
 */
using Nimbra.Localization;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Story;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Levels;

public class LevelInfoTests
{
    static Popup_LevelInfo Open(Round round, int season, int index, bool start)
    {
        var popup = round.Game.OpenPopup<Popup_LevelInfo>()!;
        Assert.NotNull(popup);
        popup.Setup(GlobalFactory.Seasons.Get(season)!, index, start);
        round.Seconds(0.7f);
        return popup;
    }

    [Fact]
    public void A_level_without_targets_asks_to_break_every_block_and_names_its_season_and_number()
    {
        using var round = new Round();
        GlobalConfig.Seasons[0].levels = 20;
        // Index 2 in the second season is level 23: 20 levels of the first season, plus 2, plus 1
        // for counting from one. The season with id 1 is shown as 2 for the same reason.
        var popup = Open(round, 1, 2, start: true);
        Assert.Equal(LocalizationService.FormatText(LocalizationService.Get(111252), 2, 23), popup.title!.ShownText);
        Assert.Equal(popup.level!.IsTargetExist, popup.targetItemsDesc!.ActiveSelf);
        Assert.Equal(!popup.level.IsTargetExist, popup.allitemsDesc!.ActiveSelf);
        Assert.Equal(LocalizationService.FormatText(LocalizationService.Get(111253), popup.level.startBallCount), popup.ballsLabel!.ShownText);
        var skin = GlobalFactory.Balls.GetSprite(Profile.Avatar.BallId);
        Assert.All(popup.ballImages, image => Assert.Same(skin, image.Sprite));
    }

    [Fact]
    public void After_a_win_the_button_only_closes_the_card()
    {
        using var round = new Round();
        // Read before the card opens, so the last check covers opening as well as closing it.
        int hearts = Profile.Hearts;
        var popup = Open(round, 0, 1, start: false);
        Assert.Equal(LocalizationService.Get(111209), popup.startCaption!.ShownText);
        round.Click(popup.startButton!);
        round.Seconds(0.5f);
        Assert.Null(round.Game.CurrentPopup);
        Assert.IsType<State_Main>(round.Game.CurrentState);
        Assert.Equal(hearts, Profile.Hearts);
    }

    [Fact]
    public void A_mission_level_shows_only_its_own_targets()
    {
        using var round = new Round();
        var season = GlobalFactory.Seasons.Get(0)!;
        var mission = season.missions[0];
        var popup = Open(round, 0, mission.index, start: true);
        Assert.True(popup.targetItemsDesc!.ActiveSelf);
        Assert.False(popup.allitemsDesc!.ActiveSelf);
        var groups = new[]
        {
            (popup.targetItem0Label!, mission.targetItem0), (popup.targetItem1Label!, mission.targetItem1),
            (popup.targetBallsLabel!, mission.targetBalls), (popup.targetBlocksLabel!, mission.targetBlocks),
        };
        // A zero target hides the label's parent node, so the text is compared just for targets
        // above zero.
        foreach (var (label, target) in groups)
        {
            Assert.Equal(target > 0, label.Node.Parent!.ActiveSelf);
            if (target > 0) Assert.Equal(target.ToString(), label.ShownText);
        }
    }
}
