/*
 * Compares the cost of one physics frame in the engine with the same scene built straight on an
 * Aether world, printing one table row per ball count. Main reads the options, runs each scene
 * once unrecorded, then has Quickest run both for every count. Both scenes take walls, blocks,
 * launch data and time budget from Field, so a change there reaches both, while body settings are
 * written out in each scene and must be kept in step. Each run feeds its own FrameTimer, whose
 * samples Result.From turns into the printed figures.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Body = Engine.Physics.Body;

namespace Bench;

static class Program
{
    static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "engine")
        {
            Console.Error.WriteLine("usage: bench engine [--repeat R] [--budget SECONDS] [N ...]");
            return 2;
        }
        // On a shared machine other work slows some runs down; --repeat keeps the quickest of R runs of each scene.
        int repeat = 1;
        // Each option is cut out of this list together with its value, so whatever is left at the
        // end must be ball counts for int.Parse.
        var rest = args.Skip(1).ToList();
        int at = rest.IndexOf("--repeat");
        if (at >= 0)
        {
            // The floor of 1 matters because Quickest picks a minimum of structs, and MinBy throws
            // on an empty sequence of them.
            repeat = Math.Max(1, int.Parse(rest[at + 1]));
            rest.RemoveRange(at, 2);
        }
        // Bare Aether's broad phase slows down with the count faster than the engine's: at 10,000 balls one run took
        // about 50 minutes. A scene past its budget stops and reports the frames it measured by then.
        double budget = 120;
        at = rest.IndexOf("--budget");
        if (at >= 0)
        {
            // Invariant culture makes 2.5 mean two and a half whatever the machine's locale.
            budget = double.Parse(rest[at + 1], System.Globalization.CultureInfo.InvariantCulture);
            rest.RemoveRange(at, 2);
        }
        // Must be set before the first scene runs, warm-up included, because both Run methods read
        // Field.Budget on every frame.
        Field.Budget = TimeSpan.FromSeconds(budget);
        var counts = rest.Count > 0 ? rest.Select(int.Parse).ToArray() : new[] { 100, 500, 1000, 2000 };
        Console.WriteLine($"One frame of {1000 * Field.Step:0.00} ms game time: {Field.Blocks.Length} unit blocks in a walled box {Field.Width} wide, " +
                          $"balls r={Field.BallRadius} at speed {Field.Speed}, one launched per step, balls not colliding with balls.");
        Console.WriteLine($"Median and 95th percentile of {Field.MeasuredFrames} frames after every ball is out and {Field.SettleFrames} more" +
                          (repeat > 1 ? $"; the quickest of {repeat} runs" : "") + $"; each scene stops after {budget:0} s.");
        Console.WriteLine();
        // A throwaway round first, so the JIT has settled before anything is timed.
        EngineScene.Run(200);
        BareScene.Run(200);

        Console.WriteLine($"{"",6} | {"engine (Runtime.Step)",-45} | {"bare Aether World.Step",-45}");
        Console.WriteLine($"{"N",6} | {"median",9} {"p95",9} {"cpu",9} {"kept",6} {"worst",6} | {"median",9} {"p95",9} {"cpu",9} {"kept",6} {"worst",6}");
        foreach (int n in counts)
        {
            // The lambda builds a fresh scene per repeat, so no bodies or samples carry over from
            // one run to the next.
            var e = Quickest(repeat, () => EngineScene.Run(n));
            var b = Quickest(repeat, () => BareScene.Run(n));
            Console.WriteLine($"{n,6} | {e.Row} | {b.Row}");
        }
        Console.WriteLine();
        Console.WriteLine("median, p95: wall time per frame; cpu: median of this thread's CPU time per frame (Linux), steadier on a busy machine.");
        Console.WriteLine("kept: balls whose speed is within 1% of the launch speed at the end; worst: the largest deviation from it.");
        Console.WriteLine("A scene that ran out of time says how far it got: the frames measured, or the balls launched by then.");
        return 0;
    }

    /// <summary>
    /// Picks one whole run by its median frame time. The p95, CPU and speed figures in the row
    /// therefore belong to that same run and are not the best of each column.
    /// </summary>
    static Result Quickest(int runs, Func<Result> run) =>
        Enumerable.Range(0, runs).Select(_ => run()).MinBy(r => r.Median);
}

/// <summary>The scene both runs share: where the walls, blocks and launch point are.</summary>
static class Field
{
    public const float Step = 1f / 60f;
    /// <summary>
    /// Only printed in the header. The real inner width follows from Walls: side boxes centred at
    /// ±4 and 1 wide have inner faces at ±3.5, which is 7 apart, so change the two together.
    /// </summary>
    public const float Width = 7f;
    public const float BallRadius = 0.1f;
    public const float Speed = 17f;
    public const int SettleFrames = 60;
    public const int MeasuredFrames = 300;
    public static TimeSpan Budget = TimeSpan.FromSeconds(120);
    public const int BallLayer = 8;
    public const int BlockLayer = 11;
    /// <summary>
    /// The floor's top face is at -5.5 and a ball's lowest point here at -5.4, so balls start clear
    /// of it. The lowest possible block row ends at -3.5, well above.
    /// </summary>
    public static readonly Vector2 Launch = new(0.2f, -5.3f);
    public static readonly Vector2 Direction = Vector2.Normalize(new Vector2(0.45f, 1f));

    /// <summary>Walls as boxes (centre, size) closing the field on four sides, the floor included so balls keep bouncing.</summary>
    public static readonly (Vector2 Centre, Vector2 Size)[] Walls =
    {
        (new(-4f, 0f), new(1f, 13f)),
        (new(4f, 0f), new(1f, 13f)),
        (new(0f, 6f), new(9f, 1f)),
        (new(0f, -6f), new(9f, 1f)),
    };

    /// <summary>
    /// Words the point where the budget ran out. With 100 balls, stopping at frame 40 gives "40 of
    /// 100 balls out"; stopping at frame 130, while settling, is held to "100 of 100" by the Min.
    /// Once a frame has been kept, the kept count is reported instead.
    /// </summary>
    public static string CutAt(int frame, int count, FrameTimer timer) =>
        timer.Wall.Count > 0 ? $"{timer.Wall.Count} of {MeasuredFrames} frames" : $"{Math.Min(frame, count)} of {count} balls out";

    /// <summary>49 unit cells of the 7 × 9 grid above the launch row, picked by a fixed shuffle.</summary>
    public static readonly Vector2[] Blocks = PickBlocks();

    /// <summary>
    /// Rows 5 to -3 and columns -3 to 3 give 63 cells, of which 49 are kept and 14 stay open. The
    /// constant seed gives both scenes, and repeated runs on the same runtime, the same layout;
    /// another seed makes timings incomparable with earlier ones.
    /// </summary>
    static Vector2[] PickBlocks()
    {
        var cells = new List<Vector2>();
        for (int y = 5; y >= -3; y--)
            for (int x = -3; x <= 3; x++)
                cells.Add(new Vector2(x, y));
        var random = new Random(12345);
        return cells.OrderBy(_ => random.Next()).Take(49).ToArray();
    }
}

/// <summary>
/// Times frames by the wall clock and, on Linux, by this thread's own CPU time, which a busy machine
/// (other builds, other tests) disturbs much less.
/// </summary>
sealed class FrameTimer
{
    /// <summary>
    /// Passed to libc by layout, so the field order (seconds first) and the two 64-bit fields must
    /// match the native timespec of 64-bit Linux.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    const int ThreadCpuClock = 3;
    static readonly bool HasThreadClock = OperatingSystem.IsLinux();
    readonly Stopwatch wall = new();
    long cpuStart;

    public readonly List<double> Wall = new();
    public readonly List<double> Cpu = new();

    /// <summary>
    /// Returns nanoseconds of CPU time used by the calling thread, so Start and Stop must run on
    /// the same thread, and work done on other threads is not counted. Elsewhere than Linux it
    /// returns 0, and the cpu column then reads 0.000.
    /// </summary>
    static long CpuNow()
    {
        if (!HasThreadClock) return 0;
        ClockGetTime(ThreadCpuClock, out var t);
        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }

    /// <summary>
    /// The CPU clock is read before the wall clock starts, and Stop reads it after the wall clock
    /// ends, which keeps the cost of the native calls out of the wall time.
    /// </summary>
    public void Start()
    {
        cpuStart = CpuNow();
        wall.Restart();
    }

    /// <summary>
    /// Wall and Cpu grow together, both in milliseconds. With keep false the frame is measured but
    /// leaves no sample, which is how launch and settling frames are left out.
    /// </summary>
    public void Stop(bool keep)
    {
        wall.Stop();
        long cpu = CpuNow() - cpuStart;
        if (!keep) return;
        Wall.Add(wall.Elapsed.TotalMilliseconds);
        Cpu.Add(cpu / 1e6);
    }
}

readonly record struct Result(double Median, double P95, double CpuMedian, int Kept, int Total, double Worst, string? Cut = null)
{
    public string SpeedReport => Kept == Total ? "all" : $"{Kept}/{Total}";

    /// <summary>
    /// Median is NaN only when no frame was kept, and then the text fills the 45-character column
    /// in place of the figures. A run cut later shows its figures with the cut note behind them.
    /// </summary>
    public string Row => double.IsNaN(Median)
        ? $"{"out of time: " + Cut,-45}"
        : $"{Median,6:0.000} ms {P95,6:0.000} ms {CpuMedian,6:0.000} ms {SpeedReport,6} {Worst,5:0.0}%" + (Cut == null ? "" : $" ({Cut})");

    /// <summary>The figures so far; cut says where a scene out of time stopped (null when it ran to the end).</summary>
    public static Result From(FrameTimer timer, IEnumerable<Vector2> velocities, string? cut = null)
    {
        var samples = timer.Wall;
        // Leaves before velocities is enumerated, so Max below is not reached when nothing was
        // measured.
        if (samples.Count == 0) return new Result(double.NaN, double.NaN, double.NaN, 0, 0, double.NaN, cut);
        // Sorts the timer's own lists in place and separately, so afterwards equal indexes no
        // longer mean the same frame. With 300 samples the median is index 150 and the 95th
        // percentile index 285.
        samples.Sort();
        timer.Cpu.Sort();
        // Deviation is a fraction of the launch speed: at 17, a ball counts as kept from 16.83 to
        // 17.17. Only Worst is scaled to percent.
        var deviations = velocities.Select(v => Math.Abs(v.Length() - Field.Speed) / Field.Speed).ToList();
        int kept = deviations.Count(d => d <= 0.01);
        return new Result(samples[samples.Count / 2], samples[(int)(samples.Count * 0.95)], timer.Cpu[timer.Cpu.Count / 2],
            kept, deviations.Count, 100 * deviations.Max(), cut);
    }
}

/// <summary>The real engine: nodes with colliders and bodies, stepped by Runtime.Step.</summary>
static class EngineScene
{
    public static Result Run(int count)
    {
        var runtime = new Runtime();
        runtime.Physics.SetLayerCollision(Field.BallLayer, Field.BallLayer, false);
        foreach (var (centre, size) in Field.Walls) Solid("Wall", centre, size, 0);
        foreach (var cell in Field.Blocks) Solid("Block", cell, Vector2.One, Field.BlockLayer);

        var parent = Node.Create("Balls");
        var balls = new List<Body>(count);
        var timer = new FrameTimer();
        // For 100 balls this is 460 frames: 0 to 99 launch one ball each, 100 to 159 settle, and
        // 160 to 459 are kept.
        int frames = count + Field.SettleFrames + Field.MeasuredFrames;
        var clock = Stopwatch.StartNew();
        for (int frame = 0; frame < frames; frame++)
        {
            // Checked between frames, so one slow frame can overrun the budget. The clock covers
            // all of the loop, untimed launches too.
            if (clock.Elapsed > Field.Budget) return Result.From(timer, balls.Select(b => b.Velocity), Field.CutAt(frame, count, timer));
            // The ball is created before the timer starts, so building nodes and bodies is not
            // part of the frame time.
            if (frame < count) balls.Add(Ball(parent));
            timer.Start();
            runtime.Step(Field.Step);
            timer.Stop(keep: frame >= count + Field.SettleFrames);
        }
        return Result.From(timer, balls.Select(b => b.Velocity));
    }

    static void Solid(string name, Vector2 centre, Vector2 size, int layer)
    {
        var node = Node.Create(name);
        node.Layer = layer;
        node.Position2D = centre;
        node.AddComponent<BoxCollider>().Size = size;
    }

    static Body Ball(Node parent)
    {
        var node = parent.AddChild("Ball");
        node.Layer = Field.BallLayer;
        node.Position2D = Field.Launch;
        var collider = node.AddComponent<CircleCollider>();
        collider.Radius = Field.BallRadius;
        collider.Friction = 0;
        collider.Restitution = 1;
        var body = node.AddComponent<Body>();
        // A ball covers 17 / 60, about 0.28 units, per step, more than its 0.2 diameter, so it
        // could pass a corner between two steps without continuous collision.
        body.IsBullet = true;
        body.FixedRotation = true;
        // A sleeping body would drop out of the simulation and make later frames cheaper.
        body.SleepingAllowed = false;
        body.Velocity = Field.Direction * Field.Speed;
        return body;
    }
}

/// <summary>The same bodies straight in an Aether world with its default broad phase.</summary>
static class BareScene
{
    public static Result Run(int count)
    {
        var world = new World(AVector2.Zero);
        foreach (var (centre, size) in Field.Walls) Solid(world, centre, size, 0);
        foreach (var cell in Field.Blocks) Solid(world, cell, Vector2.One, Field.BlockLayer);

        var balls = new List<AetherBody>(count);
        var timer = new FrameTimer();
        int frames = count + Field.SettleFrames + Field.MeasuredFrames;
        var clock = Stopwatch.StartNew();
        // Converts to System.Numerics so that Result.From can judge both scenes with the same
        // code.
        Vector2 Velocity(AetherBody b) => new(b.LinearVelocity.X, b.LinearVelocity.Y);
        for (int frame = 0; frame < frames; frame++)
        {
            if (clock.Elapsed > Field.Budget) return Result.From(timer, balls.Select(Velocity), Field.CutAt(frame, count, timer));
            if (frame < count) balls.Add(Ball(world));
            timer.Start();
            world.Step(Field.Step);
            timer.Stop(keep: frame >= count + Field.SettleFrames);
        }
        return Result.From(timer, balls.Select(Velocity));
    }

    static void Solid(World world, Vector2 centre, Vector2 size, int layer)
    {
        var body = world.CreateRectangle(size.X, size.Y, 1f, new AVector2(centre.X, centre.Y), 0f, AetherBodyType.Static);
        // A layer number becomes one category bit: layer 0 gives 1, layer 11 gives 2048.
        body.FixtureList[0].CollisionCategories = (Category)(1 << layer);
    }

    static AetherBody Ball(World world)
    {
        var body = world.CreateCircle(Field.BallRadius, 1f, new AVector2(Field.Launch.X, Field.Launch.Y), AetherBodyType.Dynamic);
        var fixture = body.FixtureList[0];
        // Aether mixes friction as a geometric mean and restitution as the larger of the two, so 0
        // and 1 here decide every contact whatever the walls and blocks have.
        fixture.Friction = 0;
        fixture.Restitution = 1;
        fixture.CollisionCategories = (Category)(1 << Field.BallLayer);
        // Every bit but the balls' own, the counterpart of the SetLayerCollision call in
        // EngineScene. Without it, balls would collide with each other and the two columns would
        // measure different work.
        fixture.CollidesWith = (Category)~(1 << Field.BallLayer);
        body.IsBullet = true;
        body.FixedRotation = true;
        body.SleepingAllowed = false;
        var v = Field.Direction * Field.Speed;
        body.LinearVelocity = new AVector2(v.X, v.Y);
        return body;
    }
}
