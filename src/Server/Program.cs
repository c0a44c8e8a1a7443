using Tiko.Server.Hosting;
using Tiko.Server.Verify;

namespace Tiko.Server;

static class Program
{
    static async Task<int> Main(string[] args)
    {
        // A replay worker the server started: no web host, the game's round code only.
        if (args.Length > 0 && args[0] == ReplayWorker.Command) return ReplayWorker.Run(args);
        return await CommandLine.RunAsync(args);
    }
}
