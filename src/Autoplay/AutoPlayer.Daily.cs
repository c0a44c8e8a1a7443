using System.Text.Json;
using Engine.Input;
using Engine.Randomness;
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
using Tiko.Story;

namespace Tiko.Autoplay;

/// <summary>
/// The built-in player's way to the daily challenge: the main menu's daily button, the day's board (yesterday's
/// reward is claimed there on arrival), its play button, the round and the lose popup. A day whose tries are used
/// ends the walk at the board ("no-tries").
/// </summary>
public sealed partial class AutoPlayer
{
    bool dailyStarted;
    bool dailyPlayPressed;
    int dailyGemsPaid;

    bool IsDaily => mode == "daily";

    void NavigateDaily(GameManager game, GameState? popup)
    {
        if (!dailyStarted)
        {
            dailyStarted = true;
            Rng.Shared.Seed(seed);
            planner = new AimPlanner(seed);
            Profile.Init();
        }
        if (popup != null)
        {
            if (popupFrames >= PopupSettleFrames) AnswerDaily(popup);
            return;
        }
        if (popupFrames < PopupSettleFrames) return;
        popupFrames = 0;
        switch (game.CurrentState)
        {
            case State_Main menu:
                if (playing) Finish("lost");
                else if (!SkipTutorial(menu.tutorial)) ClickButton(menu.dailyButton);
                break;
            case State_Levels map:
                // A new player's welcome leads to the map: the daily is elsewhere.
                map.Back();
                break;
            case State_Daily board when board.Shown && !board.Claiming:
                if (board.RewardPaid > 0) dailyGemsPaid = board.RewardPaid;
                // Pressed once: a refused try comes back to the board, which then has nothing to play.
                if (!dailyPlayPressed && board.playButton is { Interactable: true } play)
                {
                    dailyPlayPressed = true;
                    ClickButton(play);
                }
                else Finish("no-tries");
                break;
        }
    }

    void AnswerDaily(GameState popup)
    {
        popupFrames = 0;
        switch (popup)
        {
            case Popup_Confirm confirm:
                ClickButton(confirm.okButton);
                break;
            case Popup_Rewards rewards:
                if (!rewards.Counted && rewards.chest is not { IsOpened: false }) return;
                rewards.Back();
                break;
            case Popup_BuyHearts:
                Finish("no-heart");
                break;
            default:
                popup.Back();
                break;
        }
    }

    string DailyExtra()
    {
        var ticket = DailyLogics.lastTicket;
        var extra = new Dictionary<string, object?>
        {
            ["username"] = Profile.Username,
            ["attempt"] = ticket?.attempt ?? 0,
            ["start"] = ticket == null ? null : $"{ticket.seed}/{ticket.theme}/{ticket.pattern}/{ticket.balls}",
            ["best"] = DailyLogics.lastBest,
            ["rewards"] = dailyGemsPaid,
            ["profile"] = new Dictionary<string, object> { ["gems"] = Profile.Gems, ["hearts"] = Profile.Hearts },
        };
        string json = JsonSerializer.Serialize(extra);
        return "," + json[1..^1];
    }
}
