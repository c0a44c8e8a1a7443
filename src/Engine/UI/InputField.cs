using System.Numerics;
using System.Text;
using Engine.Graphics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A single-line text field. A press focuses it and places the caret; typing inserts the typed code points
/// (Persian included); backspace, delete, arrows, home and end edit and move, with shift extending the
/// selection; ctrl+A, C, X and V select all, copy, cut and paste through <see cref="Clipboard"/>.
/// Enter, Escape or focus moving elsewhere end the edit (<see cref="OnEndEdit"/>).
/// The value stays as typed (logical order); <see cref="DisplayTransform"/> may change what the label shows,
/// such as shaped Persian, with <see cref="CaretToDisplay"/> mapping caret positions into the shown text.
/// </summary>
public sealed class InputField : Selectable, IBeginDragHandler, IDragHandler, ISelectHandler, IDeselectHandler,
    IUpdateSelectedHandler, IDrawAfterChildren
{
    string text = "";
    bool focused;
    int caret, anchor, drawStart, drawEnd;
    float blinkStart;
    float shownWidth = -1;

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most UTF-16 units the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public ContentType ContentType { get; set; } = ContentType.Standard;

    public bool ReadOnly { get; set; }

    /// <summary>Caret blinks per second; 0 keeps it steady.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public float CaretWidth { get; set; } = 2f;

    /// <summary>The caret's colour; the text's colour, opaque, when unset.</summary>
    public Color? CaretColor { get; set; }

    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when editing ends: Enter, Escape, or focus lost.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised on Enter, before <see cref="OnEndEdit"/>.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Turns the value into what the label shows; null shows the value itself.</summary>
    public Func<string, string>? DisplayTransform { get; set; }

    /// <summary>With a display transform: the index in the shown text where a caret index of the value is drawn.</summary>
    public Func<int, int>? CaretToDisplay { get; set; }

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public bool IsFocused => focused;

    public int CaretPosition
    {
        get => caret;
        set { caret = anchor = Math.Clamp(value, 0, text.Length); Changed(); }
    }

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor
    {
        get => anchor;
        set { anchor = Math.Clamp(value, 0, text.Length); Changed(); }
    }

    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionEnd => Math.Max(caret, anchor);
    public bool HasSelection => caret != anchor;
    public string SelectedText => text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    /// <summary>Gives the field the keyboard.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (EventSystem.Current is { } es) es.SetSelected(Node);
        else Focus();
    }

    /// <summary>Takes the keyboard away, ending the edit.</summary>
    public void DeactivateInputField()
    {
        if (EventSystem.Current is { } es && es.Selected == NodeOrNull) es.SetSelected(null);
        // Deselecting ends the edit; a field being switched off no longer hears it, so end it here too.
        EndEdit();
    }

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
        Changed();
    }

    // ---- selection and focus --------------------------------------------------------------

    public void OnSelect()
    {
        if (IsInteractable()) Focus();
    }

    public void OnDeselect() => EndEdit();

    void Focus()
    {
        if (focused) return;
        focused = true;
        caret = anchor = text.Length;
        Changed();
    }

    void EndEdit()
    {
        if (!focused) return;
        focused = false;
        drawStart = 0;
        Refresh();
        OnEndEdit.Invoke(text);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (focused) DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void LateUpdate()
    {
        // A resized field shows a different part of a long text.
        if (TextComponent is { IsDestroyed: false } label && label.LayoutRect is { } lr && lr.Width != shownWidth) Refresh();
    }

    // ---- pointer --------------------------------------------------------------------------

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        bool extend = focused && (Runtime.Input.Modifiers & KeyModifiers.Shift) != 0;
        ActivateInputField();
        if (!focused) return;
        caret = IndexAt(e.Position);
        if (!extend) anchor = caret;
        Changed();
    }

    public void OnBeginDrag(PointerEventData e) => OnDrag(e);

    public void OnDrag(PointerEventData e)
    {
        if (!focused) return;
        caret = IndexAt(e.Position);
        Changed();
    }

    // ---- keyboard -------------------------------------------------------------------------

    public void OnUpdateSelected()
    {
        if (!focused) return;
        var input = Runtime.Input;
        string before = text;
        foreach (var cp in input.TypedCharacters) Insert(char.ConvertFromUtf32(cp));

        var mods = input.Modifiers;
        bool shift = (mods & KeyModifiers.Shift) != 0;
        bool command = (mods & (KeyModifiers.Control | KeyModifiers.Super)) != 0;
        foreach (var key in input.KeysPressed)
        {
            switch (key)
            {
                case Key.Backspace:
                    if (HasSelection) DeleteSelection();
                    else if (caret > 0 && !ReadOnly) RemoveRange(Previous(caret), caret);
                    break;
                case Key.Delete:
                    if (HasSelection) DeleteSelection();
                    else if (caret < text.Length && !ReadOnly) RemoveRange(caret, Next(caret));
                    break;
                case Key.Left:
                    MoveCaret(HasSelection && !shift ? SelectionStart : Previous(caret), shift);
                    break;
                case Key.Right:
                    MoveCaret(HasSelection && !shift ? SelectionEnd : Next(caret), shift);
                    break;
                case Key.Home or Key.Up or Key.PageUp:
                    MoveCaret(0, shift);
                    break;
                case Key.End or Key.Down or Key.PageDown:
                    MoveCaret(text.Length, shift);
                    break;
                case Key.A when command:
                    SelectAll();
                    break;
                case Key.C when command:
                    if (HasSelection) Clipboard.Text = SelectedText;
                    break;
                case Key.X when command:
                    if (HasSelection && !ReadOnly)
                    {
                        Clipboard.Text = SelectedText;
                        DeleteSelection();
                    }
                    break;
                case Key.V when command:
                    Insert(Clipboard.Text);
                    break;
                case Key.Enter:
                    NotifyIfChanged(before);
                    OnSubmit.Invoke(text);
                    DeactivateInputField();
                    return;
                case Key.Escape:
                    NotifyIfChanged(before);
                    EventSystem.Current?.MarkBackKeyUsed();
                    DeactivateInputField();
                    return;
            }
        }
        NotifyIfChanged(before);
    }

    void NotifyIfChanged(string before)
    {
        if (text != before) OnValueChanged.Invoke(text);
    }

    void MoveCaret(int to, bool extend)
    {
        caret = Math.Clamp(to, 0, text.Length);
        if (!extend) anchor = caret;
        Changed();
    }

    // ---- editing --------------------------------------------------------------------------

    void SetText(string? value, bool notify)
    {
        var clean = Sanitize(value ?? "");
        if (clean == text) return;
        text = clean;
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        Changed();
        if (notify) OnValueChanged.Invoke(text);
    }

    string Sanitize(string value)
    {
        var sb = new StringBuilder();
        foreach (var rune in value.EnumerateRunes())
        {
            int cp = ContentRules.Accept(ContentType, sb.ToString(), sb.Length, rune.Value == '\n' ? ' ' : rune.Value);
            if (cp < 0) continue;
            var s = char.ConvertFromUtf32(cp);
            if (CharacterLimit > 0 && sb.Length + s.Length > CharacterLimit) break;
            sb.Append(s);
        }
        return sb.ToString();
    }

    /// <summary>Replaces the selection with text, keeping what the content type and the limit allow.</summary>
    void Insert(string input)
    {
        if (ReadOnly || input.Length == 0) return;
        if (HasSelection) DeleteSelection();
        var sb = new StringBuilder(text);
        int at = caret;
        foreach (var rune in input.EnumerateRunes())
        {
            int cp = rune.Value == '\n' ? ' ' : rune.Value;
            cp = ContentRules.Accept(ContentType, sb.ToString(), at, cp);
            if (cp < 0) continue;
            var s = char.ConvertFromUtf32(cp);
            if (CharacterLimit > 0 && sb.Length + s.Length > CharacterLimit) break;
            sb.Insert(at, s);
            at += s.Length;
        }
        text = sb.ToString();
        caret = anchor = at;
        Changed();
    }

    void DeleteSelection()
    {
        if (ReadOnly || !HasSelection) return;
        RemoveRange(SelectionStart, SelectionEnd);
    }

    void RemoveRange(int from, int to)
    {
        text = text.Remove(from, to - from);
        caret = anchor = from;
        Changed();
    }

    int Previous(int index)
    {
        if (index <= 0) return 0;
        index--;
        if (index > 0 && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1])) index--;
        return index;
    }

    int Next(int index)
    {
        if (index >= text.Length) return text.Length;
        index++;
        if (index < text.Length && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1])) index++;
        return index;
    }

    // ---- display --------------------------------------------------------------------------

    void Changed()
    {
        if (NodeOrNull?.Runtime is { } runtime) blinkStart = runtime.Clock.UnscaledTime;
        Refresh();
    }

    void Refresh()
    {
        if (Placeholder is { IsDestroyed: false } placeholder) placeholder.Enabled = text.Length == 0;
        if (TextComponent is not { IsDestroyed: false } label) return;
        if (DisplayTransform != null)
        {
            drawStart = 0;
            drawEnd = text.Length;
            label.Text = DisplayTransform(text);
            return;
        }
        label.Text = VisibleSlice(label);
    }

    /// <summary>The part of a long text that fits the label and contains the caret.</summary>
    string VisibleSlice(Label label)
    {
        float width = label.LayoutRect is { } lr ? lr.Width : 0;
        shownWidth = width;
        int len = text.Length;
        if (width <= 0 || label.MeasureWidth(text) <= width)
        {
            drawStart = 0;
            drawEnd = len;
            return text;
        }
        int at = focused ? caret : 0;
        drawStart = Math.Clamp(drawStart, 0, len);
        if (at < drawStart) drawStart = at;
        while (drawStart < at && label.MeasureWidth(text[drawStart..at]) > width) drawStart = Next(drawStart);
        int end = at;
        while (end < len && label.MeasureWidth(text[drawStart..Next(end)]) <= width) end = Next(end);
        if (end == len)
            while (drawStart > 0 && label.MeasureWidth(text[Previous(drawStart)..len]) <= width) drawStart = Previous(drawStart);
        drawEnd = end;
        return text[drawStart..end];
    }

    /// <summary>Index in the shown text where a caret at a value index is drawn.</summary>
    int DisplayIndex(int index, string shown)
    {
        int d = DisplayTransform != null ? CaretToDisplay?.Invoke(index) ?? index : index - drawStart;
        return Math.Clamp(d, 0, shown.Length);
    }

    float CaretX(Label label, RectF rect, string shown, int index) =>
        label.LineLeft(rect, label.MeasureWidth(shown)) + label.MeasureWidth(shown[..DisplayIndex(index, shown)]);

    /// <summary>The caret index nearest to a window point.</summary>
    int IndexAt(Vector2 windowPoint)
    {
        if (TextComponent is not { IsDestroyed: false } label || label.LayoutRect is not { } lr) return text.Length;
        if (!lr.ScreenToLocal(windowPoint, out var local)) return text.Length;
        var rect = lr.Rect;
        var shown = label.Text;
        int from = DisplayTransform != null ? 0 : drawStart;
        int to = DisplayTransform != null ? text.Length : drawEnd;
        int best = from;
        float bestDistance = float.MaxValue;
        for (int i = from; ; i = Next(i))
        {
            float d = MathF.Abs(CaretX(label, rect, shown, i) - local.X);
            if (d < bestDistance) { bestDistance = d; best = i; }
            if (i >= to) break;
        }
        return best;
    }

    bool CaretVisible()
    {
        if (CaretBlinkRate <= 0) return true;
        float t = (Runtime.Clock.UnscaledTime - blinkStart) * CaretBlinkRate;
        return t - MathF.Floor(t) < 0.5f;
    }

    public void DrawAfterChildren(Painter painter)
    {
        if (!focused || TextComponent is not { IsDestroyed: false } label || label.LayoutRect is not { } lr) return;
        if (!label.IsActiveAndEnabled) return;
        var rect = lr.Rect;
        var shown = label.Text;
        float top = label.BlockTop(rect, 1);
        float bottom = top - label.LineHeight;
        float x0, x1;
        Color color;
        if (HasSelection)
        {
            float a = CaretX(label, rect, shown, SelectionStart), b = CaretX(label, rect, shown, SelectionEnd);
            x0 = MathF.Min(a, b);
            x1 = MathF.Max(a, b);
            color = SelectionColor;
        }
        else
        {
            if (!CaretVisible()) return;
            float x = CaretX(label, rect, shown, caret);
            x0 = x - CaretWidth / 2;
            x1 = x + CaretWidth / 2;
            // A field whose own text is hidden behind a shaped copy still shows its caret.
            color = CaretColor ?? label.Color with { A = 1 };
        }
        // The painter works in this node's space; bring the label-space rectangle over.
        if (!System.Numerics.Matrix3x2.Invert(CanvasSpace.ToCanvas(Node), out var fromCanvas)) return;
        var toHere = CanvasSpace.ToCanvas(label.Node) * fromCanvas;
        var p0 = Vector2.Transform(new Vector2(x0, bottom), toHere);
        var p1 = Vector2.Transform(new Vector2(x1, top), toHere);
        painter.FillRect(RectF.FromMinMax(Vector2.Min(p0, p1), Vector2.Max(p0, p1)), painter.Fade(color));
    }
}
