/*
 * Pins down the rules for stars, scores, targets and rewards without playing a round. Stars come
 * from turns per block, and in a story level they pick the gems and decide whether boosters are
 * paid at all. Scores and gems of the other modes come from the totals in the result. Level,
 * result, handlers and generator are static in PlayModel, so tests that use them call Reset first
 * and then set the values they need.
 */
using Engine.Randomness;
using Tiko.Content;

namespace Tiko.Tests.Gameplay;

public class PlayModelTests
{
    /// <summary>
    /// The ratio is turns / (max(blocks, 4) + 0.1), for example 10 / 40.1 = 0.2494. Three stars
    /// reach up to 0.35, and the step from two stars to one lies between 0.6484 and 0.6733.
    /// </summary>
    [Theory]
    [InlineData(10, 40, 3)]   // 0.2494
    [InlineData(14, 40, 3)]   // 0.34913: just under 0.35 once the single-precision ratio is compared in double
    [InlineData(15, 40, 2)]   // 0.3741
    [InlineData(26, 40, 2)]   // 0.6484
    [InlineData(27, 40, 1)]   // 0.6733
    [InlineData(1, 0, 3)]     // 1 / 4.1: at least four blocks are assumed
    [InlineData(2, 3, 2)]     // 2 / 4.1 = 0.4878
    public void Stars_follow_turns_per_destroyed_block(int turns, int blocks, int stars) =>
        Assert.Equal(stars, PlayModel.Stars(turns, blocks));

    static PlayModel.Result Result(int turns, int blocks, int balls = 0) => new() { totalTurn = turns, totalBlocks = blocks, totalBalls = balls };

    [Theory]
    [InlineData(10, 40, 30)]  // three stars: the maximum
    [InlineData(20, 40, 20)]  // two stars: the midpoint
    [InlineData(40, 40, 10)]  // one star: the minimum
    public void A_story_levels_gems_follow_its_stars(int turns, int blocks, int gems)
    {
        // The three numbers are the chance in percent, the minimum and the maximum. With 100 the
        // gems are certain, and the midpoint for two stars is (10 + 30) / 2 = 20.
        var reward = new RewardModel { gems = new Int3(100, 10, 30) };
        var result = PlayModel.Reward(PlayModel.Type.Levels, Result(turns, blocks), reward, new Rng(1));
        Assert.Equal(gems, result.gems);
    }

    [Fact]
    public void One_star_brings_no_boosters_whatever_the_reward_says()
    {
        // Minimum and maximum are equal and the chance is 100, so two stars must give exactly 2, 1
        // and 3 with whatever seed.
        var reward = new RewardModel { bombs = new Int3(100, 2, 2), hammers = new Int3(100, 1, 1), missiles = new Int3(100, 3, 3) };
        for (int seed = 0; seed < 20; seed++)
        {
            var one = PlayModel.Reward(PlayModel.Type.Levels, Result(40, 40), reward, new Rng(seed));
            Assert.Equal((0, 0, 0), (one.bombs, one.hammers, one.missiles));
            var two = PlayModel.Reward(PlayModel.Type.Levels, Result(20, 40), reward, new Rng(seed));
            Assert.Equal((2, 1, 3), (two.bombs, two.hammers, two.missiles));
        }
    }

    /// <summary>
    /// The result has 7 turns, 30 blocks and 12 balls, three different numbers, so a mode that read
    /// the wrong total would fail. Legends adds them up to 49.
    /// </summary>
    [Theory]
    [InlineData(PlayModel.Type.Classic, 12)]
    [InlineData(PlayModel.Type.LeagueBalls, 12)]
    [InlineData(PlayModel.Type.LeagueBlocks, 30)]
    [InlineData(PlayModel.Type.LeagueLegends, 7 + 12 + 30)]
    [InlineData(PlayModel.Type.Levels, 0)]
    public void Scores_by_mode(PlayModel.Type mode, int score) =>
        Assert.Equal(score, PlayModel.Score(mode, Result(7, 30, 12)));

    [Fact]
    public void A_classic_run_with_twelve_balls_scores_twelve_and_pays_thirteen_gems()
    {
        // The bombs are certain by their chance of 100, yet a classic run pays none of them; its
        // gems come from the 12 balls.
        var result = PlayModel.Reward(PlayModel.Type.Classic, Result(50, 80, 12), new RewardModel { bombs = new Int3(100, 5, 5) }, new Rng(3));
        Assert.Equal(13, result.gems);
        Assert.Equal((0, 0, 0), (result.bombs, result.hammers, result.missiles));
        Assert.True(result.exist);
    }

    [Fact]
    public void A_turn_limit_alone_is_no_target_and_the_goal_is_an_empty_field()
    {
        PlayModel.Reset(PlayModel.Type.Levels);
        PlayModel.level.targetTurns = 20;
        Assert.False(PlayModel.IsTargetExist);
        // With no target set there is nothing left to reach, so this is true from the start and
        // the empty field has to serve as the goal.
        Assert.True(PlayModel.IsTargetsReached);
        Assert.True(PlayModel.IsClearBlocks);
        Assert.False(PlayModel.IsTurnsFinished);
        PlayModel.result.totalTurn = 20;
        Assert.True(PlayModel.IsTurnsFinished);
    }

    [Fact]
    public void Targets_are_reached_only_when_every_positive_one_is()
    {
        PlayModel.Reset(PlayModel.Type.Levels);
        PlayModel.level.targetBlocks = 10;
        PlayModel.level.targetItem1 = 2;
        PlayModel.result.totalBlocks = 12;
        // Blocks are past their target with 12 of 10, but the items stand at 0 of 2, and one
        // missing target is enough to hold the result back.
        Assert.False(PlayModel.IsTargetsReached);
        PlayModel.result.totalItem1 = 2;
        Assert.True(PlayModel.IsTargetsReached);
        Assert.False(PlayModel.IsClearBlocks);
    }

    [Fact]
    public void Reset_installs_handlers_that_leave_and_forgets_the_win()
    {
        PlayModel.onWin = _ => { };
        PlayModel.Reset(PlayModel.Type.Classic);
        Assert.Null(PlayModel.onWin);
        // Starts as null so that a handler which never calls exit can be told from one that passes
        // false.
        bool? left = null;
        PlayModel.onLose!(exit => left = exit);
        Assert.True(left);
        left = null;
        PlayModel.onPreLose!(exit => left = exit);
        Assert.True(left);
    }

    [Fact]
    public void A_reward_of_zeros_grants_nothing_and_a_certain_one_stays_in_its_bounds()
    {
        var rng = new Rng(9);
        Assert.False(new RewardModel().GetResult(rng).exist);
        var sure = new RewardModel { gems = new Int3(100, 5, 8) };
        // The maximum is included: 400 draws from the four values 5 to 8 leave practically no
        // chance that one is missing.
        var seen = Enumerable.Range(0, 400).Select(_ => sure.GetResult(rng).gems).ToHashSet();
        Assert.Equal(new HashSet<int> { 5, 6, 7, 8 }, seen);
    }

    [Fact]
    public void A_rounds_reward_comes_from_the_rounds_generator_whatever_the_screen_drew()
    {
        PlayModel.Reset(PlayModel.Type.Levels);
        // 5 turns for 40 blocks is a ratio of about 0.12, three stars, so the boosters can be paid
        // and take part in the comparison.
        PlayModel.result.totalTurn = 5;
        PlayModel.result.totalBlocks = 40;
        // Chances of 50 make the outcome depend on the draws, so a draw taken from the shared
        // generator could change it.
        PlayModel.level.reward = new RewardModel { gems = new Int3(50, 10, 30), bombs = new Int3(50, 1, 4), hammers = new Int3(50, 1, 4) };
        RewardModel.Result Draw(int sharedSeed, int cosmetic)
        {
            // The round's generator starts from the same seed on each call, which leaves the
            // shared one as the only difference between draws.
            PlayModel.Random.Seed(9);
            Rng.Shared.Seed(sharedSeed);
            // Moves the shared generator on, as effects on the screen would.
            for (int i = 0; i < cosmetic; i++) Rng.Shared.Range(0, 100);
            return PlayModel.GetReward();
        }
        var first = Draw(1, 0);
        foreach (var (seed, draws) in new[] { (2, 0), (1, 7), (5, 31) })
        {
            var again = Draw(seed, draws);
            Assert.Equal((first.gems, first.bombs, first.hammers), (again.gems, again.bombs, again.hammers));
        }
    }
}
