/*
 * Keeps issued run tickets in league_tickets. IssueTicketAsync hands WriteTicket to the dialect's
 * writer, which clears the account's old rows before inserting the new one, and GetTicketAsync
 * reads a ticket back by game and id.
 */
using System.Data.Common;

namespace Tiko.Server.Store;

internal sealed partial class SqlGameStore : ITicketStore
{
    /// <summary>
    /// The order matters: the insert lists its values and GetTicketAsync reads its columns by
    /// position in this same order.
    /// </summary>
    const string TicketColumns = "id, game_id, league_id, period, account_id, seed, theme, pattern, balls, bombs, hammers, missiles, issued_at, run_hash";

    public Task IssueTicketAsync(RunTicket t, long expiredAt, int maxPerAccount) =>
        dialect.WriteAsync(async (c, tx) =>
        {
            await WriteTicket(c, tx, t, expiredAt, maxPerAccount);
            return 0;
        });

    /// <summary>
    /// Expired tickets go first, then all but the newest maxPerAccount - 1, so a limit of 3 keeps
    /// two and the insert makes three. A limit of 1 or less clears the rest, yet the new ticket is
    /// still stored.
    /// </summary>
    static async Task WriteTicket(DbConnection c, DbTransaction? tx, RunTicket t, long expiredAt, int maxPerAccount)
    {
        (string, object)[] key = [("g", t.GameId), ("a", t.AccountId)];
        await Exec(c, tx, "DELETE FROM league_tickets WHERE game_id = @g AND account_id = @a AND issued_at <= @old", [.. key, ("old", expiredAt)]);
        // Room for the new one among the account's newest.
        await Exec(c, tx,
            """
            DELETE FROM league_tickets WHERE game_id = @g AND account_id = @a AND id NOT IN
                (SELECT id FROM league_tickets WHERE game_id = @g AND account_id = @a ORDER BY issued_at DESC, id LIMIT @keep)
            """, [.. key, ("keep", Math.Max(0, maxPerAccount - 1))]);
        await Exec(c, tx,
            $"""
             INSERT INTO league_tickets ({TicketColumns})
             VALUES (@id, @g, @l, @p, @a, @seed, @theme, @pattern, @balls, @bombs, @hammers, @missiles, @now, '')
             """,
            [.. key, ("id", t.Id), ("l", t.LeagueId), ("p", t.Period), ("seed", t.Seed), ("theme", t.Theme), ("pattern", t.Pattern),
                ("balls", t.Balls), ("bombs", t.Bombs), ("hammers", t.Hammers), ("missiles", t.Missiles), ("now", t.IssuedAt)]);
    }

    /// <summary>
    /// The ticket's age is not checked here; issued_at comes back for the caller to judge. An id
    /// from another game gives null.
    /// </summary>
    public async Task<RunTicket?> GetTicketAsync(int gameId, string id)
    {
        await using var lease = await dialect.ReadAsync();
        var rows = await Read(lease.Connection, null, $"SELECT {TicketColumns} FROM league_tickets WHERE game_id = @g AND id = @id",
            r => new RunTicket(S(r, 0), I(r, 1), I(r, 2), L(r, 3), L(r, 4), I(r, 5), I(r, 6), S(r, 7), I(r, 8), I(r, 9), I(r, 10), I(r, 11),
                L(r, 12), S(r, 13)),
            ("g", gameId), ("id", id));
        return rows.Count > 0 ? rows[0] : null;
    }
}
