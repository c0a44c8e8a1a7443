using Engine.UI;
using Nimbra;
using Nimbra.Localization;

namespace Tiko;

/// <summary>The shop's invitation: the reward a friend brings, and the button that shares the invitation text.</summary>
public class UiShopItemInvite : Base
{
    public Button? friendsButton;
    public LocalText? gemsLabel;

    protected override void Start()
    {
        gemsLabel?.SetFormatedText(GlobalConfig.Friends.rewardGems);
        friendsButton?.OnClick.AddListener(Share);
    }

    /// <summary>The invitation with the player's name and the store link, as the lose popup shares it.</summary>
    public static string InvitationText =>
        LocalizationService.FormatText(ConfigText.Localize(GlobalConfig.Socials.invitationText), Profile.Username, GlobalConfig.Market.storeUrl);

    static void Share() => SocialAndSharing.ShareText(InvitationText, "");
}
