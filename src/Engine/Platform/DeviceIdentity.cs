using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Platform;

/// <summary>
/// The device's stable identifier, one per data folder: an install id made on the first start and kept in the
/// folder, so two copies of the game on one machine (two data folders) are two devices.
/// A folder from before install ids keeps the OS machine id its profile signed in with.
/// Never log it; it identifies the player.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    static readonly object Gate = new();
    static string? cached;

    [Core.ProcessReset]
    static void ResetState()
    {
        lock (Gate) cached = null;
    }

    /// <summary>The data folder's install id; <paramref name="hasEarlierProfile"/> tells whether the folder already holds a profile.</summary>
    public static string Get(Func<string, bool> hasEarlierProfile)
    {
        lock (Gate) return cached ??= ForFolder(DataFolders.Data, hasEarlierProfile, ReadMachineId);
    }

    /// <summary>
    /// The install id kept in the folder. Without one, a new random id is written once; a folder that already holds
    /// a profile takes the machine id instead (when there is one), so its player is not signed in as a new device.
    /// </summary>
    public static string ForFolder(string folder, Func<string, bool> hasEarlierProfile, Func<string?> machineId)
    {
        string path = Path.Combine(folder, FileName);
        // Whether the file was there is judged by the one look that read it: a second look could find the id that a
        // start racing this one has just written and take it for an unusable file.
        bool present = File.Exists(path);
        string? id = present ? Clean(File.ReadAllText(path)) : null;
        if (id != null) return id;
        string chosen = (hasEarlierProfile(folder) ? machineId() : null) ?? Guid.NewGuid().ToString("N");
        // An unusable file is replaced; otherwise only the first of two starts at once may write, and both read the winner.
        if (present) AtomicFile.WriteAllText(path, chosen);
        else AtomicFile.TryCreate(path, chosen);
        return ReadStored(path) ?? throw new IOException("install id file is empty after writing");
    }

    static string? ReadStored(string path) => File.Exists(path) ? Clean(File.ReadAllText(path)) : null;

    /// <summary>The OS machine id, or null when this platform offers none that can be read.</summary>
    internal static string? ReadMachineId()
    {
        try
        {
            if (OperatingSystem.IsWindows())
                return Clean(Microsoft.Win32.Registry.GetValue(
                    @"HKEY_LOCAL_MACHINE\SOFTWARE\Microsoft\Cryptography", "MachineGuid", null) as string);
            if (OperatingSystem.IsMacOS())
                return Clean(ReadPlatformUuid());
            foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
            {
                if (!File.Exists(path)) continue;
                string? id = Clean(File.ReadAllText(path));
                if (id != null) return id;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException
                                      or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Log.Warning($"machine id unreadable ({ex.GetType().Name}); using a stored id");
        }
        return null;
    }

    static string? ReadPlatformUuid()
    {
        var info = new ProcessStartInfo("ioreg", "-rd1 -c IOPlatformExpertDevice")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(info);
        if (process == null) return null;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(5000);
        foreach (var line in output.Split('\n'))
        {
            if (!line.Contains("\"IOPlatformUUID\"")) continue;
            var parts = line.Split('"');
            // The line reads:  "IOPlatformUUID" = "XXXXXXXX-...."
            if (parts.Length >= 4) return parts[3];
        }
        return null;
    }

    // Containers ship empty, zeroed or "uninitialized" machine ids; none of those tells devices apart.
    static string? Clean(string? raw)
    {
        string id = (raw ?? "").Trim();
        if (id.Length == 0 || id == "uninitialized") return null;
        foreach (char ch in id)
            if (ch != '0' && ch != '-') return id;
        return null;
    }
}
