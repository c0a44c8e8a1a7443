using System.Globalization;
using Engine.Audio;
using Tiko.Gameplay;
using Tiko.Replay;

namespace Tiko.Bench;

/// <summary>
/// The round's sound rendered offline: a recorded round (the built-in player's, or a journal given) replayed in this
/// process with a mixer instead of a device, at 1x, at the speeds the game picks itself and at 8x, and the mix measured: peak, RMS and clipped samples
/// after the master's limiter and before it, and the voices the caps held back. A pass without caps shows what the
/// caps save. With --out DIR each mix is also written as a WAVE file to listen to.
/// </summary>
static class MixBench
{
    const int SampleRate = 44100;

    public static int Run(string[] args)
    {
        string? Get(string name)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        string T(int v) => v.ToString(CultureInfo.InvariantCulture);
        int turns = Get("--turns") is { } t ? int.Parse(t) : 30;
        int seed = Get("--seed") is { } s ? int.Parse(s) : 7;
        string? outDir = Get("--out");
        string? journal = args.FirstOrDefault(a => !a.StartsWith("--") && File.Exists(a));
        string? dir = null;
        if (journal == null)
        {
            dir = ReplayMeasures.TempDir();
            journal = Path.Combine(dir, "round.txt");
            var played = ReplayMeasures.Figures(Program.Child("journal-run", "--data", Path.Combine(dir, "p"), "--autoplay", "classic",
                "--turns", T(turns), "--seed", T(seed), "--record", journal));
            Console.WriteLine($"recorded: the built-in player's classic round, seed {seed}, {turns} turns at most: {played?.ToString() ?? "nothing"}");
        }
        var text = File.ReadAllText(journal);
        if (outDir != null) Directory.CreateDirectory(outDir);

        Console.WriteLine($"Mixed offline at {SampleRate} Hz (mono: every clip is mono), music at the round's level; full scale = ±1, clipped = at 16-bit full scale.");
        Console.WriteLine($"{"speed",7} {"caps",8} {"seconds",8} {"voices",7} {"held",6} | {"peak dBFS",9} {"RMS dBFS",9} {"clipped",8} {"bursts",6} | before limiter: {"peak",6} {"at s",6} {"clipped",8} {"bursts",6}");
        var heard = new SortedSet<string>();
        // "auto": the speed the game itself picks (1x, then its automatic speed-ups within a turn); 1x and 8x held.
        foreach (int speed in new[] { 1, 0, 8 })
            foreach (bool capped in new[] { true, false })
            {
                var caps = capped ? new VoiceCaps() : new VoiceCaps(10_000, 10_000);
                var mixer = new OfflineMixer(SampleRate, caps, keepOutput: outDir != null);
                double owed = 0;
                bool first = true;
                HeadlessReplay.Run(text, mixer, r =>
                {
                    if (speed > 0)
                    {
                        if (first) SpeedControl.AutoAfterSeconds = 0;
                        r.Speed = speed;
                    }
                    first = false;
                    // As the device hears a frame: the ticks of one displayed frame start their sounds together,
                    // then 1/60 s plays.
                    owed += 1 / (60.0 * r.Speed);
                    if (owed >= 1 / 60.0 - 1e-9)
                    {
                        mixer.Render(owed);
                        owed = 0;
                    }
                });
                mixer.Render(1.0); // the tail of the last sounds
                foreach (var name in mixer.Started.Keys) heard.Add(name);
                int voices = mixer.Started.Values.Sum();
                var m = mixer.Master;
                var b = mixer.BeforeLimiter;
                string label = speed == 0 ? "auto" : speed + "x";
                Console.WriteLine($"{label,7} {(capped ? $"{caps.PerClip}/{caps.Total}" : "none"),8} {mixer.Time,8:0.0} {voices,7} {caps.Refused,6} | " +
                                  $"{MixMeter.Decibels(m.Peak),9:0.00} {MixMeter.Decibels(m.Rms),9:0.00} {m.Clipped,8} {m.ClippedBursts,6} | " +
                                  $"{"",15} {MixMeter.Decibels(b.Peak),6:0.00} {b.PeakSample / (double)SampleRate,6:0.0} {b.Clipped,8} {b.ClippedBursts,6}");
                if (outDir != null) File.WriteAllBytes(Path.Combine(outDir, $"mix-{label}-{(capped ? "capped" : "uncapped")}.wav"), mixer.ToWav());
            }
        Console.WriteLine($"clips heard: {string.Join(", ", heard)}");
        Console.WriteLine("voices: one-shots started; held: one-shots the caps did not start (per clip / in all).");
        if (dir != null) Directory.Delete(dir, true);
        return 0;
    }
}
