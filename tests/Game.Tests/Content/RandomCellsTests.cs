/*
 * Checks how much health the random cells of a step receive. Range works out the bounds from the
 * pattern's wrap mode, the step and the cell's place in the batch; Fill draws a value within them
 * for each random cell; DifficultyHealth computes the extra health that is passed in as
 * difficulty. Clamp patterns grow with depth in the grid, the other modes with the step of the
 * run.
 */
using Engine.Randomness;
using Tiko.Content;

namespace Tiko.Tests.Content;

public sealed class RandomCellsTests
{
    /// <summary>
    /// Leaves the blocks empty, because these calculations need only the height, the start length
    /// and the wrap mode.
    /// </summary>
    static PatternConfig Pattern(PatternConfig.WrapMode mode, int height = 10, int startLength = 6) =>
        new() { height = height, startLength = startLength, wrapMode = mode };

    /// <summary>
    /// The window reaches three rows either side of the pattern step and is cut to 0 and the
    /// height. For pattern step 5 of 10, rows 2 to 8 map 10..50 to 10 + 40 × 2 / 10 = 18 and 10 +
    /// 40 × 8 / 10 = 42. Division rounds down: 7 × 5 / 10 gives 3.
    /// </summary>
    [Theory]
    // Step 0, a batch of 6 rows: the last entry is pattern step 0 (range rows 0..3), the first is step 5 (rows 2..8).
    [InlineData(0, 41, 42, 10, 50, 10, 22)]
    [InlineData(0, 0, 42, 10, 50, 18, 42)]
    // Step 3 brings pattern step 8: rows 5..10 of 10.
    [InlineData(3, 0, 7, 10, 50, 30, 50)]
    [InlineData(3, 6, 7, 0, 7, 3, 7)]
    public void Hand_made_patterns_grow_health_with_depth(int step, int i, int n, int min, int max, int lo, int hi)
    {
        Assert.Equal((lo, hi), RandomCells.Range(Pattern(PatternConfig.WrapMode.Clamp), step, i, n, min, max, 0, false));
    }

    /// <summary>
    /// The upper bound is (difficulty + max) div (7 - step), with a divisor of at least 1: step 3
    /// gives 70 div 4 = 17, and steps 6 and 9 both give 80. Classic skips the division, so it has
    /// 14 + 10 = 24 from step 0. The lower bound stays at min.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 2, 70, 2, 10)]
    [InlineData(3, false, 0, 2, 70, 2, 17)]
    [InlineData(6, false, 10, 2, 70, 2, 80)]
    [InlineData(9, false, 10, 2, 70, 2, 80)]
    [InlineData(0, true, 14, 1, 10, 1, 24)]
    public void Endless_patterns_grow_with_the_run_and_start_light(int step, bool classic, int difficulty, int min, int max, int lo, int hi)
    {
        Assert.Equal((lo, hi), RandomCells.Range(Pattern(PatternConfig.WrapMode.Repeat), step, 0, 7, min, max, difficulty, classic));
    }

    [Fact]
    public void Filling_replaces_only_the_random_cells_with_drawn_health()
    {
        var codes = new List<BlockType> { BlockType.RandomValue, BlockType.Ball, (BlockType)5, BlockType.Null, BlockType.RandomValue, BlockType.Obstacle, BlockType.RandomValue };
        RandomCells.Fill(codes, Pattern(PatternConfig.WrapMode.Repeat), 6, 3, 9, 0, false, new Rng(1));
        Assert.Equal(BlockType.Ball, codes[1]);
        Assert.Equal((BlockType)5, codes[2]);
        Assert.Equal(BlockType.Null, codes[3]);
        Assert.Equal(BlockType.Obstacle, codes[5]);
        // At step 6 the divisor is 1, so the range is 3 to 9 with the upper end excluded, and 8 is
        // the highest draw.
        Assert.All(new[] { codes[0], codes[4], codes[6] }, c => Assert.InRange((int)c, 3, 8));
    }

    [Fact]
    public void An_empty_range_gives_its_lower_bound()
    {
        // Early league rows: (0 + 12) div 7 = 1 is below the minimum of 10.
        var codes = new List<BlockType> { BlockType.RandomValue };
        RandomCells.Fill(codes, Pattern(PatternConfig.WrapMode.Mirror), 0, 10, 12, 0, false, new Rng(2));
        Assert.Equal((BlockType)10, codes[0]);
    }

    /// <summary>
    /// Clamp patterns and first-season story levels get no extra health, whatever the other
    /// arguments.
    /// </summary>
    [Theory]
    [InlineData(PatternConfig.WrapMode.Clamp, false, false, 0)]
    [InlineData(PatternConfig.WrapMode.Repeat, true, false, 0)]
    // (20 × 100) div 100 + ((10 − 3) × 50) div 100 = 20 + 3
    [InlineData(PatternConfig.WrapMode.Repeat, false, false, 23)]
    // classic factors: (20 × 200) div 100 + (7 × 50) div 100 = 40 + 3
    [InlineData(PatternConfig.WrapMode.Mirror, false, true, 43)]
    public void Difficulty_health(PatternConfig.WrapMode mode, bool firstSeasonStory, bool classic, int expected)
    {
        // Uses the default factors of a new object, so tuning the shipped configuration does not
        // change these results.
        var difficulty = new GlobalConfig.Data.Difficulty();
        Assert.Equal(expected, RandomCells.DifficultyHealth(mode, firstSeasonStory, classic, 20, 10, 3, difficulty));
    }
}
