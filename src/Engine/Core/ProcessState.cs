using System.Reflection;

namespace Engine.Core;

/// <summary>
/// The one owner of the process's mutable statics. A class that keeps state in statics marks a static, parameterless
/// method <see cref="ProcessResetAttribute"/>; <see cref="ResetAll"/> calls every such method, engine first, so a
/// replay, a server's worker or a test starts from what a fresh process holds. Where the content lives and how the
/// log writes are the entry program's settings, not state: no reset touches them.
/// </summary>
public static class ProcessState
{
    static readonly object Gate = new();
    static readonly HashSet<Assembly> Scanned = new();
    static readonly List<(int Layer, MethodInfo Method, Action Reset)> Resets = new();
    static readonly Dictionary<Assembly, int> Layers = new();
    static List<FieldInfo>? ownedFields;

    /// <summary>Puts every registered static back to its fresh-process value on this thread.</summary>
    public static void ResetAll()
    {
        foreach (var reset in Registered()) reset();
    }

    /// <summary>The reset methods found so far, in the order <see cref="ResetAll"/> calls them.</summary>
    public static IReadOnlyList<MethodInfo> Methods
    {
        get
        {
            lock (Gate)
            {
                Scan();
                return Resets.Select(r => r.Method).ToList();
            }
        }
    }

    /// <summary>The values of the registered owners' fields now, to put back for a caller that goes on afterwards.</summary>
    public static Snapshot Save()
    {
        List<FieldInfo> owned;
        lock (Gate)
        {
            Scan();
            owned = ownedFields ??= Resets.SelectMany(r => Owned(r.Method.DeclaringType!)).Distinct().ToList();
        }
        return new Snapshot(owned.Select(f => (f, f.GetValue(null))).ToList());
    }

    /// <summary>
    /// The fields a reset owns: the static fields that are not read-only of its class, and of the classes nested in
    /// it that have no reset of their own. Read-only collections are emptied by the resets; a snapshot keeps what
    /// they held no more than a configuration class loaded anew does.
    /// </summary>
    static IEnumerable<FieldInfo> Owned(Type owner)
    {
        foreach (var field in owner.GetFields(Statics))
            if (!field.IsInitOnly && !field.IsLiteral) yield return field;
        foreach (var nested in owner.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            if (!nested.ContainsGenericParameters && !HasOwnReset(nested))
                foreach (var field in Owned(nested)) yield return field;
    }

    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static bool HasOwnReset(Type type) => type.GetMethods(Statics).Any(m => m.IsDefined(typeof(ProcessResetAttribute), false));

    /// <summary>What the fields held when <see cref="Save"/> took it.</summary>
    public sealed class Snapshot
    {
        readonly List<(FieldInfo Field, object? Value)> fields;

        internal Snapshot(List<(FieldInfo, object?)> fields) => this.fields = fields;

        public void Restore()
        {
            foreach (var (field, value) in fields) field.SetValue(null, value);
        }
    }

    static List<Action> Registered()
    {
        lock (Gate)
        {
            Scan();
            return Resets.Select(r => r.Reset).ToList();
        }
    }

    /// <summary>Looks once into every loaded assembly built on the engine; one loaded later is looked into then.</summary>
    static void Scan()
    {
        var engine = typeof(ProcessState).Assembly;
        bool added = false;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (Scanned.Contains(assembly)) continue;
            Scanned.Add(assembly);
            int layer = Layer(assembly, engine);
            if (layer < 0) continue;
            foreach (var type in Types(assembly))
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Statics))
                {
                    if (!method.IsDefined(typeof(ProcessResetAttribute), false)) continue;
                    if (method.GetParameters().Length != 0 || method.ReturnType != typeof(void))
                        throw new InvalidOperationException($"{type.FullName}.{method.Name} resets process state, so it takes nothing and returns nothing");
                    Resets.Add((layer, method, method.CreateDelegate<Action>()));
                    added = true;
                }
            }
        }
        if (!added) return;
        ownedFields = null;
        Resets.Sort((a, b) => a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Method.MetadataToken.CompareTo(b.Method.MetadataToken));
    }

    /// <summary>0 for the engine, one more than the deepest of its references for what builds on it, −1 for the rest.</summary>
    static int Layer(Assembly assembly, Assembly engine)
    {
        if (assembly == engine) return 0;
        if (assembly.IsDynamic) return -1;
        if (Layers.TryGetValue(assembly, out int known)) return known;
        Layers[assembly] = -1;
        int deepest = -1;
        foreach (var name in assembly.GetReferencedAssemblies())
        {
            var loaded = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => AssemblyName.ReferenceMatchesDefinition(name, a.GetName()));
            if (loaded != null && loaded != assembly) deepest = Math.Max(deepest, Layer(loaded, engine));
        }
        return Layers[assembly] = deepest < 0 ? -1 : deepest + 1;
    }

    static IEnumerable<Type> Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.OfType<Type>();
        }
    }
}
