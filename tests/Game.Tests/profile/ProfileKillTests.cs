using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.Storage;
using Nimbra.Serialization;
using Nimbra.Storage;
using Nimbra.Text;
using Tiko.ProfilePlayer;
using Tiko.Profiles;
using Xunit.Abstractions;

namespace Tiko.Tests.profile;

/// <summary>
/// A player process plays on a profile, syncing with our server on fast clocks, and is killed at random moments, then
/// started again on the same data folder. After every kill the stored profile must load, be a state the player had,
/// and be no older than the player's last acknowledged save; the server's copy must stay readable, and being the only
/// device of its account the player never joins the server's copy into its own.
/// </summary>
public sealed class ProfileKillTests(ITestOutputHelper output) : IDisposable
{
    const int Workers = 8;
    const int KillsPerWorker = 13;
    const int MinLifeMs = 300;
    const int MaxLifeMs = 2500;
    const int ReinstallRun = 7;

    readonly string root = Path.Combine(Path.GetTempPath(), "tiko-kill-" + Guid.NewGuid().ToString("N"));
    static readonly object StorageGate = new();

    public void Dispose()
    {
        DataFolders.Override(null);
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    sealed record Kill(int Acknowledged, int Stored, bool RequestsInFlight, bool Restored, int Merges);

    /// <summary>What one worker has seen: every state the player reported, by change counter, and the last acknowledged save.</summary>
    sealed class History
    {
        public readonly Dictionary<int, string> States = new();
        public int LastAck = -1;
    }

    [Fact]
    public void Every_kill_leaves_a_profile_that_loads_and_is_no_older_than_the_last_save()
    {
        var failures = new ConcurrentQueue<string>();
        var kills = new ConcurrentBag<Kill>();
        var tempLeft = new ConcurrentBag<int>();
        var uploads = new ConcurrentBag<int>();
        var clock = Stopwatch.StartNew();

        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, worker =>
        {
            string dir = Path.Combine(root, "w" + worker);
            Directory.CreateDirectory(dir);
            var server = Task.Run(() => GameServer.StartAsync()).GetAwaiter().GetResult();
            server.LatencyMs = 40;
            try
            {
                var random = new Random(500 + worker);
                var history = new History();
                for (int run = 1; run <= KillsPerWorker && failures.IsEmpty; run++)
                {
                    try
                    {
                        if (run == ReinstallRun)
                        {
                            // The game is installed again: the same device with an empty data folder, which restores
                            // the server's copy. Until that has arrived its blank record is its last save.
                            foreach (var entry in Directory.EnumerateFileSystemEntries(dir).ToList())
                            {
                                // A machine without an OS machine id keeps its device id in the data folder; a phone keeps its own.
                                if (Path.GetFileName(entry) == Engine.Platform.DeviceIdentity.FileName) continue;
                                if (Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
                                else File.Delete(entry);
                            }
                            lock (history) history.LastAck = -1;
                        }
                        kills.Add(PlayAndKill(dir, server.Domain, worker * 1000 + run, run, random.Next(MinLifeMs, MaxLifeMs), history));
                    }
                    catch (Exception ex)
                    {
                        failures.Enqueue($"worker {worker}, run {run}: {ex.Message}");
                    }
                }
                tempLeft.Add(Directory.GetFiles(Path.Combine(dir, PlayerPrefsEx.FolderName), "*.tmp").Length);
                uploads.Add(server.Count("data-set.php"));
                CheckServerCopy(server, failures, worker);
            }
            finally
            {
                Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
            }
        });
        clock.Stop();

        Assert.True(failures.IsEmpty, string.Join("\n", failures));
        output.WriteLine($"kills {kills.Count} in {clock.Elapsed.TotalSeconds:0.0} s; with web requests in flight {kills.Count(k => k.RequestsInFlight)}; " +
                         $"stored state newer than the last acknowledged save {kills.Count(k => k.Stored > k.Acknowledged)}; " +
                         $"restored from the server at start {kills.Count(k => k.Restored)}; killed mid-write (temporary file left) {tempLeft.Sum()}; uploads {uploads.Sum()}");
        Assert.Equal(Workers * KillsPerWorker, kills.Count);
        Assert.True(kills.Count(k => k.Restored) > 0, "no reinstalled player restored its profile from the server");
        // One device per account: every copy the server holds is the player's own, whatever answer a kill cut off.
        Assert.Equal(0, kills.Sum(k => k.Merges));
    }

    Kill PlayAndKill(string dir, string domain, int seed, int run, int lifeMs, History history)
    {
        var started = new ManualResetEventSlim();
        int requests = 0;
        bool restored = false;
        bool inFlight = false;
        int merges = 0;
        var stderr = new ConcurrentQueue<string>();
        int runAck = -1;
        // Every other run is killed the moment a web request of a sync is in flight.
        bool duringSync = run % 2 == 0;
        var armed = new ManualResetEventSlim();
        var killed = new ManualResetEventSlim();
        var player = Start(dir, domain, seed, run);
        player.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            var parts = line.Split(' ');
            lock (history)
            {
                switch (parts[0])
                {
                    case "state":
                        int counter = int.Parse(parts[1]);
                        if (started.IsSet && counter / 1_000_000 != run)
                        {
                            // The server's copy replaced what this fresh install had done before it arrived (the real
                            // game keeps its cover up until then); from here the restored state is the last save.
                            restored = true;
                            history.LastAck = counter;
                        }
                        history.States[counter] = parts[2];
                        started.Set();
                        break;
                    case "merged":
                        merges++;
                        break;
                    case "ack":
                        runAck = int.Parse(parts[1]);
                        history.LastAck = Math.Max(history.LastAck, runAck);
                        break;
                    case "net":
                        requests = int.Parse(parts[1]);
                        if (requests > 0 && armed.IsSet && !killed.IsSet)
                        {
                            inFlight = true;
                            killed.Set();
                            try { player.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                        }
                        break;
                }
            }
        };
        player.ErrorDataReceived += (_, e) => { if (e.Data != null) stderr.Enqueue(e.Data); };
        player.BeginOutputReadLine();
        player.BeginErrorReadLine();

        try
        {
            // Eight processes starting at once on a loaded machine can take a minute or more to get going.
            if (!started.Wait(TimeSpan.FromSeconds(120)))
                throw new TimeoutException("the player never started: " + string.Join(" | ", stderr));
            Thread.Sleep(lifeMs);
            if (player.HasExited) throw new InvalidOperationException("the player stopped by itself: " + string.Join(" | ", stderr));
            if (duringSync)
            {
                armed.Set();
                killed.Wait(TimeSpan.FromSeconds(10));
            }
        }
        finally
        {
            if (!player.HasExited) player.Kill(entireProcessTree: true);
            player.WaitForExit();
            player.Dispose();
        }

        ProfileData? stored;
        lock (StorageGate)
        {
            DataFolders.Override(dir);
            stored = PlayerPrefsEx.GetObject<ProfileData?>(Profile.DataKey, null);
        }
        if (Directory.GetFiles(Path.Combine(dir, PlayerPrefsEx.FolderName), "*.corrupt-*").Length > 0)
            throw new InvalidOperationException("the stored profile was unreadable and moved aside");
        if (stored == null) throw new InvalidOperationException("no profile is stored");

        lock (history)
        {
            int counter = PlayerState.Counter(stored);
            if (!history.States.TryGetValue(counter, out var state))
                throw new InvalidOperationException($"stored change {counter} is no state the player reported");
            if (state != PlayerState.Of(stored))
                throw new InvalidOperationException($"stored change {counter} holds {PlayerState.Of(stored)}, the player reported {state}");
            if (counter < history.LastAck)
                throw new InvalidOperationException($"stored change {counter} is older than the last acknowledged save {history.LastAck}");
            return new Kill(history.LastAck, counter, inFlight || requests > 0, restored, merges);
        }
    }

    static void CheckServerCopy(GameServer server, ConcurrentQueue<string> failures, int worker)
    {
        var copies = server.PrivateData();
        if (copies.Count == 0) failures.Enqueue($"worker {worker}: nothing reached the server");
        foreach (var text in copies)
        {
            string? json = Utilities.DecompressString(text, null);
            if (json == null || !JsonRecords.TryFromJson<PrivateData>(json, out _))
                failures.Enqueue($"worker {worker}: the server's copy of the profile does not read");
        }
    }

    static Process Start(string dir, string domain, int seed, int run)
    {
        string playerDll = typeof(PlayerState).Assembly.Location;
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(playerDll);
        info.ArgumentList.Add(dir);
        info.ArgumentList.Add(domain);
        info.ArgumentList.Add(seed.ToString());
        info.ArgumentList.Add(run.ToString());
        return Process.Start(info) ?? throw new InvalidOperationException("the player did not start");
    }
}
