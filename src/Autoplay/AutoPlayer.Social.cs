using System.Text.Json;
using Engine.Input;
using Engine.UI;
using Tiko.Content;
using Tiko.League;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Social;

namespace Tiko.Autoplay;

/// <summary>
/// The social side of the built-in player's league walk: it can add a friend by user name on the way (the league
/// list's friends button, the add-friend popup), and its headless report says what the screens showed: the
/// leaderboard's rows, the friends list, the period rewards it was paid, and the profile as it ended the run.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>A user name to add as a friend before the league run (null: none).</summary>
    public string? friend;

    /// <summary>Buy the next ball skin in the profile popup before the league run.</summary>
    public bool buyBall;

    /// <summary>Frames the friends screen may take to show the new friend before the player gives up.</summary>
    const int FriendWaitFrames = 900;

    bool friendDone;
    bool friendAsked;
    bool friendTyped;
    int friendFrames;
    List<BoardRow>? boardSeen;
    List<string>? friendsSeen;
    int rewardsPaid;
    bool claimingPeriodReward;

    public readonly record struct BoardRow(string username, string nickname, int score);

    bool ballAsked;
    int ballBought = -1;

    bool WantsFriend => friend != null && !friendDone;

    bool WantsBall => buyBall && ballBought < 0;

    /// <summary>From the main menu: the top bar's profile button, where the skins are bought.</summary>
    bool OpenProfileForBall()
    {
        if (!WantsBall || ballAsked || UIBackground.instance?.profileButton is not { } button) return false;
        ballAsked = true;
        ClickButton(button);
        return true;
    }

    /// <summary>
    /// The profile popup while a skin is wanted: tap the first one that can be bought (it pays at once when the gems
    /// are there; the rewards popup that follows is answered as any other), then wait until it is owned.
    /// False once it is owned, so the popup is answered as usual.
    /// </summary>
    bool AnswerProfileForBall(Popup_Profile popup)
    {
        if (!buyBall) return false;
        if (pendingBall >= 0 && Profile.HasBall(pendingBall)) ballBought = pendingBall;
        if (!WantsBall) return false;
        if (pendingBall >= 0)
        {
            if (++ballWaits > 10) Finish("no-ball");
            return true;
        }
        var next = popup.Node.GetComponentsInChildren<UiProfileBallItem>()
            .FirstOrDefault(c => c.currState == UiProfileBallItem.State.Enabled && !Profile.HasBall(c.id));
        if (next == null)
        {
            if (++ballWaits > 10) Finish("no-ball");
            return true;
        }
        pendingBall = next.id;
        ClickButton(next.button);
        return true;
    }

    int pendingBall = -1;
    int ballWaits;

    /// <summary>The friends screen: ask for the friend once the list has loaded, leave when its row is there.</summary>
    void NavigateFriends(State_Friends screen)
    {
        if (screen.Rows.Count == 0) return;
        friendsSeen = screen.Rows.Select(r => r.friend?.username ?? "").ToList();
        if (!WantsFriend || friendsSeen.Contains(friend!.Trim().ToLowerInvariant()))
        {
            friendDone = true;
            ClickButton(screen.backButton);
            return;
        }
        if (!friendAsked)
        {
            friendAsked = true;
            ClickButton(screen.addFriendButton);
            return;
        }
        friendFrames += PopupSettleFrames;
        if (friendFrames > FriendWaitFrames) Finish("no-friend");
    }

    /// <summary>Types the user name into the add-friend popup and presses its button, once.</summary>
    void AnswerAddFriend(Popup_AddFriend popup)
    {
        if (!WantsFriend || friendTyped)
        {
            PressBack(popup);
            return;
        }
        if (popup.usernameInput is not { } field || field.NodeOrNull?.GetComponent<LayoutRect>() is not { } rect) return;
        if (!FieldReady(field)) return;
        friendTyped = true;
        if (UsesPointer) Click(rect.ScreenRect.Center);
        foreach (var rune in friend!.EnumerateRunes()) script.Enqueue(InputEvent.Typed(rune.Value));
        ClickButton(popup.addButton);
    }

    /// <summary>Notes the rows of a loaded leaderboard, as the screen shows them.</summary>
    void NoteBoard(State_Leaderboards board)
    {
        if (State_Leaderboards.leaderboard == null) return;
        boardSeen = board.Rows.Where(r => r.profile != null)
            .Select(r => new BoardRow(r.profile!.username, r.profile.nickname, r.profile.score)).ToList();
    }

    /// <summary>Counts the rewards popup that follows a press of the league card's reward button (it opens once the server accepted).</summary>
    void NoteRewardPaid()
    {
        if (!claimingPeriodReward) return;
        claimingPeriodReward = false;
        rewardsPaid++;
    }

    /// <summary>The league report's own members: who played, what the screens showed, and the profile after the run.</summary>
    string LeagueExtra()
    {
        var (levels, stars) = Profile.LevelTotals;
        var extra = new Dictionary<string, object?>
        {
            ["league"] = leagueIndex < GlobalConfig.Leagues.Count ? GlobalConfig.Leagues[leagueIndex].id : -1,
            ["username"] = Profile.Username,
            ["nickname"] = Profile.Nickname,
            ["board"] = boardSeen,
            ["friends"] = friendsSeen,
            ["rewards"] = rewardsPaid,
            ["profile"] = new Dictionary<string, object>
            {
                ["levels"] = levels,
                ["stars"] = stars,
                ["balls"] = Profile.OwnedBalls.OrderBy(b => b).ToList(),
                ["gems"] = Profile.Gems,
                ["hearts"] = Profile.Hearts,
            },
        };
        string json = JsonSerializer.Serialize(extra);
        return "," + json[1..^1];
    }
}
