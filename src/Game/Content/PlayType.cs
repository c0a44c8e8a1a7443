namespace Tiko.Content;

// The round model itself comes with the gameplay; the mode enumeration is needed by the league records already.
public static partial class PlayModel
{
    public enum Type
    {
        Levels = 0,
        OneShot = 1,
        LeagueBalls = 2,
        LeagueBlocks = 3,
        LeagueLegends = 4,
        Classic = 5,
    }
}
