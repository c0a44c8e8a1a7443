using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Economy;

/// <summary>
/// The shop's invitation: the reward a friend brings, and the button that leads to the friends screen, where friends
/// are added and the invitation is shared. Without a nickname the player chooses one first.
/// </summary>
public class UiShopItemInvite : Base
{
    public Button? friendsButton;
    public LocalText? gemsLabel;

    protected override void Start()
    {
        gemsLabel?.SetFormatedText(GlobalConfig.Friends.rewardGems);
        friendsButton?.OnClick.AddListener(OpenFriends);
    }

    /// <summary>The invitation with the player's name and the store link, as the lose popup shares it.</summary>
    public static string InvitationText =>
        LocalizationService.FormatText(ConfigText.Localize(GlobalConfig.Socials.invitationText), Profile.Username, GlobalConfig.Market.storeUrl);

    public const int NicknameFirst = 111121, NicknameSet = 111122;

    static void OpenFriends()
    {
        var game = Game.Instance;
        game.ClosePopup(closeAll: true);
        if (Profile.HasNickname)
        {
            game.OpenState("State_Friends", resetStack: false);
            return;
        }
        game.OpenPopup<Popup_Confirm>()?.Setup(NicknameFirst, true, false, ok =>
        {
            if (!ok) return;
            game.OpenPopup<Popup_Profile>()?.SetOnClose(() =>
            {
                if (!Profile.HasNickname) return;
                game.OpenPopup<Popup_Confirm>()?.Setup(NicknameSet, true, false, _ => game.OpenState("State_Friends", resetStack: false));
            });
        });
    }
}
