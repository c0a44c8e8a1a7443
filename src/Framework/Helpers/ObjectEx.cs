using Engine.Core;
using Engine.Resources;

namespace Nimbra.Helpers;

/// <summary>Copies and look-ups of scene objects (nodes with their components).</summary>
public static class ObjectEx
{
    /// <summary>
    /// A live copy (same name, components and field values) as a scene root; with <paramref name="copyParent"/> under the source's
    /// parent with the same local values, with <paramref name="copyTransform"/> also with its layout values.
    /// </summary>
    public static Node Clone(this Node source, bool copyParent, bool copyTransform)
    {
        var copy = Assets.Instantiate(source);
        if (copyParent && source.Parent != null) copy.SetParent(source.Parent, keepWorld: false);
        if (copyTransform) copy.CopyValuesFrom(source);
        return copy;
    }

    /// <summary>
    /// Copies the component's node, puts the copy under <paramref name="parent"/> (keeping its world position
    /// when asked) and returns the copy's matching component. Blocks and balls are placed on the field this way.
    /// </summary>
    public static T Clone<T>(this T component, Node? parent, bool worldPositionStays, bool copyTransform) where T : Component
    {
        var copy = Assets.Instantiate(component);
        var node = copy.Node;
        if (parent != null) node.SetParent(parent, worldPositionStays);
        if (copyTransform) node.CopyValuesFrom(component.Node);
        return copy;
    }

    /// <summary>A copy as <see cref="Clone(Node, bool, bool)"/> makes it, and its component of type T (null when it has none).</summary>
    public static T? Clone<T>(this Node source, bool copyParent, bool copyTransform) where T : class =>
        source.Clone(copyParent, copyTransform).GetComponent<T>();

    /// <summary>The component of type T on the same node, else (with <paramref name="includeChildren"/>) the first beneath it.</summary>
    public static T? GetComponent<T>(this Component component, bool includeChildren, bool includeInactive) where T : class
    {
        var node = component.Node;
        return node.GetComponent<T>() ?? (includeChildren ? node.GetComponentInChildren<T>(includeInactive) : null);
    }

    public static void DestroyNow(Node? node) => NodeEx.DestroyNow(node);
}
