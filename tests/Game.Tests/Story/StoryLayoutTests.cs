using Tiko.Content;
using Tiko.Tests.Content;

namespace Tiko.Tests.Story;

/// <summary>
/// The layouts the shipped story hands its levels, hand-made or random: each must run out, so a level without
/// targets can be cleared, and none may wall a block in where no ball can reach it.
/// </summary>
public sealed class StoryLayoutTests : IDisposable
{
    readonly ContentScope scope = new();

    public void Dispose() => scope.Dispose();

    public static TheoryData<int> Seasons() => [0, 1, 2, 3, 4];

    /// <summary>The rows a level's pattern lets in, bottom row first, from the start until it has nothing more.</summary>
    static List<BlockType[]> Rows(LevelModel level, int turns)
    {
        var rows = new List<BlockType[]>();
        for (int step = 0; step <= turns; step++)
        {
            var codes = level.pattern!.GetBlocks(step);
            var entering = codes.Chunk(7).ToList();
            // A batch lists its top row first; the field fills from the bottom.
            entering.Reverse();
            rows.AddRange(entering);
        }
        return rows;
    }

    static bool MustBreak(BlockType code) =>
        code is BlockType.RandomValue or BlockType.HorizontalDamage or BlockType.VerticalDamage || (int)code > 0;

    [Theory]
    [MemberData(nameof(Seasons))]
    public void Every_level_without_targets_gets_a_layout_that_runs_out(int season)
    {
        var model = GlobalFactory.Seasons.Get(season)!;
        for (int index = 0; index < model.levelCount; index++)
        {
            if (model.GetMission(index) != null) continue;
            var level = model.GetLevelModel(index, 0);
            var pattern = level.pattern!;
            Assert.Equal(PatternConfig.WrapMode.Clamp, pattern.wrapMode);
            var rows = Rows(level, pattern.height + 10);
            Assert.True(rows.Count <= pattern.height, $"level {level.name} keeps sending rows");
            Assert.Contains(rows, r => r.Any(MustBreak));
        }
    }

    [Theory]
    [MemberData(nameof(Seasons))]
    public void No_block_is_walled_in_by_obstacles(int season)
    {
        var model = GlobalFactory.Seasons.Get(season)!;
        for (int index = 0; index < model.levelCount; index++)
        {
            if (model.GetMission(index) != null) continue;
            var level = model.GetLevelModel(index, 0);
            var rows = Rows(level, level.pattern!.height);
            for (int y = 0; y + 1 < rows.Count; y++)
                for (int x = 0; x < 7; x++)
                {
                    bool side(int c) => c < 0 || c > 6 || rows[y][c] == BlockType.Obstacle;
                    bool sealedIn = MustBreak(rows[y][x]) && rows[y + 1][x] == BlockType.Obstacle && side(x - 1) && side(x + 1);
                    Assert.False(sealedIn, $"level {level.name}: the block in column {x + 1} of row {y + 1} cannot be reached");
                }
        }
    }

    static LevelModel Story(int number)
    {
        for (int s = 0; ; s++)
        {
            var season = GlobalFactory.Seasons.Get(s)!;
            if (number < season.levelCount) return season.GetLevelModel(number, 0);
            number -= season.levelCount;
        }
    }

    static string Layout(LevelModel level) => string.Join("|", Rows(level, 30).Select(r => string.Join(",", r)));

    [Fact]
    public void Levels_that_share_a_random_layout_are_drawn_differently_and_each_the_same_every_time()
    {
        int first = GlobalFactory.Patterns.Levels.All.Count;
        int pool = Directory.EnumerateFiles(Path.Combine(scope.Root, "Game", "Patterns", "Randoms"), "*.txt", SearchOption.AllDirectories).Count();
        // Both numbers take the same random pattern; only the level's own seed tells them apart.
        int a = first, b = first + pool;
        // Each level plays a copy of its own, so compare the file and its cells.
        Assert.Equal(Story(a).pattern!.Name, Story(b).pattern!.Name);
        Assert.Equal(Story(a).pattern!.blocks, Story(b).pattern!.blocks);
        Assert.Equal(Layout(Story(a)), Layout(Story(a)));
        Assert.NotEqual(Layout(Story(a)), Layout(Story(b)));
    }
}
