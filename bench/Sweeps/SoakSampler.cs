/*
 * Turns a long run of the game into one figures row per interval and, at the end, into a
 * one-paragraph verdict. Begin truncates the CSV and must come first, then Drawn is called on each
 * frame and adds to running counters that Sample reads, writes out as a row and clears. Those
 * counters are shared without a lock, so Drawn and Sample must not overlap. The static methods
 * keep no state and work only on the rows handed to them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tiko.Gameplay;

namespace Tiko.Bench;

/// <summary>
/// The soak's figures: frames are counted as the window draws them, memory and the rest are read once a minute.
/// Each minute's row is appended to the CSV at once, so a run that dies still leaves its figures behind.
/// </summary>
sealed class SoakSampler(string csvPath, LogTally tally, Func<int> textures)
{
    /// <summary>
    /// Minute is the row's ordinal, not a measured time. The collection, error and warning figures
    /// are running totals, while the frame and ball figures cover only the interval since the
    /// previous row.
    /// </summary>
    public readonly record struct Row(int Minute, double Seconds, string Mode, int Rounds, double WorkingSetMb, double ManagedMb,
        double LiveMb, int Gc0, int Gc1, int Gc2, int Threads, int OpenFiles, int Textures, double Fps, double SlowestSecondFps,
        double PlayFps, double BallsMean, int BallsMax, int Errors, int Warnings);

    /// <summary>
    /// The column order must match Csv, which writes its values by position.
    /// </summary>
    const string Header = "minute,seconds,mode,rounds,working_set_mb,managed_mb,live_mb,gc0,gc1,gc2,threads,open_files,textures,fps," +
                          "slowest_second_fps,play_fps,balls_mean,balls_max,errors,warnings";

    public List<Row> Rows { get; } = new();

    readonly Stopwatch sinceDrawn = new();
    readonly Stopwatch second = new();
    double lastSampleAt;
    int frames, secondFrames, playFrames;
    /// <summary>
    /// MaxValue marks that no full second has closed in this interval; Sample writes it as 0.
    /// </summary>
    double playSeconds, slowestSecond = double.MaxValue;
    long ballSum;
    int ballMax;

    public void Begin()
    {
        File.WriteAllText(csvPath, Header + "\n");
        second.Start();
    }

    /// <summary>One frame on screen; the balls are those of the round being drawn, if any.</summary>
    public void Drawn()
    {
        // The first frame has no predecessor, so it counts as a frame but adds no time.
        double dt = sinceDrawn.IsRunning ? sinceDrawn.Elapsed.TotalSeconds : 0;
        sinceDrawn.Restart();
        frames++;
        secondFrames++;
        // The window closes on the first frame at or past one second, so the rate divides by the
        // real elapsed time: 61 frames in 1.02 s give 59.8. A long stall therefore shows up as one
        // very low rate.
        if (second.Elapsed.TotalSeconds >= 1)
        {
            slowestSecond = Math.Min(slowestSecond, secondFrames / second.Elapsed.TotalSeconds);
            secondFrames = 0;
            second.Restart();
        }
        int balls = BallManager.balls.Count;
        if (State_Playing.Current == null || balls == 0) return;
        playFrames++;
        playSeconds += dt;
        ballSum += balls;
        ballMax = Math.Max(ballMax, balls);
    }

    public void Sample(double at, string mode, int rounds)
    {
        // The first span runs from 0, and the frame count is divided by it, so each call needs a
        // later time in seconds than the one before.
        double span = at - lastSampleAt;
        lastSampleAt = at;
        // -1 means the count is unavailable, as on systems without /proc.
        int openFiles = Directory.Exists("/proc/self/fd") ? Directory.GetFiles("/proc/self/fd").Length : -1;
        using var self = Process.GetCurrentProcess();
        double workingSet = Environment.WorkingSet / 1048576.0, managed = GC.GetTotalMemory(false) / 1048576.0;
        // The heap as the game left it, then what is still alive after a full collection: garbage waiting for a
        // collection grows the first figure, only a leak grows the second. The collection is counted in the next row.
        double live = GC.GetTotalMemory(true) / 1048576.0;
        // The collection counts are read after the forced collection above, so they include it.
        var row = new Row(Rows.Count + 1, at, mode, rounds, workingSet, managed, live,
            GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), self.Threads.Count, openFiles, textures(),
            frames / span, slowestSecond == double.MaxValue ? 0 : slowestSecond, playSeconds > 0 ? playFrames / playSeconds : 0,
            playFrames > 0 ? (double)ballSum / playFrames : 0, ballMax, tally.Errors, tally.Warnings);
        Rows.Add(row);
        File.AppendAllText(csvPath, Csv(row) + "\n");
        // The one-second window is not reset here: a second that straddles two rows counts toward
        // the row in which it closes.
        frames = playFrames = 0;
        playSeconds = 0;
        slowestSecond = double.MaxValue;
        ballSum = 0;
        ballMax = 0;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point from becoming a comma, which would split a
    /// column. Mode goes in unquoted, so it must not contain a comma.
    /// </summary>
    static string Csv(Row r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.Minute},{r.Seconds:0.0},{r.Mode},{r.Rounds},{r.WorkingSetMb:0.0},{r.ManagedMb:0.0},{r.LiveMb:0.0},{r.Gc0},{r.Gc1},{r.Gc2},{r.Threads},{r.OpenFiles},{r.Textures}," +
        $"{r.Fps:0.0},{r.SlowestSecondFps:0.0},{r.PlayFps:0.0},{r.BallsMean:0.0},{r.BallsMax},{r.Errors},{r.Warnings}");

    /// <summary>Least-squares slope of a figure against the minute, over the rows after the warm-up.</summary>
    public static double Slope(IReadOnlyList<Row> rows, Func<Row, double> figure)
    {
        // A slope needs two different minutes. For minutes 6, 7, 8 with 100, 102, 104 MB, the sums
        // are 4 and 2, giving 2 MB per minute.
        if (rows.Count < 2) return double.NaN;
        double mx = rows.Average(r => r.Minute), my = rows.Average(figure);
        double num = rows.Sum(r => (r.Minute - mx) * (figure(r) - my));
        double den = rows.Sum(r => (r.Minute - mx) * (r.Minute - mx));
        return num / den;
    }

    /// <summary>The rows after the warm-up: the first five minutes, or the first third of a shorter run.</summary>
    public static List<Row> AfterWarmUp(IReadOnlyList<Row> rows)
    {
        // Integer division skips 0 of 2 rows, 1 of 3, 4 of 12 and 5 from 15 on, so a list with
        // rows never comes back empty and Summary can take its first element.
        int skip = Math.Min(5, rows.Count / 3);
        return rows.Skip(skip).ToList();
    }

    public static string Summary(IReadOnlyList<Row> rows, TimeSpan wall, int[] size, IReadOnlyDictionary<string, int> rounds, int errorLines,
        LogTally tally, IReadOnlyList<SoakChecks.Check> checks)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"soak {wall.TotalMinutes:0.0} min in a {size[0]}x{size[1]} window: {rounds.Values.Sum()} rounds (");
        s.Append(string.Join(", ", rounds.Select(r => $"{r.Key} {r.Value}")));
        s.Append("); ");
        if (rows.Count == 0) s.Append("no minute was sampled; ");
        else
        {
            var warm = AfterWarmUp(rows);
            var first = warm[0];
            var last = rows[^1];
            // Minutes without balls in flight have a play rate of 0 and would drag the median
            // down.
            var play = rows.Where(r => r.PlayFps > 0).ToList();
            s.Append(CultureInfo.InvariantCulture,
                $"working set {first.WorkingSetMb:0} -> {last.WorkingSetMb:0} MB ({Slope(warm, r => r.WorkingSetMb):+0.00;-0.00} MB/min after minute {first.Minute - 1}), ");
            s.Append(CultureInfo.InvariantCulture,
                $"managed heap {first.ManagedMb:0} -> {last.ManagedMb:0} MB ({Slope(warm, r => r.ManagedMb):+0.00;-0.00} MB/min), ");
            s.Append(CultureInfo.InvariantCulture,
                $"live after a collection {first.LiveMb:0} -> {last.LiveMb:0} MB ({Slope(warm, r => r.LiveMb):+0.00;-0.00} MB/min), ");
            s.Append(CultureInfo.InvariantCulture,
                $"threads {first.Threads} -> {last.Threads}, open files {first.OpenFiles} -> {last.OpenFiles}, textures {first.Textures} -> {last.Textures}; ");
            s.Append(CultureInfo.InvariantCulture,
                $"{Median(rows.Select(r => r.Fps)):0.0} fps (median minute; slowest second {rows.Min(r => r.SlowestSecondFps):0}), ");
            if (play.Count > 0)
                s.Append(CultureInfo.InvariantCulture,
                    $"{Median(play.Select(r => r.PlayFps)):0.0} fps with balls flying ({play.Average(r => r.BallsMean):0} balls on average, {play.Max(r => r.BallsMax)} at most); ");
        }
        s.Append(CultureInfo.InvariantCulture, $"{errorLines} error lines, {tally.Warnings} warnings; ");
        s.Append(string.Join(", ", checks.Select(c => $"{c.Name} {(c.Ok ? "ok" : "BAD")} ({c.Detail})")));
        return s.ToString();
    }

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        // An even count takes the upper of the two middle values: 58, 59, 60, 61 gives 60.
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
