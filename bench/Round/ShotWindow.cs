using Engine.Core;
using Engine.Raylib;

namespace Tiko.Bench;

/// <summary>
/// The game in a real window on a fresh data folder, with a director that sets one scene up; the window saves
/// its picture after some seconds and closes. Every screenshot command goes through here.
/// </summary>
static class ShotWindow
{
    public static int Run<T>(T director, string path, int width, int height, float seconds) where T : Component
    {
        var data = Path.Combine(Path.GetTempPath(), "tiko-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Engine.Storage.DataFolders.Override(data);
        using var host = RaylibHost.Open(new WindowSettings { Width = width, Height = height, ScreenshotPath = path, ExitAfter = seconds });
        if (host == null)
        {
            Console.Error.WriteLine("no window could be opened");
            return 1;
        }
        var runtime = new Runtime();
        host.Install(runtime);
        Boot.Start(runtime);
        var node = new Node("Director");
        runtime.Scene.Add(node);
        node.KeepAcrossLoads();
        node.AddComponent(director);
        return host.Run(runtime);
    }
}
