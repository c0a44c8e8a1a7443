namespace Engine.Input;

/// <summary>The keys the game and its text fields react to.</summary>
public enum Key
{
    None,
    Escape, Enter, Backspace, Delete, Tab, Space,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Backquote,
    // A gamepad's buttons, named by their place on an Xbox-style pad (A is the lower face button).
    PadA, PadB, PadX, PadY, PadUp, PadDown, PadLeft, PadRight, PadLeftShoulder, PadRightShoulder, PadStart, PadSelect,
}

/// <summary>Which kind of device the player used last; the prompts on screen follow it.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

public static class Keys
{
    public static bool IsPad(this Key key) => key >= Key.PadA;
}

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
    Super = 8,
}
