using System.Text.RegularExpressions;
using Tiko.Server.Hosting;
using Tiko.Server.Verify;

namespace Tiko.ServerLoad;

/// <summary>
/// League runs for the loads: one run the built-in player recorded, played again with fresh draws (another seed) under
/// the same inputs, so each is a different journal with a score of its own. Each is replayed twice first; kept are those
/// that end lost with the same positive score both times, so a run the server refuses later is the server's finding.
/// </summary>
static class LeagueJournals
{
    public sealed record Run(string Journal, int Score);

    public static string RecordedRun()
    {
        string root = Path.GetDirectoryName(ContentFiles.LocateShipped() ?? throw new InvalidOperationException("no content folder"))!;
        return File.ReadAllText(Path.Combine(root, "tests", "Server.Tests", "Fixtures", "league-balls-run.journal"));
    }

    public static async Task<List<Run>> MakeAsync(int count, int firstSeed, IRunVerifier pool)
    {
        string recorded = RecordedRun();
        // Made once per machine: the same count from the same seed of the same recorded run gives the same runs.
        string cache = Path.Combine(Path.GetTempPath(), $"tiko-league-runs-{count}-{firstSeed}-{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(recorded)))[..12]}.json");
        if (File.Exists(cache) && System.Text.Json.JsonSerializer.Deserialize<List<Run>>(File.ReadAllText(cache)) is { Count: > 0 } kept && kept.Count == count)
        {
            Console.WriteLine($"   {count} league runs from {cache}");
            return kept;
        }
        var limits = new ReplayLimits(60 * 60 * 60, TimeSpan.FromSeconds(60));
        var runs = new List<Run>();
        int seed = firstSeed;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int replays = 0;
        while (runs.Count < count)
        {
            var batch = Enumerable.Range(seed, Math.Max(16, (count - runs.Count) * 5 / 4))
                .Select(s => Regex.Replace(recorded, "\"seed\":\\d+", $"\"seed\":{s}")).ToList();
            seed += batch.Count;
            var first = await Task.WhenAll(batch.Select(j => pool.ReplayAsync(j, limits)));
            var second = await Task.WhenAll(batch.Select(j => pool.ReplayAsync(j, limits)));
            replays += 2 * batch.Count;
            for (int i = 0; i < batch.Count && runs.Count < count; i++)
                if (first[i].End == ReplayEnd.Over && second[i].End == ReplayEnd.Over && first[i].Score > 0 && first[i].Score == second[i].Score)
                    runs.Add(new Run(batch[i], first[i].Score));
        }
        File.WriteAllText(cache, System.Text.Json.JsonSerializer.Serialize(runs));
        Console.WriteLine($"   {count} league runs made from seeds {firstSeed}..{seed - 1}: {replays} replays in {watch.Elapsed.TotalSeconds:0.0} s ({replays / watch.Elapsed.TotalSeconds:0.0} /s)");
        return runs;
    }
}
