using Engine.Core;

namespace Framework.Tests.Helpers;

/// <summary>Writes down the hooks its node goes through, as "name:hook".</summary>
public sealed class HookLog : Component
{
    public List<string>? into;

    protected override void OnEnable() => into?.Add(Name + ":enable");
    protected override void OnDisable() => into?.Add(Name + ":disable");
    protected override void OnDestroy() => into?.Add(Name + ":destroy");
}
