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
}
