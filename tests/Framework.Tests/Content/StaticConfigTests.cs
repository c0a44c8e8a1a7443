/*
 * Tests StaticConfig through a sample subclass: loading its JSON asset by class name, falling back
 * to defaults, and storing data under a key made of name and version. The constructor builds a
 * temporary content root and resets the cached instance. A test must therefore write its asset
 * before it first touches SampleConfig.Instance, which loads once and is then reused.
 */
using Engine.Resources;
using Nimbra.Content;
using Nimbra.Storage;

namespace Nimbra.Tests.Content;

public sealed class SampleConfig : StaticConfig<SampleConfig>
{
    /// <summary>
    /// Survives only if the asset does not supply a title, so it reveals a fallback.
    /// </summary>
    public string title = "built-in";
    /// <summary>
    /// Counts OnInitialize calls, so a repeated initialisation shows up as 2.
    /// </summary>
    public int initialised;

    public override void OnInitialize() => initialised++;
}

public sealed class SampleRecord
{
    public int score;
    public string name = "";
}

public sealed class StaticConfigTests : IDisposable
{
    readonly TempStorage storage = new();
    readonly string original = ContentFolder.Root;
    readonly string root;

    public StaticConfigTests()
    {
        root = Path.Combine(storage.Root, "content");
        Directory.CreateDirectory(Path.Combine(root, "Configs"));
        // The protected store needs the build's key.
        File.Copy(Path.Combine(original, "Configs", "Core.json"), Path.Combine(root, "Configs", "Core.json"));
        ContentFolder.Root = root;
        SampleConfig.ResetInstance();
    }

    public void Dispose()
    {
        ContentFolder.Root = original;
        // Comes after the root is restored, so the next access loads from the original folder.
        SampleConfig.ResetInstance();
        storage.Dispose();
    }

    void WriteAsset(string json) => File.WriteAllText(Path.Combine(root, "Configs", "SampleConfig.json"), json);

    [Fact]
    public void The_asset_is_loaded_by_class_name_once_and_initialised_once()
    {
        WriteAsset("""{ "version": 4, "title": "shipped" }""");
        var first = SampleConfig.Instance;
        Assert.Same(first, SampleConfig.Instance);
        Assert.Equal("shipped", first.title);
        Assert.Equal(4, first.version);
        Assert.Equal(1, first.initialised);
        Assert.Equal("SampleConfig4", first.StorageKey);
    }

    /// <summary>
    /// Null stands for no file at all; the other case is a file that does not parse.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    public void A_missing_or_broken_asset_falls_back_to_the_defaults_with_an_error(string? json)
    {
        if (json != null) WriteAsset(json);
        Assert.Equal("built-in", SampleConfig.Instance.title);
        Assert.Equal(1, SampleConfig.Instance.initialised);
        Assert.Contains(storage.Errors, e => e.Contains("Configs/SampleConfig"));
    }

    [Fact]
    public void Saved_data_comes_back_under_the_name_and_version()
    {
        WriteAsset("""{ "version": 2 }""");
        // The non-Latin name shows that text outside ASCII survives the round trip.
        SampleConfig.Instance.SaveData(new SampleRecord { score = 42, name = "تیکو" });
        var back = SampleConfig.Instance.LoadData(new SampleRecord());
        Assert.Equal(42, back.score);
        Assert.Equal("تیکو", back.name);
        // Version 2 gives the key SampleConfig2; the key for version 1 must stay untouched.
        Assert.NotEqual("", PlayerPrefsEx.GetString("SampleConfig2"));
        Assert.Equal("", PlayerPrefsEx.GetString("SampleConfig1"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("12345")]
    [InlineData("[1, 2, 3]")]
    [InlineData("not a record at all")]
    public void Short_or_unreadable_stored_text_gives_the_default(string stored)
    {
        WriteAsset("{}");
        // Taking the key from the instance avoids assuming which version an asset without one
        // gets.
        PlayerPrefsEx.SetString(SampleConfig.Instance.StorageKey, stored);
        var fallback = new SampleRecord { score = 7 };
        // The very object passed in comes back, not a copy or a partly filled record.
        Assert.Same(fallback, SampleConfig.Instance.LoadData(fallback));
    }
}
