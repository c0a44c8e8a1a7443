using System.Runtime;
using System.Runtime.InteropServices;
using Engine.Diagnostics;

namespace Tiko.Desktop;

/// <summary>
/// Hands back what loading left behind once the menu is up: start-up decodes pictures, fonts and sounds into
/// large buffers that are garbage by the first frame, and neither the collector nor the C heap returns them
/// to the system on its own while the menu idles.
/// </summary>
static class StartupTrim
{
    public static void Run()
    {
        long before = Environment.WorkingSet;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux()) TrimCHeap();
        var heap = GC.GetGCMemoryInfo(GCKind.Any);
        Log.Info($"start-up memory trimmed in {watch.ElapsedMilliseconds} ms: working set {before / 1048576} MB -> {Environment.WorkingSet / 1048576} MB, " +
                 $"managed heap {heap.HeapSizeBytes / 1048576} MB ({heap.TotalCommittedBytes / 1048576} MB committed)");
    }

    static void TrimCHeap()
    {
        try { malloc_trim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);
}
