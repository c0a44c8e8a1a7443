using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Engine.Platform;

namespace Tiko.Desktop;

/// <summary>
/// SIGTERM, SIGHUP and Ctrl+C close the game as its window's close button does: the loop ends, the runtime quits
/// (which saves), the embedded server stops, and the exit code is 0.
/// </summary>
sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();

    public static QuitSignals Install()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every signal exists everywhere; the window's close button still works.
            }
        }
        return signals;
    }

    static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        if (Platform.QuitRequested) return;
        Log.Info($"{context.Signal} received: closing");
        Platform.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
