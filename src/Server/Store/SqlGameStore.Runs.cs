using System.Data.Common;

namespace Tiko.Server.Store;

internal sealed partial class SqlGameStore : IRunQueue
{
    /// <summary>Why a replayed run was not ranked although its replay agreed.</summary>
    public const string OverflowReason = "the sum overflows";

    // What a post's checks read: the player's ranked score this period and last, the values of their runs still
    // waiting, who posted this journal first, and when the player's last run was queued.
    const string PostFacts =
        """
        SELECT (SELECT score FROM league_scores WHERE game_id = @g AND league_id = @l AND period = @p AND account_id = @a) AS ranked,
               (SELECT score FROM league_scores WHERE game_id = @g AND league_id = @l AND period = @q AND account_id = @a) AS last_score,
               (SELECT COALESCE(SUM(value), 0) FROM league_runs
                WHERE game_id = @g AND league_id = @l AND account_id = @a AND period = @p AND state = 0) AS waiting,
               (SELECT account_id FROM league_runs WHERE game_id = @g AND journal_hash = @h) AS first_by,
               (SELECT id FROM league_runs WHERE game_id = @g AND journal_hash = @h) AS first_id,
               (SELECT posted_at FROM league_posts WHERE game_id = @g AND league_id = @l AND account_id = @a) AS posted_at,
               (SELECT COUNT(*) FROM league_runs WHERE account_id = @a AND state = 0) AS account_waiting,
               (SELECT COUNT(*) FROM league_runs WHERE state = 0) AS all_waiting
        """;

    const string InsertRun =
        """
        INSERT INTO league_runs (game_id, league_id, period, account_id, base_score, value, journal, journal_hash, state, created_at)
        """;

    readonly record struct PostFactsRow(long? Ranked, long? LastPeriod, long Waiting, long? FirstBy, long? FirstId, long PostedAt,
        long AccountWaiting, long AllWaiting);

    static PostFactsRow ReadPostFacts(DbDataReader r) => new(N(r, 0), N(r, 1), L(r, 2), N(r, 3), N(r, 4), N(r, 5) ?? 0, L(r, 6), L(r, 7));

    /// <summary>The post's refusal, or Queued when every check passes (the score waiting runs leave either way).</summary>
    static Enqueued Decide(PostFactsRow f, long accountId, int baseScore, int value, long now, int minSpacing, QueueBounds bounds)
    {
        // What the player's score comes to once every run they have waiting is ranked.
        long expected = (f.Ranked ?? 0) + f.Waiting;
        int answer = (int)Math.Min(expected, int.MaxValue);

        if (minSpacing > 0 && f.PostedAt > now - minSpacing) return new Enqueued(EnqueueOutcome.TooSoon, 0, answer);
        if (f.FirstBy != null) return new Enqueued(f.FirstBy == accountId ? EnqueueOutcome.SameRunAgain : EnqueueOutcome.CopiedRun, f.FirstId ?? 0, answer);
        if (bounds.Refuses(f.AccountWaiting, f.AllWaiting)) return new Enqueued(EnqueueOutcome.Busy, 0, answer);
        // The period's first run may name the score the last period ended with, as the client last saw it.
        bool fromLastPeriod = f.Ranked == null && f.Waiting == 0 && f.LastPeriod == baseScore;
        if (baseScore != expected && !fromLastPeriod) return new Enqueued(EnqueueOutcome.Stale, 0, answer);
        if (expected + value > int.MaxValue) return new Enqueued(EnqueueOutcome.Overflow, 0, answer);
        return new Enqueued(EnqueueOutcome.Queued, 0, answer);
    }

    // Taken in one statement: of two runs racing for one ticket, the row takes only the first one's; the same run
    // sent again keeps it.
    const string TakeTicket =
        "UPDATE league_tickets SET run_hash = @h, used_at = @now WHERE game_id = @g AND id = @ticket AND (run_hash = '' OR run_hash = @h)";

    public Task<Enqueued> EnqueueRunAsync(int gameId, int leagueId, long period, long accountId, int baseScore, int value, string journal,
        string journalHash, long now, int minSpacing = 0, QueueBounds bounds = default, string? ticket = null)
    {
        (string, object)[] args =
        [
            ("g", gameId), ("l", leagueId), ("a", accountId), ("p", period), ("q", period - 1), ("b", baseScore), ("v", value),
            ("j", journal), ("h", journalHash), ("now", now), ("spacing", minSpacing),
            ("perAccount", bounds.PerAccount > 0 ? bounds.PerAccount : long.MaxValue), ("total", bounds.Total > 0 ? bounds.Total : long.MaxValue),
            ("shared", bounds.Total > 0 ? bounds.Shared : long.MaxValue), ("ticket", ticket ?? ""),
        ];
        return dialect.Kind == "postgres"
            ? EnqueueInOneTripAsync(args, accountId, baseScore, value, now, minSpacing, bounds, ticket != null)
            : dialect.WriteAsync(async (c, tx) =>
            {
                if (ticket != null && await Exec(c, tx, TakeTicket, args) == 0) return new Enqueued(EnqueueOutcome.TicketUsed, 0, 0);
                // One writer: nothing changes between the read and the writes.
                var decided = Decide((await Read(c, tx, PostFacts, ReadPostFacts, args))[0], accountId, baseScore, value, now, minSpacing, bounds);
                if (decided.Outcome != EnqueueOutcome.Queued) return decided;
                var ids = await Read(c, tx,
                    InsertRun + " VALUES (@g, @l, @p, @a, @b, @v, @j, @h, 0, @now) ON CONFLICT (game_id, journal_hash) DO NOTHING RETURNING id",
                    r => L(r, 0), args);
                if (ids.Count == 0) return decided with { Outcome = EnqueueOutcome.CopiedRun };
                await Exec(c, tx,
                    """
                    INSERT INTO league_posts (game_id, league_id, account_id, posted_at) VALUES (@g, @l, @a, @now)
                    ON CONFLICT (game_id, league_id, account_id) DO UPDATE SET posted_at = excluded.posted_at
                    """, args);
                return decided with { Id = ids[0] };
            });
    }

    /// <summary>
    /// PostgreSQL: one round trip, one implicit transaction. With a ticket, the first statement takes it for the run.
    /// The next takes the player's post row (made on their first post), which holds two posts of one player on two
    /// instances one after the other; the last is a statement of its own so that it reads what the first of them
    /// committed, checks, queues (only on a ticket this run holds) and stamps the post.
    /// </summary>
    Task<Enqueued> EnqueueInOneTripAsync((string, object)[] args, long accountId, int baseScore, int value, long now, int minSpacing,
        QueueBounds bounds, bool withTicket) =>
        dialect.WriteAsync(async (c, _) =>
        {
            await using var batch = c.CreateBatch();
            var ticket = withTicket ? batch.CreateBatchCommand() : null;
            if (ticket != null) ticket.CommandText = TakeTicket + " RETURNING 1";
            var take = batch.CreateBatchCommand();
            take.CommandText =
                """
                INSERT INTO league_posts (game_id, league_id, account_id, posted_at) VALUES (@g, @l, @a, 0)
                ON CONFLICT (game_id, league_id, account_id) DO UPDATE SET posted_at = league_posts.posted_at
                RETURNING posted_at
                """;
            var queue = batch.CreateBatchCommand();
            // The conditions are Decide's, in SQL.
            queue.CommandText =
                $"""
                 WITH f AS ({PostFacts}),
                 queued AS (
                     {InsertRun}
                     SELECT @g, @l, @p, @a, @b, @v, @j, @h, 0, @now FROM f
                     WHERE (@spacing <= 0 OR COALESCE(f.posted_at, 0) <= @now - @spacing)
                       AND f.first_by IS NULL
                       AND f.account_waiting < @perAccount
                       AND f.all_waiting < CASE WHEN f.account_waiting > 0 THEN @shared ELSE @total END
                       AND (@b = COALESCE(f.ranked, 0) + f.waiting OR (f.ranked IS NULL AND f.waiting = 0 AND f.last_score = @b))
                       AND COALESCE(f.ranked, 0) + f.waiting + @v <= 2147483647
                       AND (@ticket = '' OR EXISTS (SELECT 1 FROM league_tickets WHERE game_id = @g AND id = @ticket AND run_hash = @h))
                     ON CONFLICT (game_id, journal_hash) DO NOTHING
                     RETURNING id),
                 stamped AS (
                     UPDATE league_posts SET posted_at = @now
                     WHERE game_id = @g AND league_id = @l AND account_id = @a AND EXISTS (SELECT 1 FROM queued))
                 SELECT f.*, (SELECT id FROM queued) FROM f
                 """;
            foreach (var command in new[] { ticket, take, queue })
            {
                if (command == null) continue;
                foreach (var (name, v) in args)
                {
                    var p = command.CreateParameter();
                    p.ParameterName = "@" + name;
                    p.Value = v;
                    command.Parameters.Add(p);
                }
                batch.BatchCommands.Add(command);
            }
            await using var reader = await batch.ExecuteReaderAsync();
            bool held = true;
            if (ticket != null)
            {
                held = await reader.ReadAsync();
                await reader.NextResultAsync();
            }
            await reader.NextResultAsync();
            if (!await reader.ReadAsync()) throw new InvalidOperationException("the post's checks read no row");
            var facts = ReadPostFacts(reader);
            long? id = N(reader, 8);
            while (await reader.ReadAsync()) { }
            while (await reader.NextResultAsync()) { }
            if (!held) return new Enqueued(EnqueueOutcome.TicketUsed, 0, 0);
            var decided = Decide(facts, accountId, baseScore, value, now, minSpacing, bounds);
            if (id != null) return decided with { Outcome = EnqueueOutcome.Queued, Id = id.Value };
            // Every check passed but another player's post of the same journal committed in between.
            return decided.Outcome == EnqueueOutcome.Queued ? decided with { Outcome = EnqueueOutcome.CopiedRun } : decided;
        }, atomic: false);

    public Task<long> RecordRunAsync(int gameId, int leagueId, long period, long accountId, int baseScore, int value, string journal,
        string journalHash, RunVerdict verdict, long now) =>
        dialect.WriteAsync(async (c, tx) =>
        {
            var rows = await Read(c, tx,
                """
                INSERT INTO league_runs (game_id, league_id, period, account_id, base_score, value, journal, journal_hash, state, reason, stored, created_at, decided_at)
                VALUES (@g, @l, @p, @a, @b, @v, @j, @h, @s, @r, @st, @now, @now)
                ON CONFLICT (game_id, journal_hash) DO NOTHING
                RETURNING id
                """,
                r => L(r, 0), ("g", gameId), ("l", leagueId), ("p", period), ("a", accountId), ("b", baseScore), ("v", value),
                ("j", verdict.State == RunState.KeptAside ? journal : ""), ("h", journalHash), ("s", (int)verdict.State), ("r", verdict.Reason),
                ("st", verdict.Stored), ("now", now));
            return rows.Count > 0 ? rows[0] : 0;
        }, atomic: false);

    // The next run for a worker, by fair queueing on worker time: an account's "served" is the replay it has been given
    // (a journal's length stands for its cost, as its budget follows from its turns), caught up to the least served of
    // the accounts waiting, so an account back after a pause starts level rather than ahead. The run with the smallest
    // served-plus-cost goes first: a flood of long journals waits behind short honest runs, never the other way round.
    // An account's own runs go in the order they were posted, and never while another of its runs is in a worker.
    const string NextRun =
        """
        WITH level AS (
            SELECT COALESCE(MIN(COALESCE(q.served, 0)), 0) AS v
            FROM league_runs w LEFT JOIN league_queue_accounts q ON q.account_id = w.account_id WHERE w.state = 0)
        SELECT r.id, r.account_id,
               (CASE WHEN COALESCE(q.served, 0) > level.v THEN q.served ELSE level.v END) + LENGTH(r.journal) AS tag
        FROM league_runs r CROSS JOIN level LEFT JOIN league_queue_accounts q ON q.account_id = r.account_id
        WHERE r.state = 0 AND r.lease_until < @now
          AND NOT EXISTS (SELECT 1 FROM league_runs o WHERE o.account_id = r.account_id AND o.state = 0 AND o.lease_until >= @now)
          AND NOT EXISTS (SELECT 1 FROM league_runs e WHERE e.account_id = r.account_id AND e.state = 0 AND e.id < r.id)
        ORDER BY tag, r.id
        LIMIT 1
        """;

    public Task<PendingRun?> ClaimRunAsync(string instance, long now, long leaseUntil) =>
        dialect.WriteAsync<PendingRun?>(async (c, tx) =>
        {
            var next = await Read(c, tx, NextRun, r => (Id: L(r, 0), Account: L(r, 1), Tag: L(r, 2)), ("now", now));
            if (next.Count == 0) return null;
            var (id, account, tag) = next[0];
            // Two instances claiming runs of one account take turns here; the claim below then sees the other's lease.
            if (dialect.Kind == "postgres")
                await Exec(c, tx, "SELECT pg_advisory_xact_lock(7421, CAST(@a % 2147483647 AS INTEGER))", ("a", account));
            // The conditions are checked again on the row itself, so of two instances racing for one run only one gets it.
            var rows = await Read(c, tx,
                """
                UPDATE league_runs SET lease_until = @until, claimed_by = @me, attempts = attempts + 1
                WHERE id = @id AND state = 0 AND lease_until < @now
                  AND NOT EXISTS (SELECT 1 FROM league_runs o WHERE o.account_id = @a AND o.state = 0 AND o.lease_until >= @now)
                RETURNING id, game_id, league_id, period, account_id, base_score, value, journal, attempts
                """,
                r => new PendingRun(L(r, 0), I(r, 1), I(r, 2), L(r, 3), L(r, 4), I(r, 5), I(r, 6), S(r, 7), I(r, 8)),
                ("until", leaseUntil), ("me", instance), ("now", now), ("id", id), ("a", account));
            if (rows.Count == 0) return null;
            await Exec(c, tx,
                """
                INSERT INTO league_queue_accounts (account_id, served) VALUES (@a, @tag)
                ON CONFLICT (account_id) DO UPDATE SET served = excluded.served
                """, ("a", account), ("tag", tag));
            return rows[0];
        });

    public Task<int> PruneJournalsAsync(long decidedBefore) =>
        dialect.WriteAsync((c, tx) => Exec(c, tx,
            $"""
             WITH {WatchedRuns}
             UPDATE league_runs SET journal = ''
             WHERE state <> 0 AND journal <> '' AND decided_at < @before AND id NOT IN (SELECT id FROM kept)
             """,
            ("before", decidedBefore), ("places", KeptPlaces)), atomic: false);

    /// <summary>Places of each league period's board whose players' best runs keep their journals.</summary>
    public const int KeptPlaces = 100;

    // The ranked runs players watch, whose journals stay: the best run of each of the first KeptPlaces players of
    // every league period's board (what its rows offer), and each player's best run in each league (their card and
    // the friends list). A player's best is the highest value, the earlier run on a tie.
    const string WatchedRuns =
        """
        best AS (
            SELECT id, game_id, league_id, period, account_id,
                   ROW_NUMBER() OVER (PARTITION BY game_id, league_id, period, account_id ORDER BY value DESC, id) AS in_period,
                   ROW_NUMBER() OVER (PARTITION BY game_id, league_id, account_id ORDER BY value DESC, id) AS in_league
            FROM league_runs WHERE state = 1),
        board AS (
            SELECT game_id, league_id, period, account_id,
                   ROW_NUMBER() OVER (PARTITION BY game_id, league_id, period ORDER BY score DESC, account_id) AS place
            FROM league_scores),
        kept AS (
            SELECT id FROM best WHERE in_league = 1
            UNION
            SELECT b.id FROM best b JOIN board s
                ON s.game_id = b.game_id AND s.league_id = b.league_id AND s.period = b.period AND s.account_id = b.account_id
            WHERE b.in_period = 1 AND s.place <= @places)
        """;

    public async Task<QueueSize> QueueSizeAsync()
    {
        await using var lease = await dialect.ReadAsync();
        var rows = await Read(lease.Connection, null,
            """
            SELECT COUNT(*), COUNT(DISTINCT account_id), COALESCE(SUM(LENGTH(journal)), 0) FROM league_runs WHERE state = 0
            """, r => new QueueSize(L(r, 0), L(r, 1), L(r, 2)));
        return rows[0];
    }

    public async Task<bool> RenewRunAsync(long id, string instance, long leaseUntil) =>
        await dialect.WriteAsync((c, tx) => Exec(c, tx, "UPDATE league_runs SET lease_until = @until WHERE id = @id AND claimed_by = @me AND state = 0",
            ("until", leaseUntil), ("id", id), ("me", instance)), atomic: false) > 0;

    public Task<RunVerdict> RankRunAsync(PendingRun run, long now) =>
        dialect.WriteAsync(async (c, tx) =>
        {
            // The run's row first: once it is no longer pending no one else adds its value.
            // The journal stays for players to watch until the retention decides (PruneJournalsAsync).
            int taken = await Exec(c, tx, "UPDATE league_runs SET state = 1, decided_at = @now WHERE id = @id AND state = 0",
                ("now", now), ("id", run.Id));
            if (taken == 0)
            {
                var decided = await Read(c, tx, "SELECT state, stored, reason FROM league_runs WHERE id = @id",
                    r => new RunVerdict((RunState)I(r, 0), I(r, 1), S(r, 2)), ("id", run.Id));
                return decided.Count > 0 ? decided[0] : new RunVerdict(RunState.Refused, 0, "the run is gone");
            }
            // Added to whatever the player's score is now: the base was checked when the run was queued, and a run of
            // theirs refused since then must not hold this one back.
            var key = new (string, object)[] { ("g", run.GameId), ("l", run.LeagueId), ("p", run.Period), ("a", run.AccountId) };
            var stored = await Read(c, tx,
                $"""
                 INSERT INTO league_scores (game_id, league_id, period, account_id, score, rewarded, updated_at)
                 VALUES (@g, @l, @p, @a, @v, 0, @now)
                 ON CONFLICT (game_id, league_id, period, account_id)
                 DO UPDATE SET score = league_scores.score + @v, updated_at = @now WHERE league_scores.score <= @max - @v
                 RETURNING score
                 """,
                r => I(r, 0), [.. key, ("v", run.Value), ("now", now), ("max", int.MaxValue)]);
            var verdict = stored.Count > 0
                ? new RunVerdict(RunState.Ranked, stored[0], "")
                : new RunVerdict(RunState.Refused,
                    (int)(await Scalar(c, tx, $"SELECT score FROM league_scores WHERE {PeriodKey} AND account_id = @a", key) ?? 0), OverflowReason);
            await Exec(c, tx, "UPDATE league_runs SET state = @s, stored = @st, reason = @r WHERE id = @id",
                ("s", (int)verdict.State), ("st", verdict.Stored), ("r", verdict.Reason), ("id", run.Id));
            return verdict;
        });

    public Task FinishRunAsync(long id, RunVerdict verdict, bool keepJournal, long now) =>
        // Only its hash is needed once a run is decided, to know the journal again.
        dialect.WriteAsync((c, tx) => Exec(c, tx,
            $"UPDATE league_runs SET state = @s, reason = @r, stored = @st, decided_at = @now{(keepJournal ? "" : ", journal = ''")} WHERE id = @id AND state = 0",
            ("s", (int)verdict.State), ("r", verdict.Reason), ("st", verdict.Stored), ("now", now), ("id", id)), atomic: false);

    public async Task<RunVerdict?> RunVerdictAsync(long id)
    {
        await using var lease = await dialect.ReadAsync();
        var rows = await Read(lease.Connection, null, "SELECT state, stored, reason FROM league_runs WHERE id = @id",
            r => new RunVerdict((RunState)I(r, 0), I(r, 1), S(r, 2)), ("id", id));
        return rows.Count == 0 || rows[0].State == RunState.Pending ? null : rows[0];
    }

    static long? N(DbDataReader r, int i) => r.IsDBNull(i) ? null : L(r, i);
}
