using System.Numerics;
using Engine.Graphics;
using Engine.UI;

namespace Nimbra.UI;

/// <summary>
/// A swarm of small pictures flying from given points to this graphic's centre: gems or hearts landing on
/// their counter. Every particle is as large as the graphic's rectangle scaled by <see cref="sizeOverLife"/>, so
/// it grows from nothing, is full size at mid-flight and shrinks away on arrival. Flights run on real time.
/// </summary>
public sealed class UiResourceParticle : Graphic
{
    /// <summary>A live particle: its age runs from 0 at birth to 1 on arrival.</summary>
    public struct Quad
    {
        public float age;
        public Vector3 start;
        public Vector3 position;
    }

    /// <summary>One corner of a particle's quad as drawn: local position, texture coordinate, colour.</summary>
    public readonly record struct Vertex(Vector3 Position, Vector2 Uv, Color Color);

    public Sprite? sprite;
    public Gradient colorOverLife = new(Color.White);
    public AnimationCurve sizeOverLife = new(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
    /// <summary>Seconds of one flight.</summary>
    public float life = 2;
    public List<Quad> quads = new(64);
    readonly List<Vertex> mesh = new(256);
    bool dirty;

    public UiResourceParticle() => RaycastTarget = false;

    /// <summary>Starts a particle at a local point of this graphic; it flies to the centre.</summary>
    public void Add(Vector2 startPoint)
    {
        var start = new Vector3(startPoint, 0);
        quads.Add(new Quad { age = 0, start = start, position = start });
        dirty = true;
    }

    /// <summary>Starts a particle at a window pixel, as a pointer or another element's place gives it.</summary>
    public void AddFromScreen(Vector2 windowPoint)
    {
        if (LayoutRect is { } rect && rect.ScreenToLocal(windowPoint, out var local)) Add(local);
    }

    public int Count => quads.Count;

    protected override void Update()
    {
        int before = quads.Count;
        quads.RemoveAll(q => q.age > 1);
        bool changed = quads.Count != before;
        float step = Runtime.Clock.UnscaledDeltaTime / MathF.Max(life, 1e-4f);
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            q.age += step;
            q.position = q.start + (Vector3.Zero - q.start) * Math.Clamp(q.age, 0, 1);
            quads[i] = q;
            changed = true;
        }
        if (changed) dirty = true;
    }

    /// <summary>Whether the mesh needs building again (a particle moved, came or went).</summary>
    public bool IsDirty => dirty;

    /// <summary>
    /// The particles as quads of four vertices each, in the order bottom-left, top-left, top-right, bottom-right,
    /// for a graphic of the given size and colour.
    /// </summary>
    public IReadOnlyList<Vertex> BuildMesh(Vector2 size, Color color)
    {
        mesh.Clear();
        dirty = false;
        float u0 = 0, v0 = 0, u1 = 0, v1 = 0;
        if (sprite != null && sprite.Texture.Width > 0 && sprite.Texture.Height > 0)
        {
            var r = sprite.Region;
            float tw = sprite.Texture.Width, th = sprite.Texture.Height;
            // Texture rows run top-down; coordinates here run bottom-up like the local space.
            u0 = r.X / tw; u1 = r.XMax / tw;
            v0 = 1 - r.YMax / th; v1 = 1 - r.Y / th;
        }
        foreach (var q in quads)
        {
            if (q.age < 0 || q.age > 1) continue;
            var c = colorOverLife.Evaluate(q.age) * color;
            float s = sizeOverLife.Evaluate(q.age);
            float a = size.X * 0.5f * s, b = size.Y * 0.5f * s;
            float x = q.position.X, y = q.position.Y, z = q.position.Z;
            mesh.Add(new Vertex(new Vector3(x - a, y - b, z), new Vector2(u0, v0), c));
            mesh.Add(new Vertex(new Vector3(x - a, y + b, z), new Vector2(u0, v1), c));
            mesh.Add(new Vertex(new Vector3(x + a, y + b, z), new Vector2(u1, v1), c));
            mesh.Add(new Vertex(new Vector3(x + a, y - b, z), new Vector2(u1, v0), c));
        }
        return mesh;
    }

    protected override void Draw(Painter painter)
    {
        if (quads.Count == 0) return;
        var verts = BuildMesh(painter.Rect.Size, FinalColor(painter));
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            var min = verts[i].Position;
            var max = verts[i + 2].Position;
            var rect = new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            if (sprite != null) painter.DrawTexture(sprite.Texture, sprite.Region, rect, verts[i].Color);
            else painter.FillRect(rect, verts[i].Color);
        }
    }
}
