/*
 * Tests the settings store against real files: typed values, fallbacks, explicit and timed saves,
 * and recovery from a damaged file. Each test gets its own temporary directory, deleted in
 * Dispose. Persistence is checked by opening a second store on the same path, so the values must
 * come from disk and not from the first store's memory.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

// Any runtime stepping in a test beside these saves the process-wide store, so they run alone.
[CollectionDefinition(nameof(SettingsStoreTests), DisableParallelization = true)]
public sealed class SettingsStoreCollection;

[Collection(nameof(SettingsStoreTests))]
public class SettingsStoreTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tiko-settings-").FullName;
    string FilePath => Path.Combine(dir, "settings.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Values_survive_a_save_and_reopen_with_their_types()
    {
        var store = SettingsStore.Open(FilePath);
        store.SetInt("a.int", -42);
        store.SetFloat("a.float", 0.125f);
        store.SetString("a.text", "سلام \"quoted\"\n");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Save();

        var again = SettingsStore.Open(FilePath);
        Assert.Equal(-42, again.GetInt("a.int"));
        Assert.Equal(0.125f, again.GetFloat("a.float"));
        Assert.Equal("سلام \"quoted\"\n", again.GetString("a.text"));
        Assert.False(again.HasKey("gone"));
    }

    [Theory]
    [InlineData("int-as-float")]
    [InlineData("missing")]
    public void Wrong_type_or_missing_key_gives_the_fallback(string key)
    {
        var store = SettingsStore.InMemory();
        store.SetInt("int-as-float", 5);
        // An int of 5 is not converted to 5.0 or "5": a key of another type gives the fallback,
        // just as an absent key does.
        Assert.Equal(1.5f, store.GetFloat(key, 1.5f));
        Assert.Equal("d", store.GetString(key, "d"));
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk_and_delete_all_empties_the_store()
    {
        var store = SettingsStore.Open(FilePath);
        store.SetInt("x", 1);
        Assert.False(File.Exists(FilePath));
        // The first save puts a key on disk, so the empty result below proves that the second save
        // replaced it.
        store.Save();
        store.DeleteAll();
        store.Save();
        Assert.Empty(SettingsStore.Open(FilePath).Keys);
    }

    [Fact]
    public void Unreadable_file_is_kept_aside_and_the_store_starts_empty()
    {
        File.WriteAllText(FilePath, "{ not json");
        var store = SettingsStore.Open(FilePath);
        Assert.Empty(store.Keys);
        Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
    }

    [Fact]
    public void A_running_game_writes_changed_settings_every_few_seconds_without_being_asked()
    {
        // The runtime saves whichever store is current, so this one is swapped in and the previous
        // one, possibly null, is put back even when an assertion fails.
        var store = SettingsStore.Open(FilePath);
        var previous = SettingsStore.Opened;
        SettingsStore.Current = store;
        try
        {
            var runtime = new Engine.Core.Runtime { SettingsSaveInterval = 1f };
            store.SetInt("progress", 3);
            // 30 frames are 0.5 s, short of the 1 s interval, so no file may exist yet; 40 more
            // bring it to about 1.17 s, past the first save.
            runtime.Run(30, 1f / 60);
            Assert.False(File.Exists(FilePath));
            runtime.Run(40, 1f / 60);
            Assert.Equal(3, SettingsStore.Open(FilePath).GetInt("progress"));
        }
        finally
        {
            SettingsStore.Current = previous!;
        }
    }

    [Fact]
    public void Save_leaves_no_temporary_files_behind()
    {
        var store = SettingsStore.Open(FilePath);
        for (int i = 0; i < 5; i++) { store.SetInt("n", i); store.Save(); }
        // The whole directory listing is compared, so any extra file left by one of the five saves
        // fails the test.
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(dir));
    }
}
