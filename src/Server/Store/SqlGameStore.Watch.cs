/*
 * Looks up stored runs to watch, either one run by its id or the id of an account's best run in a
 * league.
 */
namespace Tiko.Server.Store;

internal sealed partial class SqlGameStore
{
    /// <summary>
    /// The run's state is returned, not filtered on, so the caller must check it. An id from
    /// another game gives null.
    /// </summary>
    public async Task<WatchedRun?> GetWatchedRunAsync(int gameId, long runId)
    {
        await using var lease = await dialect.ReadAsync();
        var rows = await Read(lease.Connection, null,
            """
            SELECT r.state, r.journal, r.value, r.league_id, a.username, a.nickname
            FROM league_runs r JOIN accounts a ON a.id = r.account_id
            WHERE r.id = @id AND r.game_id = @g
            """,
            r => new WatchedRun(runId, (RunState)I(r, 0), S(r, 1), I(r, 2), I(r, 3), S(r, 4), S(r, 5)), ("id", runId), ("g", gameId));
        return rows.Count > 0 ? rows[0] : null;
    }

    /// <summary>
    /// Only runs in state 1 with a journal count. Equal values go to the lowest id, and 0 means
    /// there is none.
    /// </summary>
    public async Task<long> BestKeptRunAsync(int gameId, int leagueId, long accountId)
    {
        await using var lease = await dialect.ReadAsync();
        return await Scalar(lease.Connection, null,
            """
            SELECT id FROM league_runs
            WHERE account_id = @a AND game_id = @g AND league_id = @l AND state = 1 AND journal <> ''
            ORDER BY value DESC, id LIMIT 1
            """, ("a", accountId), ("g", gameId), ("l", leagueId)) ?? 0;
    }
}
