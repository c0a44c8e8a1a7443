using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A part of the interface that keeps the keyboard's focus inside while it is the topmost one (a popup over its
/// screen): focus moves only among the controls under the topmost enabled scope.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The control that had the focus when the scope was last on top; it gets it back when the scope is.</summary>
    [NonSerialized] public Selectable? LastFocused;

    protected internal override void OnEnable()
    {
        var scopes = UiRegistry.Of(Runtime).Scopes;
        if (!scopes.Contains(this)) scopes.Add(this);
    }

    protected internal override void OnDisable() => UiRegistry.Of(Runtime).Scopes.Remove(this);
}
