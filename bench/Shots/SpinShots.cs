using Engine.Core;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// Screenshots of the lucky spin in the window, opened from the main menu's button with the spin ready:
/// "spin" (standing, before the first spin), "spin-mid" (the reels turning, blurred; game time is stopped a
/// moment into the spin so the picture holds still), "spin-win" (three gems on the payline, shining, before the
/// prize window), "spin-prize" (the prize window over the machine), "spin-none" (no pair, spin again).
/// A scene name ending in "-en" shows it in English.
/// </summary>
static class SpinShots
{
    public static int Run(string scene, string path, int width, int height, float seconds)
    {
        return ShotWindow.Run(new Director { scene = scene }, path, width, height, seconds);
    }

    /// <summary>The symbols each scene lands on; null lets chance decide.</summary>
    static int[]? Landing(string name) => name switch
    {
        "spin-win" or "spin-prize" => [2, 2, 2],
        "spin-none" => [0, 1, 2],
        _ => null,
    };

    sealed class Director : Base, ShotWindow.IReady
    {
        public string scene = "";
        string name = "";
        int stage;
        float clock;
        Popup_LuckySpine? spin;

        // The prize scene counts its seconds from the prize window, however long a loaded machine takes to stop
        // the reels; the others from the machine standing open.
        public bool Ready => stage >= 2 && (name != "spin-prize" || Game.Instance.CurrentPopup is Popup_Rewards);

        protected override void Update()
        {
            var game = Game.Instance;
            clock += Runtime.Clock.UnscaledDeltaTime;
            switch (stage)
            {
                case 0:
                    if (game.CurrentState is not State_Main menu) return;
                    stage = 1;
                    clock = 0;
                    Profile.Init();
                    name = scene;
                    if (name.EndsWith("-en"))
                    {
                        LocalizationService.SetLanguage("en");
                        name = name[..^3];
                    }
                    GlobalConfig.Jokes.Clear();
                    Online.Timer.Set(GlobalConfig.Luckyspin.timerId, 0);
                    return;
                case 1:
                    if (clock < 1.2f || game.CurrentState is not State_Main ready) return;
                    if (ready.tutorial is { Visible: true } balloon) balloon.Hide();
                    ready.luckyButton?.Press();
                    spin = game.CurrentPopup as Popup_LuckySpine;
                    stage = spin == null ? 9 : 2;
                    clock = 0;
                    return;
                case 2:
                    if (clock < 1f || name == "spin") return;
                    spin!.stopButton?.Press();
                    if (Landing(name) is { } symbols)
                        for (int i = 0; i < 3; i++) spin.columns[i].destination = -100 * (20 + 10 * i + symbols[i]);
                    stage = 3;
                    clock = 0;
                    return;
                case 3:
                    // Held mid-spin: the reels keep their blur and place while the window is captured.
                    if (name == "spin-mid" && clock > 1.3f) Runtime.Clock.TimeScale = 0;
                    if (name == "spin-win" && spin!.LastPrize != null) Runtime.Clock.TimeScale = 0;
                    return;
            }
        }
    }
}
