using Engine.Diagnostics;
using Engine.UI;
using Nimbra.Manager;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;
using Tiko.Story;

namespace Tiko.Autoplay;

/// <summary>
/// The built-in player's way through the story: from the main menu to the levels map, the next open level, its
/// info popup, its cinematics, the round, the win popup's rewards and the next level; a season's chest is claimed
/// on the way. Every step is a press of the screen's own button, as a player would make it.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>One story round's end: the level, whether it was won, its turns and stars.</summary>
    public readonly record struct LevelRound(int Season, int Index, int Number, bool Won, int Turns, int Stars);

    /// <summary>Raised when a story round ends, won or not.</summary>
    public static event Action<LevelRound>? LevelRoundFinished;

    bool storyStarted;
    int storyStartFrame;
    readonly System.Diagnostics.Stopwatch storyWatch = new();
    int levelsPlayed, levelsWon, starsWon, storyTurns, storyBalls, storyBlocks;
    bool roundWon;
    int roundStars, roundTurns, roundBalls, roundBlocks;
    LevelModel? roundLevel;

    bool IsStory => mode == "story";

    /// <summary>The story run's figures so far, the round being played included.</summary>
    RunReport StoryReport(string outcome)
    {
        if (roundLevel != null && !roundWon) TakeRoundFigures();
        EndStoryRound(unfinished: !roundWon);
        return new RunReport(mode, storyTurns, storyBalls, storyBlocks, starsWon, outcome,
            Runtime.Clock.FrameCount - storyStartFrame, storyWatch.ElapsedMilliseconds, new StoryFigures(levelsPlayed, levelsWon, starsWon));
    }

    /// <summary>Outside a round: walks the menus towards the next level to play.</summary>
    void NavigateStory(GameManager game, GameState? popup)
    {
        if (!storyStarted)
        {
            storyStarted = true;
            Engine.Randomness.Rng.Shared.Seed(seed);
            planner = new AimPlanner(seed);
            Profile.Init();
            storyStartFrame = Runtime.Clock.FrameCount;
            storyWatch.Restart();
        }
        if (popup != null)
        {
            if (popupFrames >= PopupSettleFrames) AnswerStory(popup);
            return;
        }
        if (popupFrames < PopupSettleFrames) return;
        popupFrames = 0;
        switch (game.CurrentState)
        {
            case State_Main menu:
                if (!SkipTutorial(menu.tutorial)) ClickButton(menu.levelsButton);
                break;
            case State_Levels map:
                if (SkipTutorial(map.tutorial)) break;
                if (Profile.Hearts < 1)
                {
                    Finish("no-heart");
                    break;
                }
                if (map.seasonState == State_Levels.SeasonState.CanClaimReward) ClickButton(map.chestButton);
                else if (map.seasonState == State_Levels.SeasonState.Completed) ClickButton(map.nextButton);
                else if (map.seasonState == State_Levels.SeasonState.Null) Finish("story-done");
                else if (NextLevelItem(map) is { } item) ClickButton(item.button);
                break;
        }
    }

    bool SkipTutorial(UiTutorial? tutorial)
    {
        if (tutorial is not { Visible: true }) return false;
        ClickButton(tutorial.backButton);
        return true;
    }

    /// <summary>The first open level without stars, else the last open one.</summary>
    static UiLevelItem? NextLevelItem(State_Levels map)
    {
        if (map.content == null) return null;
        UiLevelItem? last = null;
        for (int i = 1; i < map.content.ChildCount; i++)
        {
            var item = map.content.GetChild(i).GetComponent<UiLevelItem>();
            if (item?.button == null || !item.button.Interactable) continue;
            last = item;
            if (Profile.GetLevelStars(map.season!.id, item.index) <= 0) return item;
        }
        return last;
    }

    void AnswerStory(GameState popup)
    {
        popupFrames = 0;
        switch (popup)
        {
            case Popup_LevelInfo info:
                ClickButton(info.startButton);
                break;
            case Popup_Cinematic cinematic:
                ClickButton(cinematic.nextButton);
                break;
            case Popup_Win win:
                if (!roundWon) TakeRoundFigures();
                roundWon = true;
                roundStars = PlayModel.GetRewardStars();
                if (win.continueButton is { } more && more.Node.ActiveInHierarchy) ClickButton(more);
                else ClickButton(win.nextLevelButton);
                break;
            case Popup_Rewards rewards:
                // A season's chest stays closed until pressed: nothing counts up before.
                if (rewards.Counted || rewards.chest is { IsOpened: false }) PressBack(rewards);
                break;
            case Popup_Confirm confirm:
                ClickButton(confirm.okButton);
                break;
            default:
                // A popup the player has no answer for (a heart shop, say) is closed.
                PressBack(popup);
                break;
        }
    }

    /// <summary>Follows the story round being played, so its end can be reported whichever way it comes.</summary>
    void WatchStoryRound(State_Playing? screen)
    {
        if (!IsStory) return;
        if (screen != null && PlayModel.IsLevels)
        {
            if (roundLevel != PlayModel.level)
            {
                EndStoryRound();
                roundLevel = PlayModel.level;
                roundWon = false;
                roundStars = 0;
            }
            if (!roundWon) TakeRoundFigures();
        }
        else if (screen == null && roundLevel != null && Game.Instance.CurrentPopup is not Popup_Win) EndStoryRound();
    }

    void TakeRoundFigures()
    {
        var r = PlayModel.result;
        (roundTurns, roundBalls, roundBlocks) = (r.totalTurn, r.totalBalls, r.totalBlocks);
    }

    void EndStoryRound(bool unfinished = false)
    {
        if (roundLevel is not { } level) return;
        roundLevel = null;
        levelsPlayed++;
        storyTurns += roundTurns;
        storyBalls += roundBalls;
        storyBlocks += roundBlocks;
        if (roundWon)
        {
            levelsWon++;
            starsWon += roundStars;
        }
        var round = new LevelRound(level.season, level.index, GlobalFactory.Seasons.GetLevelNumber(level.season, level.index),
            roundWon, roundTurns, roundStars);
        Log.Info($"autoplay: level {round.Number + 1} {(round.Won ? "won" : unfinished ? "left unfinished" : "lost")} after {round.Turns} turns, {round.Stars} stars");
        LevelRoundFinished?.Invoke(round);
    }
}
