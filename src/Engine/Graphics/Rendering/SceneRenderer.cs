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
    // World renderers by (sorting layer, sorting order), each bucket in scene order: walking the buckets in key
    // order gives the draw order without sorting every renderer every frame.
    readonly Dictionary<long, List<Renderer>> buckets = new();
    readonly List<long> keys = new();
    readonly List<(IScreenLayer Layer, int Index)> screen = new();
    readonly HashSet<Type> failed = new();
    int index;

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

        foreach (var key in keys) buckets[key].Clear();
        screen.Clear();
        index = 0;
        int worldCount = 0;
        var roots = runtime.Scene.RootList;
        for (int i = 0; i < roots.Count; i++) worldCount += Gather(roots[i]);
        LastSceneLayerCount = screen.Count;
        LastWorldCount = camera != null ? worldCount : 0;
        foreach (var overlay in Overlays) screen.Add((overlay, index++));
        screen.Sort(static (a, b) =>
        {
            int c = a.Layer.SortingOrder.CompareTo(b.Layer.SortingOrder);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });

        if (camera != null)
            foreach (var key in keys)
                foreach (var r in buckets[key])
                {
                    try
                    {
                        r.Draw(graphics, camera);
                    }
                    catch (Exception ex)
                    {
                        Failed(r, ex);
                    }
                }
        foreach (var (l, _) in screen)
        {
            try
            {
                l.DrawLayer(graphics);
            }
            catch (Exception ex)
            {
                Failed(l, ex);
            }
        }
        DropEmptyBuckets();
    }

    // Pre-order over active nodes, as the scene lists them; returns how many world renderers it found.
    int Gather(Node node)
    {
        if (!node.ActiveSelf) return 0;
        int found = 0;
        var components = node.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.hooks & HookTable.Hooks.Draws) == 0 || !c.IsActiveAndEnabled) continue;
            if ((c.hooks & HookTable.Hooks.WorldDraw) != 0)
            {
                var r = (Renderer)c;
                if (r.Shader is not { DrawsInWorld: false })
                {
                    BucketOf(r.SortingLayer, r.SortingOrder).Add(r);
                    found++;
                }
            }
            if ((c.hooks & HookTable.Hooks.ScreenDraw) != 0) screen.Add(((IScreenLayer)c, index++));
        }
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++) found += Gather(children[i]);
        return found;
    }

    List<Renderer> BucketOf(int layer, int order)
    {
        long key = KeyOf(layer, order);
        if (buckets.TryGetValue(key, out var bucket)) return bucket;
        bucket = new List<Renderer>();
        buckets.Add(key, bucket);
        keys.Insert(~keys.BinarySearch(key), key);
        return bucket;
    }

    // Layer in the high half, order (shifted to unsigned) in the low half: the keys sort as (layer, order) do.
    static long KeyOf(int layer, int order) => ((long)layer << 32) | (uint)(order ^ int.MinValue);

    // A sorting order nobody uses any more stops costing a look each frame.
    void DropEmptyBuckets()
    {
        for (int i = keys.Count - 1; i >= 0; i--)
        {
            if (buckets[keys[i]].Count > 0) continue;
            buckets.Remove(keys[i]);
            keys.RemoveAt(i);
        }
    }

    // A drawing fault is logged once per type, and the frame goes on.
    void Failed(object owner, Exception ex)
    {
        if (failed.Add(owner.GetType())) Log.Error($"drawing {owner.GetType().Name} failed: {ex}");
    }
}
