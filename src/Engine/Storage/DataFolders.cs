namespace Engine.Storage;

/// <summary>Where per-user data and cache files live; <c>--data-dir</c> overrides both.</summary>
public static class DataFolders
{
    const string AppFolder = "Tiko";
    static string? dataOverride;

    /// <summary>Points data and cache into one folder (cache beneath it), as the command line asks.</summary>
    public static void Override(string? dataDir) => dataOverride = string.IsNullOrEmpty(dataDir) ? null : Path.GetFullPath(dataDir);

    public static string Data => Ensure(DataPath);

    /// <summary>The data folder's path, without creating it.</summary>
    public static string DataPath => dataOverride ?? PlatformData();

    /// <summary>The folder <see cref="Override"/> set, or null for the platform's.</summary>
    public static string? Overridden => dataOverride;

    public static string Cache => Ensure(dataOverride != null ? Path.Combine(dataOverride, "cache") : PlatformCache());

    static string Ensure(string dir)
    {
        Directory.CreateDirectory(dir);
        return dir;
    }

    static string PlatformData()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", AppFolder);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, AppFolder);
    }

    static string PlatformCache()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder, "Cache");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Caches", AppFolder);
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".cache") : xdg, AppFolder);
    }
}
