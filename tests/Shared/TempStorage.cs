/*
 * Points the static data folder, settings store and log output at throwaway values for one test,
 * then unhooks the handler and clears the folder override before deleting the folder.
 */
using Engine.Diagnostics;
using Engine.Storage;

namespace Tiko.TestSupport;

/// <summary>A fresh data folder and in-memory settings store for one test; errors logged meanwhile are collected.</summary>
public sealed class TempStorage : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tiko-test-" + Guid.NewGuid().ToString("N"));
    public SettingsStore Store { get; } = SettingsStore.InMemory();
    public List<string> Errors { get; } = [];

    public TempStorage()
    {
        Directory.CreateDirectory(Root);
        DataFolders.Override(Root);
        SettingsStore.Current = Store;
        Log.EchoToConsole = false;
        Log.Written += Collect;
    }

    void Collect(LogLine line)
    {
        // The list doubles as its own lock, since log lines can arrive from other threads while a
        // test runs.
        if (line.Level == LogLevel.Error) lock (Errors) Errors.Add(line.Message);
    }

    public void Dispose()
    {
        Log.Written -= Collect;
        DataFolders.Override(null);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
