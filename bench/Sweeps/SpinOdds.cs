using System.Diagnostics;
using Engine.Core;
using Engine.Randomness;
using Tiko.Economy;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// The lucky spin's prizes over many spins of the real popup in the headless game: each spin is the popup's own
/// press and reel motion (long frames, so a spin lands in one), its outcome read from the popup. Prints each
/// outcome's expected share, the count seen and the deviation in standard errors of a binomial count.
/// </summary>
static class SpinOdds
{
    static readonly (string Name, int Weight)[] Odds =
        [("bombs", 25), ("missiles", 92), ("gems", 189), ("hammers", 92), ("hearts", 25), ("no pair", 306)];

    /// <summary>Splits the spins over worker processes (each its own game, seeded seed + its index) and adds them up.</summary>
    public static int Run(int spins, int seed, int workers)
    {
        workers = Math.Clamp(workers, 1, spins);
        var watch = Stopwatch.StartNew();
        var parts = Enumerable.Range(0, workers).AsParallel().WithDegreeOfParallelism(workers).Select(w =>
        {
            int share = spins / workers + (w < spins % workers ? 1 : 0);
            var lines = Program.Child("spin-odds-run", share.ToString(), (seed + w).ToString());
            return lines.Count > 0 ? System.Text.Json.JsonSerializer.Deserialize<int[]>(lines[^1]) : null;
        }).ToList();
        watch.Stop();
        if (parts.Any(p => p == null || p.Length != Odds.Length))
        {
            Console.Error.WriteLine("a worker failed");
            return 1;
        }
        var seen = new int[Odds.Length];
        foreach (var part in parts)
            for (int i = 0; i < seen.Length; i++) seen[i] += part![i];
        Print(seen, $"{spins:N0} spins of the headless popup in {workers} games seeded {seed} to {seed + workers - 1}, {watch.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    /// <summary>One worker: prints its counts per outcome as one JSON line.</summary>
    public static int One(int spins, int seed)
    {
        var seen = Spin(spins, seed);
        if (seen == null) return 1;
        Console.WriteLine(Program.Json(seen));
        return 0;
    }

    static int[]? Spin(int spins, int seed)
    {
        var runtime = Headless.Start();
        if (!Headless.Until(runtime, () => Game.Instance.CurrentState is State_Main))
        {
            Console.Error.WriteLine("the main menu did not open");
            return null;
        }
        Rng.Shared.Seed(seed);
        // Long frames: a reel runs at most 45 symbols at 800 units a second, so one 10 s frame lands all three.
        runtime.Clock.MaximumDeltaTime = 10;
        var seen = new int[Odds.Length];
        Popup_LuckySpine? popup = null;
        for (int n = 0; n < spins; n++)
        {
            if (popup == null || popup.IsDestroyed || popup.LastPrize != null)
            {
                Game.Instance.ClosePopup(closeAll: true);
                runtime.Step(1);
                popup = Game.Instance.OpenPopup<Popup_LuckySpine>();
                if (popup == null) return null;
                runtime.Step(1f / 60);
            }
            popup.Spin();
            runtime.Step(10);
            if (popup.Spinning && popup.LastPrize == null)
            {
                Console.Error.WriteLine($"spin {n} did not land in one frame");
                return null;
            }
            seen[popup.LastPrize is { } prize ? (int)prize.Goods : Odds.Length - 1]++;
        }
        return seen;
    }

    static void Print(int[] seen, string what)
    {
        int spins = seen.Sum();
        Console.WriteLine($"Lucky spin: {what}.");
        Console.WriteLine();
        Console.WriteLine($"{"outcome",-10} {"odds",8} {"expected",10} {"seen",8} {"deviation",10}");
        double chi = 0;
        for (int i = 0; i < Odds.Length; i++)
        {
            double p = Odds[i].Weight / 729.0;
            double expected = spins * p;
            double sigma = Math.Sqrt(spins * p * (1 - p));
            double z = (seen[i] - expected) / sigma;
            chi += (seen[i] - expected) * (seen[i] - expected) / expected;
            Console.WriteLine($"{Odds[i].Name,-10} {Odds[i].Weight + "/729",8} {expected,10:0.0} {seen[i],8} {z,9:+0.00;-0.00} σ");
        }
        Console.WriteLine();
        // Five degrees of freedom: above 11.07 would be a 5 % surprise.
        Console.WriteLine($"chi-square over the six outcomes: {chi:0.00} (5 degrees of freedom; 11.07 is the 5 % line)");
    }
}
