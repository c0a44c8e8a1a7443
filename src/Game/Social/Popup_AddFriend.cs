/*
 * Runs the add-friend popup: it checks the typed name, sends the request under the loading cover
 * and reports the new friend to whoever opened it. The opener calls Setup with a callback, and
 * Start wires the buttons. Add closes the popup once the answer arrives, whatever it is.
 */
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Shell;

namespace Tiko.Social;

/// <summary>Adds a friend by user name, or shares the invitation with the player's own name in it.</summary>
public class Popup_AddFriend : GameState
{
    public const int MinNameLength = 2;

    public LocalText? titleLabel;
    public Button? inviteButton;
    public LocalText? descLabel;
    public InputField? usernameInput;
    public Button? addButton;
    public Button? closeButton;
    public Action<Online.Friends.Friendship>? onSuccessFunc;

    /// <summary>
    /// With enableAddFriend false, as when the friends list is full, only adding is blocked; the
    /// invitation can still be shared.
    /// </summary>
    public Popup_AddFriend Setup(bool enableAddFriend, Action<Online.Friends.Friendship>? onSuccess)
    {
        if (addButton != null) addButton.Interactable = enableAddFriend;
        onSuccessFunc = onSuccess;
        return this;
    }

    protected override void Start()
    {
        titleLabel?.SetFormatedText(GlobalConfig.Friends.rewardGems);
        descLabel?.SetFormatedText(GlobalConfig.Friends.maxCount);
        inviteButton?.OnClick.AddListener(() => SocialAndSharing.ShareText(UiShopItemInvite.InvitationText, ""));
        addButton?.OnClick.AddListener(Add);
        closeButton?.OnClick.AddListener(Back);
        UiShowHide.ShowAll(Node);
    }

    public const int ShortNameTitle = 112467, ShortNameText = 112468;

    void Add()
    {
        // Cleaned before the length check, so the check measures the name that would be sent.
        string? name = CommonEx.CleanFromCode(usernameInput?.Text);
        if (!name.HasContent(MinNameLength))
        {
            // Nothing is sent; a toast says why without covering the field the player is about to correct.
            UiToast.Current?.Show(LocalizationService.Format(ShortNameText, MinNameLength), ShortNameTitle);
            return;
        }
        Loading.Show();
        // Blocks a second request while this one is pending. It is not enabled again because the
        // popup closes on either result.
        if (addButton != null) addButton.Interactable = false;
        // Taken at the click, so a later Setup cannot change who is told about this request.
        var onSuccess = onSuccessFunc;
        Online.Friends.Add(name!, (success, friend) =>
        {
            Loading.Hide();
            Back();
            // Success without a friend object counts as failure, so the callback never receives
            // null.
            if (success && friend != null) onSuccess?.Invoke(friend);
            else Game.Instance.OpenPopup<Popup_Confirm>()?.Setup(111124, true, false, null);
        });
    }
}
