using System.Globalization;
using Engine.Randomness;

namespace Tiko;

public sealed partial class SeasonModel
{
    /// <summary>
    /// The level at <paramref name="index"/> as the player meets it now: ball count growing through the season,
    /// block health placed by the level factor and shifted by the player's skill, and a mission's pattern and
    /// targets where the season has one. Every call builds a fresh model and restarts the pattern's draws.
    /// </summary>
    public LevelModel GetLevelModel(int index, int skillFactor)
    {
        int n = GlobalFactory.Seasons.GetLevelNumber(id, index);
        var difficulty = GlobalConfig.Difficulty;
        var factors = id switch
        {
            0 => difficulty.levelFactor0,
            1 => difficulty.levelFactor1,
            _ => difficulty.levelFactor2,
        };
        int f = factors.Length == 0 ? 0 : factors[((index % factors.Length) + factors.Length) % factors.Length];

        var level = new LevelModel
        {
            season = id,
            theme = id,
            index = index,
            name = (n + 1).ToString(CultureInfo.InvariantCulture),
            progress = (index + 1) / (float)levelCount,
            reward = levelReward,
        };
        level.startBallCount = RoundEven(Lerp(startBallCount.x, startBallCount.y, level.progress));
        level.minBlockHealth = level.startBallCount / 4;
        level.maxBlockHealth = RoundEven(Lerp(maxBlockHealth.x, maxBlockHealth.y, f * 0.01f));

        // Integer arithmetic on purpose: a small skill leaves a low health untouched.
        level.minBlockHealth = Math.Max(level.minBlockHealth + level.minBlockHealth * skillFactor / 5000, 1);
        level.maxBlockHealth = Math.Max(level.maxBlockHealth + skillFactor * level.maxBlockHealth / 1000, 5);

        if (GetMission(index) is { } mission)
        {
            level.pattern = GlobalFactory.Patterns.Missions.Get(mission.patternId) ?? PatternConfig.CreateFallback();
            // Missions draw from the shared generator: their layout is hand-made, not replayed.
            level.pattern.randomer = null;
            level.targetBalls = mission.targetBalls;
            level.targetBlocks = mission.targetBlocks;
            level.targetItem0 = mission.targetItem0;
            level.targetItem1 = mission.targetItem1;
        }
        else
        {
            level.pattern = n < GlobalFactory.Patterns.Levels.All.Count
                ? GlobalFactory.Patterns.Levels.Get(n)
                : GlobalFactory.Patterns.Randoms.Get(n);
            // Seeded by the level number alone, so a level repeats its layout every time it is started.
            level.pattern.randomer = new Rng(n * 12345);
            level.targetTurns = 0;
        }
        return level;
    }

    // Single precision, as the level data was tuned with.
    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    static int RoundEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
