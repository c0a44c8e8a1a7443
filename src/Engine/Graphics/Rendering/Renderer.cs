using System.Numerics;
using Engine.Core;

namespace Engine.Graphics;

/// <summary>Something that carries a colour an animation or a UI effect can drive.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>
/// A component drawn in the world through the camera. The scene renderer draws every active one by
/// <see cref="SortingLayer"/>, then <see cref="SortingOrder"/>, ties in scene order.
/// </summary>
public abstract class Renderer : Component, IColorTarget
{
    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Sets <see cref="SortingLayer"/> by its name in <see cref="SortingLayers"/>.</summary>
    public string SortingLayerName
    {
        get => SortingLayers.NameOf(SortingLayer);
        set => SortingLayer = SortingLayers.IdOf(value);
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>How the renderer is drawn; one that does not draw in the world leaves it to someone else.</summary>
    public Shader? Shader { get; set; }

    /// <summary>Draws in window pixels, converting with the camera.</summary>
    public abstract void Draw(IGraphics graphics, Camera camera);

    /// <summary>World rotation as the screen sees it: degrees clockwise.</summary>
    protected float ScreenRotation => -Node.Rotation;

    protected static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}

/// <summary>Named sorting layers; a lower position draws first. "Default" is 0.</summary>
public static class SortingLayers
{
    static readonly object Gate = new();
    static readonly List<string> Names = new() { "Default" };

    /// <summary>Replaces the layer list: the first name draws first.</summary>
    public static void Define(params string[] names)
    {
        lock (Gate)
        {
            Names.Clear();
            Names.AddRange(names);
            if (!Names.Contains("Default")) Names.Insert(0, "Default");
        }
    }

    /// <summary>The sorting value of a name; an unknown name is appended after the known ones.</summary>
    public static int IdOf(string name)
    {
        lock (Gate)
        {
            int i = Names.IndexOf(name);
            if (i >= 0) return i - Names.IndexOf("Default");
            Names.Add(name);
            return Names.Count - 1 - Names.IndexOf("Default");
        }
    }

    public static string NameOf(int id)
    {
        lock (Gate)
        {
            int i = id + Names.IndexOf("Default");
            return i >= 0 && i < Names.Count ? Names[i] : id.ToString();
        }
    }
}
