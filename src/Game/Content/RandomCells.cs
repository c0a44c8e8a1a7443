using Engine.Randomness;

namespace Tiko.Content;

/// <summary>
/// The health of code-0 cells, decided when a row is spawned. Hand-made (clamped) patterns grow with depth
/// in the picture; endless patterns grow with the run through the difficulty health.
/// </summary>
public static class RandomCells
{
    /// <summary>Replaces every code 0 of a batch returned by <see cref="PatternConfig.GetBlocks"/> for that step.</summary>
    public static void Fill(List<BlockType> codes, PatternConfig pattern, int step, int minHealth, int maxHealth,
        int difficultyHealth, bool classic, Rng rng)
    {
        int n = codes.Count;
        for (int i = 0; i < n; i++)
        {
            if (codes[i] != BlockType.RandomValue) continue;
            var (lo, hi) = Range(pattern, step, i, n, minHealth, maxHealth, difficultyHealth, classic);
            codes[i] = (BlockType)rng.Range(lo, hi);
        }
    }

    /// <summary>
    /// The draw range [lo, hi) of entry i of a batch of n. An empty range (hi ≤ lo, as for the first rows of a
    /// league run) draws lo; the block's setup raises anything below 1 to 1.
    /// </summary>
    public static (int Lo, int Hi) Range(PatternConfig pattern, int step, int i, int n, int minHealth, int maxHealth,
        int difficultyHealth, bool classic)
    {
        if (pattern.wrapMode == PatternConfig.WrapMode.Clamp)
        {
            int height = Math.Max(pattern.height, 1);
            int b = step == 0 ? 0 : step + pattern.startLength - 1;
            int s = b + (n - 1 - i) / PatternConfig.Columns;
            int c = Math.Max(0, s - 3), d = Math.Min(s + 3, pattern.height);
            int lo = (int)(minHealth + (maxHealth - minHealth) * (double)c / height);
            int hi = (int)(minHealth + (maxHealth - minHealth) * (double)d / height);
            return (lo, hi);
        }
        int divisor = classic ? 1 : Math.Max(7 - step, 1);
        return (minHealth, (difficultyHealth + maxHealth) / divisor);
    }

    /// <summary>
    /// Extra health for the rows of endless patterns: 0 for clamped patterns and for story levels of the first
    /// season, otherwise grown by the balls collected and the turns played (less the weighted abilities used).
    /// </summary>
    public static int DifficultyHealth(PatternConfig.WrapMode wrapMode, bool firstSeasonStory, bool classic,
        int totalBalls, int totalTurn, int usedAbilityCount, GlobalConfig.Data.Difficulty difficulty)
    {
        if (wrapMode == PatternConfig.WrapMode.Clamp || firstSeasonStory) return 0;
        int turnsF = classic ? difficulty.classicTurnsFactor : difficulty.turnsFactor;
        int ballsF = classic ? difficulty.classicBallsFactor : difficulty.ballsFactor;
        return totalBalls * ballsF / 100 + (totalTurn - usedAbilityCount) * turnsF / 100;
    }
}
