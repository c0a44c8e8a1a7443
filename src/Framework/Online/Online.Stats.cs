using Tiko.Wire;

namespace Nimbra.Online;

public static partial class Online
{
    /// <summary>A few numbers about the player for the server's statistics (a friend's level comes from here).</summary>
    public static class Stats
    {
        public static void Set(int version, int gems, int skill, int level, Action<bool>? callback) =>
            DownloadData<string>("stats-set.php", new StatsData { version = version, gems = gems, skill = skill, level = level },
                (success, _) => callback?.Invoke(success));
    }
}
