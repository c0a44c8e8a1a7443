using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle, or a plain (optionally rounded) colour.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only a part of the image, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite or a plain colour filling the node's rectangle. Without a sprite, <see cref="CornerRadius"/>
/// gives a procedural rounded panel. Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top;
/// radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Fits the sprite inside the rectangle with its own proportions (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Draws the whole sprite in its own way (a blur) instead of as it is; none draws it plainly.</summary>
    public Material? Material { get; set; }

    /// <summary>Corner radius in canvas units of a sprite-less image.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Whether a sliced image draws its middle piece.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Larger values make a sliced sprite's borders thinner.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Sizes the rectangle to the sprite's pixels (100 pixels per unit make one canvas unit a pixel).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null || LayoutRect is not { } lr) return;
        lr.SizeDelta = Sprite.Region.Size * (100f / Sprite.PixelsPerUnit);
    }

    protected internal override void Draw(Painter painter)
    {
        var rect = painter.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var color = FinalColor(painter);
        if (color.A <= 0) return;

        if (Sprite != null && PreserveAspect && Type != ImageType.Sliced) rect = FitAspect(rect, Sprite.Region.Size);

        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                DrawSliced(painter, rect, color);
                break;
            case ImageType.Filled:
                DrawFilled(painter, rect, color);
                break;
            default:
                DrawWhole(painter, rect, color);
                break;
        }
    }

    void DrawWhole(Painter painter, RectF rect, Color color)
    {
        if (Sprite != null && Material != null) Material.DrawTexture(painter, Sprite.Texture, Sprite.Region, rect, color);
        else if (Sprite != null) painter.DrawTexture(Sprite.Texture, Sprite.Region, rect, color);
        else painter.FillRoundedRect(rect, CornerRadius, color);
    }

    /// <summary>The largest rectangle of the sprite's proportions inside <paramref name="rect"/>, placed by the pivot.</summary>
    internal static RectF FitAspect(RectF rect, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0) return rect;
        var pivot = new Vector2(rect.Width == 0 ? 0.5f : -rect.X / rect.Width, rect.Height == 0 ? 0.5f : -rect.Y / rect.Height);
        float aspect = spriteSize.X / spriteSize.Y;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new RectF(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
    }

    void DrawSliced(Painter painter, RectF rect, Color color)
    {
        var sprite = Sprite!;
        var region = sprite.Region;
        var border = sprite.Border; // left, bottom, right, top in pixels
        float k = 100f / sprite.PixelsPerUnit / MathF.Max(PixelsPerUnitMultiplier, 1e-4f);
        float left = border.X * k, bottom = border.Y * k, right = border.Z * k, top = border.W * k;
        // Borders larger than the rectangle shrink together rather than overlap.
        if (left + right > rect.Width) { float f = rect.Width / (left + right); left *= f; right *= f; }
        if (bottom + top > rect.Height) { float f = rect.Height / (bottom + top); bottom *= f; top *= f; }

        Span<float> xs = stackalloc float[] { rect.X, rect.X + left, rect.XMax - right, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax };
        Span<float> us = stackalloc float[] { 0, border.X, region.Width - border.Z, region.Width };
        Span<float> vs = stackalloc float[] { 0, border.Y, region.Height - border.W, region.Height };
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !FillCenter) continue;
                var piece = new RectF(xs[ix], ys[iy], xs[ix + 1] - xs[ix], ys[iy + 1] - ys[iy]);
                var source = SourceRect(region, us[ix], vs[iy], us[ix + 1], vs[iy + 1]);
                painter.DrawTexture(sprite.Texture, source, piece, color);
            }
    }

    /// <summary>A part of a sprite region given in pixels from its lower-left corner, as a texture rectangle (top-left origin).</summary>
    static RectF SourceRect(RectF region, float u0, float v0, float u1, float v1) =>
        new(region.X + u0, region.Y + (region.Height - v1), u1 - u0, v1 - v0);

    void DrawFilled(Painter painter, RectF rect, Color color)
    {
        if (fillAmount <= 0) return;
        if (FillMethod == FillMethod.Radial360)
        {
            if (Sprite == null) painter.FillPolygon(ImageFill.RadialPolygon(rect, FillOrigin, FillClockwise, fillAmount), color);
            else DrawRadialSprite(painter, rect, color);
            return;
        }
        var (part, uv0, uv1) = ImageFill.Linear(rect, FillMethod == FillMethod.Vertical, FillOrigin, fillAmount);
        if (Sprite == null) { painter.FillRoundedRect(part, CornerRadius, color); return; }
        var region = Sprite.Region;
        var source = SourceRect(region, uv0.X * region.Width, uv0.Y * region.Height, uv1.X * region.Width, uv1.Y * region.Height);
        painter.DrawTexture(Sprite.Texture, source, part, color);
    }

    // The surface has no textured polygons, so a radial sprite is drawn as thin columns cut to the sector.
    void DrawRadialSprite(Painter painter, RectF rect, Color color)
    {
        var sprite = Sprite!;
        var region = sprite.Region;
        int columns = Math.Clamp((int)(rect.Width * painter.Scale / 2), 8, 160);
        foreach (var piece in ImageFill.RadialColumns(rect, FillOrigin, FillClockwise, fillAmount, columns))
        {
            var u0 = (piece.X - rect.X) / rect.Width;
            var u1 = (piece.XMax - rect.X) / rect.Width;
            var v0 = (piece.Y - rect.Y) / rect.Height;
            var v1 = (piece.YMax - rect.Y) / rect.Height;
            var source = SourceRect(region, u0 * region.Width, v0 * region.Height, u1 * region.Width, v1 * region.Height);
            painter.DrawTexture(sprite.Texture, source, piece, color);
        }
    }
}
