using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The input of the current tick, as components read it. One pointer only. A tick first asks its
/// <see cref="Source"/> (a per-tick script in tests), then takes the events posted since, in order, up to the first
/// one that would undo what this tick already saw (a release after a press waits for the next tick).
/// </summary>
public sealed class InputState
{
    readonly InputFrame frame = new();
    readonly Queue<InputEvent> pending = new();
    readonly List<Key> held = new();
    IInputSource source = new NullInput();
    Vector2 position;
    bool pointerHeld;
    KeyModifiers modifiers;
    Vector2 stick;

    public IInputSource Source
    {
        get => source;
        set => source = value ?? new NullInput();
    }

    /// <summary>Pointer in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition => frame.PointerPosition;
    public bool PointerHeld => frame.PointerHeld;
    public bool PointerWentDown => frame.PointerWentDown;
    public bool PointerWentUp => frame.PointerWentUp;
    public float WheelDelta => frame.WheelDelta;
    public KeyModifiers Modifiers => frame.Modifiers;

    /// <summary>The gamepad's left stick, x right and y up, each in −1…1.</summary>
    public Vector2 Stick => frame.Stick;

    /// <summary>The device the player used last (a press, a key, a push of the stick); prompts follow it.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Pointer;

    /// <summary>How far the stick must lean before it counts as used.</summary>
    public const float StickDeadZone = 0.3f;

    /// <summary>The back key (Escape, or the pad's B) went down this frame.</summary>
    public bool BackPressed => frame.KeysPressed.Contains(Key.Escape) || frame.KeysPressed.Contains(Key.PadB);

    public bool WasPressed(Key key) => frame.KeysPressed.Contains(key);
    public bool IsHeld(Key key) => frame.KeysHeld.Contains(key);
    public IReadOnlyList<Key> KeysPressed => frame.KeysPressed;

    /// <summary>Unicode code points typed this frame, in order.</summary>
    public IReadOnlyList<int> TypedCharacters => frame.TypedCharacters;

    /// <summary>Events posted and not yet taken by a tick.</summary>
    public int PendingEvents => pending.Count;

    /// <summary>Queues what a device (the window, the built-in player) reported; the next ticks take it in order.</summary>
    public void Post(InputEvent e) => pending.Enqueue(e);

    /// <summary>Drops queued events and lets go of the pointer and keys (a focus loss, a device handed over).</summary>
    public void Reset()
    {
        pending.Clear();
        held.Clear();
        pointerHeld = false;
        stick = default;
    }

    internal void Sample()
    {
        frame.Clear();
        frame.PointerPosition = position;
        frame.PointerHeld = pointerHeld;
        frame.Modifiers = modifiers;
        frame.Stick = stick;
        frame.KeysHeld.AddRange(held);
        source.Sample(frame);
        while (pending.Count > 0 && Take(pending.Peek())) pending.Dequeue();
        NoteDevice();
        stick = frame.Stick;
        position = frame.PointerPosition;
        pointerHeld = frame.PointerHeld;
        modifiers = frame.Modifiers;
        held.Clear();
        held.AddRange(frame.KeysHeld);
    }

    void NoteDevice()
    {
        if (frame.PointerWentDown || frame.PointerPosition != position) LastDevice = InputDevice.Pointer;
        if (frame.Stick.LengthSquared() >= StickDeadZone * StickDeadZone && frame.Stick != stick) LastDevice = InputDevice.Gamepad;
        if (frame.KeysPressed.Count > 0) LastDevice = frame.KeysPressed[^1].IsPad() ? InputDevice.Gamepad : InputDevice.Keyboard;
    }

    /// <summary>Applies one event to this tick's frame; false leaves it for the next tick.</summary>
    bool Take(in InputEvent e)
    {
        bool pointerChanged = frame.PointerWentDown || frame.PointerWentUp;
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                if (pointerChanged) return false; // the press or release keeps its own position this tick
                frame.PointerPosition = e.Position;
                return true;
            case InputEventKind.PointerDown:
                if (pointerChanged) return false;
                frame.PointerPosition = e.Position;
                frame.PointerHeld = true;
                frame.PointerWentDown = true;
                return true;
            case InputEventKind.PointerUp:
                if (pointerChanged) return false;
                frame.PointerPosition = e.Position;
                frame.PointerHeld = false;
                frame.PointerWentUp = true;
                return true;
            case InputEventKind.KeyDown:
                if (frame.KeysPressed.Contains(e.Key)) return false;
                frame.KeysPressed.Add(e.Key);
                if (!frame.KeysHeld.Contains(e.Key)) frame.KeysHeld.Add(e.Key);
                frame.Modifiers = e.Modifiers;
                return true;
            case InputEventKind.KeyUp:
                if (frame.KeysPressed.Contains(e.Key)) return false; // held for at least the tick it went down
                frame.KeysHeld.Remove(e.Key);
                return true;
            case InputEventKind.Character:
                frame.TypedCharacters.Add(e.Character);
                return true;
            case InputEventKind.Wheel:
                frame.WheelDelta += e.Wheel;
                return true;
            case InputEventKind.Stick:
                frame.Stick = e.Position;
                return true;
            default:
                return true;
        }
    }
}
