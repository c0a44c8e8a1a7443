using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Tiko.Bench;

/// <summary>
/// The window's floor: a bare Raylib window with the game's flags (resizable, 4x multisampling, no frame cap)
/// drawing N ball sprites (a smooth, mipmapped white disc, as the game's ball picture is drawn) that fly and
/// bounce off the window's edges, timed as the window bench times the game (with the CPU a frame costs).
///   window-bare N seconds
/// </summary>
static class BareSprites
{
    public static int Run(int count, float seconds)
    {
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        R.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        R.InitWindow(540, 960, "bare sprites");
        if (!R.IsWindowReady()) return 1;
        R.SetTargetFPS(0);

        var image = R.GenImageColor(64, 64, new Color(0, 0, 0, 0));
        R.ImageDrawCircle(ref image, 32, 32, 31, Color.White);
        var disc = R.LoadTextureFromImage(image);
        R.UnloadImage(image);
        R.GenTextureMipmaps(ref disc);
        R.SetTextureFilter(disc, TextureFilter.Trilinear);

        // The game's ball is 0.24 of a 9-unit-wide field on a 540-pixel window: about 14 pixels.
        const float size = 14;
        var random = new Random(5);
        var at = new Vector2[count];
        var velocity = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            at[i] = new Vector2(random.Next(540), random.Next(960));
            float angle = random.NextSingle() * MathF.Tau;
            velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 1000;
        }

        var frames = new List<double>();
        var watch = Stopwatch.StartNew();
        double elapsed = 0, warm = 0;
        var cpuAtStart = TimeSpan.Zero;
        while (!R.WindowShouldClose() && elapsed < seconds)
        {
            double dt = watch.Elapsed.TotalSeconds;
            watch.Restart();
            // The first second settles the driver; only what follows counts.
            if (warm < 1)
            {
                warm += dt;
                cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            }
            else
            {
                frames.Add(dt);
                elapsed += dt;
            }
            float step = (float)Math.Min(dt, 0.05);
            for (int i = 0; i < count; i++)
            {
                at[i] += velocity[i] * step;
                if (at[i].X < 0 || at[i].X > 540) velocity[i].X = -velocity[i].X;
                if (at[i].Y < 0 || at[i].Y > 960) velocity[i].Y = -velocity[i].Y;
            }
            R.BeginDrawing();
            R.ClearBackground(new Color(40, 20, 90, 255));
            var source = new Rectangle(0, 0, 64, 64);
            for (int i = 0; i < count; i++)
                R.DrawTexturePro(disc, source, new Rectangle(at[i].X, at[i].Y, size, size), new Vector2(size / 2), 0, Color.White);
            R.EndDrawing();
        }
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / Math.Max(1, frames.Count);
        R.UnloadTexture(disc);
        R.CloseWindow();
        if (frames.Count == 0) return 1;
        frames.Sort();
        Console.WriteLine($"bare {count} {frames.Count / frames.Sum():0.0} {1000 * frames[frames.Count / 2]:0.0} {1000 * frames[(int)(frames.Count * 0.95)]:0.0} {cpu:0.0}");
        return 0;
    }
}
