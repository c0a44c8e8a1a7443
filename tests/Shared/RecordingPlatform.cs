using Engine.Platform;

namespace Tiko.TestSupport;

/// <summary>
/// The headless platform that also writes down what it was asked, in order. Quitting is only written down: the
/// host's quit request is process-wide and would end every later test's game.
/// </summary>
public sealed class RecordingPlatform : IPlatformServices
{
    readonly HeadlessPlatform inner = new();

    public List<string> Calls { get; } = new();

    /// <summary>A machine where no browser or mail program takes a link: every open is refused.</summary>
    public bool NoBrowser;

    public bool HasVibrator { get; set; } = true;
    public bool HasAmplitudeControl { get; set; } = true;

    public string ApplicationId => inner.ApplicationId;
    public string Version => inner.Version;
    public string ProductName => inner.ProductName;
    public string OperatingSystem => inner.OperatingSystem;
    public string DeviceModel => inner.DeviceModel;

    public bool OpenUrl(string url)
    {
        Calls.Add("OpenUrl " + url);
        return inner.OpenUrl(url) && !NoBrowser;
    }

    public void ShareText(string text, string title = "")
    {
        Calls.Add("ShareText " + text);
        inner.ShareText(text, title);
    }

    public void SendMail(string address, string subject, string body) => OpenUrl(Platform.MailtoUrl(address, subject, body));

    public void Vibrate(int milliseconds, int amplitude = 0)
    {
        Calls.Add($"Vibrate {milliseconds}");
        inner.Vibrate(milliseconds, amplitude);
    }

    public string? GetClipboard() => inner.GetClipboard();

    public void SetClipboard(string text) => inner.SetClipboard(text);

    public void Quit() => Calls.Add("Quit");
}
