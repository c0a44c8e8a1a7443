using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

public enum MovementType
{
    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content never leaves its edges.</summary>
    Clamped,
    Unrestricted,
}

/// <summary>
/// A content rectangle moved inside a viewport by dragging and the mouse wheel, with inertia after a drag
/// and an elastic or clamped edge. Give the viewport a <see cref="RectMask"/> to clip the content, and a
/// raycast target (a clear image will do) so empty parts catch the pointer. Moves are in real time.
/// </summary>
public sealed class ScrollView : Engine.Core.Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IScrollHandler
{
    Vector2 velocity;
    bool dragging;
    Vector2 pointerStart, contentStart;
    Vector2 previousPosition;
    RectF previousView, previousContent;
    bool hasPrevious;

    public LayoutRect? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when unset.</summary>
    public LayoutRect? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back from past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The part of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Raised with the normalized position whenever the content or the sizes change.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    public void StopMovement() => velocity = Vector2.Zero;

    LayoutRect? View => Viewport ?? Node.GetComponent<LayoutRect>();

    // ---- bounds ---------------------------------------------------------------------------

    /// <summary>The viewport's rectangle and the content's bounds in the viewport's space.</summary>
    (RectF View, RectF Content) Bounds()
    {
        var view = View;
        if (view == null || Content == null) return default;
        var viewRect = view.Rect;
        var contentRect = Content.Rect;
        if (!Matrix3x2.Invert(CanvasSpace.ToCanvas(view.Node), out var fromCanvas)) return (viewRect, default);
        var m = CanvasSpace.ToCanvas(Content.Node) * fromCanvas;
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(contentRect.X, contentRect.Y), m);
        c[1] = Vector2.Transform(new Vector2(contentRect.X, contentRect.YMax), m);
        c[2] = Vector2.Transform(new Vector2(contentRect.XMax, contentRect.YMax), m);
        c[3] = Vector2.Transform(new Vector2(contentRect.XMax, contentRect.Y), m);
        var bounds = CanvasSpace.Bounds(c);

        // Content smaller than the view behaves as if it filled the view, placed by its pivot.
        var pivot = Content.Pivot;
        var min = bounds.Min;
        var size = bounds.Size;
        var excess = viewRect.Size - size;
        if (excess.X > 0) { min.X -= excess.X * pivot.X; size.X = viewRect.Width; }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; size.Y = viewRect.Height; }
        return (viewRect, new RectF(min.X, min.Y, size.X, size.Y));
    }

    /// <summary>How far the content must move to be back inside its edges if it were moved by delta.</summary>
    Vector2 Offset(RectF view, RectF content, Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = content.Min + delta;
        var max = content.Max + delta;
        if (Horizontal)
        {
            if (min.X > view.X) offset.X = view.X - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.Y) offset.Y = view.Y - min.Y;
        }
        return offset;
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) Content.AnchoredPosition = position;
    }

    /// <summary>Moves the content the least that brings a descendant's rectangle inside the view (keyboard focus).</summary>
    public void ScrollIntoView(LayoutRect child)
    {
        var view = View;
        if (view == null || Content == null || child.IsDestroyed) return;
        if (!Matrix3x2.Invert(CanvasSpace.ToCanvas(view.Node), out var fromCanvas)) return;
        var m = CanvasSpace.ToCanvas(child.Node) * fromCanvas;
        var r = child.Rect;
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        c[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        c[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        c[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var item = CanvasSpace.Bounds(c);
        var viewRect = view.Rect;
        var delta = new Vector2(IntoRange(item.X, item.XMax, viewRect.X, viewRect.XMax), IntoRange(item.Y, item.YMax, viewRect.Y, viewRect.YMax));
        if (delta == Vector2.Zero) return;
        var (v, content) = Bounds();
        delta += Offset(v, content, delta);
        SetContentPosition(Content.AnchoredPosition + delta);
        velocity = Vector2.Zero;
    }

    /// <summary>The shift that puts [min, max] inside [lo, hi], or its near edge first when it is larger.</summary>
    static float IntoRange(float min, float max, float lo, float hi)
    {
        if (max - min > hi - lo) return hi - max;
        if (min < lo) return lo - min;
        if (max > hi) return hi - max;
        return 0;
    }

    // ---- normalized position --------------------------------------------------------------

    /// <summary>0 at the left or bottom edge, 1 at the right or top edge.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    static float Pick(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    float GetNormalized(int axis)
    {
        var (view, content) = Bounds();
        float hidden = Pick(content.Size, axis) - Pick(view.Size, axis);
        float beyond = Pick(view.Min, axis) - Pick(content.Min, axis);
        if (hidden <= 1e-4f) return beyond > 1e-4f ? 1 : 0;
        return beyond / hidden;
    }

    void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        var (view, content) = Bounds();
        float hidden = Pick(content.Size, axis) - Pick(view.Size, axis);
        float wantedMin = Pick(view.Min, axis) - value * hidden;
        float delta = wantedMin - Pick(content.Min, axis);
        if (MathF.Abs(delta) < 1e-5f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        Content.AnchoredPosition = p;
        velocity = axis == 0 ? velocity with { X = 0 } : velocity with { Y = 0 };
    }

    // ---- pointer --------------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null || View is not { } view) return;
        // From the press, not from where the drag was recognised, so the content stays under the finger.
        if (!view.ScreenToLocal(e.PressPosition, out pointerStart)) return;
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content == null || View is not { } view) return;
        if (!view.ScreenToLocal(e.Position, out var cursor)) return;
        var position = contentStart + (cursor - pointerStart);
        var (viewRect, content) = Bounds();
        var offset = Offset(viewRect, content, position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewRect.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewRect.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        // The wheel moves the vertical axis, or the horizontal one when that is the only one.
        float amount = -e.ScrollDelta * ScrollSensitivity;
        var delta = Vertical ? new Vector2(0, amount) : new Vector2(-amount, 0);
        var position = Content.AnchoredPosition + delta;
        if (MovementType == MovementType.Clamped)
        {
            var (view, content) = Bounds();
            position += Offset(view, content, position - Content.AnchoredPosition);
        }
        SetContentPosition(position);
    }

    // ---- motion ---------------------------------------------------------------------------

    protected internal override void LateUpdate()
    {
        if (Content == null || View == null) return;
        float dt = Runtime.Clock.UnscaledDeltaTime;
        var (view, content) = Bounds();
        var offset = Offset(view, content, Vector2.Zero);
        var position = Content.AnchoredPosition;

        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var v = velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = Pick(offset, axis);
                float p = Pick(position, axis), speed = Pick(v, axis);
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                }
                else if (Inertia)
                {
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    p += speed * dt;
                }
                else speed = 0;
                if (axis == 0) { position.X = p; v.X = speed; } else { position.Y = p; v.Y = speed; }
            }
            velocity = v;
            if (MovementType == MovementType.Clamped)
                position += Offset(view, content, position - Content.AnchoredPosition);
            SetContentPosition(position);
        }

        if (dragging && Inertia && dt > 0)
        {
            var fresh = (Content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, fresh, MathF.Min(1f, dt * 10));
        }

        var now = Bounds();
        var at = Content.AnchoredPosition;
        if (!hasPrevious || now.View != previousView || now.Content != previousContent || at != previousPosition)
        {
            if (hasPrevious) OnValueChanged.Invoke(NormalizedPosition);
            previousView = now.View;
            previousContent = now.Content;
            previousPosition = at;
            hasPrevious = true;
        }
    }

    /// <summary>A critically damped spring toward a target, as for camera follow.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Do not overshoot the target.
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
