using Engine.Platform;
using Engine.Storage;
using Nimbra;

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
}
