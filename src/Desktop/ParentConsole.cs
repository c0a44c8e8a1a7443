using System.Runtime.InteropServices;

namespace Tiko.Desktop;

/// <summary>
/// On Windows the game is a GUI program, so a double-click opens the window alone. Started from a terminal, it joins
/// that terminal's console, so --help, --version, the headless JSON line and the log still show there. Output that is
/// redirected (a pipe, a file) already has its handles and is left as it is.
/// </summary>
static partial class ParentConsole
{
    const int AttachParentProcess = -1;
    const int StdOutput = -11;
    const int StdError = -12;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        bool outMissing = !HasHandle(StdOutput), errMissing = !HasHandle(StdError);
        if (!outMissing && !errMissing) return;
        // No parent console (a double-click, a shortcut): there is nothing to print to, and nothing is lost.
        if (!AttachConsole(AttachParentProcess)) return;
        if (outMissing) Console.SetOut(ConsoleWriter());
        if (errMissing) Console.SetError(ConsoleWriter());
    }

    static bool HasHandle(int which)
    {
        nint handle = GetStdHandle(which);
        return handle != 0 && handle != -1;
    }

    static TextWriter ConsoleWriter()
    {
        try
        {
            var stream = new FileStream("CONOUT$", FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            return new StreamWriter(stream) { AutoFlush = true };
        }
        catch (IOException)
        {
            return TextWriter.Null;
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);
}
