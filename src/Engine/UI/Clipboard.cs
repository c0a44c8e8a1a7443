namespace Engine.UI;

/// <summary>
/// The system clipboard as text fields see it. The desktop backend sets <see cref="GetText"/> and
/// <see cref="SetText"/>; without them the text is kept here, which is what tests use.
/// </summary>
public static class Clipboard
{
    static string stored = "";

    public static Func<string?>? GetText { get; set; }

    public static Action<string>? SetText { get; set; }

    [Core.ProcessReset]
    static void ResetState()
    {
        stored = "";
        GetText = null;
        SetText = null;
    }

    public static string Text
    {
        get => GetText?.Invoke() ?? stored;
        set
        {
            stored = value ?? "";
            SetText?.Invoke(stored);
        }
    }
}
