using Engine.Core;
using System.Numerics;
using Engine.UI;
using Nimbra.Manager;

namespace Nimbra.UI;

/// <summary>
/// Turns pointer drags on an element into a snapped and bounded position in its parent's rectangle. The element
/// does not move itself: the listener of <see cref="OnStateChanged"/> reads <see cref="Position"/> and places what
/// it controls. One element is dragged at a time, and <see cref="CancelDrag"/> ends that drag from anywhere.
/// </summary>
public class UIDragable : Base, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum State { StartDrag = 0, Dragging = 1, EndDrag = 2 }

    [Serializable]
    public struct Snap
    {
        public bool activated;
        public Vector2 threshold;
        public Snap() => threshold = Vector2.One;
    }

    [Serializable]
    public struct Bound
    {
        public bool activated;
        public Vector2 min;
        public Vector2 max;
    }

    public Snap snap = new();
    public Bound bound;
    public event Action<State>? OnStateChanged;
    /// <summary>The element's position minus the pointer's, taken as the drag starts.</summary>
    public Vector2 offset;
    public bool IsFreezed;
    public Vector2 Position;
    public Vector2 Delta;

    static UIDragable? current;
    static bool cancelDrag;

    [ProcessReset]
    static void ResetState() => (current, cancelDrag) = (null, false);

    /// <summary>The element being dragged, or null.</summary>
    public static UIDragable? Current => current is { IsDestroyed: false } ? current : null;

    public bool IsDragging => Current == this;

    /// <summary>Ends the running drag at its next move; nothing when no element is dragged.</summary>
    public static void CancelDrag()
    {
        if (Current != null) cancelDrag = true;
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (!PointerInParent(e.Position, out var point)) return;
        offset = (RectTransform?.AnchoredPosition ?? Vector2.Zero) - point;
        OnStateChanged?.Invoke(State.StartDrag);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (cancelDrag)
        {
            e.DetachDrag();
            OnEndDrag(e);
            return;
        }
        if (IsFreezed) return;
        current = this;
        if (!PointerInParent(e.Position, out var point)) return;
        Position = Place(point + offset);
        Delta = e.Delta;
        OnStateChanged?.Invoke(State.Dragging);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        cancelDrag = false;
        current = null;
        OnStateChanged?.Invoke(State.EndDrag);
    }

    /// <summary>A wanted position snapped to the threshold's multiples (halves to even), then held in the bound.</summary>
    public Vector2 Place(Vector2 p)
    {
        if (snap.activated)
            p = new Vector2(snap.threshold.X * MathF.Round(p.X / snap.threshold.X, MidpointRounding.ToEven),
                snap.threshold.Y * MathF.Round(p.Y / snap.threshold.Y, MidpointRounding.ToEven));
        if (bound.activated)
            p = Vector2.Min(Vector2.Max(p, bound.min), bound.max);
        return p;
    }

    // The desktop has one camera for the interface, so the window point maps straight into the parent's rectangle.
    bool PointerInParent(Vector2 windowPoint, out Vector2 local)
    {
        local = default;
        return ParentRectTransform is { } parent && parent.ScreenToLocal(windowPoint, out local);
    }

    protected override void OnDestroy()
    {
        if (current == this)
        {
            current = null;
            cancelDrag = false;
        }
    }
}
