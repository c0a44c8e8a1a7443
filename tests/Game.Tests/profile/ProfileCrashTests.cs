/*
 * Starts writer processes from parallel workers, kills each one shortly after its first
 * acknowledged save, and checks the profile left on disk. A worker keeps one folder for all its
 * kills, so each writer begins with what the previous kill left. The writer prints a version
 * number per save; KillOnce compares the last number received with the stored version, then
 * rebuilds that version and compares it member by member. Failures are collected across the
 * workers and reported together at the end.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.Storage;
using Nimbra.Storage;
using Tiko.ProfileWriter;
using Tiko.Profiles;
using Xunit.Abstractions;

namespace Tiko.Tests.profile;

/// <summary>
/// A writer process saves ever larger profiles and is killed at random moments. After every kill the stored
/// profile must be one that was saved whole: never torn, never unreadable, never the first-start default.
/// </summary>
public sealed class ProfileCrashTests(ITestOutputHelper output) : IDisposable
{
    const int Workers = 8;
    const int KillsPerWorker = 30;
    /// <summary>
    /// Inclusive: the random bound is this plus one, so a kill comes 0 to 40 ms after the first
    /// acknowledged save is seen.
    /// </summary>
    const int MaxDelayMs = 40;

    readonly string root = Path.Combine(Path.GetTempPath(), "tiko-crash-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The data folder override is shared by the whole process, so setting it and reading the
    /// profile must be one step; otherwise a worker could read another worker's folder.
    /// </summary>
    static readonly object StorageGate = new();

    public void Dispose()
    {
        // Lifts the process-wide override, so that later tests are not sent to a deleted folder.
        DataFolders.Override(null);
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The last version the writer printed and the version found on disk; the second equals the
    /// first or is one higher.
    /// </summary>
    sealed record Outcome(int Acknowledged, int Stored);

    [Fact]
    public void Every_kill_leaves_a_whole_saved_profile()
    {
        var failures = new ConcurrentQueue<string>();
        var outcomes = new ConcurrentBag<Outcome>();
        var tempFilesLeft = new ConcurrentBag<int>();
        var clock = Stopwatch.StartNew();

        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, worker =>
        {
            string dir = Path.Combine(root, "w" + worker);
            // A fixed seed per worker repeats the same delays in each run, though where in a save
            // the kill lands still varies.
            var random = new Random(1000 + worker);
            // The queue is shared, so one worker's failure also stops the others before their next
            // kill.
            for (int kill = 0; kill < KillsPerWorker && failures.IsEmpty; kill++)
            {
                try
                {
                    var outcome = KillOnce(dir, random.Next(MaxDelayMs + 1));
                    outcomes.Add(outcome);
                }
                catch (Exception ex)
                {
                    failures.Enqueue($"worker {worker}, kill {kill}: {ex.Message}");
                }
            }
            // Each temporary file left behind is a kill that landed between starting a write and renaming it.
            string folder = Path.Combine(dir, PlayerPrefsEx.FolderName);
            tempFilesLeft.Add(Directory.Exists(folder) ? Directory.GetFiles(folder, "*.tmp").Length : 0);
        });
        clock.Stop();

        Assert.True(failures.IsEmpty, string.Join("\n", failures));
        int kills = outcomes.Count;
        // These saves reached the disk, but the kill came before their number was printed, such as
        // 18 stored with 17 acknowledged.
        int inFlight = outcomes.Count(o => o.Stored == o.Acknowledged + 1);
        output.WriteLine($"kills {kills}, " +
                         $"stored one ahead of the last acknowledgement {inFlight}, largest version {outcomes.Max(o => o.Stored)}, " +
                         $"killed mid-write (temporary file left) {tempFilesLeft.Sum()}, {clock.Elapsed.TotalSeconds:0.0} s");

        Assert.Equal(Workers * KillsPerWorker, kills);
    }

    Outcome KillOnce(string dir, int delayMs)
    {
        var writer = StartWriter(dir);
        int acknowledged = 0;
        var firstSave = new ManualResetEventSlim();
        var stderr = new ConcurrentQueue<string>();
        writer.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the output, and lines that are not a number are no
            // acknowledgement.
            if (e.Data == null || !int.TryParse(e.Data, out int version)) return;
            Volatile.Write(ref acknowledged, version);
            firstSave.Set();
        };
        // Reading the error stream as well keeps the writer from blocking on a full pipe, and
        // gives the timeout below something to report.
        writer.ErrorDataReceived += (_, e) => { if (e.Data != null) stderr.Enqueue(e.Data); };
        writer.BeginOutputReadLine();
        writer.BeginErrorReadLine();

        try
        {
            // Eight processes starting at once on a loaded machine can take a minute or more to get going.
            if (!firstSave.Wait(TimeSpan.FromSeconds(120)))
                throw new TimeoutException("the writer never saved: " + string.Join(" | ", stderr));
            Thread.Sleep(delayMs);
        }
        finally
        {
            // In the finally block so that a writer which never saved is ended too.
            if (!writer.HasExited) writer.Kill(entireProcessTree: true);
            // Waiting without a limit also drains the output, so the last acknowledgement is in.
            writer.WaitForExit();
            writer.Dispose();
        }

        ProfileData? stored;
        lock (StorageGate)
        {
            DataFolders.Override(dir);
            stored = PlayerPrefsEx.GetObject<ProfileData?>(ProfileVersions.Key, null);
        }
        // At least one save was acknowledged by now, so falling back to the null default means
        // that the profile was lost or could not be read.
        if (stored == null) throw new InvalidOperationException($"after {acknowledged} saves the profile reads as the default");

        int version = ProfileVersions.VersionOf(stored);
        // With 17 acknowledged, 17 and 18 pass; 16 would be a lost save, and 19 a second save
        // without acknowledgement.
        if (version < acknowledged || version > acknowledged + 1)
            throw new InvalidOperationException($"stored version {version}, but {acknowledged} was the last acknowledged save");
        string? difference = RecordAssert.FirstDifference(ProfileVersions.Build(version), stored, "", cryptoByValue: true);
        if (difference != null) throw new InvalidOperationException($"version {version} differs from what was saved at {difference}");

        string folder = Path.Combine(dir, PlayerPrefsEx.FolderName);
        // A fallback to an older copy could pass the checks above, but the file set aside would
        // reveal it.
        if (Directory.GetFiles(folder, "*.corrupt-*").Length > 0) throw new InvalidOperationException("a file was moved aside as unreadable");
        return new Outcome(acknowledged, version);
    }

    static Process StartWriter(string dir)
    {
        // Found through a type it contains, so the writer and the expected profiles come from the
        // same assembly.
        string writerDll = typeof(ProfileVersions).Assembly.Location;
        // Prefers the host named by the environment if that file exists, and otherwise relies on
        // the search path.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(writerDll);
        info.ArgumentList.Add(dir);
        return Process.Start(info) ?? throw new InvalidOperationException("the writer did not start");
    }
}
