/*
 * Checks how PointerEx reads the pointer and how ButtonEx switches a button on and off. The
 * constructor sets the screen size and the scripted input, then makes the canvas that Box fills
 * with graphics. Boxes are placed in canvas units, and Px turns such a point into the window pixel
 * that the input expects. MoveTo moves the pointer and steps a frame, so event data read after it
 * belongs to the new position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Nimbra.Helpers;

namespace Framework.Tests.Helpers;

/// <summary>Pointer hits and button fading on a real canvas the size of the reference resolution (one unit a pixel).</summary>
public class UiHelpersTests
{
    readonly Runtime runtime = new();
    readonly ScriptedInput input = new();
    readonly Canvas canvas;

    public UiHelpersTests()
    {
        // The size is static, so it is set again for each test; Px relies on the window being 1280
        // high.
        Screen.Size = Screen.DefaultSize;
        runtime.Input.Source = input;
        canvas = Node.Create("Canvas").AddComponent<Canvas>();
    }

    /// <summary>A box with its lower-left corner at (x, y) in canvas units.</summary>
    Image Box(string name, float x, float y, float w, float h, Node? parent = null)
    {
        var rect = (parent ?? canvas.Node).AddChild(name).AddComponent<LayoutRect>();
        rect.Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        return rect.Node.AddComponent<Image>();
    }

    // Canvas point to window pixel: y flips.
    static Vector2 Px(float x, float y) => new(x, 1280 - y);

    void MoveTo(Vector2 windowPoint)
    {
        input.Move(windowPoint);
        runtime.Step(1f / 60);
    }

    /// <summary>
    /// (160, 160) lies in both boxes, and over wins as the later sibling. (110, 110) lies only in
    /// under, which spans 100 to 300, and (600, 900) in neither.
    /// </summary>
    [Fact]
    public void The_hit_is_the_topmost_graphic_under_the_pointer_or_nothing()
    {
        var under = Box("under", 100, 100, 200, 200);
        var over = Box("over", 150, 150, 50, 50);
        var es = EventSystem.Current!;

        MoveTo(Px(160, 160));
        Assert.Same(over.Node, PointerEx.GetEventData(es).Over);
        MoveTo(Px(110, 110));
        Assert.Same(under.Node, PointerEx.GetEventData(es).Over);
        MoveTo(Px(600, 900));
        var data = PointerEx.GetEventData(es);
        Assert.Null(data.CurrentRaycast);
        // A miss still returns data with the pointer's position; only the hit is null.
        Assert.Equal(Px(600, 900), data.Position);

        over.RaycastTarget = false; // graphics that do not catch the pointer let it through
        MoveTo(Px(160, 160));
        Assert.Same(under.Node, PointerEx.GetEventData(es).Over);
    }

    [Fact]
    public void Reused_data_measures_the_movement_since_its_last_read_and_new_data_none()
    {
        var es = EventSystem.Current!;
        MoveTo(new Vector2(100, 100));
        var cached = PointerEx.GetEventData(es);
        Assert.Equal(Vector2.Zero, cached.Delta);

        MoveTo(new Vector2(130, 90));
        Assert.Same(cached, PointerEx.GetEventData(es, cached));
        // The movement is the new position less the one at the last read: 130 − 100 = 30 and 90 −
        // 100 = −10.
        Assert.Equal(new Vector2(30, -10), cached.Delta);

        // New data has no earlier read to measure from, so its movement is zero although the
        // pointer did move.
        Assert.Equal(Vector2.Zero, PointerEx.GetEventData(es).Delta);
    }

    [Fact]
    public void Reused_data_drops_the_last_hit_and_takes_the_wheel()
    {
        var box = Box("box", 0, 0, 100, 100);
        var es = EventSystem.Current!;
        MoveTo(Px(50, 50));
        var cached = PointerEx.GetEventData(es);
        Assert.Same(box.Node, cached.Over);

        input.Move(Px(500, 500)).Wheel(2);
        runtime.Run(2);
        // The reused object still holds the hit on box from the first read, so a miss has to clear
        // it and not merely skip setting a new one.
        PointerEx.GetEventData(es, cached);

        Assert.Null(cached.Over);
        Assert.Equal(2, cached.ScrollDelta);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.5f)]
    public void SetInteractable_fades_the_button_to_its_state_colour_alpha(bool interactable, float alpha)
    {
        var button = Box("button", 0, 0, 100, 100).Node.AddComponent<Button>();
        // With no group at the start, the one found below must come from SetInteractable.
        Assert.Null(button.Node.GetComponent<CanvasGroup>());

        button.SetInteractable(interactable);

        var group = button.Node.GetComponent<CanvasGroup>();
        Assert.NotNull(group);
        Assert.Equal(alpha, group.Alpha);
        Assert.Equal(interactable, button.Interactable);
    }

    [Fact]
    public void SetInteractable_reuses_the_group_and_follows_the_button_s_own_colours()
    {
        var button = Box("button", 0, 0, 100, 100).Node.AddComponent<Button>();
        // Both alphas differ from the 1 and 0.5 of the default colours, so fixed values in place
        // of the button's own would fail.
        button.Colors = ColorBlock.Default with { Normal = Color.White.WithAlpha(0.8f), Disabled = Color.White.WithAlpha(0.3f) };

        button.SetInteractable(false);
        button.SetInteractable(true);

        // The second call must find the group added by the first; a second group would fade the
        // button twice.
        Assert.Single(button.Node.GetComponents<CanvasGroup>());
        Assert.Equal(0.8f, button.Node.GetComponent<CanvasGroup>()!.Alpha);
        // A null button must be passed over without an exception.
        ButtonEx.SetInteractable(null, true);
    }

    [Fact]
    public void A_button_made_not_interactable_does_not_click()
    {
        int clicks = 0;
        var button = Box("button", 0, 0, 100, 100).Node.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);

        button.SetInteractable(false);
        input.Click(Px(50, 50));
        runtime.Run(3);
        Assert.Equal(0, clicks);

        button.SetInteractable(true);
        input.Click(Px(50, 50));
        // The same click at the same point now counts, which shows that the zero above came from
        // the button's state and not from a click that missed.
        runtime.Run(3);
        Assert.Equal(1, clicks);
    }
}
