using Engine.Core;
using Engine.Resources;

namespace Tiko.League;

/// <summary>The league screens' prefabs.</summary>
public static class LeagueLayouts
{
    static readonly (string Path, Func<Node> Build)[] All =
    {
        (SelectLeagueLayout.Path, SelectLeagueLayout.Build),
        (LeagueInfoLayout.Path, LeagueInfoLayout.Build),
        (MedalInfoLayout.Path, MedalInfoLayout.Build),
    };

    public static void RegisterAll()
    {
        foreach (var (path, build) in All) Assets.RegisterPrefab(path, build);
    }
}
