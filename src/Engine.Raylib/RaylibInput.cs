using Engine.Input;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The window's input: the left mouse button is the one pointer, Escape the back key. Editing keys repeat
/// while held (each repeat is a press); typed text arrives as Unicode code points.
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

    public void Sample(InputFrame frame)
    {
        frame.Clear();
        frame.PointerPosition = R.GetMousePosition();
        frame.PointerHeld = R.IsMouseButtonDown(MouseButton.Left);
        frame.PointerWentDown = R.IsMouseButtonPressed(MouseButton.Left);
        frame.PointerWentUp = R.IsMouseButtonReleased(MouseButton.Left);
        frame.WheelDelta = R.GetMouseWheelMove();

        var mods = KeyModifiers.None;
        if (R.IsKeyDown(KeyboardKey.LeftShift) || R.IsKeyDown(KeyboardKey.RightShift)) mods |= KeyModifiers.Shift;
        if (R.IsKeyDown(KeyboardKey.LeftControl) || R.IsKeyDown(KeyboardKey.RightControl)) mods |= KeyModifiers.Control;
        if (R.IsKeyDown(KeyboardKey.LeftAlt) || R.IsKeyDown(KeyboardKey.RightAlt)) mods |= KeyModifiers.Alt;
        if (R.IsKeyDown(KeyboardKey.LeftSuper) || R.IsKeyDown(KeyboardKey.RightSuper)) mods |= KeyModifiers.Super;
        frame.Modifiers = mods;

        foreach (var (key, rk, repeats) in Map)
        {
            if (R.IsKeyPressed(rk) || (repeats && R.IsKeyPressedRepeat(rk)))
                if (!frame.KeysPressed.Contains(key)) frame.KeysPressed.Add(key);
            if (R.IsKeyDown(rk) && !frame.KeysHeld.Contains(key)) frame.KeysHeld.Add(key);
        }

        for (int cp = R.GetCharPressed(); cp != 0; cp = R.GetCharPressed())
            if (cp >= 0x20 && cp != 0x7F) frame.TypedCharacters.Add(cp);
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
