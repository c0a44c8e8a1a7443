using Tiko.Server.Store;
using Tiko.Server.Verify;

namespace Tiko.Server.Hosting;

/// <summary>
/// Whether this instance should get traffic: its store answers, its verification loop runs, and its replay workers
/// are not failing to start. A process that answers at all is live; that is the other endpoint.
/// </summary>
public static class Readiness
{
    public readonly record struct Result(bool Store, bool Verification, bool Workers)
    {
        public bool Ready => Store && Verification && Workers;

        public string Json =>
            $"{{\"status\":\"{(Ready ? "ready" : "not ready")}\",\"store\":{Lower(Store)},\"verification\":{Lower(Verification)},\"workers\":{Lower(Workers)}}}";

        static string Lower(bool b) => b ? "true" : "false";
    }

    public static async Task<Result> CheckAsync(IGameStore store, RunVerification verification, CancellationToken ct)
    {
        bool storeOk;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            timeout.CancelAfter(TimeSpan.FromSeconds(5));
            storeOk = await store.PingAsync(timeout.Token);
        }
        catch (Exception ex) when (ex is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            storeOk = false;
        }
        bool workers = verification.Verifier is not WorkerPool pool || !pool.StartFailing;
        return new Result(storeOk, verification.IsRunning, workers);
    }
}
