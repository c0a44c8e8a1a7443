namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Engine.Core.Component
{
    // Made on first use: a copied group must not share the list of the one it was copied from.
    List<Toggle>? list;

    List<Toggle> Members => list ??= new();

    /// <summary>Whether clicking the toggle that is on may leave none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => Members;

    public IEnumerable<Toggle> ActiveToggles() => Members.Where(t => t.IsOn);

    public bool AnyTogglesOn() => Members.Any(t => t.IsOn);

    internal bool AnyOtherOn(Toggle toggle) => Members.Any(t => t != toggle && t.IsOn);

    public void SetAllTogglesOff()
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in Members.ToArray()) t.IsOn = false;
        AllowSwitchOff = allow;
    }

    internal void Register(Toggle toggle)
    {
        if (!Members.Contains(toggle)) Members.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => Members.Remove(toggle);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (var t in Members.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }
}
