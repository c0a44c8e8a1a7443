namespace Nimbra.Debugging;

/// <summary>
/// Marks an operation of the program as a console command: "space name" runs it. The space and the name are kept
/// lower-cased so typing is case-blind; an empty name takes the operation's own, an empty help the generated one.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class ConsoleAttribute : Attribute
{
    public readonly string space;
    public readonly string altName;
    public readonly string help;

    public ConsoleAttribute(string space, string altName = "", string help = "")
    {
        this.space = (space ?? "").ToLowerInvariant();
        this.altName = (altName ?? "").ToLowerInvariant();
        this.help = help ?? "";
    }
}
