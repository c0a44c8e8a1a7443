using System.Numerics;

namespace Engine.Input;

public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
    Character,
    Wheel,
    /// <summary>The gamepad's left stick, x right and y up, each in −1…1.</summary>
    Stick,
}

/// <summary>
/// One thing a device reported, in the order it happened. Events wait in <see cref="InputState"/> until a tick takes
/// them, so a press and a release between two displayed frames land on two ticks and both count.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None, int Character = 0,
    float Wheel = 0, KeyModifiers Modifiers = KeyModifiers.None)
{
    public static InputEvent Move(Vector2 at) => new(InputEventKind.PointerMove, at);
    public static InputEvent Down(Vector2 at) => new(InputEventKind.PointerDown, at);
    public static InputEvent Up(Vector2 at) => new(InputEventKind.PointerUp, at);
    public static InputEvent KeyDown(Key key, KeyModifiers modifiers = KeyModifiers.None) => new(InputEventKind.KeyDown, Key: key, Modifiers: modifiers);
    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, Key: key);
    public static InputEvent Typed(int codePoint) => new(InputEventKind.Character, Character: codePoint);
    public static InputEvent Scroll(float delta) => new(InputEventKind.Wheel, Wheel: delta);
    public static InputEvent StickAt(Vector2 stick) => new(InputEventKind.Stick, stick);
}
