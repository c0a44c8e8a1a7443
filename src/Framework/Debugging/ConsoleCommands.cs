using System.Globalization;
using System.Reflection;
using System.Text;
using Engine.Diagnostics;

namespace Nimbra.Debugging;

/// <summary>
/// Finds the operations marked with <see cref="ConsoleAttribute"/> in the program's own assemblies and runs a
/// typed command line against them. Every outcome is a log line, so it shows in the console like anything else.
/// </summary>
public static class ConsoleCommands
{
    // The engine's, the runtime's and the tools' libraries never hold our commands; skipping them keeps the scan short.
    static readonly string[] ForeignPrefixes =
    [
        "System", "Microsoft", "mscorlib", "netstandard", "Engine", "Raylib", "Aether", "SharpCompress", "xunit",
        "Npgsql", "Newtonsoft", "testhost", "Castle", "Moq", "NuGet", "Humanizer",
    ];

    /// <summary>The generated help: "name:type" per parameter, joined by single spaces; empty without parameters.</summary>
    public static string GenerateHelp(MethodInfo method) =>
        string.Join(" ", method.GetParameters().Select(p => p.Name + ":" + TypeName(p.ParameterType)));

    static string TypeName(Type type) =>
        type == typeof(bool) ? "bool"
        : type == typeof(int) ? "int"
        : type == typeof(string) ? "string"
        : type == typeof(float) ? "float"
        : type.Name;

    /// <summary>Every marked operation of the given assemblies, in a stable order (space, then name).</summary>
    public static List<MethodObject> Collect(IEnumerable<Assembly> assemblies)
    {
        var found = new List<MethodObject>();
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic || IsForeign(assembly)) continue;
            foreach (var type in TypesOf(assembly))
                foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static
                                                       | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                {
                    if (method.GetCustomAttribute<ConsoleAttribute>() is not { } mark) continue;
                    found.Add(new MethodObject
                    {
                        space = mark.space,
                        name = mark.altName.Length > 0 ? mark.altName : method.Name.ToLowerInvariant(),
                        help = mark.help.Length > 0 ? mark.help : GenerateHelp(method),
                        info = method,
                    });
                }
        }
        return found.OrderBy(m => m.space, StringComparer.Ordinal).ThenBy(m => m.name, StringComparer.Ordinal).ToList();
    }

    /// <summary>The commands of every assembly loaded in the process that is the program's own.</summary>
    public static List<MethodObject> CollectLoaded() => Collect(AppDomain.CurrentDomain.GetAssemblies());

    static bool IsForeign(Assembly assembly)
    {
        string name = assembly.GetName().Name ?? "";
        return ForeignPrefixes.Any(p => name.Equals(p, StringComparison.OrdinalIgnoreCase)
                                        || name.StartsWith(p + ".", StringComparison.OrdinalIgnoreCase));
    }

    static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t != null).ToArray()!;
        }
    }

    /// <summary>The answer to "help": every command with its help, or that there is none.</summary>
    public static string HelpText(IReadOnlyList<MethodObject> methods)
    {
        if (methods.Count == 0) return "No command founded!";
        var sb = new StringBuilder("List of commands:\n");
        foreach (var m in methods) sb.Append(m.space).Append(' ').Append(m.name).Append(' ').Append(m.help).Append('\n');
        return sb.ToString();
    }

    /// <summary>Runs one command line; what happened is written to the log.</summary>
    public static void Run(string? text, IReadOnlyList<MethodObject> methods)
    {
        text ??= "";
        if (text.Equals("help", StringComparison.OrdinalIgnoreCase))
        {
            Log.Info(HelpText(methods));
            return;
        }
        Log.Info("Execute: " + text);
        var parts = text.Split(' ');
        if (parts.Length < 2)
        {
            Log.Info("Nothing to execute!");
            return;
        }
        string space = parts[0].ToLowerInvariant(), name = parts[1].ToLowerInvariant();
        var command = methods.FirstOrDefault(m => m.space == space && m.name == name);
        if (command == null)
        {
            Log.Info("Command not found!");
            return;
        }
        var method = command.info;
        if (!method.IsStatic)
        {
            Log.Info("Function is not static!");
            return;
        }
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            Invoke(command, []);
            return;
        }
        if (parts.Length - 2 != parameters.Length)
        {
            Log.Info("Mismatched parameters!\n" + command.space + " " + command.name + " " + command.help);
            return;
        }
        var values = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            if (!TryConvert(parts[i + 2], parameters[i].ParameterType, out values[i]))
            {
                Log.Info("Not a type value!");
                return;
            }
        }
        Invoke(command, values);
    }

    /// <summary>A typed word as a parameter: bool is true only for "true" in any case; numbers that do not parse are 0.</summary>
    public static bool TryConvert(string word, Type type, out object? value)
    {
        if (type == typeof(bool)) value = word.Equals("true", StringComparison.OrdinalIgnoreCase);
        else if (type == typeof(int)) value = int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;
        else if (type == typeof(string)) value = word;
        else if (type == typeof(float)) value = float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0f;
        else
        {
            value = null;
            return false;
        }
        return true;
    }

    // A failing command is a developer's mistake to read in the log, never a crash of the game.
    static void Invoke(MethodObject command, object?[] values)
    {
        try
        {
            command.info.Invoke(null, values);
        }
        catch (TargetInvocationException ex)
        {
            var inner = ex.InnerException ?? ex;
            Log.Error(command.space + " " + command.name + " failed: " + inner.GetType().Name + ": " + inner.Message);
        }
    }
}
