/*
 * Checks that the interface scale resizes controls and loose labels about their own centres.
 * Screen rectangles are recorded after a first step, the scale is set, and a second step runs
 * before they are compared. A bare box must keep its rectangle, and a click at the end checks hit
 * testing.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class InterfaceScaleTests
{
    [Fact]
    public void Controls_and_loose_texts_grow_about_their_middle_and_a_control_s_caption_grows_once()
    {
        var ui = new UiFixture();
        var button = ui.ButtonAt(ui.Root, "button", 100, 100, 200, 100);
        var caption = UiFixture.At(button.Node, "caption", 0, 0, 200, 100).Node.AddComponent<Label>();
        var loose = ui.At("loose", 400, 400, 200, 50).Node.AddComponent<Label>();
        var panel = ui.Box("panel", 400, 800, 200, 200);
        ui.Step();
        var before = (button: Rect(button), caption: Rect(caption), loose: Rect(loose), panel: Rect(panel));

        InterfaceScale.Set(ui.Runtime, 1.2f);
        ui.Step();
        Assert.Equal(before.button.Width * 1.2f, Rect(button).Width, 2);
        Assert.Equal(before.button.Center.X, Rect(button).Center.X, 2);
        Assert.Equal(before.button.Center.Y, Rect(button).Center.Y, 2);
        // The caption lies inside the scaled button, so scaling both would give 1.44 times the
        // width.
        Assert.Equal(before.caption.Width * 1.2f, Rect(caption).Width, 2);
        Assert.Equal(before.loose.Height * 1.2f, Rect(loose).Height, 2);
        Assert.Equal(before.panel, Rect(panel));

        // The pointer finds the grown button where it now reaches.
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The button's left edge moves from 100 to 80, so x = 85 hits only after the growth.
        ui.Input.Click(UiFixture.Px(85, 150));
        ui.Play();
        Assert.Equal(1, clicks);
    }

    static Engine.Graphics.RectF Rect(Engine.Core.Component c) => c.Node.GetComponent<LayoutRect>()!.ScreenRect;
}
