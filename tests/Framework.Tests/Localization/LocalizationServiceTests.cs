/*
 * Checks the string tables and the service that picks one of them: lookup by id, choice of
 * language, formatting and the table file format. Kit and Service build small tables in memory and
 * install them as the static instance that the static methods work on. Other tests load through an
 * asset or parse text directly. TempStorage holds the remembered language and collects logged
 * errors, and Dispose clears the instance and the asset cache before releasing it.
 */
using Engine.Diagnostics;
using Engine.Resources;
using Nimbra.Localization;

namespace Nimbra.Tests.Localization;

public sealed class LocalizationServiceTests : IDisposable
{
    readonly TempStorage storage = new();

    public void Dispose()
    {
        LocalizationService.ResetInstance();
        Assets.ClearCache();
        storage.Dispose();
    }

    /// <summary>
    /// Entries are appended as given, with repeated ids kept, so a test can check which of them a
    /// lookup returns.
    /// </summary>
    static LocalizationKit Kit(string language, params (int id, string text)[] entries)
    {
        var kit = new LocalizationKit();
        kit.kit.language = language;
        foreach (var (id, text) in entries) kit.kit.strings.Add(new() { i = id, s = text });
        return kit;
    }

    /// <summary>
    /// The current kit and the list are separate: lookups use the first, SetLanguage searches the
    /// second. MakeInstance has to come last, because the static methods see this service from then
    /// on.
    /// </summary>
    static LocalizationService Service(LocalizationKit? current, params LocalizationKit[] kits)
    {
        var service = new LocalizationService { currentKit = current };
        service.kits.AddRange(kits);
        service.MakeInstance();
        return service;
    }

    /// <summary>
    /// With no current kit a lookup still returns something to show, and neither language test is
    /// true, so IsEnglish is not simply the opposite of IsPersian.
    /// </summary>
    [Fact]
    public void Without_a_kit_every_id_shows_as_its_number()
    {
        Service(null);
        Assert.Equal("111001", LocalizationService.Get(111001));
        Assert.False(LocalizationService.IsPersian);
        Assert.False(LocalizationService.IsEnglish);
    }

    [Fact]
    public void The_first_entry_of_an_id_wins_and_a_missing_id_shows_its_number()
    {
        var kit = Kit("fa persian farsi", (111001, "first"), (111001, "second"), (-5, "negative"));
        Assert.Equal("first", kit.Get(111001));
        Assert.Equal("negative", kit.Get(-5));
        Assert.Equal("111002", kit.Get(111002));
        Assert.Equal("111001:first", kit.kit.strings[0].ToString());
    }

    /// <summary>
    /// Both English kits hold id 111003, so the formatted text tells which was taken. An unknown or
    /// empty tag returns false, keeps the current kit and raises no event, which leaves the count
    /// at 1 after three calls.
    /// </summary>
    [Fact]
    public void Set_language_takes_the_first_kit_carrying_the_tag()
    {
        var fa = Kit("fa persian farsi", (111003, "{0} تا با {1} الماس؟"));
        var en1 = Kit("en english", (111003, "Buy {0} for {1} gems?"));
        var en2 = Kit("en-GB english", (111003, "other"));
        Service(fa, fa, en1, en2);
        int changes = 0;
        void Count() => changes++;
        LocalizationService.LanguageChanged += Count;
        // The event is static, so the handler has to come off even when an assertion throws.
        try
        {
            Assert.True(LocalizationService.IsPersian);
            Assert.Equal("3 تا با 20 الماس؟", LocalizationService.Format(111003, 3, 20));

            Assert.True(LocalizationService.SetLanguage("en"));
            Assert.False(LocalizationService.IsPersian);
            Assert.True(LocalizationService.IsEnglish);
            Assert.Equal("Buy 3 for 20 gems?", LocalizationService.Format(111003, 3, 20));

            Assert.False(LocalizationService.SetLanguage("de"));
            Assert.False(LocalizationService.SetLanguage(""));
            Assert.Same(en1, LocalizationService.Instance.currentKit);
            Assert.Equal(1, changes);
        }
        finally
        {
            LocalizationService.LanguageChanged -= Count;
        }
    }

    /// <summary>
    /// The same asset is loaded before and after the choice. It names "fa" as current both times,
    /// so the second load can give English just because the stored setting goes before the asset's
    /// own value.
    /// </summary>
    [Fact]
    public void A_remembered_choice_is_taken_at_the_next_load()
    {
        var asset = new LocalizationService.Asset { currentKit = "fa", kits = ["fa", "en"] };
        Assert.Contains("fa", LocalizationService.FromAsset(asset).currentKit!.kit.language);

        LocalizationService.FromAsset(asset).MakeInstance();
        LocalizationService.SetLanguage("en", remember: true);
        Assert.Equal("en", storage.Store.GetString(LocalizationService.LanguageSettingKey));
        Assert.Contains("en", LocalizationService.FromAsset(asset).currentKit!.kit.language);
    }

    [Fact]
    public void The_game_starts_in_persian_with_both_tables()
    {
        // Dropping the instance and the cached assets makes the next use of Instance load the
        // shipped tables and not something left by an earlier test.
        LocalizationService.ResetInstance();
        Assets.ClearCache();
        var service = LocalizationService.Instance;
        Assert.True(LocalizationService.IsPersian);
        Assert.Equal(2, service.kits.Count);
        // A missing id would come back as its own number, so any other result means that the entry
        // exists.
        Assert.NotEqual("111004", LocalizationService.Get(111004));
        Assert.True(LocalizationService.SetLanguage("en"));
        Assert.Equal("Leaving so soon? Do you really want to quit?", LocalizationService.Get(111004));
    }

    /// <summary>
    /// "{1}" has no match in a single argument, so the pattern comes back as it is and one error is
    /// logged. The doubled braces show that formatting also runs with no arguments: "{{0}}" turns
    /// into "{0}".
    /// </summary>
    [Fact]
    public void A_pattern_that_does_not_fit_its_arguments_is_shown_unformatted()
    {
        Assert.Equal("{1} left", LocalizationService.FormatText("{1} left", 5));
        Assert.Single(storage.Errors);
        Assert.Equal("{0} left", LocalizationService.FormatText("{{0}} left"));
        Assert.Equal("5 left", LocalizationService.FormatText("{0} left", 5));
    }

    [Fact]
    public void The_table_file_reads_headers_comments_escapes_and_any_line_end()
    {
        var warnings = new List<string>();
        void Collect(LogLine line) { if (line.Level == LogLevel.Warning) warnings.Add(line.Message); }
        Log.Written += Collect;
        try
        {
            // The input mixes both line ends, an indented entry, an entry with no space after its
            // colon and an empty text. The doubled backslashes are C# escapes, so the parser sees
            // a backslash followed by n.
            var kit = LocalizationKit.Parse(
                "# comment\r\n@language en english\r\n@baseId 111000\r\n\r\n111001: Hello\\nworld\r\n" +
                "111002:no space\n   111003: back\\\\slash: {0}\nnot a line\n111004: \n", "test");
            Assert.Equal("en english", kit.kit.language);
            Assert.Equal(["111001:Hello\nworld", "111002:no space", "111003:back\\slash: {0}", "111004:"],
                kit.kit.strings.Select(s => s.ToString()));
            Assert.Single(warnings);
            // The reported number counts every line of the input: one comment, two headers, a
            // blank and three entries come before the bad line, which makes it the eighth.
            Assert.Contains("test:8", warnings[0]);

            // Writing the table out has to escape the line break and the backslash again, or this
            // second reading would give different entries.
            var again = LocalizationKit.Parse(kit.ToText());
            Assert.Equal(kit.kit.strings.Select(s => s.ToString()), again.kit.strings.Select(s => s.ToString()));
            Assert.Equal(kit.kit.language, again.kit.language);
        }
        finally
        {
            Log.Written -= Collect;
        }
    }
}
