using System.Globalization;
using System.Text.Json;
using Tiko.Shell;

namespace Tiko.Tools.Playtest;

/// <summary>
/// How playable the story is: the built-in player tries each of the first story levels up to a number of times,
/// each level in its own headless game with the levels before it passed, and the table says which it won, after
/// how many attempts and in how many turns.
///   [--levels N] [--attempts K] [--workers W] [--seed S]   the table of levels 1..N and its summary
///   level NUMBER ATTEMPTS SEED                             one level (a child process; prints one JSON line)
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length == 4 && args[0] == "level")
            return LevelTrial.Run(int.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3]));

        int levels = Option(args, "--levels", 100), attempts = Option(args, "--attempts", 5);
        int workers = Option(args, "--workers", Environment.ProcessorCount), seed = Option(args, "--seed", 1);
        if (levels < 1 || attempts < 1 || workers < 1)
        {
            Console.Error.WriteLine("usage: Playtest [--levels N] [--attempts K] [--workers W] [--seed S]");
            return 2;
        }
        var results = RunAll(levels, attempts, workers, seed);
        Table.Print(results, attempts);
        return 0;
    }

    static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int v) ? v : fallback;
    }

    static List<LevelResult> RunAll(int levels, int attempts, int workers, int seed)
    {
        var results = new LevelResult[levels];
        int next = 0;
        var threads = Enumerable.Range(0, workers).Select(_ => new Thread(() =>
        {
            while (true)
            {
                int number = Interlocked.Increment(ref next) - 1;
                if (number >= levels) return;
                var line = Headless.RunChild("level", number.ToString(), attempts.ToString(), (seed + number).ToString())
                    .LastOrDefault(l => l.StartsWith("{\"number\"", StringComparison.Ordinal));
                results[number] = line != null
                    ? JsonSerializer.Deserialize<LevelResult>(line)!
                    : new LevelResult { number = number, error = "no result" };
                Console.Error.WriteLine($"level {number + 1}: {(results[number].won ? $"won at attempt {results[number].attempts.Count}" : "not won")}");
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return results.ToList();
    }
}

/// <summary>One level's trial: its place, each attempt's turns, and whether (and with how many stars) it was won.</summary>
public sealed class LevelResult
{
    public int number { get; set; }
    public int season { get; set; }
    public int index { get; set; }
    public bool mission { get; set; }
    public int balls { get; set; }
    public int maxHealth { get; set; }
    public bool won { get; set; }
    public int stars { get; set; }
    public List<int> attempts { get; set; } = [];
    public string error { get; set; } = "";
}
