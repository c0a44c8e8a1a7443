using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// Draws a sprite at the node: pivot, rotation and scale from the node, tinted by <see cref="Renderer.Color"/>.
/// A flip is drawn by handing the backend a source region with a negative width or height.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>World size; null uses the sprite's own (its pixels over its pixels per unit).</summary>
    public Vector2? Size { get; set; }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Shows a whole texture (one made in code, say) as the sprite.</summary>
    public Texture? Texture
    {
        get => Sprite?.Texture;
        set => Sprite = value == null ? null : new Sprite(value, pixelsPerUnit: value.Width);
    }

    public override void Draw(IGraphics graphics, Camera camera)
    {
        if (Sprite is not { } sprite || Color.A <= 0) return;
        var scale = Node.LossyScale;
        var size = (Size ?? sprite.WorldSize) * scale;
        if (size.X == 0 || size.Y == 0) return;

        // The pivot is where the node sits; the picture's centre is offset from it.
        var pivotToCenter = new Vector2((0.5f - sprite.Pivot.X) * size.X, (0.5f - sprite.Pivot.Y) * size.Y);
        var centerWorld = Node.Position2D + Rotate(pivotToCenter, Node.Rotation);

        var src = sprite.Region;
        bool flipX = FlipX ^ size.X < 0, flipY = FlipY ^ size.Y < 0;
        if (flipX) src = src with { Width = -src.Width };
        if (flipY) src = src with { Height = -src.Height };

        float ppu = camera.PixelsPerUnit;
        graphics.DrawTexture(sprite.Texture, src, camera.WorldToScreen(centerWorld),
            new Vector2(MathF.Abs(size.X) * ppu, MathF.Abs(size.Y) * ppu), ScreenRotation, Color);
    }
}
