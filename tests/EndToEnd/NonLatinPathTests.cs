
namespace EndToEnd;

public class NonLatinPathTests
{
    /// <summary>
    /// The game's content, its data folder and the screenshot all under folders with Persian letters and a space:
    /// every picture and font reaches the window from bytes read by .NET, and the PNG is written by .NET.
    /// </summary>
    [SkippableFact]
    public void A_game_whose_folders_have_persian_letters_loads_every_picture_and_saves_its_screenshot()
    {
        Skip.IfNot(Game.HasXvfb, "xvfb-run is not installed: the window tests need it (apt-get install xvfb xauth)");
        string root = Path.Combine(Game.NewDataDir(), "بازی ها", "تیکو");
        Directory.CreateDirectory(root);
        string content = Path.Combine(root, "content");
        Directory.CreateSymbolicLink(content, Path.Combine(Repository.Root, "content"));
        string data = Path.Combine(root, "داده");
        string shot = Path.Combine(root, "عکس", "صفحه.png");

        var run = Game.Run(new[] { "--data-dir", data, "--autoplay", "classic", "--turns", "2", "--seed", "4", "--screenshot", shot, "--after", "25" },
            window: true, TimeSpan.FromSeconds(120), new Dictionary<string, string> { ["TIKO_CONTENT"] = content });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        string log = File.ReadAllText(Path.Combine(data, "tiko.log"));
        Assert.Contains("screenshot saved to " + shot, log);
        foreach (var fault in new[] { "could not be uploaded", "could not be loaded", "FILEIO", "neither pixels nor a file" })
            Assert.DoesNotContain(fault, log);
        Assert.True(Png.Read(shot).DistinctColours() > 50, "the screenshot is nearly blank");
    }
}
