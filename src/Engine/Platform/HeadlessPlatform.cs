namespace Engine.Platform;

/// <summary>
/// The platform of <c>--headless</c> runs: it opens nothing, keeps a clipboard in memory, and still raises the share
/// toast, the camera shake and the quit request as the desktop does.
/// </summary>
public sealed class HeadlessPlatform : IPlatformServices
{
    string? clipboard;

    public string ApplicationId => ApplicationInfo.Id;
    public string Version => ApplicationInfo.Version;
    public string ProductName => ApplicationInfo.Product;
    public string OperatingSystem => ApplicationInfo.OperatingSystem;
    public string DeviceModel => ApplicationInfo.DeviceModel;

    public bool OpenUrl(string url) => Platform.IsOpenableUrl(url);

    public void ShareText(string text, string title = "")
    {
        clipboard = text;
        Platform.RaiseToast(Platform.ToastOf(text));
    }

    public void SendMail(string address, string subject, string body) => OpenUrl(Platform.MailtoUrl(address, subject, body));

    public void Vibrate(int milliseconds, int amplitude = 0) => DesktopPlatform.ShakeCamera(milliseconds, amplitude);

    public string? GetClipboard() => clipboard;

    public void SetClipboard(string text) => clipboard = text;

    public void Quit() => Platform.RequestQuit();
}
