using System.Data.Common;
using System.Runtime.CompilerServices;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Tiko.Server.Store;

/// <summary>
/// SQLite's one writer. Writes queue up while a batch commits; the next batch takes the queued writes (up to a
/// limit) into one transaction, each write in a savepoint of its own, and answers each caller only once the batch
/// has committed. A write that throws rolls back to its savepoint and fails alone; a batch whose commit fails fails
/// every caller in it. One commit per batch is what lets many players post at once.
/// The writer's connection keeps each statement it runs prepared, so the same few statements are parsed once.
/// </summary>
internal sealed class SqliteWriter : IAsyncDisposable
{
    /// <summary>
    /// A commit in WAL mode without a sync costs little, so batches stay small: the first callers of a burst are
    /// answered after a few writes, not after the whole burst.
    /// </summary>
    public const int MaxBatch = 32;

    /// <summary>Statements kept prepared per connection; texts past this many run unprepared.</summary>
    const int MaxPrepared = 64;

    static readonly ConditionalWeakTable<DbConnection, Dictionary<string, SqliteCommand>> prepared = new();

    readonly string connectionString;
    readonly Channel<Write> queue = Channel.CreateUnbounded<Write>(new UnboundedChannelOptions { SingleReader = true });
    readonly TimeSpan checkpointEvery;
    readonly long journalSizeLimit;
    readonly Task loop;
    readonly CancellationTokenSource stop = new();
    readonly Task? checkpoints;
    SqliteConnection? connection;

    public SqliteWriter(string connectionString, TimeSpan checkpointEvery, long journalSizeLimit)
    {
        this.connectionString = connectionString;
        this.checkpointEvery = checkpointEvery;
        this.journalSizeLimit = journalSizeLimit;
        loop = Task.Run(RunAsync);
        if (checkpointEvery > TimeSpan.Zero) checkpoints = Task.Run(CheckpointTimerAsync);
    }

    /// <summary>Batches committed so far (tests and the load bench read it).</summary>
    public long Batches => Interlocked.Read(ref batches);
    long batches;

    /// <summary>Checkpoints that reset the log to nothing.</summary>
    public long Checkpoints => Interlocked.Read(ref truncated);
    long truncated;

    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        var write = new Write<T>(work);
        if (!queue.Writer.TryWrite(write)) throw new ObjectDisposedException(nameof(SqliteWriter));
        return write.Result;
    }

    /// <summary>Asks for a checkpoint between two batches; the timer does this on its own.</summary>
    public Task CheckpointAsync()
    {
        var marker = new Checkpoint();
        if (!queue.Writer.TryWrite(marker)) return Task.CompletedTask;
        return marker.Done.Task;
    }

    async Task RunAsync()
    {
        var batch = new List<Write>(MaxBatch);
        var reader = queue.Reader;
        while (await reader.WaitToReadAsync())
        {
            batch.Clear();
            Checkpoint? checkpoint = null;
            while (batch.Count < MaxBatch && reader.TryRead(out var write))
            {
                if (write is Checkpoint marker)
                {
                    checkpoint = marker;
                    break;
                }
                batch.Add(write);
            }
            if (batch.Count > 0) await CommitAsync(batch);
            if (checkpoint != null)
            {
                await TruncateLogAsync();
                checkpoint.Done.TrySetResult();
            }
        }
    }

    /// <summary>
    /// The writer connection's own command for this text, prepared once and bound afresh by the caller; null for
    /// any other connection. The command stays the writer's: callers must not dispose it.
    /// </summary>
    public static SqliteCommand? Prepared(DbConnection c, DbTransaction? tx, string sql)
    {
        if (!prepared.TryGetValue(c, out var commands)) return null;
        if (!commands.TryGetValue(sql, out var command))
        {
            if (commands.Count >= MaxPrepared) return null;
            command = ((SqliteConnection)c).CreateCommand();
            command.CommandText = sql;
            command.Prepare();
            commands.Add(sql, command);
        }
        command.Transaction = (SqliteTransaction?)tx;
        command.Parameters.Clear();
        return command;
    }

    async Task CommitAsync(List<Write> batch)
    {
        try
        {
            var c = await OpenAsync();
            await using var tx = (SqliteTransaction)await c.BeginTransactionAsync();
            foreach (var write in batch)
            {
                Run(c, tx, "SAVEPOINT w");
                try
                {
                    await write.RunAsync(c, tx);
                    Run(c, tx, "RELEASE w");
                }
                catch (Exception ex)
                {
                    write.Failed = ex;
                    Run(c, tx, "ROLLBACK TO w");
                    Run(c, tx, "RELEASE w");
                }
            }
            await tx.CommitAsync();
            Interlocked.Increment(ref batches);
        }
        catch (Exception ex)
        {
            // Nothing of the batch is kept, so no caller may hear otherwise. A broken connection is opened afresh next time.
            foreach (var write in batch) write.Fail(ex);
            await DropConnectionAsync();
            return;
        }
        foreach (var write in batch) write.Answer();
    }

    static void Run(SqliteConnection c, SqliteTransaction tx, string sql) => Prepared(c, tx, sql)!.ExecuteNonQuery();

    async Task<SqliteConnection> OpenAsync()
    {
        if (connection != null) return connection;
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync();
        await using var pragma = c.CreateCommand();
        // WAL makes NORMAL safe against corruption; a power cut may only lose the last commits, a killed process none.
        // The size limit cuts the log back after a checkpoint has emptied it, so a burst does not leave it large.
        pragma.CommandText = $"PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA journal_size_limit={journalSizeLimit};";
        await pragma.ExecuteNonQueryAsync();
        prepared.AddOrUpdate(c, new Dictionary<string, SqliteCommand>(StringComparer.Ordinal));
        connection = c;
        return c;
    }

    async Task DropConnectionAsync()
    {
        if (connection == null) return;
        if (prepared.TryGetValue(connection, out var commands))
        {
            foreach (var command in commands.Values) command.Dispose();
            prepared.Remove(connection);
        }
        try { await connection.DisposeAsync(); } catch (SqliteException) { }
        connection = null;
    }

    /// <summary>
    /// Copies the whole log into the database and empties it, when no reader still needs its frames; otherwise the
    /// frames that can go are copied and the next timer tries again. Runs between batches, so it never waits on a write.
    /// </summary>
    async Task TruncateLogAsync()
    {
        try
        {
            var c = await OpenAsync();
            await using var command = c.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            await using var reader = await command.ExecuteReaderAsync();
            if (await reader.ReadAsync() && reader.GetInt64(0) == 0) Interlocked.Increment(ref truncated);
            while (await reader.ReadAsync()) { }
        }
        catch (SqliteException)
        {
            // A busy reader or a broken file: the next tick tries again, and writes go on meanwhile.
        }
    }

    async Task CheckpointTimerAsync()
    {
        using var timer = new PeriodicTimer(checkpointEvery);
        try
        {
            while (await timer.WaitForNextTickAsync(stop.Token)) await CheckpointAsync();
        }
        catch (OperationCanceledException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        if (checkpoints != null) await checkpoints;
        queue.Writer.TryComplete();
        await loop;
        await DropConnectionAsync();
        stop.Dispose();
    }

    abstract class Write
    {
        public Exception? Failed;
        public abstract Task RunAsync(DbConnection c, DbTransaction tx);
        public abstract void Answer();
        public abstract void Fail(Exception ex);
    }

    sealed class Write<T>(Func<DbConnection, DbTransaction, Task<T>> work) : Write
    {
        readonly TaskCompletionSource<T> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T value = default!;

        public Task<T> Result => answer.Task;

        public override async Task RunAsync(DbConnection c, DbTransaction tx) => value = await work(c, tx);

        public override void Answer()
        {
            if (Failed != null) answer.TrySetException(Failed);
            else answer.TrySetResult(value);
        }

        public override void Fail(Exception ex) => answer.TrySetException(ex);
    }

    sealed class Checkpoint : Write
    {
        public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public override Task RunAsync(DbConnection c, DbTransaction tx) => Task.CompletedTask;
        public override void Answer() { }
        public override void Fail(Exception ex) { }
    }
}
