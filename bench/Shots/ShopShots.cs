using Engine.Core;
using Engine.Platform;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// Screenshots of the shop's screens in the window, an offer running: "shop" (the list from its top, offer row
/// first), "shop-gems" (scrolled to the gem packs), "offer" (the offer popup with its hint), "hearts" (buying
/// hearts), "menu-offer" (the menu with the offer badge), "toast" (the invitation just copied, over the shop).
/// </summary>
static class ShopShots
{
    public static int Run(string scene, string path, int width, int height, float seconds, string? language)
    {
        return ShotWindow.Run(new Director { scene = scene, language = language }, path, width, height, seconds);
    }

    /// <summary>An offer due now on the offer schedule: the waits behind it, the low balance seen long ago.</summary>
    public static void OfferDue(int index)
    {
        Online.Timer.Set(PurchaseOffer.FirstDelayTimer, 0);
        Online.Timer.Remove(PurchaseOffer.CoolDownTimer);
        Online.Timer.Remove(PurchaseOffer.OfferTimer);
        Online.Timer.Set(PurchaseOffer.LowBalanceTimer, 0);
        PurchaseOffer.Config.Index = index;
    }

    sealed class Director : Base, ShotWindow.IReady
    {
        public string scene = "";
        public string? language;
        int stage;

        /// <summary>The seconds before the capture count from the moment the scene is set up.</summary>
        public bool Ready => stage >= 3;
        float wait;

        protected override void Update()
        {
            var game = Game.Instance;
            wait -= Runtime.Clock.UnscaledDeltaTime;
            if (wait > 0) return;
            if (game.CurrentState is not State_Main menu) return;
            if (menu.tutorial is { Visible: true } balloon) balloon.Hide();
            switch (stage)
            {
                case 0:
                    Profile.Init();
                    if (language != null) LocalizationService.SetLanguage(language);
                    Profile.EarnGems(1250);
                    Profile.Hearts = 1;
                    Online.Timer.Set(GlobalConfig.Heart.timerId, 754);
                    // The free gift waits a while in the shop shots; the video is for the player to watch.
                    Online.Timer.Set(GlobalConfig.Advertise.shopFreeGems.timerId, 1565);
                    OfferDue(1);
                    Game.GetOfferPackage();
                    // A moment before the offer's first second is gone, so the countdown reads a round day.
                    stage = 1;
                    wait = 1.2f;
                    break;
                case 1:
                    stage = 2;
                    wait = 0.5f;
                    switch (scene)
                    {
                        case "shop" or "shop-gems" or "toast": game.OpenPopup<Popup_Shop>(); break;
                        case "offer": game.OpenPopup<Popup_Offer>()?.Setup(Game.GetOfferPackage(), null); break;
                        case "hearts": game.OpenPopup<Popup_BuyHearts>(); break;
                    }
                    break;
                case 2:
                    stage = 3;
                    if (scene == "shop-gems" && game.CurrentPopup?.Node.GetComponentInChildren<Engine.UI.ScrollView>() is { } scroll)
                        scroll.Content!.AnchoredPosition += new System.Numerics.Vector2(0, 900);
                    if (scene == "toast") Platform.Services.ShareText(UiShopItemInvite.InvitationText);
                    break;
            }
        }
    }
}
