using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;

namespace Tiko.TestSupport;

/// <summary>
/// A fresh process and device for one test: every static of the engine, the framework and the game back to its
/// start, a fresh data folder and in-memory settings store; errors logged meanwhile are collected.
/// </summary>
public sealed class TempStorage : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tiko-test-" + Guid.NewGuid().ToString("N"));
    public SettingsStore Store { get; } = SettingsStore.InMemory();
    public List<string> Errors { get; } = [];

    public TempStorage()
    {
        ProcessState.ResetAll();
        Directory.CreateDirectory(Root);
        Use();
        Log.EchoToConsole = false;
        Log.Written += Collect;
    }

    /// <summary>This folder and store as the process's again, as for a game started anew on the same device.</summary>
    public void Use()
    {
        DataFolders.Override(Root);
        SettingsStore.Current = Store;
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
        // Whatever the test left running writes nowhere once the folder is gone.
        ProcessState.ResetAll();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
