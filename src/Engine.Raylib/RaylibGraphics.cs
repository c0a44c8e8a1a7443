/*
 * Draws the engine's shapes, pictures and text by turning each call into Raylib calls, within a
 * frame the host has begun. A texture passes through Upload on its first draw, which stores the
 * result on the texture itself, so later draws go straight to the card. Pictures are then offered
 * to the prescaled copies and drawn directly only if those decline. Clips nest on a stack whose
 * top is the active scissor; the host calls EndFrame after rendering and before the buffers swap.
 * Dispose needs the window still open.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Graphics;
using Raylib_cs;
using EColor = Engine.Graphics.Color;
using RColor = Raylib_cs.Color;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Drawing through Raylib in window pixels. Textures are uploaded on first use from their pixels or their file;
/// the clip stack is a scissor of the intersected rectangles.
/// </summary>
public sealed class RaylibGraphics : IGraphics, IDisposable
{
    /// <summary>
    /// Borrowed: Dispose leaves it alone, and the host that made it disposes it.
    /// </summary>
    readonly RaylibFonts fonts;
    readonly Stack<RectF> clips = new();
    readonly List<Texture2D> uploaded = new();
    readonly PrescaledPictures prescaled = new();

    /// <summary>Textures on the graphics card now (the soak watches this for leaks).</summary>
    public int TextureCount => uploaded.Count + prescaled.CopyCount;
    /// <summary>
    /// Scratch for FillPolygon, reused between calls; it only grows, to twice the count that did
    /// not fit, so 100 points make it 200.
    /// </summary>
    Vector2[] polygon = new Vector2[64];

    public RaylibGraphics(RaylibFonts fonts) => this.fonts = fonts;

    public Vector2 ScreenSize => new(R.GetScreenWidth(), R.GetScreenHeight());

    public static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    static Rectangle Rect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    public void Clear(EColor color) => R.ClearBackground(ToRaylib(color));

    public void DrawTexture(Texture texture, RectF source, Vector2 center, Vector2 size, float rotation, EColor tint)
    {
        if (Upload(texture) is not { } tex) return;
        // Only unrotated pictures can use a prescaled copy. The centre becomes a top left corner
        // for it, and true means the picture is already drawn.
        if (rotation == 0 && prescaled.TryDraw(tex, texture, source, new RectF(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y), ToRaylib(tint), clips.Count > 0)) return;
        // Raylib places the origin at the rectangle's X and Y and turns around it. With half the
        // size as origin, centre (100, 50) and size (40, 20) cover 80 to 120 across and 40 to 60
        // down.
        R.DrawTexturePro(tex, Rect(source), new Rectangle(center.X, center.Y, size.X, size.Y), size / 2, rotation, ToRaylib(tint));
    }

    public void DrawTexture(Texture texture, RectF source, RectF destination, EColor tint)
    {
        if (Upload(texture) is not { } tex) return;
        if (prescaled.TryDraw(tex, texture, source, destination, ToRaylib(tint), clips.Count > 0)) return;
        R.DrawTexturePro(tex, Rect(source), Rect(destination), Vector2.Zero, 0, ToRaylib(tint));
    }

    public void FillRect(RectF rect, EColor color) => R.DrawRectangleRec(Rect(rect), ToRaylib(color));

    public void FillRoundedRect(RectF rect, float radius, EColor color)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        float roundness = Roundness(rect, radius);
        if (roundness <= 0) R.DrawRectangleRec(Rect(rect), ToRaylib(color));
        else R.DrawRectangleRounded(Rect(rect), roundness, Segments(radius), ToRaylib(color));
    }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, EColor color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || thickness <= 0) return;
        // Raylib strokes outside the rectangle it is given; inset it so the stroke lies within the bounds.
        var inner = new RectF(rect.X + thickness, rect.Y + thickness, rect.Width - 2 * thickness, rect.Height - 2 * thickness);
        // A stroke that leaves no hole is the whole shape: width 10 with thickness 5 gives inner
        // width 0, so it is filled.
        if (inner.Width <= 0 || inner.Height <= 0) { FillRoundedRect(rect, radius, color); return; }
        // The stroke grows outward from the inset corner, so radius 12 with thickness 2 needs 10
        // inside to end at 12 outside.
        float innerRadius = MathF.Max(0, radius - thickness);
        R.DrawRectangleRoundedLinesEx(Rect(inner), Roundness(inner, innerRadius), Segments(radius), thickness, ToRaylib(color));
    }

    /// <summary>
    /// Converts a pixel radius to Raylib's 0 to 1 scale, where 1 rounds off half the shorter side.
    /// Radius 10 in a 100 by 40 box gives 0.5; 20 or more gives 1. An empty box returns 0 before
    /// the division.
    /// </summary>
    static float Roundness(RectF rect, float radius)
    {
        float min = MathF.Min(rect.Width, rect.Height);
        return min <= 0 ? 0 : Math.Clamp(2 * radius / min, 0, 1);
    }

    /// <summary>
    /// Segments per corner grow with the radius: 40 gives 20, small corners stay at 6 and huge ones
    /// stop at 32.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius / 2), 6, 32);

    public void FillCircle(Vector2 center, float radius, EColor color)
    {
        if (radius <= 0) return;
        int segments = Math.Clamp((int)(radius * 1.5f), 16, 128);
        R.DrawCircleSector(center, radius, 0, 360, segments, ToRaylib(color));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, EColor color) =>
        R.DrawLineEx(from, to, MathF.Max(1, thickness), ToRaylib(color));

    /// <summary>
    /// The fan spreads from its first vertex, so the points must form a shape that vertex can see
    /// all of, such as a convex one.
    /// </summary>
    public unsafe void FillPolygon(ReadOnlySpan<Vector2> points, EColor color)
    {
        int n = points.Length;
        if (n < 3) return;
        if (polygon.Length < n) polygon = new Vector2[n * 2];
        // Raylib wants counter-clockwise fans as seen on screen (y down): flip the others.
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            // Sums to twice the signed area, positive for clockwise on screen as y grows downward.
            // (0,0), (10,0), (10,10) gives 100 and is reversed.
            area += a.X * b.Y - b.X * a.Y;
        }
        for (int i = 0; i < n; i++) polygon[i] = area > 0 ? points[n - 1 - i] : points[i];
        fixed (Vector2* p = polygon) R.DrawTriangleFan(p, n, ToRaylib(color));
    }

    public void FillQuadGradient(ReadOnlySpan<Vector2> corners, EColor from, EColor to)
    {
        if (corners.Length != 4) return;
        // The same winding rule as the polygons: counter-clockwise as seen on screen.
        float area = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            area += a.X * b.Y - b.X * a.Y;
        }
        var head = ToRaylib(from);
        var tail = ToRaylib(to);
        var shapes = R.GetShapesTexture();
        var texel = R.GetShapesTextureRectangle();
        // All four vertices sample the middle of the shapes texture's rectangle, so only the
        // vertex colours vary across the quad.
        float u = (texel.X + texel.Width / 2) / shapes.Width, v = (texel.Y + texel.Height / 2) / shapes.Height;
        // Flushes the batch if four more vertices would not fit; this has to happen before Begin,
        // not midway through the quad.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (int k = 0; k < 4; k++)
        {
            int i = area > 0 ? 3 - k : k;
            // Colour follows the caller's corner index, not the drawing order, so reversing the
            // winding keeps corners 0 and 3 at the starting colour.
            var c = i is 0 or 3 ? head : tail;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(corners[i].X, corners[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void FillVerticalGradient(RectF rect, EColor top, EColor bottom)
    {
        var t = ToRaylib(top);
        var b = ToRaylib(bottom);
        // Colours run counter-clockwise from the top left corner, hence top, bottom, bottom, top.
        R.DrawRectangleGradientEx(Rect(rect), t, b, b, t);
    }

    public void DrawText(Engine.Graphics.Font? font, string text, Vector2 topLeft, float size, EColor color) =>
        fonts.Draw(font, text, topLeft, size, ToRaylib(color));

    public void PushClip(RectF rect)
    {
        // Intersecting with the current top means an inner clip can never show more than its
        // parents allow.
        var clip = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(clip);
        Scissor(clip);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        R.EndScissorMode();
        // Ending scissor mode removes clipping altogether, so the enclosing clip has to be set
        // again.
        if (clips.Count > 0) Scissor(clips.Peek());
    }

    static void Scissor(RectF r)
    {
        // Edges round outward so partly covered pixels stay visible: 10.4 to 15.6 becomes 10 to
        // 16. A clip with no overlap gets size 0, not a negative one.
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        R.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Drops a clip stack left open by a faulty layer, so the next frame starts clean.</summary>
    public void EndFrame()
    {
        prescaled.EndFrame();
        if (clips.Count == 0) return;
        clips.Clear();
        R.EndScissorMode();
    }

    unsafe Texture2D? Upload(Texture texture)
    {
        // The handle also records the outcome: a Texture2D is ready, a string marks a failure that
        // is neither retried nor logged again.
        if (texture.BackendHandle is Texture2D done) return done;
        if (texture.BackendHandle is string) return null; // failed before
        Texture2D tex;
        if (texture.Pixels is { } pixels)
        {
            fixed (byte* data = pixels)
            {
                var image = new Image
                {
                    Data = data,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                tex = R.LoadTextureFromImage(image);
            }
        }
        else if (texture.SourcePath is { } path && File.Exists(path))
        {
            var image = R.LoadImageFromMemory(FileBytes.TypeOf(path), File.ReadAllBytes(path));
            // An undecodable file leaves a default texture with Id 0, which the check below
            // reports like a failed upload.
            tex = image.Data != null ? R.LoadTextureFromImage(image) : default;
            if (image.Data != null) R.UnloadImage(image);
        }
        else
        {
            Log.Error($"{texture} has neither pixels nor a file");
            texture.BackendHandle = "missing";
            return null;
        }
        if (tex.Id == 0)
        {
            Log.Error($"{texture} could not be uploaded");
            texture.BackendHandle = "failed";
            return null;
        }
        if (texture.Smooth)
        {
            // Trilinear filtering needs the mipmaps first. The call updates tex, so the handle is
            // stored only afterwards.
            R.GenTextureMipmaps(ref tex);
            R.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else R.SetTextureFilter(tex, TextureFilter.Point);
        R.SetTextureWrap(tex, TextureWrap.Clamp);
        texture.BackendHandle = tex;
        uploaded.Add(tex);
        return tex;
    }

    public void Dispose()
    {
        prescaled.Dispose();
        foreach (var t in uploaded) R.UnloadTexture(t);
        uploaded.Clear();
    }
}
