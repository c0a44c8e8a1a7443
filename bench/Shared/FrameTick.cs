namespace Tiko.Bench;

/// <summary>
/// Counts the window's frames: the host installs its own render step when it runs, so a layer it draws last is
/// the one place that sees every frame.
/// </summary>
sealed class FrameTick(Action drawn) : Engine.Graphics.IScreenLayer
{
    public int SortingOrder => int.MaxValue;
    public void DrawLayer(Engine.Graphics.IGraphics graphics) => drawn();
}
