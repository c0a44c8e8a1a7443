using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Platform;

/// <summary>
/// The device's stable identifier: the operating system's machine id, or, where none can be read,
/// a random id made on the first start and kept in the data folder.
/// Never log it; it identifies the player.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    static readonly object Gate = new();
    static string? cached;

    public static string Get()
    {
        lock (Gate) return cached ??= ReadMachineId() ?? LoadOrCreate(DataFolders.Data);
    }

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

    /// <summary>The id kept in the folder; made and stored when there is none yet.</summary>
    public static string LoadOrCreate(string folder)
    {
        string path = Path.Combine(folder, FileName);
        string? id = File.Exists(path) ? Clean(File.ReadAllText(path)) : null;
        if (id != null) return id;
        AtomicFile.WriteAllText(path, Guid.NewGuid().ToString("N"));
        // Two first starts at once may both write; read back so both use the one that won.
        return Clean(File.ReadAllText(path)) ?? throw new IOException("device id file is empty after writing");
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
