/*
 * Lays out patterns of block codes in a round and checks how the field fills, advances, warns,
 * ends a turn and takes abilities. Start places the pattern, Shoot and FinishTurn run one turn,
 * and Block and BlockAt look up a cell by its position. Columns run from x = -3 to 3, and row r of
 * an opening batch lands at y = 5 - r, so row 8 is at -3. BlockManager, BallManager and PlayModel
 * are read as static state, which is why each test starts its own Round before looking at them.
 */
using System.Numerics;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Modes;
using static Tiko.Tests.Gameplay.Round;

namespace Tiko.Tests.Gameplay;

public class FieldTests
{
    /// <summary>
    /// E leaves a cell empty, and O and B are block types cast to int, so one row can mix them with
    /// plain numbers, which become the health of numbered blocks.
    /// </summary>
    const int E = -1, O = (int)BlockType.Obstacle, B = (int)BlockType.Ball;

    /// <summary>
    /// A row that the function does not supply becomes Empty; callers then swap in whole rows by
    /// index.
    /// </summary>
    static int[][] Rows(int count, Func<int, int[]>? row = null) =>
        Enumerable.Range(0, count).Select(i => row?.Invoke(i) ?? Empty).ToArray();

    [Fact]
    public void The_opening_batch_fills_rows_from_the_top_and_seven_codes_to_a_row()
    {
        using var round = new Round();
        // Row r holds 1 + 7r to 7 + 7r: row 1 starts with 8 and row 5 ends with 42.
        var rows = Rows(6, r => Enumerable.Range(1 + r * 7, 7).ToArray());
        round.Start(Pattern(rows));
        Assert.Equal(42, BlockManager.blocks.Count);
        Assert.Equal(1, BlockAt<BlockValue>(-3, 5).Health);
        Assert.Equal(7, BlockAt<BlockValue>(3, 5).Health);
        Assert.Equal(8, BlockAt<BlockValue>(-3, 4).Health);
        Assert.Equal(42, BlockAt<BlockValue>(3, 0).Health);
        Assert.DoesNotContain(BlockManager.blocks, b => b.Position.y < 0);
        // The numbers are drawn in Persian digits.
        Assert.Equal("۴۲", BlockAt<BlockValue>(3, 0).numberLabel!.Text);
    }

    [Fact]
    public void A_block_in_the_warning_row_warns_moves_into_the_bottom_row_blinking_and_gets_one_more_turn()
    {
        using var round = new Round();
        var rows = Rows(9);
        rows[8] = new[] { 60, E, E, E, E, E, E };   // y = -3, far left
        round.Start(Pattern(rows));
        var block = BlockAt<BlockValue>(-3, -3);
        Assert.False(block.warning!.Node.ActiveSelf);

        // The shot goes to the right while the block is in the far left column with 60 health, so
        // it lives through both turns.
        round.Shoot(new Vector2(2.5f, 2));
        Assert.True(round.FinishTurn());
        // The advance from -3 to -4 only raises the warning. The block must still be there at the
        // end of the next turn to count as having reached the bottom.
        Assert.True(BlockManager.IsBlockReachedWarn);
        Assert.False(BlockManager.IsBlockReachedDown);
        Assert.Equal(-4, block.Position.y);
        Assert.True(block.warning.Node.ActiveSelf);
        Assert.Null(round.Game.CurrentPopup);

        round.Seconds(0.6f);
        round.Shoot(new Vector2(2.5f, 2));
        Assert.True(round.FinishTurn());
        Assert.True(BlockManager.IsBlockReachedDown);
        Assert.Equal(-4, block.Position.y);   // no advance any more
        var pre = round.WaitPopup<Popup_PreLose>();
        // Home content without a close button marks the rescue use of this popup, as opposed to
        // the ability chooser.
        Assert.True(pre.homeContent!.ActiveSelf);
        Assert.False(pre.backButton!.ActiveSelf);
    }

    [Fact]
    public void Obstacles_and_ball_blocks_at_the_bottom_never_stop_play_and_leave_uncounted()
    {
        using var round = new Round();
        var rows = Rows(9);
        rows[0] = new[] { E, E, E, 60, E, E, E };  // keeps the turns going
        rows[8] = new[] { O, B, E, E, E, E, E };
        round.Start(Pattern(rows));
        // The first turn takes the row from -3 to the bottom at -4; by the end of the second both
        // special blocks must be gone, without either flag being raised on the way.
        for (int turn = 0; turn < 2; turn++)
        {
            round.Shoot(new Vector2(2.5f, -1));
            Assert.True(round.FinishTurn());
            Assert.False(BlockManager.IsBlockReachedWarn);
            Assert.False(BlockManager.IsBlockReachedDown);
            round.Seconds(0.6f);
        }
        Assert.DoesNotContain(BlockManager.blocks, b => b.Type is BlockType.Obstacle or BlockType.Ball);
        Assert.Equal(1, PlayModel.result.totalBalls);     // consumed at the bottom, counted, no ball released
        Assert.Single(BallManager.balls);
        Assert.Equal(0, PlayModel.result.totalBlocks);    // the obstacle is never a destroyed block
    }

    [Fact]
    public void Breaking_the_last_numbered_block_ends_the_turn_while_balls_still_wait()
    {
        using var round = new Round();
        var rows = Rows(6);
        rows[5] = new[] { E, E, E, 1, E, E, E };   // y = 0, straight above the launch point
        round.Start(Pattern(rows), balls: 12);
        var listen = round.Listen();
        round.Shoot(new Vector2(0, 0));
        Assert.True(round.FinishTurn(10));
        // The field's early end goes to its own branch (the balls); what the screen sees is that launching stopped.
        var counts = listen.Of(Messages.Type.BallCount).Select(m => (int)m.Value!).ToList();
        // The lowest count broadcast stays above zero only if at least one of the 12 balls was
        // never launched.
        Assert.True(counts.Min() > 0, $"every ball left: {string.Join(",", counts)}");
        Assert.Single(listen.Of(Messages.Type.TurnEnded));
        Assert.Equal(1, PlayModel.result.totalBlocks);
    }

    [Theory]
    [InlineData(AbilityType.Hammer, 3, 0)]
    [InlineData(AbilityType.Missle, 7, 0)]
    [InlineData(AbilityType.Bomb, 15, 1)]
    public void Abilities_add_their_weight_and_only_the_bomb_advances_the_field(AbilityType ability, int weight, int turns)
    {
        using var round = new Round();
        // The blocks stand at x = -3, -1, 1 and 3. With a start length of 2 the field opens with
        // two such rows, eight blocks, so a hammer blow of 10 breaks one block in each row.
        var repeat = Pattern(Row(40, E, 11, E, 10, E, 40));
        repeat.wrapMode = PatternConfig.WrapMode.Repeat;
        repeat.startLength = 2;
        round.Start(repeat);
        int before = BlockManager.blocks.Count;
        Messages.Broadcast(round.Playing.Node, Messages.Type.UseAbility, ability);
        // The weight is added as soon as the message arrives, before the effect on the turn count
        // can be seen.
        Assert.Equal(weight, round.Field.usedAbilityCount);
        round.Seconds(0.5f);
        // The bomb's turn comes late: it is not counted after 0.5 seconds but is after 1.2. The
        // two looks make sure that it is neither immediate nor missing.
        Assert.Equal(0, PlayModel.result.totalTurn);
        round.Seconds(0.7f);
        Assert.Equal(turns, PlayModel.result.totalTurn);
        if (ability == AbilityType.Bomb) Assert.Equal(4, BlockManager.blocks.Count);   // all gone, then one row entered
        if (ability == AbilityType.Hammer)
        {
            // 10 health breaks, 11 keeps 1; the others lose 10.
            Assert.Null(Block(1, 5));
            Assert.Equal(1, BlockAt<BlockValue>(-1, 5).Health);
            Assert.Equal(30, BlockAt<BlockValue>(-3, 5).Health);
            Assert.Equal(before - 2, BlockManager.blocks.Count);
        }
        if (ability == AbilityType.Missle) Assert.Equal(before, BlockManager.blocks.Count);   // nothing is low enough
    }

    [Fact]
    public void The_missile_clears_the_three_lowest_rows_only()
    {
        using var round = new Round();
        // The missile reaches y = -2, -3 and the bottom row at -4, which is left empty here. The
        // block at -1 stands just outside that reach and the one at 5 far above it.
        var rows = Rows(9);
        rows[0] = new[] { 5, E, E, E, E, E, E };
        rows[6] = new[] { E, 5, E, E, E, E, E };   // y = -1: stays
        rows[7] = new[] { E, E, 5, B, E, E, E };   // y = -2
        rows[8] = new[] { E, E, E, E, 5, O, E };   // y = -3
        round.Start(Pattern(rows));
        Messages.Broadcast(round.Playing.Node, Messages.Type.UseAbility, AbilityType.Missle);
        Assert.NotNull(Block(-3, 5));
        Assert.NotNull(Block(-2, -1));
        Assert.Null(Block(-1, -2));
        Assert.Null(Block(0, -2));            // the ball block is consumed
        Assert.Null(Block(1, -3));
        Assert.NotNull(Block(2, -3));         // the obstacle is untouched
        Assert.Single(BallManager.balls);     // and the consumed ball block released nothing
        // Only the two numbered blocks of 5 health count as destroyed; the consumed ball block
        // adds nothing to this total.
        Assert.Equal(2, PlayModel.result.totalBlocks);
    }
}
