/*
 * Checks by reflection that process-wide state can be brought back to its starting values between
 * runs. One scan, MutableStatics, finds the changeable static fields of four assemblies. The tests
 * ask whether each field is exempted in Kept or covered by a method marked [ProcessReset], and
 * whether ResetAll undoes a value written into a settable one. Two more look at the order of the
 * resets and at the snapshot that Save takes and Restore puts back. They write to the real statics
 * of the process, so ResetAll runs before and after each test.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Platform;
using Engine.Storage;
using Nimbra.Manager;
using Nimbra.Online;
using Tiko.Content;
using Tiko.Shell;
using Tiko.Tests.Menus;

namespace Tiko.Tests.Shell;

/// <summary>
/// Every static of the engine, the framework and the game that a round, a replay or a test can change has a reset
/// that <see cref="ProcessState.ResetAll"/> calls, and that reset really brings it back.
/// </summary>
public sealed class ProcessStateTests : IDisposable
{
    /// <summary>
    /// DeclaredOnly limits every lookup to the type's own members. A reset in a base class
    /// therefore does not count for a derived class by itself; Covered has to look at the base.
    /// </summary>
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>What no reset touches, and why.</summary>
    static readonly Dictionary<string, string> Kept = new()
    {
        ["Engine.Core.ProcessState.Scanned"] = "the registry of resets itself",
        ["Engine.Core.ProcessState.Resets"] = "the registry of resets itself",
        ["Engine.Core.ProcessState.Layers"] = "the registry of resets itself",
        ["Engine.Core.ProcessState.ownedFields"] = "the registry of resets itself",
        ["Engine.Diagnostics.Log.file"] = "the entry program's log file",
        ["Engine.Diagnostics.Log.Written"] = "the log's listeners: each takes itself off",
        ["Engine.Diagnostics.Log.<EchoToConsole>k__BackingField"] = "the entry program's log settings",
        ["Engine.Diagnostics.Log.<MinimumLevel>k__BackingField"] = "the entry program's log settings",
        ["Engine.Resources.ContentFolder.root"] = "the entry program's content folder; a fixture that points it elsewhere puts it back",
        ["Engine.Resources.Assets.Builders"] = "prefab builders: every run of the process registers the same",
        ["Engine.Resources.Assets.Templates"] = "built prefab templates, copied for every use",
        ["Engine.Resources.Assets.Loaders"] = "asset loaders: every run of the process registers the same",
        ["Engine.Resources.Assets.Loaded"] = "content read from disk, the same for every run",
        ["Engine.Storage.DataFolders.windowsData"] = "where Windows keeps data, found once",
        ["Engine.Platform.Platform.Toast"] = "wired once by the toast's class, which shows on the live runtime only",
        ["Engine.Platform.Platform.FileDropped"] = "wired once by the dropped replays' class, whose queue the reset empties",
        ["Engine.Messaging.Delivery+Receivers`1.free"] = "a pool of empty lists",
        ["Engine.Core.HookTable.Cache"] = "which hooks a component type overrides",
        ["Engine.Core.NodeCloner.FieldCache"] = "the fields a component type copies",
        ["Engine.Core.NodeCloner.Constructible"] = "which types can be made without arguments",
        ["Engine.Core.NodeCloner.PristineCache"] = "one unused component per type, what a builder that set nothing leaves",
        ["Engine.Core.NodeCloner.DataTypes"] = "which types are copied as data",
        ["Engine.Graphics.Shader.Known"] = "shaders by name, made once",
        ["Engine.Graphics.SortingLayers.Names"] = "sorting layer names, registered once",
        ["Nimbra.Text.BidiLevels.ClosingOf"] = "a constant table",
        ["Nimbra.Text.BidiLevels.Closing"] = "a constant table",
        ["Tiko.Gameplay.Combo.Table"] = "a constant table",
        ["Tiko.Profiles.GlobalAnalytics.Unacceptable"] = "a constant table",
        ["Tiko.Sound.InterfaceSounds.Quiet"] = "a constant table",
        ["Tiko.Replay.JournalReader.HeaderKeys"] = "a constant table",
        ["Tiko.Content.PatternText.Symbols"] = "a constant table",
        ["Tiko.Story.Popup_Cinematic.Speakers"] = "a constant table",
        ["Tiko.Gameplay.PictureColors.Cache"] = "colours read from pictures, the same for every run",
        ["Tiko.Art.PlayArt.Drawn"] = "drawn pictures, the same for every run",
        ["Tiko.Story.UiCharacterArt.Cache"] = "drawn characters, the same for every run",
        ["Tiko.Story.UiCharacterArt.Blanks"] = "blank characters, the same for every run",
    };

    /// <summary>
    /// The order carries meaning: the position of an assembly is its layer number in the test of
    /// the call order, so engine is 0, framework 1, game 2 and autoplay 3. An assembly added here
    /// must stand where its resets are to run.
    /// </summary>
    static readonly Assembly[] Assemblies = [typeof(Runtime).Assembly, typeof(GameManager).Assembly, typeof(Tiko.Shell.Game).Assembly,
        typeof(Tiko.Autoplay.AutoPlayer).Assembly];

    /// <summary>
    /// xUnit makes a new instance for each test, so every test begins with reset statics whatever
    /// ran before it. The snapshot of fresh values below depends on that.
    /// </summary>
    public ProcessStateTests() => ProcessState.ResetAll();

    /// <summary>
    /// The tests leave odd values behind, also when an assertion stops them half way; this keeps
    /// those from reaching the next test.
    /// </summary>
    public void Dispose() => ProcessState.ResetAll();

    /// <summary>
    /// Builds the key used in Kept: the type's full name, with + before a nested class and a
    /// backtick and number for a generic one, then the field. An auto-property appears under its
    /// backing field, as in Engine.Diagnostics.Log.&lt;MinimumLevel&gt;k__BackingField.
    /// </summary>
    static string Name(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    /// <summary>
    /// The second test is needed for types such as HashSet, which implement ICollection&lt;T&gt;
    /// but not the non-generic ICollection. Arrays are left out, so a read-only array field does
    /// not count as changeable.
    /// </summary>
    static bool IsCollection(Type t) => !t.IsArray && (typeof(ICollection).IsAssignableFrom(t)
        || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)));

    /// <summary>Statics that can change: fields not read-only (auto-properties and events included), and read-only collections.</summary>
    static IEnumerable<FieldInfo> MutableStatics() =>
        from a in Assemblies
        from t in a.GetTypes()
        where !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.StartsWith('<')
        from f in t.GetFields(Statics)
        where !f.IsLiteral && (!f.IsInitOnly || IsCollection(f.FieldType))
        select f;

    /// <summary>
    /// Public and private methods both count, but only static ones declared in this very type.
    /// </summary>
    static bool HasReset(Type t) => t.GetMethods(Statics).Any(m => m.IsDefined(typeof(ProcessResetAttribute)));

    /// <summary>The class itself, a class it is nested in, or (for a generic class) its base resets it.</summary>
    static bool Covered(Type t)
    {
        // Walks outwards from the field's class until DeclaringType is null, so a static in a
        // nested class passes when any enclosing class has a reset. A method of an open generic
        // class cannot be invoked without type arguments, which is why the base class of a generic
        // definition counts too.
        for (var owner = t; owner != null; owner = owner.DeclaringType)
            if (HasReset(owner) || owner.IsGenericTypeDefinition && owner.BaseType is { } b && HasReset(b)) return true;
        return false;
    }

    [Fact]
    public void Every_changeable_static_has_a_reset_or_a_reason_to_stay()
    {
        // A field is reported only if it is neither named in Kept nor covered. A new static thus
        // fails here until it gets a reset or an entry with its reason.
        var uncovered = MutableStatics().Where(f => !Kept.ContainsKey(Name(f)) && !Covered(f.DeclaringType!)).Select(Name).ToList();
        Assert.True(uncovered.Count == 0, "statics without a [ProcessReset] in their class:\n" + string.Join("\n", uncovered));
    }

    [Fact]
    public void The_kept_list_names_only_statics_that_exist()
    {
        // Uses the same scan and the same naming as the test above, so an entry drops out of the
        // set when its field is renamed, removed or turned into a read-only value. Left in the
        // list, such an entry would excuse any later field of that name.
        var all = MutableStatics().Select(Name).ToHashSet();
        var stale = Kept.Keys.Where(k => !all.Contains(k)).ToList();
        Assert.True(stale.Count == 0, "kept but no longer there:\n" + string.Join("\n", stale));
    }

    [Fact]
    public void Every_reset_is_found_and_called_engine_first()
    {
        var methods = ProcessState.Methods;
        var declaring = methods.Select(m => m.DeclaringType!.Assembly).ToList();
        // An empty list would count as sorted in the last assertion, so these three first make
        // sure that engine, framework and game each contribute a reset.
        Assert.Contains(typeof(Runtime).Assembly, declaring);
        Assert.Contains(typeof(GameManager).Assembly, declaring);
        Assert.Contains(typeof(Tiko.Shell.Game).Assembly, declaring);
        // Gives -1 for an assembly that is not in Assemblies; the filter below drops those, since
        // they have no layer to compare.
        int Layer(Assembly a) => Array.IndexOf(Assemblies, a);
        var layers = declaring.Select(Layer).Where(l => l >= 0).ToList();
        // Compares the layers with their sorted copy: 0, 0, 1, 2 passes, while 0, 2, 1 fails
        // against 0, 1, 2. The order of resets within one layer is left free.
        Assert.Equal(layers.OrderBy(l => l), layers);
    }

    /// <summary>A value unlike <paramref name="v"/> of the field's type, or false where none can be made.</summary>
    static bool Other(Type t, object? v, out object? other)
    {
        other = null;
        if (t == typeof(bool)) other = !(bool)v!;
        else if (t == typeof(int)) other = (int)v! + 7;
        else if (t == typeof(long)) other = (long)v! + 7;
        else if (t == typeof(float)) other = (float)v! + 7;
        else if (t == typeof(double)) other = (double)v! + 7;
        else if (t.IsEnum) other = Enum.ToObject(t, Convert.ToInt64(v) + 1);
        else if (t == typeof(string)) other = (string?)v + "changed";
        else if (t == typeof(DateTime)) other = (DateTime)v! == DateTime.MaxValue ? DateTime.MinValue : ((DateTime)v!).AddDays(1);
        else if (t == typeof(DateTimeOffset)) other = (DateTimeOffset)v! == DateTimeOffset.MaxValue ? DateTimeOffset.MinValue : ((DateTimeOffset)v!).AddDays(1);
        else if (t == typeof(TimeSpan)) other = (TimeSpan)v! + TimeSpan.FromDays(1);
        else if (t == typeof(Vector2)) other = (Vector2)v! + Vector2.One;
        else if (t == typeof(Vector3)) other = (Vector3)v! + Vector3.One;
        else if (!t.IsValueType && v != null) other = null;
        else return false;
        return true;
    }

    [Fact]
    public void Each_reset_brings_back_every_static_it_owns()
    {
        // Statics of an open generic class are left out, because they have no value to read until
        // the type arguments are known.
        var fields = MutableStatics().Where(f => !Kept.ContainsKey(Name(f)) && Covered(f.DeclaringType!) && !f.DeclaringType!.ContainsGenericParameters).ToList();
        // Read right after the constructor's ResetAll, so these are the values a reset leaves. For
        // reference types the dictionary holds the object itself, not a copy.
        var fresh = fields.ToDictionary(f => f, f => f.GetValue(null));
        var changed = new List<FieldInfo>();
        foreach (var f in fields)
        {
            var v = fresh[f];
            if (f.IsInitOnly)
            {
                // An entry of the list's kind: a default value, or null (a list of callbacks would run it, so those stay).
                var kind = f.FieldType.GetGenericArguments().FirstOrDefault();
                // Only growable lists with a known element type get an entry. Dictionaries and
                // sets do not implement IList, so they pass through unchanged and are not added to
                // changed.
                if (v is IList list && !list.IsFixedSize && kind != null && !typeof(Delegate).IsAssignableFrom(kind))
                {
                    // A list of non-nullable values refuses null, so it gets the boxed default,
                    // such as 0 for int.
                    var element = kind.IsValueType ? Activator.CreateInstance(kind) : null;
                    list.Add(element);
                    changed.Add(f);
                }
            }
            else if (Other(f.FieldType, v, out var other))
            {
                // Writes the field directly, past any property setter. From here until ResetAll
                // many statics hold null or senseless values, so only the resets may run in
                // between, and they have to cope with that.
                f.SetValue(null, other);
                changed.Add(f);
            }
        }
        // Guards against an empty pass: if a filter of the scan wrongly dropped fields, there
        // would be little left to fail below. At least 101 changed fields are required.
        Assert.True(changed.Count > 100, $"only {changed.Count} statics could be changed: the search lost them");

        ProcessState.ResetAll();

        var stale = changed.Where(f => f.IsInitOnly ? ((IList)f.GetValue(null)!).Count != ((IList)fresh[f]!).Count : !SameAsFresh(f.GetValue(null), fresh[f]))
            .Select(Name).ToList();
        Assert.True(stale.Count == 0, "statics a reset left as changed:\n" + string.Join("\n", stale));
    }

    /// <summary>Equal values; for objects made anew by a reset (a list, a record), one of the same type.</summary>
    static bool SameAsFresh(object? now, object? fresh) =>
        Equals(now, fresh) || now != null && fresh != null && !now.GetType().IsValueType && now.GetType() == fresh.GetType() && now is not string;

    [Fact]
    public void A_snapshot_puts_back_what_the_caller_had()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tiko-snapshot");
        var store = SettingsStore.InMemory();
        var platform = new RecordingPlatform();
        // Each setting is given a value that differs from what a reset leaves, and all of that
        // happens before Save. Otherwise the last assertions could not tell a restored value from
        // a reset one.
        DataFolders.Override(folder);
        SettingsStore.Current = store;
        Platform.Services = platform;
        Http.Offline = true;
        PlayModel.type = PlayModel.Type.Classic;
        var saved = ProcessState.Save();

        ProcessState.ResetAll();
        // Shows that the reset really cleared the settings, so that finding them again below can
        // only be the work of Restore.
        Assert.Null(DataFolders.Overridden);
        Assert.Null(SettingsStore.Opened);
        Assert.False(Http.Offline);
        Assert.Equal(PlayModel.Type.Levels, PlayModel.type);

        saved.Restore();
        // The folder is expected back as a full path. The store and the platform below are
        // compared by identity: the same objects must return, not equal ones.
        Assert.Equal(Path.GetFullPath(folder), DataFolders.Overridden);
        Assert.Same(store, SettingsStore.Opened);
        Assert.Same(platform, Platform.Services);
        Assert.True(Http.Offline);
        Assert.Equal(PlayModel.Type.Classic, PlayModel.type);
    }
}
