using System.Diagnostics;
using System.Reflection;
using Engine.Audio;
using Engine.Core;
using Engine.Graphics;
using Engine.Platform;
using Engine.Storage;
using Engine.UI;

namespace Tiko.Shell;

/// <summary>
/// The game as the desktop's headless mode runs it, for benchmarks and tools: null drawing, sound and platform,
/// a fresh data folder under the temporary folder.
/// </summary>
public static class Headless
{
    public const float Frame = 1f / 60f;

    public static Runtime Start(Action<Runtime>? beforeBoot = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "tiko-headless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        DataFolders.Override(data);
        Engine.Diagnostics.Log.EchoToConsole = false;
        LaunchOptions.Current = new LaunchOptions { Headless = true, DataDir = data };
        var runtime = new Runtime();
        var renderer = new SceneRenderer();
        var graphics = new NullGraphics(540, 960);
        Audio.Backend = new NullAudioBackend();
        Platform.Services = new HeadlessPlatform();
        runtime.Render = r => renderer.Render(r, graphics);
        runtime.Clock.UseWallClock(Engine.Timing.Clock.RealWall());
        Screen.Size = graphics.ScreenSize;
        beforeBoot?.Invoke(runtime);
        Boot.Start(runtime);
        return runtime;
    }

    /// <summary>Steps until the condition holds, pausing now and then so start-up work off the main thread can finish.</summary>
    public static bool Until(Runtime runtime, Func<bool> condition, double realSeconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            runtime.Step(Frame);
            if (runtime.Clock.FrameCount % 30 == 0) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Runs the entry program again with other arguments (one process per round keeps rounds apart) and returns its standard output lines.</summary>
    public static List<string> RunChild(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string self = Assembly.GetEntryAssembly()!.Location;
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) is "dotnet") start.ArgumentList.Add(self);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var lines = new List<string>();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null) lines.Add(line);
        process.WaitForExit();
        return lines;
    }
}
