namespace Engine.UI;

/// <summary>
/// An on/off switch: a click flips it, and its checkmark graphic is shown while it is on. In a
/// <see cref="ToggleGroup"/> turning one on turns the others off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    ToggleGroup? group;

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Checkmark { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (group != null && IsActiveAndEnabled) Register();
        }
    }

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Flips it from code, as a click would (nothing happens when not interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        EventSystem.NotifyClicked(this);
        IsOn = !isOn;
    }

    void Set(bool value, bool notify)
    {
        if (group != null && group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            // The last toggle on in a group that needs one stays on.
            if (!value && !group.AllowSwitchOff && !group.AnyOtherOn(this)) value = true;
        }
        if (isOn == value) { UpdateCheckmark(); return; }
        isOn = value;
        UpdateCheckmark();
        if (isOn && group != null && IsActiveAndEnabled) group.TurnOthersOff(this, notify);
        if (notify) OnValueChanged.Invoke(isOn);
    }

    void Register()
    {
        group!.Register(this);
        if (isOn) group.TurnOthersOff(this, notify: true);
    }

    void UpdateCheckmark()
    {
        if (Checkmark != null && !Checkmark.IsDestroyed) Checkmark.Enabled = isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateCheckmark();
        if (group != null) Register();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }
}
