using System.Collections;
using Engine.Graphics;
using Engine.Platform;
using Engine.Routines;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.League;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Story;

namespace Tiko.Shell;

/// <summary>
/// The main menu, where the game starts and every way home leads: the story levels, a classic run, the leagues
/// and the lucky spin. On arrival it may pay the reward for an update, greet a new player or tell a joke.
/// </summary>
public class State_Main : GameState
{
    public const int QuitQuestion = 111004;
    public const int SpinNotYet = 111018;
    public const int Welcome = 111031;
    public const int WelcomeNext = 111032;
    public const int LeaguesLocked = 111034;
    public const int LeaguesLevelsLeft = 112465, LeaguesChestLeft = 112466;
    public const int UpdateThanks = 111129;

    public Button? onlineButton;
    public Button? classicButton;
    public Button? levelsButton;
    public Button? luckyButton;
    public LocalText? luckyTimeLabel;
    /// <summary>Under the locked league button: the levels still to pass, or the season's chest still to open.</summary>
    public LocalText? leagueLockLabel;
    public UiTutorial? tutorial;

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        UIBackground.Show();
        UiShowHide.ShowAll(Node);

        onlineButton?.OnClick.AddListener(OpenLeagues);
        classicButton?.OnClick.AddListener(StartClassic);
        levelsButton?.OnClick.AddListener(() => Game.Instance.OpenState<State_Levels>(resetStack: false));
        luckyButton?.OnClick.AddListener(OpenLuckySpin);

        // The way in for a new player: the levels button asks to be pressed all through the first session.
        if (levelsButton?.Node.GetComponent<Animation>() is { } attention)
        {
            if (Profile.IsFirstSession) attention.Play();
            else attention.Stop();
        }

        CheckUpdateReward();

        if (tutorial != null && !tutorial.Display(1, true, Welcome, () => tutorial.Display(0, true, WelcomeNext)))
            tutorial.DisplayJoke(1);

        while (true)
        {
            RefreshLuckyLabel();
            RefreshLeagueLock();
            yield return Wait.Seconds(1);
        }
    }

    /// <summary>The first season's levels not passed yet; 0 once they all are.</summary>
    public static int LevelsToLeagues()
    {
        var season = GlobalFactory.Seasons.Get(0);
        return season == null ? 0 : Math.Max(0, season.levelCount - Profile.GetSeasonProgress(0));
    }

    void RefreshLeagueLock()
    {
        if (leagueLockLabel == null) return;
        var badge = leagueLockLabel.Node.Parent ?? leagueLockLabel.Node;
        bool locked = Profile.GetSeasonRewarded(0) <= 0;
        badge.SetActive(locked);
        if (!locked) return;
        int left = LevelsToLeagues();
        int id = left > 0 ? LeaguesLevelsLeft : LeaguesChestLeft;
        if (leagueLockLabel.stringId != id)
        {
            leagueLockLabel.stringId = id;
            leagueLockLabel.OnLanguageChanged();
        }
        leagueLockLabel.SetFormatedText(left);
    }

    void OpenLeagues()
    {
        if (Profile.GetSeasonRewarded(0) > 0) Game.Instance.OpenState<State_SelectLeague>(resetStack: false);
        else tutorial?.Display(0, false, LeaguesLocked);
    }

    /// <summary>A classic run: prepared by its rules (a heart is charged), then played over the menu's history.</summary>
    public static void StartClassic()
    {
        if (!ClassicLogics.SetPlayModel()) return;
        UIBackground.Hide();
        Game.Instance.OpenState<State_Playing>(resetStack: false);
    }

    static int LuckySecondsLeft
    {
        get
        {
            var spin = GlobalConfig.Luckyspin;
            return Online.Timer.GetRemainSeconds(spin.timerId, spin.interval);
        }
    }

    void OpenLuckySpin()
    {
        int left = LuckySecondsLeft;
        if (left <= 0)
        {
            var spin = GlobalConfig.Luckyspin;
            Online.Timer.Set(spin.timerId, spin.interval);
            Game.Instance.OpenPopup<Popup_LuckySpine>();
            RefreshLuckyLabel();
            return;
        }
        Game.Instance.OpenPopup<Popup_Confirm>()?.Setup(true, false, null).SetText(SpinNotYet, TimeToString(left));
    }

    void RefreshLuckyLabel()
    {
        if (luckyTimeLabel == null) return;
        int left = LuckySecondsLeft;
        var node = luckyTimeLabel.Node;
        bool ready = left <= 0;
        if (node.ChildCount > 0) node.GetChild(0).SetActive(ready);
        if (node.ChildCount > 1) node.GetChild(1).SetActive(!ready);
        // The ready mark stands where the time was.
        if (luckyTimeLabel.target != null) luckyTimeLabel.target.Enabled = !ready;
        if (!ready) luckyTimeLabel.SetFormatedText(left / 3600, left % 3600 / 60, left % 60);
    }

    /// <summary>
    /// Thanks a returning player for installing a build with a newer configuration, once per version: the version
    /// is recorded before the notice shows, the gems are credited when the rewards window closes.
    /// </summary>
    void CheckUpdateReward()
    {
        var update = GlobalConfig.Update;
        int version = GlobalConfig.Instance.version;
        if (Profile.Version >= version) return;
        if (Profile.IsFirstSession)
        {
            // A new player installed this version: nothing to thank them for, now or on their next start.
            Profile.Version = version;
            Profile.SaveLocal();
            return;
        }
        if (update.mode != GlobalConfig.Data.Update.Mode.Null || update.rewardGems <= 0) return;
        Profile.Version = version;
        Profile.SaveLocal();
        int gems = update.rewardGems;
        Game.Instance.OpenPopup<Popup_Confirm>()?.Setup(UpdateThanks, true, false, _ =>
        {
            var rewards = Game.Instance.OpenPopup<Popup_Rewards>();
            GlobalAnalytics.SourceGem(gems, "update");
            if (rewards == null) Profile.EarnGems(gems);
            else rewards.Setup(0, gems, 0, 0, 0, openChest: true, winClaim: false, onClose: () => Profile.EarnGems(gems));
        });
    }

    /// <summary>A duration in its largest whole unit: days, hours, minutes or seconds.</summary>
    public static string TimeToString(int seconds) => seconds switch
    {
        >= 86400 => LocalizationService.Format(111006, seconds / 86400),
        >= 3600 => LocalizationService.Format(111007, seconds / 3600),
        >= 60 => LocalizationService.Format(111008, seconds / 60),
        _ => LocalizationService.Format(111009, seconds),
    };

    /// <summary>Back closes the balloon when it shows; otherwise it asks before leaving the game.</summary>
    public override void Back()
    {
        if (tutorial != null && tutorial.Hide()) return;
        Game.Instance.OpenPopup<Popup_Confirm>()?.Setup(QuitQuestion, true, true, quit =>
        {
            if (quit) Platform.Services.Quit();
        });
    }
}
