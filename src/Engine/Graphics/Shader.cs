namespace Engine.Graphics;

/// <summary>
/// A named way of drawing a renderer. The engine knows one property of it: whether the world pass draws the
/// renderer at all. A shader that does not is how something else (an interface graphic) takes over drawing it.
/// </summary>
public sealed class Shader
{
    static readonly object Gate = new();
    static readonly Dictionary<string, Shader> Known = new();

    public Shader(string name, bool drawsInWorld = true)
    {
        Name = name;
        DrawsInWorld = drawsInWorld;
    }

    public string Name { get; }

    public bool DrawsInWorld { get; }

    /// <summary>Makes a shader findable by its name; a later one of the same name replaces it.</summary>
    public static Shader Register(Shader shader)
    {
        lock (Gate) Known[shader.Name] = shader;
        return shader;
    }

    /// <summary>The registered shader of that name, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (Gate) return Known.GetValueOrDefault(name);
    }

    public override string ToString() => $"Shader({Name})";
}
