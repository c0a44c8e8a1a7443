using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.UI;
using Tiko.Content;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// Screenshots of the developer console in the window: "console" (over the main menu after a few commands, a warning,
/// an error, a repeated line and a Persian line, a command half typed) and "console-folded" (folded over the menu);
/// "-en" after either shows the menu in English.
/// </summary>
static class ConsoleShots
{
    public static int Run(string scene, string path, int width, int height, float seconds) =>
        ShotWindow.Run(new Director { scene = scene }, path, width, height, seconds);

    sealed class Director : Nimbra.Manager.Base
    {
        public string scene = "";
        int stage;
        float wait;

        protected override void Update()
        {
            wait -= Runtime.Clock.UnscaledDeltaTime;
            if (wait > 0) return;
            switch (stage)
            {
                case 0 when Game.Instance.CurrentState is State_Main menu:
                    menu.tutorial?.Hide();
                    if (scene.EndsWith("-en")) Nimbra.Localization.LocalizationService.SetLanguage("en");
                    GlobalConfig.DebugMode = true;
                    stage = 1;
                    wait = 0.3f;
                    break;
                case 1 when Nimbra.Debugging.Console.Instance is { } console:
                    foreach (var line in new[] { "path data", "friends add", "clear", "CLEAR CACHE", "game notif 30" })
                        Nimbra.Debugging.Console.RunCommand(line);
                    for (int i = 0; i < 3; i++) Log.Info("ball pool warmed: 40 balls");
                    Log.Warning("the ad network is slow to answer");
                    Log.Error("league/scores answered 503; retrying in 4 s");
                    Log.Info("نام بازیکن: تیکو — امتیاز ۱۲۰");
                    Nimbra.Debugging.Console.RunCommand("help");
                    if (scene.StartsWith("console-folded")) console.Fold(true);
                    else if (console.inputField is { } field)
                    {
                        EventSystem.Current?.SetSelected(field.Node);
                        foreach (char c in "profile disp") Runtime.Input.Post(InputEvent.Typed(c));
                    }
                    stage = 2;
                    break;
            }
        }
    }
}
