using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Raylib;
using Engine.Resources;
using Engine.Storage;
using Nimbra.Security;
using Tiko.Server.Hosting;

namespace Tiko.Bench;

/// <summary>
/// A long run of the game in its window against its own embedded server: the built-in player plays a story level,
/// a classic round and a league round, one after the other, going home between them, for as long as asked. Every
/// minute a row of figures goes to OUT_DIR/soak.csv (working set, managed heap as it is and after a full collection,
/// collections, threads, open files, textures on the card, frames a second and the balls on the field, error lines so far). At the end the profile, the settings and the
/// server's database are opened and checked, and one summary line is printed and written to OUT_DIR/summary.txt.
///   soak [--minutes M] OUT_DIR [WxH]
/// </summary>
static class Soak
{
    public static int Run(string[] args)
    {
        double minutes = 30;
        var rest = args.ToList();
        int at = rest.IndexOf("--minutes");
        if (at >= 0)
        {
            minutes = double.Parse(rest[at + 1], CultureInfo.InvariantCulture);
            rest.RemoveRange(at, 2);
        }
        if (rest.Count < 1)
        {
            Console.Error.WriteLine("usage: Sweeps soak [--minutes M] OUT_DIR [WxH]");
            return 2;
        }
        string outDir = Path.GetFullPath(rest[0]);
        var size = (rest.Count > 1 ? rest[1] : "540x960").Split('x').Select(int.Parse).ToArray();

        // A fresh data folder each time: the run starts as a new player's first start does.
        string data = Path.Combine(outDir, "data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        DataFolders.Override(data);
        LaunchOptions.Current = new LaunchOptions { DataDir = data, WindowWidth = size[0], WindowHeight = size[1] };
        Log.EchoToConsole = false;
        string logPath = Path.Combine(data, "tiko.log");
        Log.OpenFile(logPath);
        var tally = new LogTally();
        Log.Written += tally.Add;

        // The server the desktop game starts inside itself, its log folded into the game's the same way.
        var (address, server) = EmbeddedServer.Start(data, new EmbeddedOptions
        {
            GameIds = [Core.GameId],
            ShippedContentRoot = ContentFolder.Root,
            Log = (level, line) =>
            {
                if (level >= Microsoft.Extensions.Logging.LogLevel.Error) Log.Error("server: " + line);
                else if (level >= Microsoft.Extensions.Logging.LogLevel.Warning) Log.Warning("server: " + line);
            },
        });
        Core.Instance.onlineOptions.onlineDomain = address.Authority;

        SoakDirector director;
        var wall = Stopwatch.StartNew();
        if (WindowRun.Open(new WindowSettings { Width = size[0], Height = size[1] }) is not { } opened) return 1;
        var (host, runtime) = opened;
        using (host)
        {
            director = WindowRun.Keep(runtime, "Soak", new SoakDirector
            {
                seconds = minutes * 60,
                sampler = new SoakSampler(Path.Combine(outDir, "soak.csv"), tally, () => (host.Graphics as RaylibGraphics)?.TextureCount ?? -1),
            });
            // The host installs its own render step when it runs, so frames are counted by a layer it draws last.
            host.Renderer.Overlays.Add(new FrameTick(director.sampler.Drawn));
            host.Run(runtime);
        }
        Log.Info("soak: the window closed; the game server stops");
        try
        {
            server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException ex)
        {
            Log.Error("soak: the game server did not stop cleanly: " + ex.InnerException?.Message);
        }
        Log.Written -= tally.Add;
        Log.CloseFile();

        var checks = SoakChecks.Run(data);
        var samples = director.sampler.Rows;
        int errorLines = File.ReadLines(logPath).Count(l => l.Contains(" ERROR ", StringComparison.Ordinal));
        string summary = SoakSampler.Summary(samples, wall.Elapsed, size, director.Rounds, errorLines, tally, checks);
        File.WriteAllText(Path.Combine(outDir, "summary.txt"), summary + Environment.NewLine);
        if (tally.FirstErrors.Count > 0)
            File.WriteAllLines(Path.Combine(outDir, "errors.txt"), tally.FirstErrors);
        Console.WriteLine(summary);
        return errorLines == 0 && checks.All(c => c.Ok) ? 0 : 1;
    }
}

/// <summary>Counts the log's error and warning lines as they are written, keeping the first few errors.</summary>
sealed class LogTally
{
    readonly object gate = new();
    public int Errors { get; private set; }
    public int Warnings { get; private set; }
    public List<string> FirstErrors { get; } = new();

    public void Add(LogLine line)
    {
        lock (gate)
        {
            if (line.Level == LogLevel.Error)
            {
                Errors++;
                if (FirstErrors.Count < 50) FirstErrors.Add(line.ToString());
            }
            else if (line.Level == LogLevel.Warning) Warnings++;
        }
    }
}
