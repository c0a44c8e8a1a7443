using Microsoft.Data.Sqlite;
using Tiko.Server.Store;

namespace Tiko.Server.Tests;

public class WriteAheadLogTests
{
    [Fact]
    public async Task After_a_run_of_score_posts_a_checkpoint_empties_the_log()
    {
        await using var server = await TestServer.StartAsync("sqlite", s =>
        {
            s.Sqlite.CheckpointSeconds = 0; // the test checkpoints by hand
            s.Plausibility.MinSecondsBetweenPosts = 0;
        });
        var sqlite = (SqliteDialect)((SqlGameStore)server.Store).Dialect;
        var store = server.Store;
        long account = await store.LoginAsync(7, "device", "token-hash", 1, 1_000_000, 10);

        // Every post reads a RETURNING result; nothing of the writer may hold a snapshot that keeps the log from emptying.
        int score = 0;
        for (int i = 0; i < 300; i++)
        {
            var outcome = await store.AddScoreAsync(7, 1, 0, account, score, 5, 100 + i);
            Assert.True(outcome.Accepted);
            score = outcome.Stored;
        }
        Assert.Equal((true, 5 * 300), ((await store.GetStandingsAsync(7, 1, 0, account)).Current.Score > 0, score));
        string log = sqlite.FilePath + "-wal";
        Assert.True(new FileInfo(log).Length > 0);

        await sqlite.Writer.CheckpointAsync();

        Assert.Equal(0, new FileInfo(log).Length);
        Assert.True(sqlite.Writer.Checkpoints >= 1);
    }

    [Fact]
    public async Task A_reader_on_older_frames_keeps_the_log_until_it_ends_without_holding_up_the_posts()
    {
        await using var server = await TestServer.StartAsync("sqlite", s => s.Sqlite.CheckpointSeconds = 0);
        var sqlite = (SqliteDialect)((SqlGameStore)server.Store).Dialect;
        var store = server.Store;
        long account = await store.LoginAsync(7, "device", "token-hash", 1, 1_000_000, 10);
        string log = sqlite.FilePath + "-wal";

        // A reader that stays on the snapshot it started with (an operator's shell, a backup).
        await using var reader = new SqliteConnection("Data Source=" + sqlite.FilePath + ";Pooling=False");
        await reader.OpenAsync();
        var snapshot = reader.BeginTransaction(deferred: true);
        await using (var read = reader.CreateCommand())
        {
            read.Transaction = snapshot;
            read.CommandText = "SELECT COUNT(*) FROM league_scores";
            await read.ExecuteScalarAsync();
        }
        int score = 0;
        for (int i = 0; i < 100; i++) score = (await store.AddScoreAsync(7, 1, 0, account, score, 5, 100 + i)).Stored;

        // The checkpoint cannot empty the log past the reader; the post queued behind it is still answered while the
        // reader holds on (the writer would otherwise wait out its whole busy timeout).
        var checkpoint = sqlite.Writer.CheckpointAsync();
        var post = store.AddScoreAsync(7, 1, 0, account, score, 5, 500);
        Assert.True((await post.WaitAsync(TimeSpan.FromSeconds(20))).Accepted);
        await checkpoint;
        Assert.Equal(0, sqlite.Writer.Checkpoints);
        Assert.True(new FileInfo(log).Length > 0);

        snapshot.Commit();
        await sqlite.Writer.CheckpointAsync();
        Assert.Equal(1, sqlite.Writer.Checkpoints);
        Assert.Equal(0, new FileInfo(log).Length);
    }
}
