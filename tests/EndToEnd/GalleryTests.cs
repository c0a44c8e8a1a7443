using System.Diagnostics;
using System.Reflection;
using System.Text.Json;

namespace EndToEnd;

public class GalleryTests
{
    // The shot tool of this build's configuration (the project references it); a missing one is a build fault, not a skip.
    internal static string Bench
    {
        get
        {
            string path = typeof(GalleryTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ShotTool").Value!;
            return File.Exists(path) ? path : throw new FileNotFoundException("the shot tool was not built", path);
        }
    }

    /// <summary>
    /// The gallery in both languages: a sheet each, a picture in every cell with its label drawn under it, and
    /// every screen the layouts register seen in some picture, so a new screen left out of the gallery fails here.
    /// </summary>
    [SkippableFact]
    public void The_gallery_draws_every_registered_screen_labelled_in_both_languages()
    {
        Skip.IfNot(Game.HasXvfb, "xvfb-run is not installed: the gallery needs a window (apt-get install xvfb xauth)");
        string output = Game.NewDataDir();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Bench, "gallery", output, "both" }) start.ArgumentList.Add(a);
        // Its children find a display of their own.
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(15)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the gallery did not finish");
        }
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{stdout.Result}\n{stderr.Result}");

        Tiko.Shell.Layouts.RegisterAll();
        var registered = Engine.Resources.Assets.PrefabPaths.Where(p => p.StartsWith("Menus/")).Select(p => p["Menus/".Length..]).ToList();
        Assert.Contains("Popup_Shop", registered);
        foreach (var lang in new[] { "fa", "en" })
        {
            var sheet = Png.Read(Path.Combine(output, $"sheet-{lang}.png"));
            using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(output, $"sheet-{lang}.json")));
            var cells = manifest.RootElement.GetProperty("cells").EnumerateArray().ToList();
            Assert.True(cells.Count > 30, $"{cells.Count} cells");
            var seen = new HashSet<string>();
            foreach (var cell in cells)
            {
                string name = cell.GetProperty("name").GetString()!, label = cell.GetProperty("label").GetString()!;
                Assert.True(cell.GetProperty("picture").GetBoolean(), $"{lang} {name}: no picture");
                Assert.Equal(label.Count(c => !char.IsWhiteSpace(c)), cell.GetProperty("glyphs").GetInt32());
                var box = cell.GetProperty("labelBox").EnumerateArray().Select(e => e.GetInt32()).ToArray();
                Assert.True(InkIn(sheet, box) > label.Length * 8, $"{lang} {name}: the label box holds no text");
                foreach (var s in cell.GetProperty("screens").EnumerateArray()) seen.Add(s.GetString()!);
            }
            var missing = registered.Where(r => !seen.Contains(r)).ToList();
            Assert.True(missing.Count == 0, $"{lang}: in no picture of the gallery: {string.Join(", ", missing)}");
        }
    }

    /// <summary>Bright pixels in a box of the sheet: the label's ink on the dark strip.</summary>
    static int InkIn(Png png, int[] box)
    {
        int count = 0;
        for (int y = box[1]; y < box[1] + box[3]; y++)
            for (int x = box[0]; x < box[0] + box[2]; x++)
                if (png[x, y].R > 180 && png[x, y].G > 180) count++;
        return count;
    }
}
