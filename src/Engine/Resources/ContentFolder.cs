namespace Engine.Resources;

/// <summary>
/// The folder of data assets. The asset at resource path P is the file "P.&lt;extension&gt;" beneath it.
/// Found beside the executable (content is copied there at build) or by walking up to the repository.
/// </summary>
public static class ContentFolder
{
    static string? root;

    public static string Root
    {
        get => root ??= Locate();
        set => root = Path.GetFullPath(value);
    }

    /// <summary>The file of an asset path, whatever its extension, or null when there is none.</summary>
    public static string? Find(string assetPath, params string[] extensions)
    {
        string basePath = Path.Combine(Root, assetPath.Replace('\\', '/'));
        string? dir = Path.GetDirectoryName(basePath);
        if (dir == null || !Directory.Exists(dir)) return null;
        if (extensions.Length > 0)
        {
            foreach (var ext in extensions)
            {
                string candidate = basePath + (ext.StartsWith('.') ? ext : "." + ext);
                if (File.Exists(candidate)) return candidate;
            }
            return null;
        }
        string name = Path.GetFileName(basePath);
        foreach (var file in Directory.EnumerateFiles(dir, name + ".*"))
            if (Path.GetFileNameWithoutExtension(file) == name) return file;
        return null;
    }

    /// <summary>The text of an asset (UTF-8), or null when there is none.</summary>
    public static string? ReadText(string assetPath, params string[] extensions)
    {
        string? file = Find(assetPath, extensions.Length > 0 ? extensions : new[] { ".json", ".txt" });
        return file == null ? null : File.ReadAllText(file);
    }

    static string Locate()
    {
        string? env = Environment.GetEnvironmentVariable("TIKO_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(candidate) && File.Exists(Path.Combine(candidate, "content.root"))) return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
