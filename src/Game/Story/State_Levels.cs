/*
 * Runs the level map for one season at a time and keeps its buttons, progress bar, chest and
 * balloons in step with the profile. Awake hides the template button and notes its parent; Start
 * loads the stored season, hooks up the buttons and fills the screen through UpdateVisual and
 * DisplayLevels. Paging changes CurrentSeason first and then calls ShowSeason, which reloads the
 * model before both refreshes, because they read the season field. OnChest pays the reward, marks
 * the season and leads on to the next one.
 */
using Engine.Core;
using Engine.Graphics;
using Engine.Storage;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Story;

/// <summary>
/// The levels map: one season at a time, its theme picture, the progress bar with the season chest, and a
/// scrolled column of level buttons. Seasons page back freely and forward once the chest is claimed.
/// </summary>
public class State_Levels : GameState
{
    /// <summary>
    /// UpdateVisual works this out afresh at each refresh; Null means that no season model exists
    /// for the stored number.
    /// </summary>
    public enum SeasonState { Null = 0, Progressing = 1, CanClaimReward = 2, Completed = 3 }

    const string CurrentSeasonKey = "State_Levels.CurrentSeason";

    /// <summary>Rows of the level column: four buttons each, this far apart (canvas units).</summary>
    public const int Columns = 4;
    /// <summary>
    /// ScrollFor has the same 110 written in its formula, so the two must change together.
    /// </summary>
    public const float RowHeight = 110;

    public LocalText? title;
    public Button? chestButton;
    public Animation? chestAnimation;
    public Image? progressImage;
    public LocalText? progressLabel;
    public Node? progressHighlight;
    public Node? claimReward;
    public Image? themeImage;
    public UiLevelItem? levelItem;
    public Node? comingSoon;
    public Button? nextButton;
    public Button? prevButton;
    public Button? backButton;
    public UiTutorial? tutorial;

    public Node? content;
    public SeasonModel? season;
    public float seasonProgress;
    public SeasonState seasonState;
    /// <summary>
    /// Index of the last level DisplayLevels found open, or -1 when there is none.
    /// </summary>
    public int highestEnabled = -1;

    /// <summary>The season the map shows; kept across starts.</summary>
    public static int CurrentSeason
    {
        get => SettingsStore.Current.GetInt(CurrentSeasonKey, 0);
        set => SettingsStore.Current.SetInt(CurrentSeasonKey, value);
    }

    protected override void Awake()
    {
        // The clones go under the template's own parent, so the template's place in the scene
        // decides where the column grows.
        content = levelItem?.Node.Parent;
        levelItem?.Node.SetActive(false);
    }

    protected override void Start()
    {
        season = GlobalFactory.Seasons.Get(CurrentSeason);
        chestButton?.OnClick.AddListener(OnChest);
        nextButton?.OnClick.AddListener(NextSeason);
        prevButton?.OnClick.AddListener(PreviousSeason);
        backButton?.OnClick.AddListener(Back);
        UpdateVisual();
        DisplayLevels();
        UIBackground.Show();
        UiShowHide.ShowAll(Node);
    }

    public void UpdateVisual()
    {
        int passed = Profile.GetSeasonProgress(CurrentSeason);
        if (season != null)
        {
            // A season without levels counts as full, which also avoids dividing by zero; the cap
            // holds the ratio at 1.
            seasonProgress = season.levelCount > 0 ? Math.Min(1f, passed / (float)season.levelCount) : 1;
            // The reward mark matters only once enough levels are passed. With 40 levels, 39
            // passed is Progressing; 40 is CanClaimReward until the mark is above 0, then
            // Completed.
            seasonState = passed < season.levelCount ? SeasonState.Progressing
                : Profile.GetSeasonRewarded(season.id) > 0 ? SeasonState.Completed : SeasonState.CanClaimReward;
            if (themeImage != null) themeImage.Sprite = GlobalFactory.Theme.Select(season.id).PreviewBackground;
        }
        else
        {
            seasonProgress = 0;
            seasonState = SeasonState.Null;
        }

        title?.SetFormatedText(CurrentSeason + 1);
        chestButton?.Node.SetActive(seasonState is SeasonState.Progressing or SeasonState.CanClaimReward);
        claimReward?.SetActive(seasonState == SeasonState.CanClaimReward);
        comingSoon?.SetActive(seasonState == SeasonState.Null);

        // The fill runs from 0.1 to 0.9, not from 0 to 1: half a season gives 0.1 + 0.4 = 0.5.
        if (progressImage != null) progressImage.FillAmount = 0.1f + 0.8f * seasonProgress;
        progressLabel?.SetText(season == null ? "" : passed + "/" + season.levelCount);
        progressHighlight?.SetActive(seasonProgress > 0.7f);
        if (chestAnimation != null)
        {
            if (seasonProgress > 0.8f)
            {
                // Started only when idle, so a refresh does not restart a running animation.
                if (!chestAnimation.IsPlaying) chestAnimation.Play();
            }
            else
            {
                chestAnimation.Stop();
                // The animation may stop in mid swing, so the chest is set upright again.
                chestAnimation.Node.LocalRotation = 0;
            }
        }

        // Must follow the state choice above, because the balloon depends on seasonState.
        CheckTutorial();

        // With no season model there is no paging further, so the map goes at most one page past
        // the last season. Debug mode drops only the reward condition.
        nextButton.SetInteractable(season != null && (GlobalConfig.DebugMode || Profile.GetSeasonRewarded(season.id) > 0));
        prevButton.SetInteractable(CurrentSeason > 0);
    }

    public void DisplayLevels()
    {
        if (content == null || levelItem == null) return;
        // The template must outlive this clearing, since the loop below clones it.
        content.RemoveChildrenBut(0);
        var rect = content.GetComponent<LayoutRect>();
        // Back to the top before the early return, so a page without a season does not keep the
        // old scroll.
        if (rect != null) rect.AnchoredPosition = rect.AnchoredPosition with { Y = 0 };
        highestEnabled = -1;
        if (season == null) return;

        for (int i = 0; i < season.levelCount; i++)
        {
            bool enabled = Profile.CanOpenLevel(season.id, i);
            var item = levelItem.Clone(content, false, false);
            // The template is inactive since Awake, so each clone is switched on here.
            item.Node.SetActive(true);
            item.Place(i, i + 1 < season.levelCount);
            item.Setup(season, i, enabled);
            if (enabled) highestEnabled = i;
        }
        if (rect != null) rect.SizeDelta = rect.SizeDelta with { Y = ContentHeight(season.levelCount) };

        // Opens scrolled near the next level to play, once the column has its size.
        int highest = highestEnabled;
        // Indices 0 to 15 fill the first four rows and need no scroll. Index 16 starts the fifth:
        // (1760 - 1320) / 4 = 110, one row down.
        if (highest > 15 && rect != null)
            DelayCall(0.1f, () => rect.AnchoredPosition = rect.AnchoredPosition with { Y = ScrollFor(highest) });
    }

    /// <summary>How far the column is scrolled to show a level index first.</summary>
    public static int ScrollFor(int index) => (index * 110 - 1320) / 4;

    /// <summary>
    /// The integer division rounds rows up: 17 levels give (17 + 3) / 4 = 5 rows, so 550 units
    /// between the top offset and the 60 below.
    /// </summary>
    public static float ContentHeight(int levelCount) => UiLevelItem.Top + (levelCount + Columns - 1) / Columns * RowHeight + 60;

    public void CheckTutorial()
    {
        if (tutorial == null) return;
        int id = season?.id ?? -1;
        switch (seasonState)
        {
            case SeasonState.CanClaimReward:
                // The second balloon is opened from the first one's callback, so they come one
                // after the other.
                tutorial.Display(0.5f, false, 111035, () => tutorial.Display(0.3f, true, 111036));
                break;
            case SeasonState.Progressing when id == 0:
                if (!tutorial.Display(0.5f, true, 111041, () =>
                        tutorial.Display(0.3f, true, 111054, () => tutorial.Display(0.3f, true, 111055))))
                    tutorial.DisplayJoke(1);
                break;
            case SeasonState.Progressing when id == 3:
                if (!tutorial.Display(0.5f, true, 111042, () => tutorial.Display(0.3f, true, 111043)))
                    tutorial.DisplayJoke(1);
                break;
            // Seasons without a balloon text of their own land here; Completed and Null match no
            // case and show nothing.
            case SeasonState.Progressing:
                tutorial.DisplayJoke(1);
                break;
        }
    }

    void OnChest()
    {
        if (seasonState != SeasonState.CanClaimReward || season == null)
        {
            tutorial?.Display(0, false, 111041);
            return;
        }
        // Taken once, so the amounts credited and the amounts shown in the popup are the same.
        var reward = season.finalReward.GetResult();
        // Credited before the chest is marked, so the one save that marking makes holds the new balances too.
        Profile.EarnGems(reward.gems);
        Profile.Bombs += reward.bombs;
        Profile.Hammers += reward.hammers;
        Profile.Missiles += reward.missiles;
        Profile.SetSeasonRewarded(season.id, 1);
        GlobalAnalytics.SourceGem(reward.gems, "season");
        // The mark is set by now, so this refresh hides the chest and opens the way forward.
        UpdateVisual();
        var popup = Game.Instance.OpenPopup<Popup_Rewards>();
        if (popup == null) NextSeason();
        // A chest just opened is a good moment to ask for a rating; the next season follows either way.
        else popup.Setup(0, reward.gems, reward.bombs, reward.hammers, reward.missiles, false, false, () => Rateus.AddJoy(4, NextSeason));
    }

    public void NextSeason()
    {
        // Goes on even when no such season exists: the model is then null and the coming-soon node
        // shows.
        CurrentSeason += 1;
        ShowSeason();
    }

    public void PreviousSeason()
    {
        // Checked before the number is stored, so paging back stops at the first season.
        if (GlobalFactory.Seasons.Get(CurrentSeason - 1) == null) return;
        CurrentSeason -= 1;
        ShowSeason();
    }

    void ShowSeason()
    {
        season = GlobalFactory.Seasons.Get(CurrentSeason);
        UpdateVisual();
        DisplayLevels();
    }

    /// <summary>A showing balloon takes the back key for itself; otherwise the map closes.</summary>
    public override void Back()
    {
        if (tutorial != null && tutorial.Hide()) return;
        base.Back();
    }
}
