/*
 * Raylib's trace callback lands here: each message's C format and native argument list are
 * expanded to text and passed to Log by level. RaylibHost.Open calls Install before creating the
 * window, so messages from that step already take this route.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Sends Raylib's own messages (warnings and errors) to the engine log instead of stdout.</summary>
internal static unsafe class RaylibLog
{
    /// <summary>While set, Raylib's messages are dropped (the caller reports the outcome itself).</summary>
    public static bool Quiet { get; set; }

    public static void Install()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// Raylib calls this through a raw function pointer, so its signature and cdecl convention must
    /// match the native callback; managed code cannot call it directly.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        if (Quiet || level < (int)TraceLogLevel.Warning) return;
        string text = Format(format, args);
        if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + text);
        else Log.Warning("raylib: " + text);
    }

    static string Format(sbyte* format, sbyte* args)
    {
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        try
        {
            // The argument list is a native va_list, which only C code can walk. At most 1024
            // bytes are written, so longer messages are cut.
            int n = OperatingSystem.IsWindows() ? VsnprintfWindows(buffer, size, format, args) : Vsnprintf(buffer, size, format, args);
            if (n >= 0) return Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        // Reached when the C function cannot be found or reports failure; the message then keeps
        // its placeholders, such as %s, unexpanded.
        return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int Vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int VsnprintfWindows(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
