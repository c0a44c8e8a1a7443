using Tiko.Server.Hosting;

namespace Tiko.Server;

static class Program
{
    static Task<int> Main(string[] args) => CommandLine.RunAsync(args);
}
