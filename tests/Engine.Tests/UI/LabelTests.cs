/*
 * Checks how a label measures, wraps, aligns and draws its text, with expected numbers worked out
 * by hand from fixed character sizes. LabelAt builds the label under the fixture's root. A test
 * then either reads the measured properties directly or draws the UI and inspects the recorded
 * "text" entries, whose rectangles are in window pixels with y running down.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

// With the fixed measurer at size 32: a character is 16 units wide, a space 8, lines are 40 apart.
public class LabelTests
{
    readonly UiFixture ui = new();

    Label LabelAt(float x, float y, float w, float h, string text)
    {
        var label = UiFixture.At(ui.Root, "label", x, y, w, h).Node.AddComponent<Label>();
        label.Text = text;
        return label;
    }

    [Fact]
    public void Preferred_width_is_the_widest_line_without_wrapping()
    {
        // Six letters and a space give 6 × 16 + 8 = 104, more than the 50-unit rectangle, so its
        // width plays no part.
        var label = LabelAt(0, 0, 50, 50, "abc def");
        Assert.Equal(104f, label.PreferredWidth);
        label.Text = "ab\ncdef";
        Assert.Equal(64f, label.PreferredWidth);
        label.Text = "";
        Assert.Equal(0f, label.PreferredWidth);
        Assert.Equal(0f, label.PreferredHeight);
    }

    [Theory]
    [InlineData(HorizontalWrapMode.Wrap, 1f, 120f)]
    [InlineData(HorizontalWrapMode.Wrap, 1.5f, 160f)]
    [InlineData(HorizontalWrapMode.Overflow, 1f, 40f)]
    public void Preferred_height_counts_the_lines_wrapped_to_the_rectangle(HorizontalWrapMode mode, float spacing, float expected)
    {
        // "aaaa bbbb" needs 64 + 8 + 64 = 136 units, over 100, so each word takes its own line.
        // Spacing stretches only the gaps between lines: 40 + 2 × 60 = 160 at 1.5.
        var label = LabelAt(0, 0, 100, 10, "aaaa bbbb cccc");
        label.HorizontalOverflow = mode;
        label.LineSpacing = spacing;
        Assert.Equal(expected, label.PreferredHeight);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_line_feeds_and_never_splits_a_word()
    {
        // "aa bb" is 72 wide and adding "cc" would make 112. "extraordinary" needs 208 but stays
        // whole. The height of 400 keeps truncation out of the result.
        var label = LabelAt(0, 0, 100, 400, "aa bb cc\nextraordinary dd");
        Assert.Equal(new[] { "aa bb", "cc", "extraordinary", "dd" }, label.Lines);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100f, 1084f)]
    [InlineData(TextAnchor.UpperRight, 236f, 1084f)]
    [InlineData(TextAnchor.MiddleCenter, 168f, 1114f)]
    [InlineData(TextAnchor.LowerRight, 236f, 1144f)]
    [InlineData(TextAnchor.LowerLeft, 100f, 1144f)]
    public void Alignment_places_the_line_inside_the_rectangle(TextAnchor alignment, float x, float y)
    {
        // The rectangle's top is at pixel 1280 - 200 = 1080, and the text starts 4 below the top
        // of its line. Centring adds (100 - 40) / 2 = 30, bottom alignment 60.
        var label = LabelAt(100, 100, 200, 100, "abcd");
        label.Alignment = alignment;
        var text = Assert.Single(ui.Draw().Of("text"));
        Assert.Equal(new Vector2(x, y), new Vector2(text.Rect.X, text.Rect.Y));
        Assert.Equal(32f, text.Size);
    }

    [Fact]
    public void Right_aligned_lines_each_end_at_the_right_edge()
    {
        var label = LabelAt(100, 100, 200, 100, "ab\nabcd");
        label.Alignment = TextAnchor.UpperRight;
        var texts = ui.Draw().Of("text").ToList();
        Assert.Equal(new[] { 268f, 236f }, texts.Select(t => t.Rect.X));
        Assert.Equal(40f, texts[1].Rect.Y - texts[0].Rect.Y);
    }

    [Fact]
    public void Truncating_drops_the_lines_that_do_not_fit_and_overflow_keeps_them()
    {
        // Two lines take 80 of the 100 units; a third would need 120.
        var label = LabelAt(0, 0, 100, 100, "one\ntwo\nsix");
        Assert.Equal(new[] { "one", "two" }, label.Lines);
        Assert.Equal(2, ui.Draw().Of("text").Count());

        label.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, ui.Draw().Of("text").Count());
    }

    [Fact]
    public void Text_is_drawn_at_the_window_scale()
    {
        // 540 / 720 and 960 / 1280 both give a scale of 0.75, so size 32 becomes 24.
        Screen.Size = new Vector2(540, 960);
        LabelAt(100, 100, 200, 100, "abcd");
        var text = Assert.Single(ui.Draw().Of("text"));
        Assert.Equal(24f, text.Size);
        Assert.Equal(75f, text.Rect.X, 3);
        Assert.Equal(960 - 196 * 0.75f, text.Rect.Y, 3);
    }
}
