using System.Diagnostics;

namespace EndToEnd;

public class PrescaleTests
{
    /// <summary>
    /// The window draws a large still picture from a copy filtered once at its drawn size: the screen must be the
    /// one the picture itself gives, pixel for pixel (a random picture with partial alpha, tinted, over a colour).
    /// </summary>
    [SkippableFact]
    public void A_still_picture_drawn_from_its_filtered_copy_gives_the_same_pixels()
    {
        Skip.IfNot(Game.HasXvfb, "xvfb-run is not installed: the check needs a window (apt-get install xvfb xauth)");
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", GalleryTests.Bench, "prescale-check" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the check did not finish");
        }
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        Assert.Contains("prescale copy made: yes, pixels differing: 0", stdout.Result);
    }
}
