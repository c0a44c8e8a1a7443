using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Graphics;

namespace Engine.Platform;

/// <summary>
/// The desktop's platform: links go to xdg-open / open / the shell, sharing copies to the clipboard and raises a
/// toast, vibration shakes the main camera. The clipboard itself belongs to the window, which hands it in.
/// </summary>
public sealed class DesktopPlatform : IPlatformServices
{
    readonly Func<string?> readClipboard;
    readonly Action<string> writeClipboard;

    public DesktopPlatform(Func<string?> readClipboard, Action<string> writeClipboard)
    {
        this.readClipboard = readClipboard;
        this.writeClipboard = writeClipboard;
    }

    public string ApplicationId => ApplicationInfo.Id;
    public string Version => ApplicationInfo.Version;
    public string ProductName => ApplicationInfo.Product;
    public string OperatingSystem => ApplicationInfo.OperatingSystem;
    public string DeviceModel => ApplicationInfo.DeviceModel;

    public bool OpenUrl(string url)
    {
        if (!Platform.IsOpenableUrl(url))
        {
            Log.Warning($"not opening '{url}': only web and mail links are opened");
            return false;
        }
        try
        {
            var start = System.OperatingSystem.IsWindows()
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(System.OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { url }, UseShellExecute = false };
            start.RedirectStandardOutput = start.RedirectStandardError = !start.UseShellExecute;
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"could not open a link: {ex.Message}");
            return false;
        }
    }

    public void ShareText(string text, string title = "")
    {
        SetClipboard(text);
        Platform.RaiseToast(Platform.ToastOf(text));
    }

    public void SendMail(string address, string subject, string body) => OpenUrl(Platform.MailtoUrl(address, subject, body));

    public void Vibrate(int milliseconds, int amplitude = 0) => ShakeCamera(milliseconds, amplitude);

    public string? GetClipboard() => readClipboard();

    public void SetClipboard(string text) => writeClipboard(text);

    public void Quit() => Platform.RequestQuit();

    /// <summary>A vibration as a camera shake: as long as asked, stronger with the amplitude (1–255, 0 for default).</summary>
    internal static void ShakeCamera(int milliseconds, int amplitude)
    {
        float strength = amplitude <= 0 ? 0.08f : 0.03f + 0.12f * Math.Clamp(amplitude, 1, 255) / 255f;
        Camera.Main?.Shake(milliseconds / 1000f, strength);
    }
}
