using Engine.Core;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// Screenshots of the main menu over its background in the window: "menu" (Persian, the greeting closed),
/// "menu-en" (the same in English), "menu-balloon" (the greeting showing), "menu-refill" (hearts refilling,
/// many gems, an update offered, a spin ready); "-en" after any of them shows it in English.
/// </summary>
static class MenuShots
{
    public static int Run(string scene, string path, int width, int height, float seconds)
    {
        return ShotWindow.Run(new Director { scene = scene }, path, width, height, seconds);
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
                if (scene.EndsWith("-en")) LocalizationService.SetLanguage("en");
                if (scene.StartsWith("menu-refill"))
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
            if (!scene.StartsWith("menu-balloon") && menu.tutorial is { Visible: true } balloon) balloon.Hide();
        }
    }
}
