using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The pointer button's presses and releases as the device reported them one by one, turned into events. A window
/// that only answers "is the button down now" after a poll loses a press and release that came within one poll (a
/// quick tap, a scripted click); a device that can tell each change records it here, and each poll's state is
/// compared too, so a change the device could not report (a release outside the window) still ends the press.
/// </summary>
public sealed class PointerButtonLog
{
    readonly Queue<(bool Down, Vector2 At)> changes = new();
    bool held;

    /// <summary>Whether the events posted so far leave the button held.</summary>
    public bool Held => held;

    /// <summary>One change as it happened, at the pointer's position then.</summary>
    public void Record(bool down, Vector2 at)
    {
        changes.Enqueue((down, at));
    }

    /// <summary>
    /// Posts what was recorded since the last flush, then brings the posted state in line with the one polled now
    /// (<paramref name="heldNow"/> at <paramref name="at"/>): a press nobody recorded goes down, a lost release goes up.
    /// </summary>
    public void Flush(InputState state, bool heldNow, Vector2 at)
    {
        while (changes.Count > 0)
        {
            var (down, where) = changes.Dequeue();
            if (down == held) continue; // a repeat of the state already posted
            held = down;
            state.Post(down ? InputEvent.Down(where) : InputEvent.Up(where));
        }
        if (heldNow == held) return;
        held = heldNow;
        state.Post(heldNow ? InputEvent.Down(at) : InputEvent.Up(at));
    }

    /// <summary>Forgets the recorded changes and lets go (the window lost the input).</summary>
    public void Reset()
    {
        changes.Clear();
        held = false;
    }
}
