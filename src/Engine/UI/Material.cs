using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// Another way for an image to draw its sprite (a blur, say); shared by reference between the images that use it.
/// </summary>
public abstract class Material
{
    /// <summary>Draws a region of a texture into a local rectangle in place of the plain draw.</summary>
    public abstract void DrawTexture(Painter painter, Texture texture, RectF source, RectF rect, Color tint);
}
