using Engine.Graphics;
using Nimbra.Helpers;
using Nimbra.Text;

namespace Nimbra.Tests.Text;

public class WrapTests
{
    // Font size 20 with the fixed measurer: a letter is 10 wide, a space 5, so a two-letter word costs 25.
    static readonly FixedTextMeasurer Measurer = new();

    static TextGenerationSettings Label(float width, float scale = 1f) => new(null, 20, width, scale);

    [Theory]
    [InlineData(100f, 1f, "aa bb cc dd")]              // four words at 25 each fit exactly
    [InlineData(60f, 1f, "cc dd\naa bb")]              // the end of the visual line comes first
    [InlineData(60f, 2f, "cc dd\naa bb")]              // widths and limit scale together
    [InlineData(20f, 1f, "aa bb cc dd")]               // a label of 20 or less has no width yet: no wrap
    [InlineData(21f, 1f, "dd\ncc\nbb\naa")]
    public void Wraps_greedily_from_the_end(float width, float scale, string expected)
    {
        Assert.Equal(expected, Measurer.WrapLine("aa bb cc dd", Label(width, scale)));
    }

    [Fact]
    public void A_word_wider_than_the_label_stands_alone_and_is_not_split()
    {
        Assert.Equal("c\nbbbbbbbbbbbb\na", Measurer.WrapLine("a bbbbbbbbbbbb c", Label(60)));
    }

    [Fact]
    public void Repeated_spaces_survive_a_line_that_fits()
    {
        Assert.Equal("aa  bb", Measurer.WrapLine("aa  bb", Label(1000)));
    }

    [Fact]
    public void Each_line_of_a_text_is_wrapped_on_its_own()
    {
        Assert.Equal("bb cc\naa\ndd", Measurer.WrapText("aa bb cc\ndd", Label(60)));
    }

    [Fact]
    public void Shaped_persian_wraps_into_reading_order()
    {
        // Four two-letter words; a label that holds two puts the first two read on the first line.
        string shaped = CommonEx.Persian("یک دو سه ده")!;
        var lines = Measurer.WrapLine(shaped, Label(60)).Split('\n');
        Assert.Equal(new[] { CommonEx.Persian("یک دو"), CommonEx.Persian("سه ده") }, lines);
    }

    [Theory]
    [InlineData(TextEx.Horizontal.Left, true, TextEx.Horizontal.Right)]
    [InlineData(TextEx.Horizontal.Right, true, TextEx.Horizontal.Right)]
    [InlineData(TextEx.Horizontal.Left, false, TextEx.Horizontal.Left)]
    [InlineData(TextEx.Horizontal.Right, false, TextEx.Horizontal.Left)]
    [InlineData(TextEx.Horizontal.Center, true, TextEx.Horizontal.Center)]
    [InlineData(TextEx.Horizontal.Center, false, TextEx.Horizontal.Center)]
    public void Alignment_follows_the_direction(TextEx.Horizontal current, bool rtl, TextEx.Horizontal expected)
    {
        Assert.Equal(expected, TextEx.FitAlignment(current, rtl));
    }
}

public class AutoSizeTests
{
    [Theory]
    [InlineData(100f, 300f, 260f, 1f, 140f)]  // stretched label keeps its 20 + 20 margins
    [InlineData(100f, 300f, 120f, 0f, 100f)]  // label anchored at a point: exactly the preferred size
    [InlineData(100f, 300f, 150f, 0.5f, 175f)]
    [InlineData(0f, 80f, 60f, 1f, 20f)]       // an empty text leaves only the margins
    public void Own_size_follows_the_preferred_size(float preferred, float own, float label, float span, float expected)
    {
        Assert.Equal(expected, TextEx.AutoSize(preferred, own, label, span), 3);
    }
}
