using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.UI;

namespace Nimbra.UI;

public enum ScrollDirection { Horisontal = 0, Vertical = 1 }

/// <summary>
/// Sits on a scrolled list's content and switches off the rows outside the window, ten times a second, so a
/// long list draws only what shows. Rows are the content's direct children with their pivot at the top edge
/// (vertical) or the left edge (horizontal); the window is the content's parent.
/// </summary>
public sealed class UIScrollOptimizer : Component
{
    public const float Interval = 0.1f;

    /// <summary>Margin added beyond the window's far edge (below it for a vertical list, right of it for a horizontal one).</summary>
    public Vector2 extraOffset;

    /// <summary>True: hide a row's children and keep the row, so its size still holds the layout. False: hide the row.</summary>
    public bool manageChild = true;

    public ScrollDirection scrollDirection = ScrollDirection.Vertical;

    LayoutRect? ownRect;
    LayoutRect? parentRect;
    readonly HashSet<Node> switchedOff = new();

    protected override void Start()
    {
        ownRect = Node.GetComponent<LayoutRect>();
        parentRect = Node.Parent?.GetComponent<LayoutRect>();
        UpdateRows();
    }

    protected override void OnEnable() => StartRoutine(Repeating());

    IEnumerator Repeating()
    {
        while (true)
        {
            UpdateRows();
            // Real time: a list keeps up while the game is slowed behind a popup.
            yield return Wait.RealSeconds(Interval);
        }
    }

    /// <summary>Shows the rows inside the window and hides the others; nothing until both rectangles are known.</summary>
    public void UpdateRows()
    {
        if (ownRect == null || parentRect == null) return;
        bool vertical = scrollDirection == ScrollDirection.Vertical;
        var s = ownRect.AnchoredPosition;
        var window = parentRect.Size;
        switchedOff.RemoveWhere(static n => n.IsDestroyed);
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var row = children[i];
            if (row.GetComponent<LayoutRect>() is not { } r) continue;
            var a = r.AnchoredPosition;
            var size = r.Size;
            bool visible = vertical
                ? IsVisibleVertical(a.Y, size.Y, s.Y, window.Y, extraOffset.Y)
                : IsVisibleHorizontal(a.X, size.X, s.X, window.X, extraOffset.X);
            if (manageChild)
            {
                // A template row kept switched off is not a row of the list.
                if (!row.ActiveSelf) continue;
                var grand = row.Children;
                for (int k = 0; k < grand.Count; k++) Switch(grand[k], visible);
            }
            else Switch(row, visible);
        }
    }

    // Only what this optimizer switched off comes back on: a row's own hidden parts (a locked level's padlock off,
    // a claimed reward) keep the state their row gave them.
    void Switch(Node node, bool visible)
    {
        if (!visible)
        {
            if (!node.ActiveSelf) return;
            node.SetActive(false);
            switchedOff.Add(node);
        }
        else if (switchedOff.Remove(node) && !node.IsDestroyed) node.SetActive(true);
    }

    /// <summary>
    /// A row of a vertical list shows when its bottom edge is below the window's top and its top edge above the
    /// window's bottom (with the margin); both tests are strict, so a row touching an edge from outside is hidden.
    /// </summary>
    public static bool IsVisibleVertical(float rowY, float rowHeight, float contentY, float windowHeight, float extra) =>
        rowY - rowHeight + contentY < 0 && rowY + contentY + windowHeight + extra > 0;

    /// <summary>A row of a horizontal list shows when its right edge is right of the window's left edge and its left edge left of the far edge plus the margin.</summary>
    public static bool IsVisibleHorizontal(float rowX, float rowWidth, float contentX, float windowWidth, float extra) =>
        rowX + rowWidth + contentX > 0 && rowX + contentX - (windowWidth + extra) < 0;
}
