/*
 * Checks the published linux-x64 game as a player would run it, with no dotnet on the PATH.
 * PublishedGame publishes on the first read of Folder, and the collection fixture shares that one
 * result among the tests and deletes it at the end. Each test decides whether to skip before it
 * reads Folder, so an unsuitable machine never pays for a publish. RunPublished starts the
 * executable in a cleaned environment, and the tests judge its exit code, output, log and
 * database. Because the folder is shared, a test that needs it different must work on a copy.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>Publishes the Linux game once for the tests that run it as a player would get it.</summary>
public sealed class PublishedGame : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "tiko-published-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Lazy runs the publish at most once, even with several readers. It also keeps an exception,
    /// so after a failed publish the other tests fail at once with the same error instead of
    /// publishing again.
    /// </summary>
    readonly Lazy<string> folder;

    public PublishedGame() => folder = new Lazy<string>(() => Publish(root));

    public string Folder => folder.Value;

    public void Dispose()
    {
        // The folder does not exist when all the tests were skipped, because nothing was published
        // then.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    static string Publish(string root)
    {
        string output = DotnetPublish.Game(root, "linux-x64");
        // Only ROOT/game is used from here on, so the intermediate files are dropped before the
        // tests run rather than at Dispose.
        Directory.Delete(Path.Combine(root, "build"), recursive: true);
        return output;
    }
}

/// <summary>
/// xunit joins this definition to the test class by name, so both use the same nameof. The class
/// itself stays empty and only carries the fixture.
/// </summary>
[CollectionDefinition(nameof(PublishedGame))]
public sealed class PublishedGameCollection : ICollectionFixture<PublishedGame>;

[Collection(nameof(PublishedGame))]
public class PublishedBuildTests(PublishedGame published, ITestOutputHelper output)
{
    [SkippableFact]
    public void A_league_run_of_the_published_game_is_replayed_by_its_own_executable_and_ranked()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformationIsX64(), "the test publishes for linux-x64");
        string dir = Game.NewDataDir();
        var watch = Stopwatch.StartNew();
        // No dotnet on the PATH and no server files beside the game: only the game's one executable can replay the run.
        var result = RunPublished(published.Folder, "--headless", "--autoplay", "league", "--turns", "10", "--seed", "3", "--data-dir", dir);
        output.WriteLine($"published league run, start to ranked: {watch.Elapsed.TotalSeconds:0.0} s");

        Assert.True(result.ExitCode == 0, result.Stderr);
        // Parse rejects anything after the first JSON value, so this also proves that the run
        // printed a single result and no stray text.
        var json = JsonDocument.Parse(result.Stdout.Trim()).RootElement;
        int score = json.GetProperty("score").GetInt32();
        Assert.True(score > 0, result.Stdout);
        string log = File.ReadAllText(Path.Combine(dir, "tiko.log"));
        Assert.DoesNotContain("could not be decided", log);
        Assert.DoesNotContain("replay worker could not start", log);
        // Read-only mode fails on a missing database instead of creating an empty one, and without
        // pooling the file is really closed on dispose.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(dir, "tiko-server.db") + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var runs = db.CreateCommand();
        runs.CommandText = "SELECT state, stored, reason FROM league_runs";
        using var r = runs.ExecuteReader();
        Assert.True(r.Read(), "no run reached the server's queue: " + log);
        // The score stored by the server must equal the one the game printed. It is cast to long
        // because GetInt64 supplies the other side of the tuple.
        Assert.Equal((1L, (long)score, ""), (r.GetInt64(0), r.GetInt64(1), r.GetString(2)));
    }

    [SkippableFact]
    public void The_published_linux_game_plays_three_turns_on_a_machine_without_dotnet()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformationIsX64(), "the test publishes for linux-x64");
        var result = RunPublished(published.Folder, "--headless", "--autoplay", "classic", "--turns", "3", "--offline", "--data-dir", Game.NewDataDir());

        Assert.True(result.ExitCode == 0, result.Stderr);
        // Blank lines are dropped first, so a trailing newline is allowed but a second line of
        // output is not.
        var line = Assert.Single(result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var json = JsonDocument.Parse(line).RootElement;
        Assert.Equal("classic", json.GetProperty("mode").GetString());
        Assert.Equal(3, json.GetProperty("turns").GetInt32());
        Assert.Equal("turns", json.GetProperty("outcome").GetString());
        Assert.DoesNotContain("is missing", result.Stderr);
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_published_folder_holds_what_a_player_needs_beside_one_executable()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformationIsX64(), "the test publishes for linux-x64");
        string dir = published.Folder;
        foreach (var file in new[] { "Tiko.Desktop", "libraylib.so", "content/content.root", "content/content.files", "content/fonts/OFL.txt",
                     "licenses/THIRD-PARTY-NOTICES.txt", "licenses/dotnet-LICENSE.txt", "tiko.desktop", "tiko.png", "install.sh", "INSTALL.txt" })
            Assert.True(File.Exists(Path.Combine(dir, file)), file + " is not in the published folder");
        // One executable: the game's assemblies are inside it, not beside it.
        Assert.Empty(Directory.GetFiles(dir, "*.dll"));
        Assert.True(File.GetUnixFileMode(Path.Combine(dir, "install.sh")).HasFlag(UnixFileMode.UserExecute));
        var listed = File.ReadAllLines(Path.Combine(dir, "content", "content.files"));
        // Assert.All passes on an empty list, so one known entry is required before the listed
        // files are checked.
        Assert.Contains("Configs/Core.json", listed);
        Assert.All(listed, f => Assert.True(File.Exists(Path.Combine(dir, "content", f)), f));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_published_game_without_its_content_says_so_and_exits_non_zero()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformationIsX64(), "the test publishes for linux-x64");
        string bare = Path.Combine(Game.NewDataDir(), "game");
        Directory.CreateDirectory(bare);
        // GetFiles does not descend into subfolders, so the copy has the executable and its
        // library but no content folder.
        foreach (var file in Directory.GetFiles(published.Folder)) File.Copy(file, Path.Combine(bare, Path.GetFileName(file)));
        // The copy must keep its execute permission, or the start itself would fail and the
        // message about the content would never be reached.
        File.SetUnixFileMode(Path.Combine(bare, "Tiko.Desktop"), File.GetUnixFileMode(Path.Combine(published.Folder, "Tiko.Desktop")));

        var result = RunPublished(bare, "--headless", "--autoplay", "classic", "--turns", "3", "--offline", "--data-dir", Game.NewDataDir());

        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("content folder is missing", result.Stderr);
        // The failure is reported on stderr alone, so a reader of the JSON on stdout never gets a
        // partial result.
        Assert.Empty(result.Stdout);
    }

    static bool RuntimeInformationIsX64() =>
        System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.X64;

    /// <summary>Runs the published executable with a PATH on which no dotnet can be found and no .NET variables.</summary>
    static Game.Result RunPublished(string folder, params string[] args)
    {
        // Started from the temp folder, so the game cannot succeed by finding files relative to
        // the directory the tests run in.
        var start = new ProcessStartInfo(Path.Combine(folder, "Tiko.Desktop"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        // Drops each whole folder that holds a dotnet file, along with any other commands in it.
        // With dotnet only in /opt/net, "/usr/bin:/opt/net" becomes "/usr/bin".
        string path = string.Join(Path.PathSeparator, (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Where(d => !File.Exists(Path.Combine(d, "dotnet"))));
        start.Environment["PATH"] = path;
        // TIKO_CONTENT can point the game at another content folder, which would hide content
        // missing from the published one. ToList takes a copy of the names, since the loop removes
        // entries from the collection being listed.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_") || k == "TIKO_CONTENT").ToList())
            start.Environment.Remove(name);
        // Confirms the precondition before the start, as a dotnet still within reach would make a
        // passing run prove nothing.
        Assert.DoesNotContain(path.Split(Path.PathSeparator), d => File.Exists(Path.Combine(d, "dotnet")));

        using var process = Process.Start(start)!;
        // Both streams are read during the wait, so a full pipe cannot keep the game from exiting
        // and turn into a false timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the published game did not exit: " + string.Join(' ', args));
        }
        return new Game.Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}
