using Engine.Resources;

namespace Tiko.Desktop;

/// <summary>
/// What must hold before the game starts: a data folder it can write and a whole content folder. Each check
/// returns a sentence for the player, or null when all is well.
/// </summary>
static class StartChecks
{
    /// <summary>Lists the shipped content files, one relative path a line; a published build writes it.</summary>
    public const string ContentList = "content.files";

    // Without these no screen can be built; the development tree has no list, so they stand in for it there.
    static readonly string[] Essentials =
    {
        "content.root", "Configs/Core.json", "Configs/GlobalConfig.json", "Configs/ResourceEx.json",
        "Localization/fa.txt", "Localization/en.txt", "fonts/Vazirmatn-Regular.ttf", "fonts/Vazirmatn-Bold.ttf",
    };

    public static string? DataFolderProblem(string dir)
    {
        if (File.Exists(dir)) return $"the data folder {dir} is a file; give --data-dir a folder";
        string probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the data folder {dir} cannot be written ({ex.Message})";
        }
    }

    public static string? ContentProblem(string root)
    {
        string? named = Environment.GetEnvironmentVariable("TIKO_CONTENT");
        if (!string.IsNullOrEmpty(named) && !Directory.Exists(named))
            return $"TIKO_CONTENT names {named}, which is not a folder";
        if (!Directory.Exists(root))
            return $"the game's content folder is missing: {root} (it ships beside the executable; reinstall the game)";

        string list = Path.Combine(root, ContentList);
        var expected = File.Exists(list)
            ? File.ReadAllLines(list).Select(l => l.Trim().Replace('\\', '/')).Where(l => l.Length > 0)
            : Essentials;
        var missing = expected.Where(f => !File.Exists(Path.Combine(root, f))).ToList();
        if (missing.Count == 0) return null;
        string some = string.Join(", ", missing.Take(5)) + (missing.Count > 5 ? ", …" : "");
        return $"the game's content folder {root} is incomplete: {missing.Count} file{(missing.Count == 1 ? "" : "s")} missing ({some}); reinstall the game";
    }
}
