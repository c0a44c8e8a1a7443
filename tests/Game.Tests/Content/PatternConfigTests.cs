/*
 * Checks how PatternConfig turns a grid of seven-cell rows into the codes that each step of play
 * brings in. Most tests build a small grid, call GetBlocks for a step and compare the emitted rows
 * with rows worked out by hand. Tests with random behaviour give the pattern a seeded Rng and keep
 * a twin with the same seed, which makes the same draws and so predicts both the result and how
 * many draws were taken. GetBlocks keeps its last result in resultList, so the order of calls on
 * one pattern matters.
 */
using Engine.Randomness;
using Tiko.Content;

namespace Tiko.Tests.Content;

public sealed class PatternConfigTests
{
    /// <summary>A grid whose every cell holds its grid row + 1, so the emitted codes name the rows they came from.</summary>
    static PatternConfig Grid(int height, int startLength, PatternConfig.WrapMode mode)
    {
        var p = new PatternConfig { height = height, startLength = startLength, wrapMode = mode };
        for (int r = 0; r < height; r++) for (int c = 0; c < 7; c++) p.blocks.Add((BlockType)(r + 1));
        return p;
    }

    /// <summary>
    /// Reads only the first cell of each emitted row and undoes the + 1 from Grid, so it works only
    /// on grids whose rows hold a single code. The count check fails first if a partial row was
    /// emitted.
    /// </summary>
    static int[] Rows(List<BlockType> codes)
    {
        Assert.Equal(0, codes.Count % 7);
        return Enumerable.Range(0, codes.Count / 7).Select(i => (int)codes[i * 7] - 1).ToArray();
    }

    /// <summary>
    /// Step 0 emits the whole opening batch, top row first, and each later step adds one row above
    /// it. With height 10 and startLength 6, step 0 covers pattern steps 5 down to 0 (rows 4 to 9),
    /// and step 1 is pattern step 6, so row 10 - 1 - 6 = 3. A startLength of 0 still gives one
    /// opening row, so there the step equals the pattern step. Clamp emits nothing past the top of
    /// the grid, even when that shortens the opening batch.
    /// </summary>
    [Theory]
    [InlineData(10, 6, PatternConfig.WrapMode.Clamp, 0, new[] { 4, 5, 6, 7, 8, 9 })]
    [InlineData(10, 6, PatternConfig.WrapMode.Clamp, 1, new[] { 3 })]
    [InlineData(10, 6, PatternConfig.WrapMode.Clamp, 4, new[] { 0 })]
    [InlineData(10, 6, PatternConfig.WrapMode.Clamp, 5, new int[0])]
    [InlineData(10, 6, PatternConfig.WrapMode.Clamp, 12, new int[0])]
    [InlineData(3, 6, PatternConfig.WrapMode.Clamp, 0, new[] { 0, 1, 2 })]
    [InlineData(3, 6, PatternConfig.WrapMode.Clamp, 1, new int[0])]
    [InlineData(4, 6, PatternConfig.WrapMode.Repeat, 0, new[] { 2, 3, 0, 1, 2, 3 })]
    [InlineData(4, 6, PatternConfig.WrapMode.Repeat, 1, new[] { 1 })]
    [InlineData(4, 6, PatternConfig.WrapMode.Mirror, 0, new[] { 1, 0, 0, 1, 2, 3 })]
    [InlineData(4, 0, PatternConfig.WrapMode.Clamp, 0, new[] { 3 })]
    [InlineData(4, 0, PatternConfig.WrapMode.Clamp, 2, new[] { 1 })]
    [InlineData(4, 0, PatternConfig.WrapMode.Repeat, 5, new[] { 2 })]
    public void Steps_emit_the_grid_rows_of_their_wrap_mode(int height, int startLength, PatternConfig.WrapMode mode, int step, int[] rows)
    {
        Assert.Equal(rows, Rows(Grid(height, startLength, mode).GetBlocks(step)));
    }

    /// <summary>
    /// Pattern step 0 is the bottom grid row. At height 4, step 4 has passed the top: Mirror turns
    /// round and repeats row 0, Repeat jumps back to row 3, and Clamp answers -1 for no row.
    /// </summary>
    [Theory]
    [InlineData(PatternConfig.WrapMode.Mirror, new[] { 3, 2, 1, 0, 0, 1, 2, 3, 3, 2 })]
    [InlineData(PatternConfig.WrapMode.Repeat, new[] { 3, 2, 1, 0, 3, 2, 1, 0, 3, 2 })]
    [InlineData(PatternConfig.WrapMode.Clamp, new[] { 3, 2, 1, 0, -1, -1, -1, -1, -1, -1 })]
    public void Pattern_steps_read_the_picture_upward(PatternConfig.WrapMode mode, int[] rows)
    {
        var p = Grid(4, 6, mode);
        Assert.Equal(rows, Enumerable.Range(0, 10).Select(p.GridRow));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_random_behaviour_acts_only_on_steps_past_its_start(int step, bool randomised)
    {
        // With a height of 1000 a drawn row is almost surely another row than the one the step names.
        var p = Grid(1000, 6, PatternConfig.WrapMode.Clamp);
        // The bound is exclusive and compared with the pattern step, not the play step. With
        // startLength 6, step 1 is pattern step 6 and stays fixed at row 993, while step 2 is
        // pattern step 7 and is drawn.
        p.verticalRandom.activated = true;
        p.verticalRandom.startStep = 6;
        var rng = new Rng(5);
        p.randomer = rng;
        var twin = new Rng(5);
        // The draw is taken modulo the height and counted from the bottom, hence 999 minus the
        // draw.
        int expectedRow = randomised ? 999 - twin.Range(0, 1000) % 1000 : 1000 - 1 - (step + 5);
        Assert.Equal(new[] { expectedRow }, Rows(p.GetBlocks(step)));
    }

    [Fact]
    public void The_vertical_draw_comes_before_the_six_shuffle_draws()
    {
        var p = new PatternConfig { height = 3, startLength = 1, wrapMode = PatternConfig.WrapMode.Repeat };
        // All 21 cells differ, so the comparison sees the order inside the row as well as which
        // row was drawn.
        for (int i = 0; i < 21; i++) p.blocks.Add((BlockType)(i + 1));
        p.verticalRandom = new() { activated = true, startStep = 0 };
        p.horizontalRandom = new() { activated = true, startStep = 0 };
        p.randomer = new Rng(99);

        var twin = new Rng(99);
        // The draw spans 0 to 999 whatever the height and is then reduced by it: 500 would give
        // 500 % 3 = 2. Changing the range or the order of draws would change what a given seed
        // produces.
        int y = twin.Range(0, 1000) % 3;
        var row = p.GetRow(y);
        PatternConfig.Shuffle(row, twin);

        Assert.Equal(row, p.GetBlocks(1));
        // Equal next values show that both generators have advanced by the same number of draws.
        Assert.Equal(twin.NextUInt(), p.randomer!.NextUInt());
    }

    [Fact]
    public void A_repeated_nonzero_step_comes_from_the_buffer_without_drawing()
    {
        var p = Grid(5, 6, PatternConfig.WrapMode.Repeat);
        p.horizontalRandom = new() { activated = true, startStep = 0 };
        p.randomer = new Rng(3);
        // Copied because the pattern reuses resultList, so a kept reference could not show a
        // change.
        var first = p.GetBlocks(2).ToList();
        var twin = new Rng(3);
        // Skips the six draws of the one shuffle. The cells of a row are all equal here, so only
        // the generator's position can reveal a second shuffle.
        for (int i = 0; i < 6; i++) twin.NextUInt();

        var again = p.GetBlocks(2);
        Assert.Same(p.resultList, again);
        Assert.Equal(first, again);
        Assert.Equal(twin.NextUInt(), p.randomer!.NextUInt());
    }

    [Fact]
    public void Step_zero_is_computed_afresh_every_time()
    {
        var p = Grid(5, 6, PatternConfig.WrapMode.Repeat);
        p.GetBlocks(0);
        // Code 77 lies outside the grid's codes 1 to 5, so seeing it again would mean the old
        // buffer was returned.
        p.resultList[0] = (BlockType)77; // the field overwrites random cells in place
        Assert.NotEqual((BlockType)77, p.GetBlocks(0)[0]);
        Assert.Equal(42, p.GetBlocks(0).Count);
    }

    [Fact]
    public void The_same_seed_gives_the_same_rows_and_shuffles()
    {
        List<BlockType> Run()
        {
            var p = new PatternConfig { height = 5, startLength = 6, wrapMode = PatternConfig.WrapMode.Mirror };
            for (int i = 0; i < 35; i++) p.blocks.Add((BlockType)(i + 1));
            p.horizontalRandom = new() { activated = true, startStep = 2 };
            p.verticalRandom = new() { activated = true, startStep = 3 };
            p.randomer = new Rng(7 * 12345);
            var all = new List<BlockType>();
            for (int step = 0; step < 15; step++) all.AddRange(p.GetBlocks(step));
            return all;
        }
        var a = Run();
        Assert.Equal(a, Run());
        // Step 0 gives 6 × 7 = 42 codes and the other 14 steps give 7 each, since Mirror never
        // runs out of rows.
        Assert.Equal(42 + 14 * 7, a.Count);
    }

    [Fact]
    public void A_short_or_empty_grid_never_fails_in_play()
    {
        var shortGrid = new PatternConfig { height = 3, startLength = 3, wrapMode = PatternConfig.WrapMode.Repeat };
        // Three rows need 21 codes. Nine fill grid row 0 and the first two cells of row 1, so
        // reading on must not run past the list.
        shortGrid.blocks.AddRange(Enumerable.Repeat(BlockType.RandomValue, 9));
        var rows = shortGrid.GetBlocks(0);
        Assert.Equal(21, rows.Count);
        // The bottom row (emitted last) lies past the nine codes there are: empty cells.
        Assert.All(rows.Skip(14), c => Assert.Equal(BlockType.Null, c));

        // A height of zero must be caught before any wrapping by the height, which would divide by
        // zero.
        var empty = new PatternConfig { height = 0, wrapMode = PatternConfig.WrapMode.Mirror };
        Assert.Empty(empty.GetBlocks(0));
        Assert.Empty(empty.GetBlocks(3));
    }
}
