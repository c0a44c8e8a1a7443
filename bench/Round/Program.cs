namespace Tiko.Bench;

/// <summary>
/// Benchmarks and measurements of the real round (never run by the tests):
///   round [--repeat R] [N ...]  frame time of a round with N balls in flight among a full field, and of the bare
///                               physics step with the same bodies (each N in a fresh process)
///   round --speed 8 [N ...]     the same at fast-forward: each frame runs eight ticks
///   window [N] [seconds] [speed] the window's frame rate with N balls in flight, at 1x or fast-forward
///   replay-cost [samples] [turns] [Tiko.Desktop.dll]  CPU seconds of the game's headless replay of a recorded run,
///                               then of the same journals replayed in this process; give the Tiko.Desktop.dll of
///                               `dotnet publish src/Desktop -c Release -r linux-x64 -o DIR` (compiled ahead of time)
///                               to measure what a deployed game or server pays
///   replay-here FILE [times]   a journal replayed in this process that many times: CPU, wall and figures of each call
///   lists [runs] [frames]      frame cost of the 40-level map and a 100-row board while scrolling, optimiser on and off
///   list-window levels|board on|off [s]  frames a second in the window while that list scrolls
///   mix [JOURNAL] [--turns N] [--seed S] [--out DIR]  a recorded round's sound mixed offline at 1x and 8x: peak, RMS and
///                               clipped samples after the limiter and before it, with the voice caps and without
///   mix-events [--out DIR]      every event with a sound set off in turn in a headless game mixed offline: the mix
///                               measured, and any shipped sound never heard named
///   startup [runs] [WxH] [Tiko.Desktop.dll] [-- options]  process start to the menu's first frame, cold and warm,
///                               against a bare Raylib window of the same size
///   shaping [passes]           time and allocation of shaping every line of the Persian string table
///   packing                    the profile's packing, the stock encoder against ours: same bytes, and what each allocates
/// </summary>
static partial class Program
{
    static int Main(string[] args)
    {
        var (mode, rest) = Mode(args);
        switch (mode)
        {
            case "round":
                // On a shared machine other work slows some runs down; --repeat keeps the quickest of R runs of each N.
                int repeat = 1, at = Array.IndexOf(rest, "--repeat");
                if (at >= 0)
                {
                    repeat = Math.Max(1, int.Parse(rest[at + 1]));
                    rest = rest.Where((_, i) => i != at && i != at + 1).ToArray();
                }
                int speed = 1, sp = Array.IndexOf(rest, "--speed");
                if (sp >= 0)
                {
                    speed = Math.Clamp(int.Parse(rest[sp + 1]), 1, 8);
                    rest = rest.Where((_, i) => i != sp && i != sp + 1).ToArray();
                }
                return RoundBench.Run(rest.Length > 0 ? rest.Select(int.Parse).ToArray() : new[] { 100, 500, 1000 }, repeat, speed);
            case "round-one": return RoundBench.One(int.Parse(rest[0]), rest.Length > 1 ? int.Parse(rest[1]) : 1);
            case "window": return RoundBench.Window(rest.Length > 0 ? int.Parse(rest[0]) : 500, rest.Length > 1 ? float.Parse(rest[1]) : 10,
                rest.Length > 2 ? int.Parse(rest[2]) : 1);
            case "window-bare": return BareSprites.Run(int.Parse(rest[0]), float.Parse(rest[1]));
            case "journal-run": return ReplayMeasures.Run(rest);
            case "replay-here": return ReplayMeasures.Here(rest[0], rest.Length > 1 ? int.Parse(rest[1]) : 3);
            case "replay-cost": return ReplayMeasures.Cost(rest.Length > 0 ? int.Parse(rest[0]) : 10, rest.Length > 1 ? int.Parse(rest[1]) : 40,
                rest.Length > 2 ? rest[2] : null);
            case "lists": return ListBench.Run(rest.Length > 0 ? int.Parse(rest[0]) : 5, rest.Length > 1 ? int.Parse(rest[1]) : 600);
            case "list-one": return ListBench.One(rest[0], rest[1] == "on", int.Parse(rest[2]));
            case "list-window": return ListBench.Window(rest[0], rest[1] == "on", rest.Length > 2 ? float.Parse(rest[2]) : 8);
            case "startup": return StartupBench.Run(rest);
            case "shaping": return ShapingBench.Run(rest.Length > 0 ? int.Parse(rest[0]) : 50);
            case "packing": return PackingTable.Run();
            case "menu-memory": return MenuMemory.Run(rest);
            case "bare-window": return StartupBench.BareWindow(int.Parse(rest[0]), int.Parse(rest[1]));
            case "mix": return MixBench.Run(rest);
            case "mix-events": return MixEvents.Run(rest);
            default:
                Console.Error.WriteLine("usage: RoundBench round [--repeat R] [--speed S] [N ...] | window [N] [seconds] [speed] | replay-cost | lists | mix | startup | shaping");
                return 2;
        }
    }
}
