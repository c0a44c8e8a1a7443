using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tiko.Server.Analytics;

/// <summary>
/// The analytics events in the game's database, beside the game's own tables. It opens its own connections, so the
/// game store's inner workings are none of its business; it reads the accounts table only for a caller's
/// username. Every value reaches SQL as a parameter.
/// </summary>
public sealed class AnalyticsStore : IAsyncDisposable
{
    readonly string? sqlite;
    readonly NpgsqlDataSource? postgres;

    AnalyticsStore(string? sqlite, NpgsqlDataSource? postgres)
    {
        this.sqlite = sqlite;
        this.postgres = postgres;
    }

    public string Kind => sqlite != null ? "sqlite" : "postgres";

    /// <summary>The store of "sqlite:PATH" or "postgres:CONNECTION STRING", with its tables made.</summary>
    public static async Task<AnalyticsStore> OpenAsync(string database, CancellationToken ct = default)
    {
        int colon = database.IndexOf(':');
        string kind = colon > 0 ? database[..colon].Trim().ToLowerInvariant() : "";
        string rest = colon > 0 ? database[(colon + 1)..].Trim() : "";
        var store = kind switch
        {
            "sqlite" when rest.Length > 0 => new AnalyticsStore(new SqliteConnectionStringBuilder
            {
                DataSource = Path.GetFullPath(rest),
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = true,
                DefaultTimeout = 30,
            }.ToString(), null),
            "postgres" or "postgresql" when rest.Length > 0 => new AnalyticsStore(null, NpgsqlDataSource.Create(rest)),
            _ => throw new ArgumentException("the database is \"sqlite:PATH\" or \"postgres:CONNECTION STRING\""),
        };
        try
        {
            await store.MigrateAsync(ct);
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    static readonly string[] Tables =
    [
        // No reference to accounts: an account removed by the operator must not be held back by its events.
        """
        CREATE TABLE IF NOT EXISTS analytics_events (
            account_id BIGINT NOT NULL,
            event_id TEXT NOT NULL,
            event_time BIGINT NOT NULL,
            received_at BIGINT NOT NULL,
            category TEXT NOT NULL,
            action TEXT NOT NULL,
            progression TEXT NOT NULL,
            score INTEGER NOT NULL,
            currency TEXT NOT NULL,
            amount INTEGER NOT NULL,
            item_type TEXT NOT NULL,
            item_id TEXT NOT NULL,
            ad_type TEXT NOT NULL,
            ad_network TEXT NOT NULL,
            placement TEXT NOT NULL,
            dimension TEXT NOT NULL,
            PRIMARY KEY (account_id, event_id))
        """,
        "CREATE INDEX IF NOT EXISTS analytics_events_time ON analytics_events (category, event_time)",
    ];

    async Task MigrateAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // Two servers starting together on one PostgreSQL database must not create the tables at the same time.
        if (postgres != null) await Exec(c, tx, "SELECT pg_advisory_xact_lock(7300418)");
        foreach (var statement in Tables) await Exec(c, tx, statement);
        await tx.CommitAsync(ct);
    }

    /// <summary>The username of an account; null once the account is gone.</summary>
    public async Task<string?> UsernameAsync(long accountId)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, null, "SELECT username FROM accounts WHERE id = @a", ("a", accountId));
        return await cmd.ExecuteScalarAsync() as string;
    }

    /// <summary>Stores the events in one transaction; an event id the account sent before is kept once. Returns how many were new.</summary>
    public async Task<int> AddEventsAsync(long accountId, IReadOnlyList<AnalyticsEvent> events, long now)
    {
        if (events.Count == 0) return 0;
        await using var c = await OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        int added = 0;
        foreach (var e in events)
        {
            added += await Exec(c, tx,
                """
                INSERT INTO analytics_events (account_id, event_id, event_time, received_at, category, action, progression, score,
                    currency, amount, item_type, item_id, ad_type, ad_network, placement, dimension)
                VALUES (@a, @id, @time, @now, @category, @action, @progression, @score,
                    @currency, @amount, @itemType, @itemId, @adType, @adNetwork, @placement, @dimension)
                ON CONFLICT (account_id, event_id) DO NOTHING
                """,
                ("a", accountId), ("id", e.id), ("time", e.time), ("now", now), ("category", e.category), ("action", e.action),
                ("progression", e.progression), ("score", e.score), ("currency", e.currency), ("amount", e.amount),
                ("itemType", e.itemType), ("itemId", e.itemId), ("adType", e.adType), ("adNetwork", e.adNetwork),
                ("placement", e.placement), ("dimension", e.dimension));
        }
        await tx.CommitAsync();
        return added;
    }

    async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (postgres != null) return await postgres.OpenConnectionAsync(ct);
        var connection = new SqliteConnection(sqlite);
        await connection.OpenAsync(ct);
        // The game store writes to the same file; wait for its turn rather than fail.
        await using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout=10000;";
        await pragma.ExecuteNonQueryAsync(ct);
        return connection;
    }

    static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    static async Task<int> Exec(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (postgres != null) await postgres.DisposeAsync();
        if (sqlite != null)
        {
            // Closes the pooled handles of this file only, so the file can be moved or deleted once the server stops.
            using var connection = new SqliteConnection(sqlite);
            SqliteConnection.ClearPool(connection);
        }
    }
}
