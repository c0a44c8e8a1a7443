using Tiko.Wire;

namespace Nimbra.Online;

public static partial class Online
{
    /// <summary>The friends list, cached for five minutes; adding a friend goes straight to the server.</summary>
    public static class Friends
    {
        public const int CacheSeconds = 300;

        /// <summary>A friend as the server sends it, under the name the game keeps it by.</summary>
        public sealed class Friendship : Tiko.Wire.Friendship;

        static DateTimeOffset storedAt = DateTimeOffset.MinValue;
        static List<Friendship> cached = new();

        static bool Fresh => storedAt != DateTimeOffset.MinValue && (Clock.GetUtcNow() - storedAt).TotalSeconds <= CacheSeconds;

        /// <summary>A fresh cached list is handed over before this returns; a failure leaves the cache as it was.</summary>
        public static void Get(Action<bool, List<Friendship>> callback)
        {
            if (Fresh)
            {
                callback?.Invoke(true, cached);
                return;
            }
            DownloadData<List<Friendship>>("friends-get.php", null, (success, list) =>
            {
                if (!success)
                {
                    callback?.Invoke(false, new List<Friendship>());
                    return;
                }
                if (list != null)
                {
                    cached = list;
                    storedAt = Clock.GetUtcNow();
                }
                callback?.Invoke(true, list ?? new List<Friendship>());
            });
        }

        /// <summary>Sends the request and at once forgets the cached list, so the next read sees the new friend.</summary>
        public static void Add(string username, Action<bool, Friendship?> callback)
        {
            DownloadData<Friendship>("friends-add.php", new UsernameRequest { username = username ?? "" },
                (success, friendship) => callback?.Invoke(success, friendship));
            ClearCache();
        }

        public static void ClearCache()
        {
            storedAt = DateTimeOffset.MinValue;
            cached = new List<Friendship>();
        }
    }
}
