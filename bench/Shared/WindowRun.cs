using Engine.Core;
using Engine.Platform;
using Engine.Raylib;
using Engine.Storage;
using Nimbra.Online;
using Tiko.Autoplay;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>What every measurement in a real window starts from: a data folder of its own and no game server.</summary>
static class WindowRun
{
    /// <summary>Points the game at a fresh (or the given) data folder and plays offline; returns the folder.</summary>
    public static string Offline(string? data = null, Func<LaunchOptions, LaunchOptions>? more = null)
    {
        data ??= Path.Combine(Path.GetTempPath(), "tiko-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        DataFolders.Override(data);
        Http.Offline = true;
        var options = new LaunchOptions { DataDir = data, Offline = true };
        LaunchOptions.Current = more?.Invoke(options) ?? options;
        return data;
    }

    /// <summary>Opens the window and starts the game in it; null, after saying so, when no window can be opened.</summary>
    public static (RaylibHost Host, Runtime Runtime)? Open(WindowSettings settings)
    {
        var host = RaylibHost.Open(settings);
        if (host == null)
        {
            Console.Error.WriteLine("no window could be opened");
            return null;
        }
        var runtime = new Runtime();
        host.Install(runtime);
        Boot.Start(runtime);
        AutoPlayer.Install(runtime, LaunchOptions.Current);
        return (host, runtime);
    }

    /// <summary>A measurement's own component, on a node of its own that lives across the game's screens.</summary>
    public static T Keep<T>(Runtime runtime, string name, T part) where T : Component
    {
        var node = new Node(name);
        runtime.Scene.Add(node);
        node.KeepAcrossLoads();
        return node.AddComponent(part);
    }
}
