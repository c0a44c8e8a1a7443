using System.Globalization;
using Engine.Randomness;

namespace Tiko.Content;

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
            level.patternSeed = PatternSeed(n, mission: true);
            level.pattern = (GlobalFactory.Patterns.Missions.Get(mission.patternId) ?? PatternConfig.CreateFallback()).Copy(level.patternSeed);
            level.targetBalls = mission.targetBalls;
            level.targetBlocks = mission.targetBlocks;
            level.targetItem0 = mission.targetItem0;
            level.targetItem1 = mission.targetItem1;
        }
        else
        {
            level.patternSeed = PatternSeed(n, mission: false);
            var pattern = n < GlobalFactory.Patterns.Levels.All.Count
                ? GlobalFactory.Patterns.Levels.Get(n)
                : GlobalFactory.Patterns.Randoms.Get(n);
            // A copy of its own: a level card built while the round runs must not restart the round's draws.
            level.pattern = pattern.Copy(level.patternSeed);
            level.targetTurns = 0;
        }
        return level;
    }

    /// <summary>
    /// The seed of a level's pattern draws: its number alone, so a level repeats its layout every time it is started;
    /// none for a mission (a hand-made layout), which draws from the round's generator.
    /// </summary>
    public static int? PatternSeed(int levelNumber, bool mission) => mission ? null : levelNumber * 12345;

    // Single precision, as the level data was tuned with.
    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    static int RoundEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
