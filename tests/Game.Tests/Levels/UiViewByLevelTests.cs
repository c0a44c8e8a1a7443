/*
 * Checks that UiViewByLevel sets its node active or inactive by comparing the profile's sessions
 * and passed levels with its two thresholds.
 */
using Engine.Core;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Story;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Levels;

public class UiViewByLevelTests
{
    /// <summary>
    /// Reaching a threshold is enough: 5 passed meets a gate of 5. For season 1 the 24 levels of
    /// season 0 are added although the loop never passes them, so 24 + 1 = 25 misses a gate of 26.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 5, 3, 5, true)]
    [InlineData(2, 0, 5, 3, 5, false)]     // too few sessions
    [InlineData(3, 0, 4, 3, 5, false)]     // one level short
    [InlineData(1, 0, 0, 0, 0, true)]
    [InlineData(1, 1, 2, 1, 26, true)]     // levels passed count across seasons: 24 + 2
    [InlineData(1, 1, 1, 1, 26, false)]
    public void Shows_its_part_only_past_both_thresholds(int sessions, int season, int passed, int gateSessions, int gateLevel, bool shown)
    {
        using var round = new Round();
        GlobalConfig.Seasons[0].levels = 24;
        Profile.Sessions = sessions;
        for (int i = 0; i < passed; i++)
        {
            Profile.CanOpenLevel(season, i);
            Profile.SetLevelStars(season, i, 1);
        }
        var node = new Node("Gated");
        node.AddComponent(new UiViewByLevel { level = gateLevel, session = gateSessions });
        round.Runtime.Scene.Add(node);
        round.Frames(1);
        Assert.Equal(shown, node.ActiveSelf);
    }
}
