using Engine.Core;
using Engine.Raylib;
using Nimbra;
using Nimbra.Localization;

namespace Tiko.Bench;

/// <summary>
/// Screenshots of the main menu over its background in the window: "menu" (Persian, the greeting closed),
/// "menu-en" (the same in English), "menu-balloon" (the greeting showing), "menu-refill" (hearts refilling,
/// many gems, an update offered, a spin ready).
/// </summary>
static class MenuShots
{
    public static int Run(string scene, string path, int width, int height, float seconds)
    {
        var data = Path.Combine(Path.GetTempPath(), "tiko-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Engine.Storage.DataFolders.Override(data);
        using var host = RaylibHost.Open(new WindowSettings { Width = width, Height = height, ScreenshotPath = path, ExitAfter = seconds });
        if (host == null)
        {
            Console.Error.WriteLine("no window could be opened");
            return 1;
        }
        var runtime = new Runtime();
        host.Install(runtime);
        Boot.Start(runtime);
        var node = new Node("Director");
        runtime.Scene.Add(node);
        node.KeepAcrossLoads();
        node.AddComponent(new Director { scene = scene });
        return host.Run(runtime);
    }

    sealed class Director : Base
    {
        public string scene = "";
        bool set;

        protected override void Update()
        {
            var game = Game.Instance;
            if (game.CurrentState is not State_Main menu) return;
            if (!set)
            {
                set = true;
                Profile.Init();
                if (scene == "menu-en") LocalizationService.SetLanguage("en");
                if (scene == "menu-refill")
                {
                    Profile.Hearts = 2;
                    Profile.EarnGems(12245);
                    Online.Timer.Set(GlobalConfig.Heart.timerId, 125);
                    Online.Timer.Set(GlobalConfig.Luckyspin.timerId, 0);
                    GlobalConfig.Update.mode = GlobalConfig.Data.Update.Mode.Soft;
                    Profile.Avatar.BallId = 5;
                    Profile.Avatar.Angle = 25;
                }
            }
            // The greeting comes up after a second; all but one scene close it as it does.
            if (scene != "menu-balloon" && menu.tutorial is { Visible: true } balloon) balloon.Hide();
        }
    }
}
