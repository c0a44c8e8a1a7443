/*
 * Drives a touch control on a bare canvas with a scripted pointer, whose queued steps are taken
 * one per frame, and checks the states the control raises and the position and delta it reports.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Tiko.Gameplay;

namespace Tiko.Tests.Gameplay;

public class UiPlayerControllerBaseTests
{
    [Fact]
    public void A_press_on_the_control_goes_down_then_hold_follows_the_pointer_and_a_release_goes_up()
    {
        var runtime = new Runtime();
        Screen.Size = new Vector2(720, 1280);
        TextMeasure.Current = new FixedTextMeasurer();
        var canvasNode = Node.Create("Canvas");
        canvasNode.AddComponent<LayoutRect>();
        canvasNode.AddComponent<Canvas>();
        EventSystem.Ensure(runtime);
        var pad = canvasNode.AddChild("Pad");
        pad.AddComponent<LayoutRect>().Place(new(0.5f, 0.5f), new(400, 400));
        pad.AddComponent<Image>();
        var control = pad.AddComponent<UiPlayerControllerBase>();
        var seen = new List<UiPlayerControllerBase.State>();
        control.onStateChanged += seen.Add;
        var input = new ScriptedInput();
        runtime.Input.Source = input;

        input.Press(new Vector2(360, 640)).Move(new Vector2(380, 640)).Move(new Vector2(400, 600)).Release().Idle();
        runtime.Run(2);
        Assert.Equal(new[] { UiPlayerControllerBase.State.Down, UiPlayerControllerBase.State.Hold }, seen);
        runtime.Run(1);
        // Both values are in canvas units with y pointing up. The pad's centre is at (360, 640),
        // so the pointer at (400, 600) reads as (40, 40), and its last step from (380, 640) as
        // (20, 40).
        Assert.Equal(new Vector2(40, 40), control.position);
        Assert.Equal(new Vector2(20, 40), control.delta);
        runtime.Run(2);
        Assert.Equal(UiPlayerControllerBase.State.Up, seen[^1]);
        // Two moves raised Hold just once: the event tells of a change of state, not of each held
        // frame.
        Assert.Equal(3, seen.Count);

        // A press beside the control changes nothing.
        input.Press(new Vector2(20, 20)).Release();
        runtime.Run(2);
        Assert.Equal(3, seen.Count);
    }
}
