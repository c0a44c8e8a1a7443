/*
 * Checks how label text is shaped, wrapped and aligned, how TextTyper reveals it over time, and
 * how UIPersianInputField draws a typed value. Tests build nodes, make them live through
 * LabelFixture, set a text and, where time matters, run frames of 1/60 s. The fixture's measurer
 * makes a letter 10 wide and a space 5, so breaks and caret positions can be worked out by hand.
 * Most expected texts come from P applied to each line separately, which states that a line is
 * ordered only after wrapping.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Text;
using Nimbra.UI;

namespace Nimbra.Tests.Text;

public sealed class LabelTextTests : IDisposable
{
    readonly LabelFixture f = new();

    public void Dispose() => f.Dispose();

    static string P(string text) => CommonEx.Persian(text)!;

    [Fact]
    public void Persian_is_shaped_and_wrapped_to_the_label_from_the_right()
    {
        var label = f.Live(LabelFixture.NewLabel("l", 60));
        // Two words take 20 + 5 + 20 = 45 of the 60 available and a third would make 70, so the
        // four words break two and two.
        label.SetTextAndWrap("یک دو سه ده", autoRtl: true);
        Assert.Equal(P("یک دو") + "\n" + P("سه ده"), label.Text);
        Assert.Equal(TextAnchor.UpperRight, label.Alignment);
        // The label's own wrapping finds nothing left to break.
        Assert.Equal(new[] { P("یک دو"), P("سه ده") }, label.Lines);
    }

    [Fact]
    public void Each_line_is_wrapped_on_its_own_and_overflowing_labels_are_not_wrapped()
    {
        var label = f.Live(LabelFixture.NewLabel("l", 60));
        // The first line is 70 wide and breaks after two words. "ده" would fit beside the leftover
        // "سه" at 45, but the given line break is kept and the lines are not merged.
        label.SetTextAndWrap("یک دو سه\nده");
        Assert.Equal(P("یک دو") + "\n" + P("سه") + "\n" + P("ده"), label.Text);

        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.SetTextAndWrap("یک دو سه\nده");
        Assert.Equal(P("یک دو سه\nده"), label.Text);
    }

    [Fact]
    public void A_latin_stretch_broken_across_lines_keeps_its_reading_order()
    {
        // Wrapped before shaping: the first line ends with the Latin word read first.
        var label = f.Live(LabelFixture.NewLabel("l", 60));
        // "یک aa" is 45 wide and " bb" would make it 70. Breaking the ordered text from the right
        // instead would put "bb" on the first line, because the Latin stretch is drawn as "aa bb"
        // and its right end is "bb".
        label.SetTextAndWrap("یک aa bb دو");
        Assert.Equal(P("یک aa") + "\n" + P("bb دو"), label.Text);
    }

    [Fact]
    public void A_wrapped_line_ending_or_starting_with_a_number_reads_as_its_own_sentence()
    {
        // The first line ends "12!", the second starts with "3": each is ordered on its own, so the mark stays at
        // the far left of its line and the 3 at the right, where a reader starts.
        var label = f.Live(LabelFixture.NewLabel("l", 90));
        label.SetTextAndWrap("یک دو 12! 3 سه");
        // Spelled out in code points, in drawn order from left to right, so the result does not
        // rest on P. Counting digits and the mark as letters, the first line is 80 wide and " 3"
        // would make 95 of 90, hence the break (000A) before the 3. The digits turn into Persian
        // ones, and 12 keeps its own left-to-right order.
        Assert.Equal(
            "0021 06F1 06F2 0020 FEED FEA9 0020 FB8F FBFE 000A FEEA FEB3 0020 06F3",
            Units.ToHex(label.Text));
    }

    [Fact]
    public void Forced_persian_turns_digits_into_persian_digits()
    {
        var label = f.Live(LabelFixture.NewLabel("l", 200));
        label.SetTextAndWrap("120", forcePersian: true);
        Assert.Equal("\u06F1\u06F2\u06F0", label.Text);
        // Digits alone do not make a text Persian, so without the flag they stay ASCII.
        label.SetTextAndWrap("120", forcePersian: false);
        Assert.Equal("120", label.Text);
    }

    [Fact]
    public void Empty_and_latin_texts_are_assigned_as_they_are()
    {
        var label = f.Live(LabelFixture.NewLabel("l", 60));
        // Starts on the right so that both outcomes show: an empty text has no direction and
        // leaves the alignment alone, while a Latin one moves it to the left.
        label.Alignment = TextAnchor.MiddleRight;
        label.SetTextAndWrap("", autoRtl: true);
        Assert.Equal("", label.Text);
        Assert.Equal(TextAnchor.MiddleRight, label.Alignment);

        label.SetTextAndWrap("aa bb cc dd", autoRtl: true);
        // At 95 wide in a label of 60 this would need a break, yet no line feed is put in: Latin
        // text is left to the label's own wrapping.
        Assert.Equal("aa bb cc dd", label.Text);
        Assert.Equal(TextAnchor.MiddleLeft, label.Alignment);
    }

    /// <summary>
    /// The vertical part is kept in each row, centred anchors stay centred, and a side that already
    /// fits the direction is unchanged, as with LowerRight for right-to-left.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, true, TextAnchor.UpperRight)]
    [InlineData(TextAnchor.MiddleLeft, true, TextAnchor.MiddleRight)]
    [InlineData(TextAnchor.LowerLeft, true, TextAnchor.LowerRight)]
    [InlineData(TextAnchor.LowerRight, true, TextAnchor.LowerRight)]
    [InlineData(TextAnchor.UpperRight, false, TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleRight, false, TextAnchor.MiddleLeft)]
    [InlineData(TextAnchor.LowerRight, false, TextAnchor.LowerLeft)]
    [InlineData(TextAnchor.UpperCenter, true, TextAnchor.UpperCenter)]
    [InlineData(TextAnchor.MiddleCenter, false, TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerCenter, true, TextAnchor.LowerCenter)]
    public void Label_alignment_mirrors_only_left_and_right(TextAnchor current, bool rtl, TextAnchor expected)
    {
        var label = LabelFixture.NewLabel("l", 60);
        label.Alignment = current;
        Assert.Equal(expected, label.FitAlignment(rtl).Alignment);
    }

    // ---- typing -----------------------------------------------------------------------------

    List<string> TypeAndRecord(Label label, TextTyper typer, string text, int frames)
    {
        // Assigning the label's text is what starts the typing; the typer is not called here.
        label.Text = text;
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            f.Frame();
            // Records a text only when it changes, so the expected lists name the steps and not
            // how many frames each one lasted.
            if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text);
        }
        return seen;
    }

    [Fact]
    public void Typing_grows_each_line_from_its_end_and_reports_the_end()
    {
        var label = f.Live(LabelFixture.NewLabel("l", 300));
        int finished = 0;
        // A delay of 0.02 s is longer than a frame's 0.0167 s, so two steps do not fall into one
        // frame and the recording sees each of them.
        var typer = label.Node.AddComponent(new TextTyper { delayTime = 0.02f }).Setup(() => finished++);
        var seen = TypeAndRecord(label, typer, "a b\nc d", 40);
        // A line feed appears together with the next line's first letter, so "a b" followed by a
        // bare line break is never a step.
        Assert.Equal(new[] { "b", " b", "a b", "a b\nd", "a b\n d", "a b\nc d" }, seen);
        Assert.Equal(1, finished);
        Assert.Equal("a b\nc d", typer.text);
    }

    [Fact]
    public void Left_to_right_text_can_grow_from_the_start_of_each_line()
    {
        var label = f.Live(LabelFixture.NewLabel("l", 300));
        var typer = label.Node.AddComponent(new TextTyper { delayTime = 0.02f, fromStart = true });
        var seen = TypeAndRecord(label, typer, "ab\ncd", 40);
        Assert.Equal(new[] { "a", "ab", "ab\nc", "ab\ncd" }, seen);
    }

    [Fact]
    public void Shaped_persian_appears_from_the_right()
    {
        var label = f.Live(LabelFixture.NewLabel("l", 300));
        var typer = label.Node.AddComponent(new TextTyper { delayTime = 0.02f });
        string shaped = P("سلام");
        var seen = TypeAndRecord(label, typer, shaped, 20);
        Assert.Equal(shaped.Length, seen.Count);
        // Shaped text is stored from left to right, so its end is what a reader sees first and
        // each step is a longer suffix. Lam and alef fuse into one glyph, which makes three steps
        // for the four letters.
        for (int i = 0; i < seen.Count; i++) Assert.Equal(shaped[^(i + 1)..], seen[i]);
    }

    [Fact]
    public void A_new_text_during_typing_restarts_it_and_skip_completes_it()
    {
        var label = f.Live(LabelFixture.NewLabel("l", 300));
        int finished = 0;
        var typer = label.Node.AddComponent(new TextTyper { delayTime = 0.4f }).Setup(() => finished++);
        label.Text = "abcdef";
        // Three frames are 0.05 s, far less than the 0.4 s delay: the first letter comes without
        // waiting and the second is not due yet.
        f.Frame(3);
        Assert.Equal("f", label.Text);

        label.Text = "xyz";
        f.Frame(1);
        // One frame is enough to drop the old progress and start on the new text, with nothing of
        // "abcdef" left over.
        Assert.Equal("z", label.Text);
        Assert.Equal("xyz", typer.targetText);

        typer.Skip();
        Assert.Equal("xyz", label.Text);
        Assert.Equal(1, finished);
        // Another second covers more than two delays, so typing that was still running would
        // change the text or report its end again.
        f.Frame(60);
        Assert.Equal("xyz", label.Text);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Typing_runs_in_real_time_while_the_game_is_almost_frozen()
    {
        var label = f.Live(LabelFixture.NewLabel("l", 300));
        label.Node.AddComponent(new TextTyper { delayTime = 0.02f });
        // Thirty frames are 0.5 s of real time but only 0.0025 s of game time, less than one 0.02
        // s delay, so the full text can come only from the unscaled clock.
        f.Runtime.Clock.TimeScale = 0.005f;
        try
        {
            label.Text = "abcd";
            f.Frame(30);
            Assert.Equal("abcd", label.Text);
        }
        finally
        {
            f.Runtime.Clock.TimeScale = 1;
        }
    }

    // ---- the Persian input field -------------------------------------------------------------

    static (InputField Field, Label Text) NewInputField()
    {
        var node = new Node("Nickname");
        node.AddComponent<LayoutRect>().Place(new(0.5f), new(300, 60));
        var textNode = node.AddChild("Text");
        textNode.AddComponent<LayoutRect>().Stretch(10, 0, 10, 0);
        var text = textNode.AddComponent<Label>();
        text.FontSize = 20;
        text.Color = Color.Black;
        var field = node.AddComponent<InputField>();
        // Has to be set before the field goes live: UIPersianInputField switches itself off when
        // it finds no text element, as the last test shows.
        field.TextComponent = text;
        return (field, text);
    }

    [Fact]
    public void Typed_value_stays_logical_and_only_the_drawn_text_is_shaped()
    {
        var (field, original) = NewInputField();
        var persian = field.Node.AddComponent<UIPersianInputField>();
        f.Live(field);

        field.Text = "  \u0639\u0644\u064A  ";
        Assert.Equal("  \u0639\u0644\u064A  ", field.Text);
        Assert.NotNull(persian.inputText);
        Assert.NotSame(original, persian.inputText);
        // The drawn copy is trimmed and its Arabic yeh (064A) becomes the Persian one (06CC),
        // while field.Text above keeps both the spaces and the letter as typed.
        Assert.Equal(P("\u0639\u0644\u06CC"), persian.inputText!.Text);
        Assert.Equal(TextAnchor.UpperRight, persian.inputText.Alignment);
        // The original label turns transparent so that the value is not seen twice, and the caret
        // keeps the black that the label had before.
        Assert.Equal(0f, original.Color.A);
        Assert.Equal(Color.Black, field.CaretColor);
        Assert.False(persian.inputText.RaycastTarget);
        Assert.Same(original.Node.Parent, persian.inputText.Node.Parent);
    }

    [Theory]
    [InlineData("\u0633\u0644\u0627\u0645", 0f)]       // after Persian: at the left end, where the next letter is drawn
    [InlineData("  \u0633\u0644\u0627\u0645  ", 0f)]   // the trimmed spaces do not move it
    [InlineData("\u0633\u0644\u0627\u0645 12", 20f)]   // after a number: right of its last digit
    [InlineData("ab", 20f)]                           // after Latin: right of it
    public void The_caret_is_drawn_where_the_next_letter_will_appear(string value, float fromTextLeft)
    {
        Screen.Size = Screen.DefaultSize;
        var canvas = Node.Create("Canvas").AddComponent<Canvas>();
        var (field, _) = NewInputField();
        field.Node.SetParent(canvas.Node, false);
        // Without blinking the caret can't be in its hidden phase when the frame is drawn.
        field.CaretBlinkRate = 0;
        var persian = field.Node.AddComponent<UIPersianInputField>();
        f.Frame();
        field.ActivateInputField();
        field.Text = value;
        // Counts characters of the typed value, trailing spaces included, although the drawn text
        // is trimmed; the caret has to be mapped from one to the other.
        field.CaretPosition = value.Length;
        f.Frame();

        var g = new RecordingGraphics(720, 1280);
        foreach (var layer in Canvas.Layers(f.Runtime)) layer.DrawLayer(g);
        // Only visible text counts: the field's original label is transparent, so the shaped copy
        // has to be the one match.
        var text = Assert.Single(g.OfKind("DrawText"), c => c.Color.A > 0);
        Assert.Equal(persian.inputText!.Text, text.Text);
        // The caret is recognised by its shape, as the only filled rectangle narrower than 10.
        var caret = Assert.Single(g.OfKind("FillRect"), c => c.Bounds.Width < 10);
        // Offsets are from the left edge of the drawn text. For "سلام 12" the number is drawn
        // leftmost and its two digits take 2 × 10 = 20, so the caret stands at 20. The last
        // argument compares to one decimal place.
        Assert.Equal(text.Bounds.X + fromTextLeft, caret.Center.X, 1);
    }

    [Fact]
    public void Without_its_text_element_the_field_is_left_alone_with_a_warning()
    {
        var warnings = new List<string>();
        void Collect(LogLine line) { if (line.Level == LogLevel.Warning) warnings.Add(line.Message); }
        // Log.Written is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion fails.
        Log.Written += Collect;
        try
        {
            var node = new Node("Broken");
            node.AddComponent<LayoutRect>();
            node.AddComponent<InputField>();
            var persian = node.AddComponent<UIPersianInputField>();
            f.Live(persian);
            // The component turns itself off and names the node in a warning; going live must not
            // throw.
            Assert.False(persian.Enabled);
            Assert.Contains("Can't find objects in Broken", warnings);
        }
        finally
        {
            Log.Written -= Collect;
        }
    }
}
