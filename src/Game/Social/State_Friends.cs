using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Social;

/// <summary>
/// The friends list, ranked by passed levels with the player's own row among them, and the way to add more.
/// The list is read again every time the screen opens.
/// </summary>
public class State_Friends : GameState
{
    public UIFriendItem? friendItem;
    public Button? addFriendButton;
    public Button? backButton;
    public List<Online.Friends.Friendship> friends = new();
    readonly List<UIFriendItem> rows = new();

    public IReadOnlyList<UIFriendItem> Rows => rows;

    protected override void Start()
    {
        friendItem?.Node.SetActive(false);
        addFriendButton?.OnClick.AddListener(OpenAddFriend);
        backButton?.OnClick.AddListener(Back);
        UIBackground.Show();
        Loading.Show();
        if (Profile.IsLoggedIn) LoadFriends();
        else Profile.Sync(false, ok =>
        {
            if (ok) LoadFriends();
            else Fail();
        });
    }

    void Fail()
    {
        Loading.Hide();
        if (IsDestroyed) return;
        Back();
        OnlineNotice.Show();
    }

    void LoadFriends() => Online.Friends.Get((success, list) =>
    {
        if (IsDestroyed) return;
        if (!success)
        {
            Fail();
            return;
        }
        Loading.Hide();
        friends = new List<Online.Friends.Friendship>(list)
        {
            new()
            {
                id = "0", avatar = Profile.Avatar.Json, level = Profile.GetLevelsPassed().ToString(),
                nickname = Profile.Nickname, status = Profile.Status, username = Profile.Username,
            },
        };
        Sort(friends);
        for (int i = 0; i < friends.Count; i++) AddRow(friends[i], i + 1);
        UiShowHide.ShowAll(Node);
    });

    /// <summary>Most passed levels first; a level that is not a number counts as none.</summary>
    public static void Sort(List<Online.Friends.Friendship> list) =>
        list.Sort((a, b) => b.level.ToInt(0).CompareTo(a.level.ToInt(0)));

    void AddRow(Online.Friends.Friendship friend, int rank)
    {
        if (friendItem == null) return;
        var row = friendItem.Clone(friendItem.Node.Parent, worldPositionStays: false, copyTransform: true);
        row.Node.SetActive(true);
        row.Setup(friend, rank);
        rows.Add(row);
    }

    void OpenAddFriend() =>
        Game.Instance.OpenPopup<Popup_AddFriend>()?.Setup(friends.Count < GlobalConfig.Friends.maxCount, OnFriendAdded);

    void OnFriendAdded(Online.Friends.Friendship friend)
    {
        if (IsDestroyed || friends.Exists(f => f.id == friend.id)) return;
        friends.Add(friend);
        Sort(friends);
        // The new row goes to the end; the rows already shown keep their places.
        AddRow(friend, friends.Count);
    }
}
