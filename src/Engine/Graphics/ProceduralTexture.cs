namespace Engine.Graphics;

/// <summary>Pictures drawn in code: soft-edged circles and rounded rectangles for balls, blocks and particles.</summary>
public static class ProceduralTexture
{
    /// <summary>A texture whose every pixel comes from <paramref name="pixel"/> (x right, y down, in pixels).</summary>
    public static Texture Generate(int width, int height, Func<int, int, Color> pixel, string name = "")
    {
        var data = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            var (r, g, b, a) = pixel(x, y).ToBytes();
            int i = (y * width + x) * 4;
            data[i] = r; data[i + 1] = g; data[i + 2] = b; data[i + 3] = a;
        }
        return new Texture(width, height, data) { Name = name };
    }

    /// <summary>A white disc with an anti-aliased rim, to be tinted.</summary>
    public static Texture Circle(int diameter = 64, string name = "circle") =>
        Generate(diameter, diameter, (x, y) =>
        {
            float r = diameter / 2f;
            float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
            return Color.White.WithAlpha(Math.Clamp(r - d, 0, 1));
        }, name);

    /// <summary>A white rounded rectangle with an anti-aliased edge, to be tinted.</summary>
    public static Texture RoundedRect(int width, int height, float radius, string name = "rounded") =>
        Generate(width, height, (x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f;
            float cx = Math.Clamp(px, radius, width - radius), cy = Math.Clamp(py, radius, height - radius);
            float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
            return Color.White.WithAlpha(Math.Clamp(radius - d + 0.5f, 0, 1));
        }, name);

    /// <summary>A white glow fading from the centre to nothing at the rim.</summary>
    public static Texture Glow(int diameter = 64, string name = "glow") =>
        Generate(diameter, diameter, (x, y) =>
        {
            float r = diameter / 2f;
            float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
            float a = Math.Clamp(1 - d, 0, 1);
            return Color.White.WithAlpha(a * a);
        }, name);
}
