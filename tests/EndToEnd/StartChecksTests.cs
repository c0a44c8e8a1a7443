
/*
 * Runs the game with a data or content folder it cannot use and checks that it gives up with a
 * particular exit code and a readable message on stderr. The two causes are told apart by the
 * code: 2 for the data folder, 1 for the content folder. Content tests go through RunWithContent,
 * which points the game at a folder through the TIKO_CONTENT variable; two of them first damage a
 * private copy made by CopyOfContent.
 */
namespace EndToEnd;

public class StartChecksTests
{
    public static TheoryData<string> UnusableDataFolders => new() { "a file", "beneath a file", "unwritable" };

    [SkippableTheory]
    [MemberData(nameof(UnusableDataFolders))]
    public void A_data_folder_the_game_cannot_use_stops_it_with_a_message_and_exit_2(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the unwritable folder is made with Linux permissions");
        string dir = Game.NewDataDir();
        string file = Path.Combine(dir, "profile.txt");
        File.WriteAllText(file, "not a folder");
        // "beneath a file" asks for profile.txt/data, which cannot be created because its parent
        // is a file. The IsLinux guard repeats the skip above so that the platform analyzer
        // accepts the call to UnwritableFolder; a new kind without an arm of its own would land
        // there too.
        string dataDir = kind switch
        {
            "a file" => file,
            "beneath a file" => Path.Combine(file, "data"),
            _ when OperatingSystem.IsLinux() => UnwritableFolder(dir),
            _ => throw new PlatformNotSupportedException(),
        };

        var result = Game.Run(new[] { "--data-dir", dataDir, "--offline", "--headless", "--after", "1" }, window: false, TimeSpan.FromSeconds(60));

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("data folder", result.Stderr);
        Assert.Contains(dataDir, result.Stderr);
        Assert.DoesNotContain("   at ", result.Stderr); // a sentence, not a stack trace
    }

    [Fact]
    public void A_content_folder_without_a_file_the_game_needs_stops_it_at_start()
    {
        string content = CopyOfContent();
        File.Delete(Path.Combine(content, "Configs", "Core.json"));

        var result = RunWithContent(content);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("incomplete", result.Stderr);
        // The message is expected to name the file relative to the content folder and with forward
        // slashes.
        Assert.Contains("Configs/Core.json", result.Stderr);
    }

    [Fact]
    public void A_shipped_list_of_content_files_catches_any_file_gone()
    {
        string content = CopyOfContent();
        // Three files are listed and one is then deleted, so the count of 1 below also shows that
        // the other two were found.
        File.WriteAllLines(Path.Combine(content, "content.files"), new[] { "content.root", "Jokes.txt", "Game/Patterns/Levels/12.txt" });
        File.Delete(Path.Combine(content, "Jokes.txt"));

        var result = RunWithContent(content);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("1 file missing (Jokes.txt)", result.Stderr);
    }

    [Fact]
    public void A_content_folder_named_but_absent_stops_the_game_at_start()
    {
        // Only the last part of the path is missing, as nothing here creates no-such-content.
        var result = RunWithContent(Path.Combine(Game.NewDataDir(), "no-such-content"));
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("not a folder", result.Stderr);
    }

    /// <summary>
    /// The data folder is a new one, not one of the unusable kinds, so that a failure comes from
    /// the content folder.
    /// </summary>
    static Game.Result RunWithContent(string content) =>
        Game.Run(new[] { "--data-dir", Game.NewDataDir(), "--offline", "--headless", "--after", "1" }, window: false, TimeSpan.FromSeconds(60),
            new Dictionary<string, string> { ["TIKO_CONTENT"] = content });

    /// <summary>
    /// Tests delete and write files in the result, so they must never be given the repository's own
    /// content folder. Only files are enumerated, so an empty source folder has no counterpart in
    /// the copy.
    /// </summary>
    static string CopyOfContent()
    {
        string source = Path.Combine(Repository.Root, "content");
        string copy = Path.Combine(Game.NewDataDir(), "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    // Root writes through permissions, so as root the folder is one under /proc, where nobody can create files.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static string UnwritableFolder(string parent)
    {
        if (Environment.UserName == "root") return "/proc/1/tiko-data";
        string dir = Path.Combine(parent, "locked");
        Directory.CreateDirectory(dir);
        // Read and execute without write lets the owner list and enter the folder but create
        // nothing in it.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return dir;
    }
}
