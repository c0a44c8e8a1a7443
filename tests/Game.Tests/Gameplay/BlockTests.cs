/*
 * Checks what a hit does to each kind of block: plain blocks count down, damage blocks also strike
 * their row or column, and blocks of a target item are collected. A test lays out a pattern,
 * fetches blocks by cell with BlockAt and hits them by a real shot or directly through Hit.
 * Results are read from the blocks' health, their animator and the totals in PlayModel.result.
 */
using System.Numerics;
using Tiko.Content;
using Tiko.Gameplay;
using static Tiko.Tests.Gameplay.Round;

namespace Tiko.Tests.Gameplay;

public class BlockTests
{
    const int E = -1, H = (int)BlockType.HorizontalDamage, V = (int)BlockType.VerticalDamage;

    [Fact]
    public void A_block_of_three_counts_down_with_each_ball_and_breaks_on_the_third()
    {
        using var round = new Round();
        round.Start(Pattern(Row(E, E, E, 3, E, E, E), Row(E, E, E, E, E, E, 90)));
        // The first row of a pattern lies at y 5 and the next at y 4; its seven columns run from x
        // -3 to 3.
        var block = BlockAt<BlockValue>(0, 6 - 1);
        var shown = new List<string>();
        for (int turn = 0; turn < 3; turn++)
        {
            shown.Add(block.numberLabel?.Text ?? "gone");
            // The position is read anew each turn because the rows move down between turns.
            round.Shoot(block.Node.Position2D);
            Assert.True(round.FinishTurn());
            round.Seconds(0.6f);
        }
        Assert.Equal(new[] { "۳", "۲", "۱" }, shown);
        Assert.True(block.Health <= 0);
        Assert.Equal(1, PlayModel.result.totalBlocks);
        Assert.DoesNotContain(block, BlockManager.blocks);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(7, 7)]
    public void Setting_up_a_block_lifts_its_health_to_at_least_one(int health, int expected)
    {
        using var round = new Round();
        round.Start(Pattern(Row(5, E, E, E, E, E, E)));
        var block = BlockAt<BlockValue>(-3, 5);
        // Setup replaces the 5 from the pattern: 0 and -5 both end as 1, while 7 is kept.
        block.Setup(3, health);
        Assert.Equal(expected, block.Health);
    }

    [Fact]
    public void A_row_damage_block_hit_by_a_ball_strikes_its_row_and_by_a_bomb_only_itself()
    {
        using var round = new Round();
        round.Start(Pattern(Row(3, E, E, H, E, E, 3), Row(3, E, H, E, V, E, 3)));
        var row = BlockAt<BlockHorizontalDamage>(0, 5);
        // With a health of 1 the single hit both kills the block and strikes the two 3s at the
        // ends of its row.
        row.Setup(1);
        row.Hit(1);
        Assert.True(row.Health <= 0);
        Assert.Equal(2, BlockAt<BlockValue>(-3, 5).Health);
        Assert.Equal(2, BlockAt<BlockValue>(3, 5).Health);
        Assert.Equal(3, BlockAt<BlockValue>(-3, 4).Health);   // another row

        var other = BlockAt<BlockHorizontalDamage>(-1, 4);
        // A hit this large kills the block without setting off its row, so the 3s at both ends
        // stay at 3.
        other.Hit(999999);
        Assert.True(other.Health <= 0);
        Assert.Equal(3, BlockAt<BlockValue>(-3, 4).Health);
        Assert.Equal(3, BlockAt<BlockValue>(3, 4).Health);
    }

    [Fact]
    public void A_column_damage_block_strikes_plain_blocks_of_its_column_but_not_other_damage_blocks()
    {
        using var round = new Round();
        round.Start(Pattern(Row(E, E, E, V, E, E, E), Row(E, E, E, H, E, E, E), Row(E, E, E, 4, E, E, 4)));
        var column = BlockAt<BlockVerticalDamage>(0, 5);
        var crossing = BlockAt<BlockHorizontalDamage>(0, 4);
        int crossingBefore = crossing.Health;
        // With a health of 5 the block outlives the hit, which shows that the strike comes with
        // the hit and does not need the block's death.
        column.Setup(5);
        column.Hit(1);
        Assert.Equal(4, column.Health);
        Assert.Equal(crossingBefore, crossing.Health);
        Assert.Equal(3, BlockAt<BlockValue>(0, 3).Health);
        Assert.Equal(4, BlockAt<BlockValue>(3, 3).Health);
    }

    [Fact]
    public void A_block_of_a_target_item_flies_to_the_panel_instead_of_breaking_and_is_counted()
    {
        using var round = new Round();
        round.Start(Pattern(Row(1, 1, E, E, E, E, E)));
        // The level asks for item 0, so the block set up with 0 is collected, while the one set up
        // with 2 breaks.
        PlayModel.level.targetItem0 = 3;
        var item = BlockAt<BlockValue>(-3, 5);
        var plain = BlockAt<BlockValue>(-2, 5);
        item.Setup(0, 1);
        plain.Setup(2, 1);
        item.Hit(1);
        plain.Hit(1);
        Assert.Equal(1, PlayModel.result.totalItem0);
        // A collected block counts twice, as an item and as a block, hence 2 here and 1 above.
        Assert.Equal(2, PlayModel.result.totalBlocks);
        Assert.False(item.animator!.IsPlayingClip("BlockDeath"));
        Assert.True(plain.animator!.IsPlayingClip("BlockDeath"));
        round.Seconds(1.1f);
        Assert.Equal(Vector2.Zero, item.Node.LocalScale);   // shrunk into its counter
    }
}
