using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.UI;

/// <summary>
/// Turns the pointer into UI events, once a frame: finds the topmost raycast target under it and sends
/// enter and exit, down, up and click, and drag begin, drag and end to the handlers on the hit node or
/// its nearest ancestor that has one. A press becomes a drag only after it moved <see cref="DragThreshold"/>
/// pixels; once a drag goes to another node than the press, the press no longer clicks. One per runtime,
/// made on demand (by the first canvas) on a node kept across scene loads.
/// </summary>
public sealed partial class EventSystem : Component
{
    readonly PointerEventData pointer = new();
    readonly List<Node> hovered = new();
    Node? selected;
    Vector2 lastPosition;
    bool hasLastPosition;
    int backKeyUsedFrame = -1;

    /// <summary>Distance in window pixels a press must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The event system of the current runtime, or null when there is none yet.</summary>
    public static EventSystem? Current =>
        Runtime.Current is { } r && UiRegistry.Of(r).EventSystem is { IsDestroyed: false } es ? es : null;

    /// <summary>The runtime's event system, made when it has none.</summary>
    public static EventSystem Ensure(Runtime runtime)
    {
        var registry = UiRegistry.Of(runtime);
        if (registry.EventSystem is { IsDestroyed: false } existing) return existing;
        var found = runtime.Scene.FindComponent<EventSystem>(includeInactive: true);
        if (found != null) return registry.EventSystem = found;
        var node = new Node("EventSystem");
        runtime.Scene.Add(node);
        node.KeepAcrossLoads();
        return node.AddComponent<EventSystem>();
    }

    public PointerEventData Pointer => pointer;

    /// <summary>
    /// A button or toggle took a click (before its own listeners run). Feedback every control shares, such as
    /// a click sound, hangs here once instead of on each control.
    /// </summary>
    public event Action<Selectable>? Clicked;

    /// <summary>Tells the listeners of the control's runtime that it was clicked.</summary>
    internal static void NotifyClicked(Selectable control)
    {
        if (control.NodeOrNull?.Runtime is { } runtime && UiRegistry.Of(runtime).EventSystem is { IsDestroyed: false } es)
            es.Clicked?.Invoke(control);
    }

    /// <summary>The selected node (a focused text field), or null.</summary>
    public Node? Selected => selected is { IsDestroyed: false } ? selected : null;

    /// <summary>True while a text field has the keyboard.</summary>
    public bool IsEditingText => Selected?.GetComponent<InputField>() is { IsFocused: true };

    /// <summary>True in a frame where a text field used the back key (Escape) to stop editing; the back action should ignore it.</summary>
    public bool BackKeyUsed => backKeyUsedFrame == Runtime.Clock.FrameCount;

    internal void MarkBackKeyUsed() => backKeyUsedFrame = Runtime.Clock.FrameCount;

    /// <summary>Whether the pointer is over a raycast target of any canvas right now.</summary>
    public bool IsPointerOverUI => Raycast(Runtime.Input.PointerPosition) != null;

    /// <summary>The topmost raycast target under a window point.</summary>
    public RaycastResult? Raycast(Vector2 windowPoint)
    {
        var hits = CanvasTree.RaycastAll(Runtime, windowPoint);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>Every raycast target under a window point, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 windowPoint) => CanvasTree.RaycastAll(Runtime, windowPoint);

    public void SetSelected(Node? node)
    {
        if (node is { IsDestroyed: true }) node = null;
        if (node == Selected) return;
        var old = Selected;
        selected = node;
        if (old != null) Execute<IDeselectHandler>(old, static h => h.OnDeselect());
        if (node != null && selected == node) Execute<ISelectHandler>(node, static h => h.OnSelect());
    }

    protected internal override void Awake()
    {
        var registry = UiRegistry.Of(Runtime);
        if (registry.EventSystem is not { IsDestroyed: false }) registry.EventSystem = this;
        if (Node.GetComponent<FocusMark>() == null) Node.AddComponent<FocusMark>();
    }

    protected internal override void OnDestroy()
    {
        var registry = UiRegistry.Of(Runtime);
        if (registry.EventSystem == this) registry.EventSystem = null;
    }

    protected internal override void Update()
    {
        if (UiRegistry.Of(Runtime).EventSystem != this) return;
        var input = Runtime.Input;
        var position = input.PointerPosition;
        pointer.Delta = hasLastPosition ? position - lastPosition : Vector2.Zero;
        lastPosition = position;
        hasLastPosition = true;
        pointer.Position = position;
        pointer.ScrollDelta = input.WheelDelta;

        var hit = Raycast(position);
        pointer.CurrentRaycast = hit;
        var over = hit?.Node;

        UpdateHover(over);
        if (input.PointerWentDown) Press(over, hit);
        if (pointer.IsPressed) Drag();
        if (input.PointerWentUp && pointer.IsPressed) Release(over);
        if (input.WheelDelta != 0 && over != null) ExecuteHierarchy<IScrollHandler>(over, h => h.OnScroll(pointer));

        bool wasEditing = IsEditingText;
        if (Selected is { } sel) Execute<IUpdateSelectedHandler>(sel, static h => h.OnUpdateSelected());
        // After the text field's own keys, so the Enter that opens a field for typing is not also its first key.
        UpdateFocus(wasEditing);
    }

    void Press(Node? over, RaycastResult? hit)
    {
        pointer.IsPressed = true;
        pointer.EligibleForClick = true;
        pointer.Dragging = false;
        pointer.UseDragThreshold = true;
        pointer.PressPosition = pointer.Position;
        pointer.PressRaycast = hit;
        pointer.PressTime = Runtime.Clock.UnscaledTime;

        // Pressing anything that cannot be selected takes the selection away (a text field ends its edit).
        if (FindHandler<ISelectHandler>(over) != Selected) SetSelected(null);

        var press = ExecuteHierarchy<IPointerDownHandler>(over, h => h.OnPointerDown(pointer));
        pointer.PointerPress = press ?? FindHandler<IPointerClickHandler>(over);
        pointer.PointerDrag = FindHandler<IDragHandler>(over);
        if (pointer.PointerDrag != null)
            Execute<IInitializePotentialDragHandler>(pointer.PointerDrag, h => h.OnInitializePotentialDrag(pointer));
    }

    void Drag()
    {
        var dragTarget = pointer.PointerDrag;
        if (dragTarget == null || dragTarget.IsDestroyed || pointer.Delta == Vector2.Zero) return;
        if (!pointer.Dragging)
        {
            float threshold = DragThreshold;
            bool far = !pointer.UseDragThreshold
                       || Vector2.DistanceSquared(pointer.PressPosition, pointer.Position) >= threshold * threshold;
            if (!far) return;
            Execute<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(pointer));
            pointer.Dragging = true;
        }
        if (pointer.PointerPress != null && pointer.PointerPress != dragTarget)
        {
            Execute<IPointerUpHandler>(pointer.PointerPress, h => h.OnPointerUp(pointer));
            pointer.EligibleForClick = false;
            pointer.PointerPress = null;
        }
        Execute<IDragHandler>(dragTarget, h => h.OnDrag(pointer));
    }

    void Release(Node? over)
    {
        var press = pointer.PointerPress;
        if (press != null) Execute<IPointerUpHandler>(press, h => h.OnPointerUp(pointer));
        var clickTarget = FindHandler<IPointerClickHandler>(over);
        if (pointer.EligibleForClick && press != null && press == clickTarget)
            Execute<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(pointer));
        if (pointer.Dragging && pointer.PointerDrag != null)
            Execute<IEndDragHandler>(pointer.PointerDrag, h => h.OnEndDrag(pointer));

        pointer.IsPressed = false;
        pointer.Dragging = false;
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.PointerDrag = null;
    }

    void UpdateHover(Node? over)
    {
        pointer.PointerEnter = over;
        var chain = new List<Node>();
        for (var n = over; n != null; n = n.Parent) chain.Add(n);
        for (int i = 0; i < hovered.Count; i++)
        {
            var old = hovered[i];
            if (chain.Contains(old)) continue;
            hovered.RemoveAt(i--);
            if (!old.IsDestroyed) Execute<IPointerExitHandler>(old, h => h.OnPointerExit(pointer));
        }
        foreach (var n in chain)
        {
            if (hovered.Contains(n)) continue;
            hovered.Add(n);
            Execute<IPointerEnterHandler>(n, h => h.OnPointerEnter(pointer));
        }
    }

    /// <summary>The node itself or its nearest ancestor with an enabled handler of type T.</summary>
    public static Node? FindHandler<T>(Node? from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is T && c.IsActiveAndEnabled) return n;
        return null;
    }

    static Node? ExecuteHierarchy<T>(Node? from, Action<T> call) where T : class
    {
        var target = FindHandler<T>(from);
        if (target != null) Execute(target, call);
        return target;
    }

    /// <summary>Calls every enabled handler of type T on one node; a failing handler is logged and the rest still run.</summary>
    public static bool Execute<T>(Node node, Action<T> call) where T : class
    {
        if (node.IsDestroyed) return false;
        bool any = false;
        foreach (var c in node.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try
            {
                call(handler);
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name} on {node.Name}: {ex}");
            }
        }
        return any;
    }
}
