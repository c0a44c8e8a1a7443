using System.Collections.Concurrent;
using System.Diagnostics;
using Tiko.Server.Hosting;
using Tiko.Server.Store;

namespace Tiko.Server.Verify;

/// <summary>
/// One instance's share of the league runs waiting in the store: it claims as many as it has replay workers, replays
/// each, ranks the ones whose replay gives the claimed score and records the verdict. Any instance on the database
/// may take any run; a post waiting on this instance hears its verdict at once, one decided elsewhere from the store.
/// </summary>
public sealed class RunVerification : IAsyncDisposable
{
    /// <summary>How often the store is asked for runs posted on other instances or left by a stopped one.</summary>
    static readonly TimeSpan Poll = TimeSpan.FromSeconds(1);

    /// <summary>The reason of a replayed run the score store refused.</summary>
    public const string Overflow = SqlGameStore.OverflowReason;

    readonly VerifySettings settings;
    readonly QueueSettings queue;
    readonly IGameStore store;
    readonly IRunVerifier verifier;
    readonly TimeProvider time;
    readonly ILogger log;
    readonly int slots;
    readonly string instance = $"{Environment.MachineName}:{Environment.ProcessId}:{Guid.NewGuid():N}";
    readonly ConcurrentDictionary<long, TaskCompletionSource<RunVerdict>> waiting = new();
    readonly SemaphoreSlim wake = new(0);
    readonly CancellationTokenSource stop = new();
    readonly Task loop;
    readonly long[] verdicts = new long[Enum.GetValues<RunState>().Length];
    int running;

    public RunVerification(VerifySettings settings, IGameStore store, IRunVerifier verifier, int slots, TimeProvider time, ILogger log,
        QueueSettings? queue = null)
    {
        this.settings = settings;
        this.queue = queue ?? new QueueSettings();
        this.store = store;
        this.verifier = verifier;
        this.slots = Math.Max(1, slots);
        this.time = time;
        this.log = log;
        loop = Task.Run(RunAsync);
    }

    long Now => time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Replays going on now.</summary>
    public int Running => Volatile.Read(ref running);

    /// <summary>Runs this instance decided since it started, by verdict.</summary>
    public long Decided(RunState state) => Interlocked.Read(ref verdicts[(int)state]);

    /// <summary>False once the claiming loop has ended (stopped, or failed beyond its own recovery).</summary>
    public bool IsRunning => !loop.IsCompleted;

    public IRunVerifier Verifier => verifier;

    /// <summary>A run was queued here: look for work now rather than at the next poll.</summary>
    public void Wake() => wake.Release();

    /// <summary>The run's verdict, or null when it is not decided within <paramref name="within"/> (it is still decided later).</summary>
    public async Task<RunVerdict?> WaitAsync(long id, TimeSpan within)
    {
        var signal = waiting.GetOrAdd(id, _ => new TaskCompletionSource<RunVerdict>(TaskCreationOptions.RunContinuationsAsynchronously));
        var watch = Stopwatch.StartNew();
        try
        {
            while (true)
            {
                if (await store.RunVerdictAsync(id) is { } decided) return decided;
                var left = within - watch.Elapsed;
                if (left <= TimeSpan.Zero) return null;
                var done = await Task.WhenAny(signal.Task, Task.Delay(left < TimeSpan.FromMilliseconds(250) ? left : TimeSpan.FromMilliseconds(250)));
                if (done == signal.Task) return await signal.Task;
            }
        }
        finally
        {
            waiting.TryRemove(id, out _);
        }
    }

    async Task RunAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                while (Volatile.Read(ref running) < slots && !stop.IsCancellationRequested)
                {
                    // Held while its replay runs (renewed below), so a run is only claimed again when its claimer is gone.
                    long now = Now;
                    var run = await store.ClaimRunAsync(instance, now, now + Lease);
                    if (run == null) break;
                    Interlocked.Increment(ref running);
                    _ = Task.Run(() => DecideAsync(run));
                }
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                log.LogError("claiming league runs failed: {Error}: {Message}", ex.GetType().Name, ex.Message);
            }
            await PruneWhenDueAsync();
            try
            {
                await wake.WaitAsync(Poll, stop.Token);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
    }

    int Lease => Math.Max(2, settings.LeaseSeconds);

    /// <summary>How often the journals of runs decided longer ago than the retention are dropped.</summary>
    static readonly TimeSpan PruneEvery = TimeSpan.FromMinutes(1);

    long prunedAt;

    async Task PruneWhenDueAsync()
    {
        long now = Now;
        if (now - prunedAt < PruneEvery.TotalSeconds) return;
        prunedAt = now;
        try
        {
            int pruned = await store.PruneJournalsAsync(now - (long)(queue.JournalRetentionHours * 3600));
            if (pruned > 0) log.LogInformation("dropped the journals of {Count} decided league runs", pruned);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            log.LogWarning("pruning league journals failed: {Error}", ex.GetType().Name);
        }
    }

    /// <summary>Renews the run's lease a few times per lease until its verdict is recorded.</summary>
    async Task HoldAsync(PendingRun run, CancellationToken done)
    {
        try
        {
            while (true)
            {
                await Task.Delay(TimeSpan.FromSeconds(Lease / 3.0), done);
                if (!await store.RenewRunAsync(run.Id, instance, Now + Lease)) return;
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception ex)
        {
            // The next renewal may get through; if none does, another instance replays the run again, harmlessly.
            log.LogWarning("league run {Id}: lease not renewed: {Error}", run.Id, ex.GetType().Name);
        }
    }

    async Task DecideAsync(PendingRun run)
    {
        using var decided = new CancellationTokenSource();
        var hold = HoldAsync(run, decided.Token);
        try
        {
            var verdict = await VerdictAsync(run);
            if (verdict == null) return;
            Interlocked.Increment(ref verdicts[(int)verdict.Value.State]);
            // A ranked run (and one whose sum overflowed) is recorded with its score by the ranking itself.
            if (verdict.Value.State is RunState.KeptAside or RunState.Refused && verdict.Value.Reason != Overflow)
                await store.FinishRunAsync(run.Id, verdict.Value, keepJournal: verdict.Value.State == RunState.KeptAside, Now);
            if (verdict.Value.State != RunState.Ranked)
                log.LogInformation("league run {Id} not ranked: {Reason}", run.Id, verdict.Value.Reason);
            if (waiting.TryGetValue(run.Id, out var signal)) signal.TrySetResult(verdict.Value);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            // Left claimed: the lease runs out and the run is tried again, up to its attempts.
            log.LogError("league run {Id} could not be decided: {Error}: {Message}", run.Id, ex.GetType().Name, ex.Message);
        }
        finally
        {
            decided.Cancel();
            await hold;
            Interlocked.Decrement(ref running);
            wake.Release();
        }
    }

    async Task<RunVerdict?> VerdictAsync(PendingRun run)
    {
        if (run.Attempts > settings.MaxAttempts) return Unranked(run, "its replays failed " + settings.MaxAttempts + " times");
        var header = RunRulesMode(run.Journal);
        var figures = await verifier.ReplayAsync(run.Journal, ReplayBudget.For(run.Journal, settings, queue), stop.Token);
        // A worker that died, or a replay stopped at its wall time (a loaded machine; its ticks are bounded anyway), says
        // nothing about the run: it is tried again when its lease runs out, up to its attempts.
        if (figures.End is ReplayEnd.Failed or ReplayEnd.TimedOut && run.Attempts < settings.MaxAttempts)
        {
            log.LogWarning("league run {Id}: {Detail}; tried again later", run.Id, figures.Detail);
            return null;
        }
        // One replay decides: the round is a pure function of its journal, so a wrong claim costs one replay, not two.
        if (RunRules.Judge(figures, header, run.Value) is { } why) return Unranked(run, why);
        // A daily run's best counts; a league run's value adds up.
        return run.LeagueId == Tiko.Wire.DailyBoard.LeagueId ? await store.RankBestRunAsync(run, Now) : await store.RankRunAsync(run, Now);
    }

    RunVerdict Unranked(PendingRun run, string why) =>
        new(settings.Unverified == UnverifiedRuns.Keep ? RunState.KeptAside : RunState.Refused, run.BaseScore, why);

    /// <summary>The mode the run's header names (checked against the league when it was posted).</summary>
    static string RunRulesMode(string journal)
    {
        int end = journal.IndexOf('\n');
        string first = end < 0 ? journal : journal[..end];
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(first);
            return doc.RootElement.TryGetProperty("mode", out var m) ? m.GetString() ?? "" : "";
        }
        catch (System.Text.Json.JsonException)
        {
            return "";
        }
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        try { await loop; } catch (OperationCanceledException) { }
        for (int i = 0; i < 100 && Volatile.Read(ref running) > 0; i++) await Task.Delay(50);
        await verifier.DisposeAsync();
    }
}
