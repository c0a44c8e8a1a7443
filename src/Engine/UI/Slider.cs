/*
 * Keeps a number within a range and shows it through the anchors of a fill and a handle. A press
 * or drag goes through MoveTo, which turns the window point into a fraction of the track and
 * assigns NormalizedValue. That assignment, like changes to the limits or to rounding, ends in
 * Set, which clamps, stores, redraws and then notifies. The visuals are derived from the value and
 * are not read back.
 */
using System.Numerics;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider. The fill rectangle
/// is anchored from the start to the value (or, when it holds a filled image, its fill amount follows) and the
/// handle is anchored at the value. Grabbing the handle keeps the grab offset; pressing elsewhere jumps there.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// Each limit is applied as soon as it is set, so order matters: from 0 in 0..1, setting
    /// MinValue to 5 moves the value to 1, and then setting MaxValue to 10 moves it to 5.
    /// </summary>
    float minValue, maxValue = 1f, value;
    bool wholeNumbers;
    Vector2 grabOffset;

    public LayoutRect? FillRect { get; set; }

    public LayoutRect? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(this.value, notify: true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, notify: true); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, notify: true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>The value as 0..1 between the minimum and the maximum.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    Axis SliderAxis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? Axis.Horizontal : Axis.Vertical;

    /// <summary>
    /// Local y grows upward, so BottomToTop runs forward and TopToBottom is the reversed one.
    /// </summary>
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the limits are sorted
        // first; a minimum above the maximum is accepted.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != value;
        value = v;
        // Runs even when the value is unchanged, because a new limit can still move the handle: 5
        // sits at 0.5 in 0..10 but at 0.25 in 0..20.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        if (NodeOrNull == null) return;
        int axis = (int)SliderAxis;
        float n = NormalizedValue;
        if (FillRect is { IsDestroyed: false } fill)
        {
            if (fill.Node.GetComponent<Image>() is { Type: ImageType.Filled } image)
            {
                image.FillAmount = n;
                fill.AnchorMin = Vector2.Zero;
                fill.AnchorMax = Vector2.One;
            }
            else
            {
                var min = Vector2.Zero;
                var max = Vector2.One;
                // Reversed at 0.25 the fill spans 0.75 to 1; the other axis stays stretched over
                // the whole parent.
                if (Reversed) Set(ref min, axis, 1 - n);
                else Set(ref max, axis, n);
                fill.AnchorMin = min;
                fill.AnchorMax = max;
            }
        }
        if (HandleRect is { IsDestroyed: false } handle)
        {
            // Starting from the current anchors keeps the handle's placement across the slider.
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            float at = Reversed ? 1 - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>The rectangle the pointer moves along: the handle's or the fill's parent, or the slider itself.</summary>
    LayoutRect? TrackRect()
    {
        // Anchors are fractions of the parent's rectangle, so the pointer is measured in that same
        // rectangle.
        var child = HandleRect ?? FillRect;
        return child?.Node.Parent?.GetComponent<LayoutRect>() ?? Node.GetComponent<LayoutRect>();
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        // Cleared first, or the offset of an earlier grab would shift this jump and the drag after
        // it.
        grabOffset = Vector2.Zero;
        if (HandleRect is { } handle && handle.ContainsScreenPoint(e.Position) && handle.ScreenToLocal(e.Position, out var local))
            grabOffset = local - handle.Rect.Center;
        else
            MoveTo(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) MoveTo(e.Position);
    }

    void MoveTo(Vector2 windowPoint)
    {
        var track = TrackRect();
        if (track == null || !track.ScreenToLocal(windowPoint, out var local)) return;
        var rect = track.Rect;
        int axis = (int)SliderAxis;
        float size = Get(rect.Size, axis);
        if (size <= 0) return;
        // With a track starting at -100, 200 wide, a pointer at 60 and a grab offset of 10, t is
        // 150 / 200 = 0.75, or 0.25 once reversed.
        float t = Math.Clamp((Get(local - rect.Min - grabOffset, axis)) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
