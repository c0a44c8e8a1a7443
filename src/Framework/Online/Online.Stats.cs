namespace Nimbra;

public static partial class Online
{
    /// <summary>A few numbers about the player for the server's statistics (a friend's level comes from here).</summary>
    public static class Stats
    {
        public sealed class Data
        {
            public int version;
            public int gems;
            public int skill;
            public int level;
        }

        public static void Set(int version, int gems, int skill, int level, Action<bool>? callback) =>
            DownloadData<string>("stats-set.php", new Data { version = version, gems = gems, skill = skill, level = level },
                (success, _) => callback?.Invoke(success));
    }
}
