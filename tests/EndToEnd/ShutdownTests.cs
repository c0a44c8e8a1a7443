using System.Runtime.InteropServices;
using System.Text.Json;

namespace EndToEnd;

public class ShutdownTests
{
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    const int SIGHUP = 1, SIGTERM = 15;

    [SkippableTheory]
    [InlineData(SIGTERM, true)]
    [InlineData(SIGTERM, false)]
    [InlineData(SIGHUP, false)]
    public void A_signal_closes_the_game_as_its_window_would_saving_the_profile_and_exiting_0(int signal, bool offline)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "POSIX signals");
        // Started under nohup, the game inherits SIGHUP ignored and rightly keeps it so.
        Skip.If(signal == SIGHUP && Ignored(SIGHUP), "SIGHUP is ignored by this test run (nohup?), and so by the game it starts");
        string data = Game.NewDataDir();
        var args = new List<string> { "--data-dir", data, "--headless" };
        if (offline) args.Add("--offline");
        using var game = Game.Start(args);

        // The profile is written at quit, not at start: before the signal there is none.
        string log = Path.Combine(data, "tiko.log");
        var booted = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("house Initialized")) && DateTime.UtcNow < booted)
            Thread.Sleep(200);
        Thread.Sleep(2000);
        Assert.False(game.Process.HasExited, "the game ended by itself");
        string settings = Path.Combine(data, "settings.json");
        Assert.False(File.Exists(settings));

        Assert.Equal(0, kill(game.Process.Id, signal));
        // Saving and stopping the embedded server are quick, but a loaded machine may take its time over them.
        var result = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(result != null, "the game was still running 60 s after the signal; its log ends:\n" + Tail(log));
        Assert.Equal(0, result!.ExitCode);
        Assert.True(File.Exists(settings), "the profile was not saved");
        using (var saved = JsonDocument.Parse(File.ReadAllText(settings)))
            Assert.NotEmpty(saved.RootElement.EnumerateObject());
        Assert.Contains("Tiko stopped", File.ReadAllText(log));
    }

    /// <summary>Whether this process ignores <paramref name="signal"/>, as children inherit it.</summary>
    static bool Ignored(int signal)
    {
        string? line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    static string Tail(string log) =>
        File.Exists(log) ? string.Join("\n", File.ReadAllLines(log).TakeLast(20)) : "(no log)";
}
