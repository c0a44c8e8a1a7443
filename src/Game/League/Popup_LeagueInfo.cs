using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Story;

namespace Tiko.League;

/// <summary>
/// A league before a run: its title, the player's medal, score, rank and the time left in the period (refreshed
/// every second), the last period's reward when one is waiting, the medal table and the play button.
/// </summary>
public class Popup_LeagueInfo : GameState
{
    public const int HelpText = 111060;

    public LocalText? title;
    public Image? iconImage;
    public LocalText? descLabel;
    public LocalText? timeLabel;
    public LocalText? scoreLabel;
    public LocalText? rankLabel;
    public LocalText? rewardLabel;
    public LocalText? rewardLabelTop;
    public LocalText? medalLabel;
    public Image? medalImage;
    public Button? medalButton;
    public Button? rewardButton;
    public Button? rewardsButton;
    public Button? boardButton;
    public Button? playButton;
    /// <summary>Plays the player's own best run of the league, shown when the server keeps it.</summary>
    public Button? watchButton;
    long shownRun = -1;
    public Button? closeButton;
    public UiTutorial? tutorial;

    public Popup_LeagueInfo Setup(int leagueIndex, Online.League.Leaderboard board)
    {
        LeagueLogics.data = null;
        LeagueLogics.LeagueIndex = leagueIndex;
        LeagueLogics.leaderboard = board ?? new Online.League.Leaderboard();
        return this;
    }

    /// <summary>Only the largest unit: three days and four hours reads as three days.</summary>
    public static string TimeToString(long secconds)
    {
        if (secconds >= 86400) return LocalizationService.Format(111006, secconds / 86400);
        if (secconds >= 3600) return LocalizationService.Format(111007, secconds / 3600);
        if (secconds < 60) return LocalizationService.Format(111009, secconds);
        return LocalizationService.Format(111008, secconds / 60);
    }

    public override void Back()
    {
        if (tutorial != null && tutorial.Hide()) return;
        base.Back();
    }

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        UIBackground.Show();
        var leagues = GlobalConfig.Leagues;
        if (LeagueLogics.LeagueIndex < 0 || LeagueLogics.LeagueIndex >= leagues.Count)
        {
            Back();
            yield break;
        }
        var info = LeagueLogics.info = leagues[LeagueLogics.LeagueIndex];
        title?.SetText(ConfigText.Localize(info.name));
        descLabel?.SetText(ConfigText.Localize(info.desc));
        if (iconImage != null) iconImage.Sprite = GlobalFactory.Leagues.GetCupSprite(info.playType);
        boardButton.SetInteractable(false);
        playButton.SetInteractable(false);

        closeButton?.OnClick.AddListener(Back);
        medalButton?.OnClick.AddListener(OpenMedals);
        rewardsButton?.OnClick.AddListener(OpenMedals);
        rewardButton?.OnClick.AddListener(() => OnRewardButton(LeagueLogics.info));
        boardButton?.OnClick.AddListener(() => Game.Instance.OpenPopup<State_Leaderboards>()?.Setup(LeagueLogics.LeagueIndex));
        playButton?.OnClick.AddListener(Play);

        if (LeagueLogics.data != null) UiShowHide.ShowAll(Node);
        else
        {
            bool answered = false, loaded = false;
            Loading.Show();
            Online.League.GetData(info.id, (success, standing) =>
            {
                Loading.Hide();
                answered = true;
                if (!success) return;
                loaded = true;
                LeagueLogics.data = standing ?? new Online.League.Data();
            });
            while (!answered) yield return null;
            if (!loaded)
            {
                Back();
                OnlineNotice.Show();
                yield break;
            }
            UpdateView();
            UiShowHide.ShowAll(Node);
        }

        tutorial?.Display(1, true, HelpText);
        while (true)
        {
            UpdateView();
            yield return Wait.Seconds(1);
        }
    }

    static void OpenMedals() => Game.Instance.OpenPopup<Popup_MedalInfo>()?.Setup(LeagueLogics.info);

    void Play() => LeagueLogics.Start(() =>
    {
        Back();
        // The board opened from this card, and anything over it, would cover the round and take the next press.
        Game.Instance.ClosePopup(closeAll: true);
        UIBackground.Hide();
        Game.Instance.OpenState<State_Playing>(resetStack: false);
    });

    void UpdateView()
    {
        var data = LeagueLogics.data;
        if (data == null) return;
        if (data.run != shownRun)
        {
            shownRun = data.run;
            WatchRun.Show(watchButton, data.run);
        }
        var info = LeagueLogics.info;
        var own = LeagueLogics.leaderboard.current.FirstOrDefault(p => p.username == Profile.Username);
        if (own != null)
        {
            data.score = Math.Max(data.score, own.score);
            data.rank = Math.Max(data.rank, own.rank);
        }
        long secondsLeft = Online.League.GetRemainedSeconds(data.start_time, data.duration, Online.Timer.CurrentSeconds);

        var medal = GlobalFactory.Leagues.GetByScore(info, data.score);
        if (medalImage != null) medalImage.Sprite = GlobalFactory.Leagues.GetMedal(info, data.score);
        medalLabel?.SetText(ConfigText.Localize(medal?.name));

        timeLabel?.SetFormatedText(TimeToString(secondsLeft));
        scoreLabel?.SetFormatedText(data.score);
        rankLabel?.SetFormatedText(RankText(data));
        if (medal != null) rewardLabel?.SetFormatedText(medal.rewardGems, ConfigText.Localize(medal.name));

        rewardButton?.Node.SetActive(data.end_rank > 0);
        rewardsButton?.Node.SetActive(data.end_rank <= 0);
        boardButton.SetInteractable(true);
        playButton.SetInteractable(true);

        if (GlobalFactory.Leagues.GetByScore(info, 9999999) is { } top) rewardLabelTop?.SetFormatedText(top.rewardGems, ConfigText.Localize(top.name));
    }

    /// <summary>No rank to show until the player has both a rank and a score.</summary>
    public static string RankText(Online.League.Data data) =>
        data.rank <= 0 || data.score <= 0 ? "-" : data.rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>The last period's reward: granted only once the server has taken the claim.</summary>
    public void OnRewardButton(GlobalConfig.Data.League info)
    {
        Loading.Show();
        rewardButton.SetInteractable(false);
        Online.League.SetRewarded(info.id, success =>
        {
            Loading.Hide();
            if (!success)
            {
                rewardButton.SetInteractable(true);
                OnlineNotice.Show();
                return;
            }
            var data = LeagueLogics.data ??= new Online.League.Data();
            var medal = GlobalFactory.Leagues.GetByScore(info, data.end_score);
            int gems = medal?.rewardGems ?? 0;
            Profile.EarnGems(gems);
            Game.Instance.OpenPopup<Popup_Rewards>()?.Setup(0, gems, 0, 0, 0, openChest: true, winClaim: false, () => Rateus.AddJoy(2));
            data.end_rank = 0;
            data.end_score = 0;
            GlobalAnalytics.SourceGem(gems, "league");
        });
    }
}
