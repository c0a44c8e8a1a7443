using Engine.Input;
using Engine.UI;
using Nimbra.Manager;
using Nimbra.Online;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.League;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Social;

namespace Tiko.Autoplay;

/// <summary>
/// The built-in player's way to a league run: the main menu's online button, the league list, the league's
/// leaderboard and its play button, the league card (a finished period's reward is claimed there first), the
/// round and the lose popup. A player without a nickname types one into the profile popup the gate opens.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>Which league card of the list is played.</summary>
    public int leagueIndex;
    /// <summary>The nickname typed when the league asks for one; by default one made from the seed.</summary>
    public string? nickname;

    /// <summary>
    /// Real seconds the lose popup waits for the score still on its way to the server before the report: the server
    /// answers once it has replayed the run, which a headless run's frames would outpace. Longer than the game's own
    /// server waits for a verdict (15 s) before it answers "pending", so the answer always arrives first.
    /// </summary>
    const double PostWaitSeconds = 30;

    System.Diagnostics.Stopwatch? postWait;

    bool leagueStarted;
    bool boardReported;
    bool nicknameTyped;
    State_Playing? gaveUpOn;

    bool IsLeague => mode is "league" or "leaderboard";

    /// <summary>The "leaderboard" walk stops at the league's board (headless: reports its rows) instead of playing.</summary>
    bool StopsAtBoard => mode == "leaderboard";

    string LeagueNickname => nickname ?? "Tiko" + seed;

    void NavigateLeague(GameManager game, GameState? popup)
    {
        if (!leagueStarted)
        {
            leagueStarted = true;
            Engine.Randomness.Rng.Shared.Seed(seed);
            planner = new AimPlanner(seed);
            Profile.Init();
            // The online button opens once season 0's chest is claimed; a whole season is too long a way for this
            // player, so the claim is set as a player who finished the season would have it.
            if (Profile.GetSeasonRewarded(0) <= 0)
            {
                Profile.CanOpenLevel(0, 0);
                Profile.SetSeasonRewarded(0, 1);
            }
        }
        if (popup != null)
        {
            if (popupFrames >= PopupSettleFrames) AnswerLeague(popup);
            return;
        }
        if (popupFrames < PopupSettleFrames) return;
        popupFrames = 0;
        switch (game.CurrentState)
        {
            case State_Main menu:
                if (playing)
                {
                    // Back home after a run with no heart for the next.
                    Finish("lost");
                    break;
                }
                if (!SkipTutorial(menu.tutorial) && !OpenProfileForBall()) ClickButton(menu.onlineButton);
                break;
            case State_SelectLeague list when WantsFriend:
                ClickButton(list.friendsButton);
                break;
            case State_Friends friends:
                NavigateFriends(friends);
                break;
            case State_SelectLeague list:
                var card = list.Node.GetComponentsInChildren<UiLeagueItem>().FirstOrDefault(i => i.index == leagueIndex);
                // Without a heart the card is still visited: a finished period's reward needs none.
                if (card == null) Finish("no-league");
                else ClickButton(card.button);
                break;
            case State_Leaderboards board:
                NoteBoard(board);
                if (StopsAtBoard)
                {
                    // In the window the board stays up (for a screenshot); its rows go to the log once.
                    if (boardSeen != null && !boardReported)
                    {
                        boardReported = true;
                        if (headless) Finish("board");
                        else Report("board");
                    }
                    break;
                }
                if (State_Leaderboards.leaderboard != null && board.playButton is { Interactable: true } play) ClickButton(play);
                break;
        }
    }

    void AnswerLeague(GameState popup)
    {
        popupFrames = 0;
        switch (popup)
        {
            case Popup_Confirm confirm:
                ClickButton(confirm.okButton);
                break;
            case Popup_Profile profile:
                if (AnswerProfileForBall(profile)) break;
                if (Profile.HasNickname) ClickButton(profile.closeButton);
                else if (!nicknameTyped) TypeNickname(profile);
                else
                {
                    // The nickname was refused or is still on its way: try once more after a while.
                    nicknameTyped = false;
                }
                break;
            case Popup_LeagueInfo info:
                if (SkipTutorial(info.tutorial)) break;
                if (info.rewardButton is { Interactable: true } reward && reward.Node.ActiveInHierarchy)
                {
                    claimingPeriodReward = true;
                    ClickButton(reward);
                }
                else if (info.playButton is { Interactable: true } play)
                {
                    if (Profile.Hearts < 1) Finish("no-heart");
                    else ClickButton(play);
                }
                break;
            case Popup_Rewards rewards:
                if (!rewards.Counted) break;
                NoteRewardPaid();
                PressBack(rewards);
                break;
            case Popup_AddFriend add:
                AnswerAddFriend(add);
                break;
            default:
                PressBack(popup);
                break;
        }
    }

    /// <summary>Focuses the field, clears what it holds, types the nickname and presses the field's button.</summary>
    void TypeNickname(Popup_Profile profile)
    {
        if (profile.nicknameInput is not { } field || field.NodeOrNull?.GetComponent<LayoutRect>() is not { } rect) return;
        if (device == InputDevice.Gamepad && Popup_Profile.IsAcceptableNickname(field.Text))
        {
            // No letters on a pad: the nickname the popup offers is taken as it stands.
            nicknameTyped = true;
            ClickButton(profile.nicknameButton);
            return;
        }
        if (!FieldReady(field)) return;
        nicknameTyped = true;
        if (UsesPointer) Click(rect.ScreenRect.Center);
        script.Enqueue(InputEvent.KeyDown(Key.End));
        script.Enqueue(InputEvent.KeyUp(Key.End));
        for (int i = 0; i < field.Text.Length; i++)
        {
            script.Enqueue(InputEvent.KeyDown(Key.Backspace));
            script.Enqueue(InputEvent.KeyUp(Key.Backspace));
        }
        foreach (var rune in LeagueNickname.EnumerateRunes()) script.Enqueue(InputEvent.Typed(rune.Value));
        ClickButton(profile.nicknameButton);
    }

    /// <summary>
    /// A league run cut short by the turn limit is given up with the back key, as a player leaves a round: it is
    /// lost, and its score goes to the server like any other.
    /// </summary>
    void GiveUp(State_Playing screen)
    {
        if (gaveUpOn == screen) return;
        gaveUpOn = screen;
        var back = device == InputDevice.Gamepad ? Key.PadB : Key.Escape;
        script.Enqueue(InputEvent.KeyDown(back));
        script.Enqueue(InputEvent.KeyUp(back));
    }

    /// <summary>The lose popup of a headless league run: reported once the run's score has reached the server.</summary>
    bool LeagueScoreInFlight
    {
        get
        {
            if (!(IsLeague || IsDaily) || (Http.requests.Count == 0 && LeagueLogics.PostsWaiting == 0 && DailyLogics.PostsWaiting == 0)) return false;
            postWait ??= System.Diagnostics.Stopwatch.StartNew();
            return postWait.Elapsed.TotalSeconds < PostWaitSeconds;
        }
    }
}
