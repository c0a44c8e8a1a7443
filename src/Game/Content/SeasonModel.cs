namespace Tiko.Content;

/// <summary>A story season built from its configuration record: its levels, growth ranges, rewards and missions.</summary>
public sealed partial class SeasonModel
{
    public int id;
    public int levelCount = 100;
    /// <summary>Range within which each level's maximum block health is placed by its level factor.</summary>
    public Int2 maxBlockHealth;
    /// <summary>Start ball count at the season's first (x) and last (y) level.</summary>
    public Int2 startBallCount;
    public RewardModel levelReward = new();
    public RewardModel finalReward = new();
    public List<Mission> missions = [];

    public sealed class Mission
    {
        /// <summary>The level index within the season.</summary>
        public int index;
        public int patternId;
        public int targetBalls;
        public int targetBlocks;
        public int targetItem0;
        public int targetItem1;
    }

    public Mission? GetMission(int levelIndex) => missions.FirstOrDefault(m => m.index == levelIndex);
}
