namespace Engine.UI;

/// <summary>
/// A list of listeners a control calls (a button's click, a slider's change). Unlike a C# event, the owner
/// of the screen can also clear it, and copies of a node tree get their own list.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    Action? listeners;

    public void AddListener(Action listener) => listeners += listener;
    public void RemoveListener(Action listener) => listeners -= listener;
    public void RemoveAllListeners() => listeners = null;
    public bool HasListeners => listeners != null;
    public void Invoke() => listeners?.Invoke();
}

[Serializable]
public sealed class UiEvent<T>
{
    Action<T>? listeners;

    public void AddListener(Action<T> listener) => listeners += listener;
    public void RemoveListener(Action<T> listener) => listeners -= listener;
    public void RemoveAllListeners() => listeners = null;
    public bool HasListeners => listeners != null;
    public void Invoke(T value) => listeners?.Invoke(value);
}
