using Engine.Core;
using Engine.Routines;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.Text;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.League;

/// <summary>
/// The daily challenge's board: the player's tries and best of the day, the time to the next day, yesterday's
/// winner, today's ranking with a watch button per run, and the play button. Yesterday's reward is claimed on arrival.
/// </summary>
public class State_Daily : GameState
{
    public const int BoardSize = 100;
    public const int TriesText = 112553, BestText = 112554, NotPlayedText = 112555, ClockText = 112556;
    public const int WinnerText = 112557, NoWinnerText = 112558, PlayText = 112560, RetryText = 112561, DoneText = 112562;

    public LocalText? triesLabel;
    public LocalText? bestLabel;
    public LocalText? clockLabel;
    public LocalText? winnerLabel;
    public Label? winnerName;
    /// <summary>The line that stands in for the rows while no one has played today.</summary>
    public Node? empty;
    public UiDailyItem? rowTemplate;
    public Button? playButton;
    public LocalText? playCaption;
    public Button? backButton;

    readonly List<UiDailyItem> rows = new();
    long endsAt;
    bool triesLeft;

    public static Online.Daily.Board? board;

    [ProcessReset]
    static void ResetState() => board = null;

    public IReadOnlyList<UiDailyItem> Rows => rows;

    /// <summary>True once the day and its board have arrived and are shown.</summary>
    public bool Shown { get; private set; }

    /// <summary>Yesterday's reward is being claimed: the play button waits for the answer.</summary>
    public bool Claiming { get; private set; }

    /// <summary>The gems of yesterday's reward this screen was paid (0 when none).</summary>
    public int RewardPaid { get; private set; }

    protected override void Start()
    {
        UIBackground.Show();
        backButton?.OnClick.AddListener(Back);
        playButton?.OnClick.AddListener(Play);
        rowTemplate?.Node.SetActive(false);
        empty?.SetActive(false);
        if (Http.Offline)
        {
            Leave();
            return;
        }
        Loading.Show();
        if (Profile.IsLoggedIn) Refresh();
        else Profile.Sync(false, success =>
        {
            if (IsDestroyed) return;
            if (success) Refresh();
            else Leave();
        });
        StartRoutine(Tick());
    }

    /// <summary>Back where the player came from, told that the challenge needs the server.</summary>
    void Leave()
    {
        Loading.Hide();
        Back();
        Game.Instance.OpenPopup<Popup_Confirm>()?.Setup(DailyLogics.NeedsServerText, true, false, null);
    }

    void Refresh()
    {
        Online.Daily.Get((ok, data) =>
        {
            if (IsDestroyed) return;
            if (!ok || data == null)
            {
                Leave();
                return;
            }
            DailyLogics.day = data;
            Online.Daily.GetLeaderboard(0, BoardSize, (got, fetched) =>
            {
                if (IsDestroyed) return;
                Loading.Hide();
                if (!got || fetched == null)
                {
                    Leave();
                    return;
                }
                board = fetched;
                Show(data, fetched);
                if (data.reward_gems > 0) ClaimReward();
            });
        });
    }

    void Show(Online.Daily.Data data, Online.Daily.Board fetched)
    {
        endsAt = Environment.TickCount64 + data.left * 1000;
        triesLabel?.SetFormatedText(Math.Min(data.tries_used, data.tries), data.tries);
        if (bestLabel != null)
        {
            if (data.score > 0) bestLabel.SetText(LocalizationService.Format(BestText, data.score, data.rank));
            else bestLabel.SetText(LocalizationService.Get(NotPlayedText));
        }
        if (winnerLabel != null)
        {
            if (fetched.last.Count > 0) winnerLabel.SetText(LocalizationService.Format(WinnerText, fetched.last[0].score));
            else winnerLabel.SetText(LocalizationService.Get(NoWinnerText));
        }
        // Set as written, never formatted: braces in a name show as they are.
        winnerName?.SetTextAndWrap(fetched.last.Count > 0 ? fetched.last[0].nickname : "", autoRtl: false, forcePersian: LocalizationService.IsPersian);
        foreach (var old in rows) old.Node.Destroy();
        rows.Clear();
        if (rowTemplate != null)
            foreach (var row in fetched.current)
            {
                var item = rowTemplate.Clone(rowTemplate.Node.Parent, worldPositionStays: false, copyTransform: true);
                item.Node.SetActive(true);
                rows.Add(item.Setup(row));
            }
        empty?.SetActive(fetched.current.Count == 0);
        bool left = triesLeft = data.tries_used < data.tries;
        playButton?.SetInteractable(left);
        playCaption?.SetText(LocalizationService.Get(!left ? DoneText : data.tries_used == 0 ? PlayText : RetryText));
        Shown = true;
        UiShowHide.ShowAll(Node);
    }

    /// <summary>Yesterday's place: paid only once the server has taken the claim, so a second device is not paid again.</summary>
    void ClaimReward()
    {
        // A round started meanwhile would close the rewards as they open: play waits for the answer.
        Claiming = true;
        playButton?.SetInteractable(false);
        Online.Daily.SetRewarded((ok, gems) =>
        {
            if (IsDestroyed) return;
            Claiming = false;
            playButton?.SetInteractable(triesLeft);
            if (!ok || gems <= 0) return;
            RewardPaid = gems;
            Profile.EarnGems(gems);
            GlobalAnalytics.SourceGem(gems, "daily");
            if (DailyLogics.day != null) DailyLogics.day.reward_gems = 0;
            Game.Instance.OpenPopup<Popup_Rewards>()?.Setup(0, gems, 0, 0, 0, openChest: true, winClaim: false, () => Rateus.AddJoy(2));
        });
    }

    void Play() => DailyLogics.Start(() =>
    {
        Game.Instance.ClosePopup(closeAll: true);
        UIBackground.Hide();
        Game.Instance.OpenState<State_Playing>(resetStack: false);
    }, () =>
    {
        if (!IsDestroyed) Refresh();
    });

    System.Collections.IEnumerator Tick()
    {
        while (true)
        {
            if (Shown && clockLabel != null)
            {
                long left = Math.Max(0, (endsAt - Environment.TickCount64) / 1000);
                clockLabel.SetFormatedText(left / 3600, (left / 60 % 60).ToString("00"), (left % 60).ToString("00"));
            }
            yield return Wait.RealSeconds(1);
        }
    }
}
