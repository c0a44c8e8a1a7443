using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Story;

namespace Tiko.Modes;

/// <summary>
/// The rules of a story level: the season's level model, a heart given back on a win, the skill nudged by the
/// outcome from the second season on, cinematics before and after, and the way on to the next level.
/// </summary>
public static class StoryLogic
{
    public static SeasonModel? season;
    public static int index;

    public static bool SetPlayModel(SeasonModel seasonModel, int levelIndex)
    {
        season = seasonModel;
        index = levelIndex;
        return Reset();
    }

    /// <summary>Prepares the current level's round; false (the heart shop opens) when the player has no heart.</summary>
    public static bool Reset()
    {
        if (season == null)
        {
            Engine.Diagnostics.Log.Error("a story round was asked for before a level was chosen");
            return false;
        }
        if (!RoundStart.Charge(PlayModel.Type.Levels)) return false;
        PlayModel.level = season.GetLevelModel(index, Profile.Skill);
        PlayModel.onWin = OnWin;
        PlayModel.onLose = OnLose;
        PlayModel.onPreLose = OnPreLose;
        return true;
    }

    /// <summary>The next level of the season (a heart is charged); false at the season's last level.</summary>
    public static bool NextLevel()
    {
        if (season == null || index >= season.levelCount - 1) return false;
        return SetPlayModel(season, index + 1);
    }

    public static void StartPlaying(Action? nextTask)
    {
        var game = Game.Instance;
        UIBackground.Hide();
        game.ClosePopup(true);
        game.OpenState<State_Playing>(resetStack: false);
        GlobalAnalytics.Levels.Start(season?.id ?? PlayModel.level.season, index);
        CheckCinematics(CinematicConfig.Point.Start, nextTask);
    }

    /// <summary>Plays the current level's cinematic at that point when one is due, then <paramref name="nextTask"/>.</summary>
    public static void CheckCinematics(CinematicConfig.Point point, Action? nextTask)
    {
        var level = PlayModel.level;
        int number = GlobalFactory.Seasons.GetLevelNumber(level.season, level.index);
        if (GlobalFactory.Cinematics.Get(number, (int)point) is CinematicConfig cinematic
            && Game.Instance.OpenPopup<Popup_Cinematic>() is { } popup)
        {
            popup.Setup(cinematic, nextTask);
            return;
        }
        nextTask?.Invoke();
    }

    public static void OnWin(Action<bool> exitplaying)
    {
        var game = Game.Instance;
        var played = season!;
        game.ClosePopup(true);
        // A won level costs no heart.
        Profile.Hearts += 1;
        GlobalAnalytics.Levels.Complete(played.id, index, PlayModel.GetRewardStars());
        if (played.id > 0)
        {
            var difficulty = GlobalConfig.Difficulty;
            Profile.Skill += Profile.Skill < 0 ? difficulty.winFactorNegative : difficulty.winFactorPositive;
        }
        CheckCinematics(CinematicConfig.Point.End, () =>
        {
            var popup = game.OpenPopup<Popup_Win>();
            if (popup == null)
            {
                exitplaying(true);
                return;
            }
            popup.SetNextTask(next =>
            {
                if (!next || !NextLevel())
                {
                    exitplaying(true);
                    return;
                }
                StartPlaying(ShowTargets);
            });
        });
    }

    // A mission's targets are read before its first shot.
    static void ShowTargets()
    {
        if (season == null) return;
        var model = season.GetLevelModel(index, Profile.Skill);
        if (model.IsTargetExist) Game.Instance.OpenPopup<Popup_LevelInfo>()?.Setup(season, index, false);
    }

    public static void OnLose(Action<bool> exitplaying)
    {
        if (season != null)
        {
            GlobalAnalytics.Levels.Fail(season.id, index);
            if (season.id > 0) Profile.Skill -= GlobalConfig.Difficulty.loseFactor;
        }
        exitplaying(true);
    }

    /// <summary>
    /// Giving up at the bottom row restarts the level for another heart. Without one the round ends as lost: a restart
    /// that cannot start would leave the player between this popup and the heart shop.
    /// </summary>
    public static void OnPreLose(Action<bool> exitplaying)
    {
        if (Profile.Hearts < 1)
        {
            exitplaying(true);
            return;
        }
        exitplaying(false);
        if (Reset()) StartPlaying(null);
    }
}
