using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Raylib;
using Nimbra.Manager;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// Frame time of the real playing screen with N balls in flight among a full field: the round's own blocks,
/// balls, trails, contacts, sounds and drawing (to the null backend). Blocks carry more health than the balls can
/// take and the floor is a wall, so all N stay in flight. The same bodies in a bare physics world give the ratio.
/// </summary>
static class RoundBench
{
    const int Measured = 300;

    // Real seconds of frames before measuring: the runtime keeps optimising hot code for a while after start-up,
    // and a small round reaches the measurement before that is done.
    const double WarmUpSeconds = 2;

    /// <summary>Each N in fresh processes; with <paramref name="repeat"/> above 1 the run with the quickest round is kept.</summary>
    public static int Run(int[] counts, int repeat = 1, int speed = 1)
    {
        Console.WriteLine($"A real round, headless: every ball in flight among {FieldCells} blocks; median and 95th percentile of {Measured} frames of 1/60 s" +
                          (speed > 1 ? $" at {speed}x ({speed} ticks a frame, the bare physics {speed} steps)" : "") +
                          $" after {WarmUpSeconds} s of frames" + (repeat > 1 ? $"; the quickest of {repeat} runs." : "."));
        Console.WriteLine($"{"N",6} | {"round median",12} {"p95",8} {"fps",6} | {"bare physics",12} {"p95",8} | {"ratio",6} | {"swept balls",12} {"p95",8}");
        foreach (int n in counts)
        {
            var line = Enumerable.Range(0, repeat)
                .Select(_ => Program.Child("round-one", n.ToString(), speed.ToString()).LastOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal)))
                .OfType<string>()
                .MinBy(RoundMedian);
            Console.WriteLine(line == null ? $"{n,6} | failed" : line["result ".Length..]);
        }
        return 0;
    }

    // "result      N |     1.234 ms ...": the round's median is the first figure after the bar.
    static double RoundMedian(string line) => double.Parse(line.Split('|')[1].Trim().Split(' ')[0], CultureInfo.InvariantCulture);

    static int FieldCells => Cells().Count();

    /// <summary>49 of the 63 cells of rows 5 … −3, a fixed pick, as the physics benchmark uses.</summary>
    static IEnumerable<(int X, int Y)> Cells()
    {
        var cells = new List<(int, int)>();
        for (int y = 5; y >= -3; y--)
            for (int x = -3; x <= 3; x++)
                cells.Add((x, y));
        var random = new Random(12345);
        return cells.OrderBy(_ => random.Next()).Take(49);
    }

    static PatternConfig FullField()
    {
        var pattern = new PatternConfig { height = 9, startLength = 9, wrapMode = PatternConfig.WrapMode.Clamp, Name = "bench" };
        var set = Cells().ToHashSet();
        for (int y = 5; y >= -3; y--)
            for (int x = -3; x <= 3; x++)
                pattern.blocks.Add(set.Contains((x, y)) ? (BlockType)1_000_000 : BlockType.Null);
        return pattern;
    }

    /// <summary>Opens the playing screen with the field and N balls, and launches them all.</summary>
    static BallManager Launch(Runtime runtime, int n)
    {
        if (!Headless.Until(runtime, () => Game.Instance.CurrentState is State_Main)) throw new InvalidOperationException("no main menu");
        PlayModel.Reset(PlayModel.Type.Classic);
        PlayModel.level.pattern = FullField();
        PlayModel.level.startBallCount = n;
        Game.Instance.OpenState<State_Playing>();
        Headless.Until(runtime, () => BlockManager.blocks.Count > 0);
        var screen = State_Playing.Current!;
        var manager = screen.Node.GetComponentInChildren<BallManager>()!;
        // The floor becomes a wall: no ball lands, so every ball stays in flight.
        manager.Node.GetComponent<BoxCollider>()!.Enabled = false;
        var bottom = screen.Node.AddChild("Bottom");
        bottom.Layer = PlayLayers.Wall;
        bottom.LocalPosition = new Vector3(0, -6.0f, 0);
        var box = bottom.AddComponent<BoxCollider>();
        box.Size = new Vector2(9, 1);
        box.Restitution = 1;
        box.Friction = 0;
        screen.tutorial?.Hide();
        Messages.Broadcast(screen.Node, Messages.Type.StartTurn, Vector3.Normalize(new Vector3(0.45f, 1, 0)));
        Headless.Until(runtime, () => !manager.ballsShooting, 3600);
        runtime.Run(60, Headless.Frame);
        return manager;
    }

    public static int One(int n, int speed = 1)
    {
        var runtime = Headless.Start();
        Launch(runtime, n);
        // A displayed frame at the given speed: as many ticks, one drawing.
        void Frame()
        {
            runtime.Speed = speed;
            runtime.Frame(Headless.Frame);
        }
        WarmUp(Frame);
        using var types = Environment.GetEnvironmentVariable("TIKO_ALLOC_TYPES") != null ? new AllocTypes() : null;
        var round = Time(Frame);
        types?.Print();
        var flying = BallManager.balls.Count(b => b.Velocity.LengthSquared() > 1);

        // The same bodies, nothing else: walls, blocks, balls with their positions and velocities now.
        var walls = runtime.Scene.AllNodes().Where(x => x.Layer == PlayLayers.Wall && x.GetComponent<BoxCollider>() != null)
            .Select(x => (x.Position2D + x.GetComponent<BoxCollider>()!.Offset, x.GetComponent<BoxCollider>()!.Size)).ToList();
        var blocks = BlockManager.blocks.Select(b => (b.Node.Position2D, b.Node.GetComponent<BoxCollider>()!.Size)).ToList();
        var balls = BallManager.balls.Select(b => (b.Node.Position2D, b.Velocity, b.Node.LossyScale.Y * 0.5f)).ToList();
        Runtime Bare(bool fast)
        {
            var bare = new Runtime();
            PlayLayers.Configure(bare.Physics);
            bare.Physics.FastBalls = fast;
            foreach (var (at, size) in walls) Solid(bare, at, size, PlayLayers.Wall);
            foreach (var (at, size) in blocks) Solid(bare, at, size, PlayLayers.Block);
            foreach (var (at, v, r) in balls)
            {
                var node = Node.Create("Ball");
                node.Layer = PlayLayers.Ball;
                node.LocalPosition = new Vector3(at, 0);
                var body = node.AddComponent<Body>();
                body.UseGravity = false;
                body.IsBullet = true;
                body.FixedRotation = true;
                var c = node.AddComponent<CircleCollider>();
                c.Radius = r;
                c.Restitution = 1;
                c.Friction = 0;
                body.Velocity = v;
            }
            return bare;
        }
        Timing TimeBare(Runtime bare)
        {
            void BareFrame()
            {
                for (int i = 0; i < speed; i++) bare.Step(Headless.Frame);
            }
            WarmUp(BareFrame);
            return Time(BareFrame);
        }
        // The bare world as Aether steps it (version-3 rounds), and as the engine's own ball step does.
        var physics = TimeBare(Bare(fast: false));
        var swept = TimeBare(Bare(fast: true));
        Console.WriteLine($"result {n,6} | {round.Median,9:0.000} ms {round.P95,5:0.000} ms {1000 / round.Median,6:0} | {physics.Median,9:0.000} ms {physics.P95,5:0.000} ms | {round.Median / physics.Median,6:0.00} | {swept.Median,9:0.000} ms {swept.P95,5:0.000} ms   ({flying} in flight; allocated a frame: round {round.BytesPerFrame / 1024:0.0} KB, bare physics {physics.BytesPerFrame / 1024:0.0} KB)");
        return 0;
    }

    static void Solid(Runtime runtime, Vector2 at, Vector2 size, int layer)
    {
        var node = Node.Create("Solid");
        node.Layer = layer;
        node.LocalPosition = new Vector3(at, 0);
        var box = node.AddComponent<BoxCollider>();
        box.Size = size;
        box.Restitution = 1;
        box.Friction = 0;
    }

    static void WarmUp(Action step)
    {
        var watch = Stopwatch.StartNew();
        do step();
        while (watch.Elapsed.TotalSeconds < WarmUpSeconds);
    }

    readonly record struct Timing(double Median, double P95, double BytesPerFrame);

    static Timing Time(Action step)
    {
        var samples = new List<double>(Measured);
        var watch = new Stopwatch();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Measured; i++)
        {
            watch.Restart();
            step();
            samples.Add(watch.Elapsed.TotalMilliseconds);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        samples.Sort();
        return new Timing(samples[samples.Count / 2], samples[(int)(samples.Count * 0.95)], allocated / (double)Measured);
    }

    /// <summary>The same round in the window: frames per second over some seconds once every ball is out.</summary>
    public static int Window(int n, float seconds, int speed = 1)
    {
        // A fresh data folder and no server: the user's own folder may hold an unfinished round that the start asks
        // about, and a game server that is not there fills the log with refused connections and keeps a loading popup up.
        WindowRun.Offline();
        // Uncapped, as the bare window below draws: the ratio of the two is the figure.
        if (WindowRun.Open(new WindowSettings { Width = 540, Height = 960, ExitAfter = 3600, FrameRate = 0 }) is not { } opened) return 1;
        var (host, runtime) = opened;
        using var closing = host;
        var fps = WindowRun.Keep(runtime, "Meter", new FrameMeter { count = n, seconds = seconds, speed = speed });
        // Displayed frames are timed where they are drawn (at fast-forward one frame runs several ticks), by a layer
        // of the window's renderer: the host sets the runtime's drawing itself when it starts running.
        host.Renderer.Overlays.Add(new DrawnLayer(fps.Drawn));
        host.Run(runtime);
        Console.WriteLine(fps.Result ?? "the window closed before the measurement ended");
        // The floor in the same run: a bare window drawing as many sprites, in a process of its own.
        var bare = Program.Child("window-bare", n.ToString(), seconds.ToString(CultureInfo.InvariantCulture))
            .LastOrDefault(l => l.StartsWith("bare ", StringComparison.Ordinal))?.Split(' ');
        if (bare == null) Console.WriteLine("the bare window gave no figure");
        else
        {
            double bareFps = double.Parse(bare[2], CultureInfo.InvariantCulture);
            Console.WriteLine($"bare Raylib window, same flags, {n} sprites: {bareFps:0.0} frames a second, median frame {bare[3]} ms, slowest 5% {bare[4]} ms, CPU {bare[5]} ms a frame");
            if (fps.FramesPerSecond is { } game) Console.WriteLine($"the game draws at {game / bareFps:0.00}x the bare window's frame rate ({bareFps / game:0.00}x its frame time)");
            // A software renderer's threads share the machine with everything else: the CPU a frame costs is the
            // steadier figure on a loaded machine (with LP_NUM_THREADS=0 all of it is on the game's own thread).
            if (fps.CpuPerFrame > 0) Console.WriteLine($"CPU a frame: {fps.CpuPerFrame / double.Parse(bare[5], CultureInfo.InvariantCulture):0.00}x the bare window's");
        }
        return 0;
    }

    /// <summary>Draws nothing; says when a displayed frame is drawn.</summary>
    sealed class DrawnLayer(Action drawn) : Engine.Graphics.IScreenLayer
    {
        public int SortingOrder => int.MaxValue;
        public void DrawLayer(Engine.Graphics.IGraphics g) => drawn();
    }

    /// <summary>Sets the round up from inside the window's own loop, then counts real frame times.</summary>
    sealed class FrameMeter : Base
    {
        public int count;
        public float seconds;
        public int speed = 1;
        readonly Stopwatch sinceDrawn = new();
        public string? Result;
        public double? FramesPerSecond;
        int stage;
        BallManager? manager;
        readonly List<double> frames = new();
        double elapsed;
        TimeSpan cpuAtStart;
        public double CpuPerFrame;

        protected override void Update()
        {
            switch (stage)
            {
                case 0 when Game.Instance.CurrentState is State_Main:
                    PlayModel.Reset(PlayModel.Type.Classic);
                    PlayModel.level.pattern = FullField();
                    PlayModel.level.startBallCount = count;
                    Game.Instance.OpenState<State_Playing>();
                    stage = 1;
                    break;
                case 1 when BlockManager.blocks.Count > 0 && State_Playing.Current is { } screen:
                    manager = screen.Node.GetComponentInChildren<BallManager>()!;
                    manager.Node.GetComponent<BoxCollider>()!.Enabled = false;
                    var bottom = screen.Node.AddChild("Bottom");
                    bottom.Layer = PlayLayers.Wall;
                    bottom.LocalPosition = new Vector3(0, -6.0f, 0);
                    var box = bottom.AddComponent<BoxCollider>();
                    box.Size = new Vector2(9, 1);
                    box.Restitution = 1;
                    screen.tutorial?.Hide();
                    Messages.Broadcast(screen.Node, Messages.Type.StartTurn, Vector3.Normalize(new Vector3(0.45f, 1, 0)));
                    stage = 2;
                    break;
                case 2 when manager is { ballsShooting: false }:
                    stage = 3;
                    break;
                case 2:
                    // Launching N balls at the game's cadence takes N/10 game seconds: go through it quickly.
                    Runtime.Speed = 8;
                    break;
                case 3:
                    Runtime.Speed = speed;
                    break;
            }
            // The first round's hint balloon comes up after its delay, over a dimmed field: the round is measured
            // as it is played once the hint is gone.
            if (stage >= 2 && State_Playing.Current?.tutorial is { Visible: true } hint) hint.Hide();
        }

        public void Drawn()
        {
            if (stage != 3) return;
            if (!sinceDrawn.IsRunning)
            {
                sinceDrawn.Start();
                cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
                return;
            }
            double dt = sinceDrawn.Elapsed.TotalSeconds;
            sinceDrawn.Restart();
            frames.Add(dt);
            elapsed += dt;
            if (elapsed < seconds) return;
            int flying = BallManager.balls.Count(b => b.Velocity.LengthSquared() > 1);
            frames.Sort();
            double mean = frames.Count / frames.Sum();
            FramesPerSecond = mean;
            CpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / frames.Count;
            Result = $"window 540x960, {count} balls in flight at {speed}x ({flying} still flying at the end): {mean:0.0} frames a second on average over {frames.Count} frames, " +
                     $"median frame {1000 * frames[frames.Count / 2]:0.0} ms, slowest 5% {1000 * frames[(int)(frames.Count * 0.95)]:0.0} ms, " +
                     $"CPU {CpuPerFrame:0.0} ms a frame";
            Engine.Platform.Platform.RequestQuit();
            stage = 4;
        }
    }
}
