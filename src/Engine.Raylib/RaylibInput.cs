using Engine.Input;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The window's input: the left mouse button is the one pointer, Escape the back key. Editing keys repeat
/// while held (each repeat is a press); typed text arrives as Unicode code points. Everything is posted as events.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    static readonly (Key Key, KeyboardKey Raylib, bool Repeats)[] Map = BuildMap();

    static (Key, KeyboardKey, bool)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey, bool)>
        {
            (Key.Escape, KeyboardKey.Escape, false), (Key.Enter, KeyboardKey.Enter, false),
            (Key.Backspace, KeyboardKey.Backspace, true), (Key.Delete, KeyboardKey.Delete, true),
            (Key.Tab, KeyboardKey.Tab, true), (Key.Space, KeyboardKey.Space, false),
            (Key.Left, KeyboardKey.Left, true), (Key.Right, KeyboardKey.Right, true),
            (Key.Up, KeyboardKey.Up, true), (Key.Down, KeyboardKey.Down, true),
            (Key.Home, KeyboardKey.Home, false), (Key.End, KeyboardKey.End, false),
            (Key.PageUp, KeyboardKey.PageUp, true), (Key.PageDown, KeyboardKey.PageDown, true),
            (Key.Backquote, KeyboardKey.Grave, false),
        };
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i, false));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i, false));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i, false));
        list.Add((Key.Enter, KeyboardKey.KpEnter, false));
        return list.ToArray();
    }

    static readonly (Key Key, GamepadButton Raylib)[] PadMap =
    {
        (Key.PadA, GamepadButton.RightFaceDown), (Key.PadB, GamepadButton.RightFaceRight),
        (Key.PadX, GamepadButton.RightFaceLeft), (Key.PadY, GamepadButton.RightFaceUp),
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadLeftShoulder, GamepadButton.LeftTrigger1), (Key.PadRightShoulder, GamepadButton.RightTrigger1),
        (Key.PadStart, GamepadButton.MiddleRight), (Key.PadSelect, GamepadButton.MiddleLeft),
    };

    readonly bool[] down = new bool[Map.Length];
    readonly bool[] padDown = new bool[PadMap.Length];
    System.Numerics.Vector2 lastStick;
    readonly PointerButtonLog buttons = new();
    System.Numerics.Vector2 lastPointer = new(float.NaN);

    /// <summary>
    /// Has the open window report each press and release of the left button as it happens, so a click shorter than a
    /// poll still counts. Without the hook the button's state is polled, which loses such clicks.
    /// </summary>
    public void HookButtons()
    {
        if (!GlfwButtonHook.Install(buttons, out string why))
            Engine.Diagnostics.Log.Warning("mouse clicks shorter than a frame may be lost: " + why);
    }

    /// <summary>F11 went down since the host last asked (the window's own key, never posted to the game).</summary>
    public bool FullScreenAsked { get; set; }

    /// <summary>The window's events reach the game through the posted queue, never by polling at a tick.</summary>
    public void Sample(InputFrame frame)
    {
    }

    /// <summary>
    /// Turns what the window reported since its last poll into events on <paramref name="state"/>. The host calls it
    /// after every poll of the window, and polls often between frames, so a quick click is seen as a press and a release.
    /// </summary>
    public void Post(InputState state)
    {
        var pos = R.GetMousePosition();
        var mods = KeyModifiers.None;
        if (R.IsKeyDown(KeyboardKey.LeftShift) || R.IsKeyDown(KeyboardKey.RightShift)) mods |= KeyModifiers.Shift;
        if (R.IsKeyDown(KeyboardKey.LeftControl) || R.IsKeyDown(KeyboardKey.RightControl)) mods |= KeyModifiers.Control;
        if (R.IsKeyDown(KeyboardKey.LeftAlt) || R.IsKeyDown(KeyboardKey.RightAlt)) mods |= KeyModifiers.Alt;
        if (R.IsKeyDown(KeyboardKey.LeftSuper) || R.IsKeyDown(KeyboardKey.RightSuper)) mods |= KeyModifiers.Super;

        // Presses and releases first, each at its own position; the pointer then moves to where it is now.
        buttons.Flush(state, R.IsMouseButtonDown(MouseButton.Left), pos);
        if (pos != lastPointer)
        {
            lastPointer = pos;
            state.Post(InputEvent.Move(pos));
        }
        float wheel = R.GetMouseWheelMove();
        if (wheel != 0) state.Post(InputEvent.Scroll(wheel));

        // The pressed-key queue keeps a key pressed and let go within one poll.
        for (var k = (KeyboardKey)R.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)R.GetKeyPressed())
        {
            if (k == KeyboardKey.F11)
            {
                FullScreenAsked = true;
                continue;
            }
            for (int i = 0; i < Map.Length; i++)
                if (Map[i].Raylib == k)
                {
                    state.Post(InputEvent.KeyDown(Map[i].Key, mods));
                    down[i] = true;
                }
        }
        for (int i = 0; i < Map.Length; i++)
        {
            var (key, rk, repeats) = Map[i];
            if (repeats && R.IsKeyPressedRepeat(rk)) state.Post(InputEvent.KeyDown(key, mods));
            if (down[i] && !R.IsKeyDown(rk))
            {
                down[i] = false;
                state.Post(InputEvent.KeyUp(key));
            }
        }

        PostGamepad(state);

        for (int cp = R.GetCharPressed(); cp != 0; cp = R.GetCharPressed())
            if (cp >= 0x20 && cp != 0x7F) state.Post(InputEvent.Typed(cp));
    }

    /// <summary>The first gamepad: its buttons as keys (the d-pad repeats nothing; focus moves a step a press), its left stick.</summary>
    void PostGamepad(InputState state)
    {
        const int pad = 0;
        if (!R.IsGamepadAvailable(pad)) return;
        for (int i = 0; i < PadMap.Length; i++)
        {
            bool now = R.IsGamepadButtonDown(pad, PadMap[i].Raylib);
            if (now == padDown[i]) continue;
            padDown[i] = now;
            state.Post(now ? InputEvent.KeyDown(PadMap[i].Key) : InputEvent.KeyUp(PadMap[i].Key));
        }
        // Raylib's y grows downward; ours grows up, as the field's does.
        var stick = new System.Numerics.Vector2(R.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -R.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        if (stick.LengthSquared() < 0.15f * 0.15f) stick = default;
        if (System.Numerics.Vector2.DistanceSquared(stick, lastStick) < 0.02f * 0.02f) return;
        lastStick = stick;
        state.Post(InputEvent.StickAt(stick));
    }

    public static string? ReadClipboard()
    {
        try
        {
            return R.GetClipboardText_();
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static void WriteClipboard(string text) => R.SetClipboardText(text);
}
