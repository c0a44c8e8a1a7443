/*
 * Runs rounds in child processes or in this one, damages them by killing or by altering their
 * journal text, and checks that nothing spent comes back and that replay and continue agree.
 * SpendKills, FirstStart and LongReplay work in temporary folders on parallel workers that share
 * counters or a list under a lock. ProfileOf and LongRun are the child ends of Stored and
 * LongReplay, and answer through a prefixed line on standard output. Fuzz judges a list of cases
 * in this process twice, by replay and then by continue, and compares the two verdicts case by
 * case.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;
using Nimbra.Storage;
using Tiko.Autoplay;
using Tiko.Gameplay;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// Rounds and journals put through what a hostile or unlucky player does to them:
///   spend-kills [kills] [workers] [turns]  classic rounds killed at random moments and right after each kind of
///                       journal line, then continued: every spend stays spent, the continued round ends as the replay
///                       of its whole journal does
///   first-start [kills] [workers]  a first start killed in its first second, then a headless run on that data folder
///   journal-fuzz [seed] truncations, byte flips, line shuffles and hand-made extremes of small journals, through the
///                       replay and through a continue: no crash, no hang, every refused one set aside with its reason
///   long-replay [seeds] [turns]  the longest of the built-in player's classic runs replayed, against the server's limits
///   profile-of DIR      the stored hearts, boosters and gems of a data folder (one process per folder: the key of
///                       the stored profile is the folder's device's)
/// </summary>
static class KillFuzz
{
    /// <summary>
    /// Invariant formatting keeps the numbers passed as child arguments the same whatever the
    /// machine's culture is.
    /// </summary>
    static string T(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The output is a contract with Stored: either "profile none" or five numbers in the order
    /// hearts, bombs, hammers, missles, gems. Changing the order or the count changes what Stored
    /// adds up.
    /// </summary>
    public static int ProfileOf(string dir)
    {
        // The folder is redirected before the profile is read, so the lookup below is for that
        // folder, and the console echo goes off so that log lines do not mix with the answer.
        DataFolders.Override(dir);
        Log.EchoToConsole = false;
        SettingsStore.Current = null!;
        var p = PlayerPrefsEx.GetObject<ProfileData?>(Profile.DataKey, null)?.privateData;
        Console.WriteLine(p == null ? "profile none" : $"profile {p.hearts.Value} {p.bombs.Value} {p.hammers.Value} {p.missles.Value} {p.gems.Value}");
        return 0;
    }

    /// <summary>
    /// Boosters is the sum of the three kinds, so comparisons between two stocks see the total and
    /// not which kind was used.
    /// </summary>
    readonly record struct Stock(int Hearts, int Boosters, int Gems);

    /// <summary>
    /// Reads a folder's stock through a child process. "profile 2 1 0 3 50" becomes 2 hearts, 1 + 0
    /// + 3 = 4 boosters and 50 gems. No line, or "profile none", gives null, which SpendKills does
    /// not accept as a kept spend.
    /// </summary>
    static Stock? Stored(string dir)
    {
        var line = Program.Child("profile-of", dir).FirstOrDefault(l => l.StartsWith("profile ", StringComparison.Ordinal));
        if (line == null || line == "profile none") return null;
        var n = line["profile ".Length..].Split(' ').Select(int.Parse).ToArray();
        return new Stock(n[0], n[1] + n[2] + n[3], n[4]);
    }

    /// <summary>
    /// Sorts a line by its text alone, without parsing it, so a damaged line still gets an answer:
    /// {"t":5,"k":"shot"} is "shot", and a line with neither a leading "v" nor a "k" is "?".
    /// </summary>
    static string Kind(string line) =>
        line.StartsWith("{\"v\"", StringComparison.Ordinal) ? "header"
        : System.Text.RegularExpressions.Regex.Match(line, "\"k\":\"(\\w+)\"") is { Success: true } m ? m.Groups[1].Value : "?";

    /// <summary>The kinds of the journal's whole lines, read while its round writes it.</summary>
    static List<string> Kinds(string path)
    {
        try
        {
            // Sharing write and delete lets the file be opened even while a round still holds it
            // open for writing.
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var r = new StreamReader(s);
            var text = r.ReadToEnd();
            var lines = text.Split('\n');
            // The last piece of the split is dropped. It is empty when the text ends in a newline,
            // and a half-written line when the kill cut it short: "a\nb" yields only the kind of
            // "a".
            return lines.Take(lines.Length - 1).Select(Kind).ToList();
        }
        catch (IOException)
        {
            // A missing file or folder is an IOException too, so "no journal yet" comes back as an
            // empty list.
            return [];
        }
    }

    /// <summary>
    /// Launches this same program with other arguments and returns at once, so that the caller can
    /// kill it. The caller owns the process and disposes it.
    /// </summary>
    static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, so the program's assembly has
        // to be the first argument. A program started by its own executable must not get it.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) is "dotnet") start.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // The output is thrown away but still has to be read: a child whose redirected pipe fills
        // up would block on its next write and not reach the moment it should be killed at.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    // The first session's stock of hearts (content/Configs/GlobalConfig.json, profilePreset): the round charged one.
    const int FirstSessionHearts = 3;

    /// <summary>
    /// Taken in turn by kill number, so five kills in a row cover the whole list. The names after
    /// "random" are also the values given to --die-after and have to match the journal's kinds.
    /// </summary>
    static readonly string[] Moments = ["random", "header", "shot", "end", "ability"];

    /// <summary>
    /// Each kill takes a round through four stages: run it until it dies, read the stock left on
    /// disk, continue it while saving its whole journal, and replay that journal in a separate
    /// folder. The result is 0 when no spend was given back and no continued round differed; kills
    /// that came before a round opened are only counted.
    /// </summary>
    public static int SpendKills(int count, int workers, int turns)
    {
        Console.WriteLine($"Headless classic rounds ({turns} turns at most) killed at random or right after a journal line of a kind, continued headless; {count} kills, {workers} at a time.");
        // Guards the counters, the dictionary and the console lines, which the parallel workers
        // share.
        var gate = new object();
        int kept = 0, gaveBack = 0, same = 0, differ = 0, missed = 0;
        var byKind = new Dictionary<string, int>();
        var watch = Stopwatch.StartNew();
        ReplayMeasures.Parallel(count, workers, i =>
        {
            string moment = Moments[i % Moments.Length];
            // Derived from the kill number, so the moment, the drawn wait and the round's own seed
            // repeat from run to run. The exact tick of a random kill still depends on the
            // machine's speed.
            int seed = 2000 + i;
            var dir = ReplayMeasures.TempDir();
            // The round gets a subfolder, which leaves the outer folder for the saved journal and
            // the replay's own data.
            var data = Path.Combine(dir, "d");
            var journal = Path.Combine(data, "round.journal");
            var rng = new Random(seed);
            string[] run = ["journal-run", "--data", data, "--autoplay", "classic", "--turns", T(turns), "--seed", T(seed)];
            // A line of a kind: the child kills itself the tick it wrote the first to third such line.
            if (moment != "random") run = [.. run, "--die-after", moment, "--die-count", T(moment == "header" ? 1 : rng.Next(1, 4))];
            using (var p = Start(run))
            {
                var clock = Stopwatch.StartNew();
                // Zero to three seconds from the launch, used for the random moment only. The loop
                // below then waits until the journal exists and this time has passed, whichever
                // comes later. For the other moments it waits for the child to end itself; three
                // minutes bound both.
                double wait = rng.NextDouble() * 3;
                while (!p.HasExited && (moment != "random" || !File.Exists(journal) || clock.Elapsed.TotalSeconds < wait) && clock.Elapsed.TotalMinutes < 3) Thread.Sleep(1);
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                // Waiting for the real end matters: the journal and the profile are read next, and
                // the folder is then given to another process.
                p.WaitForExit();
            }
            string outcome;
            // Read before the continue below, which works on the same folder, so this list is what
            // had reached the disk when the round died.
            var atKill = Kinds(journal);
            if (atKill.Count == 0)
            {
                outcome = "no round open at the kill";
                lock (gate) missed++;
            }
            else
            {
                // Has to come before the continue, which can spend from the same stored profile.
                var stockAtKill = Stored(data);
                var full = Path.Combine(dir, "full.txt");
                // Continues in the killed round's folder and saves the journal of the whole round,
                // the part before the kill included. That file then feeds both the replay and the
                // count of boosters used.
                var went = ReplayMeasures.Figures(Program.Child("journal-run", "--data", data, "--continue", "--turns", T(turns), "--seed", T(seed), "--save", full, "--minutes", "3"));
                // The replay runs in a folder of its own, so it cannot draw on the killed round's
                // profile. Without a saved journal there is nothing to replay, and the kill counts
                // as different.
                var replayed = File.Exists(full) ? ReplayMeasures.Figures(Program.Child(["journal-run", "--data", Path.Combine(dir, "r"), "--replay", full, "--minutes", "3", .. ReplayMeasures.AtTick(went)])) : null;
                var stockAfter = Stored(data);
                // Whatever the round used came off the stock of its start, once.
                var whole = File.Exists(full) ? Journal.Load(full) : null;
                // Counts the abilities of the whole round, so the ones used after the continue are
                // this number less usedBeforeKill.
                int used = whole?.Entries.Count(e => e.Kind == Journal.Kind.Ability) ?? 0;
                int atStart = whole is { } w ? w.Start.bombs + w.Start.hammers + w.Start.missiles : 0;
                int usedBeforeKill = atKill.Count(k => k == "ability");
                // Say the round began with 5 boosters, used 2 before the kill and 3 in all: at
                // most 3 may be stored at the kill and at most 2 afterwards. Hearts must already
                // be one below the first session's stock at the kill and must not rise later. A
                // missing stock or journal makes this false.
                bool spent = stockAtKill is { } k0 && stockAfter is { } k1 && whole != null
                             && k0.Hearts <= FirstSessionHearts - 1 && k0.Boosters <= atStart - usedBeforeKill && k1.Boosters <= atStart - used && k1.Hearts <= k0.Hearts;
                // Both sets of figures must be there; two missing results do not count as alike.
                bool alike = went is { } a && replayed is { } b && ReplayMeasures.Key(a) == ReplayMeasures.Key(b);
                outcome = $"after {atKill[^1]} ({atKill.Count} lines): stock at kill {stockAtKill}, after {stockAfter}, boosters at start {atStart}, used {usedBeforeKill} then {used - usedBeforeKill}; "
                          + (spent ? "spent" : "GIVEN BACK") + ", " + (alike ? "same as the replay" : $"DIFFERS {went?.ToString() ?? "none"} / {replayed?.ToString() ?? "none"}");
                lock (gate)
                {
                    if (spent) kept++;
                    else gaveBack++;
                    if (alike) same++;
                    else differ++;
                    // Tallied by the last whole line on disk, which for a random kill can be any
                    // kind.
                    byKind[atKill[^1]] = byKind.GetValueOrDefault(atKill[^1]) + 1;
                }
            }
            lock (gate) Console.WriteLine($"kill {i + 1} ({moment}): {outcome}");
            Directory.Delete(dir, true);
        });
        Console.WriteLine();
        Console.WriteLine($"{kept + gaveBack} continued kills (last line at the kill: {string.Join(", ", byKind.Select(k => $"{k.Key} {k.Value}"))}): " +
                          $"every spend stayed spent in {kept}, given back in {gaveBack}; the same as the whole journal's replay in {same}, different in {differ}; " +
                          $"{missed} killed before a round opened; in {watch.Elapsed.TotalMinutes:0.0} min");
        return gaveBack == 0 && differ == 0 ? 0 : 1;
    }

    /// <summary>A first start killed within its first second, then the built-in player on the folder it left.</summary>
    public static int FirstStart(int count, int workers)
    {
        // The desktop program is started as a separate build, so without it there is nothing to
        // measure and the sweep ends with 1.
        var desktop = ReplayMeasures.FindDesktop();
        if (desktop == null)
        {
            Console.Error.WriteLine("build src/Desktop first");
            return 1;
        }
        Console.WriteLine($"First starts of {desktop} killed 0 to 1 s after the process began, then --headless --autoplay classic --turns 2 on that folder (3 minutes at most); {count} kills.");
        var gate = new object();
        int played = 0, stuck = 0;
        ReplayMeasures.Parallel(count, workers, i =>
        {
            var dir = ReplayMeasures.TempDir();
            // A fraction of a second from zero up to, but not including, one, the same for a given
            // kill number in every run.
            double wait = new Random(3000 + i).NextDouble();
            // One start description serves both launches, so the second run differs from the first
            // only in the folder it finds.
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { desktop, "--headless", "--offline", "--data-dir", dir, "--autoplay", "classic", "--turns", "2" }) start.ArgumentList.Add(a);
            using (var first = Process.Start(start)!)
            {
                first.OutputDataReceived += (_, _) => { };
                first.ErrorDataReceived += (_, _) => { };
                first.BeginOutputReadLine();
                first.BeginErrorReadLine();
                // WaitForExit returns false when the time passes first, and only then is there
                // something to kill. The second wait makes sure the process is gone before its
                // folder is listed and used again.
                if (!first.WaitForExit(TimeSpan.FromSeconds(wait))) first.Kill(entireProcessTree: true);
                first.WaitForExit();
            }
            // Sorted by name, so the same leftovers print the same way whatever order the file
            // system lists them in.
            string left = string.Join(",", Directory.EnumerateFileSystemEntries(dir).Select(Path.GetFileName).Order());
            var clock = Stopwatch.StartNew();
            string? line = null;
            using (var again = Process.Start(start)!)
            {
                again.ErrorDataReceived += (_, _) => { };
                again.BeginErrorReadLine();
                // Read on another task, because reading here would block until the child closed
                // its output and the three-minute limit could not act. Leaving it unread could
                // fill the pipe and stall the child.
                var read = Task.Run(() => again.StandardOutput.ReadToEnd());
                if (!again.WaitForExit(TimeSpan.FromMinutes(3))) again.Kill(entireProcessTree: true);
                again.WaitForExit();
                // The last line that opens with a brace is taken as the run's report. A run killed
                // before printing one leaves null.
                line = read.Result.Split('\n').LastOrDefault(l => l.StartsWith('{'));
            }
            // The match is on raw text, so a change in the report's spacing or property name would
            // turn every run into "stuck".
            bool ok = line != null && line.Contains("\"outcome\":\"turns\"", StringComparison.Ordinal);
            lock (gate)
            {
                if (ok) played++;
                else stuck++;
                Console.WriteLine($"kill {i + 1} at {wait:0.00} s (left {left}): next run {(ok ? "played" : "DID NOT FINISH")} in {clock.Elapsed.TotalSeconds:0.0} s {line}");
            }
            Directory.Delete(dir, true);
        });
        Console.WriteLine($"\n{played} of {played + stuck} folders left by a killed first start played again; {stuck} did not");
        return stuck == 0 ? 0 : 1;
    }

    /// <summary>Journals broken every way we can think of, replayed and continued in this process.</summary>
    public static int Fuzz(int seed)
    {
        // Two passes use one case list. The replay pass fills accepted by position and the
        // continue pass reads it by position, so the list must not be reordered or added to
        // between them.
        Log.EchoToConsole = false;
        // One generator feeds the byte flips and shuffles in sequence; an extra draw anywhere
        // changes the cases after it for the same seed.
        var random = new Random(seed);
        var dir = ReplayMeasures.TempDir();
        var bases = new List<string>();
        // Classic comes first because bases[0] supplies the truncations and the header of the
        // hand-made cases. A mode that saved no file is skipped.
        foreach (var (mode, turns) in new[] { ("classic", 3), ("story", 2) })
        {
            var file = Path.Combine(dir, mode + ".txt");
            Program.Child("journal-run", "--data", Path.Combine(dir, mode), "--autoplay", mode, "--turns", T(turns), "--seed", T(seed), "--round", "1", "--save", file);
            if (File.Exists(file)) bases.Add(File.ReadAllText(file));
        }
        if (bases.Count == 0)
        {
            Console.Error.WriteLine("no journal was recorded");
            return 1;
        }
        var cases = new List<(string Name, byte[] Bytes)>();
        var small = Encoding.UTF8.GetBytes(bases[0]);
        // Both ends are included: n = 0 is an empty journal and n = Length the untouched one,
        // which makes Length + 1 cases.
        for (int n = 0; n <= small.Length; n++) cases.Add(($"truncated to {n} bytes", small[..n]));
        foreach (var text in bases)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            for (int k = 0; k < 120; k++)
            {
                // A copy for each case keeps it to a single changed byte. The new value is drawn
                // from all 256, so it can equal the old one and leave the journal as it was.
                var flipped = (byte[])bytes.Clone();
                int at = random.Next(flipped.Length);
                flipped[at] = (byte)random.Next(256);
                cases.Add(($"byte {at} set to {flipped[at]}", flipped));
            }
            // The piece after the final newline is cut off before shuffling and the newline is
            // added back when joining, so only the order of the lines changes.
            var lines = text.Split('\n')[..^1];
            for (int k = 0; k < 25; k++)
            {
                var shuffled = lines.OrderBy(_ => random.Next()).ToArray();
                cases.Add(("lines shuffled", Encoding.UTF8.GetBytes(string.Join('\n', shuffled) + "\n")));
            }
        }
        string header = bases[0].Split('\n')[0];
        // Replaces exact text in the recorded header. When that text is not found the header comes
        // back unchanged, so these patterns have to follow the way the journal writes its header.
        string H(string from, string to) => header.Replace(from, to, StringComparison.Ordinal);
        // Directions and time scales are written as the integer with the float's bits: 1f becomes
        // 1065353216.
        int Bits(float f) => BitConverter.SingleToInt32Bits(f);
        // The vector 0.6, 0.8 has length 1, so those shots are odd only in their tick or sign,
        // while 3, 4 has length 5. A raw 1 is the bit pattern of the smallest positive float. The
        // long pause ends at tick 5184000, which is 86400 times 60.
        var extremes = new (string, string)[]
        {
            ("v as text", H("\"v\":3", "\"v\":\"3\"") + "\n"), ("v as 3.0", H("\"v\":3", "\"v\":3.0") + "\n"),
            ("duplicate key", H("\"seed\":", "\"seed\":1,\"seed\":") + "\n"), ("header array", "[" + header + "]\n"), ("header number", "42\n"),
            ("record without t", header + "\n{\"k\":\"end\"}\n"), ("record without k", header + "\n{\"t\":5}\n"),
            ("shot without y", header + $"\n{{\"t\":5,\"k\":\"shot\",\"x\":{Bits(0.6f)}}}\n"), ("second header", header + "\n" + header + "\n"),
            ("negative time scale", header + $"\n{{\"t\":5,\"k\":\"scale\",\"s\":{Bits(-1f)}}}\n"),
            ("balls 100000", System.Text.RegularExpressions.Regex.Replace(header, "\"balls\":\\d+", "\"balls\":100000") + "\n"),
            ("balls int max", System.Text.RegularExpressions.Regex.Replace(header, "\"balls\":\\d+", "\"balls\":2147483647") + "\n"),
            ("shot at int max", header + $"\n{{\"t\":2147483647,\"k\":\"shot\",\"x\":{Bits(0.6f)},\"y\":{Bits(0.8f)}}}\n"),
            ("shot at 1e8", header + $"\n{{\"t\":100000000,\"k\":\"shot\",\"x\":{Bits(0.6f)},\"y\":{Bits(0.8f)}}}\n"),
            ("zero direction", header + "\n{\"t\":5,\"k\":\"shot\",\"x\":0,\"y\":0}\n"),
            ("subnormal direction", header + "\n{\"t\":5,\"k\":\"shot\",\"x\":1,\"y\":1}\n"),
            ("down shot", header + $"\n{{\"t\":5,\"k\":\"shot\",\"x\":{Bits(0.6f)},\"y\":{Bits(-0.8f)}}}\n"),
            ("long shot", header + $"\n{{\"t\":5,\"k\":\"shot\",\"x\":{Bits(3f)},\"y\":{Bits(4f)}}}\n"),
            ("end at 1e6", header + "\n{\"t\":1000000,\"k\":\"end\"}\n"),
            ("mode as number", System.Text.RegularExpressions.Regex.Replace(header, "\"mode\":\"\\w+\"", "\"mode\":0") + "\n"),
            ("unknown ability", header + "\n{\"t\":5,\"k\":\"ability\",\"a\":9}\n"),
            ("pattern outside content", System.Text.RegularExpressions.Regex.Replace(header, "\"pattern\":\"[^\"]*\"", "\"pattern\":\"../../../etc/passwd\"") + "\n"),
            ("50 MB line", new string('x', 50 * 1024 * 1024) + "\n"),
            ("paused for a day", header + $"\n{{\"t\":5,\"k\":\"scale\",\"s\":0}}\n{{\"t\":5184000,\"k\":\"scale\",\"s\":{Bits(1f)}}}\n"),
        };
        foreach (var (name, text) in extremes) cases.Add((name, Encoding.UTF8.GetBytes(text)));
        Console.WriteLine($"{cases.Count} journals: every truncation of a {small.Length}-byte classic journal, byte flips and line shuffles of it and of a story one, {extremes.Length} hand-made.");

        // Replays, one at a time in this process as a server's worker runs them; a hang is a replay past a minute.
        int replayed = 0, refused = 0, crashed = 0, hung = 0;
        var reasons = new Dictionary<string, int>();
        var longest = (Name: "", Seconds: 0.0);
        // Lines up with cases by index. An entry stays false for a journal that was refused or
        // crashed the replay.
        var accepted = new bool[cases.Count];
        var watch = Stopwatch.StartNew();
        for (int c = 0; c < cases.Count; c++)
        {
            var (name, bytes) = cases[c];
            // Written by the worker thread and read here only after Join has returned true, so no
            // lock is needed.
            string? verdict = null;
            var clock = Stopwatch.StartNew();
            // A thread of its own allows a 64 MB stack and a time limit through Join. Exceptions
            // have to be caught inside it, because one escaping a thread would end the whole
            // process.
            var worker = new Thread(() =>
            {
                try
                {
                    var f = HeadlessReplay.Run(Encoding.UTF8.GetString(bytes));
                    verdict = f.Over ? "over" : "replayed";
                }
                catch (Exception ex) when (ex is Journal.Unreadable or TimeoutException)
                {
                    // Unreadable and TimeoutException are the two orderly refusals; any other
                    // exception is counted as a crash.
                    verdict = "refused: " + ex.Message;
                }
                catch (Exception ex)
                {
                    verdict = "CRASH " + ex.GetType().Name + ": " + ex.Message;
                }
            }, 64 * 1024 * 1024);
            worker.Start();
            if (!worker.Join(TimeSpan.FromMinutes(1)))
            {
                Console.WriteLine($"HANG replaying '{name}'");
                hung++;
                // The stuck thread is not stopped, so the pass ends here. The cases after it keep
                // false in accepted, and the hang alone already makes the final result 1.
                break;
            }
            if (clock.Elapsed.TotalSeconds > longest.Seconds) longest = (name, clock.Elapsed.TotalSeconds);
            if (verdict!.StartsWith("CRASH", StringComparison.Ordinal)) { crashed++; Console.WriteLine($"{verdict} replaying '{name}'"); }
            else if (verdict.StartsWith("refused", StringComparison.Ordinal))
            {
                refused++;
                // Digits become N so that refusals differing only in a position or a value are
                // counted as one reason.
                string reason = System.Text.RegularExpressions.Regex.Replace(verdict["refused: ".Length..], "\\d+", "N");
                reasons[reason] = reasons.GetValueOrDefault(reason) + 1;
            }
            else
            {
                replayed++;
                accepted[c] = true;
            }
        }
        Console.WriteLine($"replay: {replayed} replayed, {refused} refused with a reason, {crashed} crashed, {hung} hung; the slowest '{longest.Name}' {longest.Seconds:0.00} s; {watch.Elapsed.TotalSeconds:0} s in all");
        foreach (var (reason, n) in reasons.OrderByDescending(r => r.Value).Take(15)) Console.WriteLine($"  {n,4}  {reason}");

        // The same journals left behind as the data folder's unfinished round, continued by the game booted once.
        var errors = new List<string>();
        var warnings = new List<string>();
        // Both lists grow over the whole second pass. Each case remembers their lengths beforehand
        // and looks only at the entries added after that.
        Log.Written += line =>
        {
            if (line.Level == LogLevel.Error) lock (errors) errors.Add(line.Message);
            if (line.Level == LogLevel.Warning) lock (warnings) warnings.Add(line.Message);
        };
        var runtime = Headless.Start();
        Nimbra.Online.Http.Offline = true;
        // The loading popup can cover the main state, so both are checked before a case may start.
        static bool AtMenu() => Tiko.Shell.Game.Instance.CurrentState is State_Main && Tiko.Shell.Game.Instance.CurrentPopup is not Popup_Loading;
        if (!Headless.Until(runtime, AtMenu, 120))
        {
            Console.Error.WriteLine("the game did not reach its main menu");
            return 1;
        }
        int continued = 0, setAside = 0, withoutReason = 0, cCrashed = 0, cHung = 0, disagree = 0;
        watch.Restart();
        // The game looks for an unfinished round at this one path, so the cases have to go one
        // after another.
        string path = RoundJournal.ContinuePath;
        int index = 0;
        foreach (var (name, bytes) in cases)
        {
            File.WriteAllBytes(path, bytes);
            // The presence of this file is the verdict below, so one left by the case before must
            // go first.
            File.Delete(path + ".unreadable");
            int warned = warnings.Count, erred = errors.Count;
            bool resumed = false;
            void Got() => resumed = true;
            RoundJournal.Resumed += Got;
            try
            {
                // False means that no round was opened, and the wait is skipped; whether the
                // journal was set aside is then read from the disk.
                bool open = RoundResume.Offer(ask: false);
                // Up to where the player would take over, the round's end, or the journal set aside.
                bool done = !open || Headless.Until(runtime, () => resumed || !RoundJournal.Resuming, 60);
                if (!done) { cHung++; Console.WriteLine($"HANG continuing '{name}'"); }
                else if (File.Exists(path + ".unreadable"))
                {
                    setAside++;
                    // Looks for the wording of the game's warning among this case's log lines.
                    // Rewording that warning would make every set-aside journal count as having no
                    // reason.
                    if (!warnings.Skip(warned).Any(w => w.Contains("cannot be continued (", StringComparison.Ordinal))) withoutReason++;
                }
                else continued++;
                // Both ways in read with the one reader: what one takes, the other takes.
                if (done && File.Exists(path + ".unreadable") == accepted[index])
                {
                    // Equal booleans are the conflict here: both true is set aside though the
                    // replay took it, both false is continued though the replay refused it.
                    disagree++;
                    Console.WriteLine($"'{name}' {(accepted[index] ? "replayed but set aside" : "refused but continued")}");
                }
                // The game may catch an exception and only log it. The indented "at" of a .NET
                // stack trace gives it away, and it counts as a crash.
                if (errors.Skip(erred).Any(e => e.Contains("   at ", StringComparison.Ordinal))) { cCrashed++; Console.WriteLine($"stack trace in the log continuing '{name}'"); }
            }
            catch (Exception ex)
            {
                cCrashed++;
                Console.WriteLine($"CRASH continuing '{name}': {ex.GetType().Name}: {ex.Message}");
            }
            finally
            {
                // Removed on every way out, or each case would leave another handler behind on the
                // static event.
                RoundJournal.Resumed -= Got;
            }
            // Stands outside the try, so a crashed case also moves the index on and accepted stays
            // in step.
            index++;
            // Goes back to the menu and waits for the round to close before the journal is
            // deleted, so that the next case starts from the same state.
            Tiko.Shell.Game.Instance.OpenState<State_Main>(resetStack: true);
            Headless.Until(runtime, () => AtMenu() && State_Playing.Current == null, 30);
            File.Delete(path);
        }
        Console.WriteLine($"continue: {continued} continued, {setAside} set aside as round.journal.unreadable ({withoutReason} without a reason in the log), {cCrashed} crashed, {cHung} hung; {disagree} judged otherwise than by the replay; {watch.Elapsed.TotalSeconds:0} s in all");
        runtime.Quit();
        Directory.Delete(dir, true);
        // Refusals are expected and do not fail the run; one crash, hang, missing reason or
        // disagreement does.
        return crashed + hung + cCrashed + cHung + withoutReason + disagree == 0 ? 0 : 1;
    }

    /// <summary>
    /// One classic run of the built-in player with a stock of boosters (each one a few more turns at the bottom row),
    /// its whole journal written to <paramref name="file"/>; prints the run's turns.
    /// </summary>
    public static int LongRun(int seed, int turns, int boosters, string file)
    {
        var runtime = Headless.Start();
        Nimbra.Online.Http.Offline = true;
        if (!Headless.Until(runtime, () => Tiko.Shell.Game.Instance.CurrentState is State_Main && Tiko.Shell.Game.Instance.CurrentPopup is not Popup_Loading, 120)) return 1;
        (Profile.Bombs, Profile.Hammers, Profile.Missiles) = (boosters, boosters, boosters);
        RunReport? report = null;
        // Subscribed before the player is installed, so the report cannot be missed. The loop
        // below steps the game until it is set or thirty minutes have passed.
        AutoPlayer.RunFinished += r => report = r;
        AutoPlayer.Install(runtime, "classic", turns, seed, headless: false);
        var clock = Stopwatch.StartNew();
        while (report == null && clock.Elapsed.TotalMinutes < 30) runtime.Step(Headless.Frame);
        // Taken before the game quits, while the journal is still the current one. With no current
        // journal no file appears, and LongReplay leaves the run out.
        if (RoundJournal.Current is { } journal) File.WriteAllText(file, journal.Text());
        // The line LongReplay looks for; -1 means the time ran out before the run reported.
        Console.WriteLine($"turns {report?.Turns ?? -1}");
        runtime.Quit();
        return 0;
    }

    /// <summary>The built-in player's longest classic run of a few seeds, replayed in this process, against what the server lets a replay cost.</summary>
    public static int LongReplay(int seeds, int turns)
    {
        var dir = ReplayMeasures.TempDir();
        // Used only for printing and comparing; the replays below are not stopped by these limits
        // from here.
        var limits = new Tiko.Server.Verify.VerifySettings();
        Console.WriteLine($"Classic runs of the built-in player with 40 of each booster ({turns} turns at most, seeds 1 to {seeds}); the longest replayed in this process. The server allows {limits.MaxTicks} ticks and {limits.MaxSeconds} s a replay.");
        var runs = new List<(int Turns, int Seed, string Path)>();
        // Each seed runs in a child process, at most four at once. The index starts at 0, so the
        // seeds and file names are i + 1.
        ReplayMeasures.Parallel(seeds, Math.Min(seeds, 4), i =>
        {
            var file = Path.Combine(dir, $"run{i + 1}.txt");
            var said = Program.Child("long-run", T(i + 1), T(turns), "40", file).LastOrDefault(l => l.StartsWith("turns ", StringComparison.Ordinal));
            // The slice from 6 skips the six characters of "turns ". The list is locked because
            // several workers add to it.
            if (said != null && File.Exists(file)) lock (runs) runs.Add((int.Parse(said[6..], CultureInfo.InvariantCulture), i + 1, file));
        });
        if (runs.Count == 0) return 1;
        var longest = runs.MaxBy(r => r.Turns);
        var text = File.ReadAllText(longest.Path);
        var journal = Journal.Parse(text);
        Console.WriteLine($"longest: seed {longest.Seed}, {longest.Turns} turns, {journal.Entries.Count} records, {text.Length} bytes, last input at tick {journal.Entries[^1].Tick}");
        // Process figures are cached, so Refresh has to come before each reading or the CPU
        // difference would use an old value.
        var self = Process.GetCurrentProcess();
        // The first replay also pays for JIT compilation and first-time loading, so compare it
        // with the two after it.
        for (int round = 0; round < 3; round++)
        {
            self.Refresh();
            var cpu = self.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            var f = HeadlessReplay.Run(text);
            self.Refresh();
            // CPU time adds up all threads of the process and can exceed the wall time.
            Console.WriteLine($"replay {round + 1}: {f.Ticks} ticks, wall {clock.Elapsed.TotalSeconds:0.00} s, CPU {(self.TotalProcessorTime - cpu).TotalSeconds:0.00} s; turns {f.Turns} score {f.Score} over {f.Over}" +
                              (f.Ticks > limits.MaxTicks ? $"  (more ticks than the server's {limits.MaxTicks})" : ""));
        }
        Directory.Delete(dir, true);
        // Going over the server's tick limit is printed and does not change the result.
        return 0;
    }
}
