/*
 * Checks PlayerPrefsEx, which keeps texts and integers in a settings store and objects and raw
 * data as files in a persistent folder. Most tests write through it and then look beneath, at
 * storage.Store, at the files or at storage.Errors, so the stored form is pinned along with the
 * value read back. Others plant empty, damaged or older content directly and check what a read
 * makes of it. Each test case owns a TempStorage and disposes it at the end.
 */
using Engine.Storage;
using Nimbra.Helpers;
using Nimbra.Serialization;
using Nimbra.Storage;

namespace Nimbra.Tests.Storage;

using CoreAsset = Nimbra.Security.Core;

public sealed class PlayerPrefsExTests : IDisposable
{
    readonly TempStorage storage = new();

    public void Dispose() => storage.Dispose();

    public sealed class Note
    {
        /// <summary>
        /// The field names and their order appear literally in the JSON that
        /// An_object_file_holds_the_ciphered_json_of_the_wrapped_record expects, so renaming or
        /// moving one breaks that test.
        /// </summary>
        public int id;
        public string text = "";
        public List<int> marks = [];
    }

    /// <summary>
    /// One shared instance, compared by reference with Assert.Same to prove that a read fell back
    /// to it; no test may change it. Its id of -1 is used by no stored note.
    /// </summary>
    static readonly Note Default = new() { id = -1, text = "default" };

    static string ObjectFile(string key) => Path.Combine(PlayerPrefsEx.PersistentFolder, PlayerPrefsEx.EncryptName(key) + PlayerPrefsEx.ObjectExtension);

    // Keys whose scrambled text holds each of "+", "/" and "=", found by search so the tests below bite.
    static string KeyWhoseTextHolds(char ch) =>
        Candidates().First(k => PlayerPrefsEx.EncryptString(k).Contains(ch));

    /// <summary>
    /// Yields lazily, so First stops at the first hit. The characters from space to '~' number 95,
    /// which gives 95 × 95 = 9,025 keys starting with "K." and then 95 × 95 × 95 = 857,375 keys of
    /// three characters.
    /// </summary>
    static IEnumerable<string> Candidates()
    {
        // Three characters need no padding; longer keys give it.
        for (char a = ' '; a <= '~'; a++)
        for (char b = ' '; b <= '~'; b++)
            yield return $"K.{a}{b}";
        for (char a = ' '; a <= '~'; a++)
        for (char b = ' '; b <= '~'; b++)
        for (char c = ' '; c <= '~'; c++)
            yield return $"{a}{b}{c}";
    }

    [Theory]
    [InlineData('+')]
    [InlineData('/')]
    [InlineData('=')]
    public void Scrambled_names_never_hold_plus_slash_or_equals(char ch)
    {
        string key = KeyWhoseTextHolds(ch);
        string name = PlayerPrefsEx.EncryptName(key);

        Assert.DoesNotContain('+', name);
        Assert.DoesNotContain('/', name);
        Assert.DoesNotContain('=', name);
        // The letters s, g and n are also ordinary base64 letters, so the replacement can't be
        // undone: a name can be computed from its key but not turned back into it. Changing a
        // letter would make entries already stored under the old names unreachable.
        string expected = PlayerPrefsEx.EncryptString(key).Replace('+', 's').Replace('/', 'g').Replace('=', 'n');
        Assert.Equal(expected, name);
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("سلام، تیکو ۱۲۳")]
    [InlineData("{\"x\":[1,2,3]}")]
    public void Scrambled_text_is_base64_of_ciphered_utf8_and_decrypts_back(string value)
    {
        string scrambled = PlayerPrefsEx.EncryptString(value);

        // Holds only while Encrypt gives the same bytes for the same input. Name lookups lean on
        // that too, since EncryptName scrambles the key anew each time.
        Assert.Equal(CoreAsset.Encrypt(CommonEx.GetBytes(value)), Convert.FromBase64String(scrambled));
        Assert.Equal(value, PlayerPrefsEx.DecryptString(scrambled));
    }

    [Theory]
    [InlineData("")]
    [InlineData("fallback")]
    [InlineData("not base64 ***")]
    public void GetString_of_a_key_never_set_returns_the_default_unchanged(string defaultValue)
    {
        // Same asks for the very string passed in. The row that is not base64 would fail if the
        // default were sent through decryption like a stored value.
        Assert.Same(defaultValue, PlayerPrefsEx.GetString("Never.Set", defaultValue));
    }

    [Theory]
    [InlineData("GlobalConfig.Data1", "{\"version\":1}")]
    [InlineData("Player.Status", "سلام")]
    [InlineData("Empty.Text", "")]
    public void Texts_are_stored_scrambled_under_the_scrambled_name(string key, string value)
    {
        PlayerPrefsEx.SetString(key, value);

        Assert.False(storage.Store.HasKey(key));
        // The "?" fallback is no base64 character, so a missing entry can't pass for a scrambled
        // text.
        Assert.Equal(PlayerPrefsEx.EncryptString(value), storage.Store.GetString(PlayerPrefsEx.EncryptName(key), "?"));
        // For the empty text this tells a stored "" from a missing key, which would read as
        // "default".
        Assert.Equal(value, PlayerPrefsEx.GetString(key, "default"));
    }

    [Fact]
    public void A_text_stored_in_clear_by_someone_else_reads_as_the_default()
    {
        // The space and "!" make this invalid as base64, so decoding fails; the read has to log
        // that and return the default, not throw.
        storage.Store.SetString(PlayerPrefsEx.EncryptName("Owner.Text"), "clear text!");
        Assert.Equal("default", PlayerPrefsEx.GetString("Owner.Text", "default"));
        Assert.NotEmpty(storage.Errors);
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(0)]
    [InlineData(3)]
    public void Integers_are_stored_in_clear_under_the_scrambled_name(int value)
    {
        PlayerPrefsEx.SetInt("GlobalConfig.Group", value);

        Assert.False(storage.Store.HasKey("GlobalConfig.Group"));
        // The fallback 12345 differs from each tested value, so an entry missing under the
        // scrambled name would show. This matters most for 0, which could otherwise pass for an
        // absent number.
        Assert.Equal(value, storage.Store.GetInt(PlayerPrefsEx.EncryptName("GlobalConfig.Group"), 12345));
        Assert.Equal(value, PlayerPrefsEx.GetInt("GlobalConfig.Group", 12345));
        Assert.Equal(12345, PlayerPrefsEx.GetInt("Other.Key", 12345));
    }

    [Fact]
    public void An_object_file_holds_the_ciphered_json_of_the_wrapped_record()
    {
        var note = new Note { id = 7, text = "یادداشت", marks = [3, 1] };
        PlayerPrefsEx.SetObject("Notes.Data", note);

        byte[] bytes = File.ReadAllBytes(ObjectFile("Notes.Data"));
        Assert.Equal("""{"obj":{"id":7,"text":"یادداشت","marks":[3,1]}}""", System.Text.Encoding.UTF8.GetString(CoreAsset.Decrypt(bytes)));
        // Looks at each run of three neighbouring bytes, so the wrapper's name can't be in the
        // file in clear at any offset.
        Assert.DoesNotContain("obj"u8.ToArray(), SplitWindows(bytes, 3));

        var read = PlayerPrefsEx.GetObject("Notes.Data", Default);
        // Note has no equality of its own, so the two objects are compared through their JSON.
        Assert.Equal(JsonRecords.ToJson(note), JsonRecords.ToJson(read));
    }

    [Fact]
    public void A_list_can_be_an_object()
    {
        PlayerPrefsEx.SetObject("Timers", new List<Note> { new() { id = 1 }, new() { id = 2 } });
        Assert.Equal([1, 2], PlayerPrefsEx.GetObject("Timers", new List<Note>()).Select(n => n.id));
    }

    [Fact]
    public void A_missing_or_empty_object_file_gives_the_default()
    {
        Assert.Same(Default, PlayerPrefsEx.GetObject("Missing", Default));

        // An empty file counts as missing, not as damaged: it stays in place and nothing is
        // logged, unlike the contents in Unreadable.
        File.WriteAllBytes(ObjectFile("Empty"), []);
        Assert.Same(Default, PlayerPrefsEx.GetObject("Empty", Default));
        Assert.True(File.Exists(ObjectFile("Empty")));
        Assert.Empty(storage.Errors);
    }

    /// <summary>
    /// Each row fails at another point: JSON cut short, a string where a number belongs, bytes
    /// ciphered with another key, bytes never ciphered, and valid JSON that holds no record.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "not json", CoreAsset.Encrypt(CommonEx.GetBytes("{\"obj\":{\"id\":")) },
        { "wrong type", CoreAsset.Encrypt(CommonEx.GetBytes("{\"obj\":{\"id\":\"seven\"}}")) },
        { "other key", CoreAsset.Encrypt(CommonEx.GetBytes("{\"obj\":{\"id\":7}}"), [9, 8, 7]) },
        { "unscrambled", CommonEx.GetBytes("{\"obj\":{\"id\":7}}") },
        { "null", CoreAsset.Encrypt(CommonEx.GetBytes("null")) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_object_file_is_logged_moved_aside_and_gives_the_default(string what, byte[] content)
    {
        string file = ObjectFile("Broken." + what);
        File.WriteAllBytes(file, content);

        Assert.Same(Default, PlayerPrefsEx.GetObject("Broken." + what, Default));

        Assert.False(File.Exists(file));
        // Exactly one copy is set aside, under the old name plus ".corrupt-" and a suffix, with
        // its bytes unchanged, so the damaged data can still be examined.
        string aside = Assert.Single(Directory.GetFiles(PlayerPrefsEx.PersistentFolder, Path.GetFileName(file) + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.NotEmpty(storage.Errors);

        // The next save of the key starts afresh.
        PlayerPrefsEx.SetObject("Broken." + what, new Note { id = 8 });
        Assert.Equal(8, PlayerPrefsEx.GetObject("Broken." + what, Default).id);
    }

    [Fact]
    public void The_older_layout_is_read_until_the_key_is_written_again()
    {
        // The older name keeps the "/" that EncryptName would replace, so the older and newer
        // files have different paths.
        string key = KeyWhoseTextHolds('/');
        string olderName = PlayerPrefsEx.EncryptString(key) + PlayerPrefsEx.ObjectExtension;
        // The older build stored the bare record, and its name's "/" made a sub-folder.
        PlayerPrefsEx.SaveData(olderName, CoreAsset.Encrypt(CommonEx.GetBytes("""{"id":5,"text":"old"}""")));
        // Joined with "/" and not with Path.Combine, which drops the folder when the second part
        // starts with a slash, as scrambled text can. GetFullPath then evens out the separators.
        string olderFile = Path.GetFullPath(PlayerPrefsEx.PersistentFolder + "/" + olderName);
        Assert.True(File.Exists(olderFile));

        Assert.Equal("old", PlayerPrefsEx.GetObject(key, Default).text);

        PlayerPrefsEx.SetObject(key, new Note { id = 6, text = "new" });
        Assert.Equal("new", PlayerPrefsEx.GetObject(key, Default).text);
        // Writing the key leaves the older file where it is; the new value is read because the
        // newer file is preferred.
        Assert.True(File.Exists(olderFile));
    }

    [Fact]
    public void ClearData_empties_the_persistent_and_cache_folders_but_not_the_settings()
    {
        PlayerPrefsEx.SetObject("A", new Note { id = 1 });
        PlayerPrefsEx.SetObject("B", new Note { id = 2 });
        PlayerPrefsEx.SaveData("nested/deeper/file.bin", [1, 2, 3]);
        File.WriteAllText(Path.Combine(DataFolders.Cache, "cached.txt"), "x");
        Directory.CreateDirectory(Path.Combine(DataFolders.Cache, "images"));
        PlayerPrefsEx.SetInt("Kept", 4);
        // Placed directly in the data folder, so clearing that whole folder, and not just the two
        // inside the test's scope, would be noticed.
        string settingsBeside = Path.Combine(DataFolders.Data, SettingsStore.FileName);
        File.WriteAllText(settingsBeside, "{}");

        PlayerPrefsEx.ClearData();

        Assert.Same(Default, PlayerPrefsEx.GetObject("A", Default));
        Assert.Same(Default, PlayerPrefsEx.GetObject("B", Default));
        Assert.Null(PlayerPrefsEx.LoadData("nested/deeper/file.bin"));
        // GetFileSystemEntries throws for a missing directory, so this also requires the folder
        // itself to survive the clearing.
        Assert.Empty(Directory.GetFileSystemEntries(PlayerPrefsEx.PersistentFolder));
        Assert.Empty(Directory.GetFileSystemEntries(DataFolders.Cache));
        Assert.Equal(4, PlayerPrefsEx.GetInt("Kept", 0));
        Assert.True(File.Exists(settingsBeside));
    }

    [Fact]
    public void SaveData_creates_folders_and_replaces_the_file_LoadData_reads_it_back()
    {
        Assert.Null(PlayerPrefsEx.LoadData("a/b/c.bin"));
        PlayerPrefsEx.SaveData("a/b/c.bin", [1, 2, 3]);
        // Shorter than the first content on purpose: bytes 2 and 3 would remain if the file were
        // overwritten in place without being cut.
        PlayerPrefsEx.SaveData("a/b/c.bin", [4]);
        Assert.Equal(new byte[] { 4 }, PlayerPrefsEx.LoadData("a/b/c.bin"));
        // Only the file itself may be there, so no temporary file is left from either save.
        Assert.Single(Directory.GetFiles(Path.Combine(PlayerPrefsEx.PersistentFolder, "a", "b")));
    }

    [Fact]
    public void A_failed_save_is_logged_and_keeps_what_was_there()
    {
        // A folder standing where the file should go makes the final rename fail.
        Directory.CreateDirectory(Path.Combine(PlayerPrefsEx.PersistentFolder, "taken.bin"));

        PlayerPrefsEx.SaveData("taken.bin", [1]);

        Assert.Contains(storage.Errors, e => e.StartsWith("Can't save the file: "));
        Assert.True(Directory.Exists(Path.Combine(PlayerPrefsEx.PersistentFolder, "taken.bin")));
        // GetFiles skips directories, so "taken.bin" does not count; a temporary file left by the
        // failed rename would.
        Assert.Empty(Directory.GetFiles(PlayerPrefsEx.PersistentFolder));
    }

    /// <summary>
    /// Gives overlapping slices: 5 bytes with size 3 yield those starting at 0, 1 and 2. Input
    /// shorter than size yields none.
    /// </summary>
    static IEnumerable<byte[]> SplitWindows(byte[] bytes, int size)
    {
        for (int i = 0; i + size <= bytes.Length; i++) yield return bytes[i..(i + size)];
    }
}
