using Engine.Randomness;

namespace Tiko.Content;

/// <summary>The three boosters; the missile is drawn and named "scissor" on the booster screens.</summary>
public enum AbilityType
{
    Null = 0,
    Bomb = 1,
    Missle = 2,
    Hammer = 3,
}

/// <summary>
/// The round being played: its mode, ball skin, level definition, running counters and the outcome handlers the
/// mode's rules install. It outlives the playing screen, so the end-of-round popups can read it.
/// Every handler receives an exit callback: true makes the caller leave, false keeps it.
/// </summary>
public static partial class PlayModel
{
    public static Type type = Type.Levels;
    public static int ballId;
    public static Action<Action<bool>>? onWin;
    public static Action<Action<bool>>? onLose = exit => exit(true);
    public static Action<Action<bool>>? onPreLose = exit => exit(true);
    public static Result result = new();
    public static LevelModel level = new();

    /// <summary>
    /// The round's own draws (new rows, a freed ball's direction, a recalled ball's slant), seeded from the journal's
    /// header when the round opens. Nothing else may draw from it: a blink or a particle drawing from the same
    /// generator as the field would make the round depend on what the screen happened to show.
    /// </summary>
    public static Rng Random { get; } = new(1);

    public sealed class Result
    {
        /// <summary>Rows the field advanced: after every turn and after a bomb.</summary>
        public int totalTurn;
        /// <summary>Ball blocks consumed, whether or not they released a ball.</summary>
        public int totalBalls;
        /// <summary>Numbered blocks destroyed, the damage kinds included.</summary>
        public int totalBlocks;
        public int totalItem0;
        public int totalItem1;

        public int totalLegends => totalTurn + totalBalls + totalBlocks;
    }

    public static void Reset(Type newType)
    {
        type = newType;
        ballId = 0;
        result = new Result();
        level = new LevelModel();
        onWin = null;
        onLose = exit => exit(true);
        onPreLose = exit => exit(true);
    }

    public static bool IsLevels => type == Type.Levels;
    public static bool IsClassic => type == Type.Classic;
    public static bool IsLeague => type is Type.LeagueBalls or Type.LeagueBlocks or Type.LeagueLegends;

    public static bool IsTargetExist => level.IsTargetExist;

    /// <summary>A story level without targets: the goal is an empty field.</summary>
    public static bool IsClearBlocks => IsLevels && !level.IsTargetExist;

    public static bool IsTurnsFinished => level.targetTurns > 0 && result.totalTurn >= level.targetTurns;

    public static bool IsTargetsReached =>
        (level.targetBalls <= 0 || result.totalBalls >= level.targetBalls)
        && (level.targetBlocks <= 0 || result.totalBlocks >= level.targetBlocks)
        && (level.targetItem0 <= 0 || result.totalItem0 >= level.targetItem0)
        && (level.targetItem1 <= 0 || result.totalItem1 >= level.targetItem1);

    public static int GetScore() => Score(type, result);

    public static int Score(Type mode, Result r) => mode switch
    {
        Type.LeagueBalls => r.totalBalls,
        Type.LeagueBlocks => r.totalBlocks,
        Type.LeagueLegends => r.totalLegends,
        Type.Classic => r.totalBalls,
        _ => 0,
    };

    public static int GetRewardStars() => Stars(result.totalTurn, result.totalBlocks);

    /// <summary>Fewer turns per destroyed block earn more stars; at least four blocks are assumed.</summary>
    public static int Stars(int totalTurn, int totalBlocks)
    {
        // The ratio is single precision, compared in double: 14 turns for 40 blocks (0.34913) still earns three.
        float ratio = totalTurn / (Math.Max(4, totalBlocks) + 0.1f);
        if ((double)ratio < 0.35) return 3;
        if ((double)ratio < 0.66) return 2;
        return 1;
    }

    /// <summary>The round's reward, drawn from the round's own generator: what the screen drew meanwhile cannot change it.</summary>
    public static RewardModel.Result GetReward() => Reward(type, result, level.reward, Random);

    public static RewardModel.Result Reward(Type mode, Result r, RewardModel levelReward, Rng rng)
    {
        if (mode != Type.Levels) return new RewardModel.Result { gems = r.totalBalls + 1 };
        int stars = Stars(r.totalTurn, r.totalBlocks);
        var reward = stars >= 2 ? levelReward.GetResult(rng) : new RewardModel.Result();
        // The gems follow the stars: the minimum for one, the midpoint for two, the maximum for three.
        var g = levelReward.gems;
        if (rng.Range(0, 100) <= g.x)
            reward.gems = (int)MathF.Round(g.y + (g.z - g.y) * ((stars - 1) * 0.5f), MidpointRounding.ToEven);
        else reward.gems = 0;
        return reward;
    }
}

/// <summary>What a round is built from: theme, pattern, health range, ball count, targets and reward.</summary>
public sealed class LevelModel
{
    public int theme;
    public PatternConfig? pattern;
    /// <summary>The seed of the pattern's own draws (a story level's), or none: the pattern draws from the round's generator.</summary>
    public int? patternSeed;
    public int season;
    public int index;
    public string name = "";
    public float progress;
    public int startBallCount = 1;
    public int minBlockHealth = 1;
    public int maxBlockHealth = 5;
    public int targetTurns;
    public int targetBalls;
    public int targetBlocks;
    public int targetItem0;
    public int targetItem1;
    public RewardModel reward = new();

    /// <summary>Any of the four targets is set; a turn limit is not a target.</summary>
    public bool IsTargetExist => targetBalls > 0 || targetBlocks > 0 || targetItem0 > 0 || targetItem1 > 0;
}
