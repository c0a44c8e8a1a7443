/*
 * Launches the built game as a child process for the end-to-end tests and hands back its exit code
 * and both output streams. Run blocks until the exit or throws on a timeout, while Start returns a
 * Running that its caller waits on and disposes. Both find the dll through Executable, and
 * Repository finds the source root by a similar walk up from the test's base directory.
 */
using System.Diagnostics;

namespace EndToEnd;

/// <summary>Starts the real executable, under Xvfb when it needs a window, and collects what it printed.</summary>
static class Game
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static bool HasXvfb => FindOnPath("xvfb-run") != null;

    public static bool HasXdotool => FindOnPath("xdotool") != null;

    public static string Executable
    {
        get
        {
            // A copy beside the tests is taken only together with its runtimeconfig.json, which
            // dotnet needs to start the dll.
            string beside = Path.Combine(AppContext.BaseDirectory, "Tiko.Desktop.dll");
            if (File.Exists(beside) && File.Exists(Path.Combine(AppContext.BaseDirectory, "Tiko.Desktop.runtimeconfig.json")))
                return beside;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                // Debug is tried before Release at each level, so a Debug build wins when a folder
                // holds both, even if the Release one is newer.
                foreach (var config in new[] { "Debug", "Release" })
                {
                    string candidate = Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "Tiko.Desktop.dll");
                    if (File.Exists(candidate)) return candidate;
                }
            }
            throw new FileNotFoundException("Tiko.Desktop.dll was not built");
        }
    }

    public static Result Run(IEnumerable<string> args, bool window, TimeSpan? timeout = null, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(window ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (window)
        {
            // With -a xvfb-run picks a free display number, so windowed runs can overlap. The rest
            // of the list is the command it starts, and the dll must follow dotnet directly.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(Executable);
        foreach (var a in args) start.ArgumentList.Add(a);
        // These go over the inherited environment, so an entry replaces an inherited variable of
        // the same name.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;

        using var process = Process.Start(start)!;
        // Both streams are drained while waiting. A child that fills an unread pipe would block on
        // its write and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(90)))
        {
            // In a windowed run the direct child is xvfb-run, so killing it alone could leave the
            // game and the X server behind.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the built executable headless with its output read in the background, for tests that signal it.</summary>
    public static Running Start(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Executable);
        foreach (var a in args) start.ArgumentList.Add(a);
        return new Running(Process.Start(start)!);
    }

    public sealed class Running(Process process) : IDisposable
    {
        /// <summary>
        /// The readers start when the object is constructed, so output is drained even if the test
        /// signals the game long before it calls WaitForExit.
        /// </summary>
        readonly Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        readonly Task<string> stderr = process.StandardError.ReadToEndAsync();

        public Process Process => process;

        /// <summary>Waits for the exit; null when the process is still running after the timeout.</summary>
        public Result? WaitForExit(TimeSpan timeout) =>
            process.WaitForExit(timeout) ? new Result(process.ExitCode, stdout.Result, stderr.Result) : null;

        public void Dispose()
        {
            // A test that fails before the exit still ends its game here.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }

    public static string NewDataDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiko-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Gives the first match in PATH order, or null when no folder holds the name.
    /// </summary>
    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

/// <summary>The source tree the tests were built from.</summary>
static class Repository
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Tiko.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("the tests do not run inside the repository");
        }
    }
}
