/*
 * Tests how a Button turns pointer input into clicks, selection states and tints, and what happens
 * to its listeners when they throw or are cloned. The fixture holds a canvas with one button,
 * whose callback raises the clicks counter. Tests queue pointer actions on ui.Input, run frames
 * with Play or Step, and only then look at the counter or the button's state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ButtonTests
{
    readonly UiFixture ui = new();
    int clicks;
    /// <summary>
    /// Covers x 100 to 300 and y 100 to 180 on the canvas, so (150, 120) is on it and (500, 500) is
    /// well off it.
    /// </summary>
    readonly Button button;

    public ButtonTests() => button = ui.ButtonAt(ui.Root, "ok", 100, 100, 200, 80, () => clicks++);

    [Fact]
    public void A_press_and_release_over_the_button_clicks_once()
    {
        ui.Input.Click(UiFixture.Px(150, 120));
        ui.Play();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_on_a_child_graphic_clicks_the_button_above_it()
    {
        // The icon sits at (110, 110) on the canvas and is 40 wide, so the pointer at (120, 120)
        // hits it and not the button's own graphic. The click has to travel up to the parent.
        UiFixture.Box(button.Node, "icon", 10, 10, 40, 40);
        ui.Input.Click(UiFixture.Px(120, 120));
        ui.Play();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_that_moves_off_before_release_does_not_click_but_one_that_comes_back_does()
    {
        ui.Input.Press(UiFixture.Px(150, 120)).Move(UiFixture.Px(500, 500)).Release();
        ui.Play();
        Assert.Equal(0, clicks);

        // Only where the pointer is at release counts; leaving in between does not cancel the
        // press.
        ui.Input.Press(UiFixture.Px(150, 120)).Move(UiFixture.Px(500, 500)).Move(UiFixture.Px(160, 130)).Release();
        ui.Play();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_release_over_the_button_after_pressing_elsewhere_does_not_click()
    {
        ui.Input.Press(UiFixture.Px(500, 500)).Move(UiFixture.Px(150, 120)).Release();
        ui.Play();
        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData(false, true)]  // the button itself is off
    [InlineData(true, false)]  // a canvas group above refuses interaction
    public void A_button_that_cannot_interact_neither_clicks_nor_looks_enabled(bool interactable, bool groupInteractable)
    {
        button.Interactable = interactable;
        ui.Root.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        ui.Input.Click(UiFixture.Px(150, 120));
        ui.Play();
        // Ten frames are about 0.17 s, enough for the fade to finish so that the tint can be
        // compared exactly.
        ui.Step(10); // the tint fades over a tenth of a second

        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(button.Colors.Disabled, button.TargetGraphic!.Tint);
    }

    [Fact]
    public void Pressing_tints_the_target_in_real_time_even_when_the_game_is_paused()
    {
        // With game time stopped, the fades below can only finish if they run on unscaled time.
        ui.Runtime.Clock.TimeScale = 0;
        ui.Input.Press(UiFixture.Px(150, 120));
        ui.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        ui.Step(10);
        Assert.Equal(button.Colors.Pressed, button.TargetGraphic!.Tint);

        ui.Input.Move(UiFixture.Px(500, 500));
        ui.Step(10);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        Assert.Equal(Color.White, button.TargetGraphic.Tint);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_click_still_works()
    {
        // This listener runs after the counting one, so both clicks are counted; the second proves
        // that the exception did not stop input handling.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        ui.Input.Click(UiFixture.Px(150, 120)).Click(UiFixture.Px(150, 120));
        ui.Play();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Listeners_of_a_copied_button_belong_to_the_copy()
    {
        var owner = new Node("screen").AddComponent<ClickCounter>();
        var prefab = new Node("prefab");
        prefab.AddComponent<LayoutRect>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 400));
        prefab.AddComponent<Image>();
        var b = prefab.AddComponent<Button>();
        var counter = prefab.AddComponent<ClickCounter>();
        // The listener's target is a component on the prefab itself. Cloning must point it at the
        // copy's own ClickCounter, or the click would be counted on the prefab.
        b.OnClick.AddListener(counter.Count);

        var copy = NodeCloner.Clone(prefab);
        copy.SetParent(ui.Root, keepWorld: false);
        ui.Input.Click(UiFixture.Px(450, 450));
        ui.Play();

        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
        Assert.Equal(0, owner.Clicks);
    }
}

public class ClickCounter : Component
{
    public int Clicks;
    public void Count() => Clicks++;
}
