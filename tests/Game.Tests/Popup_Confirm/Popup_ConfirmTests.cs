/*
 * Tests the confirm popup on a Stage, a bare runtime with a canvas and a fixed text measurer,
 * without a whole game around it. Most tests call Open, which opens the popup, sets its text and
 * buttons and runs a frame; the answers given then gather in one list. Others call Setup
 * themselves to use their own callback, a numbered text or no callback. Covered are the panel's
 * height, the room kept for buttons, how each way out answers, and the shaping of Persian and
 * English texts. The stage starts in Persian, so an English test has to switch the language before
 * it opens its popup.
 */
using System.Numerics;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Tiko.Shell;
using Tiko.Story;

namespace Tiko.Tests.Confirm;

public sealed class Popup_ConfirmTests : IDisposable
{
    readonly Stage stage = new();
    /// <summary>
    /// xUnit makes a new instance for each test, so this starts empty; it keeps the answers in the
    /// order they came.
    /// </summary>
    readonly List<bool> answers = [];

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// The frame after Setup lets the layout settle, since callers measure the panel and label
    /// straight away.
    /// </summary>
    Popup_Confirm Open(bool ok, bool cancel, string text = "OK?")
    {
        var popup = stage.Manager.OpenPopup<Popup_Confirm>()!;
        popup.Setup(text, ok, cancel, answers.Add);
        stage.Frames();
        return popup;
    }

    /// <summary>Wrapped right-to-left lines put back into one visual line: the first line read is the rightmost part.</summary>
    /// <summary>
    /// The logical text cut where the label's lines end, each stretch shaped on its own: what the label must show
    /// when the text was wrapped in reading order before shaping.
    /// </summary>
    static string Rewrapped(Label label, string logical)
    {
        var words = logical.Split(' ');
        var lines = new List<string>();
        int taken = 0;
        // Only the number of words on a line is taken from the label; the words come from the
        // logical text in reading order. If the first line holds three words, the first three
        // logical words are joined and shaped as one stretch.
        foreach (var line in label.Text.Split('\n'))
        {
            int count = line.Split(' ').Length;
            lines.Add(CommonEx.Persian(string.Join(' ', words.Skip(taken).Take(count))));
            taken += count;
        }
        // Every logical word must have landed on some line, otherwise the rebuilt text would be no
        // fair comparison.
        Assert.Equal(words.Length, taken);
        return string.Join('\n', lines);
    }

    /// <summary>
    /// The label's space above and below added up. The top offset is negative when the label is
    /// inset, hence the sign change: a top of -20 and a bottom of 80 make 100.
    /// </summary>
    static float Margins(Popup_Confirm popup)
    {
        var rect = popup.descLabel!.LayoutRect!;
        return -rect.OffsetMax.Y + rect.OffsetMin.Y;
    }

    [Fact]
    public void The_panel_fits_its_text_between_the_smallest_and_largest_height()
    {
        var small = Open(ok: true, cancel: true, "OK?");
        Assert.Equal(small.minHeight, small.panel!.Height, 2);
        small.Back();

        string lines = string.Join("\n", Enumerable.Range(1, 5).Select(i => $"line {i}"));
        var middle = Open(ok: true, cancel: true, lines);
        float expected = Margins(middle) + middle.descLabel!.PreferredHeight;
        // Makes sure five lines fall strictly between the limits; at either limit the next check
        // would test the clamping instead of the fit.
        Assert.InRange(expected, middle.minHeight + 1, middle.maxHeight - 1);
        Assert.Equal(expected, middle.panel!.Height, 2);
        middle.Back();

        var tall = Open(ok: true, cancel: true, string.Join("\n", Enumerable.Range(1, 40).Select(i => $"line {i}")));
        Assert.Equal(tall.maxHeight, tall.panel!.Height, 2);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]   // a refusal shows cancel alone: its text once ran under that button
    [InlineData(true, true)]
    public void Room_for_the_buttons_is_kept_whenever_a_button_is_shown(bool ok, bool cancel)
    {
        // A popup without buttons gives the label's plain bottom offset. One button or two must
        // raise it by exactly one buttonSize, as both stand in the same row.
        var none = Open(ok: false, cancel: false);
        float plain = none.descLabel!.LayoutRect!.OffsetMin.Y;
        none.Back();
        var popup = Open(ok, cancel);
        Assert.Equal(popup.buttonSize, popup.descLabel!.LayoutRect!.OffsetMin.Y - plain, 2);
        var button = (ok ? popup.okButton : popup.cancelButton)!.Node.GetComponent<Engine.UI.LayoutRect>()!;
        // Window y grows downwards: the text ends above the button's top edge.
        Assert.True(popup.descLabel.LayoutRect.ScreenRect.YMax <= button.ScreenRect.Y + 0.5f,
            $"text down to {popup.descLabel.LayoutRect.ScreenRect.YMax}, button from {button.ScreenRect.Y}");
    }

    [Fact]
    public void With_ok_only_a_tap_beside_the_panel_does_nothing_but_back_answers_false()
    {
        var popup = Open(ok: true, cancel: false);
        Assert.False(popup.cancelButton!.Node.ActiveSelf);
        // Sixty frames are one second of run time, passed before the tap so that it meets a popup
        // that has been open for a while. The point (10, 10) lies in the window's corner, outside
        // the panel.
        stage.Frames(60);
        stage.Click(new Vector2(10, 10));
        Assert.Empty(answers);
        Assert.Same(popup, stage.Manager.CurrentPopup);

        // Back still answers with no cancel button shown, so a caller that offers only OK must be
        // ready to receive false.
        stage.PressBack();
        Assert.Equal([false], answers);
        Assert.Null(stage.Manager.CurrentPopup);
    }

    [Fact]
    public void The_buttons_and_the_backdrop_answer()
    {
        var popup = Open(ok: true, cancel: true);
        stage.Frames(60);
        stage.Click(popup.okButton!.Node);
        Assert.Equal([true], answers);

        // An answer closes the popup, so each way out needs a new one. The list keeps growing:
        // true from OK, then false from cancel and false from the backdrop.
        popup = Open(ok: true, cancel: true);
        stage.Frames(60);
        stage.Click(popup.cancelButton!.Node);
        popup = Open(ok: true, cancel: true);
        stage.Frames(60);
        stage.Click(new Vector2(10, 10));
        Assert.Equal([true, false, false], answers);
    }

    [Fact]
    public void The_answer_comes_after_the_popup_has_left_the_stack_and_only_once()
    {
        var popup = stage.Manager.OpenPopup<Popup_Confirm>()!;
        Popup_Confirm? next = null;
        // The callback opens another popup, which works only if the answered one has already left
        // the stack; otherwise closing it could take the new one along.
        popup.Setup("first", true, true, ok =>
        {
            Assert.DoesNotContain(popup, stage.Manager.stateStack);
            next = stage.Manager.OpenPopup<Popup_Confirm>();
        });
        stage.Frames();
        popup.okButton!.Press();
        // No frame runs between the two presses. A second answer would open one more popup, and
        // the stack would no longer hold a single entry.
        popup.okButton.Press();
        Assert.NotNull(next);
        Assert.Same(next, stage.Manager.CurrentPopup);
        Assert.Single(stage.Manager.stateStack);
    }

    [Fact]
    public void Persian_texts_are_shaped_and_wrapped_and_arguments_filled()
    {
        var popup = stage.Manager.OpenPopup<Popup_Confirm>()!;
        popup.Setup(true, true, null).SetText(111003, 3, 20);
        string expected = LocalizationService.Format(111003, 3, 20);
        Assert.Equal(Rewrapped(popup.descLabel!, expected), popup.descLabel!.Text);
        // The argument 20 must appear in Persian digits, which these two characters are.
        Assert.Contains("\u06F2\u06F0", popup.descLabel.Text);
        Assert.Equal(TextAnchor.MiddleRight, popup.descLabel.Alignment);

        popup.SetText(LocalizationService.Get(111061));
        Assert.Contains('\n', popup.descLabel.Text);
        // Measures the lines as shown, after shaping, because that is the width that has to fit
        // the label.
        foreach (var line in popup.descLabel.Text.Split('\n'))
            Assert.True(popup.descLabel.MeasureWidth(line) <= popup.descLabel.LayoutRect!.Width);
    }

    [Fact]
    public void English_texts_reach_the_label_as_they_are_and_braces_are_formatted()
    {
        LocalizationService.SetLanguage("en");
        var popup = stage.Manager.OpenPopup<Popup_Confirm>()!;
        // Setup runs its text through formatting, so doubled braces come out single. SetText with
        // a plain string does not, which is why "Raw {0}" below keeps its placeholder.
        popup.Setup("Use {{braces}} freely", true, false, null);
        Assert.Equal("Use {braces} freely", popup.descLabel!.Text);
        Assert.Equal(TextAnchor.MiddleLeft, popup.descLabel.Alignment);

        popup.SetText("Raw {0}");
        Assert.Equal("Raw {0}", popup.descLabel.Text);
        // The numbered text does take arguments, and a Persian name inside it is still shaped line
        // by line.
        popup.SetText(111010, "سارا");
        Assert.Equal(Rewrapped(popup.descLabel, LocalizationService.Format(111010, "سارا")), popup.descLabel.Text);
    }

    [Fact]
    public void Callers_pose_the_figure_inside_the_popup()
    {
        var popup = Open(ok: true, cancel: true);
        var figure = popup.Character;
        Assert.NotNull(figure);
        // The poses are children of which one is switched on: the raised hand is body 1, so body 0
        // must go off, and the sad face is head 2.
        figure!.SetBody(UiCharacter.BodyHandup).SetFace(UiCharacter.FaceSad);
        Assert.True(figure.bodies!.GetChild(1).ActiveSelf);
        Assert.False(figure.bodies.GetChild(0).ActiveSelf);
        Assert.True(figure.heads!.GetChild(2).ActiveSelf);
    }

    [Fact]
    public void A_lone_button_stands_in_the_middle()
    {
        var popup = Open(ok: true, cancel: false);
        var ok = popup.okButton!.Node.GetComponent<LayoutRect>()!;
        // The row containing the button is the yardstick; both centres are compared in canvas
        // units, to one decimal.
        var row = ok.Node.Parent!.GetComponent<LayoutRect>()!;
        Assert.Equal(row.CanvasRect.Center.X, ok.CanvasRect.Center.X, 1);
    }
}
