using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Randomness;
using Engine.Routines;
using Engine.Storage;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Sound;

namespace Tiko.Modes;

/// <summary>
/// The end of a won story level: the stars count in, the level's reward is paid the first time it is won
/// (through the continue button and the chest), and the player goes on to the next level or home.
/// </summary>
public class Popup_Win : GameState
{
    public const string BaloonKey = "Popup_Win.BaloonIndex";
    public const int FirstBaloonText = 111090;
    public const int BaloonTexts = 25;

    public Node[] stars = [];
    public LocalText? desc;
    public Button? continueButton;
    public Button? nextLevelButton;
    public Button? goHomeButton;
    public LocalText? baloon;
    /// <summary>Thrown as the first star lands.</summary>
    public Engine.Graphics.ParticleSystem? confetti;
    public AudioClip? winClip;
    /// <summary>One clip per star, played as it lands.</summary>
    public AudioClip[] starClips = [];
    public Action<bool>? nextTaskFunc;

    /// <summary>What this win pays: nothing for a level passed before.</summary>
    public RewardModel.Result rewards = new();
    public int starCount;
    /// <summary>True once the last star has had its moment.</summary>
    public bool starsShown;
    bool credited;
    bool closed;

    public static int BaloonIndex
    {
        get => SettingsStore.Current.GetInt(BaloonKey, 0);
        set => SettingsStore.Current.SetInt(BaloonKey, value);
    }

    public Popup_Win SetNextTask(Action<bool>? nextTask)
    {
        nextTaskFunc = nextTask;
        return this;
    }

    protected override void Awake()
    {
        foreach (var star in stars) star.SetActive(false);
        baloon?.Node.SetActive(false);
    }

    protected override void Start()
    {
        var level = PlayModel.level;
        var r = PlayModel.result;
        rewards = PlayModel.GetReward();
        starCount = PlayModel.GetRewardStars();
        if (Profile.IsLevelPassed(level.season, level.index)) rewards = new RewardModel.Result();
        // A level reached without the map has no season entry yet; a won level is always an open one.
        Profile.CanOpenLevel(level.season, level.index);
        Profile.SetLevelStars(level.season, level.index, starCount);

        desc?.SetFormatedText(r.totalTurn.ToString(), r.totalBlocks.ToString(), level.startBallCount + r.totalBalls);
        ShowChoices(!rewards.exist);
        continueButton?.OnClick.AddListener(Continue);
        nextLevelButton?.OnClick.AddListener(() => Leave(true));
        goHomeButton?.OnClick.AddListener(() => Leave(false));
        UiShowHide.ShowAll(Node);
        GameSounds.PlayJingle(winClip);
        StartRoutine(CountStars());
    }

    void ShowChoices(bool choices)
    {
        continueButton?.Node.SetActive(!choices);
        nextLevelButton?.Node.SetActive(choices);
        goHomeButton?.Node.SetActive(choices);
    }

    IEnumerator CountStars()
    {
        for (int i = 0; i < 3; i++) yield return Wait.Seconds(0.3f);
        for (int i = 0; i < 3; i++)
        {
            if (starCount > i && i < stars.Length)
            {
                stars[i].SetActive(true);
                if (i == 0) confetti?.Play();
                GameSounds.PlayJingle(i < starClips.Length ? starClips[i] : null);
            }
            yield return Wait.Seconds(0.3f);
        }
        starsShown = true;

        int k = BaloonIndex;
        BaloonIndex = k + 1;
        int text = PickBaloon(k, starCount, Rng.Shared.Range(0, 100));
        if (text != 0 && baloon != null)
        {
            baloon.SetText(LocalizationService.Get(text));
            baloon.Node.SetActive(true);
        }
    }

    /// <summary>
    /// The balloon text for the win after <paramref name="shownBefore"/> balloons, or 0 when it stays hidden:
    /// always for the first 24 wins, later with a chance of a quarter per star (<paramref name="draw"/> in [0, 100)).
    /// </summary>
    public static int PickBaloon(int shownBefore, int stars, int draw)
    {
        if (shownBefore + 1 >= BaloonTexts && draw >= stars * 25) return 0;
        return FirstBaloonText + shownBefore % BaloonTexts;
    }

    /// <summary>Pays the reward once and shows it in the chest; then the way on.</summary>
    void Continue()
    {
        if (credited) return;
        credited = true;
        continueButton?.Node.SetActive(false);
        Profile.EarnGems(rewards.gems);
        Profile.Bombs += rewards.bombs;
        Profile.Hammers += rewards.hammers;
        Profile.Missiles += rewards.missiles;
        if (rewards.gems > 0) GlobalAnalytics.SourceGem(rewards.gems, "level");
        var popup = Game.Instance.OpenPopup<Popup_Rewards>();
        if (popup == null) ShowChoices(true);
        else popup.Setup(0, rewards.gems, rewards.bombs, rewards.hammers, rewards.missiles, openChest: true, winClaim: true, () => ShowChoices(true));
    }

    void Leave(bool nextLevel)
    {
        if (closed) return;
        closed = true;
        Game.Instance.Back(this);
        nextTaskFunc?.Invoke(nextLevel);
    }

    /// <summary>The back key never skips the reward: it continues while that is offered, else goes to the next level.</summary>
    public override void Back()
    {
        if (continueButton is { } c && c.Node.ActiveSelf) Continue();
        else Leave(true);
    }

    // The stars and the chest deserve a slower goodbye.
    public override float PreClose() => base.PreClose() * 2;
}
