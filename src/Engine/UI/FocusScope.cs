using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A part of the interface that keeps the keyboard's focus inside while it is the topmost one (a popup over its
/// screen): focus moves only among the controls under the topmost enabled scope.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The control that had the focus when the scope was last on top; it gets it back when the scope is.</summary>
    public Selectable? LastFocused;

    /// <summary>
    /// A strip shared by the screens (a top bar over every menu): never the top scope itself, its controls join the
    /// top one when that one <see cref="TakesCompanions"/>.
    /// </summary>
    public bool Companion { get; set; }

    /// <summary>A screen (not a popup): the companions' controls join its own while it is on top.</summary>
    public bool TakesCompanions { get; set; }

    protected internal override void OnEnable()
    {
        var scopes = UiRegistry.Of(Runtime).Scopes;
        if (!scopes.Contains(this)) scopes.Add(this);
    }

    protected internal override void OnDisable() => UiRegistry.Of(Runtime).Scopes.Remove(this);
}
