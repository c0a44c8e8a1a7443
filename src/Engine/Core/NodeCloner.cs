/*
 * Cloning makes two passes over one map from each original object to its copy. CopyTree first
 * builds the nodes and components and records each pair, then FixFields fills the components'
 * fields through CopyValue. The field pass must come second, since a field may refer to any node
 * or component of the tree, even one visited later. CopyValue adds the arrays, lists and data
 * objects it copies to the same map. Field lists and constructor checks are cached per type and
 * shared by all clones.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Graphics;

namespace Engine.Core;

/// <summary>
/// Deep copies of node trees with their components' field values: the live copy of a resource.
/// Inside the copy, references to nodes and components of the original tree point to their copies;
/// arrays, lists and [Serializable] data are copied; shared assets and everything else are shared.
/// Each copied component is constructed afresh, so fields marked [NonSerialized] hold their own initial values.
/// </summary>
public static class NodeCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    static readonly Func<object, object> ShallowCopy = CreateShallowCopy();

    public static Node Clone(Node original) => CloneWithMap(original).Copy;

    public static (Node Copy, Dictionary<object, object> Map) CloneWithMap(Node original)
    {
        // Keys compare by reference, so two distinct objects that count as equal still get
        // separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        // The loop runs over a snapshot because FixFields adds entries to the map, which would
        // break a direct enumeration.
        foreach (var (from, to) in map.ToArray())
            if (from is Component source) FixFields(source, (Component)to, map);
        return (copy, map);
    }

    static Node CopyTree(Node source, Dictionary<object, object> map)
    {
        var copy = new Node(source.Name)
        {
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        foreach (var c in source.components)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps the
            // original reference.
            if (c.IsDestroyed) continue;
            var cc = FreshInstance(c.GetType()) ?? CopyWithoutConstructor(c);
            cc.Enabled = c.Enabled;
            cc.Attach(copy);
            copy.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in source.Children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CopyTree(child, map);
            // The local values were already copied, so the parent must be set without recomputing
            // them from world space.
            childCopy.SetParent(copy, keepWorld: false);
        }
        return copy;
    }

    // The copy was constructed fresh, so [NonSerialized] fields already hold their own initial values.
    static void FixFields(Component source, Component copy, Dictionary<object, object> map)
    {
        // Fields stops below Component, so the state set by CopyTree through Enabled and Attach is
        // not overwritten here.
        foreach (var field in Fields(source.GetType()))
        {
            if (field.IsNotSerialized) continue;
            field.SetValue(copy, CopyValue(field.GetValue(source), map));
        }
    }

    static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string or IAsset or Type: return value;
            // A node or component outside the cloned tree has no entry and stays shared with the
            // original.
            case Node or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d: return CopyDelegate(d, map);
        }
        var type = value.GetType();
        // A struct is returned whole; its own fields are not walked.
        if (type.IsPrimitive || type.IsEnum || type.IsValueType) return value;
        // Two fields holding the same list end up sharing one copy of it.
        if (map.TryGetValue(value, out var already)) return already;

        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            // Registered before the elements are walked, so an array that contains itself finds
            // this copy instead of recursing forever.
            map[value] = copy;
            if (!type.GetElementType()!.IsValueType)
                for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type, ((ICollection)value).Count)!;
            map[value] = list;
            foreach (var item in (IList)value) list.Add(CopyValue(item, map));
            return list;
        }
        if (type.IsSerializable && !typeof(Delegate).IsAssignableFrom(type))
        {
            // The shallow copy carries over every field, so those skipped below keep the
            // original's value.
            var copy = ShallowCopy(value);
            map[value] = copy;
            foreach (var field in Fields(type))
                if (!field.IsNotSerialized) field.SetValue(copy, CopyValue(field.GetValue(value), map));
            return copy;
        }
        return value;
    }

    // Handlers bound to a component of the copied tree follow it to the copy; other handlers are kept as they are.
    static Delegate? CopyDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        // Each handler is rebound separately and combined in order: with one bound to a copied
        // component and one to an outside object, only the first changes target.
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            var mapped = target != null && map.TryGetValue(target, out var m) ? m : null;
            var next = mapped != null && !part.Method.IsStatic
                ? Delegate.CreateDelegate(d.GetType(), mapped, part.Method)
                : part;
            result = Delegate.Combine(result, next);
        }
        return result;
    }

    static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection on a derived type leaves out private fields of its bases, so each level is
        // asked for its own declared fields only, which also avoids duplicates.
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
            fields.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
);
        return fields.ToArray();
    });

    static readonly ConcurrentDictionary<Type, bool> Constructible = new();

    /// <summary>
    /// Null tells CopyTree to fall back to CopyWithoutConstructor; a non-public parameterless
    /// constructor is enough to avoid that.
    /// </summary>
    static Component? FreshInstance(Type type) =>
        Constructible.GetOrAdd(type, static t => t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
            ? (Component)Activator.CreateInstance(type, nonPublic: true)!
            : null;

    // Without a parameterless constructor the copy starts as a field-by-field image with its [NonSerialized] fields cleared.
    static Component CopyWithoutConstructor(Component source)
    {
        var copy = (Component)ShallowCopy(source);
        copy.ResetForCopy();
        // No field initializer runs on this path, so a skipped int becomes 0 and a skipped
        // reference null. The other fields still share the original's objects until FixFields
        // replaces them.
        foreach (var field in Fields(source.GetType()))
            if (field.IsNotSerialized) field.SetValue(copy, field.FieldType.IsValueType ? RuntimeHelpers.GetUninitializedObject(field.FieldType) : null);
        return copy;
    }

    static Func<object, object> CreateShallowCopy()
    {
        var method = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        // With no target bound, the delegate takes the object to copy as its argument, so one
        // delegate serves every type.
        return (Func<object, object>)Delegate.CreateDelegate(typeof(Func<object, object>), method);
    }
}
