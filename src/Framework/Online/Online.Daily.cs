using Tiko.Wire;

namespace Nimbra.Online;

public static partial class Online
{
    /// <summary>
    /// The daily challenge: the player's day (tries, best run, yesterday's reward), the day's ticket, the run's post,
    /// the day's board and yesterday's, and the reward claim. Nothing is cached: the board changes with every run.
    /// </summary>
    public static class Daily
    {
        public const string TriesUsed = "daily_tries_used";

        public sealed class Data : DailyData;

        public sealed class Ticket : DailyTicket;

        public sealed class Row : DailyRow;

        public sealed class Board : DailyLeaderboard<Row>;

        public static void Get(Action<bool, Data?> callback) =>
            DownloadData<Data>("daily-get.php", null, (success, data) => callback?.Invoke(success && data != null, data), timeout: 10);

        /// <summary>The day's start for one more try; refused with <see cref="TriesUsed"/> once the day's tries are used.</summary>
        public static void GetTicket(int bombs, int hammers, int missiles, Action<bool, Ticket?> callback) =>
            DownloadData<Ticket>("daily-ticket.php", new DailyTicketRequest { bombs = bombs, hammers = hammers, missiles = missiles },
                (success, ticket) => callback?.Invoke(success && ticket != null, ticket), timeout: 10, efforts: 2);

        /// <summary>Posts a run with its journal; the result is the day's best as the server now has it.</summary>
        public static void SetScore(int value, string journal, Action<bool, int>? callback) =>
            DownloadData<int>("daily-set-score.php", new DailyScoreRequest { value = value, hash = League.ScoreHash(0, value, DailyBoard.LeagueId), journal = journal ?? "" },
                (success, best) => callback?.Invoke(success, best));

        public static void GetLeaderboard(int from, int count, Action<bool, Board?> callback) =>
            DownloadData<Board>("daily-get-leaderboard.php", new DailyBoardRequest { from = from, count = count },
                (success, board) => callback?.Invoke(success && board != null, board), timeout: 10);

        /// <summary>Claims yesterday's reward; succeeds once, with the gems to pay.</summary>
        public static void SetRewarded(Action<bool, int> callback) =>
            DownloadData<int>("daily-set-rewarded.php", null, (success, gems) => callback?.Invoke(success, gems));
    }
}
