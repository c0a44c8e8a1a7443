using System.Diagnostics;

namespace EndToEnd;

/// <summary>Publishes the game for one platform into its own folders, as the README's plain publish does.</summary>
static class DotnetPublish
{
    /// <summary>The game published into ROOT/game, built in ROOT/build, so it never shares intermediate files with the test build.</summary>
    public static string Game(string root, string rid, params string[] extra)
    {
        string output = Path.Combine(root, "game");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", Path.Combine(Repository.Root, "src", "Desktop"), "-c", "Release", "-r", rid }
                     .Concat(extra).Concat(["--artifacts-path", Path.Combine(root, "build"), "-o", output, "--nologo"]))
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("dotnet publish did not finish in 10 minutes");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"dotnet publish -r {rid} failed:\n" + stdout.Result + stderr.Result);
        return output;
    }
}
