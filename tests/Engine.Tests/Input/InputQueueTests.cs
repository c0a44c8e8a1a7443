/*
 * Checks how queued input events are spread over the runtime's ticks. Tests post events to
 * runtime.Input, then advance with Step or Frame. The Watcher component writes down what its
 * Update sees, one string per tick, so the list shows both what arrived and when. The rule under
 * test is that a press and its release never share a tick, and that events which have to wait keep
 * their order.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

public class InputQueueTests
{
    readonly Runtime runtime = new();

    sealed class Watcher : Component
    {
        public readonly List<string> Seen = new();

        protected internal override void Update()
        {
            var input = Runtime.Input;
            var parts = new List<string>();
            if (input.PointerWentDown) parts.Add($"down@{input.PointerPosition.X}");
            if (input.PointerWentUp) parts.Add($"up@{input.PointerPosition.X}");
            if (input.PointerHeld) parts.Add("held");
            foreach (var k in input.KeysPressed) parts.Add("key:" + k);
            if (input.TypedCharacters.Count > 0) parts.Add("typed:" + string.Concat(input.TypedCharacters.Select(char.ConvertFromUtf32)));
            // A tick without input adds an empty string, so positions in the list match ticks.
            Seen.Add(string.Join(" ", parts));
        }
    }

    Watcher Watch() => Node.Create("w").AddComponent<Watcher>();

    [Fact]
    public void A_press_and_release_between_two_frames_both_count_on_consecutive_ticks()
    {
        var w = Watch();
        runtime.Step(1 / 60f); // the watcher starts
        w.Seen.Clear();
        runtime.Input.Post(InputEvent.Move(new Vector2(5, 0)));
        runtime.Input.Post(InputEvent.Down(new Vector2(10, 0)));
        runtime.Input.Post(InputEvent.Up(new Vector2(12, 0)));
        // At double speed one frame of 1/60 s runs two ticks, enough to take the press and then
        // the release.
        runtime.Speed = 2;
        runtime.Frame(1 / 60.0);

        // The move to 5 is not seen because the press at 10 follows it within the same tick.
        Assert.Equal(["down@10 held", "up@12"], w.Seen);
        Assert.Equal(0, runtime.Input.PendingEvents);
    }

    [Fact]
    public void Events_a_frame_cannot_take_wait_for_the_next_frames_in_order()
    {
        var w = Watch();
        runtime.Step(1 / 60f);
        w.Seen.Clear();
        // Two quick clicks, then a key and text, all before one frame that runs a single tick.
        foreach (var e in new[]
                 {
                     InputEvent.Down(new Vector2(1, 0)), InputEvent.Up(new Vector2(1, 0)),
                     InputEvent.Down(new Vector2(2, 0)), InputEvent.Up(new Vector2(2, 0)),
                     InputEvent.KeyDown(Key.Escape), InputEvent.Typed('a'), InputEvent.Typed('b'),
                 })
            runtime.Input.Post(e);
        for (int i = 0; i < 5; i++) runtime.Frame(1 / 60.0);

        // Each change of the pointer button waits for its own tick, but the key and both
        // characters fit in with the last release. The fifth tick finds the queue empty.
        Assert.Equal(["down@1 held", "up@1", "down@2 held", "up@2 key:Escape typed:ab", ""], w.Seen);
    }

    [Fact]
    public void A_key_held_stays_held_until_its_release_event_and_a_repeat_is_a_new_tick()
    {
        runtime.Input.Post(InputEvent.KeyDown(Key.Left));
        runtime.Input.Post(InputEvent.KeyDown(Key.Left));
        runtime.Step(1 / 60f);
        Assert.True(runtime.Input.WasPressed(Key.Left));
        runtime.Step(1 / 60f);
        // The second KeyDown was held back a tick, so the repeat counts as a new press although
        // the key never went up.
        Assert.True(runtime.Input.WasPressed(Key.Left));
        runtime.Step(1 / 60f);
        Assert.False(runtime.Input.WasPressed(Key.Left));
        // With the queue empty the press is over, but the key stays held until KeyUp arrives.
        Assert.True(runtime.Input.IsHeld(Key.Left));
        runtime.Input.Post(InputEvent.KeyUp(Key.Left));
        runtime.Step(1 / 60f);
        Assert.False(runtime.Input.IsHeld(Key.Left));
    }
}
