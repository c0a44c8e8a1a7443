using Tiko.Server.Store;

namespace Tiko.Server.Hosting;

/// <summary>
/// The store's waiting runs and live sessions, counted every few seconds in the background: a scrape reads the last
/// counts and never waits on the database.
/// </summary>
public sealed class StoreCounts
{
    long pendingRuns;
    long sessions;

    /// <summary>Counts until <paramref name="stop"/> (the server's stopping) is cancelled.</summary>
    public StoreCounts(IGameStore store, TimeProvider time, TimeSpan every, ILogger log, CancellationToken stop)
    {
        if (store is SqlGameStore sql) _ = Task.Run(() => CountAsync(sql, time, every, log, stop));
    }

    public long PendingRuns => Interlocked.Read(ref pendingRuns);
    public long Sessions => Interlocked.Read(ref sessions);

    async Task CountAsync(SqlGameStore store, TimeProvider time, TimeSpan every, ILogger log, CancellationToken stop)
    {
        bool failing = false;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var (pending, live) = await store.CountsAsync(time.GetUtcNow().ToUnixTimeSeconds(), stop);
                Interlocked.Exchange(ref pendingRuns, pending);
                Interlocked.Exchange(ref sessions, live);
                failing = false;
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception ex)
            {
                // Once per outage: the readiness check tells the rest.
                if (!failing) log.LogWarning("counting waiting runs and sessions failed: {Error}", ex.GetType().Name);
                failing = true;
            }
            try { await Task.Delay(every, stop); }
            catch (OperationCanceledException) { break; }
        }
    }
}
