using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Resources;

/// <summary>
/// Resources by path and type. Prefabs are builder functions registered under their path ("Menus/State_Main");
/// their built tree is kept as a detached template and every <see cref="Instantiate(Node, Node?)"/> makes a live copy.
/// Data assets (text, pictures, sounds) come from registered loaders reading the content folder.
/// </summary>
public static class Assets
{
    static readonly object Gate = new();
    static readonly Dictionary<string, Func<Node>> Builders = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Node> Templates = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, Func<string, object?>> Loaders = new();
    static readonly Dictionary<(string, Type), object> Loaded = new();

    static Assets() => RegisterLoader(path => ContentFolder.ReadText(path));

    /// <summary>Raised by <see cref="ReleaseUnused"/>, for caches that can drop what no one uses.</summary>
    public static event Action? ReleasingUnused;

    public static int ReleaseCount { get; private set; }

    // The registered builders, loaders and loaded content stay: every run of this process registers and reads the same.
    [Core.ProcessReset]
    static void ResetState()
    {
        ReleasingUnused = null;
        ReleaseCount = 0;
    }

    /// <summary>Registers the builder of a prefab; a later registration of the same path replaces it.</summary>
    public static void RegisterPrefab(string path, Func<Node> build)
    {
        lock (Gate)
        {
            Builders[Normalize(path)] = build;
            Templates.Remove(Normalize(path));
        }
    }

    /// <summary>Registers how assets of type T are read from a path; the loader returns null when there is none.</summary>
    public static void RegisterLoader<T>(Func<string, T?> load) where T : class
    {
        lock (Gate)
        {
            Loaders[typeof(T)] = path => load(path);
            foreach (var key in Loaded.Keys.Where(k => k.Item2 == typeof(T)).ToList()) Loaded.Remove(key);
        }
    }

    /// <summary>The paths of every registered prefab, sorted.</summary>
    public static IReadOnlyList<string> PrefabPaths
    {
        get { lock (Gate) return Builders.Keys.Order(StringComparer.Ordinal).ToList(); }
    }

    public static bool IsPrefab(string path)
    {
        lock (Gate) return Builders.ContainsKey(Normalize(path));
    }

    /// <summary>
    /// Loads the resource at a path as T: a prefab's template node, a component on the template's root,
    /// or a data asset from its loader. Returns null when there is none (the caller logs what it means).
    /// </summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        path = Normalize(path);
        if (type == typeof(Node)) return Template(path);
        if (typeof(Component).IsAssignableFrom(type)) return Template(path)?.GetComponent(type);
        lock (Gate)
        {
            if (Loaded.TryGetValue((path, type), out var cached)) return cached;
            if (!Loaders.TryGetValue(type, out var loader))
            {
                var match = Loaders.FirstOrDefault(l => type.IsAssignableFrom(l.Key));
                loader = match.Value;
            }
            if (loader == null) return null;
            object? asset;
            try
            {
                asset = loader(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
            {
                Log.Error($"resource {path} could not be read as {type.Name}: {ex.Message}");
                return null;
            }
            if (asset != null) Loaded[(path, type)] = asset;
            return asset;
        }
    }

    /// <summary>Makes a live copy of a template (or of any node) under a parent, or as a scene root.</summary>
    public static Node Instantiate(Node original, Node? parent = null)
    {
        var copy = NodeCloner.Clone(original);
        if (parent != null) copy.SetParent(parent, keepWorld: false);
        else (original.Scene ?? Runtime.Current?.Scene)?.Add(copy);
        return copy;
    }

    /// <summary>Copies the tree of a component's node and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Node? parent = null) where T : Component
    {
        var (copy, map) = NodeCloner.CloneWithMap(original.Node);
        if (parent != null) copy.SetParent(parent, keepWorld: false);
        else (original.Node.Scene ?? Runtime.Current?.Scene)?.Add(copy);
        return (T)map[original];
    }

    /// <summary>Loads a prefab and makes a live copy of it; null when there is no such prefab.</summary>
    public static Node? Spawn(string path, Node? parent = null)
    {
        var template = Template(Normalize(path));
        return template == null ? null : Instantiate(template, parent);
    }

    public static void ReleaseUnused()
    {
        ReleaseCount++;
        ReleasingUnused?.Invoke();
    }

    /// <summary>Forgets every built template and cached data asset (tests, and content reloads).</summary>
    public static void ClearCache()
    {
        lock (Gate)
        {
            Templates.Clear();
            Loaded.Clear();
        }
    }

    static Node? Template(string path)
    {
        Func<Node>? build;
        lock (Gate)
        {
            if (Templates.TryGetValue(path, out var t)) return t;
            if (!Builders.TryGetValue(path, out build)) return null;
        }
        Node template;
        try
        {
            template = build();
        }
        catch (Exception ex)
        {
            Log.Error($"prefab {path} failed to build: {ex}");
            return null;
        }
        if (template.IsLive)
        {
            Log.Error($"prefab {path} built a live node; builders must return a detached tree");
            return null;
        }
        if (string.IsNullOrEmpty(template.Name) || template.Name == "Node") template.Name = LastSegment(path);
        lock (Gate) Templates[path] = template;
        return template;
    }

    static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
