/*
 * Checks how a slider turns pointer positions into values and places its fill and handle from the
 * value. The constructor builds the background, fill and handle, connects them to the slider and
 * records each notified value. Tests queue presses and moves along the track and compare the
 * value, the visuals and the recorded list. With the default range of 0 to 1, the value is (x -
 * 100) / 400.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

public class SliderTests
{
    readonly UiFixture ui = new();
    readonly Slider slider;
    readonly LayoutRect fill, handle;
    /// <summary>
    /// Notified values in order; this shows both a missing and a surplus notification.
    /// </summary>
    readonly List<float> values = new();

    // A 400 × 40 slider at (100, 600): the track runs from x = 100 to 500, the handle is 40 units wide.
    public SliderTests()
    {
        var background = ui.Box("slider", 100, 600, 400, 40);
        slider = background.Node.AddComponent<Slider>();
        var fillArea = background.Node.AddChild("Fill Area").AddComponent<LayoutRect>().Stretch();
        fill = fillArea.Node.AddChild("Fill").AddComponent<LayoutRect>().Stretch();
        fill.Node.AddComponent<Image>();
        var slideArea = background.Node.AddChild("Handle Slide Area").AddComponent<LayoutRect>().Stretch();
        handle = slideArea.Node.AddChild("Handle").AddComponent<LayoutRect>();
        // The handle is as tall as its slide area and has a fixed width of 40. Its area spans the
        // whole track, so the handle's centre marks the value.
        handle.AnchorMin = new Vector2(0, 0);
        handle.AnchorMax = new Vector2(0, 1);
        handle.SizeDelta = new Vector2(40, 0);
        handle.Node.AddComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.OnValueChanged.AddListener(values.Add);
        ui.Step();
    }

    /// <summary>
    /// Canvas y 620 is the vertical middle of the slider, which spans 600 to 640.
    /// </summary>
    static Vector2 AtX(float x) => UiFixture.Px(x, 620);

    [Fact]
    public void Pressing_the_track_jumps_there_and_moves_fill_and_handle()
    {
        slider.MaxValue = 360;
        // x = 200 is a quarter of the way along and outside the handle, so the value jumps to 0.25
        // × 360 = 90.
        ui.Input.Press(AtX(200));
        ui.Play();

        Assert.Equal(90f, slider.Value, 3);
        Assert.Equal(new[] { 90f }, values);
        Assert.Equal(new RectF(100, 600, 100, 40), fill.CanvasRect);
        Assert.Equal(200f, handle.CanvasRect.Center.X, 3);
    }

    [Fact]
    public void Dragging_the_handle_keeps_where_it_was_grabbed()
    {
        slider.Value = 0.5f; // handle centred at x = 300
        values.Clear();
        // The press lands on the handle, 10 units right of its centre, and must not change the
        // value. That offset is kept while dragging: x = 312 gives (302 - 100) / 400 = 0.505, and
        // x = 410 gives 0.75.
        ui.Input.Press(AtX(310));
        ui.Step(2);
        Assert.Empty(values);

        ui.Input.Move(AtX(312)).Move(AtX(410)).Release();
        ui.Play();
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(0.505f, values[0], 3); // the very first small move already counts: no drag threshold
    }

    [Fact]
    public void The_value_stays_within_its_range_when_dragged_past_the_ends()
    {
        ui.Input.Press(AtX(300)).Move(AtX(700)).Move(AtX(800));
        ui.Play();
        Assert.Equal(1f, slider.Value);
        ui.Input.Move(AtX(-100)).Release();
        ui.Play();
        Assert.Equal(0f, slider.Value);
        // The move from 700 to 800 leaves the value at 1 and so adds no second notification.
        Assert.Equal(new[] { 0.5f, 1f, 0f }, values);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, false, 232f, 0.33f)]
    [InlineData(SliderDirection.RightToLeft, false, 232f, 0.67f)]
    [InlineData(SliderDirection.LeftToRight, true, 232f, 3f)]
    public void Direction_and_whole_numbers_shape_the_value(SliderDirection direction, bool whole, float x, float expected)
    {
        slider.Direction = direction;
        if (whole)
        {
            slider.MaxValue = 10;
            slider.WholeNumbers = true;
        }
        // x = 232 is 132 / 400 = 0.33 along the track. From the right that is 0.67, and on a
        // whole-number range of 10 the raw 3.3 becomes 3.
        ui.Input.Press(AtX(x));
        ui.Play();
        Assert.Equal(expected, slider.Value, 3);
        if (direction == SliderDirection.RightToLeft) Assert.Equal(232f, fill.CanvasRect.X, 2); // the fill grows from the right end
    }

    [Fact]
    public void Setting_without_notifying_moves_the_visuals_silently()
    {
        slider.SetValueWithoutNotify(0.25f);
        Assert.Empty(values);
        Assert.Equal(200f, handle.CanvasRect.Center.X, 3);
    }

    [Fact]
    public void A_slider_inside_a_scroll_view_takes_the_drag_for_itself()
    {
        var scroll = ui.Root.AddComponent<ScrollView>();
        var content = ui.Root.AddChild("content").AddComponent<LayoutRect>().Stretch();
        scroll.Content = content;
        // Horizontal scrolling is turned on so that the scroll view could also use this sideways
        // drag.
        scroll.Horizontal = true;
        // The content fills the root, so the slider keeps its place on the canvas and AtX still
        // holds.
        slider.Node.SetParent(content.Node, keepWorld: false);

        ui.Input.Drag(AtX(200), AtX(400));
        ui.Play();
        // The press moves the handle's centre to x = 200, and the drag then carries it to 400,
        // which is 0.75.
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }
}
