using Engine.Randomness;
using Nimbra.Localization;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Story;

namespace Tiko.Modes;

/// <summary>
/// The rules of the endless classic run: five balls, health 1 to 10 growing with the run, a random theme and
/// classic pattern, no win; the score is the balls collected, and beating the record is what counts.
/// </summary>
public static class ClassicLogics
{
    /// <summary>Prepares a classic round; false when the player has no heart (the heart shop opens instead).</summary>
    public static bool SetPlayModel()
    {
        if (!RoundStart.Charge(PlayModel.Type.Classic)) return false;
        var level = PlayModel.level;
        level.name = LocalizationService.Format(111127, Profile.MaxClassicScore);
        level.theme = Rng.Shared.Range(0, 1000);
        level.pattern = GlobalFactory.Patterns.Classic.Get();
        level.startBallCount = 5;
        level.minBlockHealth = 1;
        level.maxBlockHealth = 10;
        PlayModel.onPreLose = OnPreLose;
        PlayModel.onLose = OnLose;
        rewarded = false;
        return true;
    }

    /// <summary>Giving up on the pre-lose popup: at once when the record is already beaten, otherwise after asking.</summary>
    public static void OnPreLose(Action<bool> exitplaying)
    {
        if (PlayModel.GetScore() >= Profile.MaxClassicScore)
        {
            exitplaying(true);
            return;
        }
        var confirm = Game.Instance.OpenPopup<Popup_Confirm>();
        confirm?.Setup(111128, true, true, exitplaying);
        confirm?.Character?.SetBody(UiCharacter.BodyHandup).SetFace(UiCharacter.FaceSad);
    }

    public static void OnLose(Action<bool> exitplaying)
    {
        int score = PlayModel.GetScore();
        if (Profile.MaxClassicScore < score) Profile.MaxClassicScore = score;
        if (score <= 0)
        {
            exitplaying(true);
            return;
        }
        exitplaying(false);
        Game.Instance.OpenPopup<Popup_Lose>()?.Setup(
            replay => OnReward(() =>
            {
                if (SetPlayModel()) replay();
                else RoundStart.HomeToHeartShop();
            }),
            () => OnReward(() => Game.Instance.OpenState<State_Main>(resetStack: true)));
    }

    /// <summary>
    /// Shows the run's reward (the balls collected plus one, in gems) with its chest, then <paramref name="onClose"/>.
    /// A player shown "+N gems" gets them: they are credited here before the window opens. Both happen once a run;
    /// asked again, it goes straight on.
    /// </summary>
    public static void OnReward(Action onClose)
    {
        if (rewarded)
        {
            onClose();
            return;
        }
        rewarded = true;
        var reward = PlayModel.GetReward();
        Profile.EarnGems(reward.gems);
        GlobalAnalytics.SourceGem(reward.gems, "classic");
        var popup = Game.Instance.OpenPopup<Popup_Rewards>();
        if (popup == null)
        {
            onClose();
            return;
        }
        popup.Setup(0, reward.gems, 0, 0, 0, openChest: true, winClaim: true, onClose);
    }

    // One reward per run, however often it is asked for.
    static bool rewarded;
}

/// <summary>The common start of every round: one heart is charged and the model is reset for the mode.</summary>
public static class RoundStart
{
    public static bool Charge(PlayModel.Type type)
    {
        if (Profile.Hearts < 1)
        {
            Game.Instance.OpenPopup<Popup_BuyHearts>();
            return false;
        }
        Profile.Hearts -= 1;
        PlayModel.Reset(type);
        PlayModel.ballId = Profile.Avatar.BallId;
        return true;
    }

    /// <summary>
    /// A replay asked for without a heart: the player goes home and the heart shop opens over the menu. A state opened
    /// after a popup is drawn above it, so the shop <see cref="Charge"/> opened is closed and opened again on top.
    /// </summary>
    public static void HomeToHeartShop()
    {
        var game = Game.Instance;
        game.ClosePopup(closeAll: true);
        game.OpenState<State_Main>(resetStack: true);
        game.OpenPopup<Popup_BuyHearts>();
    }
}
