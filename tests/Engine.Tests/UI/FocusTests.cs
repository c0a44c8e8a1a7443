/*
 * Drives a 720 by 1280 UI with scripted keys, stick and pointer, and checks where the focus goes
 * and what gets pressed. A test places controls through the UiFixture, queues input on ui.Input,
 * lets ui.Play run it, and then reads the focused node's name or the list of pressed names.
 * ui.Step advances the UI without queued input, for changes such as an opened popup that must move
 * the focus by themselves. Positions have y pointing up and give a control's lower left corner.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class FocusTests
{
    readonly UiFixture ui = new();
    readonly List<string> pressed = new();

    /// <summary>
    /// Each press adds the button's name to the shared list, so a test sees both which buttons
    /// fired and in what order.
    /// </summary>
    Button Button(Engine.Core.Node parent, string name, float x, float y, float w = 200, float h = 80) =>
        ui.ButtonAt(parent, name, x, y, w, h, () => pressed.Add(name));

    /// <summary>
    /// Null when nothing has the focus, which some tests expect.
    /// </summary>
    string? Focused => ui.Events.Focused?.Node.Name;

    [Theory]
    [InlineData(false, "left,right,below,left")]
    [InlineData(true, "right,left,below,right")]
    public void Tab_walks_the_buttons_in_reading_order_and_comes_round(bool rightToLeft, string expected)
    {
        // With y up, 1000 is the upper row and 700 the lower. The direction of reading swaps only
        // the two in the upper row; the fourth Tab shows the return to the first.
        Button(ui.Root, "left", 100, 1000);
        Button(ui.Root, "right", 400, 1000);
        Button(ui.Root, "below", 250, 700);
        ui.Step();
        ui.Events.ReadingRightToLeft = rightToLeft;
        var seen = new List<string?>();
        for (int i = 0; i < 4; i++)
        {
            ui.Input.Key(Key.Tab);
            ui.Play();
            seen.Add(Focused);
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    public void The_submit_keys_press_the_focused_button_only(Key key)
    {
        Button(ui.Root, "first", 100, 1000);
        Button(ui.Root, "second", 400, 1000);
        // The first Tab focuses "first" and the second moves on to "second", so a press on "first"
        // would show a submit key that ignores the focus.
        ui.Input.Key(Key.Tab).Key(Key.Tab).Key(key);
        ui.Play();
        Assert.Equal(new[] { "second" }, pressed);
        Assert.True(ui.Events.ShowsFocus);
    }

    [Fact]
    public void Focus_stays_inside_the_topmost_scope_and_comes_back_when_it_closes()
    {
        var screen = ui.At("screen", 0, 0, 720, 1280).Node;
        screen.AddComponent<FocusScope>();
        Button(screen, "menu", 100, 1000);
        Button(screen, "shop", 400, 1000);
        ui.Input.Key(Key.Tab).Key(Key.Tab);
        ui.Play();
        Assert.Equal("shop", Focused);

        var popup = ui.At("popup", 100, 300, 500, 600).Node;
        popup.AddComponent<FocusScope>();
        Button(popup, "ok", 50, 50);
        Button(popup, "cancel", 250, 50);
        // Opened while the keyboard is in use, the popup takes the focus to its first button.
        ui.Step(2);
        Assert.Equal("ok", Focused);
        // From "ok" three Tabs give cancel, ok, cancel. Were the buttons beneath reachable, the
        // walk would end elsewhere.
        for (int i = 0; i < 3; i++) ui.Input.Key(Key.Tab);
        ui.Play();
        Assert.Equal("cancel", Focused);

        // Switching the scope off is enough to close it for focus, and the screen's scope returns
        // to "shop", the button it had before, not to its first one.
        popup.GetComponent<FocusScope>()!.Enabled = false;
        ui.Step(2);
        Assert.Equal("shop", Focused);
    }

    [Fact]
    public void A_shared_bar_joins_the_screen_on_top_but_not_a_popup()
    {
        var bar = ui.At("bar", 0, 1180, 720, 100).Node;
        bar.AddComponent(new FocusScope { Companion = true });
        Button(bar, "gems", 400, 10);
        var screen = ui.At("screen", 0, 0, 720, 1100).Node;
        // Both flags are needed: the bar offers itself as a companion and the screen accepts
        // companions. The popup below sets neither, so it stands alone.
        screen.AddComponent(new FocusScope { TakesCompanions = true });
        Button(screen, "play", 250, 500);
        ui.Step();
        // The sequence is compared in order, so "gems", at y 1190 on the bar, must come before
        // "play" at 500.
        Assert.Equal(new[] { "gems", "play" }, ui.Events.FocusCandidates().Select(c => c.Node.Name));

        var popup = ui.At("popup", 100, 300, 500, 600).Node;
        popup.AddComponent<FocusScope>();
        Button(popup, "ok", 50, 50);
        ui.Step();
        Assert.Equal(new[] { "ok" }, ui.Events.FocusCandidates().Select(c => c.Node.Name));
    }

    [Fact]
    public void A_control_under_a_full_screen_cover_cannot_be_focused()
    {
        Button(ui.Root, "hidden", 100, 1000);
        // Made after "hidden" and filling the whole screen, so it lies on top. No scope is
        // involved here: being covered is what rules the other button out.
        Button(ui.Root, "cover", 0, 0, 720, 1280);
        ui.Input.Key(Key.Tab).Key(Key.Tab);
        ui.Play();
        Assert.Equal(new[] { "cover" }, ui.Events.FocusCandidates().Select(c => c.Node.Name));
        Assert.Equal("cover", Focused);
    }

    [Fact]
    public void A_cover_that_comes_over_the_focus_takes_it_and_its_going_gives_the_screen_the_focus_back()
    {
        Button(ui.Root, "leave", 100, 1000);
        ui.Input.Key(Key.Tab);
        ui.Play();
        Assert.Equal("leave", Focused);

        // A lesson's tap-anywhere comes over the screen: Enter must close it, never press what lies beneath.
        var cover = Button(ui.Root, "cover", 0, 0, 720, 1280);
        ui.Step(2);
        Assert.Equal("cover", Focused);
        ui.Input.Key(Key.Enter);
        ui.Play();
        // "leave" held the focus before the cover came, so its absence from the list shows that
        // Enter did not reach it.
        Assert.Equal(new[] { "cover" }, pressed);

        cover.Node.SetActive(false);
        ui.Step(2);
        Assert.Equal("leave", Focused);
    }

    [Fact]
    public void The_keys_owner_keeps_the_arrows_until_tab_takes_the_focus_and_tab_past_the_last_gives_them_back()
    {
        var owner = ui.Root.AddChild("field").AddComponent<Recorder>();
        // With an owner set, an arrow key does not start focus navigation as long as nothing is
        // focused; the keys stay with the owner.
        ui.Events.KeysOwner = owner;
        Button(ui.Root, "pause", 100, 1000);
        ui.Input.Key(Key.Down);
        ui.Play();
        Assert.Null(Focused);
        Assert.True(ui.Events.KeysReachOwner(owner));

        ui.Input.Key(Key.Tab);
        ui.Play();
        Assert.Equal("pause", Focused);
        Assert.False(ui.Events.KeysReachOwner(owner));

        // "pause" is the only button, so without an owner Tab would come round to it again. Here
        // it clears the focus instead, which hands the keys back.
        ui.Input.Key(Key.Tab);
        ui.Play();
        Assert.Null(Focused);
    }

    [Fact]
    public void Focusing_a_row_scrolled_out_of_view_scrolls_it_in()
    {
        var viewport = ui.Box("viewport", 100, 100, 400, 600, Color.Clear);
        viewport.Node.AddComponent<RectMask>();
        var scroll = viewport.Node.AddComponent<ScrollView>();
        scroll.MovementType = MovementType.Clamped;
        var content = viewport.Node.AddChild("content").AddComponent<LayoutRect>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // With both vertical anchors at the top, this is a fixed height of 2000 hanging from the
        // viewport's upper edge, while the width follows the viewport.
        content.SizeDelta = new Vector2(0, 2000);
        scroll.Content = content;
        // The 600 high viewport at first shows content heights 1400 to 2000, which hold rows 0 to
        // 2. Row 9 sits at 100, far below.
        for (int i = 0; i < 10; i++) Button(content.Node, "row" + i, 0, 1900 - i * 200, 400, 100);
        ui.Step();
        var last = content.Node.GetChild(9).GetComponent<LayoutRect>()!;
        Assert.False(viewport.LayoutRect!.ScreenRect.Contains(last.ScreenRect.Center));

        // Shift+Tab with nothing focused starts from the end, which reaches the last row in one
        // key.
        ui.Input.Key(Key.Tab, KeyModifiers.Shift);
        ui.Play();
        Assert.Equal("row9", Focused);
        Assert.True(viewport.LayoutRect!.ScreenRect.Contains(last.ScreenRect.Center));
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right()
    {
        var slider = ui.Box("slider", 100, 1000, 400, 40).Node.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.Value = 0.5f;
        ui.Input.Key(Key.Tab).Key(Key.Right).Key(Key.Right).Key(Key.Left);
        ui.Play();
        // Two steps right and one left leave one step of 0.1 above 0.5; the Tab before them is
        // needed for the slider to receive the arrows.
        Assert.Equal(0.6f, slider.Value, 3);
    }

    [Fact]
    public void The_last_device_follows_the_pointer_the_keys_and_the_stick()
    {
        var input = ui.Runtime.Input;
        ui.Input.Key(Key.Tab);
        ui.Play();
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        ui.Input.Stick(new Vector2(0.9f, 0.1f));
        ui.Play();
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        Assert.Equal(0.9f, input.Stick.X);
        ui.Input.Click(UiFixture.Px(10, 10));
        ui.Play();
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
        // The stick stays where it was leant, and a slight lean is no use of the pad.
        Assert.Equal(0.9f, input.Stick.X);
        // Posted straight to the input rather than scripted, after the pointer was used, so a lean
        // of 0.1 that counted as use would turn the device back to Gamepad.
        input.Post(InputEvent.StickAt(new Vector2(0.1f, 0)));
        ui.Step();
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
    }

    [Fact]
    public void The_pad_s_b_is_the_back_key()
    {
        ui.Runtime.Input.Post(InputEvent.KeyDown(Key.PadB));
        ui.Step();
        Assert.True(ui.Runtime.Input.BackPressed);
    }

    [Fact]
    public void The_focus_ring_is_drawn_for_the_keyboard_and_not_after_the_pointer()
    {
        Button(ui.Root, "only", 100, 1000);
        ui.Input.Key(Key.Tab);
        ui.Play();
        var mark = ui.Events.Node.GetComponent<FocusMark>()!;
        var g = new RecordingSurface(Screen.Size);
        mark.DrawLayer(g);
        var ring = g.Of("stroke").Last().Rect;
        // The two points are opposite corners of the button, so a ring holding both encloses it
        // entirely.
        Assert.True(ring.Contains(UiFixture.Px(100, 1000)) && ring.Contains(UiFixture.Px(300, 1080)));

        ui.Input.Move(UiFixture.Px(600, 300));
        ui.Play();
        // A new surface is needed, as the old one still holds the strokes of the first drawing.
        g = new RecordingSurface(Screen.Size);
        mark.DrawLayer(g);
        Assert.Empty(g.Of("stroke"));
    }

    /// <summary>
    /// Has no behaviour; it only gives the test a component to name as the owner of the keys.
    /// </summary>
    sealed class Recorder : Engine.Core.Component
    {
    }
}
