using Engine.Core;
using Engine.Graphics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Keyboard and gamepad focus: Tab (Shift+Tab back) walks the controls of the topmost <see cref="FocusScope"/> in
/// reading order, the arrows and the d-pad go to the nearest control that way, Enter, Space or the pad's A press the
/// focused one. A popup that opens takes the focus to its first control when the player is not using the pointer.
/// Text being edited keeps the arrows, Enter and Space; a focused slider takes left and right.
/// </summary>
public sealed partial class EventSystem
{
    Selectable? focused;
    FocusScope? lastScope;
    bool focusFirstPending;
    int submitUsedFrame = -1;
    readonly List<Selectable> candidates = new();
    readonly List<RectF> candidateRects = new();

    /// <summary>The control with the keyboard's focus, or null.</summary>
    public Selectable? Focused => focused is { IsDestroyed: false } f && f.IsActiveAndEnabled ? f : null;

    /// <summary>Rows read right to left (Persian); the game sets it with the language.</summary>
    public bool ReadingRightToLeft { get; set; }

    /// <summary>
    /// A component that uses the arrows, Enter, Space and the pad's A itself while no control has focus and it lies in
    /// the topmost scope: the playfield aims and shoots with them. Tab walks from the last control back to it.
    /// </summary>
    public Component? KeysOwner { get; set; }

    /// <summary>True in a frame where Enter, Space or A pressed the focused control; nothing else should use it.</summary>
    public bool SubmitUsed => submitUsedFrame == Runtime.Clock.FrameCount;

    /// <summary>The focus mark is drawn: there is focus and the last device was not the pointer.</summary>
    public bool ShowsFocus => Focused != null && Runtime.Input.LastDevice != InputDevice.Pointer;

    /// <summary>The controls the focus can reach now, in reading order.</summary>
    public IReadOnlyList<Selectable> FocusCandidates()
    {
        Gather(TopScope());
        var order = FocusOrder.Reading(candidateRects, ReadingRightToLeft);
        return order.Select(i => candidates[i]).ToArray();
    }

    /// <summary>Gives a control the focus (null takes it away) and scrolls it into its scroll view.</summary>
    public void Focus(Selectable? control)
    {
        if (control is { IsDestroyed: true }) control = null;
        focused = control;
        focusFirstPending = false;
        if (lastScope != null) lastScope.LastFocused = control;
        if (control == null) return;
        if (Selected != null && Selected != control.Node) SetSelected(null);
        for (var n = control.Node.Parent; n != null; n = n.Parent)
            if (n.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } scroll && control.Node.GetComponent<LayoutRect>() is { } rect)
                scroll.ScrollIntoView(rect);
    }

    /// <summary>Whether this frame's arrows, Enter and Space belong to <paramref name="owner"/> (no focus, nothing typed, on top).</summary>
    public bool KeysReachOwner(Component owner) =>
        KeysOwner == owner && Focused == null && !IsEditingText && !SubmitUsed && OwnerTakesKeys(TopScope());

    bool OwnerTakesKeys(FocusScope? scope) =>
        KeysOwner is { IsDestroyed: false, IsActiveAndEnabled: true } owner
        && (scope == null || IsUnder(owner.Node, scope.Node));

    static bool InCompanion(Node node, FocusScope top)
    {
        if (!top.TakesCompanions) return false;
        for (var n = node; n != null; n = n.Parent)
            if (n.GetComponent<FocusScope>() is { Companion: true, IsActiveAndEnabled: true }) return true;
        return false;
    }

    static bool IsUnder(Node node, Node ancestor)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <param name="wasEditing">A text field had the keys when the frame began (its Enter or Escape is its own).</param>
    void UpdateFocus(bool wasEditing)
    {
        var input = Runtime.Input;
        var scope = TopScope();
        if (focused != null && !StillFocusable(focused, scope))
        {
            // The control went (a lesson closed) or something came over it (the next lesson): the focus moves on
            // to what can be pressed now, so the next Enter lands there and never on a covered control.
            focused = null;
            focusFirstPending = input.LastDevice != InputDevice.Pointer && !OwnerTakesKeys(scope);
        }
        if (scope != lastScope)
        {
            lastScope = scope;
            focusFirstPending = input.LastDevice != InputDevice.Pointer && !OwnerTakesKeys(scope);
            // Back on a screen a popup covered: the focus is where the player left it.
            if (scope?.LastFocused is { } before && StillFocusable(before, scope))
            {
                focused = before;
                focusFirstPending = false;
            }
        }
        bool ownerInScope = OwnerTakesKeys(scope);
        // Leaning the stick hands the keys back to the field.
        if (ownerInScope && input.Stick.LengthSquared() >= InputState.StickDeadZone * InputState.StickDeadZone) focused = null;

        bool owner = ownerInScope && focused == null;
        bool editing = wasEditing || IsEditingText;
        var step = NavigationAsked(input, owner, editing);
        bool firstNow = focusFirstPending && input.LastDevice != InputDevice.Pointer;
        if (step != null || firstNow)
        {
            // The controls are looked up only when the focus moves: a frame without such a key costs nothing.
            Gather(scope);
            // The press that brings a new screen's focus lands on its first control, and goes no further.
            if (firstNow && candidates.Count > 0) Focus(Step(+1));
            else step?.Invoke((input.Modifiers & KeyModifiers.Shift) != 0, ownerInScope);
            if (input.WasPressed(Key.Tab) || firstNow) return;
        }

        if (editing || Focused is not { } target) return;
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space) || input.WasPressed(Key.PadA))
        {
            submitUsedFrame = Runtime.Clock.FrameCount;
            Submit(target);
        }
    }

    /// <summary>What this frame's keys ask of the focus (shift held, the field owns the keys), or null.</summary>
    Action<bool, bool>? NavigationAsked(InputState input, bool owner, bool editing)
    {
        if (input.WasPressed(Key.Tab)) return (shift, wrap) => Focus(Step(shift ? -1 : +1, wrapThroughOwner: wrap));
        if (input.WasPressed(Key.PadUp)) return (_, _) => Move(FocusDirection.Up);
        if (input.WasPressed(Key.PadDown)) return (_, _) => Move(FocusDirection.Down);
        if (input.WasPressed(Key.PadLeft)) return (_, _) => Move(FocusDirection.Left);
        if (input.WasPressed(Key.PadRight)) return (_, _) => Move(FocusDirection.Right);
        if (owner || editing) return null;
        bool slider = Focused is Slider;
        if (input.WasPressed(Key.Up)) return (_, _) => Move(FocusDirection.Up);
        if (input.WasPressed(Key.Down)) return (_, _) => Move(FocusDirection.Down);
        if (input.WasPressed(Key.Left)) return slider ? (_, _) => Nudge(-1) : (_, _) => Move(FocusDirection.Left);
        if (input.WasPressed(Key.Right)) return slider ? (_, _) => Nudge(+1) : (_, _) => Move(FocusDirection.Right);
        return null;
    }

    /// <summary>The per-frame check that the focused control can still be pressed where it is (one raycast).</summary>
    bool StillFocusable(Selectable s, FocusScope? scope)
    {
        if (s.IsDestroyed || !s.IsActiveAndEnabled || !s.IsInteractable()) return false;
        if (scope != null && !IsUnder(s.Node, scope.Node) && !InCompanion(s.Node, scope)) return false;
        for (var n = s.Node; n != null; n = n.Parent)
            if (n.GetComponent<CanvasGroup>() is { Enabled: true } g && (!g.BlocksRaycasts || g.Alpha <= 0.05f)) return false;
        return s.Node.GetComponent<LayoutRect>() is not { } rect || !Covered(s.Node, rect.ScreenRect);
    }

    void Submit(Selectable target)
    {
        switch (target)
        {
            case Button button: button.Press(); break;
            case Toggle toggle: toggle.Press(); break;
            case InputField field: SetSelected(field.Node); break;
        }
    }

    void Nudge(int sign)
    {
        if (Focused is not Slider s) return;
        if (s.Direction is SliderDirection.RightToLeft) sign = -sign;
        float step = s.WholeNumbers ? 1 : (s.MaxValue - s.MinValue) / 10;
        s.Value += sign * step;
    }

    void Move(FocusDirection direction)
    {
        if (candidates.Count == 0) return;
        int at = Focused is { } f ? candidates.IndexOf(f) : -1;
        if (at < 0)
        {
            Focus(Step(direction == FocusDirection.Up ? -1 : +1));
            return;
        }
        int next = FocusOrder.Toward(candidateRects, candidateRects[at], direction);
        // Off the bottom comes back at the top, and the other way round.
        if (next < 0 && direction is FocusDirection.Down or FocusDirection.Up)
        {
            var order = FocusOrder.Reading(candidateRects, ReadingRightToLeft);
            next = direction == FocusDirection.Down ? order[0] : order[^1];
        }
        if (next >= 0) Focus(candidates[next]);
    }

    /// <summary>The control after (or before) the focused one in reading order; past the end the field when it owns the keys.</summary>
    Selectable? Step(int by, bool wrapThroughOwner = false)
    {
        if (candidates.Count == 0) return null;
        var order = FocusOrder.Reading(candidateRects, ReadingRightToLeft);
        int at = Focused is { } f ? Array.IndexOf(order, candidates.IndexOf(f)) : -1;
        if (at < 0) return candidates[by > 0 ? order[0] : order[^1]];
        int next = at + by;
        if (next < 0 || next >= order.Length)
        {
            if (wrapThroughOwner) return null;
            next = (next + order.Length) % order.Length;
        }
        return candidates[order[next]];
    }

    /// <summary>Fills the candidates: interactable, visible controls under the topmost scope (or every canvas without one).</summary>
    void Gather(FocusScope? scope)
    {
        candidates.Clear();
        candidateRects.Clear();
        if (scope != null)
        {
            Collect(scope.Node);
            if (scope.TakesCompanions)
                foreach (var companion in UiRegistry.Of(Runtime).Scopes)
                    if (companion.Companion && companion.IsActiveAndEnabled) Collect(companion.Node);
        }
        else
        {
            var seen = new HashSet<Node>();
            foreach (var layer in UiRegistry.Of(Runtime).Layers())
                if (seen.Add(layer.Node)) Collect(layer.Node, seen);
        }
    }

    void Collect(Node node, HashSet<Node>? seen = null)
    {
        if (!node.ActiveSelf) return;
        if (node.GetComponent<CanvasGroup>() is { Enabled: true } group && (!group.BlocksRaycasts || group.Alpha <= 0.05f)) return;
        foreach (var c in node.Components)
        {
            if (c is not Selectable s || !s.IsActiveAndEnabled || !s.IsInteractable()) continue;
            if (node.GetComponent<LayoutRect>() is not { } rect) continue;
            var r = rect.ScreenRect;
            if (r.Width < 2 || r.Height < 2 || Covered(node, r)) continue;
            candidates.Add(s);
            candidateRects.Add(r);
            break;
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (seen != null && !seen.Add(child)) continue;
            Collect(child, seen);
        }
    }

    /// <summary>
    /// Something else catches the pointer at the control's middle (a full-screen lesson over the menu): the player
    /// could not press it with the pointer either. A control scrolled out of its view is not covered; it scrolls in.
    /// </summary>
    bool Covered(Node node, RectF screenRect)
    {
        var centre = screenRect.Center;
        if (Raycast(centre) is not { } hit || IsUnder(hit.Node, node)) return false;
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.GetComponent<RectMask>() is { Enabled: true } && n.GetComponent<LayoutRect>() is { } mask && !mask.ScreenRect.Contains(centre))
                return false;
        return true;
    }

    /// <summary>The enabled scope drawn last: on the highest canvas layer, then latest in the tree.</summary>
    FocusScope? TopScope()
    {
        var registry = UiRegistry.Of(Runtime);
        if (registry.Scopes.Count == 0) return null;
        var layers = registry.Layers();
        FocusScope? top = null;
        int topLayer = -1;
        foreach (var s in registry.Scopes)
        {
            if (!s.IsActiveAndEnabled || s.Companion) continue;
            int layer = LayerIndex(s.Node, layers);
            if (top == null || layer > topLayer || (layer == topLayer && TreeOrder.Compare(s.Node, top.Node) > 0))
            {
                top = s;
                topLayer = layer;
            }
        }
        return top;
    }

    static int LayerIndex(Node node, List<Canvas> layers)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.GetComponent<Canvas>() is { Enabled: true } c && c.DrawsItself) return layers.IndexOf(c);
        return -1;
    }
}
