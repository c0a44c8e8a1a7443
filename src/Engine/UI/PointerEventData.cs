using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>The one pointer as the event system sees it, passed to every handler. Positions are window pixels, y down.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement of this frame (positive away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>What the pointer is over now.</summary>
    public RaycastResult? CurrentRaycast { get; internal set; }

    /// <summary>What the pointer was over when it went down.</summary>
    public RaycastResult? PressRaycast { get; internal set; }

    /// <summary>The node that took the press (its down or click handler), or null.</summary>
    public Node? PointerPress { get; internal set; }

    /// <summary>The node that receives drag events, or null.</summary>
    public Node? PointerDrag { get; internal set; }

    /// <summary>The deepest node under the pointer that has a raycast target.</summary>
    public Node? PointerEnter { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once the press moved into a drag handled elsewhere, so releasing does not click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>A handler that wants every movement (a slider) turns the drag threshold off for this press.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Unscaled time of the press.</summary>
    public float PressTime { get; internal set; }

    /// <summary>Stops this press's drag: no more drag events and no end event go to the node that had it.</summary>
    public void DetachDrag()
    {
        PointerDrag = null;
        Dragging = false;
    }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Told at the press when this node would receive a drag (a scroll view stops its inertia here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }

/// <summary>Called every frame on the selected node, after the pointer was handled (text fields read keys here).</summary>
public interface IUpdateSelectedHandler { void OnUpdateSelected(); }
