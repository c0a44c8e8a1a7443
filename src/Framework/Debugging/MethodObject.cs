using System.Reflection;

namespace Nimbra.Debugging;

/// <summary>One registered command: where it is typed ("space name"), its help line and the operation it calls.</summary>
public sealed class MethodObject
{
    public string space = "";
    public string name = "";
    public string help = "";
    public MethodInfo info = null!;

    public override string ToString() => space + " " + name + " " + help;
}
