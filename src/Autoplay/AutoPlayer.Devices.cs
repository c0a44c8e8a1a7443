using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.UI;
using Nimbra.Manager;
using Tiko.Gameplay;

namespace Tiko.Autoplay;

/// <summary>
/// The built-in player on a keyboard or a gamepad alone: a button is reached by moving the focus to it (Tab on the
/// keyboard, the d-pad toward it on a pad) and pressed with Enter or A, a screen is left with Escape or B, a shot is
/// aimed with arrow steps (Shift for the fine ones) or the stick and thrown with Space or A. Nothing but the keys
/// and the pad's buttons and stick is posted, so a run proves the game can be played with that device alone.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>The device the player plays with.</summary>
    public InputDevice device = InputDevice.Pointer;

    /// <summary>Key presses a focus walk may take before the button counts as out of reach.</summary>
    const int FocusStepLimit = 120;

    Selectable? focusGoal;
    int focusSteps, focusWait;
    Selectable? lastFocused;
    bool padAcross;

    bool UsesPointer => device == InputDevice.Pointer;

    /// <summary>The events posted, by device: the proof that a run used one device alone.</summary>
    public readonly record struct InputCounts(string Device, int Pointer, int Keys, int Pad)
    {
        /// <summary>The counts as the report line's "input" member.</summary>
        public string Json => string.Create(CultureInfo.InvariantCulture,
            $",\"input\":{{\"device\":\"{Device}\",\"pointer\":{Pointer},\"keys\":{Keys},\"pad\":{Pad}}}");
    }

    int pointerEvents, keyEvents, padEvents;

    InputCounts Inputs => new(device.ToString().ToLowerInvariant(), pointerEvents, keyEvents, padEvents);

    void CountInput(InputEvent e)
    {
        if (e.Kind is InputEventKind.Stick || (e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp && e.Key.IsPad())) padEvents++;
        else if (e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.Character) keyEvents++;
        else pointerEvents++;
    }

    Key SubmitKey => device == InputDevice.Gamepad ? Key.PadA : Key.Enter;

    void Tap(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        script.Enqueue(InputEvent.KeyDown(key, modifiers));
        script.Enqueue(InputEvent.KeyUp(key));
        // A tick for the event system to answer before the next decision.
        script.Enqueue(null);
    }

    /// <summary>Presses a screen's button with the player's device.</summary>
    void PressControl(Component? control)
    {
        if (UsesPointer)
        {
            if (control?.NodeOrNull?.GetComponent<LayoutRect>() is { } rect) Click(rect.ScreenRect.Center);
            return;
        }
        var selectable = control as Selectable ?? control?.NodeOrNull?.GetComponent<Selectable>();
        if (selectable == null) return;
        focusGoal = selectable;
        focusSteps = focusWait = 0;
    }

    /// <summary>The back action with the player's device: the screen's own back for the pointer's walk, else the back key.</summary>
    void PressBack(GameState screen)
    {
        if (UsesPointer) screen.Back();
        else Tap(device == InputDevice.Gamepad ? Key.PadB : Key.Escape);
    }

    /// <summary>
    /// Whether a text field takes typing now. The pointer clicks it on the way; a keyboard first walks the focus to it
    /// and presses Enter (false meanwhile). A gamepad has no letters: the run ends there, saying so.
    /// </summary>
    bool FieldReady(Engine.UI.InputField field)
    {
        if (UsesPointer) return true;
        if (device == InputDevice.Gamepad)
        {
            Log.Error("the built-in player cannot type into a text field with a gamepad");
            Finish("needs-keyboard");
            return false;
        }
        if (EventSystem.Current?.Selected == field.Node) return true;
        PressControl(field);
        return false;
    }

    /// <summary>One step of a walk to the goal's button; true while the walk goes on.</summary>
    bool WalkFocus()
    {
        if (focusGoal == null) return false;
        var goal = focusGoal;
        if (goal.IsDestroyed || !goal.IsActiveAndEnabled || EventSystem.Current is not { } events)
        {
            focusGoal = null;
            return false;
        }
        if (!events.FocusCandidates().Contains(goal))
        {
            // Still sliding in, or not for pressing yet: the walk waits, then gives the choice back.
            if (++focusWait > 600) focusGoal = null;
            return focusGoal != null;
        }
        if (events.Focused == goal)
        {
            focusGoal = null;
            Tap(SubmitKey);
            return true;
        }
        if (++focusSteps > FocusStepLimit)
        {
            var seen = string.Join(", ", events.FocusCandidates().Select(c => $"{c.Node.Name} {c.Node.GetComponent<LayoutRect>()?.ScreenRect}"));
            Log.Error($"the built-in player could not reach {goal.Node.Name} with the {device} from {events.Focused?.Node.Name ?? "nothing"}; it could reach {seen}");
            focusGoal = null;
            Finish("unreachable");
            return true;
        }
        if (device == InputDevice.Keyboard) Tap(Key.Tab);
        else Tap(PadStepToward(events.Focused, goal));
        return true;
    }

    /// <summary>The d-pad press that brings the focus nearer the goal; across when up and down got stuck.</summary>
    Key PadStepToward(Selectable? from, Selectable goal)
    {
        if (from?.NodeOrNull?.GetComponent<LayoutRect>() is not { } a || goal.Node.GetComponent<LayoutRect>() is not { } b) return Key.PadDown;
        // A press that left the focus where it was is tried along the other axis next.
        padAcross = from == lastFocused && !padAcross;
        lastFocused = from;
        var ra = a.ScreenRect;
        var rb = b.ScreenRect;
        var d = rb.Center - ra.Center;
        bool sameRow = MathF.Abs(d.Y) < MathF.Max(ra.Height, rb.Height) / 2;
        bool across = sameRow != padAcross && MathF.Abs(d.X) > 1;
        if (across) return d.X < 0 ? Key.PadLeft : Key.PadRight;
        return d.Y < 0 ? Key.PadUp : Key.PadDown;
    }

    /// <summary>
    /// Aims along <paramref name="dir"/> and throws, with the keys or the stick. The keys turn in whole steps and the
    /// fine step, so the aim lands within half a fine step of the planned one.
    /// </summary>
    void ShootWithKeys(PlayerController controller, Vector2 dir)
    {
        if (EventSystem.Current?.Focused != null)
        {
            // A button kept the focus (the end-turn button): hand the keys back to the field first.
            if (device == InputDevice.Keyboard) Tap(Key.Tab);
            else
            {
                script.Enqueue(InputEvent.StickAt(new Vector2(0, 1)));
                script.Enqueue(null);
            }
            return;
        }
        float wanted = PlayerController.SignedAngleFromUp(dir.X, dir.Y);
        if (device == InputDevice.Gamepad)
        {
            float r = wanted * MathF.PI / 180f;
            script.Enqueue(InputEvent.StickAt(new Vector2(-MathF.Sin(r), MathF.Cos(r))));
            for (int i = 0; i < holdFrames; i++) script.Enqueue(null);
            script.Enqueue(InputEvent.KeyDown(Key.PadA));
            script.Enqueue(InputEvent.KeyUp(Key.PadA));
            script.Enqueue(InputEvent.StickAt(Vector2.Zero));
            return;
        }
        float turn = wanted - controller.keyAngle;
        int coarse = (int)MathF.Truncate(turn / controller.keyStep);
        int fine = (int)MathF.Round((turn - coarse * controller.keyStep) / controller.fineKeyStep);
        for (int i = 0; i < Math.Abs(coarse); i++)
        {
            var key = coarse > 0 ? Key.Left : Key.Right;
            script.Enqueue(InputEvent.KeyDown(key));
            script.Enqueue(InputEvent.KeyUp(key));
        }
        for (int i = 0; i < Math.Abs(fine); i++)
        {
            var key = fine > 0 ? Key.Left : Key.Right;
            script.Enqueue(InputEvent.KeyDown(key, KeyModifiers.Shift));
            script.Enqueue(InputEvent.KeyUp(key));
        }
        for (int i = 0; i < holdFrames; i++) script.Enqueue(null);
        script.Enqueue(InputEvent.KeyDown(Key.Space));
        script.Enqueue(InputEvent.KeyUp(Key.Space));
    }
}
