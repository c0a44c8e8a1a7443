/*
 * Tests the one-line InputField: focus, typing, caret and selection, clipboard, filters, ending an
 * edit, and what the label shows. The constructor builds a field with a text label and a
 * placeholder and records the change and end-of-edit events. Tests queue clicks, keys and text on
 * ui.Input, and the helpers Focus, Keys and Ctrl also play them, so the results can be read right
 * after the call. The fixed character width lets caret positions and visible text be worked out by
 * hand.
 */
using System.Numerics;
using Engine.Input;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

// Alone in using the clipboard, which is process-wide.
public class InputFieldTests
{
    readonly UiFixture ui = new();
    readonly InputField field;
    readonly Label text;
    readonly Label placeholder;
    readonly List<string> changes = new();
    readonly List<string> endEdits = new();

    // A 400 × 80 field at (100, 600); its text label leaves 10 units all round, so text starts at x = 110.
    // The fixed measurer makes each character of size 32 exactly 16 units wide.
    public InputFieldTests()
    {
        var background = ui.Box("field", 100, 600, 400, 80);
        field = background.Node.AddComponent<InputField>();
        text = background.Node.AddChild("Text").AddComponent<LayoutRect>().Stretch(10, 10, 10, 10).Node.AddComponent<Label>();
        text.Alignment = TextAnchor.MiddleLeft;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        placeholder = background.Node.AddChild("Placeholder").AddComponent<LayoutRect>().Stretch(10, 10, 10, 10).Node.AddComponent<Label>();
        placeholder.Text = "Nickname";
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(endEdits.Add);
        ui.Step();
    }

    /// <summary>
    /// The boundary before the character at this index, halfway up the field: index 3 is x = 110 +
    /// 48 = 158.
    /// </summary>
    static Vector2 AtChar(int index) => UiFixture.Px(110 + index * 16, 640);

    void Focus()
    {
        // Near the right end of the field, past any short text, so the caret lands at the end of
        // the value.
        ui.Input.Click(UiFixture.Px(480, 640));
        ui.Play();
        Assert.True(field.IsFocused);
    }

    /// <summary>
    /// The keys are handled in the order given before this returns.
    /// </summary>
    void Keys(params Key[] keys)
    {
        foreach (var k in keys) ui.Input.Key(k);
        ui.Play();
    }

    void Ctrl(Key key)
    {
        ui.Input.Key(key, KeyModifiers.Control);
        ui.Play();
    }

    [Fact]
    public void A_click_focuses_the_field_and_typed_Persian_code_points_are_inserted_in_order()
    {
        Focus();
        ui.Input.Type("سلام").Type(" دنیا");
        ui.Play();

        Assert.Equal("سلام دنیا", field.Text);
        // Each piece of typed text raises one change with the whole new value, not one per
        // character.
        Assert.Equal(new[] { "سلام", "سلام دنیا" }, changes);
        Assert.Equal("سلام دنیا", text.Text);
        Assert.False(placeholder.Enabled);
        Assert.Equal(9, field.CaretPosition);
    }

    [Fact]
    public void Typing_before_focus_does_nothing()
    {
        ui.Input.Type("abc");
        ui.Play();
        Assert.Equal("", field.Text);
        Assert.True(placeholder.Enabled);
    }

    [Fact]
    public void Backspace_and_delete_remove_around_the_caret_whole_code_points_included()
    {
        Focus();
        ui.Input.Type("ab😀cd");
        ui.Play();
        // Two steps left put the caret right after the emoji, which takes two chars in a string.
        // One Backspace must remove both, or half a character would remain.
        Keys(Key.Left, Key.Left, Key.Backspace);
        Assert.Equal("abcd", field.Text);
        // Delete takes "c" after the caret, then Home and Delete take "a".
        Keys(Key.Delete, Key.Home, Key.Delete);
        Assert.Equal("bd", field.Text);
        // Two characters and three Backspaces: the last one finds nothing to remove and must do no
        // harm.
        Keys(Key.End, Key.Backspace, Key.Backspace, Key.Backspace);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Shift_arrows_select_and_typing_replaces_the_selection()
    {
        Focus();
        ui.Input.Type("hello");
        ui.Play();
        ui.Input.Key(Key.Left, KeyModifiers.Shift).Key(Key.Left, KeyModifiers.Shift);
        ui.Play();
        Assert.Equal("lo", field.SelectedText);

        ui.Input.Type("p!");
        ui.Play();
        Assert.Equal("help!", field.Text);
        Assert.False(field.HasSelection);

        // This selects everything with the caret at 0. Right then goes to the selection's end at
        // 5, not to 1.
        ui.Input.Key(Key.Home, KeyModifiers.Shift);
        ui.Play();
        Keys(Key.Right); // an arrow without shift collapses the selection to its end
        Assert.Equal(5, field.CaretPosition);
        Assert.False(field.HasSelection);
    }

    [Fact]
    public void Select_all_copy_cut_and_paste_go_through_the_clipboard()
    {
        Focus();
        ui.Input.Type("one two");
        ui.Play();
        Ctrl(Key.A);
        Ctrl(Key.C);
        Assert.Equal("one two", Clipboard.Text);

        // Left drops the selection made by Ctrl+A, then Home and three shifted steps select "one".
        ui.Input.Key(Key.Left).Key(Key.Home).Key(Key.Right, KeyModifiers.Shift).Key(Key.Right, KeyModifiers.Shift).Key(Key.Right, KeyModifiers.Shift);
        ui.Play();
        Ctrl(Key.X);
        Assert.Equal(" two", field.Text);
        Assert.Equal("one", Clipboard.Text);

        // The clipboard is set directly and not through the input queue, so the caret has to be at
        // the end before the next lines paste.
        Keys(Key.End);
        Clipboard.Text = "\nسه";
        Ctrl(Key.V);
        Assert.Equal(" two سه", field.Text); // a pasted line break becomes a space in a one-line field
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_pasting()
    {
        field.CharacterLimit = 5;
        Focus();
        ui.Input.Type("abcdefg");
        ui.Play();
        Assert.Equal("abcde", field.Text);

        // Selects "e", which the paste replaces. Four characters stay, so there is room for only
        // one of "XYZ".
        ui.Input.Key(Key.Left, KeyModifiers.Shift);
        ui.Play();
        Clipboard.Text = "XYZ";
        Ctrl(Key.V);
        Assert.Equal("abcdX", field.Text);

        // Setting the value from code is cut to the limit as well.
        field.Text = "0123456789";
        Assert.Equal("01234", field.Text);
    }

    /// <summary>
    /// In the first case the letter goes, the Persian digit becomes 2, and a minus counts only at
    /// the start. A decimal takes one point, alphanumeric keeps letters of any script, and standard
    /// text drops the tab.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, "a1۲-3", "123")]
    [InlineData(ContentType.IntegerNumber, "-12", "-12")]
    [InlineData(ContentType.DecimalNumber, "1.5.2", "1.52")]
    [InlineData(ContentType.Alphanumeric, "ab_c 1!علی", "abc1علی")]
    [InlineData(ContentType.Standard, "a\tb", "ab")]
    public void The_content_type_filters_what_is_typed(ContentType type, string typed, string expected)
    {
        field.ContentType = type;
        Focus();
        ui.Input.Type(typed);
        ui.Play();
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Enter_ends_the_edit_once_and_submits()
    {
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        Focus();
        ui.Input.Type("ok");
        ui.Play();
        Keys(Key.Enter);

        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "ok" }, submitted);
        // Losing focus after Enter must not report the end of the edit a second time.
        Assert.Equal(new[] { "ok" }, endEdits);

        ui.Input.Type("more");
        ui.Play();
        Assert.Equal("ok", field.Text);
    }

    [Theory]
    [InlineData(true)]  // a button elsewhere
    [InlineData(false)] // empty space
    public void Pressing_elsewhere_ends_the_edit(bool onButton)
    {
        int clicks = 0;
        ui.ButtonAt(ui.Root, "other", 100, 100, 200, 100, () => clicks++);
        Focus();
        // The press that ends the edit is not swallowed: on the button it also clicks.
        ui.Input.Type("x").Click(onButton ? UiFixture.Px(150, 150) : UiFixture.Px(650, 1200));
        ui.Play();

        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "x" }, endEdits);
        Assert.Equal(onButton ? 1 : 0, clicks);
    }

    [Fact]
    public void Escape_ends_the_edit_and_tells_the_back_action_to_ignore_it()
    {
        bool usedInThatFrame = false;
        Focus();
        // The flag is already cleared when Keys returns, so it is read inside the listener, which
        // runs during the frame that handles Escape.
        field.OnEndEdit.AddListener(_ => usedInThatFrame = ui.Events.BackKeyUsed);
        Keys(Key.Escape);

        Assert.False(field.IsFocused);
        Assert.True(usedInThatFrame);
        Assert.False(ui.Events.BackKeyUsed); // only in that frame
    }

    [Fact]
    public void Clicking_places_the_caret_and_dragging_selects()
    {
        field.Text = "abcdef";
        Focus();
        // Three units into a character 16 wide is nearer to its left edge, so the caret goes
        // before it, at 3.
        ui.Input.Click(AtChar(3) + new Vector2(3, 0));
        ui.Play();
        Assert.Equal(3, field.CaretPosition);

        ui.Input.Press(AtChar(1)).Move(AtChar(2)).Move(AtChar(4)).Release();
        ui.Play();
        // The selection runs from the boundary pressed, 1, to the boundary reached, 4, and holds
        // characters 1 to 3.
        Assert.Equal("bcd", field.SelectedText);
    }

    [Fact]
    public void Switching_off_a_focused_field_ends_its_edit_and_its_selection()
    {
        Focus();
        ui.Input.Type("a");
        ui.Play();
        // No frame is run after this, so the edit must end at once and not at the next update.
        field.Node.SetActive(false);

        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "a" }, endEdits);
        Assert.Null(ui.Events.Selected);
    }

    [Fact]
    public void A_field_that_cannot_interact_does_not_take_focus()
    {
        field.Interactable = false;
        ui.Input.Click(UiFixture.Px(300, 640)).Type("x");
        ui.Play();
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void A_display_transform_changes_what_is_shown_and_leaves_the_value_as_typed()
    {
        field.DisplayTransform = s => new string(s.Reverse().ToArray());
        // Maps a caret index in the value to one in the reversed text: with four characters, the
        // caret at 4 is shown at 0, the label's left edge at x = 110.
        field.CaretToDisplay = i => field.Text.Length - i;
        Focus();
        ui.Input.Type("سلام");
        ui.Play();

        Assert.Equal("سلام", field.Text);
        Assert.Equal("مالس", text.Text);
        // The caret at the end of the value is drawn at the start of the reversed text.
        var caret = CaretRect();
        Assert.NotNull(caret);
        Assert.Equal(110f, caret!.Value.Center.X, 1);
    }

    [Fact]
    public void A_long_text_shows_the_part_around_the_caret()
    {
        Focus();
        ui.Input.Type("abcdefghijklmnopqrstuvwxyz"); // 26 × 16 units; the label is 380 wide, so 23 fit
        ui.Play();
        // With the caret at the end the last 23 letters show, so "a" to "c" are scrolled out. Home
        // brings the first 23 back, and they stay once the edit has ended.
        Assert.Equal("defghijklmnopqrstuvwxyz", text.Text);

        Keys(Key.Home);
        Assert.Equal("abcdefghijklmnopqrstuvw", text.Text);
        Keys(Key.Enter);
        Assert.Equal("abcdefghijklmnopqrstuvw", text.Text);
    }

    [Fact]
    public void The_caret_blinks_in_real_time_at_the_caret_position()
    {
        // The blink must not depend on game time, which stands still here.
        ui.Runtime.Clock.TimeScale = 0;
        field.Text = "abc";
        Focus();
        Keys(Key.Left);

        var caret = CaretRect();
        Assert.NotNull(caret);
        // Left moves the caret from 3 to 2, two characters of 16 units after the text's start.
        Assert.Equal(110 + 2 * 16, caret!.Value.Center.X, 1);

        ui.Step(45); // 0.77 s in: the hidden half of a 1 / 0.85 s blink
        Assert.Null(CaretRect());
        ui.Step(35); // 1.35 s in: shown again
        Assert.NotNull(CaretRect());

        Keys(Key.Enter);
        ui.Step(40);
        Assert.Null(CaretRect());
    }

    /// <summary>
    /// Draws a frame and gives the caret's rectangle, or null while it is hidden or the field has
    /// no focus.
    /// </summary>
    RectF? CaretRect()
    {
        // The field's own background is a rectangle too; the caret is the thin one.
        var calls = ui.Draw().Of("rect").Where(c => c.Rect.Width < 10).ToList();
        return calls.Count == 0 ? null : calls[^1].Rect;
    }
}
