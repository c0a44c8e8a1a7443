using Engine.Diagnostics;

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

    static string? windowsData;

    [Core.ProcessReset]
    static void ResetState() => dataOverride = null;

    static string PlatformData()
    {
        if (OperatingSystem.IsWindows())
            return windowsData ??= MovedFromRoaming(
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder),
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder));
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", AppFolder);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, AppFolder);
    }

    /// <summary>
    /// The data folder on Windows: the machine's own (AppData\Local), since the database and logs are no roaming
    /// profile's business. An older version kept it in AppData\Roaming: that folder is moved over once, as a whole,
    /// while the local one holds nothing but the cache. A move that fails leaves everything where it was and plays
    /// on from the old folder.
    /// </summary>
    internal static string MovedFromRoaming(string roaming, string local)
    {
        if (!Directory.Exists(roaming)) return local;
        string cache = Path.Combine(local, "Cache");
        if (Directory.Exists(local) && Directory.EnumerateFileSystemEntries(local).Any(e => e != cache)) return local;
        try
        {
            // The cache is only ever a copy of something; it goes so the old folder can take the new one's place.
            if (Directory.Exists(local)) Directory.Delete(local, recursive: true);
            Directory.CreateDirectory(Path.GetDirectoryName(local)!);
            Directory.Move(roaming, local);
            Log.Info($"data folder moved from {roaming} to {local}");
            return local;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"data folder {roaming} could not be moved to {local} ({ex.Message}); using it where it is");
            return roaming;
        }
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
