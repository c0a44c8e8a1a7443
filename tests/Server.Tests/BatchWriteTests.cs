using System.Data.Common;
using Microsoft.Data.Sqlite;
using Tiko.Server.Store;

namespace Tiko.Server.Tests;

/// <summary>SQLite's writer: queued writes share one commit, and no caller hears of a write before its commit.</summary>
public sealed class BatchWriteTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share a folder or a
    /// database.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tiko-batch-" + Guid.NewGuid().ToString("N"));
    string file = "";
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    SqliteWriter writer = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder);
        file = Path.Combine(folder, "w.db");
        // Deferred foreign keys are checked at the commit: a real way for a whole batch to fail there.
        writer = new SqliteWriter($"Data Source={file};Foreign Keys=True;Pooling=False", TimeSpan.Zero, 1 << 20);
        // The write is awaited, so the schema is committed before a test begins. Parent 1 is the
        // only one there is: a row that names parent 99 gets past its INSERT and fails at the
        // commit.
        await writer.WriteAsync(async (c, tx) =>
        {
            await Exec(c, tx, "CREATE TABLE parent (id INTEGER PRIMARY KEY)");
            await Exec(c, tx, "CREATE TABLE rows (n INTEGER, parent INTEGER REFERENCES parent (id) DEFERRABLE INITIALLY DEFERRED)");
            await Exec(c, tx, "INSERT INTO parent (id) VALUES (1)");
            return 0;
        });
    }

    public async Task DisposeAsync()
    {
        // The writer must let go of the file first, because an open file can keep the folder from
        // being deleted. If deletion still fails with an IOException, the folder is left behind
        // and the test result stands.
        await writer.DisposeAsync();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public async Task Queued_writes_commit_together_and_each_caller_hears_only_after_the_commit()
    {
        var gate = new TaskCompletionSource();
        // The first write holds the writer, so the next ones queue up behind it and form one batch.
        var holding = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var first = writer.WriteAsync(async (c, tx) => { holding.SetResult(); await gate.Task; return await Insert(c, tx, 0); });
        // Running, so its batch is closed: what is written from now on queues behind it.
        await holding.Task;
        long batchesBefore = writer.Batches;
        var seenUncommitted = new List<bool>();
        var rest = new List<Task<int>>();
        for (int n = 1; n <= 20; n++)
        {
            int k = n;
            rest.Add(writer.WriteAsync(async (c, tx) =>
            {
                // An earlier write of this batch has run but not committed: its caller must still be waiting,
                // and another connection must not see its row yet.
                if (k > 1)
                {
                    bool waiting = !rest[0].IsCompleted && await CountElsewhere() == 1;
                    lock (seenUncommitted) seenUncommitted.Add(waiting);
                }
                return await Insert(c, tx, k);
            }));
        }
        gate.SetResult();
        await first;
        var answers = await Task.WhenAll(rest);

        Assert.Equal(Enumerable.Range(1, 20), answers);
        Assert.Equal(19, seenUncommitted.Count);
        Assert.All(seenUncommitted, Assert.True);
        Assert.Equal(21, await CountElsewhere());
        // The holder's batch, then one for all twenty.
        Assert.Equal(2, writer.Batches - batchesBefore);
    }

    [Fact]
    public async Task A_batch_whose_commit_fails_fails_every_caller_and_keeps_nothing()
    {
        var gate = new TaskCompletionSource();
        var holding = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var holder = writer.WriteAsync(async (c, tx) => { holding.SetResult(); await gate.Task; return 0; });
        // Running, so its batch is closed: what is written from now on queues behind it.
        await holding.Task;
        var good1 = writer.WriteAsync((c, tx) => Insert(c, tx, 1));
        var orphan = writer.WriteAsync((c, tx) => Exec(c, tx, "INSERT INTO rows (n, parent) VALUES (2, 99)"));
        var good2 = writer.WriteAsync((c, tx) => Insert(c, tx, 3));
        gate.SetResult();
        await holder;

        foreach (var write in new[] { good1, orphan, good2 }) await Assert.ThrowsAsync<SqliteException>(() => write);
        Assert.Equal(0, await CountElsewhere());

        // The writer goes on with the next batch.
        Assert.Equal(4, await writer.WriteAsync((c, tx) => Insert(c, tx, 4)));
        Assert.Equal(1, await CountElsewhere());
    }

    [Fact]
    public async Task A_write_that_throws_fails_alone_and_leaves_no_half_of_itself()
    {
        var gate = new TaskCompletionSource();
        var holding = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var holder = writer.WriteAsync(async (c, tx) => { holding.SetResult(); await gate.Task; return 0; });
        // Running, so its batch is closed: what is written from now on queues behind it.
        await holding.Task;
        var before = writer.WriteAsync((c, tx) => Insert(c, tx, 1));
        var broken = writer.WriteAsync<int>(async (c, tx) =>
        {
            await Insert(c, tx, 2);
            throw new InvalidOperationException("halfway");
        });
        var after = writer.WriteAsync((c, tx) => Insert(c, tx, 3));
        gate.SetResult();

        Assert.Equal(1, await before);
        await Assert.ThrowsAsync<InvalidOperationException>(() => broken);
        Assert.Equal(3, await after);
        Assert.Equal(2, await CountElsewhere());
    }

    [Fact]
    public async Task A_kept_statement_that_failed_runs_again_in_the_same_batch_and_after_a_failed_commit()
    {
        const string Keyed = "INSERT INTO keyed (k) VALUES (@k)";
        await writer.WriteAsync((c, tx) => Exec(c, tx, "CREATE TABLE keyed (k INTEGER UNIQUE)"));
        Task<int> Key(int k, int parent = 1) => writer.WriteAsync(async (c, tx) =>
        {
            // The same text each time, so each write runs the writer's one prepared statement for it.
            var command = SqliteWriter.Prepared(c, tx, Keyed);
            Assert.NotNull(command);
            command.Parameters.AddWithValue("@k", k);
            await command.ExecuteNonQueryAsync();
            if (parent != 1) await Exec(c, tx, $"INSERT INTO rows (n, parent) VALUES ({k}, {parent})");
            return k;
        });

        var gate = new TaskCompletionSource();
        var holding = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var holder = writer.WriteAsync(async (c, tx) => { holding.SetResult(); await gate.Task; return 0; });
        // Running, so its batch is closed: what is written from now on queues behind it.
        await holding.Task;
        var first = Key(1);
        var again = Key(1);
        var next = Key(2);
        gate.SetResult();
        await holder;
        Assert.Equal(1, await first);
        await Assert.ThrowsAsync<SqliteException>(() => again);
        Assert.Equal(2, await next);

        // A commit that fails drops the connection with its statements; the next batch prepares them afresh.
        await Assert.ThrowsAsync<SqliteException>(() => Key(3, parent: 99));
        Assert.Equal(4, await Key(4));
        Assert.Equal(3, await writer.WriteAsync(async (c, tx) =>
        {
            var command = SqliteWriter.Prepared(c, tx, "SELECT COUNT(*) FROM keyed")!;
            return Convert.ToInt32(await command.ExecuteScalarAsync());
        }));
    }

    static async Task<int> Insert(DbConnection c, DbTransaction tx, int n)
    {
        await Exec(c, tx, $"INSERT INTO rows (n, parent) VALUES ({n}, 1)");
        return n;
    }

    static async Task<int> Exec(DbConnection c, DbTransaction tx, string sql)
    {
        await using var command = c.CreateCommand();
        // While a transaction is open on the connection, Microsoft.Data.Sqlite refuses to run a
        // command that is not assigned to it.
        command.Transaction = tx;
        command.CommandText = sql;
        return await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Uses its own connection, so rows the writer has not committed stay invisible, and no
    /// pooling, so the file is released afterwards. SQLite returns COUNT(*) as a 64-bit integer,
    /// hence the cast to long.
    /// </summary>
    async Task<long> CountElsewhere()
    {
        await using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        await c.OpenAsync();
        await using var command = c.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM rows";
        return (long)(await command.ExecuteScalarAsync())!;
    }
}
