/*
 * Compares the game's right-to-left ordering with FriBidi, run as an outside program. Shipped
 * content, a hand-written list and seeded random mixes go through Disagreements, which shapes each
 * text with CommonEx.Persian, gets FriBidi's answers in one run and compares the two after
 * FriBidi.Comparable has evened out accepted differences. One test goes deeper and compares the
 * levels from BidiLevels.Resolve for single code points in short contexts. Faults are gathered
 * before asserting, so one failure shows many of them. Without FriBidi on the PATH the tests are
 * skipped.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Resources;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Text;
using static Nimbra.Tests.Text.Units;

namespace Nimbra.Tests.Text;

/// <summary>
/// The shaper's visual order against FriBidi, for every Persian text the game ships (formatted as it is shown)
/// and for texts the game builds in code. Glyph forms are compared too, so a joining fault shows as well.
/// </summary>
public sealed class BidiOracleTests
{
    // What a placeholder holds when the text is shown: small counts, as the level card's chapter and level.
    static readonly object[] SampleArguments = [1, 3, 12, 250, 7, 40];

    /// <summary>
    /// Every shipped Persian line as the player sees it: string tables formatted, a notification's title and body
    /// (split at '|') and a joke's parts (split at '_') apart.
    /// </summary>
    static IEnumerable<(string Where, string Line)> ShippedLines()
    {
        string root = ContentFolder.Root;
        string table = Path.Combine(root, "Localization", "fa.txt");
        // Formatting comes before splitting, so lines are cut from the text as shown. The six
        // sample arguments serve {0} to {5}; a table entry using {6} would throw a FormatException
        // here.
        foreach (var entry in LocalizationKit.Parse(File.ReadAllText(table), table).kit.strings)
            foreach (var part in string.Format(CultureInfo.InvariantCulture, entry.s, SampleArguments).Split('|'))
                foreach (var line in Lines(part))
                    yield return ($"fa.txt {entry.i}", line);

        // The strict defaults of JsonDocument would throw on a comment or a trailing comma in a
        // content file.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        // Sorted because the file system promises no order; the faults are then listed alike on
        // each run.
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order())
        {
            // The strings are read lazily from doc, so they must be used up inside this loop:
            // after disposal its elements throw.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), options);
            foreach (var text in Strings(doc.RootElement))
                foreach (var part in text.Split('|'))
                    foreach (var line in Lines(part))
                        yield return (Path.GetRelativePath(root, file), line);
        }

        // The first line is passed over and not treated as a joke.
        foreach (var joke in File.ReadLines(Path.Combine(root, "Jokes.txt")).Skip(1))
            foreach (var part in joke.Split('_'))
                foreach (var line in Lines(part))
                    yield return ("Jokes.txt", line);
    }

    /// <summary>
    /// Keeps lines with at least one character numbered 1000 or above. The Arabic block starts at
    /// 1536, so Persian passes while "Level 3" is dropped. Splitting at line feeds is needed
    /// because FriBidi answers line by line, and cleaning here gives both sides the same input.
    /// </summary>
    static IEnumerable<string> Lines(string text) =>
        text.Split('\n').Where(l => l.Any(c => c >= 1000)).Select(l => CommonEx.CleanForPersian(l));

    /// <summary>
    /// Walks values at any depth. Property names are not returned, and numbers, booleans and nulls
    /// give nothing.
    /// </summary>
    static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) foreach (var s in Strings(item)) yield return s;
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) foreach (var s in Strings(p.Value)) yield return s;
                break;
        }
    }

    static List<string> Disagreements(IReadOnlyList<(string Where, string Line)> texts)
    {
        // One process serves the whole list, and reference[i] answers texts[i]. A line feed inside
        // a text would break that pairing, so callers must pass single lines.
        var reference = FriBidi.Visual(texts.Select(t => t.Line).ToList());
        var faults = new List<string>();
        for (int i = 0; i < texts.Count; i++)
        {
            string ours = FriBidi.Comparable(CommonEx.Persian(texts[i].Line, true)!);
            string theirs = FriBidi.Comparable(reference[i]);
            // The message gives code points in hex, since a terminal may reorder right-to-left
            // text and hide the very fault being reported.
            if (ours != theirs)
                faults.Add($"{texts[i].Where} \"{texts[i].Line}\"\n  shaper:  {ToHex(ours)}\n  fribidi: {ToHex(theirs)}");
        }
        return faults;
    }

    [SkippableFact]
    public void Every_shipped_persian_text_reads_in_fribidis_order()
    {
        Skip.If(FriBidi.Path == null, FriBidi.Missing);
        // Compares place and line together: a line repeated in one place is checked once, while
        // the same line in two places stays and is reported for both.
        var texts = ShippedLines().Distinct().ToList();
        // Guards against an empty success: with a wrong root or a filter that drops too much, no
        // differences would be found because hardly anything was compared.
        Assert.True(texts.Count > 300, $"only {texts.Count} shipped Persian lines were found under {ContentFolder.Root}");
        var faults = Disagreements(texts);
        Assert.True(faults.Count == 0, $"{faults.Count} of {texts.Count} lines differ from fribidi:\n" + string.Join("\n", faults));
    }

    // Texts the game puts together in code, and the punctuation and numbers that meet in them.
    public static TheoryData<string> MixedTexts => new()
    {
        "فصل 1 - مرحله‌ی 3",
        "شانس آوردی! 2 تا قلب جایزه گرفتی.",
        "چی؟!",
        "واقعاً؟!!",
        "امتیاز: 1250",
        "1250 امتیاز",
        "12 توپ",
        "توپ 12",
        "سطح 3/10",
        "50% تخفیف",
        "تخفیف 50%",
        "%50 تخفیف",
        "زمان 02:45",
        "02:45:10 مانده",
        "تاریخ 1403/05/21",
        "از 3 تا 5 مرحله",
        "3-5 مرحله",
        "امتیاز 1,250,000",
        "دمای 3.5 درجه",
        "قیمت $4.99 است",
        "-5 قلب",
        "+3 الماس",
        "رتبه‌ی #12",
        "Tiko: 12 - Nanu: 9",
        "تیکو 12 - نانو 9",
        "بازیکن Ali_99 برد!",
        "سلام Tiko!",
        "Tiko سلام",
        "ali شما را دعوت کرد",
        "خوش آمدی Sara Jones.",
        "(12)",
        "قلب (3)",
        "جایزه [بزرگ] 3",
        "«تیکو» گفت: سلام",
        "گفت: \"سلام!\"",
        "a (b) ج",
        "ج (b) a",
        "12 دقیقه و 30 ثانیه",
        "ساعت 3 بعدازظهر...",
        "آیا مطمئنی؟ (بله/نه)",
        "لآ لا",
        "100",
        "3 + 4 = 7",
        "x2 امتیاز",
        "2x امتیاز",
        "ورود با email@example.com",
        "۳ تا قلب",
        "ببین (Tiko 2) رو",
        "نسخه‌ی 1.2.3",
        "1، 2، 3",
        "ساعت 10:30 صبح",
        "«Tiko» برد",
        "برد: 3 - باخت: 2",
        "تغییر -12.5%",
        " سلام ",
        "سلام  ",
    };

    [SkippableFact]
    public void Each_code_point_takes_fribidis_level_beside_letters_and_numbers()
    {
        Skip.If(FriBidi.Path == null, FriBidi.Missing);
        // The blocks players' texts draw from, whose types have stood for many Unicode versions. Paragraph
        // separators and explicit embedding controls are left out: a line holds neither.
        var codePoints = new[] { (0x20, 0x24F), (0x600, 0x6FF), (0x2000, 0x2027), (0x202F, 0x205F), (0xFB50, 0xFD3F), (0xFE70, 0xFEFF), (0xFF01, 0xFFEE) }
            .SelectMany(r => Enumerable.Range(r.Item1, r.Item2 - r.Item1 + 1)).Where(c => c != 0x85).ToList();
        // Each context puts the code point beside other kinds of neighbour: a Persian letter, a
        // Latin letter, a European digit, the Arabic digit U+0660, spaces or nothing. A neutral
        // character takes its level from what surrounds it, so one context alone could hide a
        // wrong type.
        string[] contexts = ["ب{0}1", "1{0}1", "a{0}ب", "ب{0}a", "{0}", "1{0}", "a{0}1", "٠{0}٠", "ب {0} 1"];
        var lines = codePoints.SelectMany(c => contexts.Select(x => x.Replace("{0}", char.ConvertFromUtf32(c)))).ToList();
        var reference = FriBidi.Levels(lines);
        var faults = new List<string>();
        for (int i = 0; i < lines.Count; i++)
        {
            // The ranges all lie below U+10000 and hold no surrogates, so each code point is one
            // char and levels counted either way line up.
            string ours = string.Join(' ', BidiLevels.Resolve(lines[i], true));
            if (ours != reference[i]) faults.Add($"U+{codePoints[i / contexts.Length]:X4} in \"{lines[i]}\": {ours}, fribidi {reference[i]}");
        }
        // The count covers all faults, but only the first 30 are printed, as one wrong type can
        // fail in several contexts.
        Assert.True(faults.Count == 0, $"{faults.Count} differ:\n" + string.Join("\n", faults.Take(30)));
    }

    [SkippableFact]
    public void Random_mixes_of_letters_numbers_and_punctuation_read_in_fribidis_order()
    {
        Skip.If(FriBidi.Path == null, FriBidi.Missing);
        // Seeded, so a failure names the same texts every run.
        string[] pieces =
        [
            "س", "لا", "م", "ب", "ی", "\u200C", "آ", "ء", "، ", "؟", "a", "Tk", "1", "25", "۳", "0.5", " ", " ", "  ",
            ".", ",", ":", "!", "?", "-", "+", "%", "$", "#", "/", "(", ")", "[", "]", "«", "»", "\"", "'", "<", ">", "\t",
            "\u00A0", "٪", "٫", "٠١", "=", "&", "*", "_", "😀", "€", "°",
        ];
        var random = new Random(2025);
        var texts = new List<(string, string)>();
        for (int i = 0; i < 2000; i++)
        {
            var sb = new StringBuilder();
            // The upper bound is exclusive, so a text has 1 to 11 pieces.
            int count = random.Next(1, 12);
            // A single space is listed twice in pieces and so comes up twice as often as a piece
            // listed once. No piece may hold a line feed. Adding or moving a piece changes the
            // texts drawn from the same seed.
            for (int j = 0; j < count; j++) sb.Append(pieces[random.Next(pieces.Length)]);
            texts.Add(("random", sb.ToString()));
        }
        var faults = Disagreements(texts);
        Assert.True(faults.Count == 0, $"{faults.Count} of {texts.Count} differ from fribidi:\n" + string.Join("\n", faults.Take(20)));
    }

    [SkippableTheory]
    [MemberData(nameof(MixedTexts))]
    public void Texts_made_in_code_read_in_fribidis_order(string text)
    {
        Skip.If(FriBidi.Path == null, FriBidi.Missing);
        // Runs FriBidi once per text, which is slower than a batch but makes each text a test case
        // of its own.
        var faults = Disagreements([("mixed", text)]);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
