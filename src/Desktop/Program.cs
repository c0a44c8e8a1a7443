using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Platform;
using Engine.Raylib;
using Engine.Resources;
using Engine.Storage;
using Tiko.Replay;
using Tiko.Shell;

namespace Tiko.Desktop;

static class Program
{
    const float HeadlessFrame = 1f / 60f;

    static int Main(string[] args)
    {
        // The embedded server's replay workers are this executable again (a hidden verb).
        if (Tiko.Server.Verify.ReplayWorker.TryRun(args, out int worker)) return worker;
        ParentConsole.Attach();
        if (CommandLine.WantsHelp(args))
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (CommandLine.WantsVersion(args))
        {
            Console.WriteLine($"Tiko {ApplicationInfo.Version}");
            return 0;
        }
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine("Tiko: " + ex.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        DataFolders.Override(options.DataDir);
        if (StartChecks.DataFolderProblem(DataFolders.DataPath) is { } dataProblem)
        {
            Console.Error.WriteLine("Tiko: " + dataProblem);
            return 2;
        }
        if (StartChecks.ContentProblem(ContentFolder.Root) is { } contentProblem)
        {
            Console.Error.WriteLine("Tiko: " + contentProblem);
            return 1;
        }

        LaunchOptions.Current = options;
        StartJitProfile();
        Log.MinimumLevel = options.LogLevel;
        Log.OpenFile(RotatedLog(Path.Combine(DataFolders.Data, "tiko.log")));
        using var signals = QuitSignals.Install();
        Log.Info($"Tiko {ApplicationInfo.Version} starting{(options.Headless ? " headless" : "")}");
        GraphicsAssets.RegisterLoaders();
        Audio.RegisterLoader();

        // The embedded server starts while the window opens; the game waits for it before building its first scene.
        var server = Task.Run(() => GameServerLink.Connect(options));
        try
        {
            return options.Headless ? RunHeadless(options, server) : RunWindow(options, server);
        }
        finally
        {
            GameServerLink.Stop(server.Result);
            Log.Info("Tiko stopped");
            Log.CloseFile();
        }
    }

    /// <summary>
    /// The methods compiled during the last start are compiled again on spare cores ahead of need (the runtime's
    /// multi-core JIT); only a speed-up, so a cache folder that cannot be written is no reason to stop.
    /// </summary>
    static void StartJitProfile()
    {
        try
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(DataFolders.Cache);
            System.Runtime.ProfileOptimization.StartProfile("startup.jit");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Keeps one older log beside the current one so the file never grows without end.</summary>
    static string RotatedLog(string path)
    {
        const long MaxBytes = 2 * 1024 * 1024;
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length > MaxBytes) File.Move(path, path + ".1", overwrite: true);
        }
        catch (IOException)
        {
            // Another instance holds it; appending is fine.
        }
        return path;
    }

    static int RunWindow(LaunchOptions options, Task server)
    {
        using var host = RaylibHost.Open(new WindowSettings
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            ScreenshotPath = options.ScreenshotPath,
            ExitAfter = options.After,
        });
        if (host == null)
        {
            Console.Error.WriteLine("Tiko: no window could be opened (is there a display? try --headless)");
            return 1;
        }
        var runtime = new Runtime();
        host.Install(runtime);
        host.Renderer.Overlays.Add(new Splash(host.Renderer));
        FirstMenuFrame.Watch(host);
        server.Wait();
        Boot.Start(runtime);
        return host.Run(runtime);
    }

    /// <summary>The same ticks without a window: paced to real time, or as fast as they go when a time is given or the built-in player plays.</summary>
    static int RunHeadless(LaunchOptions options, Task server)
    {
        if (options.ReplayPath is { } replay)
        {
            // A replay needs no menus: the round alone, in this process, as a server checking a run replays it.
            Console.Out.WriteLine(HeadlessReplay.Report(replay).ToJson());
            Console.Out.Flush();
            return 0;
        }
        server.Wait();
        var runtime = new Runtime();
        var renderer = new SceneRenderer();
        var graphics = new NullGraphics(options.WindowWidth, options.WindowHeight);
        Audio.Backend = new NullAudioBackend();
        Platform.Services = new HeadlessPlatform();
        runtime.Render = r => renderer.Render(r, graphics);
        runtime.Clock.UseWallClock(Engine.Timing.Clock.RealWall());
        Engine.UI.Screen.Size = graphics.ScreenSize;
        Boot.Start(runtime);

        int ticks = options.After is { } seconds ? (int)MathF.Ceiling(seconds / HeadlessFrame) : int.MaxValue;
        var pace = System.Diagnostics.Stopwatch.StartNew();
        // Without an end time a headless run keeps real time instead of spinning; the built-in player runs flat out.
        bool paced = options.After == null && options.Autoplay == null && options.ReplayPath == null && !options.Continue;
        for (int i = 0; i < ticks && !Platform.QuitRequested && !runtime.HasQuit; i++)
        {
            runtime.Step(HeadlessFrame);
            if (paced)
            {
                var due = TimeSpan.FromSeconds((i + 1) * HeadlessFrame) - pace.Elapsed;
                if (due > TimeSpan.Zero) Thread.Sleep(due);
            }
        }
        runtime.Quit();
        return 0;
    }
}
