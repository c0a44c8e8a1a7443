using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tiko.Server.Store;

/// <summary>What differs between the stores: connections, write serialisation, row locks and a few DDL words.</summary>
internal abstract class SqlDialect : IAsyncDisposable
{
    public abstract string Kind { get; }

    /// <summary>Appended to a SELECT that must lock the rows it reads until the transaction ends.</summary>
    public abstract string ForUpdate { get; }

    /// <summary>The column definition of an auto-numbered primary key.</summary>
    public abstract string IdColumn { get; }

    /// <summary>A connection for reading, returned to its pool when the lease ends.</summary>
    public abstract ValueTask<Lease> ReadAsync(CancellationToken ct = default);

    /// <summary>A connection for writing. SQLite has one writer at a time, so this waits its turn; PostgreSQL locks rows itself.</summary>
    public abstract ValueTask<Lease> WriteAsync(CancellationToken ct = default);

    /// <summary>Keeps two servers starting at once from migrating the same database together.</summary>
    public virtual Task LockSchemaAsync(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    public abstract bool IsUniqueViolation(Exception ex);

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

/// <summary>A connection held for one operation; ending the lease closes it or gives it back.</summary>
internal sealed class Lease(DbConnection connection, Func<DbConnection, ValueTask> end) : IAsyncDisposable
{
    int ended;

    public DbConnection Connection { get; } = connection;

    public ValueTask DisposeAsync() => Interlocked.Exchange(ref ended, 1) == 0 ? end(Connection) : ValueTask.CompletedTask;
}

internal sealed class SqliteDialect : SqlDialect
{
    readonly string connectionString;
    readonly SemaphoreSlim writeTurn = new(1, 1);
    SqliteConnection? writer;

    public SqliteDialect(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public override string Kind => "sqlite";
    public override string ForUpdate => "";
    public override string IdColumn => "INTEGER PRIMARY KEY";

    public override async ValueTask<Lease> ReadAsync(CancellationToken ct = default)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        return new Lease(connection, static c => c.DisposeAsync());
    }

    /// <summary>The one writer connection, kept open: WAL lets readers go on while it writes.</summary>
    public override async ValueTask<Lease> WriteAsync(CancellationToken ct = default)
    {
        await writeTurn.WaitAsync(ct);
        try
        {
            if (writer == null)
            {
                var connection = new SqliteConnection(connectionString);
                await connection.OpenAsync(ct);
                using var pragma = connection.CreateCommand();
                // WAL makes NORMAL safe against corruption; a power cut may only lose the last commits.
                pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;";
                await pragma.ExecuteNonQueryAsync(ct);
                writer = connection;
            }
            return new Lease(writer, _ =>
            {
                writeTurn.Release();
                return ValueTask.CompletedTask;
            });
        }
        catch
        {
            writeTurn.Release();
            throw;
        }
    }

    public override bool IsUniqueViolation(Exception ex) => ex is SqliteException { SqliteErrorCode: 19 };

    public override async ValueTask DisposeAsync()
    {
        await writeTurn.WaitAsync();
        if (writer != null) await writer.DisposeAsync();
        writer = null;
        // Closes the pooled handles of this file only, so the file can be moved or deleted once the server stops.
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }
}

internal sealed class PostgresDialect : SqlDialect
{
    readonly NpgsqlDataSource source;

    public PostgresDialect(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The same few statements run all day: let each connection keep them prepared, unless the operator chose otherwise.
        if (!connectionString.Contains("Auto Prepare", StringComparison.OrdinalIgnoreCase)) builder.MaxAutoPrepare = 32;
        source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override string Kind => "postgres";
    public override string ForUpdate => " FOR UPDATE";
    public override string IdColumn => "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY";

    public override async ValueTask<Lease> ReadAsync(CancellationToken ct = default) =>
        new(await source.OpenConnectionAsync(ct), static c => c.DisposeAsync());

    public override ValueTask<Lease> WriteAsync(CancellationToken ct = default) => ReadAsync(ct);

    public override async Task LockSchemaAsync(DbConnection connection, DbTransaction transaction)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT pg_advisory_xact_lock(7300417)";
        await command.ExecuteNonQueryAsync();
    }

    public override bool IsUniqueViolation(Exception ex) => ex is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
