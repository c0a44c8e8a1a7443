using System.Globalization;
using Nimbra.Helpers;
using Tiko.Wire;

namespace Nimbra.Online;

public static partial class Online
{
    /// <summary>
    /// Standings (cached 30 s) and leaderboards (cached 60 s) by league id, score posting with its salted digest,
    /// the reward mark, and the time left in a period.
    /// </summary>
    public static class League
    {
        public const int DataCacheSeconds = 30;
        public const int LeaderboardCacheSeconds = 60;

        // The score digest's salt and separators: settings shared with the game server, which has the same defaults.
        public static string HashSalt { get; set; } = "tk7-l34gu3";
        public static string HashSeparator1 { get; set; } = ":";
        public static string HashSeparator2 { get; set; } = "|#";

        // The records the server sends, under the names the game keeps them by.

        /// <summary>A standing; its start_time is on the scale of <see cref="Timer.CurrentSeconds"/>.</summary>
        public sealed class Data : LeagueData;

        public sealed class Profile : LeagueProfile;

        public sealed class Leaderboard : Leaderboard<Profile>;

        /// <summary>A league round's start as the server drew it, and the ticket the round's journal carries.</summary>
        public sealed class Ticket : LeagueTicket;

        sealed class Entry<T>(int id, DateTimeOffset time, T record)
        {
            public int Id { get; } = id;
            public DateTimeOffset Time { get; } = time;
            public T Record { get; } = record;
        }

        static readonly List<Entry<Data>> standings = new();
        static readonly List<Entry<Leaderboard>> leaderboards = new();

        public static void GetData(int id, Action<bool, Data?> callback)
        {
            if (Cached(standings, id, DataCacheSeconds) is { } data)
            {
                callback?.Invoke(true, data);
                return;
            }
            DownloadData<Data>("league-get.php", new LeagueId { id = id }, (success, fetched) =>
            {
                if (!success)
                {
                    callback?.Invoke(false, new Data());
                    return;
                }
                if (fetched != null) standings.Add(new Entry<Data>(id, Clock.GetUtcNow(), fetched));
                callback?.Invoke(true, fetched);
            });
        }

        /// <summary>Cached by id alone: a fresh board is returned whatever from and count are.</summary>
        public static void GetLeaderboard(int id, int from, int count, Action<bool, Leaderboard?> callback)
        {
            if (Cached(leaderboards, id, LeaderboardCacheSeconds) is { } board)
            {
                callback?.Invoke(true, board);
                return;
            }
            DownloadData<Leaderboard>("league-get-leaderboard.php", new LeaderboardRequest { id = id, from = from, count = count }, (success, fetched) =>
            {
                if (!success)
                {
                    callback?.Invoke(false, new Leaderboard());
                    return;
                }
                if (fetched != null) leaderboards.Add(new Entry<Leaderboard>(id, Clock.GetUtcNow(), fetched));
                callback?.Invoke(true, fetched);
            });
        }

        /// <summary>
        /// Posts a run with its journal, which the server replays before it ranks the score; the result is the score the
        /// server now stores. The caches are left alone.
        /// </summary>
        public static void SetScore(int id, int score, int value, string hash, Action<bool, int>? callback, string journal = "") =>
            DownloadData<int>("league-set-score.php", new LeagueScoreRequest { id = id, score = score, value = value, hash = hash ?? "", journal = journal ?? "" },
                (success, result) => callback?.Invoke(success, result));

        /// <summary>
        /// Asks for a league round's start, with the boosters the player holds: a run counts only with the ticket it
        /// started from. Fails on a refusal, offline, or when the server does not answer within a few seconds.
        /// </summary>
        public static void GetTicket(int id, int bombs, int hammers, int missiles, Action<bool, Ticket?> callback) =>
            DownloadData<Ticket>("league-ticket.php", new LeagueTicketRequest { id = id, bombs = bombs, hammers = hammers, missiles = missiles },
                (success, ticket) => callback?.Invoke(success && ticket != null, success ? ticket : null), timeout: 10, efforts: 2);

        /// <summary>Marks the last finished period's reward as taken.</summary>
        public static void SetRewarded(int id, Action<bool>? callback) =>
            DownloadData<string>("league-set-rewarded.php", new LeagueId { id = id }, (success, _) => callback?.Invoke(success));

        /// <summary>
        /// Seconds left in the current period: duration at a period's start, 1 just before the next.
        /// All three values are on one scale (seconds of UTC since year 1), so the answer is the same in every time zone.
        /// </summary>
        public static long GetRemainedSeconds(long startSeconds, long duration, long currSeconds)
        {
            // A standing the server sent without a length has no period to count down.
            if (duration <= 0) return 0;
            return duration - (currSeconds - startSeconds) % duration;
        }

        /// <summary>
        /// The digest that goes with <see cref="SetScore"/>: lower-case hex MD5 of salt, score, separator, value, separator, id.
        /// </summary>
        public static string ScoreHash(int score, int value, int id)
        {
            string text = HashSalt + score.ToString(CultureInfo.InvariantCulture) + HashSeparator1
                          + value.ToString(CultureInfo.InvariantCulture) + HashSeparator2 + id.ToString(CultureInfo.InvariantCulture);
            return CommonEx.ComputeMD5(text, "").ToLowerInvariant();
        }

        /// <summary>Forgets the cached standing of one league, so the next one is the server's.</summary>
        public static void ForgetData(int id) => standings.RemoveAll(e => e.Id == id);

        /// <summary>Forgets every cached standing and leaderboard.</summary>
        public static void ClearCache()
        {
            standings.Clear();
            leaderboards.Clear();
        }

        static T? Cached<T>(List<Entry<T>> cache, int id, int lifetime) where T : class
        {
            int at = cache.FindIndex(e => e.Id == id);
            if (at < 0) return null;
            if ((Clock.GetUtcNow() - cache[at].Time).TotalSeconds > lifetime)
            {
                cache.RemoveAt(at);
                return null;
            }
            return cache[at].Record;
        }
    }
}
