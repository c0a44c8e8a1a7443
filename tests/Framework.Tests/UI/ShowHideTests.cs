/*
 * Checks the sliding, fading panel component and the blenders that ease a value or a vector toward
 * a destination. The panel tests run a Runtime frame by frame and read the rectangle's position
 * and the CanvasGroup, which hold everything the component changes. The blender tests need no
 * runtime: they call Update by hand with a chosen time step until it returns false.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Nimbra.UI;

namespace Framework.Tests.UI;

public class ShowHideTests
{
    readonly Runtime runtime = new();
    readonly LayoutRect rect;
    readonly UiShowHide element;
    readonly CanvasGroup group;

    public ShowHideTests()
    {
        var canvas = Node.Create("Canvas");
        canvas.AddComponent<LayoutRect>();
        canvas.AddComponent<Canvas>();
        var node = canvas.AddChild("Panel");
        rect = node.AddComponent<LayoutRect>();
        // The place is set before the component is added, because the component takes the position
        // it finds as its shown place.
        rect.AnchoredPosition = new Vector2(10, 20);
        element = node.AddComponent(new UiShowHide { showDirection = new Vector2(0, 1), hideDirection = new Vector2(1, 0), hideDelay = 0.3f });
        group = node.GetComponent<CanvasGroup>()!;
    }

    [Fact]
    public void Element_waits_off_its_place_faded_and_refusing_input_until_shown()
    {
        // No frame has run yet, so the panel is moved away as soon as it is added: 500 units
        // against the show direction (0, 1), from y 20 to −480.
        Assert.Equal(new Vector2(10, -480), rect.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);
        Assert.False(element.Visible);

        element.Show();
        Assert.True(element.Visible);
        runtime.Run(120, 1f / 60);
        Assert.Equal(new Vector2(10, 20), rect.AnchoredPosition);
        Assert.Equal(1f, group.Alpha, 3);
    }

    [Fact]
    public void Slides_at_normal_speed_while_game_time_is_slowed()
    {
        runtime.Clock.TimeScale = 0.005f;
        element.Show();
        runtime.Run(120, 1f / 60);
        Assert.Equal(new Vector2(10, 20), rect.AnchoredPosition);
    }

    [Fact]
    public void Hide_returns_its_delay_plus_half_a_second_and_a_later_show_replaces_the_pending_hide()
    {
        element.Show();
        runtime.Run(120, 1f / 60);
        // The 0.3 hide delay plus half a second. Input is refused at once, before the delay has
        // passed.
        Assert.Equal(0.8f, element.Hide(), 5);
        Assert.False(group.Interactable);
        runtime.Run(6, 1f / 60); // within the hide delay
        element.Show();
        // Two seconds outlast the 0.3-second delay, so a hide that was still pending would have
        // moved the panel by now.
        runtime.Run(120, 1f / 60);
        Assert.Equal(new Vector2(10, 20), rect.AnchoredPosition);
        Assert.True(group.BlocksRaycasts);
        Assert.True(group.Interactable);
    }

    [Fact]
    public void Hide_all_takes_the_longest_delay_below_a_node_and_is_zero_without_elements()
    {
        var other = rect.Node.Parent!.AddChild("Other");
        other.AddComponent<LayoutRect>();
        other.AddComponent(new UiShowHide { hideDelay = 1.2f });
        // The longest is 1.2 + 0.5 = 1.7, against 0.8 for the fixture's own panel.
        Assert.Equal(1.7f, UiShowHide.HideAll(rect.Node.Parent!), 5);
        Assert.Equal(0f, UiShowHide.HideAll(Node.Create("empty")));
    }
}

public class BlenderTests
{
    [Fact]
    public void Value_eases_toward_its_destination_then_snaps_and_reports_no_motion()
    {
        var v = new BlenderValue(5);
        v.Setup(0);
        v.destination = 1;
        Assert.True(v.Update(0.1f));
        // Speed 5 × 0.1 s closes half the gap on each call. Halving alone would only creep toward
        // 1, so the exact match below depends on the final snap.
        Assert.Equal(0.5f, v.current, 5);
        int steps = 0;
        while (v.Update(0.1f)) steps++;
        Assert.Equal(1f, v.current);
        Assert.InRange(steps, 5, 40);
        Assert.False(v.Update(0.1f));
    }

    [Theory]
    [InlineData(BlendMode.StaticSpeed, 0.5f, 5f)]   // constant speed 10: half a second covers 5 units
    [InlineData(BlendMode.Acceleration, 0.05f, 5f)] // speed × dt = 0.5: half the gap
    public void Vector_moves_by_its_mode(BlendMode mode, float dt, float expectedX)
    {
        var b = new BlenderVector2(0, 0, 10, mode);
        b.destination = new Vector2(10, 0);
        b.Update(dt);
        Assert.Equal(expectedX, b.current.X, 4);
        // The cap of 400 steps ends the test with a failed comparison, not an endless loop, if the
        // vector does not settle.
        for (int i = 0; i < 400 && b.Update(0.05f); i++) { }
        Assert.Equal(new Vector2(10, 0), b.current);
    }
}
