using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The size of the window in pixels, as canvases see it. The backend sets it whenever the window changes;
/// until then it is the reference resolution, so headless runs lay out one unit to a pixel.
/// Kept per thread, like the current runtime, so tests with different windows can run side by side.
/// </summary>
public static class Screen
{
    public static readonly Vector2 DefaultSize = new(720, 1280);

    [ThreadStatic] static Vector2 size;
    [ThreadStatic] static bool set;

    public static Vector2 Size
    {
        get => set ? size : DefaultSize;
        set
        {
            size = new Vector2(MathF.Max(0, value.X), MathF.Max(0, value.Y));
            set = true;
        }
    }

    [Core.ProcessReset]
    static void ResetState() => (size, set) = (default, false);

    public static float Width => Size.X;
    public static float Height => Size.Y;
}
