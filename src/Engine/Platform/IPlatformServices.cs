namespace Engine.Platform;

/// <summary>
/// What the game asks of the device beyond drawing and input: links, sharing, mail, vibration, the application's
/// identity and quitting. On the desktop sharing copies to the clipboard and asks for a toast, and vibration
/// shakes the playfield camera.
/// </summary>
public interface IPlatformServices
{
    /// <summary>Reverse-domain identifier of the application.</summary>
    string ApplicationId { get; }
    string Version { get; }
    string ProductName { get; }
    /// <summary>A one-line description of the operating system.</summary>
    string OperatingSystem { get; }
    /// <summary>What stands in for the phone model: the machine's architecture and host name kind.</summary>
    string DeviceModel { get; }

    /// <summary>Opens a web or mail link in the default handler; false when it could not be handed over.</summary>
    bool OpenUrl(string url);

    void ShareText(string text, string title = "");

    void SendMail(string address, string subject, string body);

    void Vibrate(int milliseconds, int amplitude = 0);

    /// <summary>Whether the device can vibrate at all; the desktop's camera shake always can.</summary>
    bool HasVibrator => true;

    /// <summary>Whether a vibration's strength can be chosen.</summary>
    bool HasAmplitudeControl => true;

    string? GetClipboard();

    void SetClipboard(string text);

    /// <summary>Asks the host to close after this frame (saves run as on closing the window).</summary>
    void Quit();
}

/// <summary>The platform in use and the events the UI shows.</summary>
public static class Platform
{
    static IPlatformServices services = new HeadlessPlatform();

    public static IPlatformServices Services
    {
        get => services;
        set => services = value ?? new HeadlessPlatform();
    }

    /// <summary>A short message for the player (as after sharing: the text is on the clipboard). The UI shows it.</summary>
    public static event Action<string>? Toast;

    /// <summary>Set by <see cref="IPlatformServices.Quit"/>; the host loop closes when it sees it.</summary>
    public static bool QuitRequested { get; internal set; }

    public static void RaiseToast(string message) => Toast?.Invoke(message);

    /// <summary>Raised with the path of each file dropped onto the window, between frames on the main thread.</summary>
    public static event Action<string>? FileDropped;

    public static void RaiseFileDropped(string path) => FileDropped?.Invoke(path);

    /// <summary>What a toast shows of a shared text: its start, so a whole saved log never floods the screen.</summary>
    public static string ToastOf(string text, int most = 160) => text.Length <= most ? text : text[..most].TrimEnd() + "…";

    public static void RequestQuit() => QuitRequested = true;

    // Toast keeps its listener: the toast's class wires it once, and it shows on the live runtime only.
    [Core.ProcessReset]
    static void ResetState()
    {
        services = new HeadlessPlatform();
        QuitRequested = false;
    }

    /// <summary>"mailto:" with the subject and body escaped for a link.</summary>
    public static string MailtoUrl(string address, string subject, string body) =>
        "mailto:" + address + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);

    /// <summary>Only web and mail links are handed to the system, never paths or programs.</summary>
    public static bool IsOpenableUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" or "mailto";
}
