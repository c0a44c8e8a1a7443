using Engine.Graphics;
using Engine.Raylib;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Tiko.Bench;

/// <summary>
/// A large picture drawn still in the window, first straight from its texture and then, once the window has made
/// a copy filtered at the drawn size, from that copy: the two screens must be the same pixel for pixel.
///   prescale-check   (exit 0 when a copy was made and the screens match)
/// </summary>
static class PrescaleCheck
{
    const int Width = 540, Height = 960;

    public static unsafe int Run()
    {
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        R.SetConfigFlags(ConfigFlags.Msaa4xHint);
        R.InitWindow(Width, Height, "prescale check");
        if (!R.IsWindowReady()) return 2;
        var fonts = new RaylibFonts(() => null);
        var graphics = new RaylibGraphics(fonts);
        // Fine detail and partial alpha over a coloured clear: every filtering or blending difference would show.
        var random = new Random(3);
        var pixels = new byte[720 * 1280 * 4];
        random.NextBytes(pixels);
        for (int i = 3; i < pixels.Length; i += 8) pixels[i] = 255;
        var picture = new Texture(720, 1280, pixels) { Name = "check" };
        var tint = new Engine.Graphics.Color(1, 0.9f, 0.8f, 1);

        byte[]? direct = null, copied = null;
        int texturesBefore = 0, texturesAfter = 0;
        for (int frame = 0; frame < 6; frame++)
        {
            R.BeginDrawing();
            graphics.Clear(Engine.Graphics.Color.FromHex("#3a1f6b"));
            graphics.DrawTexture(picture, new RectF(0, 0, 720, 1280), new RectF(0, 0, Width, Height), tint);
            graphics.EndFrame();
            if (frame == 0) { direct = Screen(); texturesBefore = graphics.TextureCount; }
            if (frame == 5) { copied = Screen(); texturesAfter = graphics.TextureCount; }
            R.EndDrawing();
        }
        // Textures go while the window's context still lives.
        graphics.Dispose();
        fonts.Dispose();
        R.CloseWindow();
        int differing = 0;
        for (int i = 0; i < direct!.Length; i += 4)
            if (direct[i] != copied![i] || direct[i + 1] != copied[i + 1] || direct[i + 2] != copied[i + 2]) differing++;
        bool madeCopy = texturesAfter > texturesBefore;
        Console.WriteLine($"prescale copy made: {(madeCopy ? "yes" : "no")}, pixels differing: {differing} of {Width * Height}");
        return madeCopy && differing == 0 ? 0 : 1;
    }

    static unsafe byte[] Screen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = R.LoadImageFromScreen();
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            R.UnloadImage(image);
        }
    }
}
