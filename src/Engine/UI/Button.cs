namespace Engine.UI;

/// <summary>
/// Calls <see cref="OnClick"/> when pressed and released over it. A press that leaves the button before the
/// release, or that turns into a drag of a scroll view, does not click.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks from code, as the pointer would (nothing happens when not interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        EventSystem.NotifyClicked(this);
        OnClick.Invoke();
    }
}
