/*
 * Exercises the general helpers for ranges, rounding, text, parsing, lists and random choice. Most
 * are extension methods that accept null, and the rows fix what each returns for it: an empty
 * text, the caller's default, false or null. The parsing tests switch the current culture and
 * restore it afterwards, because the result may not depend on it. The shuffle tests pass in a
 * seeded generator, which makes their counts repeatable.
 */
using System.Globalization;
using Engine.Randomness;
using Nimbra.Helpers;

namespace Framework.Tests.Helpers;

public class CommonExTests
{
    [Theory]
    [InlineData(5, 5, 5, true)]
    [InlineData(6, 5, 5, false)]
    [InlineData(4, 5, 5, false)]
    [InlineData(4, 4, 6, true)]
    [InlineData(6, 4, 6, true)]
    [InlineData(7, 4, 6, false)]
    [InlineData(5, 6, 4, false)] // a reversed range holds nothing
    public void Between_includes_both_ends(int x, int a, int b, bool expected) => Assert.Equal(expected, x.Between(a, b));

    /// <summary>
    /// A half goes to the even neighbour, so 1.5 and 2.5 both give 2 and 0.5 gives 0. A plain cast
    /// would cut 1.5 down to 1, and rounding halves up would give 3 for 2.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.49f, 2)]
    [InlineData(2.51f, 3)]
    [InlineData(-2.51f, -3)]
    public void Float_to_int_rounds_halves_to_even(float value, int expected) => Assert.Equal(expected, value.ToInt());

    [Theory]
    [InlineData(null, 0, false)]
    [InlineData("", 0, false)]
    [InlineData("ab", 2, true)]
    [InlineData("ab", 3, false)]
    [InlineData("سلام", 4, true)]
    [InlineData("\U0001F600", 2, true)] // one emoji is two units
    public void HasContent_with_a_minimum_length_counts_units(string? text, int min, bool expected)
    {
        // Empty text has no content even when the minimum is 0, so the length comparison alone is
        // not enough.
        Assert.Equal(expected, text.HasContent(min));
        Assert.Equal(!string.IsNullOrEmpty(text), text.HasContent());
        Assert.Equal(string.IsNullOrEmpty(text), text.IsNullOrEmpty());
    }

    [Fact]
    public void An_array_is_empty_when_absent_or_of_length_zero()
    {
        Assert.True(((int[]?)null).IsNullOrEmpty());
        Assert.True(Array.Empty<int>().IsNullOrEmpty());
        Assert.False(new[] { 0 }.IsNullOrEmpty());
    }

    [Theory]
    [InlineData("a b+c", "a%20b%2Bc")]
    [InlineData("x=1&y=2?", "x%3D1%26y%3D2%3F")]
    [InlineData("100%", "100%25")]
    [InlineData("س", "%D8%B3")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void EscapeURL_writes_spaces_as_percent_20_and_never_leaves_a_plus(string? text, string expected)
    {
        string escaped = CommonEx.EscapeURL(text);
        Assert.Equal(expected, escaped);
        Assert.DoesNotContain("+", escaped);
        // Unescaping must bring back the input, with null coming back as empty text. A literal
        // plus survives this only because it was written as %2B.
        Assert.Equal(text ?? "", Uri.UnescapeDataString(escaped));
    }

    /// <summary>
    /// Case is ignored but blanks are not trimmed: " true" is false, while ToInt below accepts " 8
    /// ".
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData(" true", false)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ToBoolean_is_true_only_for_the_word_true(string? text, bool expected) => Assert.Equal(expected, text.ToBoolean());

    /// <summary>
    /// The default of 7 is not the number in any row, so a 7 shows that the text was refused.
    /// 99999999999 is beyond the int range and falls back as well instead of wrapping or throwing.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("-3", -3)]
    [InlineData(" 8 ", 8)]
    [InlineData("", 7)]
    [InlineData(null, 7)]
    [InlineData("1.5", 7)]
    [InlineData("abc", 7)]
    [InlineData("99999999999", 7)]
    public void ToInt_of_a_text_falls_back_to_the_default(string? text, int expected) => Assert.Equal(expected, text.ToInt(7));

    /// <summary>
    /// A comma is refused in every culture tried, so "1,5" gives the default 9 and is read neither
    /// as 1.5 nor as 15.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("3", 3f)]
    [InlineData("1,5", 9f)]
    [InlineData("", 9f)]
    [InlineData(null, 9f)]
    [InlineData("x", 9f)]
    public void ToFloat_reads_a_decimal_point_whatever_the_culture(string? text, float expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Cultures with a decimal comma would read "1.5" as 15 or refuse it.
            foreach (var culture in new[] { "de-DE", "fa-IR", "en-US" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                Assert.Equal(expected, text.ToFloat(9f));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("\uFEFFabc", "abc")]
    [InlineData("abc", "abc")]
    [InlineData("a\uFEFFb", "a\uFEFFb")] // only a leading mark is one
    [InlineData("\uFEFFسلام", "سلام")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void GetWithoutBOM_drops_only_a_leading_byte_order_mark(string? text, string expected) =>
        Assert.Equal(expected, CommonEx.GetWithoutBOM(text));

    /// <summary>
    /// One unit outside letters, digits and the space is enough for false. Persian letters and
    /// digits pass, but a tab or a zero-width non-joiner does not. Empty text is false even though
    /// it holds no forbidden unit.
    /// </summary>
    [Theory]
    [InlineData("hello world", true)]
    [InlineData("سلام دنیا", true)]
    [InlineData("abc123", true)]
    [InlineData("۱۲۳", true)]
    [InlineData("a_b", false)]
    [InlineData("a+b", false)]
    [InlineData("a.b", false)]
    [InlineData("a\tb", false)]
    [InlineData("a\u200Cb", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsLetterOrDigit_allows_only_letters_digits_and_spaces(string? text, bool expected) =>
        Assert.Equal(expected, CommonEx.IsLetterOrDigit(text));

    /// <summary>
    /// Null stays null here, unlike in EscapeURL and GetWithoutBOM, which turn it into empty text.
    /// </summary>
    [Theory]
    [InlineData("say \"hi\"", "say 'hi'")]
    [InlineData("plain", "plain")]
    [InlineData(null, null)]
    public void CleanFromCode_turns_double_quotes_into_apostrophes(string? text, string? expected) =>
        Assert.Equal(expected, CommonEx.CleanFromCode(text));

    [Fact]
    public void Last_index_and_last_one_of_empty_and_filled_lists()
    {
        var empty = new List<string>();
        // An empty list gives -1, which is not a usable index, so callers have to check before
        // indexing. LastOne needs no such check and returns null for an empty or absent list.
        Assert.Equal(-1, empty.LastIndex());
        Assert.Null(empty.LastOne());
        Assert.Null(((List<string>?)null).LastOne());
        Assert.Equal(2, new[] { 1, 2, 3 }.LastIndex());
        Assert.Equal(3, new[] { 1, 2, 3 }.LastOne());
    }

    [Fact]
    public void RandomOne_gives_the_default_for_no_list_and_reaches_every_element()
    {
        Assert.Equal("none", ((List<string>?)null).RandomOne("none"));
        Assert.Equal("none", new List<string>().RandomOne("none"));
        Assert.Equal("only", new[] { "only" }.RandomOne("none"));

        var seen = new HashSet<int>();
        // With an even choice, the chance that 300 draws miss a given one of three elements is
        // (2/3)^300, so a failure points to an element that cannot be reached.
        for (int i = 0; i < 300; i++) seen.Add(new[] { 1, 2, 3 }.RandomOne(0));
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, seen);
    }

    [Fact]
    public void Shuffle_makes_every_order_about_equally_often()
    {
        // A wrong bound (j below i - 1, or below count) makes some orders rare or impossible.
        var rng = new Rng(2024);
        var counts = new Dictionary<string, int>();
        const int runs = 6000;
        for (int i = 0; i < runs; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            // The list is rebuilt on each run so that every shuffle starts from a, b, c, while the
            // generator carries on from run to run.
            string order = string.Concat(list.Shuffle(rng));
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }
        // Three items have 3! = 6 orders, so each is expected 6000 / 6 = 1000 times and may lie
        // between 850 and 1150. Chance alone spreads a count by about 29, which leaves a wide
        // margin.
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, runs / 6 * 0.85, runs / 6 * 1.15));
    }

    [Fact]
    public void Shuffle_works_in_place_and_repeats_with_the_same_seed()
    {
        var list = Enumerable.Range(0, 20).ToList();
        Assert.Same(list, list.Shuffle(new Rng(5)));
        // Sorting back to 0 to 19 proves that no element was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        Assert.Equal(list, Enumerable.Range(0, 20).ToList().Shuffle(new Rng(5)));
        Assert.Empty(new List<int>().Shuffle());
        Assert.Equal(new[] { 4 }, new List<int> { 4 }.Shuffle());
    }
}
