using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Nimbra.Helpers;

/// <summary>Helpers for nodes of the scene tree and their layout rectangles.</summary>
public static class NodeEx
{
    /// <summary>The inset of one side from its anchor: left and bottom from the lower-left offset, right and top from the upper-right one.</summary>
    public static float GetEdge(this LayoutRect rect, RectEdge edge) => edge switch
    {
        RectEdge.Left => rect.OffsetMin.X,
        RectEdge.Right => -rect.OffsetMax.X,
        RectEdge.Top => -rect.OffsetMax.Y,
        RectEdge.Bottom => rect.OffsetMin.Y,
        _ => 0,
    };

    public static void SetEdge(this LayoutRect rect, RectEdge edge, float value)
    {
        switch (edge)
        {
            case RectEdge.Left: rect.OffsetMin = rect.OffsetMin with { X = value }; break;
            case RectEdge.Right: rect.OffsetMax = rect.OffsetMax with { X = -value }; break;
            case RectEdge.Top: rect.OffsetMax = rect.OffsetMax with { Y = -value }; break;
            case RectEdge.Bottom: rect.OffsetMin = rect.OffsetMin with { Y = value }; break;
        }
    }

    /// <summary>Copies the local transform, and between two layout rectangles also their anchors, size and anchored position.</summary>
    public static void CopyValuesFrom(this Node node, Node source)
    {
        node.LocalScale = source.LocalScale;
        node.LocalRotation = source.LocalRotation;
        node.LocalPosition = source.LocalPosition;
        if (node.GetComponent<LayoutRect>() is not { } to || source.GetComponent<LayoutRect>() is not { } from) return;
        to.AnchorMax = from.AnchorMax;
        to.AnchorMin = from.AnchorMin;
        to.SizeDelta = from.SizeDelta;
        to.AnchoredPosition3D = from.AnchoredPosition3D;
    }

    /// <summary>
    /// Detaches, deactivates and destroys the node at once, so the parent's child indices shift immediately
    /// (the end-of-frame destruction would leave it in place for the rest of the frame).
    /// </summary>
    public static void DestroyNow(Node? node)
    {
        if (node == null || node.IsDestroyed) return;
        Destruction.Now(node);
    }

    /// <summary>Destroys every child but the one at <paramref name="except"/>.</summary>
    public static void RemoveChildrenBut(this Node node, int except)
    {
        for (int i = 0; i < except && node.ChildCount > 0; i++) DestroyNow(node.GetChild(0));
        while (node.ChildCount > 1) DestroyNow(node.GetChild(1));
    }

    /// <summary>Sets every child's active flag; children already in that state are left alone (no disable/enable hooks).</summary>
    public static void SetChilderenActive(this Node node, bool active)
    {
        foreach (var child in node.Children.ToArray())
            if (child.ActiveSelf != active) child.SetActive(active);
    }

    /// <summary>Activates the child at <paramref name="index"/> and deactivates the others; an index out of range deactivates all.</summary>
    public static void SetActiveChild(this Node node, int index)
    {
        var children = node.Children.ToArray();
        for (int i = 0; i < children.Length; i++) children[i].SetActive(i == index);
    }

    public static Vector3 GetAnchordPosition(this LayoutRect rect) => rect.AnchoredPosition3D;

    public static void SetAnchordPosition(this LayoutRect rect, float x, float y, float z) =>
        rect.AnchoredPosition3D = new Vector3(x, y, z);

    public static void SetAnchordPositionY(this LayoutRect rect, float y) =>
        rect.AnchoredPosition3D = rect.AnchoredPosition3D with { Y = y };

    public static void SetAnchordHeight(this LayoutRect rect, float height) =>
        rect.SetSizeWithCurrentAnchors(Axis.Vertical, height);

    public static void SetAnchordWidth(this LayoutRect rect, float width) =>
        rect.SetSizeWithCurrentAnchors(Axis.Horizontal, width);

    /// <summary>The component of type T on the child at <paramref name="index"/>, else the first one beneath that child.</summary>
    public static T? GetChild<T>(this Node node, int index) where T : class
    {
        var child = node.GetChild(index);
        return child.GetComponent<T>() ?? child.GetComponentInChildren<T>();
    }
}
