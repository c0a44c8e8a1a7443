
/*
 * Prints the results as a Markdown table in the order given, then the overall win rate, the
 * medians for each season and the five hardest levels.
 */
namespace Tiko.Tools.Playtest;

/// <summary>The trial's table, one row a level, and its summary by season.</summary>
static class Table
{
    public static void Print(List<LevelResult> results, int attempts)
    {
        Console.WriteLine("| level | season | index | mission | balls | max health | won | attempts | turns (each attempt) | stars |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in results)
            Console.WriteLine($"| {r.number + 1} | {r.season + 1} | {r.index + 1} | {(r.mission ? "yes" : "")} | {r.balls} | {r.maxHealth} | " +
                              $"{(r.won ? "yes" : "NO")} | {r.attempts.Count} | {string.Join(", ", r.attempts)} | {r.stars} |{(r.error.Length > 0 ? " " + r.error : "")}");

        Console.WriteLine();
        int won = results.Count(r => r.won);
        // Math.Max keeps an empty list from dividing by zero; 3 wins of 4 print as 75%.
        Console.WriteLine($"won within {attempts} attempts: {won} of {results.Count} ({100.0 * won / Math.Max(1, results.Count):0}%)");
        foreach (var group in results.GroupBy(r => r.season))
        {
            // Medians cover won levels only: a trial stops at its first win, so attempts[^1] is
            // the winning attempt's turns.
            var wins = group.Where(r => r.won).ToList();
            Console.WriteLine($"season {group.Key + 1}: {wins.Count} of {group.Count()} won; median attempts {Median(wins.Select(r => r.attempts.Count))}, " +
                              $"median turns of the winning attempt {Median(wins.Select(r => r.attempts[^1]))}");
        }
        // Sorts easiest first: wins before losses, then by attempts, then by winning turns. The
        // last five, reversed, put the hardest first. The r.won test also keeps attempts[^1] off a
        // failed trial's list, which may be empty.
        var hardest = results.OrderBy(r => r.won ? 0 : 1).ThenBy(r => r.attempts.Count).ThenBy(r => r.won ? r.attempts[^1] : 0).TakeLast(5).Reverse();
        Console.WriteLine("hardest five: " + string.Join("; ", hardest.Select(r =>
            $"level {r.number + 1} ({(r.won ? $"won at attempt {r.attempts.Count} in {r.attempts[^1]} turns" : $"not won in {r.attempts.Count}")})")));
    }

    static string Median(IEnumerable<int> values)
    {
        // Sorts a copy; an even count averages the middle two, so 2 and 3 give 2.5, and no wins
        // give "-".
        var v = values.OrderBy(x => x).ToList();
        if (v.Count == 0) return "-";
        return v.Count % 2 == 1 ? v[v.Count / 2].ToString() : ((v[v.Count / 2 - 1] + v[v.Count / 2]) / 2.0).ToString("0.#");
    }
}
