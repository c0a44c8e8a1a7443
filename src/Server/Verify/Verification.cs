using Tiko.Server.Hosting;
using Tiko.Server.Store;

namespace Tiko.Server.Verify;

public static class Verification
{
    /// <summary>This instance's verification: the given verifier, or replay workers over the game's content folder.</summary>
    public static RunVerification Start(ServerSettings settings, IGameStore store, ContentFiles content, RunOptions options, ILogger log)
    {
        var s = settings.Verify;
        int workers = s.Workers > 0 ? s.Workers : Math.Max(1, Environment.ProcessorCount / 4);
        // The workers play the same content the game does: the shipped folder the server serves, else found the game's way.
        string? root = content.ShippedRoot ?? settings.Content.ShippedRoot ?? ContentFiles.LocateShipped();
        var verifier = options.Verifier ?? new WorkerPool(workers, root, s.WorkerMemoryMb, line => log.LogWarning("{Line}", line));
        return new RunVerification(s, store, verifier, workers, options.Time, log, settings.Queue);
    }
}
