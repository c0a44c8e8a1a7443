using Engine.Core;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// Screenshots of the screens no other command reaches: "loading" (the cover while the first start loads),
/// "confirm" (the quit question over the menu), "ad-wait" (the rewarded video being fetched from the shop's free
/// gift), "ad" (the house advert playing), "effects" (a bomb shown over a round), "ball-reward" (the rewards window
/// of a bought ball skin), "copy-address" (the survey's address to copy where no browser opens). Language fa or en. The
/// seconds count from the moment the scene is up.
/// </summary>
static class GalleryShots
{
    public static int Run(string scene, string path, int width, int height, float seconds, string? language)
    {
        if (scene == "ad-wait") HouseAds.LoadSeconds = 600; // the fetch never ends while the picture is taken
        return ShotWindow.Run(new Director { scene = scene, language = language }, path, width, height, seconds);
    }

    sealed class Director : Base, ShotWindow.IReady
    {
        public string scene = "";
        public string? language;
        float clock;
        int stage;

        public bool ShowsCover => scene == "loading";

        public bool Ready => scene switch
        {
            "loading" => true,
            "confirm" => Game.Instance?.CurrentPopup is Popup_Confirm,
            "ad-wait" => Game.Instance?.CurrentPopup is Popup_VideoAd,
            "ad" => Game.Instance?.CurrentPopup is HouseAdCard,
            "effects" => Game.Instance?.CurrentPopup is Popup_Effects,
            "ball-reward" => Game.Instance?.CurrentPopup is Popup_Rewards,
            "copy-address" => Game.Instance?.CurrentPopup is Popup_Confirm,
            _ => false,
        };

        protected override void Update()
        {
            var game = Game.Instance;
            clock += Runtime.Clock.UnscaledDeltaTime;
            if (language != null && LocalizationService.SetLanguage(language)) language = null;
            if (scene == "loading")
            {
                // A quick start takes the cover down within a second or so; holding it keeps the picture of the cover.
                if (stage == 0 && Popup_Loading.instance != null)
                {
                    Popup_Loading.Show();
                    stage = 1;
                }
                return;
            }
            if (game.CurrentState is not State_Main && stage == 0) return;
            if (game.CurrentState is State_Main { tutorial.Visible: true } menu) menu.tutorial!.Hide();
            switch (stage)
            {
                case 0 when game.CurrentPopup == null:
                    stage = 1;
                    clock = 0;
                    Profile.Init();
                    if (scene == "confirm") break;
                    if (scene == "ball-reward") game.OpenPopup<Popup_Rewards>()?.Setup(3, 0, 0, 0, 0, openChest: true);
                    if (scene.StartsWith("ad"))
                    {
                        Online.Timer.Set(GlobalConfig.Advertise.shopFreeGems.timerId, 0);
                        game.OpenPopup<Popup_Shop>();
                    }
                    else if (scene == "effects")
                    {
                        ClassicLogics.SetPlayModel();
                        PlayModel.level.theme = 0;
                        game.OpenState<State_Playing>();
                    }
                    break;
                // Back on the menu asks before leaving, once the greeting is out of the way.
                case 1 when scene == "confirm" && game.CurrentPopup == null && game.CurrentState is State_Main { tutorial.Visible: false } && clock > 1.5f:
                    game.CurrentState.Back();
                    break;
                case 1 when scene == "copy-address" && game.CurrentPopup == null && game.CurrentState is State_Main { tutorial.Visible: false } && clock > 1.5f:
                    stage = 2;
                    AddressFallback.Show("https://tiko.example/survey");
                    break;
                case 1 when scene.StartsWith("ad") && game.CurrentPopup is Popup_Shop shop && clock > 1.5f:
                    stage = 2;
                    shop.Node.GetComponentInChildren<UiShopItemFree>()?.button?.Press();
                    break;
                case 1 when scene == "effects" && State_Playing.Current is { } screen && clock > 1.2f:
                    stage = 2;
                    screen.tutorial?.Hide();
                    game.OpenPopup<Popup_Effects>()?.Setup((int)AbilityType.Bomb, null, null);
                    break;
            }
        }
    }
}
