namespace Tiko.Server.Store;

internal sealed partial class SqlGameStore
{
    /// <summary>League runs waiting for a replay on any instance, and sessions not yet expired: what an operator watches.</summary>
    public async Task<(long PendingRuns, long Sessions)> CountsAsync(long now, CancellationToken ct = default)
    {
        await using var lease = await dialect.ReadAsync(ct);
        long pending = await Scalar(lease.Connection, null, "SELECT COUNT(*) FROM league_runs WHERE state = @s", ("s", (int)RunState.Pending)) ?? 0;
        long sessions = await Scalar(lease.Connection, null, "SELECT COUNT(*) FROM sessions WHERE expires_at > @now", ("now", now)) ?? 0;
        return (pending, sessions);
    }
}
