/*
 * Start wires the buttons, then reveals the list at once for a logged-in player, or only after a
 * profile sync succeeds; a failed sync leaves the screen with a notice.
 */
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.League;

/// <summary>The league list: a card per configured league and one leading to the friends.</summary>
public class State_SelectLeague : GameState
{
    public const int FriendsNeedNickname = 111121;
    public const int FriendsNicknameSet = 111122;

    public LocalText? friendsDesc;
    public Button? friendsButton;
    public Button? backButton;

    protected override void Start()
    {
        friendsDesc?.SetFormatedText(GlobalConfig.Friends.rewardGems);
        friendsButton?.OnClick.AddListener(OpenFriends);
        backButton?.OnClick.AddListener(Back);
        UIBackground.Show();

        if (Profile.IsLoggedIn)
        {
            UiShowHide.ShowAll(Node);
            return;
        }
        // The callback hides this again before it looks at the result, so the loading cover goes
        // away on success and failure alike.
        Loading.Show();
        Profile.Sync(false, success =>
        {
            Loading.Hide();
            if (success) UiShowHide.ShowAll(Node);
            else
            {
                Back();
                OnlineNotice.Show();
            }
        });
    }

    static void OpenFriends()
    {
        // Nothing opens unless the nickname gate returns true; the stack is not reset, so this
        // list stays beneath the friends.
        if (NicknameGate.Pass(FriendsNeedNickname, FriendsNicknameSet)) Game.Instance.OpenState("State_Friends", resetStack: false);
    }
}
