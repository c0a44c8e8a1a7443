namespace Engine.Platform;

/// <summary>
/// The platform of tests and <c>--headless</c> runs: it opens nothing and records what was asked, keeps a clipboard
/// in memory, and still raises the share toast and the quit request as the desktop does.
/// </summary>
public sealed class HeadlessPlatform : IPlatformServices
{
    string? clipboard;

    public List<string> Calls { get; } = new();

    public string ApplicationId => ApplicationInfo.Id;
    public string Version => ApplicationInfo.Version;
    public string ProductName => ApplicationInfo.Product;
    public string OperatingSystem => ApplicationInfo.OperatingSystem;
    public string DeviceModel => ApplicationInfo.DeviceModel;

    public bool OpenUrl(string url)
    {
        Calls.Add("OpenUrl " + url);
        return Platform.IsOpenableUrl(url);
    }

    public void ShareText(string text, string title = "")
    {
        Calls.Add("ShareText " + text);
        clipboard = text;
        Platform.RaiseToast(Platform.ToastOf(text));
    }

    public void SendMail(string address, string subject, string body) => OpenUrl(Platform.MailtoUrl(address, subject, body));

    public void Vibrate(int milliseconds, int amplitude = 0)
    {
        Calls.Add($"Vibrate {milliseconds}");
        DesktopPlatform.ShakeCamera(milliseconds, amplitude);
    }

    public string? GetClipboard() => clipboard;

    public void SetClipboard(string text) => clipboard = text;

    public void Quit()
    {
        Calls.Add("Quit");
        Platform.RequestQuit();
    }
}
