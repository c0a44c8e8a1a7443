/*
 * Gives fixed identity strings along with a version, system description and device label that are
 * worked out again on each read from assembly metadata and the runtime.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>The application's identity as the platforms report it.</summary>
public static class ApplicationInfo
{
    public const string Id = "com.tiko.game";
    public const string Product = "Tiko";

    /// <summary>The executable's informational version without the source revision suffix.</summary>
    public static string Version
    {
        get
        {
            // GetEntryAssembly can return null, for example under a native host; this assembly's
            // version then stands in.
            var asm = Assembly.GetEntryAssembly() ?? typeof(ApplicationInfo).Assembly;
            var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (string.IsNullOrEmpty(info)) return asm.GetName().Version?.ToString(3) ?? "1.0.0";
            // Cuts at the first plus: "1.4.0+9f2c" gives "1.4.0".
            int plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
    }

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    public static string DeviceModel => $"Desktop {RuntimeInformation.OSArchitecture}";
}
