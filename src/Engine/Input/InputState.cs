using System.Numerics;

namespace Engine.Input;

/// <summary>The input of the current frame, as components read it. One pointer only.</summary>
public sealed class InputState
{
    readonly InputFrame frame = new();
    IInputSource source = new NullInput();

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

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => frame.KeysPressed.Contains(Key.Escape);

    public bool WasPressed(Key key) => frame.KeysPressed.Contains(key);
    public bool IsHeld(Key key) => frame.KeysHeld.Contains(key);
    public IReadOnlyList<Key> KeysPressed => frame.KeysPressed;

    /// <summary>Unicode code points typed this frame, in order.</summary>
    public IReadOnlyList<int> TypedCharacters => frame.TypedCharacters;

    internal void Sample() => source.Sample(frame);
}
