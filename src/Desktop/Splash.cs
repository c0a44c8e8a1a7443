using System.Numerics;
using Engine.Graphics;

namespace Tiko.Desktop;

/// <summary>
/// What the window shows while the scene draws nothing (before the game's first screen): a deep gradient,
/// the game's name and a ball.
/// </summary>
sealed class Splash(SceneRenderer renderer) : IScreenLayer
{
    // "تیکو" in its joined letter forms, in visual order.
    const string PersianName = "\uFEEE\uFB91\uFEF4\uFE97";

    public int SortingOrder => int.MinValue;

    public void DrawLayer(IGraphics g)
    {
        if (renderer.LastWorldCount > 0 || renderer.LastSceneLayerCount > 0) return;
        var size = g.ScreenSize;
        g.FillVerticalGradient(new RectF(0, 0, size.X, size.Y), Color.FromHex("#2a2173"), Color.FromHex("#0d1030"));

        float unit = MathF.Min(size.X, size.Y * 0.5625f) / 720f;
        var center = new Vector2(size.X / 2, size.Y * 0.42f);
        g.FillCircle(center + new Vector2(0, 14 * unit), 64 * unit, Color.Black.WithAlpha(0.25f));
        g.FillCircle(center, 60 * unit, Color.White);

        DrawCentered(g, Fonts.Bold, "Tiko", new Vector2(center.X, center.Y + 150 * unit), 96 * unit, Color.White);
        DrawCentered(g, Fonts.Regular, PersianName, new Vector2(center.X, center.Y + 250 * unit), 56 * unit, Color.FromHex("#c9c6ff"));
    }

    static void DrawCentered(IGraphics g, Font? font, string text, Vector2 center, float size, Color color)
    {
        var m = TextMeasure.Current.Measure(font, text, size);
        g.DrawText(font, text, new Vector2(center.X - m.X / 2, center.Y - m.Y / 2), size, color);
    }
}
