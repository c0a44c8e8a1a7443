/*
 * Runs the daily challenge on the league tables, with DailyBoard.LeagueId as the league and the
 * day number as the period. IssueDailyTicketAsync spends a try in daily_tries and writes the
 * ticket, EnqueueDailyRunAsync queues the posted journal as a pending league run, and
 * RankBestRunAsync turns a pending run into a ranked one. Scores keep the best run of a day rather
 * than a sum. The boards and the reward claim both work from the resulting league_scores rows.
 */
using System.Data.Common;
using Tiko.Wire;

namespace Tiko.Server.Store;

internal sealed partial class SqlGameStore : IDailyStore
{
    /// <summary>
    /// Returns the number of tries used including this one, or null when none is left, in which
    /// case no ticket is written. With maxTries 3 the count goes 0 to 1, 2 and 3; on the fourth
    /// call the update matches no row.
    /// </summary>
    public Task<int?> IssueDailyTicketAsync(RunTicket t, int maxTries, long expiredAt, int maxPerAccount) =>
        dialect.WriteAsync<int?>(async (c, tx) =>
        {
            (string, object)[] key = [("g", t.GameId), ("a", t.AccountId), ("d", t.Period), ("max", maxTries)];
            // The update below can only raise a row that exists, so the day's first request makes
            // it at 0; on later requests the conflict clause leaves the count alone.
            await Exec(c, tx, "INSERT INTO daily_tries (game_id, account_id, day, tries) VALUES (@g, @a, @d, 0) ON CONFLICT (game_id, account_id, day) DO NOTHING", key);
            // One conditional statement: two devices asking at once cannot both take the last try.
            long? tries = await Scalar(c, tx,
                "UPDATE daily_tries SET tries = tries + 1 WHERE game_id = @g AND account_id = @a AND day = @d AND tries < @max RETURNING tries", key);
            if (tries == null) return null;
            // Written in the transaction that counted the try, so the try and its ticket are kept
            // or lost together.
            await WriteTicket(c, tx, t, expiredAt, maxPerAccount);
            return (int)tries.Value;
        });

    /// <summary>
    /// Reads the count that IssueDailyTicketAsync raises; a day without a row counts as 0 tries.
    /// </summary>
    public async Task<int> DailyTriesAsync(int gameId, long accountId, long day)
    {
        await using var lease = await dialect.ReadAsync();
        return (int)(await Scalar(lease.Connection, null, "SELECT tries FROM daily_tries WHERE game_id = @g AND account_id = @a AND day = @d",
            ("g", gameId), ("a", accountId), ("d", day)) ?? 0);
    }

    /// <summary>
    /// Queues a run without the league post's base score check, since a daily value is compared
    /// with the best and not added: base_score is stored as 0. A bound of 0 or less becomes
    /// long.MaxValue, which means no limit. With Total 100 and Shared 80, an account that already
    /// has a run waiting is refused once 80 runs wait, one with none only at 100.
    /// </summary>
    public Task<Enqueued> EnqueueDailyRunAsync(int gameId, long day, long accountId, int value, string journal, string journalHash, long now,
        QueueBounds bounds) =>
        dialect.WriteAsync(async (c, tx) =>
        {
            (string, object)[] args =
            [
                ("g", gameId), ("l", DailyBoard.LeagueId), ("p", day), ("a", accountId), ("v", value), ("j", journal), ("h", journalHash),
                ("now", now), ("perAccount", bounds.PerAccount > 0 ? bounds.PerAccount : long.MaxValue),
                ("total", bounds.Total > 0 ? bounds.Total : long.MaxValue), ("shared", bounds.Total > 0 ? bounds.Shared : long.MaxValue),
            ];
            int best = (int)(await Scalar(c, tx, $"SELECT score FROM league_scores WHERE {PeriodKey} AND account_id = @a", args) ?? 0);
            // The queue's bounds are the league posts' (read in the write that queues, as there).
            var ids = await Read(c, tx,
                """
                INSERT INTO league_runs (game_id, league_id, period, account_id, base_score, value, journal, journal_hash, state, created_at)
                SELECT @g, @l, @p, @a, 0, @v, @j, @h, 0, @now
                WHERE (SELECT COUNT(*) FROM league_runs WHERE account_id = @a AND state = 0) < @perAccount
                  AND (SELECT COUNT(*) FROM league_runs WHERE state = 0)
                      < CASE WHEN (SELECT COUNT(*) FROM league_runs WHERE account_id = @a AND state = 0) > 0 THEN @shared ELSE @total END
                ON CONFLICT (game_id, journal_hash) DO NOTHING
                RETURNING id
                """, r => L(r, 0), args);
            if (ids.Count > 0) return new Enqueued(EnqueueOutcome.Queued, ids[0], best);
            // No id came back either because the queue is full or because the journal is already
            // known. Looking up the hash tells these apart, and a known journal is reported as
            // such even while the queue is full.
            var first = await Read(c, tx, "SELECT id, account_id FROM league_runs WHERE game_id = @g AND journal_hash = @h",
                r => (Id: L(r, 0), By: L(r, 1)), args);
            if (first.Count == 0) return new Enqueued(EnqueueOutcome.Busy, 0, best);
            return new Enqueued(first[0].By == accountId ? EnqueueOutcome.SameRunAgain : EnqueueOutcome.CopiedRun, first[0].Id, best);
        });

    /// <summary>
    /// Changes the run's state before touching the score, so a run is counted by one caller only.
    /// Stored is the day's best after the run, not the run's own value: with 900 on the board, a
    /// run of 700 is ranked with Stored 900.
    /// </summary>
    public Task<RunVerdict> RankBestRunAsync(PendingRun run, long now) =>
        dialect.WriteAsync(async (c, tx) =>
        {
            // The journal stays: a ranked daily run can be watched, until the journals' retention drops it.
            int taken = await Exec(c, tx, "UPDATE league_runs SET state = 1, decided_at = @now WHERE id = @id AND state = 0",
                ("now", now), ("id", run.Id));
            // The run was decided before or its row no longer exists; a repeated call gets the
            // recorded verdict back.
            if (taken == 0)
            {
                var decided = await Read(c, tx, "SELECT state, stored, reason FROM league_runs WHERE id = @id",
                    r => new RunVerdict((RunState)I(r, 0), I(r, 1), S(r, 2)), ("id", run.Id));
                return decided.Count > 0 ? decided[0] : new RunVerdict(RunState.Refused, 0, "the run is gone");
            }
            // The day's best counts: a worse run leaves the score, and the time it was reached, as they were.
            long? stored = await Scalar(c, tx,
                """
                INSERT INTO league_scores (game_id, league_id, period, account_id, score, rewarded, updated_at)
                VALUES (@g, @l, @p, @a, @v, 0, @now)
                ON CONFLICT (game_id, league_id, period, account_id) DO UPDATE SET
                    updated_at = CASE WHEN excluded.score > league_scores.score THEN excluded.updated_at ELSE league_scores.updated_at END,
                    score = CASE WHEN excluded.score > league_scores.score THEN excluded.score ELSE league_scores.score END
                RETURNING score
                """, ("g", run.GameId), ("l", run.LeagueId), ("p", run.Period), ("a", run.AccountId), ("v", run.Value), ("now", now));
            var verdict = new RunVerdict(RunState.Ranked, (int)(stored ?? run.Value), "");
            // Kept on the run's row because later readers of the verdict take the score from
            // there.
            await Exec(c, tx, "UPDATE league_runs SET stored = @st WHERE id = @id", ("st", verdict.Stored), ("id", run.Id));
            return verdict;
        });

    public async Task<(List<DailyRow> Current, List<DailyRow> Last)> GetDailyBoardsAsync(int gameId, long day, int from, int count)
    {
        // Keeps a negative count away from LIMIT, which SQLite reads as no limit and PostgreSQL
        // rejects.
        if (count <= 0) return ([], []);
        await using var lease = await dialect.ReadAsync();
        return (await DailyBoardOf(lease.Connection, gameId, day, from, count), await DailyBoardOf(lease.Connection, gameId, day - 1, from, count));
    }

    static async Task<List<DailyRow>> DailyBoardOf(DbConnection c, int gameId, long day, int from, int count)
    {
        (string, object)[] key = [("g", gameId), ("l", DailyBoard.LeagueId), ("p", day), ("count", count), ("from", from)];
        // The run offered for watching is the earliest ranked one whose value equals the score, or
        // 0 when there is none.
        var rows = await Read(c, null,
            """
            SELECT a.username, a.nickname, a.avatar, s.score,
                   (SELECT MIN(r.id) FROM league_runs r
                    WHERE r.game_id = s.game_id AND r.league_id = s.league_id AND r.account_id = s.account_id AND r.period = s.period
                      AND r.state = 1 AND r.value = s.score)
            FROM league_scores s JOIN accounts a ON a.id = s.account_id
            WHERE s.game_id = @g AND s.league_id = @l AND s.period = @p
            ORDER BY s.score DESC, s.updated_at, s.account_id
            LIMIT @count OFFSET @from
            """,
            r => new DailyRow { username = S(r, 0), nickname = S(r, 1), avatar = S(r, 2), score = I(r, 3), run = r.IsDBNull(4) ? 0 : L(r, 4) }, key);
        if (rows.Count == 0) return rows;
        // Ties share a place, as on the league boards.
        long ahead = await Scalar(c, null, $"SELECT COUNT(*) FROM league_scores WHERE {PeriodKey} AND score > @s", [.. key, ("s", rows[0].score)]) ?? 0;
        // The page may start inside a tie, so the first rank comes from counting higher scores,
        // not from the offset.
        rows[0].rank = (int)ahead + 1;
        // Scores 900, 700, 700, 500 from offset 0 get ranks 1, 2, 2, 4. A page starting at offset
        // 2 gives 2 and 4 again.
        for (int i = 1; i < rows.Count; i++) rows[i].rank = rows[i].score == rows[i - 1].score ? rows[i - 1].rank : from + i + 1;
        return rows;
    }

    /// <summary>
    /// Rank counts strictly higher scores, so players tied at the last paid place are all paid.
    /// </summary>
    public Task<(RewardClaim Claim, int Rank)> ClaimDailyRewardAsync(int gameId, long day, long accountId, int paidPlaces, long now) =>
        dialect.WriteAsync(async (c, tx) =>
        {
            (string, object)[] key = [("g", gameId), ("l", DailyBoard.LeagueId), ("p", day), ("a", accountId), ("now", now)];
            var mine = await Read(c, tx,
                """
                SELECT s.score, (SELECT COUNT(*) FROM league_scores x WHERE x.game_id = s.game_id AND x.league_id = s.league_id
                                 AND x.period = s.period AND x.score > s.score)
                FROM league_scores s WHERE s.game_id = @g AND s.league_id = @l AND s.period = @p AND s.account_id = @a
                """, r => (Score: I(r, 0), Rank: (int)L(r, 1) + 1), key);
            // Rank 0 stands for no score row or a score of 0, and leaves the claim at NoResult. A
            // place beyond paidPlaces is NoResult too, but its real rank is returned.
            int rank = mine.Count > 0 && mine[0].Score > 0 ? mine[0].Rank : 0;
            var claim = RewardClaim.NoResult;
            if (rank > 0 && rank <= paidPlaces)
                // One statement marks the place paid, so of two devices claiming at once only one is paid. The time is
                // left alone: it orders equal scores on the board.
                claim = await Exec(c, tx, $"UPDATE league_scores SET rewarded = 1 WHERE {PeriodKey} AND account_id = @a AND rewarded = 0", key) > 0
                    ? RewardClaim.Paid
                    : RewardClaim.AlreadyClaimed;
            await Exec(c, tx,
                """
                INSERT INTO league_reward_claims (game_id, league_id, period, account_id, outcome, claimed_at)
                VALUES (@g, @l, @p, @a, @o, @now)
                """, [.. key, ("o", claim.ToString())]);
            return (claim, rank);
        });
}
