namespace Tiko.Server.Store;

internal sealed partial class SqlGameStore : IRunQueue
{
    public async Task<(EnqueueOutcome Outcome, long Id)> EnqueueRunAsync(int gameId, int leagueId, long period, long accountId, int baseScore,
        int value, string journal, string journalHash, long now)
    {
        await using var lease = await dialect.WriteAsync();
        var c = lease.Connection;
        var rows = await Read(c, null,
            """
            INSERT INTO league_runs (game_id, league_id, period, account_id, base_score, value, journal, journal_hash, state, created_at)
            VALUES (@g, @l, @p, @a, @b, @v, @j, @h, 0, @now)
            ON CONFLICT (game_id, journal_hash) DO NOTHING
            RETURNING id
            """,
            r => L(r, 0), ("g", gameId), ("l", leagueId), ("p", period), ("a", accountId), ("b", baseScore), ("v", value), ("j", journal),
            ("h", journalHash), ("now", now));
        if (rows.Count > 0) return (EnqueueOutcome.Queued, rows[0]);
        var first = await Read(c, null, "SELECT id, account_id FROM league_runs WHERE game_id = @g AND journal_hash = @h",
            r => (Id: L(r, 0), Account: L(r, 1)), ("g", gameId), ("h", journalHash));
        if (first.Count == 0) return (EnqueueOutcome.CopiedRun, 0);
        return (first[0].Account == accountId ? EnqueueOutcome.SameRunAgain : EnqueueOutcome.CopiedRun, first[0].Id);
    }

    public async Task<long> RecordRunAsync(int gameId, int leagueId, long period, long accountId, int baseScore, int value, string journal,
        string journalHash, RunVerdict verdict, long now)
    {
        await using var lease = await dialect.WriteAsync();
        var rows = await Read(lease.Connection, null,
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
    }

    public async Task<PendingRun?> ClaimRunAsync(string instance, long now, long leaseUntil)
    {
        await using var lease = await dialect.WriteAsync();
        // The outer conditions are checked again on the row itself, so of two instances racing for one run only one gets it.
        var rows = await Read(lease.Connection, null,
            """
            UPDATE league_runs SET lease_until = @until, claimed_by = @me, attempts = attempts + 1
            WHERE id = (SELECT r.id FROM league_runs r
                        WHERE r.state = 0 AND r.lease_until < @now
                          AND NOT EXISTS (SELECT 1 FROM league_runs o WHERE o.state = 0 AND o.game_id = r.game_id
                                          AND o.league_id = r.league_id AND o.account_id = r.account_id AND o.id < r.id)
                        ORDER BY r.id LIMIT 1)
              AND state = 0 AND lease_until < @now
            RETURNING id, game_id, league_id, period, account_id, base_score, value, journal, attempts
            """,
            r => new PendingRun(L(r, 0), I(r, 1), I(r, 2), L(r, 3), L(r, 4), I(r, 5), I(r, 6), S(r, 7), I(r, 8)),
            ("until", leaseUntil), ("me", instance), ("now", now));
        return rows.Count > 0 ? rows[0] : null;
    }

    public async Task FinishRunAsync(long id, RunVerdict verdict, bool keepJournal, long now)
    {
        await using var lease = await dialect.WriteAsync();
        // Only its hash is needed once a run is decided, to know the journal again.
        await Exec(lease.Connection, null,
            $"UPDATE league_runs SET state = @s, reason = @r, stored = @st, decided_at = @now{(keepJournal ? "" : ", journal = ''")} WHERE id = @id AND state = 0",
            ("s", (int)verdict.State), ("r", verdict.Reason), ("st", verdict.Stored), ("now", now), ("id", id));
    }

    public async Task<RunVerdict?> RunVerdictAsync(long id)
    {
        await using var lease = await dialect.ReadAsync();
        var rows = await Read(lease.Connection, null, "SELECT state, stored, reason FROM league_runs WHERE id = @id",
            r => new RunVerdict((RunState)I(r, 0), I(r, 1), S(r, 2)), ("id", id));
        return rows.Count == 0 || rows[0].State == RunState.Pending ? null : rows[0];
    }
}
