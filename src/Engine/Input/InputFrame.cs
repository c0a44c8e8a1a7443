using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Everything the input devices reported for one frame. Pointer positions are window pixels,
/// origin top-left, y down.
/// </summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public bool PointerWentDown;
    public bool PointerWentUp;
    public float WheelDelta;
    public KeyModifiers Modifiers;
    /// <summary>The gamepad's left stick (x right, y up), kept between frames like the pointer.</summary>
    public Vector2 Stick;
    public readonly List<Key> KeysPressed = new();
    public readonly List<Key> KeysHeld = new();
    public readonly List<int> TypedCharacters = new();

    public void Clear()
    {
        PointerWentDown = PointerWentUp = false;
        WheelDelta = 0;
        KeysPressed.Clear();
        KeysHeld.Clear();
        TypedCharacters.Clear();
    }

    public void CopyTo(InputFrame other)
    {
        other.PointerPosition = PointerPosition;
        other.PointerHeld = PointerHeld;
        other.PointerWentDown = PointerWentDown;
        other.PointerWentUp = PointerWentUp;
        other.WheelDelta = WheelDelta;
        other.Modifiers = Modifiers;
        other.Stick = Stick;
        other.KeysPressed.Clear(); other.KeysPressed.AddRange(KeysPressed);
        other.KeysHeld.Clear(); other.KeysHeld.AddRange(KeysHeld);
        other.TypedCharacters.Clear(); other.TypedCharacters.AddRange(TypedCharacters);
    }
}

/// <summary>A device that fills one frame of input; the desktop window and the test script are two.</summary>
public interface IInputSource
{
    void Sample(InputFrame frame);
}

/// <summary>No per-tick device: the frame keeps what posted events made of it.</summary>
public sealed class NullInput : IInputSource
{
    public void Sample(InputFrame frame)
    {
    }
}
