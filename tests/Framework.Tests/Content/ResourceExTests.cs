/*
 * Tests ResourceEx, which indexes content files by the numbers in their names and loads them by
 * folder and id. The constructor writes a small tree into temporary storage, points the static
 * ContentFolder.Root at it and drops the cached index and assets, so lookups see only that tree.
 * Some tests inspect the records from BuildIndex directly, while others go through Load and
 * LoadAll. Dispose puts the former root back and clears the caches again.
 */
using Engine.Resources;
using Nimbra.Content;

namespace Nimbra.Tests.Content;

public sealed class ResourceExTests : IDisposable
{
    readonly TempStorage storage = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the switch.
    /// </summary>
    readonly string original = ContentFolder.Root;
    readonly string root;

    public ResourceExTests()
    {
        root = Path.Combine(storage.Root, "content");
        foreach (var file in new[]
        {
            "Balls/0.png", "Balls/3.png", "Balls/11.png", "Balls/Extra/7.png", "Balls/trail.png",
            "Game/Cinematics/12_1.json", "Game/Cinematics/4_0.json", "Themes/0/Item_2.png", "Themes/0/Preview.png",
            "Game/Patterns/Levels/2.txt", "Game/Patterns/Levels/10.txt", "Game/Patterns/Levels/1.txt", ".hidden/5.txt",
        })
        {
            string full = Path.Combine(root, file);
            // WriteAllText does not create missing folders.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // A text file contains its own path, so a loading test can tell which file was read.
            // The others only need to exist.
            File.WriteAllText(full, file.EndsWith(".txt") ? "text of " + file : "{}");
        }
        ContentFolder.Root = root;
        // Must follow the change of root, or an index built from the former folder could still
        // answer.
        ResourceEx.ResetInstance();
        Assets.ClearCache();
    }

    public void Dispose()
    {
        ContentFolder.Root = original;
        ResourceEx.ResetInstance();
        Assets.ClearCache();
        storage.Dispose();
    }

    /// <summary>
    /// The name is split at underscores: numeric parts become ids in order and the rest become
    /// tags, so Item_2 gives id 2 and tag Item.
    /// </summary>
    [Theory]
    [InlineData("Game/Cinematics/12_1", "Game/Cinematics/", "12_1", new[] { 12, 1 }, new string[0])]
    [InlineData("Themes/0/Item_2", "Themes/0/", "Item_2", new[] { 2 }, new[] { "Item" })]
    [InlineData("Balls/Extra/7", "Balls/Extra/", "7", new[] { 7 }, new string[0])]
    public void A_file_name_gives_its_ids_and_tags(string path, string dire, string name, int[] ids, string[] tags)
    {
        var file = ResourceEx.BuildIndex(root).Single(f => f.path == path);
        Assert.Equal(dire, file.dire);
        Assert.Equal(name, file.name);
        Assert.Equal(ids, file.ids);
        Assert.Equal(tags, file.tags);
    }

    [Fact]
    public void Files_without_a_number_and_hidden_folders_stay_out_of_the_index()
    {
        var paths = ResourceEx.BuildIndex(root).Select(f => f.path).ToList();
        Assert.DoesNotContain("Balls/trail", paths);
        // The 0 in the folder name does not count as an id.
        Assert.DoesNotContain("Themes/0/Preview", paths);
        Assert.DoesNotContain(paths, p => p.StartsWith(".hidden"));
        Assert.Contains("Balls/trail", ResourceEx.BuildIndex(root, justFilesWithId: false).Select(f => f.path));
    }

    /// <summary>
    /// Ids sort as numbers, so 2 comes before 10, and 7 from Balls/Extra falls between 3 and 11.
    /// Case is ignored only when subfolders are included.
    /// </summary>
    [Theory]
    [InlineData("Balls/", false, new[] { 0, 3, 11 })]
    [InlineData("Balls", false, new[] { 0, 3, 11 })]
    [InlineData("Balls/", true, new[] { 0, 3, 7, 11 })]
    [InlineData("balls/", true, new[] { 0, 3, 7, 11 })]
    [InlineData("balls/", false, new int[0])]
    [InlineData("Game/Patterns/Levels/", false, new[] { 1, 2, 10 })]
    public void Listing_a_folder_sorts_by_id_and_matches_subfolders_only_when_asked(string dire, bool subfolders, int[] ids)
    {
        Assert.Equal(ids, ResourceEx.LoadAll(dire, subfolders).Select(f => f.Id));
    }

    [Fact]
    public void A_predicate_narrows_the_listing()
    {
        var odd = ResourceEx.LoadAll("Balls/", true, f => f.Id % 2 == 1);
        Assert.Equal(new[] { 3, 7, 11 }, odd.Select(f => f.Id));
    }

    [Fact]
    public void Loading_by_folder_and_id_reads_that_file_and_nothing_when_absent()
    {
        Assert.Equal("text of Game/Patterns/Levels/10.txt", ResourceEx.Load<string>("Game/Patterns/Levels", 10));
        Assert.Null(ResourceEx.Load<string>("Game/Patterns/Levels/", 99));
        // Loading does not look into subfolders: 10.txt lies one level deeper, in Levels.
        Assert.Null(ResourceEx.Load<string>("Game/Patterns/", 10));
    }

    [Fact]
    public void Typed_listing_leaves_out_records_that_do_not_load()
    {
        Assert.Equal(new[] { "text of Game/Patterns/Levels/1.txt", "text of Game/Patterns/Levels/2.txt", "text of Game/Patterns/Levels/10.txt" },
            ResourceEx.LoadAll<string>("Game/Patterns/Levels/", false));
        // No file here loads as a Version, so the records are left out rather than returned as
        // nulls.
        Assert.Empty(ResourceEx.LoadAll<Version>("Game/Patterns/Levels/", false));
    }

    /// <summary>
    /// Without subfolders the paths must be equal, case included. With them, path must begin with
    /// str in any case, so the shorter "Bal" does not match; null does not match either.
    /// </summary>
    [Theory]
    [InlineData(null, "Balls/", true, false)]
    [InlineData("Balls/", "Balls/", false, true)]
    [InlineData("Balls/x/", "Balls/", false, false)]
    [InlineData("balls/", "Balls/", false, false)]
    [InlineData("balls/x/", "Balls/", true, true)]
    [InlineData("Bal", "Balls/", true, false)]
    public void Similar_paths(string? path, string str, bool subfolders, bool expected)
    {
        Assert.Equal(expected, ResourceEx.IsSimilarPath(path, str, subfolders));
    }
}
