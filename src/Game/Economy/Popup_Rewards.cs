using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Sound;

namespace Tiko.Economy;

/// <summary>
/// The window that shows what the player has just received: the chest opens, the window slides home and the
/// amounts count up. It may offer a video for bonus gems, the one thing it credits itself; everything else the
/// caller has credited (or credits in the close callback).
/// </summary>
public class Popup_Rewards : GameState
{
    public Node? avatar;
    /// <summary>The gem drawn in the open chest, left out when the reward holds no gems.</summary>
    public Node? chestGem;
    public LocalText? gemsLabel;
    public LocalText? bombsLabel;
    public LocalText? hammersLabel;
    public LocalText? missilesLabel;
    public Node? boosterContent;
    public UiChest? chest;
    public LayoutRect? window;
    public Button? winClaimButton;
    /// <summary>Gems flying from the chest onto the gem amount as it counts up.</summary>
    public UiResourceParticle? gemsFlight;
    public float rtime;
    public int rgems;
    public int rbombs;
    public int rhammers;
    public int rmissiles;
    public bool doOpenChest;
    public Action? onCloseFunc;
    bool closed;

    public Popup_Rewards Setup(int ballId, int gems, int bombs, int hammers, int missiles, bool openChest = false, bool winClaim = false,
        Action? onClose = null)
    {
        doOpenChest = openChest;
        onCloseFunc = onClose;
        // A ball skin shows as the player's avatar wearing it, at the player's own angle.
        avatar?.SetActive(ballId > 0);
        if (ballId > 0) GameSounds.Play(GameSound.Unlock);
        if (ballId > 0) avatar?.GetComponent<UiAvatar>()?.Setup(new AvatarData { ballId = ballId, angle = Profile.Avatar.Angle });
        chestGem?.SetActive(gems > 0 && ballId <= 0);
        rgems = Amount(gemsLabel, gems);
        rbombs = Amount(bombsLabel, bombs);
        rhammers = Amount(hammersLabel, hammers);
        rmissiles = Amount(missilesLabel, missiles);
        boosterContent?.SetActive(bombs > 0 || hammers > 0 || missiles > 0);

        var place = GlobalConfig.Advertise.winClaim;
        bool offer = winClaim && Online.Timer.GetRemainSeconds(place.timerId, place.interval) <= 0;
        winClaimButton?.Node.SetActive(offer);
        winClaimButton?.OnClick.AddListener(() =>
            Game.Instance.OpenPopup<Popup_VideoAd>()?.Setup(place, "winclaim", rewarded =>
            {
                if (!rewarded) return;
                rtime = 0;
                winClaimButton?.Node.SetActive(false);
                Online.Timer.Set(place.timerId, place.interval);
                rgems += place.rewardGems;
                Profile.EarnGems(place.rewardGems);
                GlobalAnalytics.SourceGem(place.rewardGems, "winclaim");
            }));
        return this;
    }

    /// <summary>A row without an amount is left out whole: its icon alone would read as a prize of nothing.</summary>
    static int Amount(LocalText? label, int amount)
    {
        label?.Node.SetActive(amount > 0);
        label?.Node.Parent?.SetActive(amount > 0);
        return amount > 0 ? amount : 0;
    }

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        UiShowHide.ShowAll(Node);
        if (doOpenChest) chest?.Open();
        yield return Wait.Until(() => chest == null || chest.IsOpened);
        yield return Wait.Seconds(1);
        if (window != null)
            while (window.AnchoredPosition.LengthSquared() > 5)
            {
                var p = window.AnchoredPosition;
                window.AnchoredPosition = p - p * Math.Clamp(Runtime.Clock.DeltaTime * 10, 0, 1);
                yield return null;
            }
        if (window != null) window.AnchoredPosition = Vector2.Zero;
        InterfaceSounds.Play(UiSound.Reward);
        ResourceFlight.Launch(gemsFlight, chest?.RectTransform, rgems);
        while (true)
        {
            if (rtime < 1)
            {
                rtime += Runtime.Clock.DeltaTime;
                Show(gemsLabel, rgems);
                Show(bombsLabel, rbombs);
                Show(hammersLabel, rhammers);
                Show(missilesLabel, rmissiles);
            }
            yield return null;
        }
    }

    void Show(LocalText? label, int amount)
    {
        if (label == null || amount <= 0) return;
        int shown = (int)MathF.Round(amount * Math.Clamp(rtime, 0, 1), MidpointRounding.ToEven);
        label.SetText("+" + shown);
    }

    /// <summary>True once the amounts have counted all the way up.</summary>
    public bool Counted => rtime >= 1;

    /// <summary>The first back opens a closed chest; the next closes the window.</summary>
    public override void Back()
    {
        if (chest != null && !chest.IsOpened)
        {
            chest.Open();
            return;
        }
        if (closed) return;
        closed = true;
        // In the menus the gems go on to the bar's counter, which shows the new balance.
        UIBackground.FlyGems(gemsLabel?.RectTransform, rgems);
        Game.Instance.Back(this);
        onCloseFunc?.Invoke();
    }
}
