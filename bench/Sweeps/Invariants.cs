/*
 * Run keeps a set of worker threads busy, each starting a child process for one round and waiting
 * for its result, until the finished rounds add up to the wanted number of turns. One is the
 * child's side: it plays a single round with the probe on and prints a line of JSON, which Run
 * picks out of the child's output. The threads share the turn total, the next seed and the result
 * list, all guarded by one lock. When the threads have ended, Run sums the results and lists the
 * rounds that recorded a fault.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Platform;
using Engine.Randomness;
using Tiko.Autoplay;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// The built-in player's rounds with the probe on: classic rounds and rounds on the league patterns (with the
/// leagues' ball counts and health), one process per round, as many side by side as there are workers.
/// </summary>
static class Invariants
{
    /// <summary>
    /// Passed to each child as the maxTurns of its round.
    /// </summary>
    const int TurnsPerRound = 400;

    public static int Run(int targetTurns, int workers)
    {
        Console.WriteLine($"The built-in player's headless rounds until {targetTurns} turns, {workers} at a time; classic and league patterns alternate.");
        var results = new List<JsonElement>();
        int turns = 0, next = 1;
        var gate = new object();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var threads = Enumerable.Range(0, workers).Select(_ => new Thread(() =>
        {
            while (true)
            {
                int seed;
                lock (gate)
                {
                    // The target is checked only before a round starts. Rounds already under way
                    // still finish and count, so the total can end above it.
                    if (turns >= targetTurns) return;
                    seed = next++;
                }
                // Seeds count up from 1, so round 1 is classic, round 2 league, and so on.
                string kind = seed % 2 == 1 ? "classic" : "league";
                // Other output from the child is skipped by looking for the last line that opens
                // with the seed property.
                var line = Program.Child("invariants-run", seed.ToString(CultureInfo.InvariantCulture), kind, TurnsPerRound.ToString(CultureInfo.InvariantCulture))
                    .LastOrDefault(l => l.StartsWith("{\"seed\"", StringComparison.Ordinal));
                if (line == null)
                {
                    Console.WriteLine($"round {seed} ({kind}) gave no result");
                    // A round without a result adds no turns and its seed is not tried again; the
                    // worker goes on with the next seed.
                    continue;
                }
                var e = JsonDocument.Parse(line).RootElement.Clone();
                // The list and the total change together under the lock, and printing inside it
                // keeps the result lines in the order they were added.
                lock (gate)
                {
                    results.Add(e);
                    turns += e.GetProperty("turns").GetInt32();
                    Console.WriteLine(line);
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        // After the joins no worker is left, so the sums below read the results without the lock.
        threads.ForEach(t => t.Join());

        int Sum(string name) => results.Sum(r => r.GetProperty(name).GetInt32());
        // Ball-steps, contacts, corrections and recalled balls are summed as long, because an int
        // Sum throws on overflow.
        long SumL(string name) => results.Sum(r => r.GetProperty(name).GetInt64());
        Console.WriteLine();
        Console.WriteLine($"rounds {results.Count} (classic {results.Count(r => r.GetProperty("kind").GetString() == "classic")}), turns {Sum("turns")}, " +
                          $"ball-steps {SumL("ballSteps")}, contacts {SumL("contacts")}, corrections {SumL("corrections")}, in {watch.Elapsed.TotalMinutes:0.0} min");
        // The worst speed change is a fraction printed as a percentage: 0.00012 shows as 0.0120%.
        Console.WriteLine($"outside the field {Sum("outside")}, inside a block {Sum("insideBlock")}, through a block {Sum("throughBlock")}, " +
                          $"speed breaks {Sum("speedBreaks")}, worst speed change between contacts {100 * results.Max(r => r.GetProperty("worstSpeedChange").GetDouble()):0.0000}%");
        // Frames become seconds at 60 per second, so a longest turn of 1800 frames shows as 30.0
        // s.
        Console.WriteLine($"turns played {Sum("turnsEnded")} (field advances {Sum("turns")}); end-turn presses {Sum("endTurnPresses")}; balls recalled {SumL("recalled")}; longest turn " +
                          $"{results.Max(r => r.GetProperty("longestTurnFrames").GetInt32()) / 60.0:0.0} s; stuck rounds {results.Count(r => r.GetProperty("outcome").GetString() == "stuck")}; " +
                          $"counters matching the field in {results.Count(r => r.GetProperty("countersMatch").GetBoolean())} of {results.Count} rounds");
        foreach (var r in results.Where(r => r.GetProperty("firstFault").GetString() is { Length: > 0 }))
            Console.WriteLine($"  round {r.GetProperty("seed").GetInt32()}: {r.GetProperty("firstFault").GetString()}");
        return 0;
    }

    /// <summary>
    /// Plays one round to its end and prints its figures, combining the player's own report with
    /// the probe's counts.
    /// </summary>
    public static int One(int seed, string kind, int maxTurns)
    {
        var runtime = Headless.Start();
        // Both kinds install the "classic" player; a league round differs only through the prepare
        // hook below.
        var player = AutoPlayer.Install(runtime, "classic", maxTurns, seed, headless: true);
        player.probe = true;
        if (kind == "league")
            player.prepare = level =>
            {
                // As the league rules build a round: a league pattern, 10 to 29 balls, health from the ball count.
                PlayModel.type = PlayModel.Type.LeagueBalls;
                level.pattern = GlobalFactory.Patterns.Leagues.Get();
                level.startBallCount = Rng.Shared.Range(10, 30);
                // Integer division rounds down: 25 balls give health from 12 to 37. Multiplying by
                // 3 before halving matters, as 3 / 2 alone would be 1.
                level.minBlockHealth = level.startBallCount / 2;
                level.maxBlockHealth = level.startBallCount * 3 / 2;
            };
        var savedOut = Console.Out;
        // Console output is silenced while the round plays and restored before the report is
        // printed.
        Console.SetOut(TextWriter.Null);
        Headless.Until(runtime, () => Platform.QuitRequested, realSeconds: 3600);
        Console.SetOut(savedOut);
        var f = AutoPlayer.LastFigures ?? new PlayProbe.Figures();
        // With --explain the balls still moving and the remaining blocks, highest row first, go to
        // the error stream, which leaves standard output to the report.
        if (Environment.GetCommandLineArgs().Contains("--explain"))
        {
            foreach (var b in BallManager.balls.Where(b => b.Velocity.LengthSquared() > 0.05f))
                Console.Error.WriteLine($"flying ball at {b.Node.Position2D} velocity {b.Velocity}");
            foreach (var b in BlockManager.blocks.OrderByDescending(b => b.Position.y).ThenBy(b => b.Position.x))
                Console.Error.WriteLine($"block {b.Type} at ({b.Position.x}, {b.Position.y}) {(b as BlockValue)?.Health}");
        }
        // Without a report the empty object makes the lookups below fall back to zeros and the
        // outcome "none", so a line is still printed.
        var report = AutoPlayer.LastReport ?? "{}";
        var r = JsonDocument.Parse(report).RootElement;
        // Run reads these properties by name and finds the line by its opening seed property, so
        // seed must stay first and a renamed property must be renamed there too. The probe's own
        // turn count is sent as turnsEnded because turns already holds the report's.
        Console.WriteLine(Program.Json(new
        {
            seed, kind,
            turns = r.TryGetProperty("turns", out var t) ? t.GetInt32() : 0,
            outcome = r.TryGetProperty("outcome", out var o) ? o.GetString() : "none",
            score = r.TryGetProperty("score", out var s) ? s.GetInt32() : 0,
            frames = r.TryGetProperty("frames", out var fr) ? fr.GetInt32() : 0,
            f.ballSteps, f.contacts, f.corrections, turnsEnded = f.turns, f.endTurnPresses, f.recalled, f.longestTurnFrames,
            f.outside, f.insideBlock, f.throughBlock, f.speedBreaks, f.worstSpeedChange, f.countersMatch,
            firstFault = f.firstFault ?? "",
        }));
        return 0;
    }
}
