/*
 * Rasterises shapes into a float pixel buffer and converts it to and from 8-bit RGBA. A Fill asks
 * the shape for a distance at each pixel centre, turns that into coverage, asks the paint for a
 * colour and hands both to Blend, the single place where drawing changes the buffer. Colours
 * travel as straight-alpha Col values, while the buffer holds them premultiplied, so Blend
 * multiplies on the way in and the readers divide on the way out. Later calls paint over earlier
 * ones, so call order is layer order.
 */
namespace Tiko.Tools.ArtGen;

/// <summary>A colour with straight alpha, channels 0 to 1.</summary>
readonly record struct Col(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// Reads the first six hex digits after any leading '#'; fewer throw. Alpha comes only from the
    /// second argument. "80" becomes 128 / 255, about 0.502.
    /// </summary>
    public static Col Hex(string hex, float a = 1f)
    {
        var h = hex.TrimStart('#');
        return new(Convert.ToByte(h[..2], 16) / 255f, Convert.ToByte(h[2..4], 16) / 255f, Convert.ToByte(h[4..6], 16) / 255f, a);
    }

    public Col WithA(float a) => this with { A = a };
    public Col Mul(float k) => new(R * k, G * k, B * k, A);

    public static Col Lerp(Col a, Col b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Towards white (k &gt; 0) or black (k &lt; 0).</summary>
    public Col Shade(float k) => k >= 0 ? Lerp(this, new Col(1, 1, 1, A), k) : Lerp(this, new Col(0, 0, 0, A), -k);

    public static readonly Col White = new(1, 1, 1), Black = new(0, 0, 0), Clear = new(0, 0, 0, 0);
}

delegate Col Paint(float x, float y);
delegate float Sdf(float x, float y);

/// <summary>
/// A picture being drawn: premultiplied float RGBA. Every shape is a signed distance field (negative inside,
/// in pixels), so edges are anti-aliased by coverage and soft shadows are the same field with a wider ramp.
/// </summary>
sealed class Canvas
{
    public readonly int W, H;
    /// <summary>
    /// Row by row, four floats per pixel starting at (y * W + x) * 4, with R, G and B already
    /// multiplied by A. A new canvas is fully transparent.
    /// </summary>
    readonly float[] px;

    public Canvas(int w, int h)
    {
        W = w; H = h;
        px = new float[w * h * 4];
    }

    /// <summary>
    /// The bounds only limit which pixels are visited, so they must enclose the shape and its soft
    /// edge or the drawing is cut off; null visits the whole canvas.
    /// </summary>
    public void Fill(Sdf shape, Paint paint, float soft = 1f, (float X0, float Y0, float X1, float Y1)? bounds = null)
    {
        var (x0, y0, x1, y1) = Clip(bounds);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                float d = shape(fx, fy);
                // The hard edge ramps over one pixel: distance -0.5 gives cover 1, 0 gives 0.5 and
                // 0.5 gives 0. A soft edge ramps from -soft to soft, so it also reaches outside
                // the shape.
                float cover = soft <= 1f ? Math.Clamp(0.5f - d, 0, 1) : 1 - SmoothStep(-soft, soft, d);
                if (cover <= 0) continue;
                Blend(x, y, paint(fx, fy), cover);
            }
    }

    public void Fill(Sdf shape, Col color, float soft = 1f, (float X0, float Y0, float X1, float Y1)? bounds = null) => Fill(shape, (_, _) => color, soft, bounds);

    /// <summary>A soft shadow of a shape, moved by (dx, dy) and spread over blur pixels.</summary>
    public void Shadow(Sdf shape, float dx, float dy, float blur, Col color) =>
        Fill((x, y) => shape(x - dx, y - dy), (_, _) => color, Math.Max(blur, 1.01f));

    /// <summary>Lines of light or colour inside a shape only: paints clipped to it.</summary>
    public void FillInside(Sdf clip, Sdf shape, Paint paint, float soft = 1f) =>
        Fill((x, y) => MathF.Max(clip(x, y), shape(x, y)), paint, soft);

    /// <summary>
    /// Source-over blending without a range check, so callers keep x and y inside the canvas; an x
    /// past W could land in the next row. White at alpha 0.5 over opaque black gives 0.5 grey with
    /// alpha 1.
    /// </summary>
    public void Blend(int x, int y, Col c, float cover)
    {
        float a = c.A * cover;
        if (a <= 0) return;
        int i = (y * W + x) * 4;
        float k = 1 - a;
        px[i] = c.R * a + px[i] * k;
        px[i + 1] = c.G * a + px[i + 1] * k;
        px[i + 2] = c.B * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    public Col Get(int x, int y)
    {
        int i = (y * W + x) * 4;
        float a = px[i + 3];
        return a <= 0 ? Col.Clear : new Col(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    /// <summary>Draws another picture scaled into a rectangle (box filter when shrinking).</summary>
    public void Draw(Canvas src, float dx, float dy, float dw, float dh, float opacity = 1f)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(dx)), y0 = Math.Max(0, (int)MathF.Floor(dy));
        int x1 = Math.Min(W, (int)MathF.Ceiling(dx + dw)), y1 = Math.Min(H, (int)MathF.Ceiling(dy + dh));
        float sx = src.W / dw, sy = src.H / dh;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // The patch of source pixels under one target pixel: shrinking 128 to 64 makes sx
                // 2, so each target pixel averages a 2 by 2 block.
                float u0 = (x - dx) * sx, v0 = (y - dy) * sy, u1 = u0 + sx, v1 = v0 + sy;
                var c = src.Average(u0, v0, u1, v1);
                if (c.A > 0) Blend(x, y, c, opacity);
            }
    }

    /// <summary>
    /// Averages whole source pixels without weighting partly covered ones. The upper limits are at
    /// least one past the lower, so n is never zero.
    /// </summary>
    Col Average(float u0, float v0, float u1, float v1)
    {
        int a0 = Math.Clamp((int)MathF.Floor(u0), 0, W - 1), b0 = Math.Clamp((int)MathF.Floor(v0), 0, H - 1);
        int a1 = Math.Clamp((int)MathF.Ceiling(u1), a0 + 1, W), b1 = Math.Clamp((int)MathF.Ceiling(v1), b0 + 1, H);
        float r = 0, g = 0, b = 0, al = 0;
        int n = 0;
        for (int y = b0; y < b1; y++)
            for (int x = a0; x < a1; x++)
            {
                int i = (y * W + x) * 4;
                r += px[i]; g += px[i + 1]; b += px[i + 2]; al += px[i + 3];
                n++;
            }
        if (al <= 0) return Col.Clear;
        // Colour is divided by the summed alpha and not the count, so clear pixels don't darken
        // edges: one opaque red and three clear pixels give pure red at alpha 0.25.
        return new Col(r / al, g / al, b / al, al / n);
    }

    public byte[] ToRgba()
    {
        var bytes = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++)
        {
            float a = px[i * 4 + 3];
            // Skipping clear pixels avoids dividing by zero and leaves their four bytes at 0.
            if (a <= 0) continue;
            bytes[i * 4] = ToByte(px[i * 4] / a);
            bytes[i * 4 + 1] = ToByte(px[i * 4 + 1] / a);
            bytes[i * 4 + 2] = ToByte(px[i * 4 + 2] / a);
            bytes[i * 4 + 3] = ToByte(a);
        }
        return bytes;
    }

    public static Canvas FromRgba(int w, int h, byte[] rgba)
    {
        var c = new Canvas(w, h);
        for (int i = 0; i < w * h; i++)
        {
            float a = rgba[i * 4 + 3] / 255f;
            c.px[i * 4] = rgba[i * 4] / 255f * a;
            c.px[i * 4 + 1] = rgba[i * 4 + 1] / 255f * a;
            c.px[i * 4 + 2] = rgba[i * 4 + 2] / 255f * a;
            c.px[i * 4 + 3] = a;
        }
        return c;
    }

    public byte[] ToPng() => Png.Encode(W, H, ToRgba());

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    (int, int, int, int) Clip((float X0, float Y0, float X1, float Y1)? b)
    {
        // The result is a half-open range; bounds wholly off the canvas collapse to an empty one,
        // so Fill then draws nothing.
        if (b is not { } r) return (0, 0, W, H);
        return (Math.Clamp((int)MathF.Floor(r.X0), 0, W), Math.Clamp((int)MathF.Floor(r.Y0), 0, H),
            Math.Clamp((int)MathF.Ceiling(r.X1), 0, W), Math.Clamp((int)MathF.Ceiling(r.Y1), 0, H));
    }

    /// <summary>
    /// Eases from 0 at a to 1 at b, which must differ; a quarter of the way gives 0.0625 * 2.5,
    /// about 0.156.
    /// </summary>
    public static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
