/*
 * Runs DataFolders.MovedFromRoaming on real folders under the temp directory, to check when old
 * data is moved and when it is left. xUnit makes a new instance for each case, so each gets its
 * own root, and Dispose removes it afterwards.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class DataFoldersTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "tiko-folders-" + Guid.NewGuid().ToString("N"));
    string Roaming => Path.Combine(root, "Roaming", "Tiko");
    string Local => Path.Combine(root, "Local", "Tiko");

    public void Dispose()
    {
        // The case without any folders writes nothing, and Directory.Delete throws when the
        // directory is missing.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    void Write(string folder, string file, string text)
    {
        // WriteAllText does not create directories, and the file may carry a subfolder such as
        // storage, so the full path's parent is made first.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, file))!);
        File.WriteAllText(Path.Combine(folder, file), text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the cache was made in the new place first
    public void An_old_roaming_folder_moves_to_the_local_one_with_everything_in_it(bool localCacheFirst)
    {
        Write(Roaming, "settings.json", "{\"a\":1}");
        Write(Roaming, Path.Combine("storage", "profile.dat"), "P");
        // A local folder holding only a cache already exists but does not count as in use, so the
        // move must still happen.
        if (localCacheFirst) Write(Local, Path.Combine("Cache", "startup.jit"), "J");

        Assert.Equal(Local, DataFolders.MovedFromRoaming(Roaming, Local));
        Assert.False(Directory.Exists(Roaming));
        Assert.Equal("{\"a\":1}", File.ReadAllText(Path.Combine(Local, "settings.json")));
        Assert.Equal("P", File.ReadAllText(Path.Combine(Local, "storage", "profile.dat")));
    }

    [Fact]
    public void A_local_folder_in_use_is_kept_and_the_roaming_one_left_alone()
    {
        Write(Roaming, "settings.json", "old");
        // A settings file in the local folder marks it as in use; differing texts show that
        // neither file was overwritten.
        Write(Local, "settings.json", "new");

        Assert.Equal(Local, DataFolders.MovedFromRoaming(Roaming, Local));
        Assert.Equal("new", File.ReadAllText(Path.Combine(Local, "settings.json")));
        Assert.Equal("old", File.ReadAllText(Path.Combine(Roaming, "settings.json")));
    }

    [Fact]
    public void Without_a_roaming_folder_the_local_one_is_the_data_folder() =>
        Assert.Equal(Local, DataFolders.MovedFromRoaming(Roaming, Local));
}
