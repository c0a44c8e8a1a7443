/*
 * Checks the calls that SocialAndSharing and Vibration make on the platform, and the log lines,
 * toasts and camera shakes that come with them. The platform services, the two events and the
 * pretended vibrator are static state, so the constructor hooks up this test's recorders and
 * Dispose detaches them again. The amplitude test swaps in RecordingVibrator, which notes just the
 * durations and amplitudes; the other tests use the headless platform. Tests that look at a shake
 * call MainCamera before they vibrate.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Platform;
using Nimbra.Helpers;

namespace Framework.Tests.Helpers;

/// <summary>Sharing, mail, the store page and vibration against the headless platform, which records what it is asked.</summary>
public sealed class PlatformHelpersTests : IDisposable
{
    readonly Runtime runtime = new();
    readonly HeadlessPlatform platform = new();
    readonly List<string> logged = new();
    readonly List<string> toasts = new();

    public PlatformHelpersTests()
    {
        Platform.Services = platform;
        Log.Written += OnLog;
        Platform.Toast += toasts.Add;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        // This is a new delegate, but delegates are equal when target and method are, so it
        // removes the one added in the constructor.
        Platform.Toast -= toasts.Add;
        // Later tests then neither add to this test's call list nor reach a RecordingVibrator left
        // in place.
        Platform.Services = new HeadlessPlatform();
        // The pretended abilities are static too and would otherwise carry over into the next
        // test.
        Vibration.Pretend();
    }

    void OnLog(LogLine line) => logged.Add(line.Message);

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("a@b")]
    [InlineData("ab@c")] // four units: an address left unset in the configuration
    public void SendEmail_to_a_short_address_opens_nothing(string? address)
    {
        SocialAndSharing.SendEmail(address, "subject", "body");
        Assert.Empty(platform.Calls);
    }

    /// <summary>
    /// Subject and body are percent-escaped as UTF-8, so each of the four Persian letters becomes
    /// two escapes. Left bare, a character such as + could be read differently by the mail program.
    /// An empty subject keeps its key in the link.
    /// </summary>
    [Theory]
    [InlineData("a@b.c", "Support - x 1", "OS:a+b|<br>", "mailto:a@b.c?subject=Support%20-%20x%201&body=OS%3Aa%2Bb%7C%3Cbr%3E")]
    [InlineData("help@tiko.ir", "", "سلام", "mailto:help@tiko.ir?subject=&body=%D8%B3%D9%84%D8%A7%D9%85")]
    public void SendEmail_opens_a_mailto_link_with_escaped_subject_and_body(string address, string subject, string body, string url)
    {
        SocialAndSharing.SendEmail(address, subject, body);
        Assert.Equal(new[] { "OpenUrl " + url }, platform.Calls);
        Assert.True(Platform.IsOpenableUrl(url));
    }

    [Fact]
    public void RateUs_opens_the_store_page_of_this_application_and_logs_it()
    {
        SocialAndSharing.RateUs();

        // Put together from the same settings that the application uses, so the test holds for
        // whichever store is configured.
        string link = StoreSettings.StoreAddress + "details?id=" + ApplicationInfo.Id;
        Assert.Equal(new[] { "OpenUrl " + link }, platform.Calls);
        Assert.Contains("RateUs: " + StoreSettings.StorePackage + " " + link, logged);
        Assert.DoesNotContain(logged, l => l.Contains("could not be opened"));
        // A package name consists of parts joined by dots, so this catches a setting left empty.
        Assert.Contains('.', StoreSettings.StorePackage);
    }

    [Theory]
    [InlineData("Play Tiko with me", "Invite")]
    [InlineData("Play Tiko with me", null)]
    public void ShareText_puts_the_message_on_the_clipboard_and_shows_a_toast(string message, string? title)
    {
        SocialAndSharing.ShareText(message, title);
        Assert.Equal(message, platform.GetClipboard());
        // The title affects neither result: "Invite" and null lead to the same clipboard text and
        // the same toast.
        Assert.Equal(new[] { message }, toasts);
    }

    /// <summary>
    /// The shake tests watch the camera returned here, so it has to be Camera.Main before they
    /// vibrate; the assert stops them early if it is not.
    /// </summary>
    Camera MainCamera()
    {
        var camera = Node.Create("Camera").AddComponent<Camera>();
        runtime.Step(1f / 60);
        Assert.Same(camera, Camera.Main);
        return camera;
    }

    /// <summary>
    /// The amplitude is held to 0 to 255: 300 becomes 255 and −5 becomes 0, while the duration
    /// passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(200, 0, true, true, "200/0")]
    [InlineData(100, 300, true, true, "100/255")]
    [InlineData(50, 1, true, true, "50/1")]
    [InlineData(50, -5, true, true, "50/0")]
    [InlineData(100, 120, true, false, "100/0")] // no amplitude control: the plain vibration
    [InlineData(100, 120, false, false, "")]     // no vibrator: nothing
    public void Vibrate_passes_the_duration_and_a_clamped_amplitude_where_the_device_can(
        int ms, int amplitude, bool vibrator, bool amplitudeControl, string expected)
    {
        var recorder = new RecordingVibrator();
        Platform.Services = recorder;
        Vibration.Pretend(vibrator, amplitudeControl);

        Vibration.Vibrate(ms, amplitude, cancel: false);

        Assert.Equal(expected, string.Join(",", recorder.Vibrations));
    }

    [Fact]
    public void Vibrate_by_duration_stands_in_as_a_camera_shake()
    {
        var camera = MainCamera();
        Vibration.Vibrate(200);
        Assert.Equal(new[] { "Vibrate 200" }, platform.Calls);
        Assert.True(camera.IsShaking);
        runtime.Run(15); // a quarter second of real time
        // The shake was to last 200 ms and 250 ms have passed.
        Assert.False(camera.IsShaking);
    }

    [Theory]
    [InlineData(true, false)]  // cancelled first, so the short one replaces the long strong one
    [InlineData(false, true)]  // a weaker vibration does not cut a stronger one short
    public void A_cancelling_vibration_replaces_the_running_one(bool cancel, bool stillShakingLater)
    {
        var camera = MainCamera();
        Vibration.Vibrate(2000, 255, cancel: false);

        Vibration.Vibrate(50, 1, cancel);
        // After 250 ms the 50 ms vibration is over but the 2000 ms one is not, so IsShaking tells
        // which of the two was kept.
        runtime.Run(15);

        Assert.Equal(stillShakingLater, camera.IsShaking);
    }

    [Fact]
    public void Cancel_stops_a_running_vibration()
    {
        var camera = MainCamera();
        Vibration.Vibrate(2000);
        Vibration.Cancel();
        Assert.False(camera.IsShaking);
        // The offset must be back at zero without another step, or the picture would stay shifted
        // after the shake.
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
    }

    /// <summary>A platform that writes down each vibration as "milliseconds/amplitude".</summary>
    sealed class RecordingVibrator : IPlatformServices
    {
        public readonly List<string> Vibrations = new();
        /// <summary>
        /// Only Vibrate matters to the test; the other members are there to satisfy the interface
        /// and do nothing or return plain values.
        /// </summary>
        public string ApplicationId => ApplicationInfo.Id;
        public string Version => "1.0.0";
        public string ProductName => ApplicationInfo.Product;
        public string OperatingSystem => "test";
        public string DeviceModel => "test";
        public bool OpenUrl(string url) => false;
        public void ShareText(string text, string title = "") { }
        public void SendMail(string address, string subject, string body) { }
        /// <summary>
        /// A call that leaves out the amplitude is noted with 0, which is how the plain vibration
        /// comes to read "100/0".
        /// </summary>
        public void Vibrate(int milliseconds, int amplitude = 0) => Vibrations.Add($"{milliseconds}/{amplitude}");
        public string? GetClipboard() => null;
        public void SetClipboard(string text) { }
        public void Quit() { }
    }
}
