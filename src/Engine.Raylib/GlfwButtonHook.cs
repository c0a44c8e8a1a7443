using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Input;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Raylib keeps only the mouse buttons' state after each poll of the window, so a press and release inside one poll
/// cancel out. GLFW, linked inside Raylib and exporting nothing, calls the window's mouse-button callback once per
/// change: this puts our callback in that slot of the window's callback table, records each change of the left button
/// and passes every call on to Raylib's own callback, which keeps working as before.
/// </summary>
static unsafe class GlfwButtonHook
{
    // The window's callback table, in GLFW's order: pos, size, close, refresh, focus, iconify, maximize, fbsize,
    // scale, mouseButton, cursorPos, cursorEnter, scroll, key, character, charmods, drop.
    const int Slots = 17, MouseButtonSlot = 9;
    // What Raylib sets (1), leaves empty (0), or may set (-1), slot by slot: the table is found by this shape.
    static readonly int[] Shape = [-1, 1, 0, 0, 1, 1, 1, -1, -1, 1, 1, 1, 1, 1, 1, 0, 1];
    const int SearchBytes = 4096;
    // Raylib's own callbacks lie in its code, near its exported functions.
    const long CodeReach = 64L << 20;

    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> raylibCallback;
    static PointerButtonLog? log;

    /// <summary>Hooks the open window's button callback; false (with the reason) leaves Raylib's polling alone.</summary>
    public static bool Install(PointerButtonLog target, out string why)
    {
        why = "";
        // Only on Linux is Raylib's window handle GLFW's own window record; on Windows it is the HWND and on macOS the
        // NSWindow, and reading them as the record faults the process.
        if (!OperatingSystem.IsLinux())
        {
            why = "the window handle is not GLFW's on this platform";
            return false;
        }
        if (IntPtr.Size != sizeof(long))
        {
            why = "not a 64-bit process";
            return false;
        }
        var window = (IntPtr)R.GetWindowHandle();
        if (window == IntPtr.Zero)
        {
            why = "no window handle";
            return false;
        }
        if (!NativeLibrary.TryLoad("raylib", typeof(R).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "PollInputEvents", out var anchor))
        {
            why = "raylib's library could not be opened";
            return false;
        }
        long table = FindTable(window, (long)anchor);
        if (table < 0)
        {
            why = "the window's callback table was not found";
            return false;
        }
        var slot = (IntPtr*)(window + (nint)table) + MouseButtonSlot;
        var ours = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton;
        // A window opened again in this process starts with Raylib's callback once more.
        if (*slot != ours) raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)*slot;
        log = target;
        *slot = ours;
        Engine.Diagnostics.Log.Info($"mouse buttons reported one by one (callback table at byte {table} of the window)");
        return true;
    }

    /// <summary>The byte offset of the callback table in the window record, or -1.</summary>
    static long FindTable(IntPtr window, long anchor)
    {
        var words = (long*)window;
        int count = SearchBytes / sizeof(long);
        for (int start = 1; start + Slots <= count; start++)
        {
            bool match = true;
            for (int k = 0; k < Slots && match; k++)
            {
                long value = words[start + k];
                bool code = value != 0 && Math.Abs(value - anchor) < CodeReach;
                match = Shape[k] switch
                {
                    1 => code,
                    0 => value == 0,
                    _ => value == 0 || code,
                };
            }
            if (match) return start * sizeof(long);
        }
        return -1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // GLFW: button 0 is the left one; action 1 a press, 0 a release.
        if (button == 0 && action is 0 or 1) log?.Record(action == 1, R.GetMousePosition());
        raylibCallback(window, button, action, mods);
    }
}
