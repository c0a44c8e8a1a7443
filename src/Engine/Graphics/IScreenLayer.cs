namespace Engine.Graphics;

/// <summary>
/// Something drawn in screen space after the world, such as a UI canvas. The scene renderer draws every
/// active one in ascending <see cref="SortingOrder"/>, ties in scene order.
/// </summary>
public interface IScreenLayer
{
    int SortingOrder { get; }

    void DrawLayer(IGraphics graphics);
}
