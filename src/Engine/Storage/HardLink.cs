using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// link(2): makes a second name for a file only if that name is free, in one step. File.Move without overwrite checks
/// for the target and then renames, so two writers racing past the check both win; a link never replaces a file.
/// </summary>
static class HardLink
{
    const int EEXIST = 17;

    /// <summary>True when linked; false when <paramref name="target"/> already exists; null when links are not to be had here.</summary>
    public static bool? TryCreate(string existing, string target)
    {
        if (OperatingSystem.IsWindows()) return null;
        if (link(existing, target) == 0) return true;
        return Marshal.GetLastWin32Error() == EEXIST ? false : null;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string target);
}
