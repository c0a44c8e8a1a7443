using Tiko.Server.Hosting;
using Tiko.Server.Verify;

namespace Tiko.Server;

static class Program
{
    static async Task<int> Main(string[] args)
    {
        // A replay worker the server started: no web host, the game's round code only.
        if (ReplayWorker.TryRun(args, out int worker)) return worker;
        return await CommandLine.RunAsync(args);
    }
}
