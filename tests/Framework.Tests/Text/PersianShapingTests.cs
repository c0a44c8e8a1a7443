using System.Text;
using Nimbra.Helpers;
using Nimbra.Text;
using static Nimbra.Tests.Text.Units;

namespace Nimbra.Tests.Text;

public class PersianShapingTests
{
    // Logical input units → units drawn from left to right.
    [Theory]
    [InlineData("0633 0644 0627 0645", "FEE1 FEFC FEB3")]                                // seen lam alef meem: lam-alef fuses, reversed
    [InlineData("0628 0627 0628 0627", "FE8E FE91 FE8E FE91")]                           // alef never joins forward
    [InlineData("0644 0627", "FEFB")]                                                    // lam-alef alone
    [InlineData("0644 0622", "FE82 FEDF")]                                               // lam before alef with madda stays two glyphs
    [InlineData("0628 0628 0628", "FE90 FE92 FE91")]                                     // initial, medial, final
    [InlineData("062F 0633 062A", "FE96 FEB3 FEA9")]                                     // a right-joiner starts the word, the next letter begins anew
    [InlineData("062C 0632 0621", "0621 FEB0 FE9F")]                                     // hamza joins nothing
    [InlineData("0628 060C 0628", "FE8F 060C FE8F")]                                     // Arabic comma separates and stays
    [InlineData("064A", "FBFC")]                                                         // Arabic yeh is drawn as Farsi yeh
    [InlineData("0633 0644 0627 0645 0020 0031 0032 0033", "06F1 06F2 06F3 0020 FEE1 FEFC FEB3")] // a number keeps reading order, Persian digits
    [InlineData("0061 0062 0063 0020 0633 0644 0627 0645", "FEE1 FEFC FEB3 0020 0061 0062 0063")] // a Latin word first
    [InlineData("0028 0633 0029", "0028 FEB1 0029")]                                     // brackets mirrored inside right-to-left text
    [InlineData("0645 06CC 200C 0631 0648 0645", "FEE1 FEED FEAD FBFD FEE3")]           // the non-joiner splits the word and disappears
    [InlineData("0031 0032 0020 0633 002E 0020", "0020 002E FEB1 0020 06F1 06F2")]      // the trailing space is a run of its own
    [InlineData("00AB 0633 00BB", "00AB FEB1 00BB")]                                     // both guillemets mirror: the word stays enclosed
    [InlineData("0628 0020 00AB 0633 0628 00BB", "00AB FE90 FEB3 00BB 0020 FE8F")]      // a quoted word after another word
    [InlineData("0633 0644 0627 0645 000A 0628 0627 0628 0627", "FEE1 FEFC FEB3 000A FE8E FE91 FE8E FE91")] // lines keep their order
    [InlineData("", "")]
    [InlineData("004C 0065 0076 0065 006C 0020 0031 0032", "004C 0065 0076 0065 006C 0020 06F1 06F2")] // no Persian: still shaped when forced
    [InlineData("0061 0062 0020 0028 0031 0029", "0061 0062 0020 0028 06F1 0029")]      // brackets and a number after Latin read left to right
    public void Shapes_logical_units_into_visual_glyphs(string input, string expected)
    {
        Assert.Equal(expected, ToHex(CommonEx.Persian(FromHex(input), true)!));
    }

    public static TheoryData<string, string> MixedSentences => new()
    {
        // "I am Tiko": the Latin word stays readable between the Persian words.
        { "من Tiko هستم", "FEE2 FE98 FEB4 FEEB 0020 0054 0069 006B 006F 0020 FEE6 FEE3" },
        // Several Latin words keep their order as one stretch.
        { "سلام Hello World", "0048 0065 006C 006C 006F 0020 0057 006F 0072 006C 0064 0020 FEE1 FEFC FEB3" },
        // A number in brackets after a word: the brackets still enclose the number when drawn.
        { "س (12)", "0028 06F1 06F2 0029 0020 FEB1" },
        // A count with an exclamation mark: the mark ends the sentence at the left.
        { "3 توپ!", "0021 FB56 FEEE FE97 0020 06F3" },
        // The level card: the hyphen between the two numbers stays between them.
        { "فصل 1 - مرحله‌ی 3", "06F3 0020 FBFC FEEA FEE0 FEA3 FEAE FEE3 0020 002D 0020 06F1 0020 FEDE FEBC FED3" },
        // "!" ends its sentence before the number, not after it.
        { "هنوز زوده! 1 دیگه برگرد.", "002E FEA9 FEAE FB94 FEAE FE91 0020 FEEA FB95 FBFE FEA9 0020 06F1 0020 0021 FEE9 FEA9 FEED FEAF 0020 FEAF FEEE FEE8 FEEB" },
        // Two marks after a word are read right to left like the word.
        { "چی؟!", "0021 061F FBFD FB7C" },
        // After Persian letters digits are an Arabic number: the percent sign stands on its far side.
        { "تخفیف 50%", "0025 06F5 06F0 0020 FED2 FBFF FED4 FEA8 FE97" },
        // Two lines: each is shaped on its own and the first stays first.
        { "یک\nدو 2", "FB8F FBFE 000A 06F2 0020 FEED FEA9" },
    };

    [Theory]
    [MemberData(nameof(MixedSentences))]
    public void Mixed_sentences_read_correctly(string input, string expected)
    {
        Assert.Equal(expected, ToHex(CommonEx.Persian(input)!));
    }

    // Logical text → for each caret position 0..length, the index in the shaped text before which it is drawn.
    [Theory]
    [InlineData("", new[] { 0 })]
    [InlineData("سلام", new[] { 3, 2, 1, 1, 0 })]                       // right to left; both halves of lam-alef end at the ligature
    [InlineData("سلام 12", new[] { 6, 5, 4, 4, 3, 2, 1, 2 })]            // after a digit the caret stands on its right
    [InlineData("می‌روم", new[] { 5, 4, 3, 3, 2, 1, 0 })]          // the dropped non-joiner takes no place of its own
    [InlineData("abc", new[] { 0, 1, 2, 3 })]
    [InlineData("Tiko سلام", new[] { 4, 5, 6, 7, 8, 3, 2, 1, 1, 0 })]  // after the Latin word's space, Persian goes on at the left
    public void The_caret_follows_the_unit_before_it_on_its_side(string text, int[] expected)
    {
        string shown = CommonEx.PersianWithCaret(text, out int[] caretAt);
        Assert.Equal(CommonEx.Persian(text), shown);
        Assert.Equal(expected, caretAt);
    }

    [Fact]
    public void Every_letter_form_is_a_presentation_form_of_that_letter()
    {
        // Compatibility decomposition maps each presentation form back to its letter; a wrong table value would not.
        foreach (var (letter, info) in PersianTextShaper.CharInfo)
        {
            if (letter is >= '0' and <= '9' or '\u0621' or '\u060C' or '\u061B') continue;
            string expected = letter == '\uFEFB' ? "\u0644\u0627" : letter.ToString();
            foreach (char form in new[] { info.Isolated, info.Final, info.Initial, info.Medial })
                Assert.True(expected == form.ToString().Normalize(NormalizationForm.FormKC),
                    $"U+{(int)letter:X4}: form U+{(int)form:X4} is not one of its presentation forms");
            if (!info.bJoinsNext)
            {
                Assert.Equal(info.Isolated, info.Initial);
                Assert.Equal(info.Final, info.Medial);
            }
        }
        Assert.Equal(48, PersianTextShaper.CharInfo.Count);
    }

    [Theory]
    [InlineData(PersianTextShaper.CharType.Neutral, PersianTextShaper.CharType.LTR, true, true)]
    [InlineData(PersianTextShaper.CharType.Neutral, PersianTextShaper.CharType.Space, false, true)]
    [InlineData(PersianTextShaper.CharType.Space, PersianTextShaper.CharType.Neutral, false, false)]
    [InlineData(PersianTextShaper.CharType.RTL, PersianTextShaper.CharType.Neutral, true, true)]
    [InlineData(PersianTextShaper.CharType.RTL, PersianTextShaper.CharType.Space, false, true)]
    [InlineData(PersianTextShaper.CharType.RTL, PersianTextShaper.CharType.LTR, false, false)]
    [InlineData(PersianTextShaper.CharType.Space, PersianTextShaper.CharType.Space, true, true)]
    public void Compatibility_of_unit_classes(PersianTextShaper.CharType a, PersianTextShaper.CharType b, bool forToken, bool forRun)
    {
        Assert.Equal(forToken, PersianTextShaper.CharTypesCompatibleForToken(a, b));
        Assert.Equal(forRun, PersianTextShaper.CharTypesCompatibleForRun(a, b));
    }

    [Fact]
    public void A_run_ending_in_a_neutral_then_spaces_keeps_the_neutral()
    {
        string text = "س.  b";
        int index = 0;
        string run = PersianTextShaper.GetNextRun(ref text, ref index, true, out bool rtl);
        Assert.Equal("س.", run);
        Assert.Equal(2, index);
        Assert.True(rtl);
    }

    [Theory]
    [InlineData(null, false, false)]
    [InlineData("", false, false)]
    [InlineData("abc", false, false)]
    [InlineData("a\u0633", false, true)]
    [InlineData("\u0633a", true, true)]
    [InlineData("\u03E8", false, true)] // exactly 1000: "has" counts it, "starts with" needs more
    [InlineData("\u03E9", true, true)]
    public void Direction_tests(string? text, bool isRtl, bool hasRtl)
    {
        Assert.Equal(isRtl, CommonEx.IsRtl(text));
        Assert.Equal(hasRtl, CommonEx.HasRtl(text));
    }

    [Fact]
    public void Without_force_only_texts_starting_right_to_left_are_shaped()
    {
        Assert.Equal("abc 12", CommonEx.Persian("abc 12", force: false));
        Assert.Equal("", CommonEx.Persian("", force: false));
        Assert.Null(CommonEx.Persian(null, force: false));
        Assert.Null(CommonEx.Persian(null, force: true));
        Assert.Equal("FEE1 FEFC FEB3", ToHex(CommonEx.Persian("\u0633\u0644\u0627\u0645", force: false)!));
    }

    [Fact]
    public void Clean_for_persian_replaces_only_arabic_yeh()
    {
        Assert.Equal("\u0639\u0644\u06CC \u06CC\u06A9", CommonEx.CleanForPersian("\u0639\u0644\u064A \u06CC\u06A9"));
        Assert.Null(CommonEx.CleanForPersian(null));
    }
}
