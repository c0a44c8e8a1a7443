/*
 * Checks the fa and en text tables in the content folder against the game's source and against
 * each other. Load parses one table and can gather the warnings logged meanwhile, while
 * IdsUsedInCode scans the source tree for text ids and adds the ones that are computed. The tests
 * compare these ids with the tables, then look at duplicates, blank texts, placeholders and the
 * characters used in the fa table. Both helpers read from disk, so the src folder has to stand
 * beside the content root.
 */
using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Engine.Resources;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Text;

namespace Nimbra.Tests.Localization;

/// <summary>Checks of the shipped tables: what a translator or a new screen can get wrong.</summary>
public sealed partial class StringTableTests
{
    static readonly string[] Languages = ["fa", "en"];

    // Ids the game computes rather than writes: the offer hints and the win and lose balloons.
    static readonly (int First, int Last)[] ComputedRanges = [(111045, 111049), (111090, 111114)];

    /// <summary>
    /// The lookarounds refuse a neighbouring digit or underscore, so Get(111045) gives 111045 while
    /// 2111045 and x_111045 give nothing. Source comments and strings are scanned too, so an id
    /// mentioned there counts as used.
    /// </summary>
    [GeneratedRegex(@"(?<![\d_])111\d{3}(?![\d_])")]
    private static partial Regex TextIdLiteral();

    /// <summary>
    /// Group 1 is the argument index: {0:N0} gives 0, and the escaped {{0}} gives no match.
    /// </summary>
    [GeneratedRegex(@"(?<!\{)\{(\d+)(?::[^}]*)?\}")]
    private static partial Regex Placeholder();

    static LocalizationKit Load(string language, List<string>? warnings = null)
    {
        string path = Path.Combine(ContentFolder.Root, "Localization", language + ".txt");
        void Collect(LogLine line) { if (line.Level >= LogLevel.Warning) warnings?.Add(line.Message); }
        // Log.Written outlives this call, so the handler is removed even when reading or parsing
        // throws; otherwise later log lines would still land in this list.
        Log.Written += Collect;
        try { return LocalizationKit.Parse(File.ReadAllText(path), path); }
        finally { Log.Written -= Collect; }
    }

    static IEnumerable<int> IdsUsedInCode()
    {
        string src = Path.Combine(Path.GetDirectoryName(ContentFolder.Root)!, "src");
        var ids = new SortedSet<int>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Build output can hold generated sources, whose numbers are not ids written by hand.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in TextIdLiteral().Matches(File.ReadAllText(file))) ids.Add(int.Parse(m.Value));
        }
        ids.Remove(111000); // the base of the id range, not a text
        foreach (var (first, last) in ComputedRanges)
            for (int id = first; id <= last; id++) ids.Add(id);
        return ids;
    }

    [Fact]
    public void Every_id_used_by_the_game_has_a_text_in_every_language()
    {
        var used = IdsUsedInCode().ToList();
        foreach (var language in Languages)
        {
            var ids = Load(language).kit.strings.Select(s => s.i).ToHashSet();
            var missing = used.Where(id => !ids.Contains(id)).ToList();
            Assert.True(missing.Count == 0, $"{language}.txt lacks {string.Join(", ", missing)}");
        }
    }

    [Fact]
    public void Tables_read_cleanly_hold_each_id_once_and_the_same_ids()
    {
        var byLanguage = new Dictionary<string, List<int>>();
        foreach (var language in Languages)
        {
            var warnings = new List<string>();
            var kit = Load(language, warnings);
            Assert.Empty(warnings);
            var ids = kit.kit.strings.Select(s => s.i).ToList();
            var duplicates = ids.GroupBy(i => i).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
            Assert.True(duplicates.Count == 0, $"{language}.txt repeats {string.Join(", ", duplicates)}");
            Assert.All(kit.kit.strings, s => Assert.False(string.IsNullOrWhiteSpace(s.s), $"{language}.txt: {s.i} is empty"));
            byLanguage[language] = ids;
        }
        // Sorting first lets the two files list their entries in different orders.
        Assert.Equal(byLanguage["fa"].Order(), byLanguage["en"].Order());
        Assert.Contains("fa", Load("fa").kit.language.Split(' '));
        Assert.Contains("en", Load("en").kit.language.Split(' '));
        // This is a substring check on the whole language text, stricter than the word checks
        // above.
        Assert.DoesNotContain("fa", Load("en").kit.language);
    }

    [Fact]
    public void Translations_take_the_same_arguments_and_format_cleanly()
    {
        var fa = Load("fa");
        var en = Load("en");
        foreach (var entry in fa.kit.strings)
        {
            string other = en.Get(entry.i);
            // Sets are compared, so a translation may reorder or repeat arguments: {1} {0} {0}
            // matches {0} {1}.
            var faArgs = Placeholder().Matches(entry.s).Select(m => m.Groups[1].Value).ToHashSet();
            var enArgs = Placeholder().Matches(other).Select(m => m.Groups[1].Value).ToHashSet();
            Assert.True(faArgs.SetEquals(enArgs), $"{entry.i}: fa uses {{{string.Join(",", faArgs)}}}, en {{{string.Join(",", enArgs)}}}");

            // The arguments are 7 to 10. Format throws on a broken brace or an index of 4 or more,
            // and that exception is what fails the test.
            var args = Enumerable.Range(0, 4).Select(i => (object)(i + 7)).ToArray();
            string.Format(entry.s, args);
            string.Format(other, args);
        }
    }

    [Fact]
    public void Persian_texts_use_only_letters_the_shaper_can_join()
    {
        // Anything else from the Arabic block (Arabic kaf, alef with hamza, diacritics…) would be drawn unjoined.
        var allowed = new HashSet<char> { '\u200C', '\u061F' };
        foreach (var entry in Load("fa").kit.strings)
        {
            // The check runs on what CleanForPersian returns, so a character which that call
            // replaces is not reported.
            foreach (char c in CommonEx.CleanForPersian(entry.s))
            {
                // Passes ASCII, characters in the shaper's table, the zero-width non-joiner, the
                // Arabic question mark and the Persian digits.
                bool ok = c < 0x80 || PersianTextShaper.CharInfo.ContainsKey(c) || allowed.Contains(c) || c is >= '\u06F0' and <= '\u06F9';
                Assert.True(ok, $"{entry.i}: U+{(int)c:X4} has no joining forms");
            }
        }
    }
}
