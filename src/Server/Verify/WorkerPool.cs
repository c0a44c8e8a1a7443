using System.Diagnostics;
using System.Threading.Channels;

namespace Tiko.Server.Verify;

/// <summary>
/// Replays in a bounded number of worker processes, each this server's own program run as a replay worker. A
/// worker that overruns its time is killed and a new one started for the next job; one that dies takes only its
/// own job with it. Workers start when the first job comes and run below normal priority, so replays never take
/// the processor from the requests.
/// </summary>
public sealed class WorkerPool : IRunVerifier
{
    /// <summary>How long a new worker may take to boot the game before it is given up.</summary>
    static readonly TimeSpan BootTime = TimeSpan.FromSeconds(120);

    readonly int size;
    readonly string? contentRoot;
    readonly int memoryMb;
    readonly Action<string> log;
    readonly Channel<Worker?> idle;
    readonly List<Worker> all = new();
    int started;
    volatile bool startFailing;
    bool disposed;

    public WorkerPool(int size, string? contentRoot, int memoryMb, Action<string> log)
    {
        this.size = Math.Max(1, size);
        this.contentRoot = contentRoot;
        this.memoryMb = memoryMb;
        this.log = log;
        idle = Channel.CreateBounded<Worker?>(this.size);
        // A free slot is a null until its worker is started.
        for (int i = 0; i < this.size; i++) idle.Writer.TryWrite(null);
    }

    public int Size => size;

    public Task<ReplayFigures> ReplayAsync(string journal, ReplayLimits limits, CancellationToken ct = default) => RunAsync(journal, limits, false, ct);

    public Task<ReplayFigures> ReplayAfreshAsync(string journal, ReplayLimits limits, CancellationToken ct = default) => RunAsync(journal, limits, true, ct);

    async Task<ReplayFigures> RunAsync(string journal, ReplayLimits limits, bool fresh, CancellationToken ct)
    {
        var worker = await idle.Reader.ReadAsync(ct);
        try
        {
            if (fresh && worker != null)
            {
                worker.Kill();
                worker = null;
            }
            if (worker is not { Alive: true })
            {
                worker?.Kill();
                worker = await StartAsync(ct);
                if (worker == null) return ReplayFigures.Refused(ReplayEnd.Failed, "no replay worker could start");
            }
            var figures = await worker.RunAsync(journal, limits, ct);
            if (figures.End is ReplayEnd.TimedOut or ReplayEnd.Failed)
            {
                // Its game may be stuck mid-round: a fresh one takes the next job.
                worker.Kill();
                worker = null;
            }
            return figures;
        }
        finally
        {
            idle.Writer.TryWrite(worker);
        }
    }

    async Task<Worker?> StartAsync(CancellationToken ct)
    {
        if (WorkerStart() is not { } start)
        {
            log("a replay worker could not start: this program has no worker entry and the server's assembly has no file");
            return null;
        }
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.ArgumentList.Add(ReplayWorker.Command);
        if (contentRoot != null)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(contentRoot);
        }
        // A journal that makes the game grow without end exhausts its worker's heap, not the server's memory.
        if (memoryMb > 0) start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + ((long)memoryMb << 20).ToString("x");
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log($"a replay worker could not start: {ex.Message}");
            startFailing = true;
            return null;
        }
        try { process.PriorityClass = ProcessPriorityClass.BelowNormal; } catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        var worker = new Worker(process);
        lock (all)
        {
            if (disposed)
            {
                worker.Kill();
                return null;
            }
            all.Add(worker);
        }
        Interlocked.Increment(ref started);
        bool ready = await worker.WaitReadyAsync(BootTime, ct);
        startFailing = !ready;
        if (ready) return worker;
        log("a replay worker did not boot the game: " + worker.LastError);
        worker.Kill();
        return null;
    }

    /// <summary>Workers started so far, the first ones and replacements (tests watch replacements).</summary>
    public int Started => started;

    /// <summary>The last worker that was started did not come up: replays cannot run until one does.</summary>
    public bool StartFailing => startFailing;

    /// <summary>
    /// The program that answers the worker verb: this process's own executable when its entry point serves it (the
    /// game and the server both do, published as one file or as a folder), else the server's assembly beside this one
    /// (a test host embedding the server). Null when neither can be found.
    /// </summary>
    static ProcessStartInfo? WorkerStart()
    {
        if (ReplayWorker.EntryServesVerb && Environment.ProcessPath is { } self)
        {
            if (!IsDotnetHost(self)) return new ProcessStartInfo(self);
            // "dotnet Program.dll": the same host with the same assembly.
            string? entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
            if (!string.IsNullOrEmpty(entry)) return WithDotnet(self, entry);
        }
        string dll = typeof(WorkerPool).Assembly.Location;
        if (string.IsNullOrEmpty(dll)) return null;
        string dir = Path.GetDirectoryName(dll)!;
        string host = Path.Combine(dir, Path.GetFileNameWithoutExtension(dll) + (OperatingSystem.IsWindows() ? ".exe" : ""));
        if (File.Exists(host)) return new ProcessStartInfo(host);
        return WithDotnet(DotnetHost(), dll);
    }

    static ProcessStartInfo WithDotnet(string dotnet, string dll)
    {
        var start = new ProcessStartInfo(dotnet);
        start.ArgumentList.Add(dll);
        return start;
    }

    static bool IsDotnetHost(string path) => Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase);

    static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        if (current != null && IsDotnetHost(current)) return current;
        string? root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (root != null && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }

    public ValueTask DisposeAsync()
    {
        lock (all)
        {
            disposed = true;
            foreach (var w in all) w.Kill();
            all.Clear();
        }
        return ValueTask.CompletedTask;
    }

    sealed class Worker
    {
        readonly Process process;
        readonly Channel<string> lines = Channel.CreateUnbounded<string>();
        string lastError = "";

        public Worker(Process process)
        {
            this.process = process;
            _ = Task.Run(ReadOutput);
            process.ErrorDataReceived += (_, e) =>
            {
                if (!string.IsNullOrWhiteSpace(e.Data)) lastError = e.Data;
            };
            process.BeginErrorReadLine();
        }

        public string LastError => lastError;

        public bool Alive
        {
            get
            {
                try { return !process.HasExited; }
                catch (InvalidOperationException) { return false; }
            }
        }

        async Task ReadOutput()
        {
            try
            {
                string? line;
                while ((line = await process.StandardOutput.ReadLineAsync()) != null)
                    if (line.StartsWith('@')) lines.Writer.TryWrite(line);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
            {
            }
            lines.Writer.TryComplete();
        }

        public async Task<bool> WaitReadyAsync(TimeSpan within, CancellationToken ct)
        {
            var line = await NextAsync(within, ct);
            return line == WorkerProtocol.Ready;
        }

        public async Task<ReplayFigures> RunAsync(string journal, ReplayLimits limits, CancellationToken ct)
        {
            try
            {
                await process.StandardInput.WriteLineAsync(WorkerProtocol.Job(journal, limits));
                await process.StandardInput.FlushAsync(ct);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
            {
                return ReplayFigures.Refused(ReplayEnd.Failed, "the worker is gone: " + lastError);
            }
            // The worker checks the time itself between ticks; a tick that never returns is cut off here.
            var line = await NextAsync(limits.MaxTime + TimeSpan.FromSeconds(5), ct);
            if (line == null)
                return Alive ? ReplayFigures.Refused(ReplayEnd.TimedOut, "the replay did not finish in time")
                    : ReplayFigures.Refused(ReplayEnd.Failed, "the worker died: " + lastError);
            try
            {
                return WorkerProtocol.ReadFigures(line) ?? ReplayFigures.Refused(ReplayEnd.Failed, "the worker answered out of turn");
            }
            catch (Exception ex) when (ex is System.Text.Json.JsonException or ArgumentException or InvalidOperationException or NullReferenceException)
            {
                return ReplayFigures.Refused(ReplayEnd.Failed, "the worker's answer cannot be read");
            }
        }

        async Task<string?> NextAsync(TimeSpan within, CancellationToken ct)
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            timeout.CancelAfter(within);
            try
            {
                return await lines.Reader.ReadAsync(timeout.Token);
            }
            catch (OperationCanceledException) when (!ct.IsCancellationRequested)
            {
                return null;
            }
            catch (ChannelClosedException)
            {
                return null;
            }
        }

        public void Kill()
        {
            try
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
            }
            catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
            }
            process.Dispose();
        }
    }
}
