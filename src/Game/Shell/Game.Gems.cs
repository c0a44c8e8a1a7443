using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Sound;

namespace Tiko.Shell;

public partial class Game
{
    /// <summary>
    /// Pays gems for something. With enough gems the payment happens at once; otherwise a due offer or the shop
    /// opens, and closing it tries once more. <paramref name="onSuccess"/> runs at most once, and only when paid.
    /// </summary>
    public static void SpendGems(int value, Action onSuccess)
    {
        if (Profile.SpendGems(value))
        {
            Paid(onSuccess);
            return;
        }
        GameSounds.Play(GameSound.Error);
        void TryAgain()
        {
            if (Profile.SpendGems(value)) Paid(onSuccess);
        }
        var game = Instance;
        var package = GetOfferPackage();
        if (package != null)
        {
            game.OpenPopup<Popup_Offer>()?.Setup(package, success =>
            {
                if (success) TryAgain();
                else game.OpenPopup<Popup_Shop>()?.SetOnClose(TryAgain);
            });
            return;
        }
        game.OpenPopup<Popup_Shop>()?.SetOnClose(TryAgain);
    }

    // The gems and what they bought reach the disk together, before anything the purchase allows can happen.
    static void Paid(Action onSuccess)
    {
        onSuccess();
        Profile.SaveLocal();
    }

    /// <summary>The offer pack due now, or null: none due, an index beyond the packs, or a pack without a discount.</summary>
    public static GlobalConfig.Data.Package? GetOfferPackage()
    {
        int index = PurchaseOffer.GetOfferIndex(Profile.Gems);
        var offers = GlobalConfig.Shop.offers;
        if (index < 0 || index >= offers.Count) return null;
        var pack = offers[index];
        return pack.discount > 0 ? pack : null;
    }
}
