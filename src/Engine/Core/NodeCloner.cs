using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Graphics;

namespace Engine.Core;

/// <summary>
/// Deep copies of node trees: the live copy of a resource. The rule: a copied component is constructed afresh and
/// takes the fields its builder set, that is the fields where its template differs from a freshly constructed
/// component; every other field keeps the copy's own initial value. What a component does while it runs is never
/// copied, so no field needs a mark. A live original is copied with the fields its own template's builder set,
/// taken at their current values.
/// Inside the copy, references to nodes and components of the original tree point to their copies;
/// arrays, lists and data objects are copied; shared assets are shared.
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

    // The copy was constructed fresh; it takes what the builder set and keeps its own value of everything else.
    static void FixFields(Component source, Component copy, Dictionary<object, object> map)
    {
        var built = source.awakened && source.template != null ? source.template : source;
        copy.template = built.awakened ? null : built;
        var fresh = Pristine(source.GetType());
        foreach (var field in Fields(source.GetType()))
        {
            if (Same(field.GetValue(built), field.GetValue(fresh), 0)) continue;
            field.SetValue(copy, CopyValue(field.GetValue(source), map));
        }
    }

    // Whether a builder left a field as construction made it. Data is compared by content; a shared object of the
    // same type as the fresh one counts as untouched, so each copy keeps its own (a fresh timer, a fresh cache).
    static bool Same(object? built, object? fresh, int depth)
    {
        if (ReferenceEquals(built, fresh)) return true;
        if (built == null || fresh == null) return false;
        var type = built.GetType();
        if (type != fresh.GetType()) return false;
        switch (built)
        {
            case string or Type: return built.Equals(fresh);
            case Node or Component or IAsset or Delegate: return false;
        }
        if (type.IsPrimitive || type.IsEnum || type.IsValueType) return built.Equals(fresh);
        if (depth > 8) return false;
        if (built is IList list)
        {
            var other = (IList)fresh;
            if (list.Count != other.Count) return false;
            for (int i = 0; i < list.Count; i++)
                if (!Same(list[i], other[i], depth + 1)) return false;
            return true;
        }
        if (built is ICollection collection) return collection.Count == ((ICollection)fresh).Count;
        // Any other object is compared by content: an unused timer is the fresh one's equal, a curve a builder
        // replaced is not.
        foreach (var field in Fields(type))
            if (!Same(field.GetValue(built), field.GetValue(fresh), depth + 1)) return false;
        return true;
    }

    // One component of each type as its constructor leaves it: what "the builder set nothing" looks like.
    static Component Pristine(Type type) => PristineCache.GetOrAdd(type, static t =>
        FreshInstance(t) ?? (Component)RuntimeHelpers.GetUninitializedObject(t));

    static readonly ConcurrentDictionary<Type, Component> PristineCache = new();

    // Classes declared as plain data ([Serializable], as are the runtime's collections) are copied field by field.
    static bool IsData(Type type) => DataTypes.GetOrAdd(type, static t =>
        t.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(Delegate).IsAssignableFrom(t));

    static readonly ConcurrentDictionary<Type, bool> DataTypes = new();

    static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string or IAsset or Type: return value;
            case Node or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d: return CopyDelegate(d, map);
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsValueType) return value;
        if (map.TryGetValue(value, out var already)) return already;

        if (value is Array array)
        {
            var copy = (Array)array.Clone();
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
        if (IsData(type))
        {
            var copy = ShallowCopy(value);
            map[value] = copy;
            foreach (var field in Fields(type)) field.SetValue(copy, CopyValue(field.GetValue(value), map));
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
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
            fields.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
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

    // Without a parameterless constructor the copy starts as an image of the original with every field of its own
    // type at its default (the base's hook table is kept).
    static Component CopyWithoutConstructor(Component source)
    {
        var copy = (Component)ShallowCopy(source);
        copy.ResetForCopy();
        foreach (var field in Fields(source.GetType()))
            field.SetValue(copy, field.FieldType.IsValueType ? RuntimeHelpers.GetUninitializedObject(field.FieldType) : null);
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
