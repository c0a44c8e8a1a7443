using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Platform;
using Raylib_cs;
using StbImageWriteSharp;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

public sealed record WindowSettings
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public int MinWidth { get; init; } = 360;
    public int MinHeight { get; init; } = 640;
    public string Title { get; init; } = "Tiko";
    /// <summary>Saves a PNG of the window after <see cref="ExitAfter"/> seconds, then the loop ends.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Real seconds of frames after which the loop ends; null runs until the window closes.</summary>
    public float? ExitAfter { get; init; }
    /// <summary>When set, the seconds of <see cref="ExitAfter"/> count from the first frame this answers true.</summary>
    public Func<bool>? CountFrom { get; init; }
    /// <summary>
    /// Count <see cref="ExitAfter"/> in simulated seconds rather than real ones: on a machine too busy for a frame
    /// every fifteenth of a second the game's time falls behind the clock, and a picture taken by the clock would
    /// catch its animations early.
    /// </summary>
    public bool CountGameTime { get; init; }
}

/// <summary>
/// The desktop window: opens it (portrait, resizable, 60 frames a second, F11 for full screen), installs the Raylib
/// drawing, fonts, input, sound and platform into the engine, and drives <see cref="Runtime.Frame"/> with real time.
/// Between frames it keeps polling the window so input events are seen one by one.
/// Minimising or leaving the window pauses the application; closing it quits the runtime (which saves).
/// </summary>
public sealed class RaylibHost : IDisposable
{
    readonly WindowSettings settings;
    readonly RaylibFonts fonts;
    readonly RaylibGraphics graphics;
    readonly RaylibAudio? audio;
    readonly RaylibInput input = new();
    bool hadFocus;
    (int W, int H) windowedSize;

    RaylibHost(WindowSettings settings)
    {
        this.settings = settings;
        fonts = new RaylibFonts(() => Fonts.Regular);
        graphics = new RaylibGraphics(fonts);
        audio = RaylibAudio.TryOpen();
    }

    public SceneRenderer Renderer { get; } = new();

    public IGraphics Graphics => graphics;

    /// <summary>Raised after each frame has been handed to the screen (the buffers swapped).</summary>
    public event Action? FrameShown;

    /// <summary>True when a sound device is in use (false: the null backend plays on).</summary>
    public bool HasAudio => audio != null;

    /// <summary>Opens the window; null (with the reason logged) when there is no display.</summary>
    public static RaylibHost? Open(WindowSettings settings)
    {
        RaylibLog.Install();
        // No vsync: the host paces frames itself and polls input while it waits.
        R.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        R.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!R.IsWindowReady())
        {
            Log.Error("the window could not be opened (no display?)");
            return null;
        }
        R.SetWindowMinSize(Math.Min(settings.MinWidth, settings.Width), Math.Min(settings.MinHeight, settings.Height));
        R.SetTargetFPS(0);
        R.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        SetIcon();
        return new RaylibHost(settings);
    }

    static unsafe void SetIcon()
    {
        var icon = WindowIcon.Make();
        fixed (byte* data = icon.Pixels)
        {
            R.SetWindowIcon(new Image
            {
                Data = data,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>Makes this window the engine's screen, sound, text measurer and platform.</summary>
    public void Install(Runtime runtime)
    {
        runtime.Input.Source = input;
        input.HookButtons();
        runtime.Clock.UseWallClock(Engine.Timing.Clock.RealWall());
        TextMeasure.Current = fonts;
        Engine.Audio.Audio.Backend = audio != null ? audio : new NullAudioBackend();
        Platform.Platform.Services = new DesktopPlatform(RaylibInput.ReadClipboard, RaylibInput.WriteClipboard);
        Engine.UI.Clipboard.GetText = RaylibInput.ReadClipboard;
        Engine.UI.Clipboard.SetText = RaylibInput.WriteClipboard;
        Engine.UI.Screen.Size = graphics.ScreenSize;
    }

    /// <summary>Runs frames until the window closes, a quit is asked for, or the settings' time is up. Returns the exit code.</summary>
    public int Run(Runtime runtime)
    {
        const double FrameSeconds = 1.0 / 60;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double last = 0, nextFrame = 0;
        double elapsed = 0;
        bool capture = false, captured = false, captureFailed = false, counting = settings.CountFrom == null;
        runtime.Render = rt =>
        {
            R.BeginDrawing();
            Renderer.Render(rt, graphics);
            graphics.EndFrame();
            if (capture)
            {
                captured = true;
                captureFailed = !SaveScreenshot(settings.ScreenshotPath!);
            }
            R.EndDrawing();
            FrameShown?.Invoke();
        };

        while (!R.WindowShouldClose() && !Platform.Platform.QuitRequested && !runtime.HasQuit)
        {
            HandleWindowKeys();
            UpdatePause(runtime);
            double now = watch.Elapsed.TotalSeconds;
            double dt = now - last;
            last = now;
            counting = counting || settings.CountFrom!();
            if (counting && !settings.CountGameTime) elapsed += dt;
            capture = settings.ScreenshotPath != null && settings.ExitAfter is { } after && elapsed >= after;
            Engine.Audio.Audio.Backend.Update();
            if (R.IsWindowMinimized())
            {
                // Nothing to show; keep the events flowing without simulating.
                R.BeginDrawing();
                R.EndDrawing();
                input.Post(runtime.Input);
                Thread.Sleep(10);
                continue;
            }
            Engine.UI.Screen.Size = graphics.ScreenSize; // canvases lay out for the window as it is now
            int ticks = runtime.Frame(dt);
            if (counting && settings.CountGameTime) elapsed += ticks * (double)Engine.Timing.Clock.TickSeconds / runtime.Speed;
            if (captured) break;
            if (settings.ScreenshotPath == null && settings.ExitAfter is { } stop && elapsed >= stop) break;
            nextFrame = Math.Max(nextFrame + FrameSeconds, watch.Elapsed.TotalSeconds - FrameSeconds);
            WaitPolling(runtime, watch, nextFrame);
        }

        runtime.Quit();
        return captureFailed ? 1 : 0;
    }

    /// <summary>Waits for the next frame's time, polling the window every millisecond so no click is lost.</summary>
    void WaitPolling(Runtime runtime, System.Diagnostics.Stopwatch watch, double until)
    {
        input.Post(runtime.Input); // what the frame's own poll brought
        while (until - watch.Elapsed.TotalSeconds > 0.0015)
        {
            Thread.Sleep(1);
            R.PollInputEvents();
            input.Post(runtime.Input);
        }
    }

    void HandleWindowKeys()
    {
        if (!input.FullScreenAsked) return;
        input.FullScreenAsked = false;
        if (!R.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            windowedSize = (R.GetScreenWidth(), R.GetScreenHeight());
            R.ToggleBorderlessWindowed();
        }
        else
        {
            R.ToggleBorderlessWindowed();
            if (windowedSize.W > 0) R.SetWindowSize(windowedSize.W, windowedSize.H);
        }
    }

    void UpdatePause(Runtime runtime)
    {
        bool focused = R.IsWindowFocused();
        hadFocus |= focused;
        // A window that never had focus (a display without a window manager) is not "left".
        bool paused = R.IsWindowMinimized() || (hadFocus && !focused);
        runtime.SetPaused(paused);
    }

    static unsafe bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive(); // drawing is batched until the frame ends; read what was drawn
        var image = R.LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            bool ok = ExportPng(image, full);
            if (ok) Log.Info($"screenshot saved to {full} ({image.Width}x{image.Height})");
            else Log.Error($"screenshot could not be written to {full}");
            return ok;
        }
        finally
        {
            R.UnloadImage(image);
        }
    }

    // Encoded by stb in .NET and written by .NET: the path may hold letters the C library cannot open on Windows.
    static unsafe bool ExportPng(Image image, string path)
    {
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return false;
        // A copy in RGBA: converting reallocates the pixels, and the caller frees the original.
        var rgba = R.ImageCopy(image);
        try
        {
            R.ImageFormat(ref rgba, PixelFormat.UncompressedR8G8B8A8);
            using var file = File.Create(path);
            new ImageWriter().WritePng(rgba.Data, rgba.Width, rgba.Height, ColorComponents.RedGreenBlueAlpha, file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            R.UnloadImage(rgba);
        }
    }

    public void Dispose()
    {
        audio?.Dispose();
        graphics.Dispose();
        fonts.Dispose();
        if (TextMeasure.Current == fonts) TextMeasure.Current = new FixedTextMeasurer();
        R.CloseWindow();
    }
}
