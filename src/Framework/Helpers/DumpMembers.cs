namespace Nimbra.Helpers;

/// <summary>Which members <see cref="DebugEx.GetStringDebug"/> lists for an object.</summary>
[Flags]
public enum DumpMembers
{
    None = 0,
    Fields = 2,
    Properties = 4,
    All = Fields | Properties,
}
