using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Graphics;

/// <summary>
/// Draws a frame: clears to the main camera's background, draws every active world renderer through that camera
/// by sorting layer, then sorting order (ties in scene order), then every active screen layer in ascending
/// sorting order (ties in scene order; overlays added here come after scene layers of the same order).
/// </summary>
public sealed class SceneRenderer
{
    readonly List<(Renderer Renderer, int Index)> world = new();
    readonly List<(IScreenLayer Layer, int Index)> screen = new();
    readonly HashSet<Type> failed = new();

    /// <summary>Cleared to when the scene has no camera.</summary>
    public Color ClearColor { get; set; } = Color.FromHex("#101326");

    /// <summary>Screen layers that are not components (the host's own overlays).</summary>
    public List<IScreenLayer> Overlays { get; } = new();

    /// <summary>How many world renderers the last frame drew.</summary>
    public int LastWorldCount { get; private set; }

    /// <summary>How many screen layers of the scene (overlays not counted) the last frame drew.</summary>
    public int LastSceneLayerCount { get; private set; }

    public void Render(Runtime runtime, IGraphics graphics)
    {
        var camera = Camera.MainOf(runtime);
        if (camera != null) camera.ScreenSize = graphics.ScreenSize;
        graphics.Clear(camera?.Background ?? ClearColor);

        world.Clear();
        screen.Clear();
        int index = 0;
        foreach (var node in runtime.Scene.AllNodes(includeInactive: false))
        {
            foreach (var c in node.Components)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c is Renderer r) world.Add((r, index++));
                if (c is IScreenLayer l) screen.Add((l, index++));
            }
        }
        LastSceneLayerCount = screen.Count;
        LastWorldCount = camera != null ? world.Count : 0;
        foreach (var overlay in Overlays) screen.Add((overlay, index++));

        world.Sort(static (a, b) =>
        {
            int c = a.Renderer.SortingLayer.CompareTo(b.Renderer.SortingLayer);
            if (c == 0) c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        screen.Sort(static (a, b) =>
        {
            int c = a.Layer.SortingOrder.CompareTo(b.Layer.SortingOrder);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });

        if (camera != null)
            foreach (var (r, _) in world) Guard(r, () => r.Draw(graphics, camera));
        foreach (var (l, _) in screen) Guard(l, () => l.DrawLayer(graphics));
    }

    // A drawing fault is logged once per type, and the frame goes on.
    void Guard(object owner, Action draw)
    {
        try
        {
            draw();
        }
        catch (Exception ex)
        {
            if (failed.Add(owner.GetType())) Log.Error($"drawing {owner.GetType().Name} failed: {ex}");
        }
    }
}
