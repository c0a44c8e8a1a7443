using System.Numerics;
using Engine.Diagnostics;
using Engine.Graphics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Large smooth pictures that stay put on whole pixels (a screen's background) are filtered once into a copy at
/// the size they are drawn, and the copy is then drawn texel for pixel. A software renderer pays for mipmapped
/// filtering on every pixel of every frame; the copy holds exactly the samples that filtering would produce there,
/// so the picture does not change. A picture is copied once it has been drawn alike a few frames in a row (one
/// that scales in an animation never is), and a copy not drawn for a while is let go.
/// </summary>
sealed class PrescaledPictures : IDisposable
{
    /// <summary>Smaller pictures cost too little to be worth a copy of their own.</summary>
    public const int MinPixels = 256 * 256;
    const int FramesBeforeCopy = 3;
    const int FramesUnusedBeforeDrop = 120;
    const int MaxCopies = 2;

    readonly record struct Key(uint Texture, RectF Source, int X, int Y, int Width, int Height);

    sealed class Entry
    {
        public int SeenInARow;
        public long LastFrame;
        public RenderTexture2D? Copy;
    }

    readonly Dictionary<Key, Entry> entries = new();
    readonly List<Key> dropping = new();
    long frame;

    public int CopyCount => entries.Values.Count(e => e.Copy != null);

    /// <summary>The destination in whole pixels, or null when the draw is not one a copy can stand for.</summary>
    public static (int X, int Y, int Width, int Height)? WholePixels(Texture texture, RectF source, RectF destination)
    {
        if (!texture.Smooth || source.Width <= 0 || source.Height <= 0) return null;
        int x = (int)MathF.Round(destination.X), y = (int)MathF.Round(destination.Y);
        int w = (int)MathF.Round(destination.Width), h = (int)MathF.Round(destination.Height);
        const float Slack = 1e-3f;
        if (MathF.Abs(destination.X - x) > Slack || MathF.Abs(destination.Y - y) > Slack ||
            MathF.Abs(destination.Width - w) > Slack || MathF.Abs(destination.Height - h) > Slack) return null;
        if (w * h < MinPixels) return null;
        // Drawn at its own size it is sampled texel for pixel already.
        if (w == (int)source.Width && h == (int)source.Height) return null;
        return (x, y, w, h);
    }

    /// <summary>Draws from a copy when there is one for this draw (making it when due); false leaves the draw to the caller.</summary>
    public bool TryDraw(Texture2D texture, Texture owner, RectF source, RectF destination, Color tint, bool clipped)
    {
        if (WholePixels(owner, source, destination) is not { } at) return false;
        var key = new Key(texture.Id, source, at.X, at.Y, at.Width, at.Height);
        if (!entries.TryGetValue(key, out var entry))
        {
            if (entries.Count >= MaxCopies * 4) return false;
            entry = new Entry { LastFrame = long.MinValue / 2 };
            entries.Add(key, entry);
        }
        if (entry.LastFrame != frame) entry.SeenInARow = entry.LastFrame == frame - 1 ? entry.SeenInARow + 1 : 1;
        entry.LastFrame = frame;
        if (entry.Copy == null)
        {
            // A copy is made outside any clip: the scissor would cut the copy itself.
            if (entry.SeenInARow < FramesBeforeCopy || clipped || CopyCount >= MaxCopies) return false;
            entry.Copy = MakeCopy(texture, source, at.Width, at.Height);
            if (entry.Copy == null) return false;
            Log.Debug($"{owner} drawn from a copy filtered once at {at.Width}x{at.Height}");
        }
        var copy = entry.Copy.Value.Texture;
        // Render textures are stored bottom-up.
        R.DrawTexturePro(copy, new Rectangle(0, 0, at.Width, -at.Height), new Rectangle(at.X, at.Y, at.Width, at.Height), Vector2.Zero, 0, tint);
        return true;
    }

    /// <summary>The picture filtered at its drawn size, with blending off so the copy holds the samples themselves.</summary>
    static unsafe RenderTexture2D? MakeCopy(Texture2D texture, RectF source, int width, int height)
    {
        // Colour only: a 2D copy needs no depth buffer, and without one it costs a screen's worth of memory less.
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return null;
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (color == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            R.UnloadRenderTexture(target);
            return null;
        }
        R.SetTextureFilter(target.Texture, TextureFilter.Point);
        Rlgl.DrawRenderBatchActive();
        R.BeginTextureMode(target);
        R.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DisableColorBlend();
        R.DrawTexturePro(texture, new Rectangle(source.X, source.Y, source.Width, source.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        R.EndTextureMode();
        return target;
    }

    /// <summary>Ends a frame: copies not drawn for a while are let go.</summary>
    public void EndFrame()
    {
        frame++;
        dropping.Clear();
        foreach (var (key, entry) in entries)
            if (frame - entry.LastFrame > FramesUnusedBeforeDrop) dropping.Add(key);
        foreach (var key in dropping)
        {
            if (entries[key].Copy is { } copy) R.UnloadRenderTexture(copy);
            entries.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            if (entry.Copy is { } copy) R.UnloadRenderTexture(copy);
        entries.Clear();
    }
}
