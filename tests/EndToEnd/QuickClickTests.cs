using System.Diagnostics;

namespace EndToEnd;

public class QuickClickTests
{
    /// <summary>
    /// xdotool's click sends the press and the release back to back, as a touchpad tap does, so both reach the window
    /// inside one poll. The first start's greeting balloon closes on a tap and only then says its follow-up, which
    /// the settings remember as shown: that follow-up is the proof the tap counted.
    /// </summary>
    [SkippableFact]
    public void A_press_and_release_inside_one_poll_closes_the_greeting()
    {
        Skip.IfNot(Game.HasXvfb, "xvfb-run is not installed: the window tests need it (apt-get install xvfb xauth)");
        Skip.IfNot(Game.HasXdotool, "xdotool is not installed: the quick click needs it (apt-get install xdotool)");
        string data = Game.NewDataDir();
        string log = Path.Combine(data, "tiko.log");
        // Clicks on the middle of the window, where the menu has nothing to press, until the greeting is up and taken.
        string script = $"""
            dotnet '{Game.Executable}' --data-dir '{data}' --offline --lang en --screenshot '{data}/shot.png' --after 25 &
            game=$!
            for i in $(seq 1 600); do grep -q 'first menu frame drawn' '{log}' 2>/dev/null && break; sleep 0.1; done
            window=$(xdotool search --sync --name Tiko | head -n 1)
            sleep 3
            for i in 1 2 3; do xdotool mousemove --window "$window" 270 480 click 1; sleep 2; done
            wait $game
            """;
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(150)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{stderr.Result}");
        Assert.Contains("mouse buttons reported one by one", File.ReadAllText(log));
        string settings = File.ReadAllText(Path.Combine(data, "settings.json"));
        Assert.True(settings.Contains("MainTutorial.Totorial.111032", StringComparison.Ordinal), "no click reached the greeting:\n" + settings);
    }
}
