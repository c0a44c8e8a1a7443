using Tiko.Content;
using Tiko.Tests.Content;

namespace Tiko.Tests.Story;

/// <summary>Level models built from a small configuration of four seasons and a content folder of tiny patterns.</summary>
public sealed class LevelModelTests : IDisposable
{
    readonly ContentScope scope = new(own: true);

    // Level patterns 0..2 and random patterns 0..1 each hold one code of their own, so a test can tell them apart.
    const string Endless = "height: 1\nstartLength: 1\nwrapMode: Repeat\nhorizontalRandom: on 0\nverticalRandom: off 6\nblocks:\n";

    public LevelModelTests()
    {
        for (int i = 0; i < 3; i++) scope.With($"Game/Patterns/Levels/{i}.txt", Endless + Cells(10 + i));
        for (int i = 0; i < 2; i++) scope.With($"Game/Patterns/Randoms/{i}.txt", Endless + Cells(20 + i));
        scope.With("Game/Patterns/Missions/9.txt", Endless + Cells(30));
        var data = GlobalConfig.Instance.data;
        data.seasons =
        [
            new() { levels = 20, balls = new(10, 30), blocks = new(10, 50), missions = [new() { id = 4, pattern = 9, balls = 3, blocks = 7, item0 = 0, item1 = 2 }] },
            new() { levels = 4, balls = new(10, 12), blocks = new(10, 15) },
            new() { levels = 10, balls = new(40, 60), blocks = new(20, 120) },
            new() { levels = 10, balls = new(40, 60), blocks = new(40, 140) },
        ];
        data.difficulty = [new() { levelFactor0 = [50, 0, 150], levelFactor1 = [50, 10, 30, 90], levelFactor2 = [25, 75] }];
    }

    public void Dispose() => scope.Dispose();

    // The first cell carries the pattern's own code; the others tell the shuffles apart.
    static string Cells(int code) => $"{code} 1 2 3 4 5 6\n";

    static LevelModel Level(int season, int index, int skill = 0) => GlobalFactory.Seasons.Get(season)!.GetLevelModel(index, skill);

    [Theory]
    // season, index, skill → start balls, min health, max health
    [InlineData(0, 0, 0, 11, 2, 30)]       // progress 0.05; factor 50
    [InlineData(0, 19, 0, 30, 7, 10)]      // the last level; factor 0 (index 19 wraps the factor list)
    [InlineData(0, 2, 0, 13, 3, 50)]       // a factor above 100 stops at the top of the range
    [InlineData(0, 0, 1000, 11, 2, 60)]
    [InlineData(0, 0, -1000, 11, 2, 5)]    // the health floor
    [InlineData(0, 0, -5000, 11, 1, 5)]    // both floors
    [InlineData(0, 19, 5000, 30, 14, 60)]
    [InlineData(1, 0, 0, 10, 2, 12)]       // 10.5 → 10 and 12.5 → 12: halves go to the even neighbour
    [InlineData(1, 1, 0, 11, 2, 10)]       // 10.5 → 10
    [InlineData(1, 2, 0, 12, 3, 12)]       // 11.5 → 12 both ways
    [InlineData(2, 0, 0, 42, 10, 45)]      // later seasons take the third factor list
    [InlineData(2, 3, 0, 48, 12, 95)]
    [InlineData(3, 0, 0, 42, 10, 65)]
    [InlineData(3, 3, -200, 48, 12, 92)]   // 115 − 23: a negative skill lowers the health
    public void Ball_count_and_health_follow_the_season_the_factor_and_the_skill(int season, int index, int skill, int balls, int min, int max)
    {
        var level = Level(season, index, skill);
        Assert.Equal((balls, min, max), (level.startBallCount, level.minBlockHealth, level.maxBlockHealth));
    }

    [Fact]
    public void A_level_knows_its_season_number_name_progress_and_shared_reward()
    {
        var season = GlobalFactory.Seasons.Get(1)!;
        var level = season.GetLevelModel(2, 0);
        Assert.Equal((1, 1, 2, "23"), (level.season, level.theme, level.index, level.name));
        Assert.Equal(0.75f, level.progress);
        Assert.Same(GlobalConfig.Seasons[1].reward, level.reward);
        Assert.False(level.IsTargetExist);
        Assert.Equal(0, level.targetTurns);
    }

    [Fact]
    public void A_mission_level_plays_its_own_pattern_and_targets_though_a_level_pattern_exists_for_its_number()
    {
        var level = Level(0, 4);
        Assert.Equal((BlockType)30, level.pattern!.blocks[0]);
        Assert.Null(level.pattern.randomer);
        Assert.Equal((3, 7, 0, 2), (level.targetBalls, level.targetBlocks, level.targetItem0, level.targetItem1));
        Assert.True(level.IsTargetExist);
    }

    [Theory]
    [InlineData(0, 0, 10)]
    [InlineData(0, 2, 12)]
    [InlineData(0, 3, 21)]    // past the three level patterns: random pattern 3 mod 2
    [InlineData(0, 5, 21)]
    [InlineData(1, 0, 20)]    // level number 20
    [InlineData(2, 1, 21)]    // level number 25
    public void Levels_take_their_own_pattern_then_the_random_ones_in_turn(int season, int index, int code) =>
        Assert.Equal((BlockType)code, Level(season, index).pattern!.blocks[0]);

    static List<List<BlockType>> Rows(PatternConfig pattern, int count = 8) =>
        Enumerable.Range(1, count).Select(step => pattern.GetBlocks(step).ToList()).ToList();

    [Fact]
    public void Every_build_of_a_level_restarts_its_shuffles_from_the_same_seed()
    {
        var first = Rows(Level(1, 1).pattern!);
        var again = Rows(Level(1, 1).pattern!);
        Assert.Equal(first, again);
        // The shuffles really ran: the seven cells did not keep their order on every row.
        Assert.Contains(first, row => row[0] != (BlockType)20 && row[0] != (BlockType)21);
    }

    [Fact]
    public void Two_levels_on_the_same_random_pattern_lay_it_out_differently()
    {
        // Level numbers 20 and 22 both play random pattern 0.
        var a = Rows(Level(1, 0).pattern!);
        var b = Rows(Level(1, 2).pattern!);
        Assert.NotEqual(a, b);
    }
}
