/*
 * Plays a story level with targets set by the test and checks the mission panel: which counters
 * show, what they read, and how a hit item block flies to its counter. Open prepares the level,
 * starts play and returns the live panel. The tests then change PlayModel.result or hit a block,
 * and let time run before they read the panel again.
 */
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Tests.Gameplay;
using static Tiko.Tests.Gameplay.Round;

namespace Tiko.Tests.Story;

/// <summary>The heads-up panel on a story level with targets.</summary>
public class MissionPanelTests
{
    const int E = -1;

    /// <summary>
    /// SetPlayModel fills PlayModel.level, so the targets and the pattern are set after it, and
    /// before StartPlaying builds the field from them. Index 3 is the level shown as "Level 4".
    /// </summary>
    static UiPlayingMission Open(Round round, Action<LevelModel> targets)
    {
        Assert.True(StoryLogic.SetPlayModel(GlobalFactory.Seasons.Get(0)!, 3));
        targets(PlayModel.level);
        PlayModel.level.pattern = Pattern(Row(5, 5, 5, E, 5, 5, 5), Row(E, E, E, 3, E, E, E));
        StoryLogic.StartPlaying(null);
        Assert.True(round.Until(() => State_Playing.Current != null && BlockManager.blocks.Count > 0, 3));
        round.Frames(2);
        return round.Playing.Node.GetComponentInChildren<UiPlayingMission>()!;
    }

    /// <summary>
    /// A label's parent holds the whole counter. The label itself goes off when its target is
    /// reached, so only the parent tells whether the counter is shown.
    /// </summary>
    static bool Group(Engine.UI.Label? label) => label!.Node.Parent!.ActiveSelf;

    [Fact]
    public void Only_the_level_s_targets_show_and_a_reached_one_trades_its_number_for_a_tick()
    {
        using var round = new Round();
        var panel = Open(round, l => (l.targetBlocks, l.targetItem0) = (10, 4));
        Assert.True(Group(panel.blocksLabel) && Group(panel.item0Label));
        Assert.False(Group(panel.ballsLabel) || Group(panel.item1Label));
        Assert.False(panel.scoreImage!.Node.ActiveSelf || panel.scoreLabel!.Node.ActiveSelf);
        var theme = GlobalFactory.Theme.Selected!;
        Assert.Same(theme.GetItemSprite(0), panel.item0Image!.Sprite);
        // "Level 4", with the number in Persian digits
        Assert.Equal(Tiko.Art.Ui.Shape(Nimbra.Localization.LocalizationService.Format(111257, "4")), panel.levelNameLabel!.Text);
        Assert.Contains(Digits.Of(4), panel.levelNameLabel.Text);

        // The label counts what is left: 10 − 9 = 1.
        PlayModel.result.totalBlocks = 9;
        round.Seconds(0.2f);
        Assert.Equal(Digits.Of(1), panel.blocksLabel!.Text);
        Assert.True(panel.blocksLabel.Node.ActiveSelf);
        Assert.False(panel.blocksChecked!.ActiveSelf);

        // Going past the target (12 of 10) gives the tick, not a negative number. The item counter
        // has its own progress and still reads 4.
        PlayModel.result.totalBlocks = 12;
        round.Seconds(0.2f);
        Assert.False(panel.blocksLabel.Node.ActiveSelf);
        Assert.True(panel.blocksChecked.ActiveSelf);
        Assert.Equal(Digits.Of(4), panel.item0Label!.Text);
        Assert.False(panel.item0Checked!.ActiveSelf);
    }

    [Fact]
    public void A_block_of_a_target_item_flies_into_its_counter_and_vanishes()
    {
        using var round = new Round();
        var panel = Open(round, l => l.targetItem0 = 3);
        var field = round.Field.Node;
        var node = GlobalFactory.Blocks.CreateSimple(field, 0, 0, 0, 1)!;
        var block = node.GetComponent<BlockValue>()!;
        round.Frames(2);
        var start = node.Position;
        block.Hit(1);
        // The hit is counted at once, before the block has flown anywhere.
        Assert.Equal(1, PlayModel.result.totalItem0);
        round.Seconds(0.5f);
        Assert.NotEqual(start, node.Position);
        round.Seconds(0.6f);
        // After 1.1 seconds the block has shrunk to nothing but its node still exists, so its
        // final position can be read below.
        Assert.False(node.IsDestroyed);
        Assert.Equal(System.Numerics.Vector2.Zero, node.LocalScale);
        // It ends over the item's picture on the screen.
        var picture = panel.item0Image!.LayoutRect!.ScreenRect;
        Assert.True(picture.Contains(round.ToScreen(new(node.Position.X, node.Position.Y))), "the block did not reach the item's picture");
    }
}
