using Engine.Diagnostics;
using Engine.Input;
using Engine.Platform;
using Nimbra.Localization;
using Nimbra.Online;
using Tiko.Content;
using Tiko.Shell;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Menus;

/// <summary>
/// A started game at its main menu, in English so texts can be read as written, with the manager's errors and the
/// platform's calls recorded. The greeting balloon is closed unless a test wants it.
/// </summary>
sealed class MenuScope : IDisposable
{
    public readonly Round Round = new();
    public readonly List<string> Errors = new();
    public readonly RecordingPlatform Platform = new();
    readonly IPlatformServices previous = Engine.Platform.Platform.Services;

    public MenuScope(bool closeGreeting = true)
    {
        Log.Written += Capture;
        Engine.Platform.Platform.Services = Platform;
        // No joke comes up by chance; a test that wants one readies it.
        GlobalFactory.Jokes.current = null;
        GlobalFactory.Jokes.lastTime = DateTime.Now;
        LocalizationService.SetLanguage("en");
        Round.Seconds(1.2f);
        if (closeGreeting) CloseBalloon();
    }

    public State_Main Menu => Assert.IsType<State_Main>(Round.Game.CurrentState);

    public UIBackground Background => UIBackground.instance ?? throw new InvalidOperationException("no background is shown");

    /// <summary>Taps the balloon away as often as it comes back (the greeting has a follow-up).</summary>
    public void CloseBalloon()
    {
        while (Menu.tutorial!.Visible) Round.Click(Menu.tutorial.backButton!);
    }

    public void Back()
    {
        Round.Input.Key(Key.Escape);
        Round.Frames(3);
    }

    /// <summary>Opens the main menu afresh, as every way home does.</summary>
    public State_Main Reopen()
    {
        Round.Game.OpenState<State_Main>(resetStack: true);
        Round.Seconds(1.2f);
        return Menu;
    }

    public bool Missed(string screen) => Errors.Contains("game could not find " + screen);

    void Capture(LogLine line)
    {
        if (line.Level == LogLevel.Error) lock (Errors) Errors.Add(line.Message);
    }

    /// <summary>
    /// A reading of something that counts down on the wall clock, taken within one second of that clock, so a test
    /// can name the exact remaining time it set up.
    /// </summary>
    public static T WithinOneClockSecond<T>(Func<T> read)
    {
        for (int attempt = 0; attempt < 10; attempt++)
        {
            long before = Online.Timer.CurrentSeconds;
            var value = read();
            if (Online.Timer.CurrentSeconds == before) return value;
        }
        throw new InvalidOperationException("the clock turned over during every reading");
    }

    public void Dispose()
    {
        Log.Written -= Capture;
        Engine.Platform.Platform.Services = previous;
        GlobalConfig.Update.mode = GlobalConfig.Data.Update.Mode.Null;
        GlobalFactory.Jokes.current = null;
        GlobalFactory.Jokes.lastTime = DateTime.MinValue;
        // The string tables are one loaded asset for the whole process: hand it back in the game's own language.
        LocalizationService.SetLanguage("fa");
        Round.Dispose();
    }
}

/// <summary>
/// The headless platform, except that quitting is only written down: the host's quit request is process-wide
/// and would end every later test's game.
/// </summary>
sealed class RecordingPlatform : IPlatformServices
{
    readonly HeadlessPlatform inner = new();

    public List<string> Calls => inner.Calls;
    public string ApplicationId => inner.ApplicationId;
    public string Version => inner.Version;
    public string ProductName => inner.ProductName;
    public string OperatingSystem => inner.OperatingSystem;
    public string DeviceModel => inner.DeviceModel;
    /// <summary>A machine where no browser or mail program takes a link: every open is refused.</summary>
    public bool NoBrowser;
    public bool OpenUrl(string url) => inner.OpenUrl(url) && !NoBrowser;
    public void ShareText(string text, string title = "") => inner.ShareText(text, title);
    public void SendMail(string address, string subject, string body) => inner.SendMail(address, subject, body);
    public void Vibrate(int milliseconds, int amplitude = 0) => inner.Vibrate(milliseconds, amplitude);
    public string? GetClipboard() => inner.GetClipboard();
    public void SetClipboard(string text) => inner.SetClipboard(text);
    public void Quit() => Calls.Add("Quit");
}
